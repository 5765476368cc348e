using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Driving;
using Marksman.Game.Mission.Kinds;
using Marksman.Game.Mission.Night;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Models;
using static Marksman.Game.Mission.TrainPieces;

namespace Marksman.Game.Scenes;

/// <summary>
/// Builds a mission scene from its level key: the train standing along +Z, the scenery pool that
/// streams past it, three level objects (each a variant with its own start, end point, scenery start
/// and enemies on the wagons and on trucks keeping pace beside the train, and a walkway along one
/// railing that no crate stands in), the player, the
/// <see cref="GameManager"/> and the <see cref="SceneryManager"/>. Random choices are seeded from the
/// key, so a key always gives the same scene. Enemies grow in number and toughness with the mission
/// number. Object names that the game looks up are the constants of <see cref="Level"/>.
/// </summary>
public static class MissionScene
{
    public const int LevelCount = 3;
    public const int SliceCount = 4;

    public const string LocomotiveName = "Locomotive";

    // The train: a locomotive at the front (+Z) and four flat wagons behind it.
    private const float LocoRearZ = 24f, LocoFrontZ = 36f;
    private const float TruckX = 9.5f, TruckBedY = 1.3f;

    /// <summary>Width and length of the plain under everything, in metres.</summary>
    private const float PlainSize = 6000f;

    // The volumes of a slice, along its length from its near end. The train's locomotive leaves
    // "Mid" when the slice has slid exactly one length, so the next slice joins on where this one
    // ends; it leaves "Exit" once the slice is wholly behind the fog at the back.
    private const float MidVolumeZ = SliceLength - SceneryStartZ + LocoRearZ - 0.5f;
    private const float ExitVolumeZ = MidVolumeZ + SliceLength + 185f;

    private static readonly Material Dirt = new("Dirt", new Color(0.55f, 0.45f, 0.33f));
    private static readonly Material Steel = new("Rail Steel", new Color(0.36f, 0.35f, 0.36f));
    private static readonly Material Wood = new("Pole Wood", new Color(0.40f, 0.29f, 0.19f));
    private static readonly Material Leaves = new("Leaves", new Color(0.22f, 0.45f, 0.22f));
    private static readonly Material Pine = new("Pine", new Color(0.16f, 0.36f, 0.24f));
    private static readonly Material Plaster = new("Plaster", new Color(0.86f, 0.80f, 0.68f));
    private static readonly Material Brick = new("Brick", new Color(0.66f, 0.34f, 0.26f));
    private static readonly Material RoofTile = new("Roof Tile", new Color(0.45f, 0.20f, 0.17f));
    private static readonly Material LocoRed = new("Locomotive Red", new Color(0.66f, 0.15f, 0.13f));
    private static readonly Material TruckPaint = new("Truck Paint", new Color(0.30f, 0.38f, 0.28f));
    private static readonly Material Glass = new("Glass", new Color(0.35f, 0.48f, 0.56f));
    private static readonly Material Headlamp = new("Headlamp", new Color(1f, 0.92f, 0.7f)) { Emission = new Color(1f, 0.9f, 0.6f), Unlit = true };
    private static readonly Material ZoneGlow = new("End Zone", new Color(0.95f, 0.8f, 0.2f)) { Emission = new Color(0.6f, 0.5f, 0.1f) };

    // The jackets the gunmen turn up in: all dull, so the tan vests and the helmets still read at range.
    private static readonly Material[] EnemyJackets =
    [
        CharacterLook.Enemy.Jacket,
        new("Enemy Jacket Olive", new Color(0.33f, 0.36f, 0.24f)),
        new("Enemy Jacket Black", new Color(0.14f, 0.14f, 0.16f)),
        new("Enemy Jacket Maroon", new Color(0.4f, 0.2f, 0.2f)),
        new("Enemy Jacket Denim", new Color(0.25f, 0.32f, 0.45f)),
    ];

    /// <summary>
    /// What the land along the line looks like: its ground, the plain beyond, the fields, the hills on
    /// the horizon, and how many trees (and of them pines), houses and heaps (coal, slag) a stretch of it holds.
    /// </summary>
    public sealed record Scenery(string Name, Color Ground, Color Plain, Color Field, Color Hills, int Trees, float Pines, int Houses, int Heaps);

    /// <summary>The lands the catalogue's "scenery" names; the first stands for any other name.</summary>
    public static readonly Scenery[] Sceneries =
    [
        new("farmland", new Color(0.40f, 0.58f, 0.29f), new Color(0.33f, 0.50f, 0.25f), new Color(0.72f, 0.64f, 0.34f), new Color(0.42f, 0.55f, 0.36f), 14, 0.45f, 3, 0),
        new("dunes", new Color(0.80f, 0.69f, 0.47f), new Color(0.76f, 0.64f, 0.43f), new Color(0.85f, 0.75f, 0.53f), new Color(0.78f, 0.65f, 0.44f), 2, 0f, 0, 0),
        new("salt", new Color(0.90f, 0.89f, 0.86f), new Color(0.86f, 0.85f, 0.82f), new Color(0.95f, 0.94f, 0.92f), new Color(0.66f, 0.62f, 0.58f), 0, 0f, 0, 0),
        new("town", new Color(0.47f, 0.55f, 0.33f), new Color(0.42f, 0.50f, 0.30f), new Color(0.55f, 0.45f, 0.33f), new Color(0.45f, 0.55f, 0.38f), 5, 0.3f, 10, 0),
        new("rocks", new Color(0.55f, 0.50f, 0.40f), new Color(0.50f, 0.45f, 0.37f), new Color(0.60f, 0.55f, 0.42f), new Color(0.52f, 0.43f, 0.36f), 5, 0.8f, 0, 0),
        // The training ground: grass cleared of trees and houses, nothing between the wagon and the targets.
        new("range", new Color(0.40f, 0.58f, 0.29f), new Color(0.33f, 0.50f, 0.25f), new Color(0.72f, 0.64f, 0.34f), new Color(0.42f, 0.55f, 0.36f), 0, 0f, 0, 0),
        new("yard", new Color(0.36f, 0.34f, 0.30f), new Color(0.40f, 0.42f, 0.30f), new Color(0.28f, 0.27f, 0.26f), new Color(0.42f, 0.50f, 0.36f), 3, 0.3f, 2, 6),
    ];

    /// <summary>The land of <paramref name="name"/>, farmland when the catalogue names none the game knows.</summary>
    public static Scenery SceneryFor(string? name) => Sceneries.FirstOrDefault(s => s.Name == name) ?? Sceneries[0];

    /// <summary>Builds the scene of <paramref name="levelKey"/>.</summary>
    public static void Build(string levelKey)
    {
        Replays.ReplayRecorder.SceneBuilding(levelKey);
        GameRandom.Seed(GameRandom.StableHash(levelKey));
        var (type, number) = ParseKey(levelKey);
        var record = SceneObject.FindObjectOfType<GlobalDataHandler>()?.getLevelForKey(levelKey);
        float distance = record is { distance: > 0 } ? record.distance : DefaultDistance;
        var threat = MissionBalance.AtRange(MissionBalance.ThreatFor(type, number, record?.myStats.damage ?? 0f, record?.layout.enemies ?? 0), distance);
        var foot = OnFootMission.For(record, threat, number, distance);

        var land = SceneryFor(record?.scenery);
        Lighting();
        Ground(land);
        var loco = Train();
        var slices = SceneryPool(land, distance, record?.setPieces ?? []);

        var player = Player(distance);
        var road = record?.isCarLevel ?? type == "driving" ? DrivingMission.Prepare(record, slices, player) : null;
        var levels = new Level[LevelCount];
        var markers = Canvas.Create("Mission Markers", sortOrder: -10);
        int lesson = type == "tutorial" ? TrainingTargets.Lesson(number) : 0;
        for (int v = 0; v < LevelCount; v++) levels[v] = road?.LevelObject(v, threat, markers.SceneObject) ?? LevelObject(v, threat, markers.SceneObject, lesson, distance, foot);

        new SceneObject("EnemyManager").AddComponent<EnemyManager>().allMaterials = EnemyJackets;

        var scenery = new SceneObject("SceneryManager").AddComponent<SceneryManager>();
        scenery.allMySlices = slices;
        // Training is done with the train standing at the range.
        scenery.speedOfSlice = lesson > 0 ? 0f : foot?.TrainStands == true ? foot.TrainSpeed : SliceSpeed;

        // The display and controls below, the result, pause and dialogs above; the manager is made with them.
        GamePlayUIManager? hub = null;
        var hud = HudBuilder.Build(player, () => hub?.TogglePauseMenuPressed());
        hub = MissionUIBuilder.Build(hud.Root, Replays.ReplayButtons.WatchLast, Replays.ReplayButtons.CanWatch);
        if (foot != null) OnFootMission.BuildHud(hud.Root);
        road?.AddHud(hud.Root);
        new SceneObject("Bullet Cam Director").AddComponent(new BulletCam { motor = player, hud = hud.Root });
        new SceneObject("Career Tally").AddComponent(new Career.MissionCareerTally { motor = player });

        var managerObject = new SceneObject("GameManager");
        var manager = new GameManager
        {
            levelKey = levelKey,
            allLevelPrefabs = levels,
            player = player.SceneObject,
            characterMotor = player,
            gamePlayUI = hub,
            rig = hud.Rig,
        };
        foreach (var level in levels)
        {
            var end = level.EndAction!;
            // The first receiver is the manager, which arms the zone only once every enemy is down.
            end.ProgressComplete.Bind(manager, () => manager.LevelEndEvent(true));
            end.TriggerEnter.Bind(manager, manager.LevelEndTriggerEvent);
        }
        managerObject.AddComponent(manager);

        if (lesson > 0) TutorialHints.Build(hud.Root, player, lesson);
        ShotNoise.Listen(player);
        if (record?.isNightMission == true) NightMission.Apply(player);
        Log.Info($"1988: mission scene {levelKey}: {levels[0].EnemyCount} {(lesson > 0 ? "targets" : "enemies")} a level, the farthest {distance:0} m off, {slices.Length} slices, train led by {loco.Name}");
    }

    private static (string Type, int Number) ParseKey(string levelKey)
    {
        try
        {
            var name = Utilities.getMeLevelStruct(levelKey);
            return (name.levelType, name.levelNumber);
        }
        catch (FormatException)
        {
            Log.Warning($"The mission scene {levelKey} is not named by a level key; it is built as a first standard mission");
            return ("standard", 1);
        }
    }

    // ---- world ----

    internal static void Lighting()
    {
        // A little drift in the time of day from mission to mission, always in daylight.
        float warm = GameRandom.Range(0f, 1f);
        RenderSettings.AmbientColor = Color.Lerp(new Color(0.42f, 0.45f, 0.52f), new Color(0.5f, 0.45f, 0.42f), warm);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = Color.Lerp(new Color(1f, 0.97f, 0.9f), new Color(1f, 0.85f, 0.65f), warm);
        sun.Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(GameRandom.Range(35f, 55f), GameRandom.Range(-60f, -20f), 0f);
    }

    private static void Ground(Scenery land)
    {
        // Under every slice, so an empty stretch (before the first slice, or a missed request) still has land.
        var ground = new SceneObject("Base Ground");
        // Out to the horizon: the farthest gunmen stand a kilometre and more off.
        // Lit at its corners only: wherever a lamp on the train could reach it, the slices' ground
        // covers it, and its cells are far wider than any lamp's reach.
        Part(ground, "Plain", PrimitiveMesh.Plane, new Material($"Plain {land.Name}", land.Plain) { Shader = Shader.PerVertex },
            new Vector3(0f, -0.3f, 0f), new Vector3(PlainSize / 10f, 1f, PlainSize / 10f));
        // Solid at the slices' grass, so the scope reads the range to the ground too.
        ground.AddComponent(new BoxCollider { Size = new Vector3(PlainSize, 0.2f, PlainSize), Center = new Vector3(0f, -0.15f, 0f) });
    }

    internal static SceneObject Train()
    {
        var train = new SceneObject("Train");
        var loco = new SceneObject(LocomotiveName, train) { Tag = TriggerThrower.TrainTag };
        float locoLength = LocoFrontZ - LocoRearZ, locoZ = (LocoFrontZ + LocoRearZ) * 0.5f;
        loco.Transform.LocalPosition = new Vector3(0f, 0f, locoZ);
        loco.AddComponent(new BoxCollider { Size = new Vector3(WagonWidth, 3.6f, locoLength), Center = new Vector3(0f, 2.3f, 0f) });
        Part(loco, "Chassis", PrimitiveMesh.Cube, LocoDark, new Vector3(0f, 0.85f, 0f), new Vector3(2.8f, 0.5f, locoLength));
        Part(loco, "Boiler", PrimitiveMesh.Cylinder, LocoRed, new Vector3(0f, 2.1f, 1.5f), new Vector3(2.2f, 4.2f, 2.2f))
            .Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Part(loco, "Cab", PrimitiveMesh.Cube, LocoRed, new Vector3(0f, 2.5f, -4f), new Vector3(2.9f, 2.8f, 3.6f));
        Part(loco, "Cab Roof", PrimitiveMesh.Cube, LocoDark, new Vector3(0f, 4f, -4f), new Vector3(3.1f, 0.2f, 4f));
        Part(loco, "Cab Window", PrimitiveMesh.Cube, Glass, new Vector3(0f, 3f, -2.18f), new Vector3(2.3f, 0.9f, 0.05f));
        Part(loco, "Chimney", PrimitiveMesh.Cylinder, LocoDark, new Vector3(0f, 3.6f, 4.5f), new Vector3(0.6f, 0.6f, 0.6f));
        Part(loco, "Headlamp", PrimitiveMesh.Sphere, Headlamp, new Vector3(0f, 2.4f, 6.05f), new Vector3(0.5f, 0.5f, 0.2f));
        Part(loco, "Cowcatcher", PrimitiveMesh.Cone, LocoDark, new Vector3(0f, 0.6f, 6.2f), new Vector3(2.4f, 0.8f, 1.2f))
            .Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Wheels(loco, locoLength);

        for (int w = 0; w < WagonCentres.Length; w++)
        {
            var wagon = new SceneObject($"Wagon {w + 1}", train);
            wagon.Transform.LocalPosition = new Vector3(0f, 0f, WagonCentres[w]);
            wagon.AddComponent(new BoxCollider { Size = new Vector3(WagonWidth, 0.6f, WagonLength), Center = new Vector3(0f, DeckY - 0.3f, 0f) });
            Part(wagon, "Frame", PrimitiveMesh.Cube, WagonFrame, new Vector3(0f, DeckY - 0.45f, 0f), new Vector3(WagonWidth - 0.2f, 0.3f, WagonLength));
            Part(wagon, "Deck", PrimitiveMesh.Cube, WagonDeck, new Vector3(0f, DeckY - 0.1f, 0f), new Vector3(WagonWidth, 0.2f, WagonLength));
            for (int side = -1; side <= 1; side += 2)
            {
                // A waist-high railing keeps the player aboard and lets everyone shoot over it.
                var rail = new SceneObject(side < 0 ? "Railing L" : "Railing R", wagon);
                rail.Transform.LocalPosition = new Vector3(side * (WagonWidth * 0.5f - 0.05f), DeckY + 0.45f, 0f);
                rail.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 0.9f, WagonLength) });
                Part(wagon, side < 0 ? "Rail Bar L" : "Rail Bar R", PrimitiveMesh.Cube, WagonFrame,
                    new Vector3(side * (WagonWidth * 0.5f - 0.05f), DeckY + 0.88f, 0f), new Vector3(0.08f, 0.08f, WagonLength));
                for (int k = -2; k <= 2; k++)
                    Part(wagon, "Stanchion", PrimitiveMesh.Cube, WagonFrame,
                        new Vector3(side * (WagonWidth * 0.5f - 0.05f), DeckY + 0.45f, k * WagonLength / 4.4f), new Vector3(0.07f, 0.9f, 0.07f));
            }
            Wheels(wagon, WagonLength);
        }
        var tail = new SceneObject("Tail Guard", train);
        tail.Transform.LocalPosition = new Vector3(0f, DeckY + 0.45f, WagonCentres[^1] - WagonLength * 0.5f - 0.1f);
        tail.AddComponent(new BoxCollider { Size = new Vector3(WagonWidth, 0.9f, 0.1f) });
        Part(train, "Tail Bar", PrimitiveMesh.Cube, WagonFrame, tail.Transform.LocalPosition + new Vector3(0f, 0.43f, 0f), new Vector3(WagonWidth, 0.08f, 0.08f));
        return loco;
    }

    // ---- scenery ----

    private static SceneObject[] SceneryPool(Scenery land, float distance, string[] setPieces)
    {
        var slices = new SceneObject[SliceCount];
        var look = new LandMaterials(new Material($"Ground {land.Name}", land.Ground), new Material($"Plain {land.Name}", land.Plain),
            new Material($"Field {land.Name}", land.Field), new Material($"Hills {land.Name}", land.Hills));
        for (int i = 0; i < SliceCount; i++)
        {
            slices[i] = Slice(i, land, look, distance);
            SetPieces.Furnish(slices[i], i, setPieces);
        }
        // Two slices already under and behind the train, as if it had been travelling a while: they
        // slid past their "Mid" before the mission began, so they only go; the first request comes next.
        const float previous = SceneryStartZ - SliceLength - 1f;
        Place(slices[SliceCount - 1], previous);
        Place(slices[SliceCount - 2], previous - SliceLength);
        for (int i = 0; i < SliceCount - 2; i++) slices[i].SetActive(false);
        return slices;
    }

    private static void Place(SceneObject slice, float z) => slice.Transform.Position = new Vector3(0f, slice.Transform.Position.Y, z);

    private readonly record struct LandMaterials(Material Ground, Material Plain, Material Field, Material Hills);

    private static readonly Material Coal = new("Coal Heap", new Color(0.12f, 0.12f, 0.13f));

    /// <summary>How many lengths a slice's track, roads and wire are laid in: about 20 m each.</summary>
    private const int TrackLengths = 12;

    private static SceneObject Slice(int index, Scenery land, LandMaterials look, float distance)
    {
        var slice = new SceneObject($"Scenery Slice {index + 1}");
        // Each slice a hair lower than the last, so two grounds meeting never flicker.
        slice.Transform.Position = new Vector3(0f, -0.01f * index, 0f);
        float mid = SliceLength * 0.5f, len = SliceLength + 2f;
        var centre = new Vector3(0f, 0f, mid);
        Part(slice, "Ground", PrimitiveMesh.Plane, look.Ground, centre with { Y = -0.05f }, new Vector3(24f, 1f, len / 10f));
        // The track and roads in lengths, for the lamps on the train at night (see Lengths).
        Lengths(slice, "Ballast", Ballast, centre with { Y = 0.05f }, new Vector3(3.4f, 0.2f, len), TrackLengths);
        for (int side = -1; side <= 1; side += 2)
        {
            Lengths(slice, side < 0 ? "Rail L" : "Rail R", Steel, new Vector3(side * 0.72f, 0.22f, mid), new Vector3(0.1f, 0.14f, len), TrackLengths);
            Lengths(slice, side < 0 ? "Road L" : "Road R", Dirt, new Vector3(side * TruckX, 0f, mid), new Vector3(5f, 0.04f, len), TrackLengths);
        }
        // Telegraph poles on one side with their wire: the quickest cue that the train is moving.
        for (float z = 8f; z < SliceLength; z += 30f)
        {
            Part(slice, "Pole", PrimitiveMesh.Cylinder, Wood, new Vector3(4.5f, 2.5f, z), new Vector3(0.25f, 2.5f, 0.25f));
            Part(slice, "Crossarm", PrimitiveMesh.Cube, Wood, new Vector3(4.5f, 4.6f, z), new Vector3(1.4f, 0.12f, 0.12f));
        }
        Lengths(slice, "Wire", LocoDark, new Vector3(4.5f, 4.7f, mid), new Vector3(0.03f, 0.03f, len), TrackLengths);

        for (int f = 0; f < 2; f++)
        {
            float side = f == 0 ? -1f : 1f;
            Part(slice, "Field", PrimitiveMesh.Cube, f == 0 ? look.Field : look.Plain,
                new Vector3(side * GameRandom.Range(30f, 50f), 0f, GameRandom.Range(40f, 200f)), new Vector3(GameRandom.Range(25f, 40f), 0.05f, GameRandom.Range(40f, 70f)));
        }
        // The trees, houses and heaps stand solid: the rangefinder reads them, and they stop a bullet.
        for (int t = 0; t < land.Trees; t++)
        {
            float side = GameRandom.Value < 0.5f ? -1f : 1f;
            var at = new Vector3(side * GameRandom.Range(15f, 70f), 0f, GameRandom.Range(2f, SliceLength - 2f));
            float h = GameRandom.Range(3f, 6.5f);
            bool pine = GameRandom.Value < land.Pines;
            Part(slice, "Trunk", PrimitiveMesh.Cylinder, Wood, at + new Vector3(0f, h * 0.25f, 0f), new Vector3(0.35f, h * 0.25f, 0.35f)).AddComponent(new BoxCollider());
            if (pine) Part(slice, "Crown", PrimitiveMesh.Cone, Pine, at + new Vector3(0f, h * 0.7f, 0f), new Vector3(h * 0.55f, h * 0.8f, h * 0.55f))
                .AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1f, 0.6f) });
            else Part(slice, "Crown", PrimitiveMesh.Sphere, Leaves, at + new Vector3(0f, h * 0.65f, 0f), new Vector3(h * 0.6f)).AddComponent(new SphereCollider());
        }
        for (int b = 0; b < land.Houses; b++)
        {
            float side = b % 2 == 0 ? -1f : 1f;
            float step = SliceLength / Math.Max(1, land.Houses);
            var at = new Vector3(side * GameRandom.Range(18f, 45f), 0f, 10f + b * step + GameRandom.Range(0f, step * 0.4f));
            var size = new Vector3(GameRandom.Range(5f, 9f), GameRandom.Range(3.5f, 7f), GameRandom.Range(5f, 10f));
            Part(slice, "House", PrimitiveMesh.Cube, GameRandom.Value < 0.5f ? Plaster : Brick, at + new Vector3(0f, size.Y * 0.5f, 0f), size).AddComponent(new BoxCollider());
            Part(slice, "Roof", PrimitiveMesh.Cone, RoofTile, at + new Vector3(0f, size.Y + 1.2f, 0f), new Vector3(size.X * 1.4f, 2.4f, size.Z * 1.4f));
        }
        for (int k = 0; k < land.Heaps; k++)
        {
            float side = k % 2 == 0 ? 1f : -1f;
            float r = GameRandom.Range(4f, 8f);
            Part(slice, "Heap", PrimitiveMesh.Cone, Coal, new Vector3(side * GameRandom.Range(16f, 40f), r * 0.4f, GameRandom.Range(10f, SliceLength - 10f)), new Vector3(r * 2f, r * 0.8f, r * 2f))
                .AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1f, 0.5f) });
        }
        // The hills stand on the horizon, beyond the farthest gunman, so they never hide the fight.
        float horizon = MathF.Max(110f, distance * 1.25f), rise = horizon / 95f;
        for (int h = 0; h < 3; h++)
        {
            float side = h % 2 == 0 ? 1f : -1f;
            var size = new Vector3(GameRandom.Range(50f, 80f) * rise, GameRandom.Range(16f, 30f) * rise, MathF.Min(SliceLength - 20f, GameRandom.Range(50f, 90f) * rise));
            Part(slice, "Hill", PrimitiveMesh.Sphere, look.Hills,
                new Vector3(side * (horizon + size.X * 0.5f + GameRandom.Range(0f, 30f) * rise), -0.15f * size.Y, GameRandom.Range(20f, 220f)), size);
        }

        Volume(slice, "Enter", 0.5f);
        Volume(slice, "Mid", MidVolumeZ);
        Volume(slice, "Exit", ExitVolumeZ);
        return slice;
    }

    private static void Volume(SceneObject slice, string role, float z)
    {
        var v = new SceneObject(role + " Volume", slice) { Tag = role };
        v.Transform.LocalPosition = new Vector3(0f, 0f, z);
        // Low between the rails: only the locomotive's body reaches down here, so the wagons, crates and
        // people aboard never stir the volume.
        v.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 0.6f, 1f), Center = new Vector3(0f, 0.4f, 0f) });
        v.AddComponent<TriggerThrower>();
    }

    // ---- characters and levels ----

    // Where each variant puts the player and the end point.
    private static readonly int[] PlayerWagon = [3, 0, 2];
    private static readonly int[] EndWagon = [0, 3, 0];

    private static Level LevelObject(int variant, MissionBalance.Threat threat, SceneObject markers, int lesson, float distance, OnFootMission? foot = null)
    {
        var root = new SceneObject($"Level {variant + 1}");
        int pw = PlayerWagon[variant];
        float facing = pw == 0 ? 180f : 0f;
        var start = new SceneObject(Level.StartPointName, root);
        start.Transform.LocalPosition = new Vector3(0f, DeckY, WagonCentres[pw] + (facing == 0f ? -2f : 2f));
        start.Transform.LocalRotation = Rotations.Euler(0f, facing, 0f);
        var scenery = new SceneObject(Level.SceneryStartName, root);
        scenery.Transform.LocalPosition = new Vector3(0f, 0f, SceneryStartZ);
        // The player's crates stand to his right, clear of the walkway on his left: one a few steps
        // ahead, toward where the fire comes from, and one at his side against the railing, never across the start.
        var frame = new Frame(start.Transform.LocalPosition, facing);
        CharacterFactory.CreateCover("Player Cover A", frame.At(0.6f, 0f, 3f), facing, parent: root);
        CharacterFactory.CreateCover("Player Cover B", frame.At(0.25f, 0f, 0.5f), facing + 90f, parent: root);

        EndPoint(root, WagonCentres[EndWagon[variant]], markers, variant);
        if (lesson > 0)
        {
            // Practice targets in place of armed men; the level gathers them just the same.
            TrainingTargets.Fill(root, lesson);
            return Finish(root, facing);
        }

        // The boss, the allies or the mayor come first; the gunmen keep off the side they hold.
        var cast = foot?.Furnish(root, start.Transform, DeckY, markers);
        int count = Math.Max(0, threat.Enemies - (cast?.EnemiesPlaced ?? 0));
        Vector3 playerAt = start.Transform.LocalPosition;
        var posts = RangePosts(count, distance, playerAt, cast?.Side ?? 0f);
        int street = 0, trucks = 0;
        int farthest = posts.Count == 0 ? -1 : posts.IndexOf(posts.MaxBy(p => (p.Position - playerAt with { Y = 0f }).Length()));
        for (int i = 0; i < posts.Count; i++)
        {
            var post = posts[i];
            // Those who go for the people covered (every other gunman of the level) start on foot in the
            // street the cast gives, when it gives one; the rest, the farthest always, ride at range.
            bool onFoot = cast != null && street < cast.Approach.Count && (cast.EnemiesPlaced + i) % 2 == 0 && i != farthest;
            SceneObject? truck = null;
            Vector3 at = onFoot ? cast!.Approach[street++]
                : post.OnTrain ? FarWagon(root, $"Far Wagon {i + 1}", post.Position) : Truck(root, i, post.Position, out truck);
            float yaw = YawTowards(at, playerAt);
            var gunman = CharacterFactory.CreateEnemy($"{i + 1}{Level.EnemyMarker}", at, yaw, threat.Profile, root);
            gunman.AddComponent<EnemySkinner>();
            // Cover a step to the side of the enemy, between it and the player, on what it rides.
            Vector3 toPlayer = Vector3.Normalize((playerAt - at) with { Y = 0f });
            Vector3 side = new(toPlayer.Z, 0f, -toPlayer.X);
            var cover = CharacterFactory.CreateCover($"Cover {i + 1}", at + side * (i % 2 == 0 ? 0.6f : -0.6f) - toPlayer * 0.3f, yaw, parent: root);
            // The trucks drive in as the fight wears on, one after another; the second train keeps its track.
            if (truck != null)
                truck.AddComponent(new ClosingTruck
                {
                    Toward = playerAt with { Y = 0f },
                    StopAt = MathF.Max(NearShare * distance, Vector3.Distance(at with { Y = 0f }, playerAt with { Y = 0f }) * CloseInShare),
                    Delay = CloseInDelay + CloseInStagger * trucks++,
                    Gunman = gunman,
                    Riders = [gunman.Transform, cover.Transform],
                });
        }
        return Finish(root, facing);
    }

    /// <summary>The nearest gunmen stand at least this share of the mission's distance off, the farthest at <see cref="FarShare"/>.</summary>
    public const float NearShare = 0.25f, FarShare = 0.95f;

    /// <summary>
    /// A truck sets off toward the train <see cref="CloseInDelay"/> seconds into its gunman's fight, the
    /// next <see cref="CloseInStagger"/> later, and pulls up at <see cref="CloseInShare"/> of the gap it
    /// opened at, never nearer than <see cref="NearShare"/> of the mission's distance.
    /// </summary>
    public const float CloseInDelay = 30f, CloseInStagger = 15f, CloseInShare = 0.6f;

    /// <summary>A gunman's place at range: where it stands, and whether on a wagon of the second train or on a truck.</summary>
    public readonly record struct RangePost(Vector3 Position, bool OnTrain);

    /// <summary>
    /// Where <paramref name="count"/> gunmen stand when the fight opens: spread from
    /// <see cref="NearShare"/> to <see cref="FarShare"/> of <paramref name="distance"/> from the
    /// player's start, out on both sides of the line (only the side away from
    /// <paramref name="keepClear"/> when it is not 0), ahead and behind, each on a truck or a wagon
    /// of a second train that keep pace with ours, so the fight stays at its range while the land
    /// streams past. The nearest ride the second train on its track, the farther ones trucks out in
    /// the fields.
    /// </summary>
    public static List<RangePost> RangePosts(int count, float distance, Vector3 playerAt, float keepClear = 0f)
    {
        var posts = new List<RangePost>();
        if (count <= 0) return posts;
        var shares = new List<float>();
        for (int i = 0; i < count; i++) shares.Add(count == 1 ? FarShare : NearShare + (FarShare - NearShare) * i / (count - 1));
        Shuffle(shares);
        float firstSide = GameRandom.Value < 0.5f ? -1f : 1f;
        for (int i = 0; i < count; i++)
        {
            float side = keepClear != 0f ? -MathF.Sign(keepClear) : (i % 2 == 0 ? firstSide : -firstSide);
            float d = shares[i] * distance;
            // Across the line more than along it: from the deck a man ahead or behind hides behind the train.
            float angle = (-35f + 80f * ((i * 0.618f) % 1f) + GameRandom.Range(-5f, 5f)) * Rotations.Deg2Rad;
            var at = playerAt with { Y = 0f } + new Vector3(side * d * MathF.Cos(angle), 0f, d * MathF.Sin(angle));
            posts.Add(new RangePost(at, OnTrain: shares[i] < 0.45f));
        }
        return posts;
    }

    private static Level Finish(SceneObject root, float facing)
    {
        ClearWalkway(root, WalkwaySide(facing));
        // Last: the level finds its parts, gathers its enemies and switches itself off.
        return root.AddComponent<Level>();
    }

    /// <summary>Width of the walkway kept free along one railing of every wagon, from the train's tail to the locomotive.</summary>
    public const float WalkwayWidth = 0.9f;

    /// <summary>The inside of a railing, across the deck from the middle (X).</summary>
    public const float DeckHalfWidth = WagonWidth * 0.5f - 0.1f;

    /// <summary>The tail of the last wagon and the front of the first along Z: the length of deck a player can walk.</summary>
    public static float DeckRearZ => WagonCentres[^1] - WagonLength * 0.5f;

    public static float DeckFrontZ => WagonCentres[0] + WagonLength * 0.5f;

    /// <summary>
    /// The side of the train (+1 or -1 in X) whose railing the walkway runs along in a level whose
    /// player starts facing <paramref name="facingYaw"/>: on the player's left, where the mayor and
    /// the player's own crates leave the way.
    /// </summary>
    public static float WalkwaySide(float facingYaw) => -MathF.Sign(MathF.Cos(facingYaw * Rotations.Deg2Rad));

    /// <summary>
    /// Moves every crate on the wagons' decks across, away from the walkway's railing, until it leaves
    /// the walkway free: whatever the shuffle, the boss or the mayor put there, the player can always
    /// walk the train's length to the end zone. A crate keeps its place along the train and its facing,
    /// so the cover it gives stays where the fight needs it.
    /// </summary>
    private static void ClearWalkway(SceneObject root, float side)
    {
        const float keepClear = DeckHalfWidth - WalkwayWidth;
        foreach (var cover in root.GetComponentsInChildren<CoverPoint>(includeInactive: true))
        {
            var at = cover.Transform.LocalPosition;
            if (MathF.Abs(at.Y - DeckY) > 0.01f || MathF.Abs(at.X) >= WagonWidth * 0.5f) continue;
            if (cover.Transform.Find("Crate") is not { } crate) continue;
            // How far across the deck the crate reaches toward the walkway's railing.
            float yaw = cover.Transform.LocalEulerAngles.Y * Rotations.Deg2Rad;
            float halfAcross = MathF.Abs(MathF.Cos(yaw)) * crate.LocalScale.X * 0.5f + MathF.Abs(MathF.Sin(yaw)) * crate.LocalScale.Z * 0.5f;
            float reach = side * crate.Position.X + halfAcross;
            if (reach > keepClear) cover.Transform.LocalPosition = at with { X = at.X - side * (reach - keepClear) };
        }
    }

    private static void EndPoint(SceneObject root, float z, SceneObject markers, int variant)
    {
        var end = new SceneObject(Level.EndPointName, root);
        end.Transform.LocalPosition = new Vector3(0f, DeckY, z);
        end.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(WagonWidth - 0.4f, 2.5f, 3f), Center = new Vector3(0f, 1.25f, 0f) });
        Part(end, "Zone", PrimitiveMesh.Cylinder, ZoneGlow, new Vector3(0f, 0.03f, 0f), new Vector3(2.4f, 0.02f, 2.4f), false);
        EndAction(end, markers, variant, 1.2f, 3.2f);
    }

    /// <summary>A truck keeping pace with the train at <paramref name="at"/> (on the ground); returns where its gunman stands on the bed.</summary>
    private static Vector3 Truck(SceneObject root, int index, Vector3 at, out SceneObject truck)
    {
        truck = new SceneObject($"Truck {index + 1}", root);
        truck.Transform.LocalPosition = at;
        truck.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 1.2f, 7.5f), Center = new Vector3(0f, 0.7f, -0.8f) });
        Part(truck, "Bed", PrimitiveMesh.Cube, TruckPaint, new Vector3(0f, 1.05f, -2.3f), new Vector3(2.4f, 0.5f, 4.6f));
        Part(truck, "Cab", PrimitiveMesh.Cube, TruckPaint, new Vector3(0f, 1.6f, 1.3f), new Vector3(2.3f, 1.8f, 2.2f));
        Part(truck, "Windscreen", PrimitiveMesh.Cube, Glass, new Vector3(0f, 2f, 2.42f), new Vector3(2f, 0.7f, 0.05f));
        for (int axle = 0; axle < 2; axle++)
            for (int side = -1; side <= 1; side += 2)
                Part(truck, "Tyre", PrimitiveMesh.Cylinder, LocoDark, new Vector3(side * 1.15f, 0.45f, axle == 0 ? 1.3f : -3f), new Vector3(0.9f, 0.15f, 0.9f))
                    .Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        return at + new Vector3(0f, TruckBedY, -2.3f);
    }

    private static void Shuffle<T>(List<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

}
