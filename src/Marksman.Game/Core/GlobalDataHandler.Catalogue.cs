using System.Collections;
using System.Globalization;
using System.Xml;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using static Marksman.Game.Core.CatalogueValues;

namespace Marksman.Game.Core;

// The catalogue: read once at start-up, one section a frame, and never changed afterwards.
public sealed partial class GlobalDataHandler
{
    /// <summary>Reads the shipped catalogue (the shipped data folder and <see cref="staticDataFileName"/>).</summary>
    public IEnumerator parseStaticData()
    {
        yield return readStaticData(Path.Combine(DataPaths.StreamingAssets, staticDataFileName));
    }

    /// <summary>
    /// Reads the catalogue at <paramref name="filePath"/> (a "://" address goes through the URL
    /// loader) and fills the five tables, one section a frame. A section that breaks the catalogue's
    /// rules is logged with the failing key; the records before the fault and the other sections
    /// stay, so the game goes on with what loaded.
    /// </summary>
    public IEnumerator readStaticData(string filePath)
    {
        var document = new Dictionary<string, object>();
        var read = new DocumentRead();
        yield return readDocumentText(filePath, read);
        if (read.Bytes == null) Log.Error($"The catalogue cannot be read: {read.Problem}");
        else ParseCatalogue(read.Bytes, document, filePath);

        yield return parseCarModels(Section(document, "Cars", required: true));
        yield return parseWeaponModels(Section(document, "Weapons", required: true));
        yield return parseLevelModel(Section(document, "Levels", required: true));
        yield return parsePlayerModel(Section(document, "Player", required: false));
        yield return parseMiscModel(Section(document, "Misc", required: false));
    }

    private static void ParseCatalogue(byte[] bytes, Dictionary<string, object> document, string filePath)
    {
        try
        {
            if (!PropertyListReader.Parse(bytes, document))
                Log.Error($"The catalogue {filePath} is not a property list the game can read; going on with what it held");
        }
        catch (Exception e) when (e is XmlException or PropertyListFormatException)
        {
            Log.Error($"The catalogue {filePath} is broken: {e.Message}; going on with what it held");
        }
    }

    private static Dictionary<string, object>? Section(Dictionary<string, object> document, string key, bool required)
    {
        var value = HashTableDB.getValueForKey(document, key);
        if (value is Dictionary<string, object> section) return section;
        if (value != null || required)
            Log.Error($"The catalogue failed to load at {key}: " +
                (value == null ? "missing (it must be a dictionary)" : $"expected a dictionary, found {PropertyListReader.KindOf(value)}"));
        return null;
    }

    /// <summary>Every car of "allCars" into <see cref="carsTable"/> by its key; then one frame.</summary>
    public IEnumerator parseCarModels(Dictionary<string, object>? table)
    {
        if (table != null)
        {
            LoadSection("Cars", () =>
            {
                var cars = RequireArray(table, "allCars");
                for (int i = 0; i < cars.Count; i++)
                {
                    string where = Indexed("allCars", i);
                    var car = new CarModel();
                    Record("Cars", "the game goes on without this vehicle", () =>
                    {
                        try { car.initWithDic(ElementDict(cars[i], "")); }
                        catch (CatalogueException e) { throw e.Within(where + Named(car.carKey)); }
                        if (!carsTable.TryAdd(car.carKey, car))
                            throw new CatalogueException(where + "/carKey", $"\"{car.carKey}\" is already a car of the catalogue");
                    });
                }
            });
        }
        yield return null;
    }

    /// <summary>Every rifle of "allWeapons", with its upgrade steps, into <see cref="weaponTable"/>; then one frame.</summary>
    public IEnumerator parseWeaponModels(Dictionary<string, object>? table)
    {
        if (table != null)
        {
            LoadSection("Weapons", () =>
            {
                var weapons = RequireArray(table, "allWeapons");
                for (int i = 0; i < weapons.Count; i++)
                {
                    var weapon = new WeaponModel();
                    Record("Weapons", "the game goes on without this rifle", () =>
                    {
                        try { weapon.initWithDic(ElementDict(weapons[i], "")); }
                        catch (CatalogueException e) { throw e.Within(Indexed("allWeapons", i) + Named(weapon.gunKey)); }
                        if (!weaponTable.TryAdd(weapon.gunKey, weapon))
                            throw new CatalogueException(Indexed("allWeapons", i) + "/gunKey", $"\"{weapon.gunKey}\" is already a rifle of the catalogue");
                    });
                }
            });
        }
        yield return null;
    }

    /// <summary>
    /// Every level of every region into <see cref="levelTable"/> under region-type-position, the
    /// region counting from 1 in array order and the position from 1 within each type's array; then one frame.
    /// </summary>
    public IEnumerator parseLevelModel(Dictionary<string, object>? table)
    {
        if (table != null)
        {
            LoadSection("Levels", () =>
            {
                var regions = RequireArray(table, "allLevels");
                int region = 1;
                foreach (var regionValue in regions)
                {
                    string regionWhere = Indexed("allLevels", region - 1);
                    var regionDict = ElementDict(regionValue, regionWhere);
                    foreach (var (type, levelsValue) in regionDict)
                    {
                        string typeWhere = regionWhere + "/" + type;
                        if (levelsValue is not List<object> levels)
                            throw new CatalogueException(typeWhere, $"expected an array of levels, found {PropertyListReader.KindOf(levelsValue)}");
                        // Missions are numbered by their place and opened one after another: after a
                        // refused one, the rest of its type would be out of reach, so they stay out.
                        int position = 1;
                        bool refused = false;
                        foreach (var levelValue in levels)
                        {
                            string where = Indexed(typeWhere, position - 1);
                            var level = new LevelModel();
                            int at = position;
                            refused = !Record("Levels", $"the game goes on without it and the later missions of {type} in region {region}", () =>
                            {
                                try { level.initWithDic(ElementDict(levelValue, "")); }
                                catch (CatalogueException e) { throw e.Within(where); }
                                string key = string.Create(CultureInfo.InvariantCulture, $"{region}-{level.levelKey}-{at}");
                                if (!levelTable.TryAdd(key, level))
                                    throw new CatalogueException(where + "/levelKey", $"the level key {key} is taken already");
                            });
                            if (refused) break;
                            position++;
                        }
                    }
                    region++;
                }
            });
        }
        yield return null;
    }

    /// <summary>The one player record under "player"; the section's content is not read. Then one frame.</summary>
    public IEnumerator parsePlayerModel(Dictionary<string, object>? table)
    {
        playerTable["player"] = new PlayerModel();
        yield return null;
    }

    /// <summary>The one miscellaneous record under "misc" (gold packs, daily rewards). Then one frame.</summary>
    public IEnumerator parseMiscModel(Dictionary<string, object>? table)
    {
        var misc = new MiscModel();
        miscTable["misc"] = misc;
        LoadSection("Misc", () => misc.initWithDic(table));
        yield return null;
    }

    /// <summary>Loads one record of a section; a record that breaks the rules is refused, logged with its key, and false.</summary>
    private static bool Record(string section, string consequence, Action load)
    {
        try
        {
            load();
            return true;
        }
        catch (CatalogueException e)
        {
            Log.Error($"The catalogue failed to load at {e.Within(section).Key}: {e.Problem}; {consequence}");
            return false;
        }
    }

    /// <summary>
    /// Why the loaded catalogue cannot carry a game (no rifle, no vehicle or no mission is left of
    /// it), or null. The records that were refused are in the log.
    /// </summary>
    private string? FindCatalogueGap()
    {
        string? missing = weaponTable.Count == 0 ? "rifle" : carsTable.Count == 0 ? "vehicle" : levelTable.Count == 0 ? "mission" : null;
        return missing == null ? null
            : $"The game's catalogue has no {missing} it can use (the log in {DataPaths.Writable} names what it refused). Reinstall the game.";
    }

    private static void LoadSection(string section, Action load)
    {
        try
        {
            load();
        }
        catch (CatalogueException e)
        {
            Log.Error($"The catalogue failed to load at {e.Within(section).Key}: {e.Problem}; the rest of {section} is left out");
        }
    }

    private static string Indexed(string where, int index) => string.Create(CultureInfo.InvariantCulture, $"{where}[{index}]");

    private static string Named(string key) => key.Length == 0 ? "" : $" ({key})";

    // ---- lookups ----

    /// <summary>
    /// The loaded catalogue's rifle keys in its order, or null while no catalogue is loaded; the
    /// lookup never makes a data handler.
    /// </summary>
    public static string[]? LoadedRifleKeys() => Loaded() is { } data ? [.. data.weaponTable.Keys] : null;

    /// <summary>The loaded catalogue's vehicle keys in its order, or null while no catalogue is loaded.</summary>
    public static string[]? LoadedCarKeys() => Loaded() is { } data ? [.. data.carsTable.Keys] : null;

    private static GlobalDataHandler? Loaded() =>
        SceneObject.FindObjectOfType<GlobalDataHandler>(includeInactive: true) is { isReady: true } data ? data : null;

    /// <summary>The car, or null before <see cref="isReady"/> or for a key the catalogue lacks.</summary>
    public CarModel? getCarModelForKey(string key) => isReady && carsTable.TryGetValue(key, out var model) ? model : null;

    /// <summary>The rifle, or null before <see cref="isReady"/> or for a key the catalogue lacks.</summary>
    public WeaponModel? getWeaponModelForKey(string key) => isReady && weaponTable.TryGetValue(key, out var model) ? model : null;

    /// <summary>The same as the one-argument form, through <paramref name="model"/>; true when there is one.</summary>
    public bool getWeaponModelForKey(string key, out WeaponModel? model)
    {
        model = getWeaponModelForKey(key);
        return model != null;
    }

    /// <summary>The level by its full key ("1-standard-3"), or null before <see cref="isReady"/> or when absent.</summary>
    public LevelModel? getLevelForKey(string key) => isReady && levelTable.TryGetValue(key, out var model) ? model : null;

    public PlayerModel? getPlayerModel() => isReady && playerTable.TryGetValue("player", out var model) ? model : null;

    public MiscModel? getMiscModel() => isReady && miscTable.TryGetValue("misc", out var model) ? model : null;

    /// <summary>
    /// How many levels of <paramref name="levelType"/> region <paramref name="regionNumber"/> has.
    /// The region is compared as a number, so region 1 never counts the levels of 11 or 12.
    /// </summary>
    public int getTotalNumberOfPlistLevels(string levelType, int regionNumber)
    {
        int count = 0;
        foreach (var key in levelTable.Keys)
        {
            int first = key.IndexOf('-');
            int last = key.LastIndexOf('-');
            if (first <= 0 || last <= first) continue;
            if (!int.TryParse(key.AsSpan(0, first), NumberStyles.None, CultureInfo.InvariantCulture, out int region)) continue;
            if (region == regionNumber && key.AsSpan(first + 1, last - first - 1).SequenceEqual(levelType)) count++;
        }
        return count;
    }
}
