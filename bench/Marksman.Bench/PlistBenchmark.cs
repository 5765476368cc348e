using System.Diagnostics;
using Marksman.Engine.Storage;
using Marksman.Game.Core;

namespace Marksman.Bench;

/// <summary>
/// Reading the shipped catalogue (text and records), next to Python's plistlib reading the same file,
/// and saving the shipped saved game the way the game does (backup copy, temporary file, flush, rename).
/// </summary>
public sealed class PlistBenchmark : IBenchmark
{
    public string Name => "plist";

    /// <summary>The game's reader must be this many times faster than plistlib, on a first read and warm.</summary>
    private const double TargetRatio = 5.0;

    private const int FirstReadProcesses = 15;

    /// <summary>The command line word that makes the bench process time one first read and exit.</summary>
    public const string FirstReadMode = "plist-first-read";

    /// <summary>
    /// What a player waits for: the bytes of <paramref name="file"/> read and parsed into dictionaries,
    /// once, in this fresh process, timed alone and printed in milliseconds. The game's assemblies are
    /// loaded before the clock starts, as Python's <c>import plistlib</c> is before its clock. With
    /// <paramref name="savedGameFirst"/> the saved game is read first, untimed, as the game's boot
    /// reads it before the catalogue.
    /// </summary>
    public static int TimeFirstRead(string file, string? savedGameFirst)
    {
        _ = typeof(PropertyListReader).Assembly;
        _ = typeof(AtomicFile).Assembly;
        if (savedGameFirst != null && !PropertyListReader.Parse(PropertyListReader.ReadFile(savedGameFirst, out _)!, new Dictionary<string, object>())) return 1;
        long start = Stopwatch.GetTimestamp();
        var doc = new Dictionary<string, object>();
        bool ok = PropertyListReader.Parse(PropertyListReader.ReadFile(file, out _)!, doc);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Console.WriteLine(ms.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        return ok ? 0 : 1;
    }

    public void Run(TextWriter output)
    {
        string catalogue = Path.Combine(DataPaths.StreamingAssets, GlobalDataHandler.DefaultStaticDataFileName);
        string state = Path.Combine(DataPaths.StreamingAssets, GlobalDataHandler.DefaultGameStateFileName);
        output.WriteLine($"catalogue {new FileInfo(catalogue).Length / 1024.0:F0} KiB, saved game {new FileInfo(state).Length / 1024.0:F1} KiB");

        void ReadDocument()
        {
            var doc = new Dictionary<string, object>();
            if (!PropertyListReader.Parse(PropertyListReader.ReadFile(catalogue, out _)!, doc)) throw new InvalidDataException("the catalogue did not read");
        }
        void LoadRecords() => Drain(new GlobalDataHandler().readStaticData(catalogue));

        // First reads, each in a process of its own: plistlib's, then the game's as built here and as
        // the published game ships (ReadyToRun), before and after the saved game's read.
        var theirs = FirstReads(() => PythonCommand("--first", catalogue));
        output.WriteLine($"first read of a fresh process, file to dictionaries, median of {FirstReadProcesses} processes each:");
        output.WriteLine($"  python3 plistlib, after `import plistlib`: {Describe(theirs)}");
        var jit = FirstReads(() => SelfCommand(Environment.ProcessPath!, catalogue, null));
        output.WriteLine($"  this Release build (JIT-compiled as `dotnet run` starts it), nothing read before: {Describe(jit)}");
        output.WriteLine("    " + Ratio("first read, Release build", jit, theirs));
        string? published = PublishReadyToRun(out string publishProblem);
        if (published == null) output.WriteLine($"  published ReadyToRun build: not measured ({publishProblem})");
        else
        {
            var alone = FirstReads(() => SelfCommand(published, catalogue, null));
            output.WriteLine($"  published build ({ReadyToRunSettings}), nothing read before (the process's first file read): {Describe(alone)}");
            output.WriteLine("    " + Ratio("first read, published build", alone, theirs));
            var booted = FirstReads(() => SelfCommand(published, catalogue, state));
            output.WriteLine($"  published build, after the saved game was read as the game's boot reads it first: {Describe(booted)}");
            output.WriteLine("    " + Ratio("first catalogue read of the game's boot, published build", booted, theirs));
        }

        WarmUp(ReadDocument);
        WarmUp(LoadRecords);
        var warm = Measure(200, ReadDocument);
        output.WriteLine($"read the catalogue warm, this Release build after a second of reads (file to dictionaries): {warm}");
        output.WriteLine($"load the catalogue warm, this Release build (file to records and tables): {Measure(200, LoadRecords)}");
        string python = RunPython(PythonCommand(catalogue));
        output.WriteLine($"python3 plistlib warm, after a second of reads, same file: {python}");
        output.WriteLine(Ratio("warm read", warm.Median, ParseMedian(python)));

        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-plist-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string before = DataPaths.Writable;
        DataPaths.Writable = dir;
        try
        {
            var handler = new GlobalDataHandler();
            PropertyListReader.Parse(File.ReadAllText(state), handler.gameStateTable);
            int n = 0;
            var save = Measure(500, () =>
            {
                handler.setCurrentMoney(++n);
                if (!handler.saveGameState()) throw new IOException("save failed");
            });
            output.WriteLine($"save the game state (format, backup, write, flush, rename): {save} (target < 2 ms median)");
        }
        finally
        {
            DataPaths.Writable = before;
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private readonly record struct Figures(double Median, double Mean, int Runs)
    {
        public override string ToString() => $"median {Median:F3} ms, mean {Mean:F3} ms over {Runs} runs";
    }

    /// <summary>A second of work first, so the JIT has settled on its optimised code whatever the machine's speed.</summary>
    private static void WarmUp(Action work)
    {
        long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < until) work();
    }

    private static Figures Measure(int runs, Action work)
    {
        WarmUp(work);
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            work();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return new Figures(times[runs / 2], times.Average(), runs);
    }

    private static void Drain(System.Collections.IEnumerator routine)
    {
        var stack = new Stack<System.Collections.IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is System.Collections.IEnumerator nested) stack.Push(nested);
        }
    }

    private static string Ratio(string what, double? ours, double? theirs) =>
        ours is > 0 && theirs is > 0
            ? $"{what}: {theirs.Value / ours.Value:F1}x plistlib's speed (target >= {TargetRatio:F0}x){(theirs.Value / ours.Value >= TargetRatio ? "" : "  BELOW TARGET")}"
            : $"{what}: ratio not measured";

    private static string Describe(double? median) => median is { } m ? $"median {m:F3} ms over {FirstReadProcesses} processes" : "not measured";

    private static double? ParseMedian(string line)
    {
        var parts = line.Split(' ');
        return parts.Length > 1 && parts[0] == "median" && double.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double m) ? m : null;
    }

    /// <summary>The median of one-line millisecond figures from <see cref="FirstReadProcesses"/> fresh processes.</summary>
    private static double? FirstReads(Func<ProcessStartInfo?> command)
    {
        var times = new List<double>();
        for (int i = 0; i < FirstReadProcesses; i++)
        {
            var start = command();
            if (start == null) return null;
            string result = RunPython(start);
            if (!double.TryParse(result, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double ms)) return null;
            times.Add(ms);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    private static ProcessStartInfo SelfCommand(string executable, string file, string? savedGameFirst)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(executable) == "dotnet") start.ArgumentList.Add(typeof(PlistBenchmark).Assembly.Location);
        start.ArgumentList.Add(FirstReadMode);
        start.ArgumentList.Add(file);
        if (savedGameFirst != null) start.ArgumentList.Add(savedGameFirst);
        return start;
    }

    /// <summary>The settings of the game's publish profiles (src/Marksman.Desktop/Properties/PublishProfiles), for this machine.</summary>
    private static string ReadyToRunSettings => $"Release, {Rid}, self-contained, ReadyToRun";

    private static string Rid =>
        (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux") + "-" +
        System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    /// <summary>
    /// Publishes this benchmark with the game's publish settings (into the build folder, once per run)
    /// and answers its executable, or null and why not.
    /// </summary>
    private static string? PublishReadyToRun(out string problem)
    {
        problem = "";
        string? project = FindAbove(Path.Combine("bench", "Marksman.Bench", "Marksman.Bench.csproj"));
        if (project == null)
        {
            problem = "bench/Marksman.Bench not found above the build folder";
            return null;
        }
        string output = Path.Combine(AppContext.BaseDirectory, "ready-to-run");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", Rid, "--self-contained", "-p:PublishReadyToRun=true", "-o", output, "--nologo", "-v", "q" })
            start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            string log = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                problem = "dotnet publish failed: " + log.Trim();
                return null;
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            problem = "dotnet: " + e.Message;
            return null;
        }
        string executable = Path.Combine(output, OperatingSystem.IsWindows() ? "Marksman.Bench.exe" : "Marksman.Bench");
        if (File.Exists(executable)) return executable;
        problem = executable + " was not made";
        return null;
    }

    private static string? FindAbove(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static ProcessStartInfo? PythonCommand(params string[] args)
    {
        string? script = FindAbove(Path.Combine("bench", "plistlib_read.py"));
        if (script == null) return null;
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(script);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>Runs a measuring process and answers its one line, or why not.</summary>
    private static string RunPython(ProcessStartInfo? start)
    {
        if (start == null) return "not measured (bench/plistlib_read.py not found above the build folder)";
        try
        {
            using var process = Process.Start(start)!;
            string result = process.StandardOutput.ReadToEnd().Trim();
            string errors = process.StandardError.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 ? result : $"not measured ({errors})";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"not measured ({start.FileName}: {e.Message})";
        }
    }
}
