using System.Diagnostics;
using System.Globalization;
using Marksman.Desktop;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Bench;

/// <summary>
/// One case in the real window, judged: the floor program run just before it at the same size,
/// then the case's frames timed uncapped after a warm-up. Each case is held to p95 ≤ 5 ms at
/// 1280x720 and ≤ 8.3 ms at 1920x1080, to processor time a frame at most 1.5 times the floor's,
/// to game time running at full speed (a paused game is not a fast one), and to no garbage.
/// </summary>
public static class WindowCase
{
    public const double FloorRatio = 1.5;

    /// <summary>p95 frame target for a window <paramref name="height"/> pixels high.</summary>
    public static double TargetP95(int height) => height >= 1080 ? 8.3 : 5.0;

    /// <summary><c>--repeat N</c> times each case N times and quotes the medians.</summary>
    private static int Repeats => int.TryParse(Program.Option("--repeat"), out int n) && n > 0 ? n : 1;

    public readonly record struct Figures(double Median, double P95, double Cpu, double Bytes);

    /// <summary>
    /// Times <paramref name="frames"/> frames of <paramref name="host"/> (each after
    /// <paramref name="step"/> of its number, which moves the screen as a player would) and answers
    /// the line to print, every figure with its verdict.
    /// </summary>
    public static string Measure(WindowHost host, string label, Action<int>? step = null, int frames = 600, int warmup = 60)
    {
        var floor = FloorProgram.Run(Screen.Width, Screen.Height);
        var runs = new Figures[Repeats];
        double played = 0, expected = 0;
        for (int r = 0; r < runs.Length; r++)
        {
            Focus(host);
            for (int i = 0; i < warmup; i++) { step?.Invoke(i); host.Frame(); }
            runs[r] = Time(host, frames, step, out double p, out double e);
            played += p;
            expected += e;
        }
        var f = new Figures(MedianOf(runs, x => x.Median), MedianOf(runs, x => x.P95), MedianOf(runs, x => x.Cpu), MedianOf(runs, x => x.Bytes));
        string samples = "";
        if (Program.Args.Contains("--alloc-types"))
        {
            using var sampler = new AllocationSampler();
            sampler.Start();
            for (int i = 0; i < 3000; i++) { step?.Invoke(i); host.Frame(); }
            var types = new StringWriter();
            sampler.Print(types);
            samples = "\n" + types.ToString().TrimEnd();
        }
        // --shots DIR keeps the last frame of each case, to compare pictures before and after a change.
        if (Program.Option("--shots") is { } shots)
        {
            Directory.CreateDirectory(shots);
            host.Screenshot(Path.Combine(shots, new string(label.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray()) + ".png"));
        }
        var stats = host.LastFrame;
        string size = $"{Screen.Width}x{Screen.Height}";
        string ratio = floor is { } fl
            ? string.Create(CultureInfo.InvariantCulture, $"floor {fl.Cpu:F1} ms CPU/frame ({fl.P95:F2} p95), ratio {f.Cpu / fl.Cpu:F2} ") + Verdict.Time($"{label} CPU to floor", f.Cpu / fl.Cpu, FloorRatio, "x")
            : Verdict.Require($"{label} floor", false, "the floor program did not run");
        return $"{label}: {f.Median:F2} ms median, {f.P95:F2} p95 {Verdict.Time($"{label} p95", f.P95, TargetP95(Screen.Height))}; " +
               $"{f.Cpu:F1} ms CPU/frame on all cores, {ratio}; " +
               $"game time {played:F1} s of {expected:F1} s {Verdict.Require($"{label} game time at full speed", played >= 0.99 * expected, "at full speed")}; " +
               $"{f.Bytes:F0} bytes allocated/frame {Verdict.AtMost($"{label} bytes a frame", f.Bytes, 0)}; " +
               $"{stats.DrawCalls} draw calls ({stats.OverlayDrawCalls} UI, {stats.PerPixelDraws} lit per pixel), {stats.Triangles} triangles, " +
               $"{stats.Culled} culled, {stats.StaticBatches} static batches, {size}{(Repeats > 1 ? $", medians of {Repeats} runs" : "")}{samples}";
    }

    /// <summary>
    /// Xvfb has no window manager to hand the window the focus, and a window without it sends the
    /// game to the background at 10 frames a second, where the frames draw a still picture: the
    /// figures would be of a paused game. A player looks at a focused window, so the host runs as one.
    /// </summary>
    public static void Focus(WindowHost host)
    {
        host.FocusAssumed = true;
        for (int i = 0; i < 5; i++) host.Frame();
    }

    /// <summary>Frame times over <paramref name="frames"/> uncapped frames, with processor time and bytes a frame, and the game time they played.</summary>
    public static Figures Time(WindowHost host, int frames, Action<int>? step, out double played, out double expected)
    {
        Application.TargetFrameRate = 0;
        var times = new double[frames];
        var sw = new Stopwatch();
        double gameBefore = Engine.Core.Time.GameTime, realBefore = Engine.Core.Time.RealTime;
        long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        var cpuBefore = Environment.CpuUsage.TotalTime;
        for (int i = 0; i < frames; i++)
        {
            step?.Invoke(i);
            sw.Restart();
            host.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double cpu = (Environment.CpuUsage.TotalTime - cpuBefore).TotalMilliseconds / frames;
        double bytes = (GC.GetTotalAllocatedBytes(precise: true) - bytesBefore) / (double)frames;
        played = Engine.Core.Time.GameTime - gameBefore;
        // At full speed game time keeps pace with the frames' real time.
        expected = Engine.Core.Time.RealTime - realBefore;
        Array.Sort(times);
        return new Figures(times[frames / 2], times[frames * 95 / 100], cpu, bytes);
    }

    private static double MedianOf(Figures[] runs, Func<Figures, double> figure)
    {
        var values = runs.Select(figure).OrderBy(v => v).ToArray();
        return values[values.Length / 2];
    }
}

/// <summary>
/// bench/Marksman.Floor, started as a process of its own: raylib alone drawing 400 lit cubes and five
/// lines of text at the given size, uncapped. Its processor time a frame is what a frame of ours is
/// measured against, taken right before each case so both see the same load on the machine.
/// </summary>
public static class FloorProgram
{
    public readonly record struct Figures(double Median, double P95, double Cpu);

    public static Figures? Run(int width, int height, int frames = 300)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Marksman.Floor.dll");
        if (!File.Exists(dll)) return null;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start);
        if (process == null) return null;
        string line = process.StandardOutput.ReadToEnd().Trim();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        var parts = line.Split(' ');
        if (process.ExitCode != 0 || parts.Length != 3) return null;
        double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);
        return new Figures(Parse(parts[0]), Parse(parts[1]), Parse(parts[2]));
    }
}
