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
/// streaming past the train, the player standing at the start. The briefing is closed as a player
/// closes it, and nobody can die, so every measured frame is a frame of play (enemies fighting,
/// scenery sliding, trigger volumes crossed, slices recycled); the run checks that game time moved
/// at full speed, so a paused game can never pass for a fast one.
/// </summary>
public sealed class MissionBenchmark : IBenchmark
{
    public const string Key = "1-standard-6";

    public string Name => "mission";

    /// <summary>Closes the briefing once it is up, as the player's OK does; false while it has not come yet.</summary>
    public static bool CloseBriefing()
    {
        var screens = GamePlayUIManager.instance;
        if (screens?.messageUI is not { ActiveInHierarchy: true } || screens.message == null) return false;
        screens.message.OkPressed();
        return true;
    }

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

        // The briefing comes after 3 s and holds the game almost still until it is closed.
        int waited = 0;
        while (!CloseBriefing() && waited++ < 600) host.Frame();
        if (waited >= 600) throw new InvalidOperationException("the briefing never came; nothing below would be play");
        // Warm up: JIT, list growth, enemies alerted, a few slices recycled.
        host.RunFrames(1800);

        const int frames = 20_000;
        double gameTimeBefore = Time.GameTime;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double played = Time.GameTime - gameTimeBefore;
        double expected = frames * HeadlessHost.FrameTime;
        if (played < 0.99 * expected)
            throw new InvalidOperationException($"game time moved {played:F1} s over {expected:F1} s of frames: the game was paused, not played");

        var scenery = SceneryManager.instance!;
        output.WriteLine($"{Key}: {enemies} enemies a level ({manager.currentLevel!.ActiveLivingEnemies()} active), {scenery.allMySlices.Length} slices, " +
            $"{MeshRenderer.AllEnabled.Count} renderers, {SceneObject.FindObjectsOfType<Collider>().Count} colliders, missed slice requests {scenery.MissedRequests}");
        output.WriteLine($"mission frame (level, AI, scenery, triggers, physics, HUD and touch rig): {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us/frame (target < 500)");
        output.WriteLine($"allocated in steady state: {allocated / (double)frames:F1} bytes/frame; game time played {played:F1} s of {expected:F1} s (time scale {Time.TimeScale:F2})");

        host.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
