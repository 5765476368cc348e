using Marksman.Game.Progression;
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
    public bool isCarLevel;
    public bool isUpgradeMandatory;

    /// <summary>The recommended rifle statistics; 0 means no recommendation for that statistic.</summary>
    public WeaponStats myStats;

    /// <summary>Who else is in the mission: the boss, allies, the mayor, road riders.</summary>
    public MissionLayout layout = MissionLayout.None;

    /// <summary>Fills the level from one level dictionary; a missing or mistyped key throws <see cref="CatalogueException"/>.</summary>
    public void initWithDic(Dictionary<string, object> inputHash)
    {
        levelKey = RequireString(inputHash, "levelKey");
        levelName = OptionalString(inputHash, "levelName");
        levelToOpen = OptionalString(inputHash, "levelToOpen");
        mayorMessage = OptionalString(inputHash, "mayorMessage");
        levelMessage = OptionalString(inputHash, "levelMessage");
        energyRequired = RequireInt(inputHash, "energy");
        levelMoneyReward = RequireTextInteger(inputHash, "levelMoneyReward");
        levelXpReward = RequireTextInteger(inputHash, "levelXpReward");
        criminalHp = OptionalInt(inputHash, "criminalHp", 10);
        zombiesToKill = OptionalTextInteger(inputHash, "zombiesToKill", 20);
        headShotReward = RequireInt(inputHash, "headShotReward");
        windNumber = OptionalInt(inputHash, "wind", 1);
        distance = OptionalInt(inputHash, "distance", 1);
        scenery = OptionalString(inputHash, "scenery") ?? "";
        // The flag is the key itself, whatever value it holds.
        isCarLevel = inputHash.ContainsKey("isCarLevel");
        isUpgradeMandatory = RequireBool(inputHash, "isUpgradeMandatory");
        isNightMission = RequireBool(inputHash, "isNightMission");
        myStats = new WeaponStats(0);
        myStats.stability = RequireTextDecimal(inputHash, "reqStability");
        myStats.reloadTime = RequireTextDecimal(inputHash, "reqReloadTime");
        myStats.damage = RequireTextDecimal(inputHash, "reqDamage");
        myStats.range = RequireTextDecimal(inputHash, "reqRange");
        myStats.zoomValue = RequireTextInteger(inputHash, "reqZoom");
        myStats.clipSize = RequireTextInteger(inputHash, "reqClip");
        layout = MissionLayout.FromDictionary(inputHash.ContainsKey("layout") ? RequireDict(inputHash, "layout") : null);
    }
}
