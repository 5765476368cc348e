using System.Globalization;
using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Dialogs;
using Marksman.Game.Menus;
using Marksman.Game.Mission;
using Marksman.Game.SceneKit.Layout;
using static Marksman.Game.Mission.TrainPieces;
using static Marksman.Game.SceneKit.Layout.MenuTheme;
using static Marksman.Game.Scenes.MissionScene;

namespace Marksman.Game.Scenes;

/// <summary>
/// The shooting range at the depot: the player on the loading dock beside the siding where the
/// mission train stands, and five lanes fanning out over the meadow to falling plates at 25, 50,
/// 100, 200 and 300 m, each in front of its earth berm with its distance on a sign. Over the mission
/// HUD, the range's own screens: the last shot, the rifle picker and the pause screen.
/// </summary>
public static class ShootingRange
{
    public const string SceneName = SceneNames.ShootingRange;
    public const string CanvasName = "Range Canvas";
    public const string SignsCanvasName = "Range Signs";
    public const string ReadoutName = "Shot Readout";
    public const string RifleButtonName = "Rifle Button";
    public const string PickerName = "Rifle Picker";
    public const string PauseMenuName = "Pause Menu";

    /// <summary>Each lane's marked distance in metres and its bearing in degrees, right of straight out from the dock.</summary>
    /// <remarks>The lanes fan out so that no board hides behind a nearer one and every sign has room in the view from the dock.</remarks>
    public static readonly (int Distance, float Bearing)[] Lanes = [(25, -32f), (50, -17f), (100, -4f), (200, 8f), (300, 19f)];

    /// <summary>Where the player stands on the dock; the lanes are measured from here.</summary>
    public static readonly Vector3 FiringPoint = new(0f, DeckY, 0f);

    /// <summary>Height of the plates' hinge above the ground.</summary>
    public const float HingeHeight = 0.9f;

    /// <summary>Canvas pixels from the ground in front of a plate down to its sign's centre: the crosshair's arms stay above the sign.</summary>
    public const float SignDrop = 44f;

    private const float DockWidth = 14f, DockDepth = 6f;
    private const float SidingZ = -5.5f, MainLineZ = -17f, HeadshuntX = -40f;

    private static readonly Material Meadow = new("Range Meadow", new Color(0.40f, 0.57f, 0.29f));
    private static readonly Material Mown = new("Range Mown", new Color(0.43f, 0.58f, 0.30f));
    private static readonly Material Gravel = new("Range Gravel", new Color(0.58f, 0.55f, 0.50f));
    private static readonly Material Earth = new("Range Earth", new Color(0.44f, 0.36f, 0.27f));
    private static readonly Material Concrete = new("Dock Concrete", new Color(0.55f, 0.55f, 0.53f));
    private static readonly Material SafetyPaint = new("Safety Paint", new Color(0.95f, 0.78f, 0.16f));
    private static readonly Material Sandbag = new("Sandbag", new Color(0.56f, 0.51f, 0.40f));
    private static readonly Material PipeRail = new("Pipe Rail", new Color(0.30f, 0.33f, 0.36f));
    private static readonly Material Ballast = new("Depot Ballast", new Color(0.45f, 0.42f, 0.40f));
    private static readonly Material RailSteel = new("Depot Rail", new Color(0.36f, 0.35f, 0.36f));
    private static readonly Material Sleeper = new("Sleeper", new Color(0.33f, 0.25f, 0.18f));
    private static readonly Material Timber = new("Timber", new Color(0.45f, 0.33f, 0.21f));
    private static readonly Material Steel = new("Stand Steel", new Color(0.24f, 0.26f, 0.28f));
    private static readonly Material Paper = new("Target Paper", new Color(0.93f, 0.91f, 0.85f));
    private static readonly Material Black = new("Target Black", new Color(0.08f, 0.08f, 0.09f));
    private static readonly Material BullRed = new("Target Red", new Color(0.84f, 0.14f, 0.12f));
    private static readonly Material TowerWood = new("Water Tower", new Color(0.42f, 0.30f, 0.22f));
    private static readonly Material Brick = new("Depot Brick", new Color(0.63f, 0.33f, 0.25f));
    private static readonly Material Slate = new("Depot Slate", new Color(0.28f, 0.29f, 0.33f));
    private static readonly Material Boxcar = new("Boxcar", new Color(0.48f, 0.24f, 0.17f));
    private static readonly Material Hill = new("Range Hill", new Color(0.42f, 0.55f, 0.36f));
    private static readonly Material Leaves = new("Range Leaves", new Color(0.22f, 0.45f, 0.22f));
    private static readonly Material Pine = new("Range Pine", new Color(0.16f, 0.36f, 0.24f));

    public static string TargetName(int distance) => string.Create(CultureInfo.InvariantCulture, $"Target {distance} m");

    public static string RifleRowName(string key) => "Rifle " + key;

    /// <summary>The plate's diameter: bigger out at the far lanes, so each stays a fair shot through a plain 4× scope.</summary>
    public static float PlateDiameter(int distance) => 0.5f + 0.0065f * distance;

    public static void Build()
    {
        GameRandom.Seed(GameRandom.StableHash(SceneName));
        Lighting();
        Yard();
        Depot();

        var signs = Canvas.Create(SignsCanvasName, sortOrder: -10).SceneObject;
        var targets = Lanes.Select(l => Target(l.Distance, l.Bearing, signs)).ToArray();

        var motor = Player();
        motor.Transform.Position = FiringPoint;
        motor.SetView(0f, 0f);
        if (motor.Camera is { } cam)
        {
            // The mission's fog hides the far end of the streaming scenery; here it would hide the far plates.
            cam.FogStart = 140f;
            cam.FogEnd = 900f;
            cam.FarClip = 1400f;
        }

        var master = new SceneObject("Range Master").AddComponent(new RangeMaster { motor = motor, targets = targets, rifles = RangeMaster.OwnedRifles(), signs = signs });
        var hud = HudBuilder.Build(motor, master.TogglePause);
        master.hud = hud.Hud;
        Screens(master);
        Log.Info($"1988: shooting range: {targets.Length} lanes, {master.rifles.Count} rifles to try");
    }

    // ---- the range ----

    private static void Yard()
    {
        var yard = new SceneObject("Yard");
        var from = FiringPoint with { Y = 0f };
        Part(yard, "Meadow", PrimitiveMesh.Plane, Meadow, new Vector3(0f, 0f, 150f), new Vector3(100f, 1f, 100f));
        // Solid ground, so the scope reads the range to wherever the reticle rests, grass included.
        var ground = new SceneObject("Ground", yard);
        ground.AddComponent(new BoxCollider { Size = new Vector3(1000f, 0.2f, 1000f), Center = new Vector3(0f, -0.1f, 150f) });
        Part(yard, "Apron", PrimitiveMesh.Cube, Gravel, new Vector3(0f, 0.01f, DockDepth * 0.5f + 4f), new Vector3(DockWidth + 10f, 0.02f, 8f));
        foreach (var (distance, bearing) in Lanes)
        {
            // Mown strips from where the lanes have drawn apart out to the plates.
            const float start = 9f;
            float length = distance - start;
            var strip = Part(yard, TargetName(distance) + " Lane", PrimitiveMesh.Cube, Mown,
                from + Along(bearing) * (start + length * 0.5f) + new Vector3(0f, 0.02f, 0f), new Vector3(1.6f, 0.02f, length));
            strip.Transform.LocalRotation = Rotations.Euler(0f, bearing, 0f);
        }
        // One long bank behind the far plates catches whatever misses them.
        Part(yard, "Backstop", PrimitiveMesh.Sphere, Hill, new Vector3(60f, -8f, 390f), new Vector3(560f, 64f, 80f));
        for (int h = 0; h < 4; h++)
            Part(yard, "Hill", PrimitiveMesh.Sphere, Hill,
                new Vector3(GameRandom.Range(-420f, 420f), -6f, GameRandom.Range(480f, 620f)),
                new Vector3(GameRandom.Range(120f, 220f), GameRandom.Range(40f, 80f), GameRandom.Range(80f, 140f)));

        for (int t = 0; t < 40; t++)
        {
            Vector3 at;
            if (t % 2 == 0)
            {
                // Right of the lanes, out of every line of fire.
                at = from + Along(GameRandom.Range(33f, 80f)) * GameRandom.Range(25f, 260f);
            }
            else
            {
                // Left, beyond the headshunt.
                float z = GameRandom.Range(12f, 260f);
                at = new Vector3(-MathF.Max(8f - HeadshuntX, z * 0.95f) - GameRandom.Range(0f, 60f), 0f, z);
            }
            Tree(yard, at);
        }
    }

    private static void Tree(SceneObject parent, Vector3 at)
    {
        float h = GameRandom.Range(4f, 8f);
        Part(parent, "Trunk", PrimitiveMesh.Cylinder, Timber, at + new Vector3(0f, h * 0.25f, 0f), new Vector3(0.4f, h * 0.25f, 0.4f));
        if (GameRandom.Value < 0.45f)
            Part(parent, "Crown", PrimitiveMesh.Cone, Pine, at + new Vector3(0f, h * 0.7f, 0f), new Vector3(h * 0.55f, h * 0.8f, h * 0.55f));
        else
            Part(parent, "Crown", PrimitiveMesh.Sphere, Leaves, at + new Vector3(0f, h * 0.65f, 0f), new Vector3(h * 0.6f));
    }

    private static RangeTarget Target(int distance, float bearing, SceneObject signs)
    {
        var root = new SceneObject(TargetName(distance));
        root.Transform.LocalPosition = FiringPoint with { Y = 0f } + Along(bearing) * distance;
        // Local +Z runs downrange: the plate's face looks back along -Z at the dock.
        root.Transform.LocalRotation = Rotations.Euler(0f, bearing, 0f);
        float d = PlateDiameter(distance), r = d * 0.5f;

        Part(root, "Foot", PrimitiveMesh.Cube, Steel, new Vector3(0f, 0.05f, 0.25f), new Vector3(d + 0.6f, 0.1f, 0.7f));
        for (int side = -1; side <= 1; side += 2)
            Part(root, "Post", PrimitiveMesh.Cube, Timber, new Vector3(side * (r + 0.14f), HingeHeight * 0.5f + 0.05f, 0f), new Vector3(0.1f, HingeHeight + 0.1f, 0.1f));
        Part(root, "Hinge", PrimitiveMesh.Cylinder, Steel, new Vector3(0f, HingeHeight, 0f), new Vector3(0.06f, r + 0.14f, 0.06f))
            .Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);

        // The rings stand proud of one another by more than the depth buffer can tell apart at the
        // plate's distance; seen face on, the steps do not show.
        var board = new SceneObject("Board", root);
        board.Transform.LocalPosition = new Vector3(0f, HingeHeight, 0f);
        float thickness = 0.04f + 0.0004f * distance, step = 0.01f + 0.0006f * distance;
        float face = -thickness * 0.5f;
        Disc(board, "Plate", Paper, d, r, 0f, thickness);
        Disc(board, "Black Ring", Black, d * 0.7f, r, face - step * 0.5f, step);
        Disc(board, "White Ring", Paper, d * 0.5f, r, face - step * 1.5f, step);
        Disc(board, "Bull", BullRed, d * 0.3f, r, face - step * 2.5f, step);
        RoundCollider(board, "Plate Collider", r, new Vector3(0f, r, face), bullseye: false);
        // In front of the plate's collider, so a shot through the red is the bull's-eye's first.
        RoundCollider(board, "Bull Collider", d * 0.15f, new Vector3(0f, r, face - step * 3f), bullseye: true);

        float bermHeight = HingeHeight + d + 1.2f, bermDepth = bermHeight * 1.8f;
        var bermAt = new Vector3(0f, 0f, r + 1.5f + bermDepth * 0.5f);
        var bermSize = new Vector3(MathF.Max(6f, d * 3.5f), bermHeight * 2f, bermDepth);
        Part(root, "Berm", PrimitiveMesh.Sphere, Earth, bermAt, bermSize);
        // The bank is solid for the scope's range, but not part of the target: a shot into it is a miss.
        var bank = new SceneObject(TargetName(distance) + " Bank");
        bank.Transform.Position = root.Transform.TransformPoint(bermAt);
        bank.Transform.Rotation = root.Transform.Rotation;
        bank.AddComponent(new BoxCollider { Size = bermSize * 0.7f });

        root.AddComponent(new Health(RangeTarget.Toughness));
        var target = root.AddComponent(new RangeTarget { distance = distance, board = board.Transform });

        // On the grass in front of the stand and hung below it: the sign reads with its lane and
        // never covers the plate a player aims at.
        var plate = MarkerImage(signs, $"Sign {distance} m", root.Transform, Sprite.RoundedRect, new Vector2(96f, 38f), new Vector3(0f, 0f, -0.6f));
        plate.Color = Glass.WithAlpha(0.82f);
        plate.BorderScale = 0.5f;
        plate.SceneObject.GetComponent<WorldFollower>()!.CanvasOffset = new Vector2(0f, -SignDrop);
        Ui.Text(plate.SceneObject, "Text", 0, 0, 96, 38, $"{distance.ToString(CultureInfo.CurrentCulture)} m", Heading.Sized(22).Centered);
        plate.SceneObject.SetActive(true);
        return target;
    }

    private static void Disc(SceneObject board, string name, Material material, float diameter, float centreY, float z, float thickness) =>
        // The board tips when hit: its parts move, so they are not merged with the scenery.
        Part(board, name, PrimitiveMesh.Cylinder, material, new Vector3(0f, centreY, z), new Vector3(diameter, thickness * 0.5f, diameter), isStatic: false)
            .Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);

    /// <summary>Four thin squares turned a sixteenth of a turn apart: a sixteen-sided disc, within 2 % of the painted circle.</summary>
    private static void RoundCollider(SceneObject board, string name, float radius, Vector3 centre, bool bullseye)
    {
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject(name, board);
            o.Transform.LocalPosition = centre;
            o.Transform.LocalRotation = Rotations.Euler(0f, 0f, i * 22.5f);
            o.AddComponent(new BoxCollider { Size = new Vector3(radius * 2f, radius * 2f, 0.02f) });
            if (bullseye) o.AddComponent(new HeadCollider());
        }
    }

    private static Vector3 Along(float bearing)
    {
        float a = bearing * Rotations.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    // ---- the depot ----

    private static void Depot()
    {
        var depot = new SceneObject("Depot");
        Dock(depot);

        Track(depot, "Siding", new Vector3(0f, 0f, SidingZ), 90f, 150f);
        Track(depot, "Main Line", new Vector3(0f, 0f, MainLineZ), 90f, 400f);
        Track(depot, "Headshunt", new Vector3(HeadshuntX, 0f, 20f), 0f, 130f);
        BufferStop(depot, new Vector3(-72f, 0f, SidingZ), 90f);
        BufferStop(depot, new Vector3(HeadshuntX, 0f, 84f), 180f);

        // The mission train, laid up on the siding behind the dock.
        var train = Train().Transform.Parent!;
        train.LocalPosition = new Vector3(-4f, 0f, SidingZ);
        train.LocalRotation = Rotations.Euler(0f, 90f, 0f);

        for (int i = 0; i < 2; i++) Wagon(depot, new Vector3(HeadshuntX, 0f, 52f + i * 12f));
        WaterTower(depot, new Vector3(-31f, 0f, 34f));
        Shed(depot, new Vector3(-58f, 0f, -2f));
        for (float x = -150f; x <= 150f; x += 30f)
        {
            Part(depot, "Pole", PrimitiveMesh.Cylinder, Timber, new Vector3(x, 2.5f, MainLineZ - 3.5f), new Vector3(0.25f, 2.5f, 0.25f));
            Part(depot, "Crossarm", PrimitiveMesh.Cube, Timber, new Vector3(x, 4.6f, MainLineZ - 3.5f), new Vector3(0.12f, 0.12f, 1.4f));
        }
    }

    private static void Dock(SceneObject depot)
    {
        var dock = new SceneObject("Dock", depot);
        Part(dock, "Platform", PrimitiveMesh.Cube, Concrete, new Vector3(0f, DeckY * 0.5f, 0f), new Vector3(DockWidth, DeckY, DockDepth));

        // Sandbags along the front, low enough to shoot over standing; the wall behind them keeps the player on the dock.
        float front = DockDepth * 0.5f - 0.35f;
        for (int layer = 0; layer < 2; layer++)
            for (float x = -DockWidth * 0.5f + 0.3f + layer * 0.26f; x < DockWidth * 0.5f - 0.25f; x += 0.52f)
                Part(dock, "Sandbag", PrimitiveMesh.Sphere, Sandbag, new Vector3(x, DeckY + 0.1f + layer * 0.17f, front), new Vector3(0.56f, 0.21f, 0.38f));
        Barrier(dock, "Front Wall", new Vector3(0f, DeckY + 0.45f, front), new Vector3(DockWidth, 0.9f, 0.45f));

        // Pipe rails on the other three sides.
        float back = -DockDepth * 0.5f + 0.08f, side = DockWidth * 0.5f - 0.08f;
        Rail(dock, "Back Rail", new Vector3(0f, 0f, back), new Vector3(DockWidth, 0f, 0f));
        Rail(dock, "Left Rail", new Vector3(-side, 0f, -0.4f), new Vector3(0f, 0f, DockDepth - 1f));
        Rail(dock, "Right Rail", new Vector3(side, 0f, -0.4f), new Vector3(0f, 0f, DockDepth - 1f));

        Part(dock, "Ammunition Box", PrimitiveMesh.Cube, CharacterLook.CrateWood, new Vector3(-5.6f, DeckY + 0.3f, -1.9f), new Vector3(1.1f, 0.6f, 0.7f));
        Part(dock, "Ammunition Box", PrimitiveMesh.Cube, CharacterLook.CrateWood, new Vector3(-5.5f, DeckY + 0.85f, -1.9f), new Vector3(0.9f, 0.5f, 0.6f));
        Part(dock, "Bench", PrimitiveMesh.Cube, Timber, new Vector3(5f, DeckY + 0.45f, -2f), new Vector3(2.4f, 0.08f, 0.6f));
        for (int leg = -1; leg <= 1; leg += 2)
            Part(dock, "Bench Leg", PrimitiveMesh.Cube, Timber, new Vector3(5f + leg * 1.05f, DeckY + 0.21f, -2f), new Vector3(0.08f, 0.42f, 0.5f));
    }

    /// <summary>A waist-high pipe rail from its middle along <paramref name="span"/>, and the collider that stops the player at it.</summary>
    private static void Rail(SceneObject dock, string name, Vector3 middle, Vector3 span)
    {
        float length = span.Length();
        bool alongX = MathF.Abs(span.X) > MathF.Abs(span.Z);
        var size = alongX ? new Vector3(length, 0.06f, 0.06f) : new Vector3(0.06f, 0.06f, length);
        Part(dock, name, PrimitiveMesh.Cube, PipeRail, middle + new Vector3(0f, DeckY + 0.95f, 0f), size);
        Part(dock, name, PrimitiveMesh.Cube, PipeRail, middle + new Vector3(0f, DeckY + 0.5f, 0f), size);
        int posts = (int)MathF.Ceiling(length / 2f);
        for (int i = 0; i <= posts; i++)
        {
            Vector3 at = middle + span * (i / (float)posts - 0.5f);
            Part(dock, name + " Post", PrimitiveMesh.Cube, PipeRail, at + new Vector3(0f, DeckY + 0.5f, 0f), new Vector3(0.07f, 1f, 0.07f));
        }
        Barrier(dock, name + " Barrier", middle + new Vector3(0f, DeckY + 0.5f, 0f), alongX ? new Vector3(length, 1f, 0.1f) : new Vector3(0.1f, 1f, length));
    }

    private static void Barrier(SceneObject parent, string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent(new BoxCollider { Size = size });
    }

    private static void Track(SceneObject depot, string name, Vector3 centre, float yaw, float length)
    {
        var track = new SceneObject(name, depot);
        track.Transform.LocalPosition = centre;
        track.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        Part(track, "Ballast", PrimitiveMesh.Cube, Ballast, new Vector3(0f, 0.05f, 0f), new Vector3(3.4f, 0.2f, length));
        for (float z = -length * 0.5f + 0.6f; z < length * 0.5f; z += 1.5f)
            Part(track, "Sleeper", PrimitiveMesh.Cube, Sleeper, new Vector3(0f, 0.17f, z), new Vector3(2.5f, 0.06f, 0.25f));
        for (int side = -1; side <= 1; side += 2)
            Part(track, side < 0 ? "Rail L" : "Rail R", PrimitiveMesh.Cube, RailSteel, new Vector3(side * 0.72f, 0.25f, 0f), new Vector3(0.1f, 0.14f, length));
    }

    private static void BufferStop(SceneObject depot, Vector3 at, float yaw)
    {
        var stop = new SceneObject("Buffer Stop", depot);
        stop.Transform.LocalPosition = at;
        stop.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        Part(stop, "Beam", PrimitiveMesh.Cube, SafetyPaint, new Vector3(0f, 0.95f, 0f), new Vector3(2.6f, 0.4f, 0.3f));
        for (int side = -1; side <= 1; side += 2)
        {
            Part(stop, "Strut", PrimitiveMesh.Cube, RailSteel, new Vector3(side * 0.72f, 0.6f, -0.6f), new Vector3(0.12f, 0.12f, 1.6f))
                .Transform.LocalRotation = Rotations.Euler(-35f, 0f, 0f);
        }
    }

    private static void Wagon(SceneObject depot, Vector3 at)
    {
        var wagon = new SceneObject("Boxcar", depot);
        wagon.Transform.LocalPosition = at;
        Part(wagon, "Body", PrimitiveMesh.Cube, Boxcar, new Vector3(0f, 2.5f, 0f), new Vector3(2.8f, 2.6f, 10f));
        Part(wagon, "Roof", PrimitiveMesh.Cube, Slate, new Vector3(0f, 3.88f, 0f), new Vector3(3f, 0.16f, 10.2f));
        Part(wagon, "Door", PrimitiveMesh.Cube, Timber, new Vector3(1.42f, 2.4f, 0f), new Vector3(0.05f, 2.1f, 2.2f));
        Part(wagon, "Frame", PrimitiveMesh.Cube, Steel, new Vector3(0f, 1.05f, 0f), new Vector3(2.6f, 0.3f, 10f));
        for (int axle = -1; axle <= 1; axle += 2)
            for (int side = -1; side <= 1; side += 2)
                Part(wagon, "Wheel", PrimitiveMesh.Cylinder, Steel, new Vector3(side * 0.72f, 0.45f, axle * 3.2f), new Vector3(0.9f, 0.08f, 0.9f))
                    .Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
    }

    private static void WaterTower(SceneObject depot, Vector3 at)
    {
        var tower = new SceneObject("Water Tower", depot);
        tower.Transform.LocalPosition = at;
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -1.5f : 1.5f, z = i < 2 ? -1.5f : 1.5f;
            Part(tower, "Leg", PrimitiveMesh.Cube, Timber, new Vector3(x, 3f, z), new Vector3(0.3f, 6f, 0.3f));
        }
        Part(tower, "Tank", PrimitiveMesh.Cylinder, TowerWood, new Vector3(0f, 7.6f, 0f), new Vector3(4.4f, 1.6f, 4.4f));
        Part(tower, "Lid", PrimitiveMesh.Cone, Slate, new Vector3(0f, 9.9f, 0f), new Vector3(4.8f, 1.4f, 4.8f));
        Part(tower, "Spout", PrimitiveMesh.Cylinder, Steel, new Vector3(2.6f, 6.6f, 0f), new Vector3(0.3f, 1.2f, 0.3f))
            .Transform.LocalRotation = Rotations.Euler(0f, 0f, 60f);
    }

    private static void Shed(SceneObject depot, Vector3 at)
    {
        var shed = new SceneObject("Engine Shed", depot);
        shed.Transform.LocalPosition = at;
        Part(shed, "Walls", PrimitiveMesh.Cube, Brick, new Vector3(0f, 3.5f, 0f), new Vector3(30f, 7f, 12f));
        Part(shed, "Roof", PrimitiveMesh.Cone, Slate, new Vector3(0f, 8.6f, 0f), new Vector3(34f, 3.2f, 14f));
    }

    // ---- the screens ----

    private static void Screens(RangeMaster master)
    {
        var root = Canvas.Create(CanvasName, sortOrder: 10).SceneObject;

        // The last shot, under the health bar and the rounds: clear of the controls on the right and the stick at the bottom left.
        var readout = Ui.Image(root, ReadoutName, 24, 150, 300, 132, Sprite.RoundedRect, Glass);
        readout.BorderScale = 0.6f;
        var r = readout.SceneObject;
        Ui.Text(r, "Caption", 16, 8, 268, 20, "LAST SHOT", Caption.Strong.Sized(14));
        master.shotDistance = Ui.Text(r, "Shot Distance", 16, 30, 140, 38, "", Heading.Sized(30));
        master.shotResult = Ui.Text(r, "Shot Result", 150, 32, 134, 34, "", Subheading.Right);
        master.shotDamage = Ui.Text(r, "Shot Damage", 16, 72, 268, 24, "", Body);
        master.hitCount = Ui.Text(r, "Hit Count", 16, 100, 268, 24, "", Caption.Sized(17));

        var rifleButton = Ui.PlainButton(root, RifleButtonName, 880, 18, 300, 52, "", Glass);
        master.rifleCaption = Ui.Text(rifleButton.SceneObject, "Text", 12, 0, 276, 52, "", Subheading.Sized(18).Centered);
        rifleButton.OnClick.AddListener(master.OpenPicker);

        master.picker = Picker(root, master);
        master.pauseMenu = PauseMenu(root, master);
    }

    private static SceneObject Picker(SceneObject root, RangeMaster master)
    {
        const float rowHeight = 62f, top = 104f;
        var rifles = master.rifles;
        float height = top + rifles.Count * rowHeight + 86f;
        var (picker, panel) = DialogBuilder.Modal(root, PickerName, 660f, height);
        // A lighter dim than a dialog's: the range stays in sight while choosing.
        picker.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0.35f);
        Ui.Text(panel, "Heading", 30, 20, 600, 40, "CHOOSE A RIFLE", Heading.Centered);
        Ui.Text(panel, "Note", 30, 62, 600, 24, "Tried on the range only: your equipped rifle stays as it is.", Caption.Sized(16).Centered);
        var culture = CultureInfo.CurrentCulture;
        for (int i = 0; i < rifles.Count; i++)
        {
            var rifle = rifles[i];
            var row = Ui.PlainButton(panel, RifleRowName(rifle.Key), 30, top + i * rowHeight, 600, rowHeight - 8, "", RangeMaster.RowColor);
            Ui.Text(row.SceneObject, "Name", 18, 5, 440, 26, rifle.Name, Subheading);
            master.rifleTags[rifle.Key] = Ui.Text(row.SceneObject, "In Hand", 440, 5, 142, 26, "IN HAND", Heading.Sized(15).Right).SceneObject;
            Ui.Text(row.SceneObject, "Stats", 18, 29, 570, 22, RangeMaster.StatsLine(rifle.Stats, culture), Caption);
            string key = rifle.Key;
            row.OnClick.AddListener(() => master.ChooseRifle(key));
            master.rifleRows[key] = row.SceneObject.GetComponent<Image>()!;
        }
        Ui.Button(panel, "Close Button", 230, height - 70, 200, 50, "CLOSE", Quiet.Sized(19)).OnClick.AddListener(master.ClosePicker);
        DialogBuilder.Keys(picker, master.ClosePicker);
        return picker;
    }

    private static SceneObject PauseMenu(SceneObject root, RangeMaster master)
    {
        var (pause, panel) = DialogBuilder.Modal(root, PauseMenuName, 460f, 290f);
        Ui.Text(panel, "Heading", 30, 20, 400, 50, "PAUSED", Heading.Sized(38).Centered);
        var resume = Ui.Button(panel, "Resume Button", 80, 88, 300, 60, "RESUME", Confirm.Sized(22));
        resume.OnClick.AddListener(master.Resume);
        master.resumeButton = resume.SceneObject;
        DialogBuilder.Keys(pause, master.Resume, resume);
        Ui.Button(panel, "Main Menu Button", 80, 162, 300, 54, "MAIN MENU", Quiet.Sized(20)).OnClick.AddListener(master.GoToMainMenu);
        Ui.Text(panel, "Note", 30, 236, 400, 24, "The range costs no energy and keeps no score.", Caption.Centered);
        return pause;
    }
}
