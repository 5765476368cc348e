using static Marksman.Game.Core.CatalogueValues;

namespace Marksman.Game.Core;

/// <summary>
/// A mission of the catalogue. <see cref="levelKey"/> holds the mission type as the file says it
/// ("standard"); the full level key ("1-standard-3") is the record's key in the level table.
/// A text the file leaves out is null here, not empty.
/// </summary>
public sealed class LevelModel
{
    public string levelKey = "1-1";
    public string? levelName = "";
    public string? mayorMessage = "";
    public string? levelMessage = "";
    public string? levelToOpen = "";
    public int levelMoneyReward;
    public int levelXpReward;
    public int headShotReward;
    public int criminalHp = 10;
    public int zombiesToKill = 20;
    public int energyRequired;
    public bool isNightMission;
    public int windNumber;
    public int distance;

    /// <summary>The land the line runs through, as the briefing tells it ("farmland", "dunes", "salt", "town", "rocks", "yard", "range"); empty for farmland.</summary>
    public string scenery = "";

    /// <summary>What the train passes by the line, as the briefing tells of it ("tower", "station", "creek"); none when empty.</summary>
    public string[] setPieces = [];
    public bool isCarLevel;
    public bool isUpgradeMandatory;

    /// <summary>The recommended rifle statistics; 0 means no recommendation for that statistic.</summary>
    public WeaponStats myStats;

    /// <summary>Who else is in the mission: the boss, allies, the mayor, road riders.</summary>
    public MissionLayout layout = MissionLayout.None;

    /// <summary>
    /// Fills the level from one level dictionary; a missing or mistyped key, or a number out of its
    /// range (energy, rewards and recommendations below 0, enemy health or distance below 1), throws <see cref="CatalogueException"/>.
    /// </summary>
    public void initWithDic(Dictionary<string, object> inputHash)
    {
        levelKey = RequireString(inputHash, "levelKey");
        levelName = OptionalString(inputHash, "levelName");
        levelToOpen = OptionalString(inputHash, "levelToOpen");
        mayorMessage = OptionalString(inputHash, "mayorMessage");
        levelMessage = OptionalString(inputHash, "levelMessage");
        energyRequired = AtLeast(RequireInt(inputHash, "energy"), 0, "energy");
        levelMoneyReward = AtLeast(RequireTextInteger(inputHash, "levelMoneyReward"), 0, "levelMoneyReward");
        levelXpReward = AtLeast(RequireTextInteger(inputHash, "levelXpReward"), 0, "levelXpReward");
        criminalHp = AtLeast(OptionalInt(inputHash, "criminalHp", 10), 1, "criminalHp");
        zombiesToKill = AtLeast(OptionalTextInteger(inputHash, "zombiesToKill", 20), 0, "zombiesToKill");
        headShotReward = AtLeast(RequireInt(inputHash, "headShotReward"), 0, "headShotReward");
        windNumber = OptionalInt(inputHash, "wind", 1);
        distance = AtLeast(OptionalInt(inputHash, "distance", 1), 1, "distance");
        scenery = OptionalString(inputHash, "scenery") ?? "";
        setPieces = (OptionalString(inputHash, "setPieces") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The flag is the key itself, whatever value it holds.
        isCarLevel = inputHash.ContainsKey("isCarLevel");
        isUpgradeMandatory = RequireBool(inputHash, "isUpgradeMandatory");
        isNightMission = RequireBool(inputHash, "isNightMission");
        myStats = new WeaponStats(0);
        myStats.stability = AtLeast(RequireTextDecimal(inputHash, "reqStability"), 0f, "reqStability");
        myStats.reloadTime = AtLeast(RequireTextDecimal(inputHash, "reqReloadTime"), 0f, "reqReloadTime");
        myStats.damage = AtLeast(RequireTextDecimal(inputHash, "reqDamage"), 0f, "reqDamage");
        myStats.range = AtLeast(RequireTextDecimal(inputHash, "reqRange"), 0f, "reqRange");
        myStats.zoomValue = AtLeast(RequireTextInteger(inputHash, "reqZoom"), 0, "reqZoom");
        myStats.clipSize = AtLeast(RequireTextInteger(inputHash, "reqClip"), 0, "reqClip");
        var layoutTable = inputHash.ContainsKey("layout") ? RequireDict(inputHash, "layout") : null;
        try { layout = MissionLayout.FromDictionary(layoutTable); }
        catch (CatalogueException e) { throw e.Within("layout"); }
    }
}
