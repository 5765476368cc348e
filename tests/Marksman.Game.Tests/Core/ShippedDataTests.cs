/*
 * Checks the shipped data at two levels. The first test reads the catalogue as a raw property list
 * and compares it with tables of keys and kinds, gathering the faults so that one run reports them
 * together. The others boot the game through the Loaded helper and examine the resulting tables:
 * counts, prices, statistics, missions and the player's starting state. The raw pass matters
 * because a misspelt key would otherwise just load as nothing. The helpers at the level of rifles
 * work out the effect of upgrades and the least money a mission demands.
 */
using System.Globalization;
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Tests.Core;

/// <summary>The catalogue and the first saved game that ship with the game.</summary>
public sealed class ShippedDataTests
{
    /// <summary>
    /// The two Text kinds are numbers stored as strings, which are checked by parsing; Any accepts
    /// whatever is there.
    /// </summary>
    private enum Kind { String, Integer, Boolean, TextDecimal, TextInteger, Dictionary, Array, Any }

    /// <summary>
    /// An optional field may be absent, but when present it must still have the right kind.
    /// </summary>
    private sealed record Field(string Key, Kind Kind, bool Required = true);

    private static readonly Field[] RootFields =
        [new("Cars", Kind.Dictionary), new("Weapons", Kind.Dictionary), new("Levels", Kind.Dictionary), new("Player", Kind.Dictionary, false), new("Misc", Kind.Dictionary, false)];

    /// <summary>
    /// The money price is required here and the gold price optional, whereas a rifle may lack
    /// either one.
    /// </summary>
    private static readonly Field[] CarFields =
    [
        new("name", Kind.String, false), new("carKey", Kind.String), new("price", Kind.Integer), new("priceGold", Kind.Integer, false),
        new("durability", Kind.Integer), new("speed", Kind.Integer), new("steering", Kind.Integer), new("acceleration", Kind.Integer),
    ];

    private static readonly Field[] WeaponFields =
    [
        new("fireRate", Kind.Integer), new("damage", Kind.Integer), new("clipSize", Kind.Integer), new("name", Kind.String, false),
        new("gunKey", Kind.String), new("kickPower", Kind.Integer), new("reloadTime", Kind.TextDecimal), new("stability", Kind.TextDecimal),
        new("range", Kind.TextDecimal), new("maxZoom", Kind.Integer), new("muzzleVelocity", Kind.Integer), new("price", Kind.Integer, false), new("priceGold", Kind.Integer, false),
        new("Upgrades", Kind.Dictionary),
    ];

    /// <summary>
    /// Built from the catalogue builder's own list, so the check and the builder agree on which
    /// upgrade arrays exist.
    /// </summary>
    private static readonly Field[] UpgradeArrays =
        CatalogueBuilder.UpgradeArrays.Select(a => new Field(a, Kind.Array)).ToArray();

    private static readonly Field[] StepFields =
        [new("name", Kind.String, false), new("uniqueName", Kind.String), new("price", Kind.TextDecimal), new("priceGold", Kind.Integer, false), new("stats", Kind.Dictionary)];

    /// <summary>
    /// A step names only the statistics it changes, so none of these is required.
    /// </summary>
    private static readonly Field[] StatFields =
        new[] { "damage", "range", "stability", "reload", "clip", "zoom" }.Select(s => new Field(s, Kind.TextDecimal, false)).ToArray();

    private static readonly Field[] LevelFields =
    [
        new("levelKey", Kind.String), new("levelName", Kind.String, false), new("levelToOpen", Kind.String, false),
        new("mayorMessage", Kind.String, false), new("levelMessage", Kind.String, false), new("energy", Kind.Integer),
        new("levelMoneyReward", Kind.TextInteger), new("levelXpReward", Kind.TextInteger), new("criminalHp", Kind.Integer, false),
        new("zombiesToKill", Kind.TextInteger, false), new("headShotReward", Kind.Integer), new("wind", Kind.Integer, false),
        new("distance", Kind.Integer, false), new("scenery", Kind.String, false), new("setPieces", Kind.String, false), new("isCarLevel", Kind.Any, false), new("isUpgradeMandatory", Kind.Boolean),
        new("isNightMission", Kind.Boolean), new("reqStability", Kind.TextDecimal), new("reqReloadTime", Kind.TextDecimal),
        new("reqDamage", Kind.TextDecimal), new("reqRange", Kind.TextDecimal), new("reqZoom", Kind.TextInteger), new("reqClip", Kind.TextInteger),
        new("layout", Kind.Dictionary, false),
    ];

    /// <summary>
    /// Goes past the game's loading routine, so the checks see the keys and types exactly as
    /// parsed.
    /// </summary>
    private static Dictionary<string, object> ReadShipped(string name)
    {
        var doc = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(File.ReadAllText(GameFixture.BuiltShippedFile(name)), doc));
        return doc;
    }

    /// <summary>
    /// The number styles and invariant culture are strict on purpose of the check: "1.5" and "-2"
    /// pass as decimals, while "1,5", " 3" and "1e3" do not, and "2.5" is no integer. A real number
    /// does not pass as a text kind, nor does a string pass as Integer.
    /// </summary>
    private static bool Is(Kind kind, object value) => kind switch
    {
        Kind.String => value is string,
        Kind.Integer => value is int,
        Kind.Boolean => value is bool,
        Kind.TextDecimal => value is string s && float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _),
        Kind.TextInteger => value is string s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
        Kind.Dictionary => value is Dictionary<string, object>,
        Kind.Array => value is List<object>,
        _ => true,
    };

    /// <summary>Every required key with its kind, every optional one with its kind when there, and no key the table lacks (a typo loads as nothing).</summary>
    private static void Check(Dictionary<string, object> record, Field[] fields, string where, List<string> faults)
    {
        // Collects faults instead of asserting, so one bad record does not hide the next.
        foreach (var f in fields)
        {
            if (!record.TryGetValue(f.Key, out var value))
            {
                if (f.Required) faults.Add($"{where}/{f.Key}: missing");
            }
            else if (!Is(f.Kind, value))
            {
                faults.Add($"{where}/{f.Key}: not {f.Kind} but {value.GetType().Name} \"{value}\"");
            }
        }
        // The second pass goes from the record back to the table. A key "Price" in place of a
        // required "price" is thus reported twice, once as missing and once as unknown.
        foreach (var key in record.Keys)
            if (fields.All(f => f.Key != key)) faults.Add($"{where}/{key}: not a key of the catalogue");
    }

    /// <summary>
    /// Yields nothing when the value is not a list, since the caller reports that as a fault
    /// itself. An element that is not a dictionary is wrapped under the key "?", which makes Check
    /// report it instead of letting a cast throw. Places count from zero, as in Cars/allCars[0].
    /// </summary>
    private static IEnumerable<(Dictionary<string, object> Record, string Where)> Elements(object? array, string where) =>
        (array as List<object> ?? []).Select((e, i) => (e as Dictionary<string, object> ?? new Dictionary<string, object> { ["?"] = e }, $"{where}[{i}]"));

    [Fact]
    public void The_catalogue_holds_every_key_with_its_kind()
    {
        var doc = ReadShipped(GlobalDataHandler.DefaultStaticDataFileName);
        var faults = new List<string>();
        Check(doc, RootFields, "", faults);

        var cars = (Dictionary<string, object>)doc["Cars"];
        Check(cars, [new("allCars", Kind.Array)], "Cars", faults);
        foreach (var (car, where) in Elements(cars.GetValueOrDefault("allCars"), "Cars/allCars")) Check(car, CarFields, where, faults);

        var weapons = (Dictionary<string, object>)doc["Weapons"];
        Check(weapons, [new("allWeapons", Kind.Array)], "Weapons", faults);
        foreach (var (weapon, where) in Elements(weapons.GetValueOrDefault("allWeapons"), "Weapons/allWeapons"))
        {
            Check(weapon, WeaponFields, where, faults);
            // A missing or mistyped Upgrades entry is already among the faults from the line
            // above, so there is nothing further to look into.
            if (weapon.GetValueOrDefault("Upgrades") is not Dictionary<string, object> upgrades) continue;
            Check(upgrades, UpgradeArrays, where + "/Upgrades", faults);
            foreach (var array in CatalogueBuilder.UpgradeArrays)
            {
                foreach (var (step, stepWhere) in Elements(upgrades.GetValueOrDefault(array), $"{where}/Upgrades/{array}"))
                {
                    Check(step, StepFields, stepWhere, faults);
                    if (step.GetValueOrDefault("stats") is Dictionary<string, object> stats) Check(stats, StatFields, stepWhere + "/stats", faults);
                }
            }
        }

        var levels = (Dictionary<string, object>)doc["Levels"];
        Check(levels, [new("allLevels", Kind.Array)], "Levels", faults);
        foreach (var (region, where) in Elements(levels.GetValueOrDefault("allLevels"), "Levels/allLevels"))
        {
            // A region is keyed by mission type, so its keys are not held against a table; the
            // levelKey check below ties each mission to the type it is listed under.
            foreach (var (type, list) in region)
            {
                if (list is not List<object>) faults.Add($"{where}/{type}: not an array");
                foreach (var (level, levelWhere) in Elements(list, $"{where}/{type}"))
                {
                    Check(level, LevelFields, levelWhere, faults);
                    if (level.GetValueOrDefault("levelKey") as string != type) faults.Add($"{levelWhere}/levelKey: not \"{type}\", the type it is filed under");
                }
            }
        }
        // The assertion comes last, so a failure prints the faults gathered over cars, weapons and
        // levels.
        Assert.Empty(faults);
    }

    /// <summary>The catalogue as the game loads it, through the real loading routine.</summary>
    private sealed class Loaded : IDisposable
    {
        /// <summary>
        /// Property initialisers run before the constructor body, so the fixture exists by the time
        /// it is booted here.
        /// </summary>
        public Loaded()
        {
            Handler = Fixture.Boot();
        }

        public GameFixture Fixture { get; } = new();
        public GlobalDataHandler Handler { get; }

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void Both_files_load_through_the_loading_routine_without_a_complaint()
    {
        using var loaded = new Loaded();
        var h = loaded.Handler;
        Assert.Empty(loaded.Fixture.Logs.Errors);
        Assert.Empty(loaded.Fixture.Logs.Warnings);
        Assert.Equal(7, h.weaponTable.Count);
        Assert.Equal(7, h.carsTable.Count);
        // The raw count guards against lost missions: two that ended up under one key would leave
        // the loaded table smaller than the file.
        Assert.Equal(h.levelTable.Count, CountLevels(ReadShipped(GlobalDataHandler.DefaultStaticDataFileName)));
        Assert.Null(GlobalDataHandler.FindStateProblem(h.gameStateTable));
        // Six kinds with five steps give 30, and the silencer and night vision ladders add three
        // more, so a rifle has 33 steps in total.
        Assert.All(h.weaponTable.Values, w => Assert.Equal(6 * 5 + 1 + 2, w.upgradesHashTable.Count));
    }

    /// <summary>
    /// Adds up the list lengths over the mission types of each region, straight from the raw file.
    /// </summary>
    private static int CountLevels(Dictionary<string, object> doc) =>
        ((List<object>)((Dictionary<string, object>)doc["Levels"])["allLevels"]).Cast<Dictionary<string, object>>().Sum(r => r.Values.Sum(v => ((List<object>)v).Count));

    /// <summary>
    /// The order matters: the price and statistics checks walk the rifles in this sequence and
    /// expect rising values.
    /// </summary>
    private static readonly string[] RifleKeys = ["M24", "SV-98 Tactical", "QBU-88", "M107", "APR570", "Thunder2000", "Blaze A80"];
    /// <summary>The six kinds that change a rifle's statistics; night vision and the silencer have ladders of their own.</summary>
    private static readonly Utilities.UpgradeType[] Kinds = Enum.GetValues<Utilities.UpgradeType>()
        .Where(k => k is not (Utilities.UpgradeType.NightVision or Utilities.UpgradeType.Silencer)).ToArray();

    /// <summary>
    /// Steps are increments, so the top state is the rifle's own statistics plus the sum of its
    /// steps. Keys beginning with sp or nv are left out.
    /// </summary>
    private static WeaponStats FullyUpgraded(WeaponModel rifle)
    {
        var stats = rifle.modelWeaponStats;
        foreach (var step in rifle.upgradesHashTable.Values.Where(s => !s.key.StartsWith("sp", StringComparison.Ordinal) && !s.key.StartsWith("nv", StringComparison.Ordinal)))
            stats += step.upgradModelStats;
        return stats;
    }

    [Fact]
    public void The_stage_models_the_catalogues_rifles_and_vehicles_in_its_order()
    {
        // Both comparisons depend on order, so swapping two rifles or vehicles on one side alone
        // fails even when the sets match.
        using var loaded = new Loaded();
        Assert.Equal(loaded.Handler.weaponTable.Keys, Marksman.Game.SceneKit.Models.RifleModels.Keys);
        Assert.Equal(loaded.Handler.carsTable.Keys, Marksman.Game.SceneKit.Models.VehicleModels.Names.Select(n => n.ToLowerInvariant()));
    }

    [Fact]
    public void Seven_rifles_rise_in_price_and_statistics_within_the_bar_scales()
    {
        using var loaded = new Loaded();
        var h = loaded.Handler;
        // Sorting both sides compares them as sets, whatever order the catalogue uses; the next
        // line then takes the rifles in the rising order of RifleKeys.
        Assert.Equal(RifleKeys.Order(StringComparer.Ordinal), h.weaponTable.Keys.Order(StringComparer.Ordinal));
        var rifles = RifleKeys.Select(k => h.getWeaponModelForKey(k)!).ToList();

        // The range must include a rifle sold for money alone, one for gold alone and one for
        // both.
        Assert.Contains(rifles, r => r.price > 0 && r.goldPrice == 0);
        Assert.Contains(rifles, r => r.price == 0 && r.goldPrice > 0);
        Assert.Contains(rifles, r => r.price > 0 && r.goldPrice > 0);
        // A price of zero means the rifle is not sold in that currency, so those rifles are left
        // out before the rise is checked.
        AssertRising(rifles.Where(r => r.price > 0).Select(r => (float)r.price), "money prices");
        AssertRising(rifles.Where(r => r.goldPrice > 0).Select(r => (float)r.goldPrice), "gold prices");
        AssertRising(rifles.Select(r => r.modelWeaponStats.damage), "damage");
        AssertRising(rifles.Select(r => r.modelWeaponStats.range), "range");
        AssertRising(rifles.Select(r => r.modelWeaponStats.stability), "stability");
        AssertRising(rifles.Select(r => (float)r.modelWeaponStats.zoomValue), "zoom");
        // A shorter reload is better, so the sign is turned: 3.0 then 2.5 becomes -3.0 then -2.5,
        // which rises.
        AssertRising(rifles.Select(r => -r.modelWeaponStats.reloadTime), "reload time, falling");
        // Clip sizes may repeat between neighbours but not fall, so the strict helper is not used
        // here.
        Assert.True(rifles.Zip(rifles.Skip(1)).All(p => p.First.modelWeaponStats.clipSize <= p.Second.modelWeaponStats.clipSize), "clip sizes");

        foreach (var rifle in rifles)
        {
            // Checks both ends of a rifle's progress, bare and with its steps added, because
            // upgrades could push a value past its bar even when the bare rifle fits.
            foreach (var s in new[] { rifle.modelWeaponStats, FullyUpgraded(rifle) })
            {
                string what = $"{rifle.gunKey}: {s}";
                Assert.True(s.damage is > 0 and <= Constants.maxDamageValue, what);
                Assert.True(s.range is > 0 and <= Constants.maxRangeValue, what);
                Assert.True(s.stability is > 0 and <= Constants.maxStabilityValue, what);
                Assert.True(s.zoomValue is > 0 and <= (int)Constants.maxZoomValue, what);
                Assert.True(s.clipSize is > 0 and <= (int)Constants.maxClipSizeValue, what);
                Assert.True(s.reloadTime >= Constants.maxReloadValue, what); // the reload bar is max ÷ reload
            }
        }
    }

    [Fact]
    public void Every_rifle_has_five_steps_of_each_kind_and_a_short_silencer_and_night_vision_ladder()
    {
        using var loaded = new Loaded();
        foreach (var rifle in loaded.Handler.weaponTable.Values)
        {
            foreach (var kind in Kinds)
            {
                Assert.Equal(5, rifle.howManyUpgradesOfThisType(kind));
                // Levels are numbered from 1; level 0 means nothing has been bought and has no
                // model.
                var steps = Enumerable.Range(1, 5).Select(n => rifle.getUpgradeModelForKey(kind, n)!).ToList();
                AssertRising(steps.Select(s => s.price), $"{rifle.gunKey} {kind} prices");
                // Prices are floats, so this makes sure they carry no fraction.
                Assert.All(steps, s => Assert.Equal(MathF.Round(s.price), s.price));
                Assert.All(steps, s => Assert.False(string.IsNullOrWhiteSpace(s.myName)));
                // A step that changed no statistic would take the player's money for nothing.
                Assert.All(steps, s => Assert.NotEqual(default, s.upgradModelStats));
            }
            Assert.Contains(rifle.upgradesHashTable.Values, s => s.goldPrice > 0);
            int silencers = rifle.howManyUpgradesOfThisType(Utilities.UpgradeType.Silencer);
            int nightVision = rifle.howManyUpgradesOfThisType(Utilities.UpgradeType.NightVision);
            Assert.InRange(silencers, 1, 2);
            Assert.InRange(nightVision, 1, 2);
            // Each step is for sale and changes no statistic; the rifle models have a piece for each.
            foreach (var (kind, count) in new[] { (Utilities.UpgradeType.Silencer, silencers), (Utilities.UpgradeType.NightVision, nightVision) })
                Assert.All(Enumerable.Range(1, count).Select(n => rifle.getUpgradeModelForKey(kind, n)!),
                    s => Assert.True(s.price > 0 && s.upgradModelStats.Equals(default(WeaponStats)) && !string.IsNullOrWhiteSpace(s.myName), $"{rifle.gunKey} {s.key}"));
            // A ladder longer than the stage's highest modelled level would sell a step with no
            // piece to show.
            Assert.True(silencers <= Marksman.Game.SceneKit.Models.RifleModels.MaxSilencerLevel && nightVision <= Marksman.Game.SceneKit.Models.RifleModels.MaxNightVisionLevel);
        }
    }

    [Fact]
    public void Seven_vehicles_have_lower_case_keys_and_statistics_within_the_bar_scales()
    {
        using var loaded = new Loaded();
        var cars = loaded.Handler.carsTable;
        // The ordinal comparer sorts by character code, so the accented name lands in the same
        // place whatever the machine's culture.
        Assert.Equal(new[] { "sedan", "suv", "coupé", "taxi", "limo", "pickup", "copcar" }.Order(StringComparer.Ordinal), cars.Keys.Order(StringComparer.Ordinal));
        foreach (var car in cars.Values)
        {
            // Keys have to be lower case already and equal the lower-cased name, so a vehicle can
            // be found from its displayed name.
            Assert.Equal(car.carKey.ToLowerInvariant(), car.carKey);
            Assert.Equal(car.carKey, car.carName!.ToLowerInvariant());
            Assert.InRange(car.speed, 1, Constants.maxSpeedValue);
            Assert.InRange(car.acceleration, 1, Constants.maxAcceleration);
            Assert.InRange(car.steering, 1, Constants.maxSteeringValue);
            Assert.InRange(car.durability, 1, Constants.maxDurabilityValue);
            // One price is enough, in either currency; with neither the vehicle could not be
            // bought.
            Assert.True(car.price > 0 || car.goldPrice > 0, car.carKey);
        }
    }

    [Fact]
    public void The_regions_hold_every_mission_type_with_briefings_and_rising_recommendations()
    {
        using var loaded = new Loaded();
        var h = loaded.Handler;
        Assert.Equal(9, h.getTotalNumberOfPlistLevels("standard", 1));
        Assert.Equal(3, h.getTotalNumberOfPlistLevels("tutorial", 1));
        foreach (var type in new[] { "boss", "driving", "support", "mayor" })
        {
            Assert.True(h.getTotalNumberOfPlistLevels(type, 1) >= 1, type);
            Assert.True(h.getTotalNumberOfPlistLevels(type, 2) >= 1, type);
        }
        Assert.True(h.getTotalNumberOfPlistLevels("standard", 2) >= 1);
        // As many distinct names as missions means that no two missions share a name, across
        // regions as well.
        Assert.Equal(h.levelTable.Count, h.levelTable.Values.Select(l => l.levelName).Distinct().Count());

        foreach (var (key, level) in h.levelTable)
        {
            // The mission type is taken from the key itself, so the checks below test the level's
            // data against the key it is stored under.
            var name = Utilities.getMeLevelStruct(key);
            bool tutorial = name.levelType == "tutorial";
            Assert.False(string.IsNullOrWhiteSpace(level.levelName), key);
            Assert.False(string.IsNullOrWhiteSpace(level.levelMessage), key);
            Assert.True(level.levelMoneyReward > 0 && level.levelXpReward > 0, key);
            // Tutorials cost no energy and other missions between 1 and 10. Ten is also what the
            // first saved game holds, so no single mission is out of a new player's reach.
            Assert.True(tutorial ? level.energyRequired == 0 : level.energyRequired is > 0 and <= 10, key);
            // Works in both directions: driving missions must be marked as car levels and no other
            // type may be.
            Assert.Equal(name.levelType == "driving", level.isCarLevel);
            if (!tutorial) Assert.True(level.myStats.damage > 0 && level.myStats.range > 0 && level.myStats.stability > 0, key);
        }

        // Joins the standard missions of region 1 and region 2 into one sequence, so the rise must
        // also hold from the last of the first region to the first of the second.
        var standard = Enumerable.Range(1, 2).SelectMany(r =>
            Enumerable.Range(1, h.getTotalNumberOfPlistLevels("standard", r)).Select(n => h.getLevelForKey($"{r}-standard-{n}")!)).ToList();
        AssertRising(standard.Select(l => l.myStats.damage), "recommended damage");
        AssertRising(standard.Select(l => (float)l.levelMoneyReward), "money rewards");
        // Damage and money must rise at each step, while these recommendations may stay level from
        // one mission to the next.
        Assert.True(standard.Zip(standard.Skip(1)).All(p => p.First.myStats.range <= p.Second.myStats.range
            && p.First.myStats.stability <= p.Second.myStats.stability && p.First.myStats.zoomValue <= p.Second.myStats.zoomValue
            && p.First.myStats.clipSize <= p.Second.myStats.clipSize), "recommendations fall somewhere");
    }

    /// <summary>
    /// Meeting a need means reaching it in all five of these values; being equal is enough, and
    /// reload time takes no part.
    /// </summary>
    private static bool Meets(WeaponStats rifle, WeaponStats need) =>
        rifle.damage >= need.damage && rifle.range >= need.range && rifle.stability >= need.stability
        && rifle.zoomValue >= need.zoomValue && rifle.clipSize >= need.clipSize;

    /// <summary>The least money that makes <paramref name="rifle"/> meet <paramref name="need"/>, over every mix of upgrade levels; null when none does.</summary>
    private static float? CheapestUpgrades(WeaponModel rifle, WeaponStats need)
    {
        // Entry n of a ladder holds the cost and gain of steps 1 to n together, because a level
        // includes those below it. Prices of 100 and 200 give costs of 0, 100 and 300; entry 0
        // stands for buying nothing.
        var ladders = Kinds.Select(kind =>
        {
            var cumulative = new List<(float Cost, WeaponStats Adds)> { (0f, default) };
            for (int n = 1; n <= rifle.howManyUpgradesOfThisType(kind); n++)
            {
                var step = rifle.getUpgradeModelForKey(kind, n)!;
                cumulative.Add((cumulative[^1].Cost + step.price, cumulative[^1].Adds + step.upgradModelStats));
            }
            return cumulative;
        }).ToArray();
        float? best = null;
        void Search(int kind, float cost, WeaponStats stats)
        {
            // Going deeper only adds cost, so a branch that already costs as much as the best
            // answer cannot beat it. Without this cut the search would visit up to 6 choices on
            // each of 6 ladders, or 46,656 mixes.
            if (best != null && cost >= best) return;
            if (kind == ladders.Length)
            {
                // One level has been chosen from each ladder here, and the cut above has made sure
                // that this mix is cheaper than the best so far.
                if (Meets(stats, need)) best = cost;
                return;
            }
            foreach (var (c, adds) in ladders[kind]) Search(kind + 1, cost + c, stats + adds);
        }
        // Starts from the bare rifle at no cost, so a rifle that already meets the need gives 0,
        // and best stays null when no mix does.
        Search(0, 0f, rifle.modelWeaponStats);
        return best;
    }

    [Fact]
    public void Upgrades_are_needed_by_the_middle_of_region_one_and_a_good_player_can_pay_for_them()
    {
        using var loaded = new Loaded();
        var h = loaded.Handler;
        var m24 = h.getWeaponModelForKey(h.getEquippedWeapnKey())!;
        // The starting rifle must manage the first mission as it is but fall short by the fifth,
        // which places the first need for upgrades between them.
        Assert.True(Meets(m24.modelWeaponStats, h.getLevelForKey("1-standard-1")!.myStats));
        Assert.False(Meets(m24.modelWeaponStats, h.getLevelForKey("1-standard-5")!.myStats));

        // Winning each standard mission once pays for the cheapest way to meet the next one: the
        // starting rifle upgraded, or a rifle sold for money bought and upgraded.
        float money = h.getCurrentMoney();
        // Money is not reduced from one mission to the next, because the cost compared with it is
        // the whole cost from the starting rifle, not the extra since the last mission. The reward
        // is added after the check, so mission n must be affordable from the starting money and
        // the rewards of the missions before it.
        for (int n = 1; n <= 9; n++)
        {
            var mission = h.getLevelForKey($"1-standard-{n}")!;
            // Considers the starting rifle at no purchase cost and unowned rifles with a money
            // price; those sold for gold alone are left out. When no mix of upgrades suffices,
            // adding the price to null stays null, and such rifles are dropped before the minimum
            // is taken.
            float cheapest = h.weaponTable.Values
                .Where(r => r == m24 || (r.price > 0 && !h.isWeaponBought(r.gunKey)))
                .Select(r => CheapestUpgrades(r, mission.myStats) + (r == m24 ? 0 : r.price))
                .Where(c => c != null).Min(c => c!.Value);
            Assert.True(cheapest <= money, $"1-standard-{n} asks {cheapest} of a player holding {money}");
            money += mission.levelMoneyReward;
        }
    }

    [Fact]
    public void The_first_saved_game_starts_the_player_off()
    {
        using var loaded = new Loaded();
        var h = loaded.Handler;
        Assert.True(h.getCurrentMoney() > 0 && h.getCurrentGold() > 0);
        // The game starts with 10 energy, the most that a saved value may load as, and no
        // experience.
        Assert.Equal((10, 0), (h.getCurrentEnergy(), h.getCurrentXP()));
        Assert.Equal(("M24", "pickup"), (h.getEquippedWeapnKey(), h.getEquippedCarKey()));
        Assert.True(h.isWeaponBought("M24") && h.isCarBought("pickup"));
        Assert.False(h.isWeaponBought("SV-98 Tactical") || h.isCarBought("sedan"));
        // The upper limit of 99 means that the first vehicle starts below full health, which is
        // 100.
        Assert.InRange(h.getCarHealth("pickup"), 1, 99);
        Assert.Equal("", h.getEnergyTimer());
        Assert.Equal([3, 3, 3], new[] { "spotter", "slowmo", "stable" }.Select(h.getPowerupValue));
        // Together with the line above, this rules out any power-up beyond the three named.
        Assert.True(((Dictionary<string, object>)h.gameStateTable["powerups"]).Count == 3);

        // In region 1 only the standard missions are open at the start, beginning with number 1;
        // the other four types listed below are locked.
        Assert.False(h.getMissionTypeLockStatus(1, "standard"));
        Assert.Equal(1, h.getMissionTypeNumber(1, "standard"));
        foreach (var type in new[] { "boss", "driving", "support", "mayor" }) Assert.True(h.getMissionTypeLockStatus(1, type), type);
        foreach (var type in new[] { "boss", "standard", "driving", "support", "mayor" })
        {
            Assert.True(h.getMissionTypeLockStatus(2, type), type);
            // Even a locked type must point at a mission that exists, or unlocking it would lead
            // to nothing.
            Assert.True(h.getTotalNumberOfPlistLevels(type, 2) >= h.getMissionTypeNumber(2, type), type);
        }
        // Rifles and vehicles share this one table, so a key may belong to either catalogue; one
        // found in neither would be a purchase of nothing.
        foreach (var key in ((Dictionary<string, object>)h.gameStateTable["isBought"]).Keys)
            Assert.True(h.weaponTable.ContainsKey(key) || h.carsTable.ContainsKey(key), key);
        Assert.Empty(loaded.Fixture.Logs.Errors);
    }

    /// <summary>
    /// Pairs each value with the next and demands a strict rise, so 5, 5 fails. A list of one value
    /// or none passes, so callers must make sure there is something to compare.
    /// </summary>
    private static void AssertRising(IEnumerable<float> values, string what)
    {
        var list = values.ToList();
        Assert.True(list.Zip(list.Skip(1)).All(p => p.First < p.Second), $"{what} do not rise: {string.Join(", ", list)}");
    }
}
