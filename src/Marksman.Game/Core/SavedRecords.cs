using System.Globalization;
using Marksman.Engine.Core;

namespace Marksman.Game.Core;

/// <summary>
/// What the saved game keeps beyond the player's progress through the catalogue: each mission's best
/// rating, the tutorials whose reward is paid, and the daily reward streak. It reads and writes the
/// document of its <see cref="GlobalDataHandler"/>, and writes the file through it.
/// </summary>
public sealed class SavedRecords(GlobalDataHandler data)
{
    // ---- ratings: "stars", level key → 1 to 3; a saved game from before ratings has none ----

    public const string StarsKey = "stars";
    public const int MaxStars = 3;

    /// <summary>The saved game's entry of the tutorials whose reward is paid, by level key.</summary>
    public const string TutorialsPaidKey = "tutorialsPaid";

    private Dictionary<string, object> Document => data.gameStateTable;

    /// <summary>The best rating kept for the mission; 0 when it has none.</summary>
    public int getMissionStars(string levelKey) =>
        Document.GetValueOrDefault(StarsKey) is Dictionary<string, object> stars && stars.GetValueOrDefault(levelKey) is int n ? n : 0;

    /// <summary>Every rating kept, by level key.</summary>
    public IReadOnlyDictionary<string, int> allMissionStars() =>
        Document.GetValueOrDefault(StarsKey) is Dictionary<string, object> stars
            ? stars.Where(p => p.Value is int).ToDictionary(p => p.Key, p => (int)p.Value, StringComparer.Ordinal)
            : new Dictionary<string, int>();

    /// <summary>
    /// Keeps <paramref name="stars"/> as the mission's best when it beats the one kept, and then
    /// writes the file; answers the best kept before.
    /// </summary>
    public int recordMissionStars(string levelKey, int stars)
    {
        int before = getMissionStars(levelKey);
        if (stars <= before) return before;
        if (Document.GetValueOrDefault(StarsKey) is not Dictionary<string, object> all)
            Document[StarsKey] = all = new Dictionary<string, object>(StringComparer.Ordinal);
        all[levelKey] = Math.Min(stars, MaxStars);
        data.saveGameState();
        return before;
    }

    /// <summary>
    /// A rating the game cannot use (not a whole number from 1 to 3, or an entry that is not a
    /// dictionary) loads as no stars, with a warning; the rest of the saved game loads as it is.
    /// </summary>
    internal void CheckSavedStars()
    {
        if (!Document.TryGetValue(StarsKey, out var value)) return;
        if (value is not Dictionary<string, object> stars)
        {
            Log.Warning($"1988: saved \"{StarsKey}\" is {PropertyListReader.KindOf(value)}, not a dictionary; every mission loads with no stars");
            Document[StarsKey] = new Dictionary<string, object>(StringComparer.Ordinal);
            return;
        }
        foreach (var (key, n) in stars.Where(p => p.Value is not int v || v < 1 || v > MaxStars).ToList())
        {
            stars.Remove(key);
            string found = n is int v ? v.ToString(CultureInfo.InvariantCulture) : PropertyListReader.KindOf(n);
            Log.Warning($"1988: saved stars of {key} ({found}) are not 1 to {MaxStars}; the mission loads with no stars");
        }
    }

    // ---- training rewards ----

    /// <summary>
    /// The first win of a tutorial claims its reward: true then, and the claim is written at once;
    /// false for every later win, which pays nothing.
    /// </summary>
    public bool claimTutorialReward(string levelKey)
    {
        if (!Document.TryGetValue(TutorialsPaidKey, out var value) || value is not Dictionary<string, object> paid)
            Document[TutorialsPaidKey] = paid = new Dictionary<string, object>();
        if (!paid.TryAdd(levelKey, levelKey)) return false;
        data.saveGameState();
        return true;
    }

    /// <summary>True once any tutorial has been won.</summary>
    public bool anyTutorialWon() => Document.GetValueOrDefault(TutorialsPaidKey) is Dictionary<string, object> { Count: > 0 };

    // ---- daily reward ladder: memory only, the ladder saves ----

    /// <summary>
    /// Days claimed in the running streak and the day of the last claim; a save without the entry,
    /// or with one the game cannot read, is a fresh ladder.
    /// </summary>
    public (int Claimed, DateOnly? LastClaim) getDailyRewardState()
    {
        if (Document.GetValueOrDefault("dailyReward") is not Dictionary<string, object> d
            || d.GetValueOrDefault("claimed") is not int claimed || claimed < 0
            || d.GetValueOrDefault("lastClaim") is not string last
            || !DateOnly.TryParseExact(last, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return (0, null);
        return (claimed, day);
    }

    public void setDailyRewardState(int claimed, DateOnly lastClaim) =>
        Document["dailyReward"] = new Dictionary<string, object>
        {
            ["claimed"] = claimed,
            ["lastClaim"] = lastClaim.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        };
}
