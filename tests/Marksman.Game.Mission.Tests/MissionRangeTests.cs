using System.Numerics;
using Marksman.Characters;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// Every mission fought on foot, from the shipped catalogue: when its briefing closes, its gunmen
/// stand from a fifth of its distance out to the distance itself, and the scope can reach them.
/// </summary>
public sealed class MissionRangeTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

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
    }
}
