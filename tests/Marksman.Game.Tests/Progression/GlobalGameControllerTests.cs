/*
 * Exercises the controller that holds the player's running state: experience and level, energy,
 * money and gold, rifles and vehicles, the selected level and the power-up counts. Many tests boot
 * a game, call the controller and compare its value with the one in the data handler or the saved
 * file, which shows what is written at once and what waits for a later save. Start-up has an order
 * that matters: the data handler reads the saved game first, and only then does the controller's
 * callback take over the values, so changes made before it do not reach the file. Limits, unknown
 * keys and overflowing amounts are covered along the way.
 */
using System.Collections;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.Storage;
using Marksman.Game.Progression;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Progression;

public sealed class GlobalGameControllerTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Goes to the saved file and not to the controller, so a passing check shows that a change was
    /// written and not only held in memory.
    /// </summary>
    private int SavedInt(string key) => (int)_game.SavedFile()[key];

    /// <summary>
    /// The counts sit in a dictionary of their own inside the saved table; a name missing from it
    /// throws and so fails the test.
    /// </summary>
    private int SavedPowerup(string name) => (int)((Dictionary<string, object>)_game.SavedFile()["powerups"])[name];

    // ---- XP and player level ----

    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(1, 1, 1f / 3)]
    [InlineData(3, 1, 1f)] // exactly what level 1 takes: still level 1, bar full
    [InlineData(4, 2, 1f / 5)]
    [InlineData(8, 2, 1f)]
    [InlineData(9, 3, 1f / 7)]
    [InlineData(15, 3, 1f)]
    [InlineData(16, 4, 1f / 9)]
    [InlineData(-6, 1, -2f)]
    public void The_player_level_and_its_progress_follow_the_xp(int xp, int level, float progress)
    {
        // In these cases level n spans 2n + 1 xp and the levels before it take n² - 1 together.
        // With 9 xp that is level 3, at 9 - 8 = 1 of 7. An xp below zero stays at level 1 with
        // negative progress: -6 / 3 = -2. No boot is needed, as setLevels works from currentXp.
        var c = new GlobalGameController { currentXp = xp };
        c.setLevels();
        Assert.Equal(level, c.getCurrentLevel());
        Assert.Equal(progress, c.getLevelProgress(), 1e-6f);
    }

    [Fact]
    public void Adding_xp_moves_the_level_on_and_saves_it()
    {
        var c = _game.Boot();
        // addToXp takes a difference, so this lands on exactly 4 whatever the first start gives:
        // level 2, with 1 of its 5 xp, or 0.2.
        c.addToXp(4 - c.currentXp);
        Assert.Equal(2, c.getCurrentLevel());
        Assert.Equal(0.2f, c.getLevelProgress(), 1e-6f);
        Assert.Equal(4, SavedInt("xp"));
    }

    // ---- energy ----

    [Theory]
    [InlineData(3, -5, 0)]
    [InlineData(8, 4, 10)]
    [InlineData(8, -1, 7)]
    [InlineData(4, int.MaxValue, 10)] // a catch-up of a huge number of units fills the bar, never wraps round
    [InlineData(4, int.MinValue, 0)]
    public void Energy_changes_stay_within_0_and_10_and_are_saved(int start, int change, int expected)
    {
        var c = _game.Boot();
        c.forceSetEnergy(start);
        // In plain int arithmetic 4 + int.MaxValue turns negative, and holding that to the bar
        // would give 0 instead of 10. The sum therefore has to be kept from overflowing before it
        // is limited.
        c.changeEnergy(change);
        Assert.Equal(expected, c.getCurrentEnergy());
        Assert.Equal(expected, SavedInt("energy"));
    }

    [Theory]
    [InlineData(12, 10)]
    [InlineData(-3, 0)]
    [InlineData(6, 6)]
    public void A_forced_energy_is_kept_within_0_and_10(int value, int expected)
    {
        var c = _game.Boot();
        c.forceSetEnergy(value);
        Assert.Equal(expected, c.getCurrentEnergy());
        // The check includes the amount itself: what is held is enough, one more is not.
        Assert.True(c.isEnoughEnergy(expected));
        Assert.False(c.isEnoughEnergy(expected + 1));
    }

    [Fact]
    public void Energy_outside_the_bar_in_the_saved_game_loads_as_the_nearest_end_of_the_bar()
    {
        _game.Boot();
        // Setting the value on the data handler goes round the controller's limit, so that the
        // file really holds 14.
        _game.Data.setCurrentEnergy(14);
        _game.Data.saveGameState();
        var c = _game.BootAgain();

        Assert.Equal(10, c.getCurrentEnergy());
        // Tells a limit applied on loading from one applied on reading: a kept 14 would become 13
        // here and still show as 10.
        c.changeEnergy(-1);
        Assert.Equal(9, c.getCurrentEnergy());
    }

    // ---- currencies ----

    [Fact]
    public void Spending_more_than_there_is_goes_negative_and_is_saved_the_guard_is_the_callers()
    {
        var c = _game.Boot();
        // setGold adds, so this brings the balance to exactly 10.
        c.setGold(10 - c.getGold());
        Assert.True(c.isEnoughGold(10));
        Assert.False(c.isEnoughGold(11));

        // There is no floor at 0: 10 - 15 is kept and saved as -5, so a caller has to ask
        // isEnoughGold before it spends.
        c.setGold(-15);
        Assert.Equal(-5, c.getGold());
        Assert.Equal(-5, SavedInt("gold"));
    }

    [Fact]
    public void Money_adds_and_stops_at_the_end_of_the_number_range_instead_of_wrapping()
    {
        var c = _game.Boot();
        int before = c.getMoney();
        c.setMoney(250);
        Assert.Equal(before + 250, c.getMoney());
        Assert.True(c.isEnoughMoneyFor(before + 250));
        Assert.False(c.isEnoughMoneyFor(before + 251));
        // A negative price counts as affordable, even the lowest int. Comparing by subtraction
        // would overflow here.
        Assert.True(c.isEnoughMoneyFor(int.MinValue));

        // The balance is already above 0, so this sum passes the int range and has to stop at its
        // end.
        c.setMoney(int.MaxValue);
        Assert.Equal(int.MaxValue, c.getMoney());
    }

    [Fact]
    public void Nothing_is_written_before_the_saved_game_is_loaded()
    {
        Game.Services.GameServices.CreatePersistentServices();
        var handler = _game.Data;
        // Runs the first part of the start by hand, to stop between the reading of the file and
        // the controller's callback.
        handler.StartRoutine(handler.initGlobalDataHandler());
        _game.Frames(30); // the saved game is read; the callback is still 5 s away
        Assert.True(handler.isReady);
        byte[] saved = File.ReadAllBytes(_game.SavedState);

        var c = _game.Controller;
        // These calls fall into that gap. The file must keep its bytes, because the controller
        // does not hold the player's real values yet and a save would put others in their place.
        c.setGold(1000);
        c.changeEnergy(-10);
        Assert.False(c.usePowerUp("slowmo"));

        Assert.Equal(saved, File.ReadAllBytes(_game.SavedState));
        Assert.Contains(_game.Logs.Warnings, w => w.Contains("has not been loaded yet", StringComparison.Ordinal));
        // Six seconds outlast the wait for the callback, which replaces the gold set too early.
        _game.Seconds(6);
        Assert.Equal(handler.getCurrentGold(), c.getGold()); // the loaded values win
    }

    // ---- rifle and vehicle ----

    [Fact]
    public void Buying_an_owned_rifle_writes_nothing_but_buying_an_owned_vehicle_writes_the_file()
    {
        var c = _game.Boot();
        Assert.True(c.isWeaponOwned("M24"));
        Assert.True(c.isCarOwned("pickup"));

        // Deleting the file turns the question whether it was written into whether it exists.
        File.Delete(_game.SavedState);
        c.buyWeapon("M24");
        Assert.False(File.Exists(_game.SavedState));
        c.buyCar("pickup");
        Assert.True(File.Exists(_game.SavedState));
    }

    [Fact]
    public void A_rifle_bought_and_equipped_is_remembered_with_its_statistics()
    {
        var c = _game.Boot();
        // Picks a rifle from the catalogue instead of naming one; First throws if there is none
        // left to buy.
        string other = _game.Data.weaponTable.Keys.First(k => !c.isWeaponOwned(k));
        c.buyWeapon(other);
        c.equipThisWeapon(other);

        Assert.Equal(other, c.getEquipedWeaponKey());
        // The equipped state has to point at the catalogue's own model object, not at an equal
        // copy.
        Assert.Same(_game.Data.getWeaponModelForKey(other), c.equippedWeaponState!.myWeaponModel);
        var again = _game.BootAgain();
        Assert.True(again.isWeaponOwned(other));
        Assert.Equal(other, again.getEquipedWeaponKey());
    }

    [Fact]
    public void Equipping_keys_the_catalogue_lacks_is_logged_and_the_game_goes_on_with_what_it_had()
    {
        LoggedErrors.Expect("The Car Model Could not be Found");
        LoggedErrors.Expect("The Weapon Model Could not be Found");
        var c = _game.Boot();
        var stats = c.equippedWeaponState!.currentWeaponStats;
        var car = c.equippedCarModel;
        Assert.NotNull(car);

        c.equipThisWeapon("NoSuchRifle");
        c.equipThisCar("NoSuchCar");

        Assert.Contains("The Weapon Model Could not be Found : NoSuchRifle", _game.Logs.Errors);
        Assert.Contains("The Car Model Could not be Found : NoSuchCar", _game.Logs.Errors);
        Assert.Equal(stats, c.equippedWeaponState.currentWeaponStats);
        Assert.Same(car, c.equippedCarModel);
        // An unknown key is still stored as the equipped one, while statistics and model stay
        // those of the last valid choice. After a bad key the two therefore no longer belong
        // together.
        Assert.Equal("NoSuchRifle", _game.Data.getEquippedWeapnKey());
        Assert.Equal("NoSuchCar", c.getEquipedCarKey());
    }

    // ---- level selection ----

    [Theory]
    [InlineData("1-driving-7", "1-driving-7", 7)]
    [InlineData("1-driving-20", "1-driving-1", 1)]
    [InlineData("1-driving-21", "1-driving-1", 1)]
    [InlineData("1-driving-40", "1-driving-1", 1)]
    [InlineData("1-support-45", "1-support-5", 5)]
    [InlineData("1-support-19", "1-support-19", 19)]
    [InlineData("2-support-60", "2-support-1", 1)]
    [InlineData("1-standard-25", "1-standard-25", 25)]
    [InlineData("1-boss-40", "1-boss-40", 40)]
    public void Driving_and_support_numbers_fold_onto_the_scenes_that_exist(string key, string scene, int number)
    {
        var c = _game.Boot();
        c.setThisLevel(key);
        var record = c.selectedLevel;
        // The cases fit the remainder of a division by 20, with 1 in place of 0: 45 gives 5, 21
        // gives 1, and 40 gives 0 and so 1. Only driving and support are folded; standard 25 and
        // boss 40 stay.
        c.adjustSceneToLoadNameForTotalnumberOfScenes();

        Assert.Equal(scene, c.getSelectedLevel());
        Assert.Equal(number, c.levelNameStruct.levelNumber);
        Assert.Equal(key, c.levelNameStruct.levelName); // the parsed record keeps the old key
        Assert.Same(record, c.selectedLevel); // and the catalogue record is not looked up again
        Assert.Equal(number, c.getSelectedLevelInInt());
    }

    [Fact]
    public void A_mission_starts_with_enough_energy_a_tutorial_always_and_an_unknown_level_never()
    {
        var c = _game.Boot();
        c.setThisLevel("1-standard-1");
        int cost = c.selectedLevel!.energyRequired;
        // Guards the test itself: with a cost of 0, one less would be held to 0 and the refusal
        // below could not be shown.
        Assert.True(cost > 0);

        c.forceSetEnergy(cost);
        Assert.True(c.isLevelStartable());
        c.forceSetEnergy(cost - 1);
        Assert.False(c.isLevelStartable());

        // This key has the right form, so it is selected, but the catalogue has no record for it,
        // and even a full bar does not start it.
        c.setThisLevel("9-standard-99");
        Assert.Null(c.selectedLevel);
        c.forceSetEnergy(10);
        Assert.False(c.isLevelStartable());

        _game.Load(RunningGame.Tutorial);
        Assert.True(c.CurrentLevelIsTutorial());
        Assert.True(c.isLevelStartable());
    }

    [Fact]
    public void A_text_that_is_not_a_level_key_is_logged_and_keeps_the_selection()
    {
        LoggedErrors.Expect("cannot be selected");
        var c = _game.Boot();
        // A valid key goes first so that there is a selection to keep. The text after it cannot be
        // parsed, unlike a well-formed key of an unknown level, which does replace the selection.
        c.setThisLevel("1-boss-3");
        c.setThisLevel("boss");
        Assert.Equal("1-boss-3", c.getSelectedLevel());
        Assert.Contains(_game.Logs.Errors, e => e.StartsWith("The level boss cannot be selected", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_the_selected_level_folds_its_key_and_loads_that_scene()
    {
        var c = _game.Boot();
        c.setThisLevel("1-driving-21");
        c.loadCurrentlySelectedLevel();
        // The frames give the load time to take effect before the active scene is read.
        _game.Frames(3);
        Assert.Equal(RunningGame.DrivingMission, Engine.Scenes.SceneManager.ActiveScene.Name);
    }

    // ---- power-ups ----

    [Fact]
    public void A_power_up_can_be_used_while_some_are_left_and_each_use_is_written()
    {
        var c = _game.Boot();
        Assert.Equal(_game.Data.getPowerupValue("slowmo"), c.slowmoPowerUp);
        // Brings the count to 1 whatever the saved game holds, so that exactly one use is left.
        c.incrementPowerup("slowmo", 1 - c.slowmoPowerUp);
        Assert.Equal(1, _game.Data.getPowerupValue("slowmo"));

        Assert.True(c.usePowerUp("slowmo"));
        Assert.Equal(0, c.slowmoPowerUp);
        // Taken after the one use that succeeds. The refused uses and the unknown name below must
        // leave these bytes alone, so the 0 read at the end was written by that use.
        byte[] written = File.ReadAllBytes(_game.SavedState);

        Assert.False(c.usePowerUp("slowmo"));
        Assert.False(c.usePowerUp("jetpack"));
        c.incrementPowerup("jetpack", 5);
        Assert.Equal(written, File.ReadAllBytes(_game.SavedState));
        Assert.Equal(0, c.getPowerupCount("jetpack"));
        Assert.Equal(0, SavedPowerup("slowmo"));
    }

    [Fact]
    public void Incrementing_a_power_up_waits_for_the_next_save_to_reach_the_file()
    {
        var c = _game.Boot();
        int before = c.spotterPowerUp;
        // Unlike usePowerUp, which writes at once, this changes the count in memory only; a caller
        // that needs it in the file has to save.
        c.incrementPowerup("spotter", 2);
        Assert.Equal(before + 2, c.spotterPowerUp);
        Assert.Equal(before, SavedPowerup("spotter"));
    }

    [Fact]
    public void A_power_up_the_saved_game_has_never_seen_counts_three()
    {
        _game.Boot();
        ((Dictionary<string, object>)_game.Data.gameStateTable["powerups"]).Remove("stable");
        var c = _game.Controller;
        // Reads the counts again now that the entry is gone. A missing entry falls back to 3,
        // while a stored 0 means that all are used up.
        c.setUpPowerups();
        Assert.Equal(3, c.stablePowerUp);
    }

    // ---- start-up ----

    [Fact]
    public void The_data_loaded_callback_takes_the_saved_game()
    {
        var c = _game.Boot();
        var data = _game.Data;

        // Two such lines belong to one boot, so a callback that is skipped or run again changes
        // the count.
        Assert.Equal(2, _game.Logs.Lines.Count(l => l.Line == "1988:data loaded from files"));
        Assert.Equal((data.getCurrentGold(), data.getCurrentMoney(), data.getCurrentEnergy(), data.getCurrentXP()),
            (c.currentGold, c.currentMoney, c.currentEnergy, c.currentXp));
        Assert.Equal(data.getEquippedWeapnKey(), c.equippedWeaponKey);
        Assert.True(c.equippedWeaponState!.stateParsed);
        Assert.Equal(data.getCarModelForKey(data.getEquippedCarKey()), c.equippedCarModel);
        Assert.Equal("1-standard-1", c.getSelectedLevel());
        Assert.NotNull(c.selectedLevel);
        // The energy timer stands still until this flag is set, so refilling begins only once the
        // saved energy has been taken over.
        Assert.True(_game.Energy.isReady);
        Assert.Equal(data.getPowerupValue("stable"), c.stablePowerUp);
    }

    [Fact]
    public void Without_the_boot_scene_the_start_up_still_reads_the_power_ups()
    {
        _game.Boot();
        ((Dictionary<string, object>)_game.Data.gameStateTable["powerups"])["spotter"] = 7;
        // Table and controller now disagree, so the 7 found after the callback can only have come
        // from the table.
        _game.Controller.spotterPowerUp = 0;
        _game.Controller.dataLoadedFromFiles();
        Assert.Equal(7, _game.Controller.spotterPowerUp);
        Assert.Empty(_game.Logs.Errors);
    }

    [Fact]
    public void First_start_preferences_are_set_once_and_existing_values_survive()
    {
        // Set before the boot, so that the first start meets an existing 0 and has to leave it.
        // The default of -1 in the reads below tells a missing key from a stored 0.
        Preferences.SetInt("music", 0);
        _game.Boot();
        Assert.Equal(0, Preferences.GetInt("music", -1));
        foreach (var key in new[] { "audio", "notifs", "blood", "graphics" }) Assert.Equal(1, Preferences.GetInt(key, -1));

        Preferences.SetInt("blood", 0);
        _game.Controller.initialiseFirstTimePreferences();
        Assert.Equal(0, Preferences.GetInt("blood", -1));
    }

    [Theory]
    [InlineData(1400, false, "Low quality set.")]
    [InlineData(1401, true, "High quality set.")]
    [InlineData(16000, true, "High quality set.")]
    public void The_recommended_graphics_quality_follows_the_system_memory(int memory, bool high, string line)
    {
        // Starts from the opposite of the expected value, so the check cannot pass merely because
        // nothing was assigned.
        RenderSettings.HighQuality = !high;
        // The limit lies between 1400 and 1401 MB of system memory. The graphics memory is the
        // same in each case and appears in the log.
        GlobalGameController.SetRecommendedGraphicSettings(memory, 512);
        Assert.Equal(high, GlobalGameController.highQualitySettings);
        Assert.Equal(high, RenderSettings.HighQuality);
        Assert.Equal([$"RAM {memory} MB", "Graphics memory: 512 MB", line], _game.Logs.Lines.Select(l => l.Line).TakeLast(3));
    }
}
