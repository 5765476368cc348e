using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// Every mission fought on foot, from the shipped catalogue: when its briefing closes, its gunmen
/// stand from a fifth of its distance out to the distance itself, in sight past the set pieces the
/// train passes, and the scope can reach them; later the trucks drive in.
/// </summary>
public sealed class MissionRangeTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    /// <summary>The shipped missions of each region fought around the train: (type, how many).</summary>
    private static readonly (string Type, int Count)[] OnFoot = [("standard", 9), ("boss", 1), ("support", 3), ("mayor", 2)];

    public static TheoryData<string> Missions()
    {
        var keys = new TheoryData<string>();
        foreach (int region in new[] { 1, 2 })
            foreach (var (type, count) in OnFoot)
                for (int n = 1; n <= count; n++) keys.Add($"{region}-{type}-{n}");
        return keys;
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_gunmen_stand_within_the_missions_distance_band_when_the_briefing_closes(string key)
    {
        var marksman = PatientMarksman.Enter(_game, key);
        var manager = marksman.Manager;
        var record = _game.Data.getLevelForKey(key)!;
        float distance = record.distance;
        Assert.True(distance >= 200f, $"{key}: a distance of {distance} m is no sniper's fight");
        var motor = manager.characterMotor!;
        Vector3 eye = motor.AimOrigin;
        var ranges = manager.currentLevel!.allCurrentLevelEnemies.Select(e => Vector3.Distance(eye, e.Transform.Position)).ToList();

        Assert.All(ranges, r => Assert.InRange(r, distance * 0.2f, distance * 1.02f));
        // No water tower or station the train passes stands in a line of fire as the fight opens, nor
        // slides into one over its first seconds.
        void NoSetPieceInTheWay(string when)
        {
            foreach (var enemy in manager.currentLevel!.allCurrentLevelEnemies)
            {
                Vector3 chest = enemy.GetComponent<CharacterBody>()!.ChestPosition, to = chest - eye;
                Assert.False(Physics.Raycast(new Ray(eye, Vector3.Normalize(to)), out var hit, to.Length(), false, c => c.SceneObject.GetComponentInParent<SetPiece>() != null),
                    $"{key} {when}: {hit.Collider?.Transform.HierarchyPath} stands between the player and {enemy.Name}");
            }
        }
        NoSetPieceInTheWay("as the fight opens");
        Assert.True(ranges.Max() >= distance * 0.85f, $"{key}: the farthest gunman is only {ranges.Max()} of {distance} m off");

        // The farthest is drawn, clear of the fog's end, and a fair body shot through the recommended zoom:
        // at least 20 of 1080 rows tall.
        var camera = motor.Camera!;
        Assert.True(camera.FarClip > ranges.Max() * 1.5f && camera.FogEnd > ranges.Max() * 1.5f, $"{key}: far clip {camera.FarClip}, fog end {camera.FogEnd}");
        float zoom = Math.Max(1, record.myStats.zoomValue);
        float rows = 1.8f / ranges.Max() * 540f / MathF.Tan(60f * 0.5f / zoom * Rotations.Deg2Rad);
        Assert.True(rows >= 20f, $"{key}: the farthest man is {rows} rows tall through {zoom}x");

        // The dump says where each stands and how far off.
        var dump = StateDump.Capture();
        var objects = (List<Dictionary<string, object?>>)dump["objects"]!;
        var farthest = manager.currentLevel.allCurrentLevelEnemies.MaxBy(e => Vector3.Distance(eye, e.Transform.Position))!;
        var entry = objects.Single(o => (string)o["path"]! == farthest.Transform.HierarchyPath);
        Assert.Equal(Vector3.Distance(farthest.Transform.Position, motor.Transform.Position), Convert.ToSingle(entry["distance"]), 0.2f);
        Assert.Equal(3, ((float[])entry["position"]!).Length);

        Play($"wait {SceneryManager.OpeningSeconds - 1f}\n");
        NoSetPieceInTheWay("a few seconds in");
    }

    [Theory]
    [InlineData("1-standard-5")]
    [InlineData("2-standard-9")]
    [InlineData("2-boss-1")]
    public void The_trucks_drive_in_as_the_fight_wears_on_with_their_cover_and_stop_short_of_the_near_edge(string key)
    {
        var manager = PatientMarksman.Enter(_game, key).Manager;
        float distance = _game.Data.getLevelForKey(key)!.distance;
        var level = manager.currentLevel!;
        var trucks = level.SceneObject.GetComponentsInChildren<ClosingTruck>();
        Assert.NotEmpty(trucks);
        Vector3 start = manager.characterMotor!.Transform.Position with { Y = 0f };
        float Gap(ClosingTruck t) => Vector3.Distance(t.Gunman!.Transform.Position with { Y = 0f }, start);
        var opened = trucks.ToDictionary(t => t, Gap);
        // The fight is on, but nobody's shots count here: only where they go.
        foreach (var enemy in level.allCurrentLevelEnemies)
        {
            var ai = enemy.GetComponent<EnemyAI>()!;
            ai.Gun!.Enabled = false;
            ai.Alert();
        }
        Play($"wait {MissionScene.CloseInDelay - 2f}\n");
        Assert.All(trucks, t => Assert.Equal(opened[t], Gap(t), 0.5f));

        Play("wait 150\n");
        Assert.Null(manager.Result);
        foreach (var truck in trucks)
        {
            float gap = Gap(truck);
            Assert.True(gap >= distance * MissionScene.NearShare - 0.5f, $"{key}: {truck.Name} came within {gap} m of {distance} m");
            Assert.True(gap < opened[truck] - 1f || opened[truck] * MissionScene.CloseInShare <= distance * MissionScene.NearShare,
                $"{key}: {truck.Name} held at {gap} m");
            // His cover came along on the bed.
            Assert.InRange(Vector3.Distance(truck.Riders[1].Position, truck.Gunman!.Transform.Position with { Y = truck.Riders[1].Position.Y }), 0f, 1.5f);
        }
        Assert.Contains(trucks, t => Gap(t) < opened[t] * 0.8f);
    }

    [Theory]
    [InlineData("1-standard-1", new[] { "tower" })]
    [InlineData("1-standard-5", new[] { "creek" })]
    [InlineData("2-standard-9", new[] { "station", "tower" })]
    [InlineData("2-standard-1", new string[0])]
    public void The_set_pieces_are_the_briefings_solid_for_the_rangefinder_and_clear_of_the_opening_lines_of_fire(string key, string[] kinds)
    {
        var manager = PatientMarksman.Enter(_game, key).Manager;
        Assert.Equal(kinds, _game.Data.getLevelForKey(key)!.setPieces);
        var pieces = SceneObject.FindObjectsOfType<SetPiece>(includeInactive: true);
        // One of each on every slice of the pool.
        Assert.Equal(kinds.Order(), pieces.Select(p => p.Kind).Distinct().Order());
        Assert.All(kinds, k => Assert.Equal(MissionScene.SliceCount, pieces.Count(p => p.Kind == k)));

        var motor = manager.characterMotor!;
        Vector3 eye = motor.AimOrigin;
        static bool OfSetPiece(Collider c) => c.SceneObject.GetComponentInParent<SetPiece>() != null;

        // The rangefinder reads a set piece in sight as it reads a house.
        var solid = pieces.Where(p => p.SceneObject.ActiveInHierarchy && p.Footprint > 0f)
            .SelectMany(p => p.SceneObject.GetComponentsInChildren<BoxCollider>())
            .Select(c => c.Transform.Position)
            .FirstOrDefault(at => Vector3.Distance(at, eye) < 450f && Physics.LineOfSight(eye, at, c => c.Transform.IsChildOf(motor.Transform) || OfSetPiece(c)));
        if (kinds.Any(k => k != "creek"))
        {
            Assert.True(solid != default, $"{key}: no set piece in sight");
            motor.AimAt(solid);
            var reading = motor.ReadRange();
            Assert.True(reading is { Collider: { } c } && OfSetPiece(c), $"{key}: read {reading}");
            Assert.Equal(Vector3.Distance(eye, solid), reading!.Value.Distance, 1.5f * 2f);
        }
    }
}
