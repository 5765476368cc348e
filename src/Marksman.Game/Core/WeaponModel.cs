using System.Globalization;
using Marksman.Engine.Core;
using static Marksman.Game.Core.CatalogueValues;

namespace Marksman.Game.Core;

/// <summary>A rifle of the catalogue: base statistics, prices and every upgrade step it can take.</summary>
public sealed class WeaponModel
{
    public WeaponStats modelWeaponStats;
    public string? nameOfGun;
    public int price;
    public int goldPrice;

    /// <summary>All steps of all kinds, by unique name ("au1", "sc3", ...).</summary>
    public Dictionary<string, GenericUpgradeModel> upgradesHashTable = new();
    public string gunKey = "";

    /// <summary>Metres a second of a rifle whose catalogue entry does not say.</summary>
    public const int DefaultMuzzleVelocity = 800;

    /// <summary>The rifle's name as every window shows it: the catalogue's name, else its key.</summary>
    public string DisplayName => string.IsNullOrEmpty(nameOfGun) ? gunKey : nameOfGun;

    /// <summary>
    /// Fills the rifle from one weapon dictionary; a missing or mistyped key, or a number out of its
    /// range (prices below 0, clip, zoom, damage or fire rate below 1, a range of 0), throws <see cref="CatalogueException"/>.
    /// </summary>
    public void initWithDic(Dictionary<string, object> inputHash)
    {
        upgradesHashTable = new Dictionary<string, GenericUpgradeModel>();
        modelWeaponStats = new WeaponStats(0);
        gunKey = RequireString(inputHash, "gunKey");
        nameOfGun = OptionalString(inputHash, "name");
        modelWeaponStats.fireRate = AtLeast(RequireInt(inputHash, "fireRate"), 1, "fireRate");
        modelWeaponStats.damage = AtLeast(RequireInt(inputHash, "damage"), 1, "damage");
        modelWeaponStats.clipSize = AtLeast(RequireInt(inputHash, "clipSize"), 1, "clipSize");
        modelWeaponStats.kickPower = AtLeast(RequireInt(inputHash, "kickPower"), 0, "kickPower");
        modelWeaponStats.reloadTime = AtLeast(RequireTextDecimal(inputHash, "reloadTime"), 0f, "reloadTime");
        modelWeaponStats.stability = AtLeast(RequireTextDecimal(inputHash, "stability"), 0f, "stability");
        modelWeaponStats.range = AtLeast(RequireTextDecimal(inputHash, "range"), 0f, "range", above: true);
        modelWeaponStats.zoomValue = AtLeast(RequireInt(inputHash, "maxZoom"), 1, "maxZoom");
        price = AtLeast(OptionalInt(inputHash, "price", 0), 0, "price");
        goldPrice = AtLeast(OptionalInt(inputHash, "priceGold", 0), 0, "priceGold");
        // A catalogue from before bullets flew has none: a rifle's middling speed stands in.
        modelWeaponStats.muzzleVelocity = AtLeast(OptionalInt(inputHash, "muzzleVelocity", DefaultMuzzleVelocity), 1, "muzzleVelocity");
        parseAllUpgrades(inputHash);
    }

    /// <summary>The eight ladders of the weapon dictionary's "Upgrades", in the catalogue's order.</summary>
    public void parseAllUpgrades(Dictionary<string, object> inputHash)
    {
        var upgrades = RequireDict(inputHash, "Upgrades");
        try
        {
            parseAllAmmoUpgrades(upgrades);
            parseAllClipUpgrades(upgrades);
            parseAllSilencerUpgrades(upgrades);
            parseAllStockUpgrades(upgrades);
            parseAllBarrelUpgrades(upgrades);
            parseAllScopeUpgrades(upgrades);
            parseAllNightVisionUpgrades(upgrades);
            parseAllPistolGrip(upgrades);
        }
        catch (CatalogueException e)
        {
            // The place of an error is built from the inside out: ParseLadder adds the array and
            // index, such as AmmoUpgrade[1], and this adds the level above.
            throw e.Within("Upgrades");
        }
    }

    public void parseAllAmmoUpgrades(Dictionary<string, object> upgrades) => ParseLadder(upgrades, "AmmoUpgrade");
    public void parseAllClipUpgrades(Dictionary<string, object> upgrades) => ParseLadder(upgrades, "ClipUpgrade");
    public void parseAllSilencerUpgrades(Dictionary<string, object> upgrades) => ParseLadder(upgrades, "SilencerUpgrade");
    public void parseAllStockUpgrades(Dictionary<string, object> upgrades) => ParseLadder(upgrades, "StockUpgrade");
    public void parseAllBarrelUpgrades(Dictionary<string, object> upgrades) => ParseLadder(upgrades, "BarrelUpgrade");
    /// <summary>
    /// The array keys follow no single pattern (this one is plural, PistolGrip has no suffix) and
    /// must match the catalogue's spelling exactly.
    /// </summary>
    public void parseAllScopeUpgrades(Dictionary<string, object> upgrades) => ParseLadder(upgrades, "ScopeUpgrades");
    public void parseAllNightVisionUpgrades(Dictionary<string, object> upgrades) => ParseLadder(upgrades, "NightVisionUpgrade");
    public void parseAllPistolGrip(Dictionary<string, object> upgrades) => ParseLadder(upgrades, "PistolGrip");

    private void ParseLadder(Dictionary<string, object> upgrades, string arrayKey)
    {
        var steps = RequireArray(upgrades, arrayKey);
        for (int i = 0; i < steps.Count; i++)
        {
            string where = string.Create(CultureInfo.InvariantCulture, $"{arrayKey}[{i}]");
            var step = new GenericUpgradeModel();
            try
            {
                step.initWithHashTable(ElementDict(steps[i], ""));
            }
            catch (CatalogueException e)
            {
                throw e.Within(where);
            }
            // Names must be unique across all eight arrays, not just within one. This throw is
            // outside the inner try, so it puts the place into its own path.
            if (!upgradesHashTable.TryAdd(step.key, step))
                throw new CatalogueException(where + "/uniqueName", $"\"{step.key}\" is already a step of this rifle");
        }
    }

    /// <summary>Step <paramref name="upgradeNumber"/> of a kind, or null (logged) when the rifle has no such step.</summary>
    public GenericUpgradeModel? getUpgradeModelForKey(Utilities.UpgradeType up, int upgradeNumber)
    {
        // The number is joined to the id without padding: id "sc" and 3 give "sc3".
        string key = Utilities.getUniqueIdForUpgradeType(up) + upgradeNumber.ToString(CultureInfo.InvariantCulture);
        if (upgradesHashTable.TryGetValue(key, out var model)) return model;
        Log.Error("A Generic Model for an upgrade was not found  " + up + upgradeNumber.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>How many steps the rifle has of a kind: the unique names that carry the kind's id.</summary>
    public int howManyUpgradesOfThisType(Utilities.UpgradeType up)
    {
        string? id = Utilities.getUniqueIdForUpgradeType(up);
        // A kind without an id has no steps, so isUpgradeValid is then true only for 0 or less.
        if (id == null) return 0;
        int count = 0;
        foreach (var key in upgradesHashTable.Keys)
            if (key.Contains(id, StringComparison.Ordinal)) count++;
        // isUpgradeValid compares against this count, while getUpgradeModelForKey needs the exact
        // name. The two agree only when steps are numbered from 1 without gaps: "au1" and "au3"
        // count as 2, yet there is no "au2".
        return count;
    }

    /// <summary>True when the rifle has at least <paramref name="upgradeNumber"/> steps of the kind.</summary>
    public bool isUpgradeValid(Utilities.UpgradeType up, int upgradeNumber) => howManyUpgradesOfThisType(up) >= upgradeNumber;
}
