using System.Diagnostics;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Services;

namespace Marksman.Bench;

/// <summary>
/// A mission scene headless, HUD and touch rig included: six enemies a level, four scenery slices
/// streaming past the train, the player standing at the start. Nobody can die, so every measured
/// frame is a frame of play (enemies fighting, scenery sliding, trigger volumes crossed, slices
/// recycled).
/// </summary>
public sealed class MissionBenchmark : IBenchmark
{
    public const string Key = "1-standard-6";

    public string Name => "mission";

    /// <summary>The mission of <paramref name="key"/> with nobody able to die, so it plays for as long as it is measured.</summary>
    public static GameManager BuildEndlessMission(string key)
    {
        MissionScene.Build(key);
        var manager = GameManager.instance!;
        foreach (var level in manager.allLevelPrefabs)
            foreach (var enemy in level.allCurrentLevelEnemies) enemy.GetComponent<Health>()!.MaxHealth = 1e9f;
        manager.characterMotor!.Health!.MaxHealth = 1e9f;
        return manager;
    }

    public void Run(TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-mission-" + Environment.ProcessId);
        var host = new HeadlessHost(dir);
        GameStateReport.Install();
        var manager = BuildEndlessMission(Key);
        int enemies = manager.allLevelPrefabs[0].EnemyCount;

        // Warm up: JIT, list growth, the briefing, enemies alerted, a few slices recycled.
        host.RunFrames(1800);

        const int frames = 20_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var scenery = SceneryManager.instance!;
        output.WriteLine($"{Key}: {enemies} enemies a level ({manager.currentLevel!.ActiveLivingEnemies()} active), {scenery.allMySlices.Length} slices, " +
            $"{MeshRenderer.AllEnabled.Count} renderers, {SceneObject.FindObjectsOfType<Collider>().Count} colliders, missed slice requests {scenery.MissedRequests}");
        output.WriteLine($"mission frame (level, AI, scenery, triggers, physics, HUD and touch rig): {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us/frame (target < 500)");
        output.WriteLine($"allocated in steady state: {allocated / (double)frames:F1} bytes/frame");

        host.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
