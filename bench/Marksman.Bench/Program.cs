using System.Reflection;

namespace Marksman.Bench;

/// <summary>A benchmark the runner can find by name.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line ("frame", "plist", ...).</summary>
    string Name { get; }

    /// <summary>Runs and prints its figures, one line each, each target through <see cref="Verdict"/>.</summary>
    void Run(TextWriter output);
}

/// <summary>Runs the named benchmarks, or all of them: dotnet run -c Release --project bench/Marksman.Bench [-- NAME...].</summary>
public static class Program
{
    /// <summary>The command line as given.</summary>
    public static IReadOnlyList<string> Args => _args;

    private static string[] _args = [];

    /// <summary>The word after <paramref name="name"/> on the command line (<c>--repeat 3</c>), or null.</summary>
    public static string? Option(string name)
    {
        int i = Array.IndexOf(_args, name);
        return i >= 0 && i + 1 < _args.Length ? _args[i + 1] : null;
    }

    public static int Main(string[] args)
    {
        _args = args;
        if (args is [PlistBenchmark.FirstReadMode, var file, ..] && args.Length <= 3) return PlistBenchmark.TimeFirstRead(file, args.Length == 3 ? args[2] : null);
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        // Options and their words ("--cases menu") name no benchmark.
        string[] valued = ["--cases", "--repeat", "--shots"];
        var names = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || !valued.Contains(args[i - 1]))).ToArray();
        var chosen = names.Length == 0 ? all : all.Where(b => names.Contains(b.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"No benchmark named {string.Join(", ", args)}; known: {string.Join(", ", all.Select(b => b.Name))}");
            return 2;
        }
        Marksman.Engine.Core.Log.ToStandardError = false;
        // Every benchmark runs to its end even when one before it failed, so one fault never hides
        // the figures of the rest; a benchmark that throws counts as a missed target.
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            Verdict.Current = b.Name;
            try { b.Run(Console.Out); }
            catch (Exception e)
            {
                Console.WriteLine($"  {Verdict.Require("ran to its end", false, $"stopped: {e.GetType().Name}: {e.Message}")}");
                Console.WriteLine(e.StackTrace);
            }
        }
        Verdict.PrintSummary(Console.Out, chosen.Select(b => b.Name).ToList());
        return Verdict.AnyMissed ? 1 : 0;
    }
}
