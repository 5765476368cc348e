/*
 * Checks how a catalogue file becomes the tables the game looks things up in: level keys, default
 * values, upgrade steps, rifle statistics, and what is left when part of the file is wrong. Most
 * tests build a catalogue with CatalogueBuilder, load it into a new GlobalDataHandler and compare
 * its tables, while a few fill a single model directly. A captured log runs beside each test,
 * because a refused record shows both as a missing entry and as an error naming the place in the
 * file. LoggedErrors.Expect comes before the step that logs the error.
 */
using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using static Marksman.Game.Tests.Core.CatalogueBuilder;

namespace Marksman.Game.Tests.Core;

public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance, so tests running side by side do not share
    /// files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marksman-catalogue-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        // The folder is there only if the test went through Load, which creates it. Tests that
        // fill a model directly never do, and deleting a missing folder would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The order of the arguments sets the region numbers, counting from 1; cars and rifles take
    /// the builder's defaults.
    /// </summary>
    private GlobalDataHandler LoadRegions(params Dictionary<string, object>[] regions) => Load(Catalogue(regions: regions), _dir);

    [Fact]
    public void Level_keys_are_region_type_and_position_within_the_type()
    {
        var handler = LoadRegions(Region(("standard", 3), ("boss", 1)), Region(("standard", 1)));
        // Positions start again at 1 for each type in each region, so region 2 has its own
        // standard-1. The keys are sorted first, so the check does not depend on the order of the
        // table.
        Assert.Equal(["1-boss-1", "1-standard-1", "1-standard-2", "1-standard-3", "2-standard-1"], handler.levelTable.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("standard 3", handler.getLevelForKey("1-standard-3")!.levelName);
        // The model's levelKey stays the bare type; only the table is keyed by region, type and
        // position.
        Assert.Equal("standard", handler.getLevelForKey("1-standard-3")!.levelKey);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Twelve_regions_are_counted_by_their_number_not_their_first_digit()
    {
        // Region 1 gets nine standard missions and the others two. Matching only the leading digit
        // would add regions 10, 11 and 12 to region 1 and count 9 + 2 + 2 + 2 = 15 instead of 9.
        var regions = Enumerable.Range(1, 12).Select(r => Region(("standard", r == 1 ? 9 : 2), ("boss", 1))).ToArray();
        var handler = LoadRegions(regions);
        Assert.Equal(9, handler.getTotalNumberOfPlistLevels("standard", 1));
        Assert.Equal(2, handler.getTotalNumberOfPlistLevels("standard", 11));
        Assert.Equal(2, handler.getTotalNumberOfPlistLevels("standard", 12));
        Assert.Equal(1, handler.getTotalNumberOfPlistLevels("boss", 1));
        // The type is matched with its exact case, and a region that does not exist counts 0
        // rather than failing.
        Assert.Equal(0, handler.getTotalNumberOfPlistLevels("Standard", 1));
        Assert.Equal(0, handler.getTotalNumberOfPlistLevels("standard", 13));
    }

    [Fact]
    public void A_level_fills_its_defaults_and_its_car_flag_from_the_key_alone()
    {
        var bare = Level("driving");
        bare.Remove("levelName");
        var flagged = Level("driving");
        // The flag is set to false on purpose: the second mission still loads as a car level,
        // because the presence of the key decides and not its value. The first has no such key and
        // is not one.
        flagged["isCarLevel"] = false;
        flagged["wind"] = 4;
        flagged["criminalHp"] = 30;
        // Given as text while the health above is a number; both must load as whole numbers.
        flagged["zombiesToKill"] = "7";
        var handler = LoadRegions(new Dictionary<string, object> { ["driving"] = new List<object> { bare, flagged } });

        var first = handler.getLevelForKey("1-driving-1")!;
        // Wind and distance fall back to 1 when a mission is read, whereas a LevelModel that has
        // only been constructed holds 0 for both.
        Assert.Equal((1, 1, 10, 20, false), (first.windNumber, first.distance, first.criminalHp, first.zombiesToKill, first.isCarLevel));
        // A missing name loads as null, not as the empty text a new LevelModel starts with.
        Assert.Null(first.levelName);
        // The reward and the required statistics are text in the file and come out as numbers:
        // "500" as 500, "50" as 50 and "2" as a zoom of 2.
        Assert.Equal(500, first.levelMoneyReward);
        Assert.Equal(50f, first.myStats.damage);
        Assert.Equal(2, first.myStats.zoomValue);

        var second = handler.getLevelForKey("1-driving-2")!;
        Assert.Equal((4, 1, 30, 7, true), (second.windNumber, second.distance, second.criminalHp, second.zombiesToKill, second.isCarLevel));
    }

    [Fact]
    public void A_new_level_record_has_its_constructed_defaults()
    {
        var level = new LevelModel();
        // These are the values before any reading. Wind and distance are 0 here, so code that
        // skips the reader does not get the 1 that a loaded mission has.
        Assert.Equal(("1-1", "", 10, 20, 0, 0), (level.levelKey, level.levelName, level.criminalHp, level.zombiesToKill, level.windNumber, level.distance));
    }

    [Fact]
    public void Upgrade_steps_add_their_stats_with_clip_and_zoom_truncated()
    {
        var step = new GenericUpgradeModel();
        // Clip and zoom are whole numbers cut towards zero, so "1.9" becomes 1 and "-0.5" becomes
        // 0, where rounding down would give -1. The other amounts keep their fractions and their
        // sign, as the reload change of -0.25 shows.
        step.initWithHashTable(Step("cu1", ("clip", "1.9"), ("zoom", "-0.5"), ("damage", "12.5"), ("reload", "-0.25"), ("range", "40"), ("stability", "3")));
        Assert.Equal((1, 0, 12.5f, -0.25f, 40f, 3f), (step.upgradModelStats.clipSize, step.upgradModelStats.zoomValue,
            step.upgradModelStats.damage, step.upgradModelStats.reloadTime, step.upgradModelStats.range, step.upgradModelStats.stability));
        // Stats the step does not name stay at 0, so adding them to a rifle would change nothing.
        Assert.Equal((0f, 0f, 0f), (step.upgradModelStats.fireRate, step.upgradModelStats.silencerValue, step.upgradModelStats.kickPower));
        Assert.Equal(100f, step.price);
        // The step has a money price only, and the missing gold price reads as 0.
        Assert.Equal(0, step.goldPrice);
    }

    [Fact]
    public void An_unknown_stat_is_logged_and_the_step_still_loads()
    {
        LoggedErrors.Expect("An erronneous value");
        var step = new GenericUpgradeModel();
        // The unknown stat sits beside a good one to show that it alone is skipped; the damage of
        // 5 must still arrive.
        step.initWithHashTable(Step("au1", ("damage", "5"), ("power", "9")));
        Assert.Equal(5f, step.upgradModelStats.damage);
        Assert.Contains("An erronneous value in one of the stats has been found : power Step au1", _log.Errors);
    }

    [Fact]
    public void Upgrade_lookups_answer_by_kind_and_step_number()
    {
        LoggedErrors.Expect("A Generic Model for an upgrade was not found");
        var ladders = new Dictionary<string, List<object>>
        {
            ["AmmoUpgrade"] = [Step("au1", ("damage", "1")), Step("au2", ("damage", "2")), Step("au3", ("damage", "3"))],
            ["SilencerUpgrade"] = [Step("sp1")],
            ["NightVisionUpgrade"] = [Step("nv1"), Step("nv2")],
        };
        // Three ammo steps, one silencer and two night vision steps, with the other ladders left
        // empty by the builder.
        var rifle = Load(Catalogue(weapons: [Weapon("M24", ladders)]), _dir).getWeaponModelForKey("M24")!;

        Assert.Equal(3, rifle.howManyUpgradesOfThisType(Utilities.UpgradeType.Ammo));
        // Step numbers count from 1, so with three steps 3 is valid and 4 is not.
        Assert.True(rifle.isUpgradeValid(Utilities.UpgradeType.Ammo, 3));
        Assert.False(rifle.isUpgradeValid(Utilities.UpgradeType.Ammo, 4));
        Assert.Equal(2f, rifle.getUpgradeModelForKey(Utilities.UpgradeType.Ammo, 2)!.upgradModelStats.damage);
        // Asking for a step past the end gives null and an error that ends in the kind and number,
        // "Ammo4", instead of an exception.
        Assert.Null(rifle.getUpgradeModelForKey(Utilities.UpgradeType.Ammo, 4));
        Assert.Contains("A Generic Model for an upgrade was not found  Ammo4", _log.Errors);

        // Silencer and night vision steps are reached by their own kinds.
        Assert.Equal(6, rifle.upgradesHashTable.Count);
        Assert.Equal(1, rifle.howManyUpgradesOfThisType(Utilities.UpgradeType.Silencer));
        Assert.Equal(2, rifle.howManyUpgradesOfThisType(Utilities.UpgradeType.NightVision));
        Assert.Equal("nv2", rifle.getUpgradeModelForKey(Utilities.UpgradeType.NightVision, 2)!.key);
        Assert.All(Enum.GetValues<Utilities.UpgradeType>().Where(k => k is not (Utilities.UpgradeType.Ammo or Utilities.UpgradeType.Silencer or Utilities.UpgradeType.NightVision)),
            kind => Assert.Equal(0, rifle.howManyUpgradesOfThisType(kind)));
        // A kind made by casting a bare number also answers 0 rather than throwing.
        Assert.Equal(0, rifle.howManyUpgradesOfThisType((Utilities.UpgradeType)8));
    }

    [Fact]
    public void A_rifle_keeps_its_base_statistics_and_prices()
    {
        var weapon = Weapon("QBU-88");
        weapon["priceGold"] = 30;
        // With the money price gone the rifle must still load, with 0 for money and 30 for gold.
        weapon.Remove("price");
        var rifle = Load(Catalogue(weapons: [weapon]), _dir).getWeaponModelForKey("QBU-88")!;
        var s = rifle.modelWeaponStats;
        // Reload time, stability and range come from text and the rest from numbers. The record
        // has no silencer figure, so that one reads 0.
        Assert.Equal((1f, 100f, 5, 3f, 2.5f, 40f, 800f, 4, 0f), (s.fireRate, s.damage, s.clipSize, s.kickPower, s.reloadTime, s.stability, s.range, s.zoomValue, s.silencerValue));
        Assert.Equal((0, 30, "QBU-88 rifle"), (rifle.price, rifle.goldPrice, rifle.nameOfGun));
    }

    [Fact]
    public void Lookups_answer_nothing_before_the_data_is_ready()
    {
        var handler = Load(Catalogue(), _dir);
        // Load has already filled the tables and set the flag. Clearing it shows that the flag
        // alone holds the lookups back, and setting it again below makes the same data answer.
        handler.isReady = false;
        Assert.Null(handler.getCarModelForKey("sedan"));
        Assert.Null(handler.getWeaponModelForKey("M24"));
        Assert.False(handler.getWeaponModelForKey("M24", out _));
        Assert.Null(handler.getLevelForKey("1-standard-1"));
        Assert.Null(handler.getPlayerModel());
        Assert.Null(handler.getMiscModel());

        handler.isReady = true;
        Assert.Equal("sedan", handler.getCarModelForKey("sedan")!.carKey);
        Assert.True(handler.getWeaponModelForKey("M24", out var rifle));
        // Both forms of the lookup must hand out the same object, so a change made through one is
        // seen through the other.
        Assert.Same(handler.getWeaponModelForKey("M24"), rifle);
        // The built catalogue has no section for the player or the misc data, yet both models are
        // there once the handler is ready.
        Assert.Equal("player", handler.getPlayerModel()!.playerKey);
        Assert.Equal("misc", handler.getMiscModel()!.miscModelKey);
        // Keys are matched with their exact case.
        Assert.Null(handler.getCarModelForKey("Sedan"));
    }

    /// <summary>
    /// Each row holds a description, a factory for the broken catalogue, the path at which the
    /// loader must report it, and the rifles that must remain. Indexes in the path count from 0,
    /// unlike level keys, and a record's own key follows in brackets for cars and rifles when it
    /// can be used. A fault inside an upgrade step costs the whole rifle, so a bad scope on A
    /// leaves only B. Rows that break only cars or levels keep the default M24.
    /// </summary>
    public static TheoryData<string, Func<Dictionary<string, object>>, string, string[]> Faults => new()
    {
        {
            "a rifle price written as text", () => Catalogue(weapons: [Weapon("A"), With(Weapon("B"), "price", "700"), Weapon("C")]),
            "Weapons/allWeapons[1] (B)/price", ["A", "C"]
        },
        // Numbers of the right kind but out of their range refuse their record the same way.
        {
            "a negative rifle price", () => Catalogue(weapons: [Weapon("A"), With(Weapon("B"), "price", -5), Weapon("C")]),
            "Weapons/allWeapons[1] (B)/price", ["A", "C"]
        },
        {
            "a clip of 0", () => Catalogue(weapons: [With(Weapon("A"), "clipSize", 0), Weapon("B")]),
            "Weapons/allWeapons[0] (A)/clipSize", ["B"]
        },
        {
            "a range of 0", () => Catalogue(weapons: [With(Weapon("A"), "range", "0"), Weapon("B")]),
            "Weapons/allWeapons[0] (A)/range", ["B"]
        },
        {
            "a negative step price", () => Catalogue(weapons: [Weapon("A", new() { ["ScopeUpgrades"] = [With(Step("sc1"), "price", "-100")] }), Weapon("B")]),
            "Weapons/allWeapons[0] (A)/Upgrades/ScopeUpgrades[0]/price", ["B"]
        },
        {
            "a mission energy of -5", () => Catalogue(regions: [new() { ["standard"] = new List<object> { Level("standard"), With(Level("standard"), "energy", -5) } }]),
            "Levels/allLevels[0]/standard[1]/energy", ["M24"]
        },
        {
            "a mission distance of 0", () => Catalogue(regions: [new() { ["boss"] = new List<object> { With(Level("boss"), "distance", 0) } }]),
            "Levels/allLevels[0]/boss[0]/distance", ["M24"]
        },
        {
            "a negative mission reward", () => Catalogue(regions: [new() { ["boss"] = new List<object> { With(Level("boss"), "levelMoneyReward", "-500") } }]),
            "Levels/allLevels[0]/boss[0]/levelMoneyReward", ["M24"]
        },
        {
            "a boss of no health", () => Catalogue(regions: [new() { ["boss"] = new List<object> { With(Level("boss"), "layout", new Dictionary<string, object> { ["boss"] = "Boss", ["bossHealth"] = 0.0 }) } }]),
            "Levels/allLevels[0]/boss[0]/layout/bossHealth", ["M24"]
        },
        {
            "a vehicle of negative price", () => Catalogue(cars: [With(Car("x"), "price", -1), Car("y")]),
            "Cars/allCars[0] (x)/price", ["M24"]
        },
        {
            "a vehicle of speed 0", () => Catalogue(cars: [Car("x"), With(Car("y"), "speed", 0)]),
            "Cars/allCars[1] (y)/speed", ["M24"]
        },
        {
            "a missing step name", () => Catalogue(weapons: [Weapon("A", new() { ["ScopeUpgrades"] = [Without(Step("sc1"), "uniqueName")] })]),
            "Weapons/allWeapons[0] (A)/Upgrades/ScopeUpgrades[0]/uniqueName", []
        },
        {
            "a step price that is no number", () => Catalogue(weapons: [Weapon("A", new() { ["PistolGrip"] = [With(Step("pu1"), "price", "cheap")] })]),
            "Weapons/allWeapons[0] (A)/Upgrades/PistolGrip[0]/price", []
        },
        {
            "a missing ladder", () => Catalogue(weapons: [With(Weapon("A"), "Upgrades", new Dictionary<string, object>())]),
            "Weapons/allWeapons[0] (A)/Upgrades/AmmoUpgrade", []
        },
        {
            "two steps with one name", () => Catalogue(weapons: [Weapon("A", new() { ["AmmoUpgrade"] = [Step("au1"), Step("au1")] })]),
            "Weapons/allWeapons[0] (A)/Upgrades/AmmoUpgrade[1]/uniqueName", []
        },
        {
            "two rifles with one key", () => Catalogue(weapons: [Weapon("A"), Weapon("A")]),
            "Weapons/allWeapons[1]/gunKey", ["A"]
        },
        {
            "a level flag written as text", () => Catalogue(regions: [new() { ["standard"] = new List<object> { Level("standard"), With(Level("standard"), "isNightMission", "no") } }]),
            "Levels/allLevels[0]/standard[1]/isNightMission", ["M24"]
        },
        {
            "a reward that is no whole number", () => Catalogue(regions: [new() { ["boss"] = new List<object> { With(Level("boss"), "levelMoneyReward", "1e3") } }]),
            "Levels/allLevels[0]/boss[0]/levelMoneyReward", ["M24"]
        },
        {
            "a car without its key", () => With(Catalogue(weapons: [Weapon("A")]), "Cars", new Dictionary<string, object> { ["allCars"] = new List<object> { Without(Car("x"), "carKey") } }),
            "Cars/allCars[0]/carKey", ["A"]
        },
        {
            "a section that is not a dictionary", () => With(Catalogue(weapons: [Weapon("A")]), "Levels", new List<object>()),
            "Levels", ["A"]
        },
        {
            "a missing section", () => Without(Catalogue(weapons: [Weapon("A")]), "Cars"),
            "Cars", ["A"]
        },
        {
            "a price for a power-up there is not", () => With(Catalogue(weapons: [Weapon("A")]), "Misc",
                new Dictionary<string, object> { ["powerUpPrices"] = new Dictionary<string, object> { ["spotter"] = 3, ["jetpack"] = 9 } }),
            "Misc/powerUpPrices/jetpack", ["A"]
        },
        {
            "a power-up given for free", () => With(Catalogue(weapons: [Weapon("A")]), "Misc",
                new Dictionary<string, object> { ["powerUpPrices"] = new Dictionary<string, object> { ["slowmo"] = 0 } }),
            "Misc/powerUpPrices/slowmo", ["A"]
        },
        {
            "a daily power-up count below zero", () => With(Catalogue(weapons: [Weapon("A")]), "Misc",
                new Dictionary<string, object> { ["dailyRewards"] = new List<object> { new Dictionary<string, object> { ["money"] = 5, ["powerUps"] = new Dictionary<string, object> { ["stable"] = -1 } } } }),
            "Misc/dailyRewards[0]/powerUps/stable", ["A"]
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_catalogue_is_logged_at_the_failing_key_and_the_rest_loads(string why, Func<Dictionary<string, object>> make, string failingKey, string[] rifles)
    {
        LoggedErrors.Expect("The catalogue failed to load");
        var handler = Load(make(), _dir);
        // The colon after the path makes the match exact: an error reported at a parent, or at a
        // deeper key, does not pass. The description is what the test shows when it fails.
        Assert.True(_log.Errors.Any(e => e.StartsWith($"The catalogue failed to load at {failingKey}:", StringComparison.Ordinal)), why);
        // A single fault must give a single error, with no further ones following from the record
        // that was left out.
        Assert.Single(_log.Errors);
        // The keys are compared in order, so the rifles that remain must keep the order of the
        // file.
        Assert.Equal(rifles, handler.weaponTable.Keys);
        // The player model must be there after each of these faults, whichever section was broken.
        Assert.Equal("player", handler.getPlayerModel()?.playerKey);
    }

    [Fact]
    public void A_refused_mission_leaves_out_the_later_ones_of_its_type_so_the_numbers_stay_in_order()
    {
        LoggedErrors.Expect("The catalogue failed to load");
        // Four standard missions, of which the one at index 1, the second, is then given an energy
        // below zero.
        var standard = Enumerable.Range(1, 4).Select(n => (object)Level("standard", $"standard {n}")).ToList();
        ((Dictionary<string, object>)standard[1])["energy"] = -5;
        var handler = LoadRegions(new Dictionary<string, object> { ["standard"] = standard, ["boss"] = new List<object> { Level("boss") } });
        // Standard 3 and 4 are valid but go as well: a mission's key is its position, so keeping
        // them would leave a gap or give them another mission's number. The boss of the same
        // region is another type and stays.
        Assert.Equal(["1-boss-1", "1-standard-1"], handler.levelTable.Keys.Order(StringComparer.Ordinal));
        // Assert.Single hands back the one error it finds, so this line checks both the count and
        // the text.
        Assert.Contains("the game goes on without it and the later missions of standard in region 1", Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_catalogue_that_is_not_there_loads_nothing_and_says_so()
    {
        LoggedErrors.Expect("The catalogue failed to load");
        LoggedErrors.Expect("The catalogue cannot be read");
        var handler = new GlobalDataHandler();
        // The reader is run directly because Load would write a file first. The test's folder is
        // never created, so the path cannot exist, and the routine must end with an empty table
        // and logged errors rather than an exception.
        RunToEnd(handler.readStaticData(Path.Combine(_dir, "absent.plist")));
        Assert.Empty(handler.weaponTable);
        Assert.Contains(_log.Errors, e => e.StartsWith("The catalogue cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Changes the dictionary it is given and returns that same one, so calls can be nested in an
    /// expression. A key that is not there is added, which is how the optional Misc section comes
    /// into a catalogue.
    /// </summary>
    private static Dictionary<string, object> With(Dictionary<string, object> d, string key, object value)
    {
        d[key] = value;
        return d;
    }

    /// <summary>
    /// Also changes its argument in place. Removing a key that is not there does nothing and raises
    /// no error, so a misspelt key would leave the record valid.
    /// </summary>
    private static Dictionary<string, object> Without(Dictionary<string, object> d, string key)
    {
        d.Remove(key);
        return d;
    }
}
