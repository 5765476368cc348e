using System.Globalization;

namespace Marksman.Game.Career;

/// <summary>
/// The player's lifetime figures, kept in the saved game as the "career" dictionary. Every count is
/// a whole number of at least 0; a value the game cannot use loads as a fresh count with a warning,
/// the rest of the record as it is.
/// </summary>
public sealed class CareerRecord
{
    public const string SaveKey = "career";

    /// <summary>How many missions the accuracy chart looks back over.</summary>
    public const int HistoryLength = 30;

    /// <summary>Missions played, won and lost, by mission type ("standard", "boss", …, "training").</summary>
    public Dictionary<string, int> played = new(StringComparer.Ordinal);
    public Dictionary<string, int> won = new(StringComparer.Ordinal);
    public Dictionary<string, int> lost = new(StringComparer.Ordinal);

    public int shots;
    public int hits;
    public int headshots;
    public int kills;

    /// <summary>The longest kill in metres and the rifle that made it ("" before the first kill).</summary>
    public float longestKill;
    public string longestKillRifle = "";

    public Dictionary<string, int> killsByRifle = new(StringComparer.Ordinal);

    /// <summary>Seconds spent in missions, pauses left out.</summary>
    public float secondsPlayed;

    public int moneyEarned;
    public int moneySpent;

    /// <summary>Hits per shot of each of the last missions (0 to 1), oldest first; missions without a shot are left out.</summary>
    public List<float> accuracyHistory = new();

    // What some achievements count that the figures above do not.
    public int untouchedWins;
    public int flawlessWins;
    public int allHeadshotWins;
    public int nightWins;
    public int silencedNightWins;

    public int Played => played.Values.Sum();
    public int Won => won.Values.Sum();
    public int Lost => lost.Values.Sum();

    /// <summary>Hits per shot over the whole career, 0 before the first shot.</summary>
    public float Accuracy => shots == 0 ? 0f : (float)hits / shots;

    public int PlayedOf(string type) => played.GetValueOrDefault(type);
    public int WonOf(string type) => won.GetValueOrDefault(type);
    public int LostOf(string type) => lost.GetValueOrDefault(type);

    /// <summary>The dictionary the saved game keeps.</summary>
    public Dictionary<string, object> ToSaved() => new(StringComparer.Ordinal)
    {
        ["played"] = Saved(played),
        ["won"] = Saved(won),
        ["lost"] = Saved(lost),
        ["shots"] = shots,
        ["hits"] = hits,
        ["headshots"] = headshots,
        ["kills"] = kills,
        ["longestKill"] = longestKill,
        ["longestKillRifle"] = longestKillRifle,
        ["killsByRifle"] = Saved(killsByRifle),
        ["secondsPlayed"] = secondsPlayed,
        ["moneyEarned"] = moneyEarned,
        ["moneySpent"] = moneySpent,
        ["accuracyHistory"] = accuracyHistory.Cast<object>().ToList(),
        ["untouchedWins"] = untouchedWins,
        ["flawlessWins"] = flawlessWins,
        ["allHeadshotWins"] = allHeadshotWins,
        ["nightWins"] = nightWins,
        ["silencedNightWins"] = silencedNightWins,
    };

    /// <summary>
    /// Reads a saved "career" value; nothing there is a fresh career. Each entry the game cannot use
    /// is named through <paramref name="warn"/> and loads as a fresh count.
    /// </summary>
    public static CareerRecord FromSaved(object? value, Action<string> warn)
    {
        var r = new CareerRecord();
        if (value == null) return r;
        if (value is not Dictionary<string, object> d)
        {
            warn($"saved \"{SaveKey}\" is not a dictionary; the career starts afresh");
            return r;
        }
        r.played = Counts(d, "played", warn);
        r.won = Counts(d, "won", warn);
        r.lost = Counts(d, "lost", warn);
        r.killsByRifle = Counts(d, "killsByRifle", warn);
        r.shots = Count(d, "shots", warn);
        r.hits = Count(d, "hits", warn);
        r.headshots = Count(d, "headshots", warn);
        r.kills = Count(d, "kills", warn);
        r.moneyEarned = Count(d, "moneyEarned", warn);
        r.moneySpent = Count(d, "moneySpent", warn);
        r.untouchedWins = Count(d, "untouchedWins", warn);
        r.flawlessWins = Count(d, "flawlessWins", warn);
        r.allHeadshotWins = Count(d, "allHeadshotWins", warn);
        r.nightWins = Count(d, "nightWins", warn);
        r.silencedNightWins = Count(d, "silencedNightWins", warn);
        r.longestKill = Real(d, "longestKill", warn, float.MaxValue);
        r.secondsPlayed = Real(d, "secondsPlayed", warn, float.MaxValue);
        if (d.TryGetValue("longestKillRifle", out var rifle))
        {
            if (rifle is string s) r.longestKillRifle = s;
            else warn("saved career longestKillRifle is not a string; it loads as none");
        }
        if (r.hits > r.shots)
        {
            warn($"saved career has more hits ({r.hits}) than shots ({r.shots}); the hits load as the shots");
            r.hits = r.shots;
        }
        if (d.TryGetValue("accuracyHistory", out var history))
        {
            if (history is List<object> list)
            {
                foreach (var item in list)
                {
                    if (item is float f && f >= 0f && f <= 1f) r.accuracyHistory.Add(f);
                    else warn("saved career accuracyHistory holds a value that is not a real from 0 to 1; it is left out");
                }
                if (r.accuracyHistory.Count > HistoryLength) r.accuracyHistory.RemoveRange(0, r.accuracyHistory.Count - HistoryLength);
            }
            else warn("saved career accuracyHistory is not an array; the chart starts afresh");
        }
        return r;
    }

    /// <summary>Adds the accuracy of one mission to the chart, forgetting the oldest past <see cref="HistoryLength"/>.</summary>
    public void AddAccuracy(float accuracy)
    {
        accuracyHistory.Add(Math.Clamp(accuracy, 0f, 1f));
        if (accuracyHistory.Count > HistoryLength) accuracyHistory.RemoveAt(0);
    }

    /// <summary>Counters stop at the top of int rather than wrapping round to a negative count.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, 0, int.MaxValue);

    public static void Add(Dictionary<string, int> counts, string key, int by = 1) => counts[key] = Add(counts.GetValueOrDefault(key), by);

    private static Dictionary<string, object> Saved(Dictionary<string, int> counts) =>
        counts.ToDictionary(p => p.Key, p => (object)p.Value, StringComparer.Ordinal);

    private static int Count(Dictionary<string, object> d, string key, Action<string> warn)
    {
        if (!d.TryGetValue(key, out var v)) return 0;
        if (v is int n && n >= 0) return n;
        warn($"saved career {key} ({Shown(v)}) is not a whole number of at least 0; it loads as 0");
        return 0;
    }

    private static float Real(Dictionary<string, object> d, string key, Action<string> warn, float max)
    {
        if (!d.TryGetValue(key, out var v)) return 0f;
        float? f = v switch { float x => x, int i => i, _ => null };
        if (f is { } value && float.IsFinite(value) && value >= 0f && value <= max) return value;
        warn($"saved career {key} ({Shown(v)}) is not a number of at least 0; it loads as 0");
        return 0f;
    }

    private static Dictionary<string, int> Counts(Dictionary<string, object> d, string key, Action<string> warn)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!d.TryGetValue(key, out var v)) return counts;
        if (v is not Dictionary<string, object> entries)
        {
            warn($"saved career {key} is not a dictionary; it loads empty");
            return counts;
        }
        foreach (var (name, n) in entries)
        {
            if (n is int i && i >= 0) counts[name] = i;
            else warn($"saved career {key}/{name} ({Shown(n)}) is not a whole number of at least 0; it loads as 0");
        }
        return counts;
    }

    private static string Shown(object? v) => v switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        string s => $"\"{s}\"",
        null => "nothing",
        _ => v.GetType().Name,
    };
}
