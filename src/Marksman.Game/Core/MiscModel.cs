using System.Globalization;
using static Marksman.Game.Core.CatalogueValues;

namespace Marksman.Game.Core;

/// <summary>A pack of gold the gold pop-up sells for money.</summary>
public readonly record struct GoldPack(int gold, int money);

/// <summary>What one day of the daily reward ladder pays.</summary>
public readonly record struct DailyReward(int money, int gold);

/// <summary>
/// The catalogue's miscellaneous entry: the gold packs sold for money ("goldPacks") and the daily
/// reward ladder ("dailyRewards", one entry a day), and the mission rating's thresholds
/// ("missionRating"). Any may be absent: then the pop-up that uses it has nothing to offer, and
/// missions are rated by the default thresholds.
/// </summary>
public sealed class MiscModel
{
    public string miscModelKey = "misc";
    public List<GoldPack> goldPacks = new();
    public List<DailyReward> dailyRewards = new();

    /// <summary>What a mission's stars ask for ("missionRating"); the defaults when the entry is absent.</summary>
    public Progression.MissionRatingRules missionRating = Progression.MissionRatingRules.Defaults;

    /// <summary>Fills the record; a mistyped entry throws <see cref="CatalogueException"/>.</summary>
    public void initWithDic(Dictionary<string, object>? inputHash)
    {
        goldPacks.Clear();
        dailyRewards.Clear();
        missionRating = Progression.MissionRatingRules.Defaults;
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
                dailyRewards.Add(new DailyReward(NotNegative(d, "money", Where("dailyRewards", i)), NotNegative(d, "gold", Where("dailyRewards", i))));
            }
        if (inputHash.ContainsKey("missionRating"))
        {
            var entry = RequireDict(inputHash, "missionRating");
            try { missionRating = Progression.MissionRatingRules.FromDictionary(entry); }
            catch (CatalogueException e) { throw e.Within("missionRating"); }
        }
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
