using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Allies;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Game.Core;
using Marksman.Game.SceneKit.Layout;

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

    /// <summary>The gunmen at the town hall's windows.</summary>
    public List<WindowPost> windows = new();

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

    /// <summary>
    /// Puts the mayor (and his guest) at his place, and at the town hall the gunmen of its windows;
    /// returns the side of the train kept clear of other gunmen (+1 or -1 in world X, 0 for none)
    /// and how many gunmen it placed.
    /// </summary>
    internal static (float Side, int Placed, List<Vector3> Approach) Place(SceneObject root, MissionLayout layout, Frame frame, float deckY, SceneObject markers, EnemyProfile profile, float distance)
    {
        var guard = new MayorGuard();
        bool steps = layout.mayor == "steps";
        if (!steps && layout.mayor != "train") Log.Warning($"The mayor's place \"{layout.mayor}\" is not one the game knows; he rides the train");
        Vector3 at;
        float yaw;
        CoverPoint? crate = null;
        int placed = 0;
        Func<Vector3, Vector3> hallAt = p => p;
        var approach = new List<Vector3>();
        Vector3 along = frame.Forward;
        if (steps)
        {
            var (hall, spots) = TownHall(root, frame, distance, approach);
            hallAt = hall.TransformPoint;
            along = hall.Right * HallSide(frame);
            placed = Math.Clamp(layout.windowGunmen, 0, spots.Count);
            for (int i = 0; i < placed; i++) guard.windows.Add(WindowPost.Create($"Window {i + 1}{Level.EnemyMarker}", spots[i], profile, root));
            at = root.Transform.InverseTransformPoint(hallAt(new Vector3(0f, StepsTop, FrontZ + 1.8f)));
            yaw = hall.LocalEulerAngles.Y;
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
            var guestAt = steps ? at + along * 3f : at - frame.Forward * 1.5f;
            string guest = layout.guest.Trim();
            string named = guest.StartsWith("The ", StringComparison.Ordinal) ? "the " + guest[4..] : guest;
            Add(guard, root, markers, Outfit.Guest, "Guest", guest.ToUpperInvariant(), $"{guest} was killed", $"You shot {named}.", guestAt, yaw, layout.mayorHealth);
        }
        root.AddComponent(guard);
        return (steps && MathF.Abs(at.X) > 2f ? MathF.Sign(at.X) : 0f, placed, approach);
    }

    private static void Add(MayorGuard guard, SceneObject root, SceneObject markers, Outfit outfit, string name, string title, string reason,
        string shotReason, Vector3 at, float yaw, float health, CoverPoint? crate = null)
    {
        var person = AllyFactory.Create(name, outfit, 0, at, yaw, health, root);
        // His own crate, when he has one, is his: no gunman takes cover there.
        if (crate != null) guard.ownCovers.Add((crate, person));
        person.Title = title;
        person.DuckSeconds = 3f;
        guard.Add(person, reason, shotReason, OnFootMission.NameTag(markers, $"{name} Tag {root.Name}", title, MenuTheme.Gold));
    }

    // The town hall stands ahead across the square from the line, HallShare of the mission's distance
    // off, its front turned to the player's start, so its windows are seen from the wagon and not
    // edge on: the player covers the mayor from the train.
    private const float HallShare = 0.3f, StepsTop = 0.9f;

    /// <summary>The street's spots: metres from the hall toward the line, and along it from the hall; each within a run of a square's crate.</summary>
    private static readonly (float Back, float Along)[] StreetSpots = [(12.5f, 15f), (12.5f, -19f), (15f, 13f), (15f, -16f)];

    /// <summary>
    /// -1 when the hall stands to the player's left, +1 to the right: always on the side of the line
    /// without the telegraph poles (world -X), which would stand between the train and its windows.
    /// </summary>
    private static float HallSide(Frame frame) => frame.Right.X > 0f ? -1f : 1f;

    // In the hall's own frame: the upper floor's windows along the front, each opening into a small
    // room a gunman can stand in at the window and step back from, out of sight.
    private static readonly float[] WindowX = [-2.6f, 2.6f, -5.2f, 5.2f];
    private const float FrontZ = 5f, RoomBack = 3f, RoomHalf = 1.1f, OpeningHalf = 0.7f, WallThick = 0.25f;
    private const float RoomFloor = 4.6f, SillTop = 5f, LintelBottom = 6.8f, RoomTop = 7.1f;

    /// <summary>Where a gunman at one of the hall's windows stands: in the opening, and back in the room beside it.</summary>
    internal readonly record struct WindowSpot(Vector3 Window, Vector3 Back, float Yaw);

    /// <summary>A stone town hall with columns, steps down to the square, bunting, and crates on the square for the gunmen to creep between.</summary>
    private static (Transform Hall, List<WindowSpot> Spots) TownHall(SceneObject root, Frame frame, float distance, List<Vector3> approach)
    {
        var hall = new SceneObject("Town Hall", root);
        float side = HallSide(frame);
        float across = HallShare * distance * 0.8f, hallAhead = HallShare * distance * 0.6f;
        hall.Transform.LocalPosition = frame.At(side * across, 0f, hallAhead);
        hall.Transform.LocalRotation = Rotations.Euler(0f, TrainPieces.YawTowards(hall.Transform.LocalPosition, frame.Origin), 0f);
        // In the hall's own frame: +Z out of the front toward the train, +X along the front.
        // Solid stone behind the rooms, below and above them, and between them.
        Block(hall, "Body", Stone, new Vector3(-7f, 0f, -5f), new Vector3(7f, 8f, RoomBack));
        Block(hall, "Ground Floor", Stone, new Vector3(-7f, 0f, RoomBack), new Vector3(7f, RoomFloor, FrontZ));
        Block(hall, "Cornice", Stone, new Vector3(-7f, RoomTop, RoomBack), new Vector3(7f, 8f, FrontZ));
        var rooms = WindowX.OrderBy(x => x).ToArray();
        float left = -7f;
        foreach (float c in rooms)
        {
            Block(hall, "Pier", Stone, new Vector3(left, RoomFloor, RoomBack), new Vector3(c - RoomHalf, RoomTop, FrontZ));
            left = c + RoomHalf;
            Room(hall, c);
        }
        Block(hall, "Pier", Stone, new Vector3(left, RoomFloor, RoomBack), new Vector3(7f, RoomTop, FrontZ));
        TrainPieces.Part(hall, "Roof", PrimitiveMesh.Cube, Slate, new Vector3(0f, 8.3f, 0f), new Vector3(14.6f, 0.6f, 10.6f));
        TrainPieces.Part(hall, "Pediment", PrimitiveMesh.Cone, Stone, new Vector3(0f, 9.6f, 4.6f), new Vector3(9f, 2f, 1f));
        TrainPieces.Part(hall, "Clock", PrimitiveMesh.Cylinder, Window, new Vector3(0f, 9.4f, 5.15f), new Vector3(1.1f, 0.05f, 1.1f))
            .Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        TrainPieces.Part(hall, "Door", PrimitiveMesh.Cube, Door, new Vector3(0f, StepsTop + 1.3f, 5.02f), new Vector3(1.8f, 2.6f, 0.1f));
        // The ground floor's windows are glazed and shuttered: nobody shoots from behind them.
        foreach (float c in rooms)
            TrainPieces.Part(hall, "Window", PrimitiveMesh.Cube, Window, new Vector3(c, 2.6f, 5.02f), new Vector3(1.2f, 1.8f, 0.1f));
        // A porch of four columns over the top step.
        for (int c = 0; c < 4; c++)
            TrainPieces.Part(hall, "Column", PrimitiveMesh.Cylinder, Stone, new Vector3(-4.5f + c * 3f, StepsTop + 3.1f, 6.6f), new Vector3(0.6f, 3.1f, 0.6f));
        TrainPieces.Part(hall, "Porch Roof", PrimitiveMesh.Cube, Stone, new Vector3(0f, StepsTop + 6.4f, 6f), new Vector3(10.4f, 0.5f, 2.4f));
        // Three steps down to the square.
        for (int s = 0; s < 3; s++)
        {
            float h = StepsTop * (3 - s) / 3f;
            var step = TrainPieces.Part(hall, "Step", PrimitiveMesh.Cube, StoneDark, new Vector3(0f, h * 0.5f, 5f + 1.1f + s * 0.6f), new Vector3(11f, h, 2.2f + s * 1.2f - s * 0.6f));
            step.AddComponent(new BoxCollider());
        }
        // Bunting along the porch, red and blue in turn, for the speech.
        for (int b = 0; b < 9; b++)
            TrainPieces.Part(hall, "Bunting", PrimitiveMesh.Cone, b % 2 == 0 ? Bunting : BuntingBlue, new Vector3(-4.8f + b * 1.2f, StepsTop + 5.8f, 7.25f), new Vector3(0.5f, 0.6f, 0.05f))
                .Transform.LocalRotation = Rotations.Euler(0f, 0f, 180f);
        // Crates on the square between the train and the hall: cover for the gunmen working closer.
        Vector3 player = frame.Origin;
        for (int i = 0; i < 4; i++)
        {
            var at = frame.At(side * (across - (i % 2 == 0 ? 14f : 11f)), 0f, hallAhead - 9f + i * 4.5f);
            CharacterFactory.CreateCover($"Square Cover {i + 1}", at, TrainPieces.YawTowards(at, player), parent: root);
        }
        // Where the gunmen who go for the mayor come in from, up and down the street beyond the square,
        // a short run from its crates.
        foreach (var (back, along) in StreetSpots)
            approach.Add(frame.At(side * (across - back), 0f, hallAhead + along));
        // A gunman at a window stands just inside the opening, his stride clear of the wall; to hide he
        // steps back and aside, behind the wall toward the train's end the player stands at.
        var spots = new List<WindowSpot>();
        foreach (float c in WindowX)
        {
            var window = hall.Transform.TransformPoint(new Vector3(c, RoomFloor, FrontZ - WallThick - 0.35f));
            var back = hall.Transform.TransformPoint(new Vector3(c - side * 0.8f, RoomFloor, RoomBack + 0.4f));
            spots.Add(new WindowSpot(root.Transform.InverseTransformPoint(window), root.Transform.InverseTransformPoint(back), TrainPieces.YawTowards(window, player)));
        }
        return (hall.Transform, spots);
    }

    private static readonly Material RoomDark = new("Town Hall Room", new Color(0.42f, 0.33f, 0.26f));

    /// <summary>A room behind an upper window: its front wall round the opening, and a dark inside.</summary>
    private static void Room(SceneObject hall, float c)
    {
        float wall = FrontZ - WallThick;
        Block(hall, "Sill", Stone, new Vector3(c - RoomHalf, RoomFloor, wall), new Vector3(c + RoomHalf, SillTop, FrontZ));
        Block(hall, "Lintel", Stone, new Vector3(c - RoomHalf, LintelBottom, wall), new Vector3(c + RoomHalf, RoomTop, FrontZ));
        Block(hall, "Jamb", Stone, new Vector3(c - RoomHalf, SillTop, wall), new Vector3(c - OpeningHalf, LintelBottom, FrontZ));
        Block(hall, "Jamb", Stone, new Vector3(c + OpeningHalf, SillTop, wall), new Vector3(c + RoomHalf, LintelBottom, FrontZ));
        // The inside in warm plaster, darker than the stone: the window reads as an opening and a man in it stands out.
        float depth = wall - RoomBack, mid = (wall + RoomBack) * 0.5f, height = RoomTop - RoomFloor, y = (RoomTop + RoomFloor) * 0.5f;
        TrainPieces.Part(hall, "Room Back", PrimitiveMesh.Cube, RoomDark, new Vector3(c, y, RoomBack + 0.01f), new Vector3(RoomHalf * 2f, height, 0.02f));
        TrainPieces.Part(hall, "Room Floor", PrimitiveMesh.Cube, RoomDark, new Vector3(c, RoomFloor + 0.01f, mid), new Vector3(RoomHalf * 2f, 0.02f, depth));
        TrainPieces.Part(hall, "Room Ceiling", PrimitiveMesh.Cube, RoomDark, new Vector3(c, RoomTop - 0.01f, mid), new Vector3(RoomHalf * 2f, 0.02f, depth));
        for (int side = -1; side <= 1; side += 2)
            TrainPieces.Part(hall, "Room Side", PrimitiveMesh.Cube, RoomDark, new Vector3(c + side * (RoomHalf - 0.01f), y, mid), new Vector3(0.02f, height, depth));
    }

    /// <summary>A solid stone box from corner <paramref name="min"/> to <paramref name="max"/> in the hall's frame.</summary>
    private static void Block(SceneObject hall, string name, Material material, Vector3 min, Vector3 max)
    {
        if (max.X - min.X < 1e-3f) return;
        TrainPieces.Part(hall, name, PrimitiveMesh.Cube, material, (min + max) * 0.5f, max - min).AddComponent(new BoxCollider());
    }

    protected override void Begin(Level playing)
    {
        foreach (var (cover, owner) in ownCovers) cover.TryClaim(owner);
    }

    /// <summary>It shoots at the mayor or his guest, whoever is nearer, and works its way toward them (from a window, it stays there).</summary>
    protected override void Hunt(EnemyAI ai)
    {
        ai.ChooseFocus = a => Nearest(a)?.Body;
        if (ai.GetComponent<WindowPost>() == null) ai.NextCover = CloserCrate;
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
            if (cover == ai.Cover || !cover.IsFree || cover.GetComponent<WindowPost.Room>() != null) continue;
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
        fields["windowGunmen"] = windows.Count;
    }
}
