using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Allies;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Game.Core;
using Marksman.Game.Scenes;
using Marksman.Game.Scenes.Layout;

namespace Marksman.Game.Mission.Kinds;

/// <summary>
/// A mayor mission: the mayor (and a guest of his, when the mission has one) rides on the player's
/// wagon or speaks on the steps of the town hall beside the line. Every other gunman goes for him:
/// shoots at him and works from crate to crate toward him. His death loses the mission; the
/// briefing gives his own words.
/// </summary>
public sealed class MayorGuard : CoveredParty, IStateReporter
{
    public const string MayorTitle = "THE MAYOR";
    public const string MayorKilledReason = "The mayor was killed";
    public const string MayorShotReason = "You shot the mayor.";

    /// <summary>Crates that belong to the mayor's party, held for them while the level plays.</summary>
    public List<(CoverPoint Cover, Ally Owner)> ownCovers = new();

    // Pale stone with a little light of its own: the hall's front stands in its own shade most of the day.
    private static readonly Material Stone = new("Town Hall Stone", new Color(0.86f, 0.82f, 0.72f)) { Emission = new Color(0.22f, 0.2f, 0.16f) };
    private static readonly Material StoneDark = new("Town Hall Steps", new Color(0.62f, 0.6f, 0.56f));
    private static readonly Material Slate = new("Town Hall Roof", new Color(0.3f, 0.33f, 0.38f));
    private static readonly Material Door = new("Town Hall Door", new Color(0.3f, 0.18f, 0.1f));
    private static readonly Material Window = new("Town Hall Window", new Color(0.2f, 0.26f, 0.32f));
    private static readonly Material Bunting = new("Bunting", new Color(0.85f, 0.15f, 0.15f));
    private static readonly Material BuntingBlue = new("Bunting Blue", new Color(0.15f, 0.25f, 0.7f));

    /// <summary>The mayor's own words after the briefing, when the mission gives him some.</summary>
    public static string Briefing(LevelModel level, string message) =>
        string.IsNullOrWhiteSpace(level.mayorMessage) ? message : $"{message}\n\nThe mayor: \"{level.mayorMessage.Trim()}\"";

    /// <summary>Puts the mayor (and his guest) at his place; returns the side of the train kept clear of gunmen (+1 or -1 in world X, 0 for none).</summary>
    internal static float Place(SceneObject root, MissionLayout layout, Frame frame, float deckY, SceneObject markers)
    {
        var guard = new MayorGuard();
        bool steps = layout.mayor == "steps";
        if (!steps && layout.mayor != "train") Log.Warning($"The mayor's place \"{layout.mayor}\" is not one the game knows; he rides the train");
        Vector3 at;
        float yaw;
        CoverPoint? crate = null;
        if (steps)
        {
            TownHall(root, frame);
            at = frame.At(-HallFront + 1.8f, StepsTop, HallAhead);
            yaw = frame.Yaw + 90f;
        }
        else
        {
            // Ahead of the player at the wagon's front, on the right, behind a narrow crate of his own: where
            // the player sees him, clear of the way along the wagon's left.
            at = frame.At(0.9f, deckY, 6.4f);
            yaw = frame.Yaw;
            crate = CharacterFactory.CreateCover("Mayor Cover", at, yaw, new Vector3(0.9f, 1.05f, 0.4f), root);
        }
        Add(guard, root, markers, Outfit.Mayor, "Mayor", MayorTitle, MayorKilledReason, MayorShotReason, at, yaw, layout.mayorHealth, crate);
        if (layout.guest.Length > 0)
        {
            var guestAt = steps ? at + frame.Forward * 3f : at - frame.Forward * 1.5f;
            string guest = layout.guest.Trim();
            string named = guest.StartsWith("The ", StringComparison.Ordinal) ? "the " + guest[4..] : guest;
            Add(guard, root, markers, Outfit.Guest, "Guest", guest.ToUpperInvariant(), $"{guest} was killed", $"You shot {named}.", guestAt, yaw, layout.mayorHealth);
        }
        root.AddComponent(guard);
        return steps && MathF.Abs(at.X) > 2f ? MathF.Sign(at.X) : 0f;
    }

    private static void Add(MayorGuard guard, SceneObject root, SceneObject markers, Outfit outfit, string name, string title, string reason,
        string shotReason, Vector3 at, float yaw, float health, CoverPoint? crate = null)
    {
        var person = AllyFactory.Create(name, outfit, 0, at, yaw, health, root);
        // His own crate, when he has one, is his: no gunman takes cover there.
        if (crate != null) guard.ownCovers.Add((crate, person));
        person.Title = title;
        person.DuckSeconds = 3f;
        guard.Add(person, reason, shotReason, OnFootMission.NameTag(markers, $"{name} Tag {root.Name}", person.Transform, title, MenuTheme.Gold));
    }

    // The town hall's front, to the player's left, and the top of its steps.
    private const float HallFront = 11f, HallAhead = 20f, StepsTop = 0.9f;

    /// <summary>A stone town hall with columns, steps down to the square, bunting, and crates on the square for the gunmen to creep between.</summary>
    private static void TownHall(SceneObject root, Frame frame)
    {
        var hall = new SceneObject("Town Hall", root);
        hall.Transform.LocalPosition = frame.At(-HallFront - 5f, 0f, HallAhead);
        hall.Transform.LocalRotation = Rotations.Euler(0f, frame.Yaw + 90f, 0f);
        // In the hall's own frame: +Z out of the front toward the train, +X along the front.
        hall.AddComponent(new BoxCollider { Size = new Vector3(14f, 8f, 10f), Center = new Vector3(0f, 4f, 0f) });
        MissionScene.Part(hall, "Body", PrimitiveMesh.Cube, Stone, new Vector3(0f, 4f, 0f), new Vector3(14f, 8f, 10f));
        MissionScene.Part(hall, "Roof", PrimitiveMesh.Cube, Slate, new Vector3(0f, 8.3f, 0f), new Vector3(14.6f, 0.6f, 10.6f));
        MissionScene.Part(hall, "Pediment", PrimitiveMesh.Cone, Stone, new Vector3(0f, 9.6f, 4.6f), new Vector3(9f, 2f, 1f));
        MissionScene.Part(hall, "Clock", PrimitiveMesh.Cylinder, Window, new Vector3(0f, 9.4f, 5.15f), new Vector3(1.1f, 0.05f, 1.1f))
            .Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        MissionScene.Part(hall, "Door", PrimitiveMesh.Cube, Door, new Vector3(0f, StepsTop + 1.3f, 5.02f), new Vector3(1.8f, 2.6f, 0.1f));
        for (int w = -2; w <= 2; w++)
        {
            if (w == 0) continue;
            MissionScene.Part(hall, "Window", PrimitiveMesh.Cube, Window, new Vector3(w * 2.6f, 2.6f, 5.02f), new Vector3(1.2f, 1.8f, 0.1f));
            MissionScene.Part(hall, "Window", PrimitiveMesh.Cube, Window, new Vector3(w * 2.6f, 5.8f, 5.02f), new Vector3(1.2f, 1.6f, 0.1f));
        }
        // A porch of four columns over the top step.
        for (int c = 0; c < 4; c++)
            MissionScene.Part(hall, "Column", PrimitiveMesh.Cylinder, Stone, new Vector3(-4.5f + c * 3f, StepsTop + 3.1f, 6.6f), new Vector3(0.6f, 3.1f, 0.6f));
        MissionScene.Part(hall, "Porch Roof", PrimitiveMesh.Cube, Stone, new Vector3(0f, StepsTop + 6.4f, 6f), new Vector3(10.4f, 0.5f, 2.4f));
        // Three steps down to the square.
        for (int s = 0; s < 3; s++)
        {
            float h = StepsTop * (3 - s) / 3f;
            var step = MissionScene.Part(hall, "Step", PrimitiveMesh.Cube, StoneDark, new Vector3(0f, h * 0.5f, 5f + 1.1f + s * 0.6f), new Vector3(11f, h, 2.2f + s * 1.2f - s * 0.6f));
            step.AddComponent(new BoxCollider());
        }
        // Bunting along the porch, red and blue in turn, for the speech.
        for (int b = 0; b < 9; b++)
            MissionScene.Part(hall, "Bunting", PrimitiveMesh.Cone, b % 2 == 0 ? Bunting : BuntingBlue, new Vector3(-4.8f + b * 1.2f, StepsTop + 5.8f, 7.25f), new Vector3(0.5f, 0.6f, 0.05f))
                .Transform.LocalRotation = Rotations.Euler(0f, 0f, 180f);
        // Crates on the square between the train and the hall: cover for the gunmen working closer.
        Vector3 player = frame.Origin;
        for (int i = 0; i < 4; i++)
        {
            var at = frame.At(i % 2 == 0 ? -5f : -7f, 0f, HallAhead - 9f + i * 4.5f);
            CharacterFactory.CreateCover($"Square Cover {i + 1}", at, MissionScene.YawTowards(at, player), parent: root);
        }
    }

    protected override void Begin(Level playing)
    {
        foreach (var (cover, owner) in ownCovers) cover.TryClaim(owner);
    }

    /// <summary>It shoots at the mayor or his guest, whoever is nearer, and works its way toward them.</summary>
    protected override void Hunt(EnemyAI ai)
    {
        ai.ChooseFocus = a => Nearest(a)?.Body;
        ai.NextCover = CloserCrate;
    }

    /// <summary>A free crate nearer the mayor than this one by a couple of metres, within a short run and off the player's own wagon.</summary>
    private CoverPoint? CloserCrate(EnemyAI ai)
    {
        if (Nearest(ai) is not { } target || GameManager.instance?.player is not { } player) return null;
        Vector3 goal = target.Transform.Position, me = ai.Transform.Position, shooter = player.Transform.Position;
        float now = Vector3.Distance(me, goal);
        CoverPoint? best = null;
        float bestLeft = now - 2f;
        foreach (var cover in CoverPoint.All)
        {
            if (cover == ai.Cover || !cover.IsFree) continue;
            Vector3 at = cover.Position;
            if (Vector3.Distance(at, me) > 14f || Vector3.Distance(at, shooter) < 4f || Vector3.Distance(at, goal) < 2f) continue;
            // Nobody runs through the train: the same side of it, or from the train down to the mayor's side.
            if (Side(at) != Side(me) && !(Side(me) == 0 && Side(at) == Side(goal))) continue;
            float left = Vector3.Distance(at, goal);
            if (left < bestLeft) { bestLeft = left; best = cover; }
        }
        return best;
    }

    private static int Side(Vector3 p) => p.X < -2f ? -1 : p.X > 2f ? 1 : 0;

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["people"] = people.Select(p => p.Title).ToList();
        fields["peopleDead"] = people.Count(p => p.IsDead);
    }
}
