using System.Globalization;
using Marksman.Game.Core;

namespace Marksman.Game.Progression;

/// <summary>
/// The campaign as the player walks it: the regions of the catalogue, which of them and of their
/// mission types are open, the mission a type is at, and where the missions window goes after a mission.
/// </summary>
public static class Campaign
{
    /// <summary>The mission types of a region, in the order the missions window shows them.</summary>
    public static readonly string[] MissionTypes = ["boss", "standard", "driving", "support", "mayor"];

    public const string Standard = "standard";

    /// <summary>True for the key of a training mission (1-tutorial-2).</summary>
    public static bool IsTutorial(string key) => key.Contains("-tutorial-", StringComparison.OrdinalIgnoreCase);

    public static string Key(int region, string type, int number) =>
        string.Create(CultureInfo.InvariantCulture, $"{region}-{type}-{number}");

    /// <summary>Regions 1, 2, … as long as the catalogue has standard missions for them.</summary>
    public static int RegionCount()
    {
        var data = GlobalDataHandler.Instance;
        int count = 0;
        while (data.getTotalNumberOfPlistLevels(Standard, count + 1) > 0) count++;
        return count;
    }

    /// <summary>The mission whose record opens <paramref name="key"/> from another type or region; null when none does.</summary>
    public static LevelModel? MissionOpening(string key)
    {
        var data = GlobalDataHandler.Instance;
        foreach (var (openerKey, model) in data.levelTable)
            if (model.levelToOpen == key && openerKey != key && !SameType(openerKey, key)) return model;
        return null;
    }

    private static bool SameType(string a, string b) =>
        a.AsSpan(0, a.LastIndexOf('-')).SequenceEqual(b.AsSpan(0, b.LastIndexOf('-')));

    /// <summary>The furthest region whose standard missions are open; region 1 when none is.</summary>
    public static int FurthestOpenRegion()
    {
        var data = GlobalDataHandler.Instance;
        int furthest = 1;
        for (int r = 2, count = RegionCount(); r <= count; r++)
            if (!data.getMissionTypeLockStatus(r, Standard)) furthest = r;
        return furthest;
    }

    /// <summary>
    /// The mission a type is at: the highest open one the catalogue has, so a saved number past the
    /// end (or 0), or a gap in the catalogue, never names a mission that does not exist.
    /// </summary>
    public static string CurrentMissionKey(int region, string type)
    {
        var data = GlobalDataHandler.Instance;
        int number = Math.Max(1, data.getMissionTypeNumber(region, type));
        int total = data.getTotalNumberOfPlistLevels(type, region);
        // A gap leaves fewer records than numbers: look from the stored number down.
        for (int n = number; n >= 1; n--)
            if (data.getLevelForKey(Key(region, type, n)) != null) return Key(region, type, n);
        return Key(region, type, Math.Clamp(number, 1, Math.Max(1, total)));
    }

    /// <summary>True when the type is open in its region and its progress reaches the mission.</summary>
    public static bool IsMissionOpen(int region, string type, int number)
    {
        var data = GlobalDataHandler.Instance;
        return !data.getMissionTypeLockStatus(region, type) && data.getMissionTypeLockStatus(region, type, number);
    }

    /// <summary>
    /// The mission to show after <paramref name="wonKey"/> was won: the next of its type, or when it
    /// was the type's last, the one its record opens elsewhere; the won mission itself when neither exists.
    /// </summary>
    public static string MissionAfter(string wonKey)
    {
        var data = GlobalDataHandler.Instance;
        LevelName won;
        try { won = Utilities.getMeLevelStruct(wonKey); }
        catch (FormatException) { return wonKey; }
        string next = Key(won.regionNumber, won.levelType, won.levelNumber + 1);
        if (data.getLevelForKey(next) != null) return next;
        string? opened = data.getLevelForKey(wonKey)?.levelToOpen;
        return !string.IsNullOrEmpty(opened) && data.getLevelForKey(opened) != null ? opened : wonKey;
    }
}
