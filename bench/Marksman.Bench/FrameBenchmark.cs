/*
 * Times the engine loop and counts its garbage with near-empty components: a headless host runs
 * 600 unmeasured frames, then 20,000 measured ones whose totals are divided by the frame count.
 */
using System.Diagnostics;
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;

namespace Marksman.Bench;

/// <summary>The engine loop's own cost: 1,000 active objects with one updating component each.</summary>
public sealed class FrameBenchmark : IBenchmark
{
    public string Name => "frame";

    private sealed class Spinner : Component
    {
        private float _angle;
        protected override void Update()
        {
            _angle += Time.DeltaTime * 90f;
            // One subtraction is enough while a frame lasts under 4 s (4 x 90 = 360 degrees).
            if (_angle > 360f) _angle -= 360f;
        }
        protected override void FixedUpdate() => Transform.LocalPosition += new Vector3(0f, 0f, 0.001f);
    }

    public void Run(TextWriter output)
    {
        // The process id keeps benchmark processes running at once out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-" + Environment.ProcessId);
        using var host = new HeadlessHost(dir);
        for (int i = 0; i < 1000; i++) new SceneObject($"o{i}").AddComponent<Spinner>();

        host.RunFrames(600); // warm up: JIT, list growth
        const int frames = 20_000;
        // The stopwatch is made before the count starts: its 40 bytes are not the frame's.
        var sw = new Stopwatch();
        // Counts this thread's allocations only; those made on other threads do not show in the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.RunFrames(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Total milliseconds to microseconds a frame: 400 ms over 20,000 frames gives 20 us.
        double micros = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        output.WriteLine($"1000 objects x 1 component: {micros:F1} us/frame {Verdict.Time("frame", micros, 200, " us")}");
        output.WriteLine($"allocated in steady state: {allocated / (double)frames:F1} bytes/frame {Verdict.AtMost("bytes a frame", allocated / (double)frames, 0)}");
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
