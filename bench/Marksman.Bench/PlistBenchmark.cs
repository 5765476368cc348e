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

    /// <summary>What a player waits for: reading the file's bytes and parsing them, once, in a fresh process.</summary>
    public static int TimeFirstRead(string file)
    {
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

        // First reads, each in a process of its own: the game's, then plistlib's.
        var ours = FirstReads(() => SelfCommand(catalogue));
        var theirs = FirstReads(() => PythonCommand("--first", catalogue));
        output.WriteLine($"first read of a process, file to dictionaries: {Describe(ours)}; python3 plistlib: {Describe(theirs)}");
        output.WriteLine(Ratio("first read", ours, theirs));

        WarmUp(ReadDocument);
        WarmUp(LoadRecords);
        var warm = Measure(200, ReadDocument);
        output.WriteLine($"read the catalogue warm (file to dictionaries): {warm}");
        output.WriteLine($"load the catalogue warm (file to records and tables): {Measure(200, LoadRecords)}");
        string python = RunPython(PythonCommand(catalogue));
        output.WriteLine($"python3 plistlib warm, same file: {python}");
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

    private static ProcessStartInfo SelfCommand(string file)
    {
        string self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(PlistBenchmark).Assembly.Location);
        start.ArgumentList.Add(FirstReadMode);
        start.ArgumentList.Add(file);
        return start;
    }

    private static ProcessStartInfo? PythonCommand(params string[] args)
    {
        string? script = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && script == null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "bench", "plistlib_read.py");
            if (File.Exists(candidate)) script = candidate;
        }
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
