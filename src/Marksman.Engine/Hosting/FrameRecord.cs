using System.Diagnostics;

namespace Marksman.Engine.Hosting;

/// <summary>
/// What the last <see cref="Span"/> frames cost, for the state dump's "frames" section: the work of
/// each (the loop, drawing and the swap; the wait for the frame cap left out), the whole frame from
/// one start to the next, and the process's processor time over every thread. The hosts report
/// each frame; nothing here allocates once the first frame is in.
/// </summary>
public static class FrameRecord
{
    public const int Span = 300;


    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly double[] Work = new double[Span];
        public readonly double[] Whole = new double[Span];
        public readonly double[] CpuAt = new double[Span];
        public readonly double[] Sorted = new double[Span];
        public long _count;
        public long _lastStart;
    }

    private static RunState S => Core.GameRun.Current.Get<RunState>();

    /// <summary>Frames reported since the process started.</summary>
    public static long Count => S._count;

    /// <summary>A frame that began at <paramref name="startTimestamp"/> (a <see cref="Stopwatch"/> stamp) and worked <paramref name="workMilliseconds"/>.</summary>
    public static void Add(long startTimestamp, double workMilliseconds)
    {
        var state = S;
        int slot = (int)(state._count % Span);
        state.Work[slot] = workMilliseconds;
        state.Whole[slot] = state._lastStart == 0 ? workMilliseconds : Stopwatch.GetElapsedTime(state._lastStart, startTimestamp).TotalMilliseconds;
        state.CpuAt[slot] = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        state._lastStart = startTimestamp;
        state._count++;
    }

    /// <summary>The "frames" section: count, workP50, workP95, wholeP95 and cpuPerFrame in milliseconds; null figures before two frames.</summary>
    public static Dictionary<string, object?> Capture()
    {
        var state = S;
        int n = (int)Math.Min(state._count, Span);
        double? cpu = null;
        if (n >= 2)
        {
            int newest = (int)((state._count - 1) % Span), oldest = (int)((state._count - n) % Span);
            cpu = Math.Round((state.CpuAt[newest] - state.CpuAt[oldest]) / (n - 1), 3);
        }
        return new Dictionary<string, object?>
        {
            ["count"] = state._count,
            ["workP50"] = Percentile(state.Work, n, 0.5),
            ["workP95"] = Percentile(state.Work, n, 0.95),
            ["wholeP95"] = Percentile(state.Whole, n, 0.95),
            ["cpuPerFrame"] = cpu,
        };
    }

    /// <summary>The "memory" section: managed bytes allocated since start on every thread, collections by generation, resident bytes.</summary>
    public static Dictionary<string, object?> CaptureMemory() => new()
    {
        ["allocatedBytes"] = GC.GetTotalAllocatedBytes(precise: true),
        ["gen0"] = GC.CollectionCount(0),
        ["gen1"] = GC.CollectionCount(1),
        ["gen2"] = GC.CollectionCount(2),
        ["rssBytes"] = Environment.WorkingSet,
    };

    /// <summary>Forgets every frame (a new run in the same process).</summary>
    public static void Reset()
    {
        S._count = 0;
        S._lastStart = 0;
    }

    private static double? Percentile(double[] values, int n, double p)
    {
        var state = S;
        if (n == 0) return null;
        Array.Copy(values, state.Sorted, n);
        Array.Sort(state.Sorted, 0, n);
        return Math.Round(state.Sorted[Math.Min(n - 1, (int)(n * p))], 3);
    }
}
