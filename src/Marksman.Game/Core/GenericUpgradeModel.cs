using Marksman.Engine.Core;
using static Marksman.Game.Core.CatalogueValues;

namespace Marksman.Game.Core;

/// <summary>One step of an upgrade ladder: its price and what it adds to the rifle.</summary>
public sealed class GenericUpgradeModel
{
    public string? myName;
    public string key = "";

    /// <summary>Money; always a whole number in the catalogue, because the shop reads it back from its label.</summary>
    public float price;
    public int goldPrice;
    public WeaponStats upgradModelStats;
    public Dictionary<string, object> tempStatsTable = new();

    /// <summary>Fills the step from one upgrade dictionary; a missing or mistyped key throws <see cref="CatalogueException"/>.</summary>
    public void initWithHashTable(Dictionary<string, object> inputTable)
    {
        myName = OptionalString(inputTable, "name");
        key = RequireString(inputTable, "uniqueName");
        price = AtLeast(RequireTextDecimal(inputTable, "price"), 0f, "price");
        if (inputTable.ContainsKey("priceGold")) goldPrice = AtLeast(RequireInt(inputTable, "priceGold"), 0, "priceGold");
        tempStatsTable = RequireDict(inputTable, "stats");
        parseStatsHashTable();
    }

    /// <summary>
    /// Adds each named amount to the step's statistics; clip and zoom take the whole part only.
    /// A name the game does not know is logged and skipped, so one typo does not cost the step.
    /// </summary>
    public void parseStatsHashTable()
    {
        upgradModelStats = new WeaponStats(0);
        foreach (var (statKey, value) in tempStatsTable)
        {
            if (value is not string text) throw new CatalogueException("stats/" + statKey, $"expected a string holding a number, found {PropertyListReader.KindOf(value)}");
            switch (statKey)
            {
                case Constants.damageString: upgradModelStats.damage += ParseDecimal(text, "stats/" + statKey); break;
                case Constants.rangeString: upgradModelStats.range += ParseDecimal(text, "stats/" + statKey); break;
                case Constants.stabilityString: upgradModelStats.stability += ParseDecimal(text, "stats/" + statKey); break;
                case Constants.reloadString: upgradModelStats.reloadTime += ParseDecimal(text, "stats/" + statKey); break;
                case Constants.clipString: upgradModelStats.clipSize += (int)ParseDecimal(text, "stats/" + statKey); break;
                case Constants.zoomString: upgradModelStats.zoomValue += (int)ParseDecimal(text, "stats/" + statKey); break;
                default:
                    Log.Error("An erronneous value in one of the stats has been found : " + statKey + " " + myName);
                    break;
            }
        }
    }
}
