/*
 * Builds game catalogues in memory as nested dictionaries and lists, then has the game's own
 * reader load them. Single records for cars, upgrade steps, rifles and missions are gathered into
 * regions and sections by Region and Catalogue, and Load writes the whole to a property list file
 * and steps a new GlobalDataHandler through it. Each record method returns a new dictionary, so a
 * test can change or remove one key and leave the other records valid.
 */
using System.Collections;
using Marksman.Game.Core;

namespace Marksman.Game.Tests.Core;

/// <summary>Small, valid catalogue records to build test catalogues from; each test bends what it needs.</summary>
internal static class CatalogueBuilder
{
    public static Dictionary<string, object> Car(string key) => new()
    {
        ["name"] = key.ToUpperInvariant(),
        ["carKey"] = key,
        ["price"] = 1000,
        ["durability"] = 100,
        ["speed"] = 200,
        ["steering"] = 30,
        ["acceleration"] = 5,
    };

    /// <summary>
    /// Price and amounts are text here, unlike the numbers of a car. A stat may be given only once,
    /// because ToDictionary throws on a repeated name.
    /// </summary>
    public static Dictionary<string, object> Step(string uniqueName, params (string Stat, string Amount)[] stats) => new()
    {
        ["name"] = "Step " + uniqueName,
        ["uniqueName"] = uniqueName,
        ["price"] = "100",
        ["stats"] = stats.ToDictionary(s => s.Stat, s => (object)s.Amount),
    };

    /// <summary>
    /// Ladders a rifle's Upgrades has to hold. An empty list is accepted but a missing one makes
    /// the loader refuse the rifle, so Weapon writes each of them.
    /// </summary>
    public static readonly string[] UpgradeArrays =
        ["AmmoUpgrade", "ClipUpgrade", "SilencerUpgrade", "StockUpgrade", "BarrelUpgrade", "ScopeUpgrades", "NightVisionUpgrade", "PistolGrip"];

    /// <summary>A rifle with every ladder empty unless <paramref name="ladders"/> fills it.</summary>
    public static Dictionary<string, object> Weapon(string key, Dictionary<string, List<object>>? ladders = null)
    {
        var upgrades = new Dictionary<string, object>();
        // Only names from UpgradeArrays are looked up, so a misspelt key in ladders is passed over
        // and that ladder stays empty.
        foreach (var array in UpgradeArrays) upgrades[array] = ladders != null && ladders.TryGetValue(array, out var steps) ? steps : new List<object>();
        // The mix of numbers and text is deliberate test data: the loader checks the kind, and a
        // rifle price given as text is refused.
        return new Dictionary<string, object>
        {
            ["fireRate"] = 1,
            ["damage"] = 100,
            ["clipSize"] = 5,
            ["name"] = key + " rifle",
            ["gunKey"] = key,
            ["kickPower"] = 3,
            ["reloadTime"] = "2.5",
            ["stability"] = "40",
            ["range"] = "800",
            ["maxZoom"] = 4,
            ["price"] = 500,
            ["Upgrades"] = upgrades,
        };
    }

    /// <summary>
    /// Wind, distance, criminal health and the zombie count are left out, so a mission built here
    /// loads with the reader's defaults for them.
    /// </summary>
    public static Dictionary<string, object> Level(string type, string? name = null) => new()
    {
        ["levelKey"] = type,
        ["levelName"] = name ?? type + " mission",
        ["levelMessage"] = "Go.",
        ["energy"] = 1,
        ["levelMoneyReward"] = "500",
        ["levelXpReward"] = "10",
        ["headShotReward"] = 5,
        ["isUpgradeMandatory"] = false,
        ["isNightMission"] = false,
        ["reqStability"] = "20",
        ["reqReloadTime"] = "0",
        ["reqDamage"] = "50",
        ["reqRange"] = "300",
        ["reqZoom"] = "2",
        ["reqClip"] = "3",
    };

    /// <summary>
    /// Names count from 1 within a type: ("standard", 3) gives "standard 1" to "standard 3" in one
    /// list under "standard".
    /// </summary>
    public static Dictionary<string, object> Region(params (string Type, int Count)[] types) =>
        types.ToDictionary(t => t.Type, t => (object)Enumerable.Range(1, t.Count).Select(n => (object)Level(t.Type, $"{t.Type} {n}")).ToList());

    /// <summary>
    /// A section not given gets one valid entry: a sedan, an M24, or a region of two standard
    /// missions. This is why tests that break only cars or levels still expect the M24.
    /// </summary>
    public static Dictionary<string, object> Catalogue(
        IEnumerable<Dictionary<string, object>>? cars = null,
        IEnumerable<Dictionary<string, object>>? weapons = null,
        IEnumerable<Dictionary<string, object>>? regions = null) => new()
        {
            ["Cars"] = new Dictionary<string, object> { ["allCars"] = (cars ?? [Car("sedan")]).Cast<object>().ToList() },
            ["Weapons"] = new Dictionary<string, object> { ["allWeapons"] = (weapons ?? [Weapon("M24")]).Cast<object>().ToList() },
            ["Levels"] = new Dictionary<string, object> { ["allLevels"] = (regions ?? [Region(("standard", 2))]).Cast<object>().ToList() },
        };

    /// <summary>
    /// Loads <paramref name="catalogue"/> into a fresh data handler through its own reading routine,
    /// stepped straight through (the catalogue's waits are single frames).
    /// </summary>
    public static GlobalDataHandler Load(Dictionary<string, object> catalogue, string folder)
    {
        Directory.CreateDirectory(folder);
        // A new name for each load keeps several catalogues in one folder from overwriting each
        // other.
        string path = Path.Combine(folder, "catalogue-" + Guid.NewGuid().ToString("N") + ".plist");
        Assert.True(PropertyListWriter.Save(catalogue, path));
        var handler = new GlobalDataHandler();
        RunToEnd(handler.readStaticData(path));
        // Only the reading routine is run here, and the handler's lookups answer nothing until
        // this flag is set.
        handler.isReady = true;
        return handler;
    }

    /// <summary>Runs a routine and the routines it nests to their end, treating every wait as over.</summary>
    public static void RunToEnd(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            // The routine on top of the stack is advanced first. If it yields another routine,
            // that one is pushed and finished before its parent goes on; other yielded values are
            // ignored. A routine that never ends would keep this loop running for good.
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is IEnumerator nested) stack.Push(nested);
        }
    }
}
