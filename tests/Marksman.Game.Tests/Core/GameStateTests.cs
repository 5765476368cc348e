/*
 * Checks the accessors of GlobalDataHandler against three views of one saved game: the value
 * returned, the table in memory, and the file parsed again by OnDisk. The constructor boots the
 * game for each test case, so changes do not leak between cases. Some accessors write the file at
 * once while others change memory until saveGameState runs; Calls and WriteThrough pin down which
 * is which. To detect a write, tests delete the file, make the call and look whether the file is
 * back.
 */
using Marksman.Engine.Core;
using Marksman.Game.Core;

namespace Marksman.Game.Tests.Core;

/// <summary>The saved game's accessors on the shipped first saved game, loaded by the real routine.</summary>
public sealed class GameStateTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly GlobalDataHandler _h;

    /// <summary>
    /// xUnit constructs the class anew for each case, so every case starts from the shipped values,
    /// such as 20 gold and a pickup at 70 health.
    /// </summary>
    public GameStateTests() => _h = _game.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>What the file on disk says now.</summary>
    private Dictionary<string, object> OnDisk()
    {
        // Parses the file afresh and never consults the handler's table, so a change that stayed
        // in memory cannot pass for a saved one. A file that does not parse fails the calling
        // test.
        var doc = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(File.ReadAllText(_game.SavedState), doc));
        return doc;
    }

    /// <summary>
    /// Returns the handler's live dictionary and not a copy, so clearing it in a test changes the
    /// running game's state.
    /// </summary>
    private Dictionary<string, object> Section(string key) => (Dictionary<string, object>)_h.gameStateTable[key];

    /// <summary>
    /// The region is used directly as a list index: the 1 in "1-standard-4" is element 1 of
    /// levelStatus. Works on the live table as well as on a parsed file.
    /// </summary>
    private Dictionary<string, object> MissionStatus(Dictionary<string, object> doc, int region, string type) =>
        (Dictionary<string, object>)((Dictionary<string, object>)((List<object>)doc["levelStatus"])[region])[type];

    /// <summary>
    /// The keys tie each call to its row in WriteThrough, so a new entry needs one in both. An
    /// accessor appears more than once where its arguments decide what happens, as with
    /// getCarHealth for a stored and an unstored car.
    /// </summary>
    private static readonly Dictionary<string, Action<GlobalDataHandler>> Calls = new()
    {
        ["getCurrentGold"] = h => h.getCurrentGold(),
        ["setCurrentGold"] = h => h.setCurrentGold(500),
        ["setCurrentMoney"] = h => h.setCurrentMoney(1),
        ["setCurrentXP"] = h => h.setCurrentXP(9),
        ["setCurrentEnergy"] = h => h.setCurrentEnergy(3),
        ["getEnergyTimer"] = h => h.getEnergyTimer(),
        ["setEnergyTimer"] = h => h.setEnergyTimer("638712345678901234"),
        ["getEquippedWeapnKey"] = h => h.getEquippedWeapnKey(),
        ["saveEquippedWeapon"] = h => h.saveEquippedWeapon("SV-98 Tactical"),
        ["saveEquippedCar"] = h => h.saveEquippedCar("sedan"),
        ["isWeaponBought"] = h => h.isWeaponBought("M24"),
        ["buyThisWeapon, owned already"] = h => h.buyThisWeapon("M24"),
        ["buyThisCar"] = h => h.buyThisCar("sedan"),
        ["getCarHealth, stored"] = h => h.getCarHealth("pickup"),
        ["getCarHealth, none stored"] = h => h.getCarHealth("sedan"),
        ["saveCarHealth"] = h => h.saveCarHealth("pickup", 100),
        ["getUpgradeState"] = h => h.getUpgradeState("M24", "au", out _),
        ["saveWeaponUpgradeState"] = h => h.saveWeaponUpgradeState("M24", "au", "1"),
        ["getPowerupValue"] = h => h.getPowerupValue("spotter"),
        ["setPowerupValue"] = h => h.setPowerupValue("spotter", 1),
        ["getMissionTypeLockStatus"] = h => h.getMissionTypeLockStatus(1, "standard"),
        ["getMissionTypeLockStatus, number"] = h => h.getMissionTypeLockStatus(1, "standard", 1),
        ["getMissionTypeNumber"] = h => h.getMissionTypeNumber(1, "standard"),
        ["setMissionTypeLockStatus"] = h => h.setMissionTypeLockStatus("1-standard-1"),
        ["setMissionTypeLockStatus, tutorial"] = h => h.setMissionTypeLockStatus("1-Tutorial-1"),
        ["saveGameState"] = h => h.saveGameState(),
    };

    /// <summary>
    /// True means the call writes the file immediately. A getter can write too: getCarHealth stores
    /// the default it hands out when the car has none.
    /// </summary>
    public static TheoryData<string, bool> WriteThrough => new()
    {
        { "getCurrentGold", false }, { "setCurrentGold", false }, { "setCurrentMoney", false }, { "setCurrentXP", false },
        { "setCurrentEnergy", false }, { "getEnergyTimer", false }, { "setEnergyTimer", true }, { "getEquippedWeapnKey", false },
        { "saveEquippedWeapon", true }, { "saveEquippedCar", true }, { "isWeaponBought", false }, { "buyThisWeapon, owned already", true },
        { "buyThisCar", true }, { "getCarHealth, stored", false }, { "getCarHealth, none stored", true }, { "saveCarHealth", true },
        { "getUpgradeState", false }, { "saveWeaponUpgradeState", false }, { "getPowerupValue", false }, { "setPowerupValue", false },
        { "getMissionTypeLockStatus", false }, { "getMissionTypeLockStatus, number", false }, { "getMissionTypeNumber", false },
        { "setMissionTypeLockStatus", true }, { "setMissionTypeLockStatus, tutorial", false }, { "saveGameState", true },
    };

    [Theory]
    [MemberData(nameof(WriteThrough))]
    public void Only_the_accessors_that_say_so_write_the_file(string accessor, bool writes)
    {
        // With the file gone, its presence after the call is proof of a write, even one that would
        // have produced identical content.
        File.Delete(_game.SavedState);
        Calls[accessor](_h);
        Assert.Equal(writes, File.Exists(_game.SavedState));
    }

    [Fact]
    public void Memory_changes_reach_the_file_with_the_next_save()
    {
        _h.setCurrentGold(500);
        _h.setPowerupValue("slowmo", 7);
        _h.saveWeaponUpgradeState("QBU-88", "sc", "2");
        Assert.Equal(500, _h.getCurrentGold());
        // The getter already answers 500 while the file still says the shipped 20, which shows
        // that the three setters touched memory only.
        Assert.Equal(20, OnDisk()["gold"]);

        Assert.True(_h.saveGameState());
        var disk = OnDisk();
        Assert.Equal(500, disk["gold"]);
        Assert.Equal(7, ((Dictionary<string, object>)disk["powerups"])["slowmo"]);
        // Upgrade levels are nested by rifle and then by part, and are kept as text, unlike gold
        // and power-ups, which are numbers.
        Assert.Equal("2", ((Dictionary<string, object>)((Dictionary<string, object>)disk["upgradedWeapons"])["QBU-88"])["sc"]);
    }

    [Fact]
    public void Every_write_keeps_the_file_it_replaces_as_the_backup()
    {
        _h.saveEquippedCar("sedan");
        // Taken after the first write, so it is exactly the text the second write replaces and
        // must turn up in the backup.
        string before = File.ReadAllText(_game.SavedState);
        _h.saveEquippedCar("taxi");
        Assert.Equal(before, File.ReadAllText(_h.SavedGame.GameStateBackupPath));
        Assert.Equal("taxi", OnDisk()["equippedCar"]);
    }

    [Fact]
    public void A_car_without_a_health_is_whole_and_keeps_that_from_then_on()
    {
        Assert.Equal(100, _h.getCarHealth("limo"));
        Assert.Equal(100, ((Dictionary<string, object>)OnDisk()["carHealths"])["limo"]);
        // Deleting the file makes a second write visible. None may happen, because the first call
        // stored 100 and later calls only read it. The pickup's 70 shows that a stored health wins
        // over the default.
        File.Delete(_game.SavedState);
        Assert.Equal(100, _h.getCarHealth("limo"));
        Assert.False(File.Exists(_game.SavedState));
        Assert.Equal(70, _h.getCarHealth("pickup"));
    }

    [Fact]
    public void A_power_up_never_seen_counts_three_and_stores_nothing()
    {
        // Emptying the live section makes the power-up unknown. The default of 3 is only returned,
        // not stored, unlike a car's health. Once 0 is stored it must read as 0 and not fall back
        // to 3.
        Section("powerups").Clear();
        Assert.Equal(3, _h.getPowerupValue("spotter"));
        Assert.Empty(Section("powerups"));
        _h.setPowerupValue("spotter", 0);
        Assert.Equal(0, _h.getPowerupValue("spotter"));
    }

    /// <summary>
    /// The result is true only for a level above zero: nothing stored and a stored "0" both give
    /// false and 0, while "2" gives true and 2.
    /// </summary>
    [Theory]
    [InlineData("Blaze A80", null, false, 0)]
    [InlineData("M24", "0", false, 0)]
    [InlineData("M24", "2", true, 2)]
    public void An_upgrade_level_is_read_back_as_a_number(string rifle, string? stored, bool any, int level)
    {
        if (stored != null) _h.saveWeaponUpgradeState(rifle, "au", stored);
        Assert.Equal(any, _h.getUpgradeState(rifle, "au", out int number));
        Assert.Equal(level, number);
        // The same variable is reused, so in the last row it still holds 2 before this call. A
        // part without an entry must set it back to 0.
        Assert.False(_h.getUpgradeState(rifle, "qr", out number));
        Assert.Equal(0, number);
    }

    [Fact]
    public void Buying_what_is_owned_changes_nothing()
    {
        _h.buyThisWeapon("M24");
        _h.buyThisCar("pickup");
        // Weapons and cars share the one isBought section, and the shipped game owns M24 and
        // pickup. Buying them again must add no key.
        Assert.Equal(["M24", "pickup"], Section("isBought").Keys);
        _h.buyThisWeapon("QBU-88");
        // A purchase is stored with its name as both key and value. The lookup after it uses a
        // space for the hyphen and must find nothing, so names match exactly.
        Assert.Equal("QBU-88", Section("isBought")["QBU-88"]);
        Assert.True(_h.isWeaponBought("QBU-88"));
        Assert.False(_h.isCarBought("QBU 88"));
    }

    [Fact]
    public void The_energy_timer_reads_empty_until_one_is_stored()
    {
        // An empty string stands for no timer, so a stored "0" is a real value and must come back
        // as "0".
        Assert.Equal("", _h.getEnergyTimer());
        _h.setEnergyTimer("0");
        Assert.Equal("0", _h.getEnergyTimer());
        Assert.Equal("0", OnDisk()["energyTimer"]);
    }

    /// <summary>
    /// The rows fit the larger of the stored number and the won number plus one, capped at 9.
    /// Stored 1 and won 4 gives 5; stored 5 and won 2 stays 5, as 3 is lower; stored 8 and won 9
    /// would give 10 and stops at 9; stored 12 is brought down to 9.
    /// </summary>
    [Theory]
    [InlineData(1, "1-standard-4", 5)]   // the next one opens
    [InlineData(5, "1-standard-2", 5)]   // a replay keeps what was reached
    [InlineData(8, "1-standard-9", 9)]   // the last one stays the last one
    [InlineData(12, "1-standard-3", 9)]  // never past the last mission there is
    public void A_won_mission_opens_the_next_of_its_type(int storedBefore, string won, int storedAfter)
    {
        // Numbers of missions are held as text, so the test plants one in that form, with the
        // invariant culture to keep it independent of the machine.
        MissionStatus(_h.gameStateTable, 1, "standard")["number"] = storedBefore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _h.setMissionTypeLockStatus(won);
        var disk = MissionStatus(OnDisk(), 1, "standard");
        Assert.Equal(storedAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), disk["number"]);
        Assert.Equal(false, disk["lock"]);
        Assert.Equal(storedAfter, _h.getMissionTypeNumber(1, "standard"));
        Assert.Contains("1988: mission write key -> " + won, _game.Logs.Lines.Select(l => l.Line));
    }

    [Fact]
    public void Winning_a_locked_type_unlocks_it()
    {
        Assert.True(_h.getMissionTypeLockStatus(1, "boss"));
        _h.setMissionTypeLockStatus("1-boss-1");
        Assert.False(_h.getMissionTypeLockStatus(1, "boss"));
        // The number is 1 after winning mission 1, not 2, so the win unlocks the type without
        // moving past it.
        Assert.Equal(1, _h.getMissionTypeNumber(1, "boss"));
        // With a number the answer has the opposite sense: true for mission 1, which is reached,
        // and false for mission 2. Without one, true means locked.
        Assert.True(_h.getMissionTypeLockStatus(1, "boss", 1));
        Assert.False(_h.getMissionTypeLockStatus(1, "boss", 2));
    }

    /// <summary>
    /// Both spellings count as a tutorial, so this check ignores case, while other types are
    /// matched exactly. The key is still logged, but the file stays the same and no error is
    /// raised.
    /// </summary>
    [Theory]
    [InlineData("1-Tutorial-1")]
    [InlineData("1-tutorial-2")]
    public void A_tutorial_keeps_no_progress(string key)
    {
        var before = File.ReadAllText(_game.SavedState);
        _h.setMissionTypeLockStatus(key);
        Assert.Equal(before, File.ReadAllText(_game.SavedState));
        Assert.Empty(_game.Logs.Errors);
        Assert.Contains("1988: mission write key -> " + key, _game.Logs.Lines.Select(l => l.Line));
    }

    [Fact]
    public void The_number_query_logs_region_type_and_number()
    {
        MissionStatus(_h.gameStateTable, 1, "standard")["number"] = "5";
        Assert.Equal(5, _h.getMissionTypeNumber(1, "standard"));
        // The expected text has three spaces after the region and none between type and number;
        // the match is exact.
        Assert.Contains(_game.Logs.Lines, l => l.Level == LogLevel.Info && l.Line == "1988: getting mission type number 1   standard5");
    }

    /// <summary>
    /// Covers an unknown type, wrong letter case, a region without the type, and the indexes 7 and
    /// -1, which must be answered and not throw.
    /// </summary>
    [Theory]
    [InlineData(1, "heist")]
    [InlineData(1, "Standard")]
    [InlineData(0, "standard")]
    [InlineData(7, "standard")]
    [InlineData(-1, "standard")]
    public void A_type_the_saved_game_lacks_is_logged_and_locked(int region, string type)
    {
        LoggedErrors.Expect("The mission result is not recorded");
        LoggedErrors.Expect("Mission Type not found in game state");
        Assert.True(_h.getMissionTypeLockStatus(region, type));
        Assert.False(_h.getMissionTypeLockStatus(region, type, 1));
        Assert.Equal(0, _h.getMissionTypeNumber(region, type));
        // Each of the three queries above logs this error once. The later write attempt is
        // expected to log its own message and must not create the file.
        Assert.Equal(3, _game.Logs.Errors.Count(e => e == "Mission Type not found in game state"));

        File.Delete(_game.SavedState);
        _h.setMissionTypeLockStatus($"{region}-{type}-1");
        Assert.False(File.Exists(_game.SavedState));
    }

    [Fact]
    public void A_mission_key_that_is_not_one_is_logged_and_changes_nothing()
    {
        LoggedErrors.Expect("The mission result is not recorded");
        File.Delete(_game.SavedState);
        // The key has no region and no number to split off, so it must be rejected before anything
        // is written, with a single logged error.
        _h.setMissionTypeLockStatus("standard");
        Assert.False(File.Exists(_game.SavedState));
        Assert.Single(_game.Logs.Errors);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_raised_to_the_caller()
    {
        // Editing the live table gets past the checks made at load. Text in place of a number and
        // a missing key must both surface as GameStateException and not as a silent default.
        _h.gameStateTable["gold"] = "twenty";
        _h.gameStateTable.Remove("money");
        Assert.Throws<GameStateException>(() => _h.getCurrentGold());
        Assert.Throws<GameStateException>(() => _h.getCurrentMoney());
    }
}
