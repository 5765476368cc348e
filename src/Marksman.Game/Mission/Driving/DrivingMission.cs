using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Models;
using static Marksman.Game.Mission.TrainPieces;

namespace Marksman.Game.Mission.Driving;

/// <summary>
/// A driving mission's scene, built into the mission scene for a car level: the old road beside
/// the train (on every scenery slice, so it streams past with the land), the equipped vehicle under
/// the player, the riders and enemy vehicles of the mission's layout that come alongside, and the
/// end zone on the road beside the locomotive that opens once they are all down.
/// </summary>
public sealed class DrivingMission
{
    /// <summary>The road's middle across (X), its width and its three lanes, nearest the train first.</summary>
    public const float RoadX = 10f, RoadWidth = 7.5f;
    public static readonly float[] Lanes = [7.5f, 10f, 12.5f];

    /// <summary>The riders' track across the field beyond the road (X), and its width.</summary>
    public const float TrackX = 21f, TrackWidth = 7f;

    /// <summary>The share of the enemies' shots aimed at the vehicle rather than at the player.</summary>
    public const float ShotsAtVehicle = 0.35f;

    /// <summary>The end zone along the train (Z): beside the locomotive, and its length.</summary>
    public const float EndZoneZ = 30f, EndZoneLength = 14f;

    public const string VehicleName = "Player Vehicle";

    private static readonly Material Asphalt = new("Road Asphalt", new Color(0.24f, 0.24f, 0.26f));
    private static readonly Material Paint = new("Road Paint", new Color(0.92f, 0.9f, 0.82f));
    private static readonly Material Track = new("Rider Track", new Color(0.6f, 0.5f, 0.35f));
    private static readonly Material Reflector = new("Road Reflector", new Color(1f, 0.55f, 0.1f)) { Emission = new Color(0.8f, 0.4f, 0.05f) };
    private static readonly Material ZoneRoad = new("Road End Zone", new Color(0.95f, 0.8f, 0.2f, 0.55f)) { Emission = new Color(0.7f, 0.55f, 0.1f) };
    private static readonly Material Gantry = new("End Gantry", new Color(0.95f, 0.78f, 0.15f)) { Emission = new Color(0.45f, 0.35f, 0.05f) };

    // Where each level variant starts the vehicle: lane, and along the train.
    private static readonly int[] StartLane = [1, 0, 2];
    private static readonly float[] StartZ = [-30f, -8f, -20f];

    // The places beside the player the three riders in the fight at once keep: across, and ahead.
    // All in front or abeam, where a player looking along the road finds them without turning round.
    private static readonly (float X, float Ahead)[] Slots = [(TrackX - 1.5f, 6f), (TrackX + 1.5f, -2f), (TrackX, 14f)];

    /// <summary>Shots from a galloping horse or a bouncing vehicle go true less often than from the ground.</summary>
    public const float MountedAccuracy = 0.6f;

    /// <summary>How much longer than a gunman on foot a rider waits between bursts.</summary>
    public const float RiderWaitFactor = 1.5f;

    private readonly MissionLayout _layout;
    private readonly PlayerMotor _player;
    private readonly SceneObject _vehicle;
    private readonly (Vector3 Centre, Vector3 Size) _hull;
    private readonly VehicleDamage _damage;

    private DrivingMission(MissionLayout layout, PlayerMotor player, SceneObject vehicle, (Vector3 Centre, Vector3 Size) hull, VehicleDamage damage)
    {
        _layout = layout;
        _player = player;
        _vehicle = vehicle;
        _hull = hull;
        _damage = damage;
    }

    /// <summary>
    /// Lays the road on every slice and puts the player in the equipped vehicle (the garage's model,
    /// its statistics and saved health); the level objects and the display follow from the result.
    /// </summary>
    public static DrivingMission Prepare(LevelModel? record, SceneObject[] slices, PlayerMotor player)
    {
        foreach (var slice in slices) Road(slice);

        var controller = SceneObject.FindObjectOfType<GlobalGameController>();
        var data = SceneObject.FindObjectOfType<GlobalDataHandler>();
        string key = controller?.equippedCarKey ?? "pickup";
        var car = controller?.equippedCarModel ?? (data is { isReady: true } ? data.getCarModelForKey(key) : null)
                  ?? new CarModel { carKey = key, carName = "Pickup", durability = 160, speed = 150, steering = 30, acceleration = 4 };
        int health = data is { isReady: true } ? data.getCarHealth(key) : 100;

        var vehicle = new SceneObject(VehicleName, player.SceneObject);
        var model = VehicleModels.Build(vehicle, car.carName ?? key);
        var seat = MountModels.RoofSeat(model);
        var hull = MountModels.Extent(model);
        // The body catches the shots that meet it; the player's own shots and sight pass through (it is theirs).
        MountModels.Solidify(model);
        vehicle.AddComponent(new Health(1e6f));
        var damage = vehicle.AddComponent(new VehicleDamage
        {
            carKey = key,
            carName = car.carName ?? key,
            durability = car.durability,
            health = Math.Clamp(health, 0, 100),
        });
        var ride = vehicle.AddComponent(new VehicleRide { motor = player, car = car, lanes = Lanes, seat = seat });
        WheelSpin.Fit(model, () => SliceSpeed + ride.RelativeSpeed);

        player.Walks = false;
        // Further back and higher than on foot, so the vehicle and the road ahead are in the picture.
        player.ShoulderOffset = new Vector3(1.1f, 0.75f, -4.6f);
        Log.Info($"1988: the player rides the {key} at {health}% on the road");
        return new DrivingMission(record?.layout ?? MissionLayout.None, player, vehicle, hull, damage);
    }

    /// <summary>The display's part: the vehicle's health under the enemies left; no cover button, as there is no cover on the road.</summary>
    public void AddHud(SceneObject hudRoot)
    {
        VehicleHealthReadout.Build(hudRoot, _damage);
        hudRoot.Transform.Find($"{HudBuilder.RigName}/ButtonCover")?.SceneObject.SetActive(false);
    }

    /// <summary>One variant of the chase: the vehicle's start on the road, the end zone, and the mounted gunmen in the order they come.</summary>
    public Level LevelObject(int variant, MissionBalance.Threat threat, SceneObject markers)
    {
        var root = new SceneObject($"Level {variant + 1}");
        var start = new SceneObject(Level.StartPointName, root);
        start.Transform.LocalPosition = new Vector3(Lanes[StartLane[variant]], SeatHeight(), StartZ[variant]);
        var scenery = new SceneObject(Level.SceneryStartName, root);
        scenery.Transform.LocalPosition = new Vector3(0f, 0f, SceneryStartZ);
        EndZone(root, markers, variant);

        var kinds = new List<string>(_layout.riders);
        kinds.AddRange(_layout.enemyVehicles);
        // A chase the catalogue says nothing about: the balance table's number of riders on horseback.
        if (kinds.Count == 0) kinds.AddRange(Enumerable.Repeat(MountModels.Horse, threat.Enemies));
        for (int i = 0; i < kinds.Count; i++) Mounted(root, i, kinds[i], threat.Profile);
        return root.AddComponent<Level>();
    }

    /// <summary>The player's feet above the ground when the vehicle's wheels are on the road.</summary>
    private float SeatHeight() => _vehicle.GetComponent<VehicleRide>()!.seat.Y + 0.06f;

    private void Mounted(SceneObject root, int index, string kind, EnemyProfile profile)
    {
        if (!MountModels.IsKnown(kind))
        {
            Log.Warning($"No mount \"{kind}\" for a road chase; a horse takes its place");
            kind = MountModels.Horse;
        }
        var slot = Slots[index % Slots.Length];
        var mountObject = new SceneObject($"{char.ToUpperInvariant(kind[0])}{kind[1..]} {index + 1}", root);
        // Far behind until its gunman comes into the fight.
        mountObject.Transform.LocalPosition = new Vector3(slot.X, 0f, -1000f);
        var body = MountModels.Build(mountObject, kind, index);
        var seat = MountModels.Seat(kind, body);
        var ai = CharacterFactory.CreateEnemy($"{index + 1}{Level.EnemyMarker}", seat, 0f, profile, mountObject);
        bool vehicle = MountModels.IsVehicle(kind);
        ai.SceneObject.AddComponent<EnemySkinner>();
        // No cover on the road: they fight from the saddle or the bed, and some shots go at the vehicle.
        ai.CoverSearchRadius = 0f;
        ai.ShotAim = AimAtVehicleSometimes;
        ai.BaseAccuracy *= MountedAccuracy;
        // A rider has nothing to hide behind while he waits between bursts: he waits longer, so a
        // player who has to find him in the scope first gets the time to.
        if (!vehicle)
        {
            ai.MinCoverTime *= RiderWaitFactor;
            ai.MaxCoverTime *= RiderWaitFactor;
        }
        // In the saddle a rider only ducks a little; in a vehicle a gunman gets right down behind its body
        // (sat on the bed or the seat, his head under the boards or the roof) and shows himself to shoot.
        if (ai.Body is { } rider) rider.CrouchedHeight = vehicle ? rider.HipHeight : rider.StandingHeight - 0.2f;
        var dust = mountObject.AddComponent(new Puffs());
        var smoke = vehicle ? mountObject.AddComponent(new Puffs { colour = new Color(0.22f, 0.22f, 0.23f, 0.6f), life = 1.6f, startSize = 0.35f, endSize = 2.2f }) : null;
        var mount = mountObject.AddComponent(new EnemyMount
        {
            kind = kind,
            dust = dust,
            smoke = smoke,
            rider = ai.SceneObject,
            body = body.Transform,
            player = _player,
            slotX = vehicle ? TrackX : slot.X,
            // A truck or car is long: spaced wider, so two abreast on the track never run into each other.
            slotAhead = vehicle ? slot.Ahead * 1.5f : slot.Ahead,
            topSpeed = kind switch { MountModels.Horse => 8f, MountModels.Motorbike => 12f, MountModels.Car => 11f, _ => 7f },
            bobHeight = kind == MountModels.Horse ? 0.12f : 0.03f,
            bobRate = kind == MountModels.Horse ? 2.2f : 5f,
        });
        WheelSpin.Fit(body, () => mount.GroundSpeed);
    }

    /// <summary>A share of the shots goes at the vehicle's body, low on its side somewhere along it; the rest at the player as seen.</summary>
    private Vector3 AimAtVehicleSometimes(Vector3 player)
    {
        if (GameRandom.Value >= ShotsAtVehicle || !_vehicle.ActiveInHierarchy) return player;
        var (centre, size) = _hull;
        var local = centre + new Vector3(0f, GameRandom.Range(-0.3f, -0.05f) * size.Y, GameRandom.Range(-0.3f, 0.3f) * size.Z);
        return _vehicle.Transform.TransformPoint(local);
    }

    private void EndZone(SceneObject root, SceneObject markers, int variant)
    {
        var end = new SceneObject(Level.EndPointName, root);
        end.Transform.LocalPosition = new Vector3(RoadX, 0f, EndZoneZ);
        end.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(RoadWidth, 3.5f, EndZoneLength), Center = new Vector3(0f, 1.75f, 0f) });

        var lit = new SceneObject("Lit", end);
        Part(lit, "Zone Road", PrimitiveMesh.Cube, ZoneRoad, new Vector3(0f, 0.09f, 0f), new Vector3(RoadWidth - 0.2f, 0.02f, EndZoneLength), false);
        // A gantry over the road at each end of the zone: the way in reads from far off.
        for (int e = -1; e <= 1; e += 2)
        {
            float z = e * EndZoneLength * 0.5f;
            for (int side = -1; side <= 1; side += 2)
                Part(lit, "Gantry Post", PrimitiveMesh.Cube, Gantry, new Vector3(side * (RoadWidth * 0.5f + 0.3f), 2.6f, z), new Vector3(0.25f, 5.2f, 0.25f), false);
            Part(lit, "Gantry Beam", PrimitiveMesh.Cube, Gantry, new Vector3(0f, 5.1f, z), new Vector3(RoadWidth + 0.9f, 0.3f, 0.3f), false);
        }

        EndAction(end, markers, variant, 2.4f, 6.2f);
        end.AddComponent(new RoadEndZone { lit = lit });
    }

    /// <summary>
    /// The old road on a slice: asphalt with three lanes, edge lines and dashes, reflector posts, and
    /// the riders' dirt track beyond it; the slice's trees and houses in their way are taken out.
    /// </summary>
    private static void Road(SceneObject slice)
    {
        for (int i = slice.Transform.ChildCount - 1; i >= 0; i--)
        {
            var part = slice.Transform.GetChild(i);
            float x = part.LocalPosition.X;
            bool inTheWay = part.SceneObject.Name is "Trunk" or "Crown" or "House" or "Roof" && x > RoadX - RoadWidth && x < TrackX + TrackWidth + 10f;
            if (inTheWay) part.SceneObject.SetActive(false);
        }
        float mid = SliceLength * 0.5f, len = SliceLength + 2f;
        Part(slice, "Road", PrimitiveMesh.Cube, Asphalt, new Vector3(RoadX, 0.03f, mid), new Vector3(RoadWidth, 0.06f, len));
        for (int side = -1; side <= 1; side += 2)
            Part(slice, "Road Edge Line", PrimitiveMesh.Cube, Paint, new Vector3(RoadX + side * (RoadWidth * 0.5f - 0.25f), 0.065f, mid), new Vector3(0.15f, 0.01f, len));
        for (float z = 3f; z < SliceLength; z += 12f)
            for (int lane = 0; lane < Lanes.Length - 1; lane++)
                Part(slice, "Lane Dash", PrimitiveMesh.Cube, Paint, new Vector3((Lanes[lane] + Lanes[lane + 1]) * 0.5f, 0.065f, z), new Vector3(0.14f, 0.01f, 4f));
        for (float z = 10f; z < SliceLength; z += 24f)
        {
            float x = RoadX + RoadWidth * 0.5f + 0.7f;
            Part(slice, "Road Post", PrimitiveMesh.Cube, Paint, new Vector3(x, 0.5f, z), new Vector3(0.12f, 1f, 0.12f));
            Part(slice, "Reflector", PrimitiveMesh.Cube, Reflector, new Vector3(x, 0.85f, z - 0.065f), new Vector3(0.1f, 0.14f, 0.02f));
        }
        Part(slice, "Rider Track", PrimitiveMesh.Cube, Track, new Vector3(TrackX, 0.02f, mid), new Vector3(TrackWidth, 0.04f, len));
    }
}
