using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Allies;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Core;
using Marksman.Game.Scenes.Layout;

namespace Marksman.Game.Mission.Kinds;

/// <summary>
/// A support mission: the allies (the team, the doctor, the passengers) walk their route across
/// the player's view once the briefing is closed, crouching at each stop, under the gunmen's fire:
/// every other gunman shoots at the nearest ally still on the way. An ally's death loses the
/// mission; the end point arms once every gunman is down and every ally is safe at the route's end.
/// </summary>
public sealed class AlliesEscort : Component, IStateReporter
{
    public const string AllyKilledReason = "An ally was killed";

    public List<Ally> allies = new();
    public List<SceneObject> tags = new();

    private Level? _level;
    private bool _pointed;

    public bool AllSafe => allies.TrueForAll(a => a.IsSafe);

    /// <summary>Puts the allies at the start of their route; returns the side of the train they walk (+1 or -1 in world X, 0 along it), kept clear of gunmen.</summary>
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
        var escort = new AlliesEscort();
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
            escort.allies.Add(ally);
            // Over a file of people a short tag: the number the HUD's bar has.
            string tag = count == 1 ? title : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            escort.tags.Add(OnFootMission.NameTag(markers, $"Ally Tag {root.Name} {i + 1}", ally.Transform, tag, MenuTheme.Done));
        }
        root.AddComponent(escort);
        float side = route.Average(p => p.X);
        return MathF.Abs(side) > 2f ? MathF.Sign(side) : 0f;
    }

    private static Outfit Unknown(string kind)
    {
        Log.Warning($"The mission's allies \"{kind}\" are not a kind the game knows; they go as the team");
        return Outfit.Team;
    }

    private static float YawOf(Vector3 heading) => MathF.Atan2(heading.X, heading.Z) * Rotations.Rad2Deg;

    protected override void Start()
    {
        _level = GetComponent<Level>();
        foreach (var ally in allies)
        {
            ally.MayGo = static () => GameManager.instance?.BriefingAnswered == true;
            if (ally.Health != null) ally.Health.OnDeath = () => GameManager.instance?.Fail(AllyKilledReason);
        }
        foreach (var tag in tags) tag.SetActive(true);
        if (_level == null) return;
        if (_level.EndAction is { } end) end.alsoRequired = () => AllSafe;
        for (int i = 0; i < _level.allCurrentLevelEnemies.Count; i++)
            if (i % 2 == 0 && _level.allCurrentLevelEnemies[i].GetComponent<EnemyAI>() is { } ai) ai.ChooseFocus = NearestOnTheWay;
    }

    protected override void OnDisable()
    {
        foreach (var tag in tags) if (SceneObject.Alive(tag)) tag.SetActive(false);
    }

    protected override void Update()
    {
        for (int i = 0; i < allies.Count && i < tags.Count; i++)
            if (allies[i].IsDead && tags[i].ActiveSelf) tags[i].SetActive(false);
        if (_pointed || _level == null || !AllSafe || !_level.AreAllEnemiesDead()) return;
        _pointed = true;
        _level.EndAction?.ShowPointerAnimation();
    }

    /// <summary>The nearest ally still on the way and alive; the safe are out of reach.</summary>
    private CharacterBody? NearestOnTheWay(EnemyAI ai)
    {
        CharacterBody? best = null;
        float bestSq = float.MaxValue;
        foreach (var ally in allies)
        {
            if (ally.IsDead || ally.IsSafe || ally.Body == null) continue;
            float sq = Vector3.DistanceSquared(ally.Transform.Position, ai.Transform.Position);
            if (sq < bestSq) { bestSq = sq; best = ally.Body; }
        }
        return best;
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["allies"] = allies.Count;
        fields["alliesSafe"] = allies.Count(a => a.IsSafe);
        fields["alliesDead"] = allies.Count(a => a.IsDead);
    }
}
