using System.Diagnostics;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Driving;
using Marksman.Game.Scenes;
using Marksman.Game.Services;

namespace Marksman.Bench;

/// <summary>
/// A mission of every kind headless, HUD and touch rig included: enemies a level, scenery slices
/// streaming past the train, the player standing at the start. The briefing is closed as a player
/// closes it, and nobody can die, so every measured frame is a frame of play (enemies fighting,
/// scenery sliding, trigger volumes crossed, slices recycled) for ten minutes of game time; each
/// run checks that game time moved at full speed, so a paused game can never pass for a fast one,
/// and counts the bytes allocated and the collections: none of either.
/// </summary>
public sealed class MissionBenchmark : IBenchmark
{
    public const string Key = "1-standard-6";

    /// <summary>One mission of each kind, as the window benchmark times them too.</summary>
    public static readonly (string Key, string Kind)[] Missions =
    [
        (Key, "standard"),
        ("1-boss-1", "boss"),
        ("1-support-2", "support"),
        ("1-mayor-2", "mayor"),
        ("1-driving-1", "driving"),
        ("1-standard-7", "night"),
    ];

    /// <summary>Ten minutes of play at 60 frames a second.</summary>
    private const int Frames = 36_000;

    public string Name => "mission";

    /// <summary>Closes the briefing once it is up, as the player's OK does; false while it has not come yet.</summary>
    public static bool CloseBriefing()
    {
        var screens = GamePlayUIManager.instance;
        if (screens?.messageUI is not { ActiveInHierarchy: true } || screens.message == null) return false;
        screens.message.OkPressed();
        return true;
    }

    /// <summary>The mission of <paramref name="key"/> with nobody able to die and no vehicle to wreck, so it plays for as long as it is measured.</summary>
    public static GameManager BuildEndlessMission(string key)
    {
        MissionScene.Build(key);
        var manager = GameManager.instance!;
        foreach (var level in manager.allLevelPrefabs)
            foreach (var enemy in level.allCurrentLevelEnemies) enemy.GetComponent<Health>()!.MaxHealth = 1e9f;
        manager.characterMotor!.Health!.MaxHealth = 1e9f;
        // A wrecked vehicle ends a driving mission as a death does: hits leave this one as it was.
        foreach (var vehicle in SceneObject.FindObjectsOfType<VehicleDamage>(includeInactive: true)) vehicle.durability = int.MaxValue;
        return manager;
    }

    public void Run(TextWriter output)
    {
        foreach (var (key, kind) in Missions)
        {
            if (Program.Option("--cases") is { } cases && !cases.Split(',').Any(c => key.Contains(c) || kind.Contains(c))) continue;
            RunOne(output, key, kind);
        }
    }

    private static void RunOne(TextWriter output, string key, string kind)
    {
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-mission-" + Environment.ProcessId);
        var host = new HeadlessHost(dir);
        try
        {
            GameStateReport.Install();
            var manager = BuildEndlessMission(key);
            int enemies = manager.allLevelPrefabs[0].EnemyCount;

            // The briefing comes after 3 s and holds the game almost still until it is closed.
            int waited = 0;
            while (!CloseBriefing() && waited++ < 600) host.Frame();
            if (waited >= 600) throw new InvalidOperationException($"{key}: the briefing never came; nothing below would be play");
            // Warm up: JIT, list growth, enemies alerted, a few slices recycled. Half a minute of play
            // takes a fraction of a second here, less than the runtime waits before it compiles hot
            // code again (its timers and threads allocate): pauses give it the time, not more play.
            using (var pause = new ManualResetEventSlim())
                for (int round = 0; round < 3; round++)
                {
                    host.RunFrames(600);
                    pause.Wait(700);
                }

            using var sampler = Program.Args.Contains("--alloc-types") ? new AllocationSampler() : null;
            var sw = new Stopwatch();
            double gameTimeBefore = Time.GameTime;
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long before = GC.GetTotalAllocatedBytes(precise: true);
            sampler?.Start();
            sw.Start();
            for (int i = 0; i < Frames; i++) host.Frame();
            sw.Stop();
            double bytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)Frames;
            int collections = GC.CollectionCount(0) - gen0, deeper = GC.CollectionCount(1) - gen1 + GC.CollectionCount(2) - gen2;
            double played = Time.GameTime - gameTimeBefore;
            double expected = Frames * HeadlessHost.FrameTime;
            double micros = sw.Elapsed.TotalMilliseconds * 1000.0 / Frames;

            var scenery = SceneryManager.instance!;
            output.WriteLine($"  {kind} mission {key}: {enemies} enemies a level ({manager.currentLevel?.ActiveLivingEnemies()} active), {scenery.allMySlices.Length} slices, " +
                $"{MeshRenderer.AllEnabled.Count} renderers, {SceneObject.FindObjectsOfType<Collider>().Count} colliders, missed slice requests {scenery.MissedRequests}");
            output.WriteLine($"    game time played {played:F1} s of {expected:F1} s {Verdict.Require($"{key} game time at full speed", played >= 0.99 * expected, $"time scale {Time.TimeScale:F2}")}");
            output.WriteLine($"    frame (level, AI, scenery, triggers, physics, HUD and touch rig): {micros:F1} us/frame {Verdict.Time($"{key} frame", micros, 50, " us")}");
            output.WriteLine($"    allocated: {bytes:F1} bytes/frame {Verdict.AtMost($"{key} bytes a frame", bytes, 0)}");
            sampler?.Print(output);
            output.WriteLine($"    collections in {expected / 60:F0} minutes of play: {collections} gen0 {Verdict.AtMost($"{key} collections", collections, 0)}, {deeper} gen1 and gen2");
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
