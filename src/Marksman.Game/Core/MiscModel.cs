using System.Globalization;
using static Marksman.Game.Core.CatalogueValues;

namespace Marksman.Game.Core;

/// <summary>A pack of gold the gold pop-up sells for money.</summary>
public readonly record struct GoldPack(int gold, int money);

/// <summary>What one day of the daily reward ladder pays: money, gold and power-ups (key → count; none when null).</summary>
public readonly record struct DailyReward(int money, int gold, IReadOnlyDictionary<string, int>? powerUps = null)
{
    /// <summary>The power-ups of the day, none when it brings none.</summary>
    public IReadOnlyDictionary<string, int> PowerUps => powerUps ?? new Dictionary<string, int>();

    // The same day read twice from the catalogue is the same day: its power-ups compare by content.
    public bool Equals(DailyReward other) =>
        money == other.money && gold == other.gold && PowerUps.Count == other.PowerUps.Count
        && PowerUps.All(p => other.PowerUps.TryGetValue(p.Key, out int n) && n == p.Value);

    public override int GetHashCode() => HashCode.Combine(money, gold, PowerUps.Count);
}

/// <summary>
/// The catalogue's miscellaneous entry: the gold packs sold for money ("goldPacks") and the daily
/// reward ladder ("dailyRewards", one entry a day, each with an optional "powerUps" count per
/// power-up), the gold price of each power-up in the arsenal ("powerUpPrices") and the mission
/// rating's thresholds ("missionRating"). Any may be absent: then the pop-up or shop that uses it has
/// nothing to offer, and missions are rated by the default thresholds.
/// </summary>
public sealed class MiscModel
{
    public string miscModelKey = "misc";
    public List<GoldPack> goldPacks = new();
    public List<DailyReward> dailyRewards = new();

    /// <summary>Gold for one of each power-up the arsenal sells, by its key ("spotter", "slowmo", "stable").</summary>
    public Dictionary<string, int> powerUpPrices = new();

    /// <summary>What a mission's stars ask for ("missionRating"); the defaults when the entry is absent.</summary>
    public MissionRatingRules missionRating = MissionRatingRules.Defaults;

    /// <summary>Fills the record; a mistyped entry throws <see cref="CatalogueException"/>.</summary>
    public void initWithDic(Dictionary<string, object>? inputHash)
    {
        goldPacks.Clear();
        dailyRewards.Clear();
        powerUpPrices.Clear();
        missionRating = MissionRatingRules.Defaults;
        if (inputHash == null) return;
        if (inputHash.ContainsKey("goldPacks"))
            foreach (var (entry, i) in RequireArray(inputHash, "goldPacks").Select((e, i) => (e, i)))
            {
                var d = ElementDict(entry, Where("goldPacks", i));
                goldPacks.Add(new GoldPack(Positive(d, "gold", Where("goldPacks", i)), Positive(d, "money", Where("goldPacks", i))));
            }
        if (inputHash.ContainsKey("dailyRewards"))
            foreach (var (entry, i) in RequireArray(inputHash, "dailyRewards").Select((e, i) => (e, i)))
            {
                var d = ElementDict(entry, Where("dailyRewards", i));
                string where = Where("dailyRewards", i);
                var powerUps = d.ContainsKey("powerUps") ? Counts(RequireDict(d, "powerUps"), where + "/powerUps", NotNegative) : null;
                dailyRewards.Add(new DailyReward(NotNegative(d, "money", where), NotNegative(d, "gold", where), powerUps));
            }
        if (inputHash.ContainsKey("powerUpPrices"))
            foreach (var (key, price) in Counts(RequireDict(inputHash, "powerUpPrices"), "powerUpPrices", Positive))
                powerUpPrices[key] = price;
        if (inputHash.ContainsKey("missionRating"))
        {
            var entry = RequireDict(inputHash, "missionRating");
            try { missionRating = MissionRatingRules.FromDictionary(entry); }
            catch (CatalogueException e) { throw e.Within("missionRating"); }
        }
    }

    /// <summary>A table of power-up key → whole number, each read by <paramref name="read"/>; a key that names no power-up throws.</summary>
    private static Dictionary<string, int> Counts(Dictionary<string, object> table, string where, Func<Dictionary<string, object>, string, string, int> read)
    {
        var counts = new Dictionary<string, int>();
        foreach (var key in table.Keys)
        {
            if (PowerUp.For(key) == null) throw new CatalogueException(where + "/" + key, "is not a power-up");
            counts[key] = read(table, key, where);
        }
        return counts;
    }

    private static string Where(string list, int i) => string.Create(CultureInfo.InvariantCulture, $"{list}[{i}]");

    private static int Positive(Dictionary<string, object> d, string key, string where)
    {
        int v = RequireInt(d, key);
        return v > 0 ? v : throw new CatalogueException(where + "/" + key, "must be above 0");
    }

    private static int NotNegative(Dictionary<string, object> d, string key, string where)
    {
        int v = OptionalInt(d, key, 0);
        return v >= 0 ? v : throw new CatalogueException(where + "/" + key, "must not be below 0");
    }
}
