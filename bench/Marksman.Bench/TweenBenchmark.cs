/*
 * Times the same headless frame loop over 50 widgets twice, first idle and then with endless
 * tweens, and prints the difference as the cost of the tweens. Run calls Measure for both cases.
 * Measure opens a host, builds the scene, lets Start attach the tweens if asked, warms up, and
 * then takes time and bytes over one fixed number of frames. Only the byte figure of the tweened
 * run goes through Verdict; the times are printed without being judged. Both runs use one
 * temporary directory in turn, which Run deletes at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Tweening;

namespace Marksman.Bench;

/// <summary>
/// A menu's worth of motion: 50 running tweens over 50 objects under one parent — 10 moves (half of
/// them blendable), 10 scales, 10 rotations, 10 fills, 5 colours and 5 looping colour-and-punch
/// sequences — all endless, so the measured frames are steady state. Measured against the same
/// scene with no tweens.
/// </summary>
public sealed class TweenBenchmark : IBenchmark
{
    /// <summary>
    /// The runner matches this word exactly, case included, and files the figures in Verdict under
    /// it, so it must differ from the other benchmarks' names.
    /// </summary>
    public string Name => "tween";

    private const int Objects = 50;
    // Long enough for the runtime to finish recompiling the hot paths, so the frames measured are the steady ones.
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);
    private const int Frames = 20_000;

    public void Run(TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-tween-" + Environment.ProcessId);
        try
        {
            var (idleMicros, idleAllocated) = Measure(dir, withTweens: false, out _);
            var (busyMicros, allocated) = Measure(dir, withTweens: true, out int running);
            output.WriteLine($"frame loop, {Objects} objects, no tweens: {idleMicros:F2} us/frame, {idleAllocated} bytes in {Frames} frames");
            output.WriteLine($"frame loop + {running} running tweens: {busyMicros:F2} us/frame " +
                             $"(tweens {busyMicros - idleMicros:F2} us of the menu frame's 300 us)");
            // The target of zero is judged on the unrounded value. A single 40-byte object in
            // 20,000 frames is 0.002 bytes a frame: it prints as 0.0 but misses, which is why the
            // raw total stands beside it.
            output.WriteLine($"allocated in steady state: {allocated / (double)Frames:F1} bytes/frame, {allocated} bytes in {Frames} frames {Verdict.AtMost("bytes a frame", allocated / (double)Frames, 0)}");
        }
        finally
        {
            // An IOException, which includes a missing directory, is dropped so that cleaning up
            // cannot replace an exception already on its way out.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static (double Micros, long Bytes) Measure(string dir, bool withTweens, out int running)
    {
        using var host = new HeadlessHost(dir);
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Position = new Vector3(640f, 360f, 0f);
        var widgets = new SceneObject[Objects];
        for (int i = 0; i < Objects; i++)
        {
            widgets[i] = new SceneObject($"widget{i}", canvas);
            widgets[i].Transform.LocalPosition = new Vector3(i * 20f - 500f, 0f, 0f);
        }
        var fills = new float[Objects];
        var colors = new Color[Objects];
        if (withTweens) Start(widgets, fills, colors);
        // Taken before the first frame, as the count that must still hold after the last one.
        running = Tweens.ActiveCount;

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmUp) host.RunFrames(100);
        // Counts this thread's allocations only. The clock is read as plain timestamps, so no
        // stopwatch object is allocated between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.RunFrames(Frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Had a tween ended early, the time would belong to fewer tweens than the report names.
        // The exception stops the benchmark, and the runner records that as a missed target.
        if (withTweens && Tweens.ActiveCount != running)
            throw new InvalidOperationException($"{running - Tweens.ActiveCount} tweens stopped during the run");
        return (elapsed.TotalMilliseconds * 1000.0 / Frames, allocated);
    }

    /// <summary>
    /// Deals out one animation per widget by index: the remainder by 5 picks the kind, and the
    /// remainder by 10 splits two of the kinds in half. Widget 7, for example, has remainder 2 and
    /// gets a rotation of 0.54 s.
    /// </summary>
    private static void Start(SceneObject[] widgets, float[] fills, Color[] colors)
    {
        for (int i = 0; i < widgets.Length; i++)
        {
            var t = widgets[i].Transform;
            // The lambdas below need a copy of their own: the loop has a single i, which would be
            // 50 for all of them once it ends, past the last element.
            int slot = i;
            // Runs from 0.4 s to 1.38 s, so the loops do not all turn on the same frame.
            float period = 0.4f + 0.02f * i;
            switch (i % 5)
            {
                case 0 when i % 10 == 0:
                    t.TweenPositionY(120f, period).WithLoops(Tween.Endless, LoopMode.BackAndForth);
                    break;
                case 0:
                    t.TweenMoveBy(new Vector3(8f, 0f, 0f), period).WithLoops(Tween.Endless, LoopMode.BackAndForth);
                    break;
                case 1:
                    t.TweenScale(1.1f, period).WithEase(Ease.InOutSine).WithLoops(Tween.Endless, LoopMode.BackAndForth);
                    break;
                case 2:
                    t.TweenRotation(new Vector3(0f, 0f, 170f), period).WithEase(Ease.Linear).WithLoops(Tween.Endless);
                    break;
                case 3:
                    Tweens.To(() => fills[slot], v => fills[slot] = v, 1f, period).LinkedTo(widgets[slot])
                        .WithLoops(Tween.Endless, LoopMode.BackAndForth);
                    break;
                default:
                    // Widgets 4, 14 and so on get one colour tween; 9, 19 and so on get the
                    // sequence. For widget 9 the period is 0.58 s: two colour legs of 0.29 s end
                    // to end, with a punch of 0.58 s inserted at zero, so both tracks finish
                    // together before the loop restarts.
                    if (i % 10 == 4)
                    {
                        Tweens.To(() => colors[slot], c => colors[slot] = c, Color.Red, period).LinkedTo(widgets[slot])
                            .WithEase(Ease.OutBounce).WithLoops(Tween.Endless, LoopMode.BackAndForth);
                    }
                    else
                    {
                        // The power-up pulse, repeated: two colour legs with a punch across both.
                        Tweens.Sequence()
                            .Append(Tweens.To(() => colors[slot], c => colors[slot] = c, Color.Green, period / 2).LinkedTo(widgets[slot]))
                            .Append(Tweens.To(() => colors[slot], c => colors[slot] = c, Color.White, period / 2).LinkedTo(widgets[slot]))
                            .Insert(0f, t.TweenPunchScale(new Vector3(0.3f), period, vibrato: 3))
                            .LinkedTo(widgets[slot])
                            .WithLoops(Tween.Endless);
                    }
                    break;
            }
        }
    }
}
