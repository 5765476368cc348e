using System.Collections;
using System.Globalization;
using System.Xml;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;

namespace Marksman.Game.Core;

/// <summary>The saved game does not hold what the game needs at a key, or holds the wrong kind there.</summary>
public sealed class GameStateException(string message) : Exception(message);

// The saved game: loaded at start-up, changed in memory, written whole by saveGameState. Only the
// accessors that say so write the file; currencies, XP, energy, upgrade levels and power-ups wait
// for their owners' save.
public sealed partial class GlobalDataHandler
{
    private string? _stateProblem;

    /// <summary>
    /// True while the saved game in memory is not the player's (a replay plays from the one it was
    /// recorded with): nothing is written, and the player's own comes back after.
    /// </summary>
    public bool WritesHeld { get; set; }

    /// <summary>The saved game is checked as it loads: parts of the game that keep their own entries in it check them.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public Action<Dictionary<string, object>>? SavedGameChecking;
        public Action<string>? SaveFailed;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static event Action<Dictionary<string, object>>? SavedGameChecking { add => S.SavedGameChecking += value; remove => S.SavedGameChecking -= value; }

    /// <summary>Where the copy of the saved game from before the last write is kept.</summary>
    public string GameStateBackupPath => GameStatePath + ".bak";

    // ---- loading ----

    /// <summary>
    /// Why this run cannot play, or null: its saved game can neither be read nor moved aside, or the
    /// catalogue has no rifle, vehicle or mission left to play with. While it is set, nothing is
    /// written over the saved game and the boot scene shows it in place of the main menu.
    /// </summary>
    public string? LoadProblem { get; private set; }

    /// <summary>First start: copies the shipped saved game, byte for byte, into the writable data folder; then one frame.</summary>
    public IEnumerator copyGameStateFileToPersistentData()
    {
        string source = Path.Combine(DataPaths.StreamingAssets, gameStateFileName);
        string target = GameStatePath;
        byte[]? bytes;
        string problem = "";
        if (source.Contains("://", StringComparison.Ordinal))
        {
            var request = UrlRequest.Get(source);
            yield return request;
            bytes = request.Error == null ? request.Bytes : null;
            problem = request.Error ?? "";
        }
        else bytes = AtomicFile.TryReadAllBytes(source, PropertyListReader.MaxDocumentSize, out problem);
        if (bytes == null)
        {
            Log.Error($"The shipped saved game cannot be read: {problem}");
            LoadProblem = $"The game's own saved-game file cannot be read ({problem}). Reinstall the game.";
        }
        else
        {
            try
            {
                AtomicFile.WriteAllBytes(target, bytes, GameStateBackupPath);
                Log.Info($"1988: first start, saved game copied from {source}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full or read-only disk does not stop a first start: the game plays from the
                // shipped copy in memory and writes it at the first save that goes through.
                SaveRefused(e.Message);
                gameStateTable = new Dictionary<string, object>();
                _stateProblem = LoadState(bytes, gameStateTable);
                if (_stateProblem != null)
                    LoadProblem = $"The game's own saved-game file cannot be used ({_stateProblem}). Reinstall the game.";
                else _playingFromMemory = true;
            }
        }
        yield return null;
    }

    /// <summary>The first start could not write the shipped saved game; the game plays from it in memory.</summary>
    private bool _playingFromMemory;

    /// <summary>
    /// Loads the saved game from the writable data folder. A missing file with a good backup starts
    /// from the backup. A file that cannot be used is set aside as "…corrupt-&lt;time&gt;" and the
    /// backup is copied into its place before anything else is tried; failing that, the shipped saved
    /// game. A broken file that cannot be set aside is never written over. No file is deleted.
    /// </summary>
    public IEnumerator parseGameStateData()
    {
        if (_playingFromMemory) yield break;
        string path = GameStatePath;
        yield return readStateData(path);
        if (_stateProblem != null && LoadProblem == null) yield return RecoverGameState(path, _stateProblem);
    }

    /// <summary>Reads and parses the saved game at <paramref name="filePath"/> into <see cref="gameStateTable"/>; then one frame.</summary>
    public IEnumerator readStateData(string filePath)
    {
        var read = new DocumentRead();
        // The saved game is ours: a link in its place is not followed into another program's file.
        yield return readDocumentText(filePath, read, followLinks: false);
        _stateProblem = read.Bytes == null ? read.Problem : LoadState(read.Bytes, gameStateTable);
        if (_stateProblem == null) Log.Info("1988: saved game loaded from " + filePath);
        yield return null;
    }

    /// <summary>Parses and checks one saved-game text; null when it is fit to play from, else what is wrong.</summary>
    private static string? LoadState(byte[] bytes, Dictionary<string, object> table)
    {
        try
        {
            if (!PropertyListReader.Parse(bytes, table)) return "it is not a property list the game can read";
        }
        catch (XmlException e)
        {
            return "it is not well-formed XML: " + e.Message;
        }
        catch (PropertyListFormatException e)
        {
            return e.Message;
        }
        return FindStateProblem(table);
    }

    /// <summary>No saved game: the backup of the last write when there is one, else the shipped saved game.</summary>
    private IEnumerator RestoreOrCopyFirstStart(string path)
    {
        if (File.Exists(GameStateBackupPath) && TryRestoreBackup(path, "the saved game is missing"))
        {
            yield return null;
            yield break;
        }
        yield return copyGameStateFileToPersistentData();
    }

    private IEnumerator RecoverGameState(string path, string problem)
    {
        string? aside = AtomicFile.SetAside(path);
        if (aside == null && (File.Exists(path) || Directory.Exists(path)))
        {
            Log.Error($"The saved game {path} cannot be used ({problem}) and cannot be set aside; it is left as it is and nothing is written over it");
            LoadProblem = $"The saved game {path} cannot be used ({problem}), and the game cannot move it aside. " +
                "Move or delete that file yourself (or make the folder writable), then start the game again.";
            gameStateTable = new Dictionary<string, object>();
            yield break;
        }
        Log.Error($"The saved game {path} cannot be used ({problem})" + (aside == null ? "" : $"; it is kept as {aside}"));

        if (File.Exists(GameStateBackupPath) && TryRestoreBackup(path, "the saved game was broken"))
        {
            yield return null;
            yield break;
        }
        if (LoadProblem != null) yield break;

        gameStateTable = new Dictionary<string, object>();
        yield return copyGameStateFileToPersistentData();
        if (LoadProblem != null || _playingFromMemory) yield break;
        yield return readStateData(path);
        if (_stateProblem != null)
        {
            Log.Error($"The shipped saved game cannot be used either ({_stateProblem}); reinstall the game");
            LoadProblem = $"The game's own saved-game file cannot be used ({_stateProblem}). Reinstall the game.";
        }
        else Log.Info("1988: saved game started again from the shipped one");
    }

    /// <summary>
    /// Copies the backup into the saved game's place first, then plays from it. True when the game
    /// now plays from it (from memory, told as a failed save, when the disk refuses the copy); false
    /// when the backup is no good either (then it is set aside too).
    /// </summary>
    private bool TryRestoreBackup(string path, string why)
    {
        string backup = GameStateBackupPath;
        var bytes = AtomicFile.TryReadAllBytes(backup, PropertyListReader.MaxDocumentSize, out string problem, followLinks: false);
        if (bytes != null)
        {
            var table = new Dictionary<string, object>();
            problem = LoadState(bytes, table) ?? "";
            if (problem.Length == 0)
            {
                gameStateTable = table;
                try { AtomicFile.WriteAllBytes(path, bytes); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    SaveRefused(e.Message);
                    _playingFromMemory = true;
                }
                Log.Warning($"1988: {why}; restored from the backup {backup}");
                return true;
            }
        }
        string? aside = AtomicFile.SetAside(backup);
        Log.Error($"The backup {backup} cannot be used either ({problem})" + (aside == null ? "" : $"; it is kept as {aside}"));
        return false;
    }

    /// <summary>
    /// Saved values the kinds allow but the game cannot play with are brought into range, each with
    /// one log line: currencies and XP below 0 load as 0, energy outside 0 to 10 is clamped, and a
    /// mission number past the missions its type has (or below 1) becomes the nearest that exists.
    /// Runs once the catalogue is known; the next save writes the corrected values.
    /// </summary>
    private void CheckSavedValues()
    {
        if (LoadProblem != null) return;
        foreach (var key in new[] { "gold", "money", "xp" })
            if (gameStateTable[key] is int v && v < 0) Correct(key, v, 0);
        if (gameStateTable["energy"] is int energy && (energy < 0 || energy > Constants.MaxEnergy))
            Correct("energy", energy, Math.Clamp(energy, 0, Constants.MaxEnergy));
        CheckSavedStars();
        CheckSavedEquipment("equippedGun", "rifle", weaponTable.Keys);
        CheckSavedEquipment("equippedCar", "vehicle", carsTable.Keys);
        CheckSavedUpgradeLevels();
        foreach (var (car, health) in StateDict("carHealths").ToList())
            if (health is int h && (h < 0 || h > 100)) CorrectIn("carHealths", car, h, Math.Clamp(h, 0, 100));
        foreach (var (powerup, count) in StateDict("powerups").ToList())
            if (count is int n && n < 0) CorrectIn("powerups", powerup, n, 0);
        S.SavedGameChecking?.Invoke(gameStateTable);

        var regions = (List<object>)gameStateTable["levelStatus"];
        for (int r = 1; r < regions.Count; r++)
        {
            foreach (var (type, value) in (Dictionary<string, object>)regions[r])
            {
                var status = (Dictionary<string, object>)value;
                int number = int.Parse((string)status["number"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                int count = getTotalNumberOfPlistLevels(type, r);
                if (count < 1) continue;
                int fixedNumber = Math.Clamp(number, 1, count);
                if (fixedNumber == number) continue;
                status["number"] = fixedNumber.ToString(CultureInfo.InvariantCulture);
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"1988: saved mission number {number} of {type} in region {r} does not exist ({count} missions); it loads as {fixedNumber}"));
            }
        }
    }

    /// <summary>
    /// An equipped rifle or vehicle the catalogue does not know becomes the first one the player owns
    /// (in catalogue order), else the one the shipped saved game equips, which is then owned.
    /// </summary>
    private void CheckSavedEquipment(string key, string what, IEnumerable<string> known)
    {
        var catalogue = known.ToList();
        string equipped = (string)gameStateTable[key];
        if (catalogue.Count == 0 || catalogue.Contains(equipped)) return;
        var bought = StateDict("isBought");
        string? replacement = catalogue.FirstOrDefault(bought.ContainsKey);
        if (replacement == null)
        {
            replacement = ShippedText(key) is { } shipped && catalogue.Contains(shipped) ? shipped : catalogue[0];
            bought.TryAdd(replacement, replacement);
        }
        gameStateTable[key] = replacement;
        Log.Warning($"1988: saved {what} \"{equipped}\" is not in the catalogue; {replacement} is equipped in its place");
    }

    /// <summary>A text value of the shipped saved game, or null when it has none or cannot be read.</summary>
    private string? ShippedText(string key)
    {
        var bytes = PropertyListReader.ReadFile(Path.Combine(DataPaths.StreamingAssets, gameStateFileName), out _);
        var shipped = new Dictionary<string, object>();
        try
        {
            return bytes != null && PropertyListReader.Parse(bytes, shipped) ? shipped.GetValueOrDefault(key) as string : null;
        }
        catch (Exception e) when (e is XmlException or PropertyListFormatException)
        {
            return null;
        }
    }

    /// <summary>Each saved upgrade level of a known rifle is brought onto its ladder: 0 to the steps the rifle has of that kind.</summary>
    private void CheckSavedUpgradeLevels()
    {
        foreach (var (gun, levelsValue) in StateDict("upgradedWeapons"))
        {
            if (!weaponTable.TryGetValue(gun, out var model)) continue;
            var levels = (Dictionary<string, object>)levelsValue;
            foreach (var kind in Enum.GetValues<Utilities.UpgradeType>())
            {
                if (Utilities.getUniqueIdForUpgradeType(kind) is not { } id || !levels.TryGetValue(id, out var text)) continue;
                int level = int.Parse((string)text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                int steps = model.howManyUpgradesOfThisType(kind);
                int fixedLevel = Math.Clamp(level, 0, steps);
                if (fixedLevel == level) continue;
                levels[id] = fixedLevel.ToString(CultureInfo.InvariantCulture);
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"1988: saved {kind} level {level} of {gun} is off its ladder of {steps} steps; it loads as {fixedLevel}"));
            }
        }
    }

    private void CorrectIn(string table, string key, int found, int loaded)
    {
        StateDict(table)[key] = loaded;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"1988: saved {table}/{key} {found} is out of range; it loads as {loaded}"));
    }

    private void Correct(string key, int found, int loaded)
    {
        gameStateTable[key] = loaded;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"1988: saved {key} {found} is out of range; it loads as {loaded}"));
    }

    private static readonly string[] IntegerKeys = ["gold", "money", "xp", "energy"];
    private static readonly string[] TextKeys = ["equippedGun", "equippedCar"];

    /// <summary>The first thing a saved game lacks or holds in the wrong kind, or null when every accessor can trust it.</summary>
    public static string? FindStateProblem(Dictionary<string, object> table)
    {
        foreach (var key in IntegerKeys)
            if (table.GetValueOrDefault(key) is not int) return Expected(key, "an integer", table.GetValueOrDefault(key));
        foreach (var key in TextKeys)
            if (table.GetValueOrDefault(key) is not string) return Expected(key, "a string", table.GetValueOrDefault(key));
        if (table.TryGetValue("energyTimer", out var timer)
            && (timer is not string stamp || (stamp.Length > 0 && !long.TryParse(stamp, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))))
            return Expected("energyTimer", "a string holding a whole number", timer);

        if (table.GetValueOrDefault("upgradedWeapons") is not Dictionary<string, object> upgraded)
            return Expected("upgradedWeapons", "a dictionary", table.GetValueOrDefault("upgradedWeapons"));
        foreach (var (weapon, levelsValue) in upgraded)
        {
            if (levelsValue is not Dictionary<string, object> levels) return Expected($"upgradedWeapons/{weapon}", "a dictionary", levelsValue);
            foreach (var (id, level) in levels)
                if (level is not string text || !IsWholeNumber(text)) return Expected($"upgradedWeapons/{weapon}/{id}", "a string holding a whole number", level);
        }
        foreach (var (key, kind) in new[] { ("carHealths", typeof(int)), ("isBought", typeof(string)), ("powerups", typeof(int)) })
        {
            if (table.GetValueOrDefault(key) is not Dictionary<string, object> dict) return Expected(key, "a dictionary", table.GetValueOrDefault(key));
            foreach (var (entry, value) in dict)
                if (value.GetType() != kind) return Expected($"{key}/{entry}", kind == typeof(int) ? "an integer" : "a string", value);
        }

        if (table.TryGetValue(TutorialsPaidKey, out var tutorials) && tutorials is not Dictionary<string, object>)
            return Expected(TutorialsPaidKey, "a dictionary", tutorials);

        if (table.GetValueOrDefault("levelStatus") is not List<object> regions)
            return Expected("levelStatus", "an array", table.GetValueOrDefault("levelStatus"));
        if (regions.Count == 0) return "\"levelStatus\" is empty; it must hold the place of region 0 at least";
        for (int r = 1; r < regions.Count; r++)
        {
            string where = string.Create(CultureInfo.InvariantCulture, $"levelStatus[{r}]");
            if (regions[r] is not Dictionary<string, object> region) return Expected(where, "a dictionary", regions[r]);
            foreach (var (type, typeValue) in region)
            {
                if (typeValue is not Dictionary<string, object> status) return Expected($"{where}/{type}", "a dictionary", typeValue);
                if (status.GetValueOrDefault("lock") is not bool) return Expected($"{where}/{type}/lock", "a boolean", status.GetValueOrDefault("lock"));
                if (status.GetValueOrDefault("number") is not string number || !IsWholeNumber(number))
                    return Expected($"{where}/{type}/number", "a string holding a whole number", status.GetValueOrDefault("number"));
            }
        }
        return null;
    }

    private static bool IsWholeNumber(string text) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    private static string Expected(string key, string kind, object? found) =>
        found == null ? $"\"{key}\" is missing (it must be {kind})" : $"\"{key}\" must be {kind}, not {PropertyListReader.KindOf(found)}";

    // ---- currencies, XP, energy: memory only, the controller saves ----

    public int getCurrentGold() => Saved<int>("gold");
    public int getCurrentMoney() => Saved<int>("money");
    public int getCurrentXP() => Saved<int>("xp");
    public int getCurrentEnergy() => Saved<int>("energy");

    public void setCurrentGold(int input) => gameStateTable["gold"] = input;
    public void setCurrentMoney(int input) => gameStateTable["money"] = input;
    public void setCurrentXP(int value) => gameStateTable["xp"] = value;
    public void setCurrentEnergy(int input) => gameStateTable["energy"] = input;

    // ---- energy timer: written at once ----

    /// <summary>The stored stamp, or empty text while no stamp was ever stored.</summary>
    public string getEnergyTimer() => gameStateTable.ContainsKey("energyTimer") ? Saved<string>("energyTimer") : "";

    public void setEnergyTimer(string timer)
    {
        gameStateTable["energyTimer"] = timer;
        saveGameState();
    }

    // ---- equipment and ownership: written at once ----

    // ---- daily reward ladder: memory only, the ladder saves ----

    /// <summary>
    /// Days claimed in the running streak and the day of the last claim; a save without the entry,
    /// or with one the game cannot read, is a fresh ladder.
    /// </summary>
    public (int Claimed, DateOnly? LastClaim) getDailyRewardState()
    {
        if (gameStateTable.GetValueOrDefault("dailyReward") is not Dictionary<string, object> d
            || d.GetValueOrDefault("claimed") is not int claimed || claimed < 0
            || d.GetValueOrDefault("lastClaim") is not string last
            || !DateOnly.TryParseExact(last, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return (0, null);
        return (claimed, day);
    }

    public void setDailyRewardState(int claimed, DateOnly lastClaim) =>
        gameStateTable["dailyReward"] = new Dictionary<string, object>
        {
            ["claimed"] = claimed,
            ["lastClaim"] = lastClaim.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        };

    public string getEquippedWeapnKey() => Saved<string>("equippedGun");
    public string getEquippedCarKey() => Saved<string>("equippedCar");

    public void saveEquippedWeapon(string weaponKey)
    {
        gameStateTable["equippedGun"] = weaponKey;
        saveGameState();
    }

    public void saveEquippedCar(string carKey)
    {
        gameStateTable["equippedCar"] = carKey;
        saveGameState();
    }

    public bool isWeaponBought(string weaponKey) => StateDict("isBought").ContainsKey(weaponKey);
    public bool isCarBought(string carKey) => StateDict("isBought").ContainsKey(carKey);

    /// <summary>Records the rifle as bought (rifles and cars share one list) and writes the file, also when it was bought already.</summary>
    public void buyThisWeapon(string weaponKey)
    {
        recordBought(weaponKey);
        saveGameState();
    }

    /// <summary>Records the car as bought and writes the file, also when it was bought already.</summary>
    public void buyThisCar(string carKey)
    {
        recordBought(carKey);
        saveGameState();
    }

    /// <summary>Records a rifle or car as bought in memory only; the purchase that paid for it saves.</summary>
    public void recordBought(string key) => StateDict("isBought").TryAdd(key, key);

    /// <summary>The car's health in percent; a car without one is whole: 100 is stored, and written, then.</summary>
    public int getCarHealth(string carKey)
    {
        var healths = StateDict("carHealths");
        if (healths.TryGetValue(carKey, out var health)) return Kind<int>(health, "carHealths/" + carKey);
        healths[carKey] = 100;
        saveGameState();
        return 100;
    }

    /// <summary>The healths the saved game holds, by vehicle key, without storing any default.</summary>
    public Dictionary<string, int> storedCarHealths() =>
        StateDict("carHealths").ToDictionary(p => p.Key, p => Kind<int>(p.Value, "carHealths/" + p.Key));

    public void saveCarHealth(string carKey, int carHealth)
    {
        storeCarHealth(carKey, carHealth);
        saveGameState();
    }

    /// <summary>Stores a car's health in memory only; a repair saves it with its payment.</summary>
    public void storeCarHealth(string carKey, int carHealth) => StateDict("carHealths")[carKey] = carHealth;

    // ---- upgrade levels: memory only, the weapon state saves ----

    /// <summary>The number of steps bought of one upgrade id for a rifle (0 when it has no entry); true when not 0.</summary>
    public bool getUpgradeState(string weaponKey, string upgradeKey, out int upgradeNumber)
    {
        upgradeNumber = 0;
        if (StateDict("upgradedWeapons").TryGetValue(weaponKey, out var levelsValue)
            && Kind<Dictionary<string, object>>(levelsValue, "upgradedWeapons/" + weaponKey).TryGetValue(upgradeKey, out var level))
        {
            string where = $"upgradedWeapons/{weaponKey}/{upgradeKey}";
            if (!int.TryParse(Kind<string>(level, where), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out upgradeNumber))
                throw new GameStateException($"The saved game holds \"{level}\" at {where}, not a whole number");
        }
        return upgradeNumber != 0;
    }

    /// <summary>Stores a level, as text, for one upgrade id of a rifle, giving the rifle an entry when it has none.</summary>
    public void saveWeaponUpgradeState(string weaponKey, string uniqueUpgradeKey, string upgradeNumber)
    {
        var all = StateDict("upgradedWeapons");
        if (!all.TryGetValue(weaponKey, out var levelsValue) || levelsValue is not Dictionary<string, object> levels)
        {
            levels = new Dictionary<string, object>();
            all[weaponKey] = levels;
        }
        levels[uniqueUpgradeKey] = upgradeNumber;
    }

    // ---- power-ups: memory only ----

    /// <summary>The count of a power-up; one the saved game has never seen counts as 3 (and nothing is stored).</summary>
    public int getPowerupValue(string powerupKey) =>
        StateDict("powerups").TryGetValue(powerupKey, out var value) ? Kind<int>(value, "powerups/" + powerupKey) : 3;

    public void setPowerupValue(string powerupKey, int value) => StateDict("powerups")[powerupKey] = value;

    // ---- mission progress ----

    /// <summary>True while the type is locked in the region; a type the saved game lacks is logged and counts as locked.</summary>
    public bool getMissionTypeLockStatus(int region, string type) =>
        MissionType(region, type) is not { } status || Kind<bool>(status["lock"], "lock");

    /// <summary>True when mission <paramref name="missionNumber"/> of the type is open (the stored number reaches it).</summary>
    public bool getMissionTypeLockStatus(int region, string type, int missionNumber) =>
        (MissionType(region, type) is { } status ? StoredNumber(status) : 0) >= missionNumber;

    /// <summary>The highest open mission of the type in the region; 0 for a type the saved game lacks.</summary>
    public int getMissionTypeNumber(int region, string type)
    {
        int number = MissionType(region, type) is { } status ? StoredNumber(status) : 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"1988: getting mission type number {region}   {type}{number}"));
        return number;
    }

    /// <summary>
    /// Records a won mission: its type is unlocked in its region and the next mission opens; when
    /// the mission's record names a mission of another type or region to open (levelToOpen), that
    /// type is unlocked too and reaches at least that mission. A stored number never goes down (a
    /// replay keeps what was reached) and never passes the last mission the catalogue has, since
    /// the missions menu builds its next key from it. Tutorials keep no progress here. Writes the file.
    /// </summary>
    public void setMissionTypeLockStatus(string levelKey)
    {
        Log.Info("1988: mission write key -> " + levelKey);
        LevelName level;
        try
        {
            level = Utilities.getMeLevelStruct(levelKey);
        }
        catch (FormatException e)
        {
            Log.Error($"The mission result is not recorded: {e.Message}");
            return;
        }
        if (level.levelType is "Tutorial" or "tutorial") return;
        if (!OpenMission(level.regionNumber, level.levelType, level.levelNumber + 1)) return;
        if (OtherMissionToOpen(levelKey, level) is { } other) OpenMission(other.regionNumber, other.levelType, other.levelNumber);
        saveGameState();
    }

    /// <summary>Unlocks the type in the region and raises its number to at least <paramref name="missionNumber"/>, within the catalogue; false when the saved game lacks the type.</summary>
    private bool OpenMission(int region, string type, int missionNumber)
    {
        if (MissionType(region, type) is not { } status) return false;
        int count = getTotalNumberOfPlistLevels(type, region);
        if (count >= 1)
        {
            int number = Math.Clamp(Math.Max(StoredNumber(status), missionNumber), 1, count);
            status["number"] = number.ToString(CultureInfo.InvariantCulture);
        }
        status["lock"] = false;
        return true;
    }

    /// <summary>The mission the won one's record opens, when that is of another type or region and a level key; else null (and a bad key is logged).</summary>
    private LevelName? OtherMissionToOpen(string wonKey, LevelName won)
    {
        string? target = getLevelForKey(wonKey)?.levelToOpen;
        if (string.IsNullOrEmpty(target)) return null;
        LevelName other;
        try { other = Utilities.getMeLevelStruct(target); }
        catch (FormatException e)
        {
            Log.Error($"The mission {wonKey} names {target} to open, which is not a level key: {e.Message}");
            return null;
        }
        return other.regionNumber == won.regionNumber && other.levelType == won.levelType ? null : other;
    }

    // ---- training rewards ----

    /// <summary>
    /// The first win of a tutorial claims its reward: true then, and the claim is written at once;
    /// false for every later win, which pays nothing.
    /// </summary>
    public bool claimTutorialReward(string levelKey)
    {
        if (!gameStateTable.TryGetValue(TutorialsPaidKey, out var value) || value is not Dictionary<string, object> paid)
            gameStateTable[TutorialsPaidKey] = paid = new Dictionary<string, object>();
        if (!paid.TryAdd(levelKey, levelKey)) return false;
        saveGameState();
        return true;
    }

    /// <summary>True once any tutorial has been won.</summary>
    public bool anyTutorialWon() => gameStateTable.GetValueOrDefault(TutorialsPaidKey) is Dictionary<string, object> { Count: > 0 };

    private const string TutorialsPaidKey = "tutorialsPaid";

    /// <summary>
    /// Writes the whole saved game to its file, keeping the file it replaces as the backup; false
    /// (logged) when it could not, and the memory state stays as it is for the next try.
    /// </summary>
    public bool saveGameState()
    {
        if (WritesHeld) return true;
        if (LoadProblem != null)
        {
            Log.Warning("The saved game is not written: " + LoadProblem);
            return false;
        }
        if (!PropertyListWriter.TrySave(gameStateTable, GameStatePath, GameStateBackupPath, out string problem))
        {
            SaveRefused(problem);
            return false;
        }
        if (SaveProblem != null) Log.Info("1988: the saved game is written again; nothing of this run was lost");
        SaveProblem = null;
        return true;
    }

    /// <summary>Why the last write of the saved game failed, or null while writes go through; the next save tries again.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// Heard when the saved game stops reaching the disk, with why: once, and not again until a
    /// write has gone through. Progress stays in memory meanwhile, so nothing paid out is paid twice.
    /// </summary>
    public static event Action<string>? SaveFailed { add => S.SaveFailed += value; remove => S.SaveFailed -= value; }

    private void SaveRefused(string problem)
    {
        bool first = SaveProblem == null;
        SaveProblem = problem;
        if (!first) return;
        Log.Error($"The saved game could not be written to {GameStatePath}: {problem}; the game keeps its progress in memory and tries again at the next save");
        S.SaveFailed?.Invoke(problem);
    }

    // ---- typed access ----

    private Dictionary<string, object>? MissionType(int region, string type)
    {
        var regions = Saved<List<object>>("levelStatus");
        if (region >= 0 && region < regions.Count
            && regions[region] is Dictionary<string, object> regionStatus
            && regionStatus.TryGetValue(type, out var typeValue)
            && typeValue is Dictionary<string, object> status)
            return status;
        Log.Error("Mission Type not found in game state");
        return null;
    }

    private static int StoredNumber(Dictionary<string, object> status)
    {
        string text = Kind<string>(status.GetValueOrDefault("number"), "number");
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            throw new GameStateException($"The saved game holds \"{text}\" as a mission number");
        return number;
    }

    private Dictionary<string, object> StateDict(string key) => Saved<Dictionary<string, object>>(key);

    private T Saved<T>(string key) =>
        gameStateTable.TryGetValue(key, out var value)
            ? Kind<T>(value, key)
            : throw new GameStateException($"The saved game has no \"{key}\"");

    private static T Kind<T>(object? value, string where) =>
        value is T typed ? typed : throw new GameStateException($"The saved game holds {PropertyListReader.KindOf(value)} at \"{where}\", not {typeof(T).Name}");
}
