using System.Globalization;
using Marksman.Engine.Core;

namespace Marksman.Game.Core;

// The best rating of each mission won: "stars", level key → 1 to 3. A saved game from before
// ratings has no entry and every mission loads with no stars.
public sealed partial class GlobalDataHandler
{
    public const string StarsKey = "stars";
    public const int MaxStars = 3;

    /// <summary>The best rating kept for the mission; 0 when it has none.</summary>
    public int getMissionStars(string levelKey) =>
        gameStateTable.GetValueOrDefault(StarsKey) is Dictionary<string, object> stars && stars.GetValueOrDefault(levelKey) is int n ? n : 0;

    /// <summary>Every rating kept, by level key.</summary>
    public IReadOnlyDictionary<string, int> allMissionStars() =>
        gameStateTable.GetValueOrDefault(StarsKey) is Dictionary<string, object> stars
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
        if (gameStateTable.GetValueOrDefault(StarsKey) is not Dictionary<string, object> all)
            gameStateTable[StarsKey] = all = new Dictionary<string, object>(StringComparer.Ordinal);
        all[levelKey] = Math.Min(stars, MaxStars);
        saveGameState();
        return before;
    }

    /// <summary>
    /// A rating the game cannot use (not a whole number from 1 to 3, or an entry that is not a
    /// dictionary) loads as no stars, with a warning; the rest of the saved game loads as it is.
    /// </summary>
    private void CheckSavedStars()
    {
        if (!gameStateTable.TryGetValue(StarsKey, out var value)) return;
        if (value is not Dictionary<string, object> stars)
        {
            Log.Warning($"1988: saved \"{StarsKey}\" is {PropertyListReader.KindOf(value)}, not a dictionary; every mission loads with no stars");
            gameStateTable[StarsKey] = new Dictionary<string, object>(StringComparer.Ordinal);
            return;
        }
        foreach (var (key, n) in stars.Where(p => p.Value is not int v || v < 1 || v > MaxStars).ToList())
        {
            stars.Remove(key);
            string found = n is int v ? v.ToString(CultureInfo.InvariantCulture) : PropertyListReader.KindOf(n);
            Log.Warning($"1988: saved stars of {key} ({found}) are not 1 to {MaxStars}; the mission loads with no stars");
        }
    }
}
