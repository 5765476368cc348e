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

    private static readonly double[] Work = new double[Span];
    private static readonly double[] Whole = new double[Span];
    private static readonly double[] CpuAt = new double[Span];
    private static readonly double[] Sorted = new double[Span];
    private static long _count;
    private static long _lastStart;

    /// <summary>Frames reported since the process started.</summary>
    public static long Count => _count;

    /// <summary>A frame that began at <paramref name="startTimestamp"/> (a <see cref="Stopwatch"/> stamp) and worked <paramref name="workMilliseconds"/>.</summary>
    public static void Add(long startTimestamp, double workMilliseconds)
    {
        int slot = (int)(_count % Span);
        Work[slot] = workMilliseconds;
        Whole[slot] = _lastStart == 0 ? workMilliseconds : Stopwatch.GetElapsedTime(_lastStart, startTimestamp).TotalMilliseconds;
        CpuAt[slot] = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        _lastStart = startTimestamp;
        _count++;
    }

    /// <summary>The "frames" section: count, workP50, workP95, wholeP95 and cpuPerFrame in milliseconds; null figures before two frames.</summary>
    public static Dictionary<string, object?> Capture()
    {
        int n = (int)Math.Min(_count, Span);
        double? cpu = null;
        if (n >= 2)
        {
            int newest = (int)((_count - 1) % Span), oldest = (int)((_count - n) % Span);
            cpu = Math.Round((CpuAt[newest] - CpuAt[oldest]) / (n - 1), 3);
        }
        return new Dictionary<string, object?>
        {
            ["count"] = _count,
            ["workP50"] = Percentile(Work, n, 0.5),
            ["workP95"] = Percentile(Work, n, 0.95),
            ["wholeP95"] = Percentile(Whole, n, 0.95),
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
        _count = 0;
        _lastStart = 0;
    }

    private static double? Percentile(double[] values, int n, double p)
    {
        if (n == 0) return null;
        Array.Copy(values, Sorted, n);
        Array.Sort(Sorted, 0, n);
        return Math.Round(Sorted[Math.Min(n - 1, (int)(n * p))], 3);
    }
}
