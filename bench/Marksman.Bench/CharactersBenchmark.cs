using System.Diagnostics;
using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;

namespace Marksman.Bench;

/// <summary>
/// A firefight headless: six enemies behind crates in a small walled arena, all of them alerted and
/// cycling through peek, burst, cover and reload, and the player scoped, looking around and firing
/// once a second. Nobody can die, so every measured frame is the same kind of frame.
/// </summary>
public sealed class CharactersBenchmark : IBenchmark
{
    public string Name => "characters";

    public void Run(TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-characters-" + Environment.ProcessId);
        var host = new HeadlessHost(dir);
        GameRandom.Seed(1988);
        int shotsFired = 0, hitsLanded = 0;
        GunHooks.ShotFired = _ => shotsFired++;
        GunHooks.HitLanded = (_, _, _, _) => hitsLanded++;

        var rifle = new GunStats { Damage = 120f, Magnification = 4f, FireRate = 1f, ClipSize = 5, ReloadTime = 3.6f, Stability = 30f, Range = 600f };
        var player = CharacterFactory.CreatePlayer(Vector3.Zero, 0f, rifle, "M24", options: new PlayerOptions { MaxHealth = 1e9f });
        var enemies = new List<EnemyAI>();
        for (int i = 0; i < 6; i++)
        {
            float x = -12.5f + i * 5f, z = 22f + (i % 2) * 5f;
            CharacterFactory.CreateCover($"Cover {i}", new Vector3(x + 1.5f, 0f, z - 1.5f), 180f);
            enemies.Add(CharacterFactory.CreateEnemy($"{i + 1}_Enemy", new Vector3(x, 0f, z), 180f, new EnemyProfile { MaxHealth = 1e9f }));
        }
        Wall(new Vector3(0f, 1.5f, 34f), new Vector3(40f, 3f, 0.5f));
        Wall(new Vector3(-20f, 1.5f, 15f), new Vector3(0.5f, 3f, 40f));
        Wall(new Vector3(20f, 1.5f, 15f), new Vector3(0.5f, 3f, 40f));
        Wall(new Vector3(-16f, 1.2f, 12f), new Vector3(3f, 2.4f, 0.5f));
        Wall(new Vector3(16f, 1.2f, 10f), new Vector3(3f, 2.4f, 0.5f));

        player.Controls.Press(PlayerAction.Zoom);
        // Warm up: JIT, list growth, every enemy alerted and into its cover cycle, reloads seen.
        for (int i = 0; i < 1800; i++) Step(host, player, i);

        const int frames = 20_000;
        int shotsBefore = shotsFired, hitsBefore = hitsLanded;
        // The stopwatch is made before the count starts: its 40 bytes are not the frame's.
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) Step(host, player, i);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var states = string.Join(", ", enemies.GroupBy(e => e.AiState).Select(g => $"{g.Count()} {g.Key}"));
        output.WriteLine($"6 enemies + player, {MeshRenderer.AllEnabled.Count} renderers, {SceneObject.FindObjectsOfType<Collider>().Count} colliders; enemies now: {states}");
        output.WriteLine($"{shotsFired - shotsBefore} shots, {hitsLanded - hitsBefore} hits over {frames} frames ({frames / 60.0:F0} s of play)");
        output.WriteLine($"frame (AI, sight, shots, motor, bodies, physics): {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us/frame");
        output.WriteLine($"allocated in steady state: {allocated / (double)frames:F1} bytes/frame {Verdict.AtMost("bytes a frame", allocated / (double)frames, 0)}");

        GunHooks.ShotFired = null;
        GunHooks.HitLanded = null;
        host.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static void Step(HeadlessHost host, PlayerMotor player, int frame)
    {
        // Sweep the scope slowly left and right across the arena and fire once a second.
        player.Controls.AddLook(new Vector2(MathF.Sin(frame * 0.01f) * 4f, 0f));
        if (frame % 60 == 0) player.Controls.Press(PlayerAction.Shoot);
        host.Frame();
    }

    private static void Wall(Vector3 center, Vector3 size)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = center;
        wall.Transform.LocalScale = size;
        wall.AddComponent(new BoxCollider());
        wall.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Cube, Static = true });
    }
}
