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
        // the published game ships (ReadyToRun), before and after the saved game's read. The readers
        // take turns, one process each a round, so a change in the machine's load falls on all alike.
        string? published = PublishReadyToRun(out string publishProblem);
        var readers = new List<Func<ProcessStartInfo?>>
        {
            () => PythonCommand("--first", catalogue),
            () => SelfCommand(Environment.ProcessPath!, catalogue, null),
        };
        if (published != null)
        {
            readers.Add(() => SelfCommand(published, catalogue, null));
            readers.Add(() => SelfCommand(published, catalogue, state));
        }
        var first = FirstReads(readers);
        var theirs = first[0];
        output.WriteLine($"first read of a fresh process, file to dictionaries, median of {FirstReadProcesses} processes each, the readers in turn:");
        output.WriteLine($"  python3 plistlib, after `import plistlib`: {Describe(theirs)}");
        output.WriteLine($"  this Release build (JIT-compiled as `dotnet run` starts it), nothing read before: {Describe(first[1])}");
        output.WriteLine("    " + Ratio("first read, Release build", first[1], theirs));
        if (published == null) output.WriteLine($"  published ReadyToRun build: not measured ({publishProblem})");
        else
        {
            output.WriteLine($"  published build ({ReadyToRunSettings}), nothing read before (the process's first file read): {Describe(first[2])}");
            output.WriteLine("    " + Ratio("first read, published build", first[2], theirs));
            output.WriteLine($"  published build, after the saved game was read as the game's boot reads it first: {Describe(first[3])}");
            output.WriteLine("    " + Ratio("first catalogue read of the game's boot, published build", first[3], theirs));
        }

        // Warm, in turns as well: a block of our reads, then a plistlib process's, five rounds.
        WarmUp(ReadDocument);
        WarmUp(LoadRecords);
        var ours = new List<double>();
        var python = new List<double>();
        string pythonLine = "";
        for (int round = 0; round < 5; round++)
        {
            ours.Add(Measure(40, ReadDocument).Median);
            pythonLine = RunPython(PythonCommand(catalogue, "40"));
            if (ParseMedian(pythonLine) is { } m) python.Add(m);
        }
        double? warm = ours.Count > 0 ? ours.Order().ElementAt(ours.Count / 2) : null;
        double? theirsWarm = python.Count > 0 ? python.Order().ElementAt(python.Count / 2) : null;
        output.WriteLine($"read the catalogue warm, this Release build after a second of reads (file to dictionaries): median {warm:F3} ms, the median of 5 rounds of 40 reads");
        output.WriteLine($"load the catalogue warm, this Release build (file to records and tables): {Measure(200, LoadRecords)}");
        output.WriteLine(python.Count > 0
            ? $"python3 plistlib warm, after a second of reads, same file, in turn with ours: median {theirsWarm:F3} ms, the median of {python.Count} rounds of 40 reads"
            : $"python3 plistlib warm: {pythonLine}");
        output.WriteLine(Ratio("warm read", warm, theirsWarm));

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
            output.WriteLine($"save the game state (format, backup, write, flush, rename): {save} {Verdict.Time("save median", save.Median, 2)}");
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
            ? $"{what}: {theirs.Value / ours.Value:F1}x plistlib's speed {(Verdict.AllocationOnly ? "(not judged, allocation only)" : Verdict.AtLeast(what, theirs.Value / ours.Value, TargetRatio, "x"))}"
            : $"{what}: ratio not measured {Verdict.Require(what, false, "not measured")}";

    private static string Describe(double? median) => median is { } m ? $"median {m:F3} ms over {FirstReadProcesses} processes" : "not measured";

    private static double? ParseMedian(string line)
    {
        var parts = line.Split(' ');
        return parts.Length > 1 && parts[0] == "median" && double.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double m) ? m : null;
    }

    /// <summary>
    /// For each reader, the median of one-line millisecond figures from <see cref="FirstReadProcesses"/>
    /// fresh processes, the readers taking turns; null for a reader that could not be measured.
    /// </summary>
    private static double?[] FirstReads(IReadOnlyList<Func<ProcessStartInfo?>> readers)
    {
        var times = readers.Select(_ => new List<double>()).ToArray();
        var failed = new bool[readers.Count];
        for (int i = 0; i < FirstReadProcesses; i++)
            for (int r = 0; r < readers.Count; r++)
            {
                if (failed[r]) continue;
                var start = readers[r]();
                if (start == null || !double.TryParse(RunPython(start), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double ms))
                {
                    failed[r] = true;
                    continue;
                }
                times[r].Add(ms);
            }
        return times.Select((t, r) => failed[r] || t.Count == 0 ? (double?)null : t.Order().ElementAt(t.Count / 2)).ToArray();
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
