using System.Globalization;

namespace Marksman.Bench;

/// <summary>
/// The targets met and missed in this run. Each figure with a target goes through <see cref="AtMost"/>
/// (or <see cref="Require"/> for a condition), which answers the words to print beside it; the
/// runner prints the tally of each benchmark at the end and exits non-zero when one was missed.
/// </summary>
public static class Verdict
{
    private static readonly List<(string Benchmark, string Figure, bool Met, string Detail)> Figures = new();

    /// <summary>The benchmark whose figures are being judged; the runner sets it.</summary>
    public static string Current { get; set; } = "";

    public static IReadOnlyList<(string Benchmark, string Figure, bool Met, string Detail)> All => Figures;

    /// <summary><c>--allocation-only</c>: only the exact figures (bytes, collections, game time) are judged.</summary>
    public static bool AllocationOnly => Program.Args.Contains("--allocation-only");

    public static bool AnyMissed => Figures.Any(f => !f.Met);

    /// <summary>"(target &lt;= 8.3: met)" or "(target &lt;= 8.3: MISSED)", the figure recorded either way.</summary>
    public static string AtMost(string figure, double value, double target, string unit = "")
    {
        bool met = value <= target && double.IsFinite(value);
        return Record(figure, met, string.Create(CultureInfo.InvariantCulture, $"{value:0.###}{unit}, target <= {target:0.###}{unit}"));
    }

    /// <summary>
    /// A timing figure: judged as <see cref="AtMost"/>, except under <c>--allocation-only</c> (CI,
    /// where the machine's speed and load are nobody's target), where it is printed and not judged.
    /// </summary>
    public static string Time(string figure, double value, double target, string unit = " ms")
    {
        if (AllocationOnly) return string.Create(CultureInfo.InvariantCulture, $"(target <= {target:0.###}{unit}: not judged, allocation only)");
        return AtMost(figure, value, target, unit);
    }

    /// <summary>The same for a figure that must reach at least <paramref name="target"/>.</summary>
    public static string AtLeast(string figure, double value, double target, string unit = "")
    {
        bool met = value >= target && double.IsFinite(value);
        return Record(figure, met, string.Create(CultureInfo.InvariantCulture, $"{value:0.###}{unit}, target >= {target:0.###}{unit}"));
    }

    /// <summary>A condition every figure of a case rests on (game time ran at full speed, the ad stayed up).</summary>
    public static string Require(string figure, bool met, string detail) => Record(figure, met, detail);

    private static string Record(string figure, bool met, string detail)
    {
        lock (Figures) Figures.Add((Current, figure, met, detail));
        return $"({detail}: {(met ? "met" : "MISSED")})";
    }

    /// <summary>Per benchmark: how many figures met their target, then every miss by name.</summary>
    public static void PrintSummary(TextWriter output, IReadOnlyList<string> ran)
    {
        output.WriteLine("== summary");
        foreach (string name in ran)
        {
            var mine = Figures.Where(f => f.Benchmark == name).ToList();
            int missed = mine.Count(f => !f.Met);
            output.WriteLine($"  {name}: {mine.Count - missed} of {mine.Count} targets met{(missed == 0 ? "" : $", {missed} MISSED")}");
            foreach (var f in mine.Where(f => !f.Met)) output.WriteLine($"    MISSED {f.Figure}: {f.Detail}");
        }
    }
}
