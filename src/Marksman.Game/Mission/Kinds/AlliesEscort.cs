using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Allies;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Core;
using Marksman.Game.SceneKit.Layout;

namespace Marksman.Game.Mission.Kinds;

/// <summary>
/// A support mission: the allies (the team, the doctor, the passengers) walk their route across
/// the player's view once the briefing is closed, crouching at each stop, under the gunmen's fire:
/// every other gunman shoots at the nearest ally still on the way. An ally's death loses the
/// mission; the end point arms once every gunman is down and every ally is safe at the route's end.
/// </summary>
public sealed class AlliesEscort : CoveredParty, IStateReporter
{
    public const string AllyKilledReason = "An ally was killed";
    public const string AllyShotReason = "You shot an ally.";

    /// <summary>Above this height an ally stands on a wagon, not on the ground beside it.</summary>
    private const float AboardHeight = 0.7f;

    private bool _pointed;

    /// <summary>Metres a second the ground streams past under the allies' feet while the train pulls out; 0 standing.</summary>
    public float groundSpeed;

    public bool AllSafe => people.TrueForAll(a => a.IsSafe);

    /// <summary>
    /// Puts the allies at the start of their route; returns the side of the train kept clear of
    /// gunmen (+1 or -1 in world X, 0 when they walk along it): the side they do not walk. The
    /// gunmen face them across open ground, for from the far side the wagons hide a man on foot.
    /// </summary>
    internal static float Place(SceneObject root, MissionLayout layout, Frame frame, SceneObject markers)
    {
        var outfit = layout.allies switch
        {
            "doctor" => Outfit.Doctor,
            "passengers" => Outfit.Passenger,
            "team" => Outfit.Team,
            _ => Unknown(layout.allies),
        };
        var route = layout.path.Select(frame.At).ToList();
        Vector3 first = route[0];
        Vector3 heading = route.Count > 1 && Vector3.DistanceSquared(route[1], first) > 1e-4f ? Vector3.Normalize(route[1] - first) : frame.Forward;
        var escort = new AlliesEscort { groundSpeed = layout.trainStands ? layout.trainSpeed : 0f };
        int count = Math.Max(1, layout.allyCount);
        for (int i = 0; i < count; i++)
        {
            // In file, each a pace and a bit behind the one before, the whole way.
            Vector3 back = -frame.Forward * (1.4f * i);
            string title = outfit switch
            {
                Outfit.Doctor => count == 1 ? "DOCTOR" : $"DOCTOR {i + 1}",
                Outfit.Passenger => $"PASSENGER {i + 1}",
                _ => $"TEAM {i + 1}",
            };
            var ally = AllyFactory.Create($"Ally {i + 1}", outfit, i, first + back, YawOf(heading), layout.allyHealth, root);
            ally.Title = title;
            ally.Route = route.Select(p => p + back).ToList();
            ally.Speed = layout.allySpeed;
            ally.PauseAtStops = layout.allyPause;
            // Over a file of people a short tag: the number the HUD's bar has.
            string tag = count == 1 ? title : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            escort.Add(ally, AllyKilledReason, AllyShotReason, OnFootMission.NameTag(markers, $"Ally Tag {root.Name} {i + 1}", tag, MenuTheme.Done));
        }
        root.AddComponent(escort);
        float side = route.Average(p => p.X);
        return MathF.Abs(side) > 2f ? -MathF.Sign(side) : 0f;
    }

    private static Outfit Unknown(string kind)
    {
        Log.Warning($"The mission's allies \"{kind}\" are not a kind the game knows; they go as the team");
        return Outfit.Team;
    }

    private static float YawOf(Vector3 heading) => MathF.Atan2(heading.X, heading.Z) * Rotations.Rad2Deg;

    protected override void Begin(Level playing)
    {
        foreach (var ally in people) ally.MayGo = static () => GameManager.instance?.BriefingAnswered == true;
        if (playing.EndAction is { } end) end.alsoRequired = () => AllSafe;
    }

    /// <summary>
    /// A gunman's eye for an ally: they walk in the open, do not shoot back and cannot take cover as
    /// the player does. A gunman left alone finds his range on them: from <see cref="SettleSeconds"/>
    /// after he joins the fight he shoots at them as at a man in the open, so a player who leaves the
    /// hunters be loses an ally, and one who drops them first brings the allies through. At the player
    /// every gunman shoots as he always does.
    /// </summary>
    public const float AllyAccuracy = 0.95f, AllyHalfAccuracyDistance = 500f, AllyCrouchedFactor = 1f;

    /// <summary>How a hunter shoots at the allies before he has found his range.</summary>
    public const float FirstAccuracy = 0.45f, FirstHalfAccuracyDistance = 60f, FirstCrouchedFactor = 0.5f;

    /// <summary>Seconds in the fight after which a hunter left alone has found his range on the allies.</summary>
    public const float SettleSeconds = 11f;

    private sealed class Hunter(EnemyAI ai)
    {
        public readonly EnemyAI Ai = ai;
        public readonly float Accuracy = ai.BaseAccuracy, Half = ai.HalfAccuracyDistance, Hidden = ai.HiddenTargetFactor;
        public float InFight;
    }

    private readonly List<Hunter> _hunters = new();

    /// <summary>It shoots at the nearest ally still on the way; the safe are out of its reach.</summary>
    protected override void Hunt(EnemyAI ai)
    {
        ai.ChooseFocus = a => Nearest(a, ally => !ally.IsSafe)?.Body;
        _hunters.Add(new Hunter(ai));
    }

    /// <summary>Each hunter's aim follows what it looks at, and how long it has been left to shoot.</summary>
    private void AimHunters()
    {
        bool fighting = GameManager.instance?.BriefingAnswered == true;
        foreach (var h in _hunters)
        {
            var ai = h.Ai;
            if (!SceneObject.Alive(ai)) continue;
            if (fighting && ai.SceneObject.ActiveInHierarchy) h.InFight += Time.DeltaTime;
            bool atAlly = ai.Focus is { } focus && IsAlly(focus);
            bool settled = h.InFight >= SettleSeconds;
            ai.BaseAccuracy = !atAlly ? h.Accuracy : settled ? AllyAccuracy : FirstAccuracy;
            ai.HalfAccuracyDistance = !atAlly ? h.Half : settled ? AllyHalfAccuracyDistance : FirstHalfAccuracyDistance;
            ai.HiddenTargetFactor = !atAlly ? h.Hidden : settled ? AllyCrouchedFactor : FirstCrouchedFactor;
        }
    }

    protected override void Update()
    {
        base.Update();
        AimHunters();
        // The scenery slides back along the line: on the ground they keep step with it, aboard with the train.
        if (groundSpeed > 0f)
            foreach (var ally in people)
                if (ally.Body is { } body)
                    body.GroundVelocity = ally.Transform.Position.Y < AboardHeight ? new Vector3(0f, 0f, -groundSpeed) : Vector3.Zero;
        if (_pointed || level == null || !AllSafe || !level.AreAllEnemiesDead()) return;
        _pointed = true;
        level.EndAction?.ShowPointerAnimation();
    }

    // A loop, not a lambda over the list: one capturing the focus was garbage every frame for every hunter.
    private bool IsAlly(CharacterBody body)
    {
        for (int i = 0; i < people.Count; i++)
            if (people[i].Body == body) return true;
        return false;
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["allies"] = people.Count;
        fields["alliesSafe"] = people.Count(a => a.IsSafe);
        fields["alliesDead"] = people.Count(a => a.IsDead);
    }
}
