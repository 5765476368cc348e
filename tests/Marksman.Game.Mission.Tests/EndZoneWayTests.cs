using System.Globalization;
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Driving;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;
using PhysicsApi = Marksman.Engine.Physics.Physics;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// A mission nobody can get to the end of is lost however well it is shot: in every mission played
/// on foot the crates, the boss's wagon, the mayor and his crate leave a way along the train from the
/// start to the end zone, and the player walks it; in every road chase the vehicle drives into its
/// zone from whichever lane it keeps.
/// </summary>
public sealed class EndZoneWayTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Every mission of the shipped catalogue that is not played from a vehicle, by its level key.</summary>
    public static TheoryData<string> OnFootMissions() => new(Shipped(car: false));

    /// <summary>The shipped catalogue's level keys of the missions played from a vehicle, or of all the others.</summary>
    private static IEnumerable<string> Shipped(bool car)
    {
        var table = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(File.ReadAllText(RunningGame.BuiltShippedFile(GlobalDataHandler.DefaultStaticDataFileName)), table));
        var regions = (List<object>)((Dictionary<string, object>)table["Levels"])["allLevels"];
        for (int region = 0; region < regions.Count; region++)
            foreach (var (type, levels) in (Dictionary<string, object>)regions[region])
            {
                var list = (List<object>)levels;
                for (int i = 0; i < list.Count; i++)
                    if (((Dictionary<string, object>)list[i]).GetValueOrDefault("isCarLevel") is true == car)
                        yield return string.Create(CultureInfo.InvariantCulture, $"{region + 1}-{type}-{i + 1}");
            }
    }

    [Theory]
    [MemberData(nameof(OnFootMissions))]
    public void The_end_zone_can_be_walked_to_from_the_start(string key)
    {
        // The mission number picks the variant the mission plays: the one walked here.
        var marksman = PatientMarksman.Enter(_game, key);
        var manager = marksman.Manager;
        var level = manager.currentLevel!;
        foreach (var e in level.allCurrentLevelEnemies) e.SetActive(false);
        var motor = manager.characterMotor!;
        var goal = level.endPoint!.Position;

        AssertWalkwayFree(key, level, motor.BodyRadius);
        var path = DeckPath(motor.Transform.Position, goal, motor.BodyRadius, out string reached);
        Assert.True(path != null, $"no way from the start of {key} at {motor.Transform.Position} to its end zone at {goal}; {reached}");
        // Run, as a player would once the train is clear.
        motor.Controls.SetHeld(PlayerAction.Run, true);
        foreach (var waypoint in path!)
        {
            int frames = 30 + (int)(Vector3.Distance(waypoint, motor.Transform.Position) / motor.RunSpeed * 90f);
            for (int i = 0; i < frames; i++)
            {
                var to = waypoint - motor.Transform.Position;
                to.Y = 0f;
                if (to.Length() < 0.12f) break;
                motor.SetView(MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg, 0f);
                motor.Controls.Stick = new Vector2(0f, MathF.Min(1f, 0.2f + to.Length()));
                marksman.Play("frames 1\n");
            }
        }
        motor.Controls.Stick = Vector2.Zero;
        motor.Controls.SetHeld(PlayerAction.Run, false);
        marksman.Play("frames 1\n");
        Assert.True(Vector3.Distance(motor.Transform.Position with { Y = 0f }, goal with { Y = 0f }) < 1f,
            $"{key}: stopped at {motor.Transform.Position}, the zone is at {goal}");
    }

    [Fact]
    public void However_the_crates_fall_the_walkway_stays_free_in_every_variant()
    {
        _game.Boot();
        // Missions past the shipped ones, with more gunmen and crates than any yet, shuffled from their own keys.
        for (int number = 10; number <= 30; number++)
        {
            string key = string.Create(CultureInfo.InvariantCulture, $"1-standard-{number}");
            SceneManager.Register(key, () => MissionScene.Build(key));
            _game.Load(key);
            var manager = GameManager.instance!;
            foreach (var level in manager.allLevelPrefabs)
            {
                foreach (var other in manager.allLevelPrefabs) other.SceneObject.SetActive(other == level);
                foreach (var e in level.allCurrentLevelEnemies) e.SetActive(false);
                AssertWalkwayFree($"{key} {level.SceneObject.Name}", level, manager.characterMotor!.BodyRadius);
            }
        }
    }

    /// <summary>The walkway along the player's left railing at the start is free from the tail to the locomotive.</summary>
    private static void AssertWalkwayFree(string what, Level level, float radius)
    {
        float x = MissionScene.WalkwaySide(level.starPoint!.EulerAngles.Y) * (MissionScene.DeckHalfWidth - MissionScene.WalkwayWidth * 0.5f);
        for (float z = MissionScene.DeckRearZ + radius + 0.05f; z <= MissionScene.DeckFrontZ - radius; z += 0.1f)
        {
            var blocking = Obstacles(new Vector3(x, TrainPieces.DeckY, z), radius);
            Assert.True(blocking == null, $"{what}: {blocking} stands in the walkway at x {x}, z {z:0.0}");
        }
    }

    /// <summary>Every road chase of the shipped catalogue, in each lane of the road.</summary>
    public static TheoryData<string, int> RoadChasesAndLanes()
    {
        var cases = new TheoryData<string, int>();
        foreach (var key in Shipped(car: true))
            for (int lane = 0; lane < DrivingMission.Lanes.Length; lane++) cases.Add(key, lane);
        return cases;
    }

    [Theory]
    [MemberData(nameof(RoadChasesAndLanes))]
    public void The_road_chases_end_zone_is_driven_into_in_every_lane(string key, int lane)
    {
        var marksman = PatientMarksman.Enter(_game, key, () => _game.Data.saveCarHealth(_game.Controller.equippedCarKey, 100));
        var manager = marksman.Manager;
        var level = manager.currentLevel!;
        foreach (var e in level.allCurrentLevelEnemies) e.GetComponent<Health>()!.TakeDamage(1e6f);
        var ride = SceneObject.FindObjectOfType<VehicleRide>()!;
        // One tap of A or D a lane, as the vehicle changes them; then along the train in that lane.
        for (int i = 0; i < DrivingMission.Lanes.Length && ride.Lane != lane; i++)
            marksman.Play($"key {(lane > ride.Lane ? "d" : "a")} 0.1\nframes 1\n");
        Assert.Equal(lane, ride.Lane);
        marksman.DriveIntoEndZone();
        marksman.Play("wait 3\n");
        Assert.Equal(lane, ride.Lane);
        Assert.True(manager.Result == true, $"{key} in lane {lane}: not won at {manager.player!.Transform.Position} ({manager.failureReason})");
    }

    /// <summary>The path of the first thing but the player a body of <paramref name="radius"/> standing at <paramref name="feet"/> runs into, at the knees or the chest; null when there is none.</summary>
    private static string? Obstacles(Vector3 feet, float radius)
    {
        var player = SceneObject.Find("Player")!.Transform;
        foreach (float h in new[] { 0.4f, 1.3f })
            foreach (var hit in PhysicsApi.OverlapSphere(feet + new Vector3(0f, h, 0f), radius))
                if (!hit.Transform.IsChildOf(player)) return hit.Transform.HierarchyPath;
        return null;
    }

    /// <summary>
    /// A breadth-first search over a 0.2 m grid across the train's deck through the cells a body of
    /// <paramref name="radius"/> fits in; the path comes back as the corners of the way, the cells where it turns.
    /// </summary>
    private static List<Vector3>? DeckPath(Vector3 from, Vector3 to, float radius, out string reached)
    {
        reached = "";
        const float cell = 0.2f;
        const int halfWidth = 8; // cells either side of the middle: the deck within its railings
        float y = from.Y;
        bool Free((int X, int Z) c) => Obstacles(new Vector3(c.X * cell, y, c.Z * cell), radius + 0.02f) == null;
        (int X, int Z) Cell(Vector3 p) => ((int)MathF.Round(p.X / cell), (int)MathF.Round(p.Z / cell));
        var start = Cell(from);
        var goal = Cell(to);
        var came = new Dictionary<(int X, int Z), (int X, int Z)> { [start] = start };
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue(start);
        float nearest = float.MaxValue;
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            float left = MathF.Abs(c.Z * cell - to.Z);
            if (left < nearest) { nearest = left; reached = $"got to z {c.Z * cell:0.0}"; }
            if (c == goal)
            {
                var path = new List<Vector3> { new(c.X * cell, y, c.Z * cell) };
                for (var at = c; at != start; at = came[at])
                {
                    var back = came[at];
                    // Only where the way turns: a straight run is walked in one go.
                    if (back != start && (at.X - back.X, at.Z - back.Z) != (back.X - came[back].X, back.Z - came[back].Z))
                        path.Add(new Vector3(back.X * cell, y, back.Z * cell));
                }
                path.Reverse();
                return path;
            }
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = (c.X + dx, c.Z + dz);
                if (Math.Abs(n.Item1) > halfWidth || came.ContainsKey(n) || !Free(n)) continue;
                came[n] = c;
                queue.Enqueue(n);
            }
        }
        return null;
    }
}
