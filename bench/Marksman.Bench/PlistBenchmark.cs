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

    public void Run(TextWriter output)
    {
        string catalogue = Path.Combine(DataPaths.StreamingAssets, GlobalDataHandler.DefaultStaticDataFileName);
        string state = Path.Combine(DataPaths.StreamingAssets, GlobalDataHandler.DefaultGameStateFileName);
        output.WriteLine($"catalogue {new FileInfo(catalogue).Length / 1024.0:F0} KiB, saved game {new FileInfo(state).Length / 1024.0:F1} KiB");

        void ReadDocument()
        {
            var doc = new Dictionary<string, object>();
            PropertyListReader.Parse(PropertyListReader.ReadFile(catalogue, out _)!, doc);
        }
        void LoadRecords() => Drain(new GlobalDataHandler().readStaticData(catalogue));

        Measure(50, ReadDocument); // both first, so neither pays for the other's warm-up
        Measure(50, LoadRecords);
        output.WriteLine($"read the catalogue (file to dictionaries): {Measure(200, ReadDocument)}");
        output.WriteLine($"load the catalogue (file to records and tables): {Measure(200, LoadRecords)}");

        output.WriteLine($"python3 plistlib, same file: {Plistlib(catalogue)}");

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

    private static Figures Measure(int runs, Action work)
    {
        for (int i = 0; i < 100; i++) work(); // warm up: the JIT settles on its optimised code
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

    private static string Plistlib(string file)
    {
        string? script = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && script == null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "bench", "plistlib_read.py");
            if (File.Exists(candidate)) script = candidate;
        }
        if (script == null) return "not measured (bench/plistlib_read.py not found above the build folder)";
        try
        {
            var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(script);
            start.ArgumentList.Add(file);
            using var process = Process.Start(start)!;
            string result = process.StandardOutput.ReadToEnd().Trim();
            string errors = process.StandardError.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 ? result : $"not measured ({errors})";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"not measured (no python3: {e.Message})";
        }
    }
}
