/*
 * Checks how a WeaponState derives a rifle's statistics from the catalogue and the saved upgrade
 * levels. The constructor writes a one-rifle catalogue and boots the game; a test then stores
 * levels through the data handler and builds a state, which reads them as it is initialised.
 * Levels saved or bought later reach the statistics only when the state is derived again. The
 * tests also cover previews, full upgrades, writing back to disk, and rifles or steps that the
 * catalogue lacks.
 */
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Tests.Core;
using static Marksman.Game.Core.Utilities;

namespace Marksman.Game.Tests.Progression;

/// <summary>
/// One rifle, "T1": damage 100, zoom 4, clip 5, with three ammunition steps (+10, +20, +40 damage,
/// the last also +1 clip), one scope step (+2 zoom), two night-vision steps and one silencer step
/// (neither changes a statistic); its other ladders are empty. The saved game is the shipped one.
/// </summary>
public sealed class WeaponStateTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly GlobalDataHandler _data;

    public WeaponStateTests()
    {
        var catalogue = CatalogueBuilder.Catalogue(weapons:
        [
            CatalogueBuilder.Weapon("T1", new Dictionary<string, List<object>>
            {
                ["AmmoUpgrade"] =
                [
                    CatalogueBuilder.Step("au1", ("damage", "10")),
                    CatalogueBuilder.Step("au2", ("damage", "20")),
                    CatalogueBuilder.Step("au3", ("damage", "40"), ("clip", "1")),
                ],
                ["ScopeUpgrades"] = [CatalogueBuilder.Step("sc1", ("zoom", "2"))],
                ["NightVisionUpgrade"] = [CatalogueBuilder.Step("nv1"), CatalogueBuilder.Step("nv2")],
                ["SilencerUpgrade"] = [CatalogueBuilder.Step("sp1")],
            }),
        ]);
        // The catalogue must be on disk before Boot, or the game would start without T1.
        Assert.True(PropertyListWriter.Save(catalogue, _game.ShippedCatalogue));
        _data = _game.Boot();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Stores one level as text, the form the saved game uses. A state that already exists does not
    /// notice until parseWeaponState runs, so tests call this before StateOf.
    /// </summary>
    private void Saved(string key, string level) => _data.saveWeaponUpgradeState("T1", key, level);

    /// <summary>
    /// Gives a new state, derived from whatever is saved at the moment of the call.
    /// </summary>
    private static WeaponState StateOf(string key)
    {
        var state = new WeaponState();
        state.initWeaponStateWithKey(key);
        return state;
    }

    [Fact]
    public void A_rifle_without_saved_upgrades_has_its_catalogue_statistics_and_every_level_0()
    {
        var state = StateOf("T1");
        Assert.True(state.stateParsed);
        Assert.Equal(_data.getWeaponModelForKey("T1")!.modelWeaponStats, state.currentWeaponStats);
        // The loop relies on the kinds being consecutive numbers, with Muzzle first and Silencer
        // last.
        for (var kind = UpgradeType.Muzzle; kind <= UpgradeType.Silencer; kind++) Assert.Equal(0, state.getCurrentUpgradeState(kind));
    }

    [Fact]
    public void A_saved_level_adds_every_step_up_to_it_not_the_last_step_alone()
    {
        Saved("au", "2");
        Saved("sc", "1");
        var state = StateOf("T1");
        // Both steps count, giving 130; the second step alone would give 120. The clip stays at 5
        // because the extra round belongs to the third step.
        Assert.Equal(100f + 10 + 20, state.currentWeaponStats.damage);
        Assert.Equal(4 + 2, state.currentWeaponStats.zoomValue);
        Assert.Equal(5, state.currentWeaponStats.clipSize);
        Assert.Equal((2, 1), (state.myUpgradeStatus.ammoUpgrade, state.myUpgradeStatus.scopeUpgrade));
    }

    [Fact]
    public void A_bought_step_shows_in_the_statistics_only_after_saving_and_deriving_again()
    {
        Saved("au", "2");
        var state = StateOf("T1");
        // The call takes no level: it raises the kind by one step, here from 2 to 3.
        state.setUpgradeState(UpgradeType.Ammo);
        Assert.Equal(3, state.getCurrentUpgradeState(UpgradeType.Ammo));
        Assert.Equal(130f, state.currentWeaponStats.damage);

        // Saving must come first, since parseWeaponState reads the stored levels. The result is
        // then 100 + 10 + 20 + 40 = 170, with the third step's extra round in the clip.
        state.saveUpgradeState();
        state.parseWeaponState();
        Assert.Equal(170f, state.currentWeaponStats.damage);
        Assert.Equal(6, state.currentWeaponStats.clipSize);
        Assert.Equal(3, StateOf("T1").getCurrentUpgradeState(UpgradeType.Ammo));
    }

    /// <summary>
    /// From level 0 the preview adds 10 to the base 100. From level 2 the rifle stands at 130, and
    /// only the third ammunition step raises it, to 170.
    /// </summary>
    [Theory]
    [InlineData(0, UpgradeType.Ammo, 110f)]
    [InlineData(2, UpgradeType.Ammo, 170f)]
    [InlineData(3, UpgradeType.Ammo, 170f)] // the last step: nothing further to preview
    [InlineData(2, UpgradeType.Grip, 130f)] // a kind with no steps at all
    [InlineData(2, UpgradeType.NightVision, 130f)] // a step that changes no statistic
    [InlineData(2, (UpgradeType)8, 130f)] // no such kind
    public void The_next_step_preview_adds_one_step_and_changes_nothing(int ammoLevel, UpgradeType kind, float damage)
    {
        Saved("au", ammoLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var state = StateOf("T1");
        // Both records are value types, so this tuple is a real copy that a later change to the
        // state cannot reach.
        var before = (state.currentWeaponStats, state.myUpgradeStatus);

        Assert.Equal(damage, state.getDummyUpgradedStats(kind).damage);
        Assert.Equal(before, (state.currentWeaponStats, state.myUpgradeStatus));
    }

    [Fact]
    public void The_fully_upgraded_statistics_hold_every_step_whatever_was_bought()
    {
        var fresh = StateOf("T1").getMaxUpgradedStats();
        // The full ladders add 70 damage, 2 zoom and 1 round to the base of 100, 4 and 5.
        Assert.Equal((170f, 6, 6), (fresh.damage, fresh.zoomValue, fresh.clipSize));

        Saved("au", "3");
        Saved("sc", "1");
        var full = StateOf("T1");
        // With the ammunition and scope ladders complete, current and maximum agree. The
        // night-vision and silencer steps are not bought, but they add nothing to either side.
        Assert.Equal(full.currentWeaponStats, full.getMaxUpgradedStats());
    }

    [Fact]
    public void Saving_writes_all_eight_levels_as_text_night_vision_and_silencer_as_bought()
    {
        Saved("nv", "1");
        Saved("sp", "1");
        Saved("au", "1");
        var state = StateOf("T1");
        Assert.Equal((1, 1), (state.getCurrentUpgradeState(UpgradeType.NightVision), state.getCurrentUpgradeState(UpgradeType.Silencer)));
        // The two purchases take scope from 0 to 1 and night vision from 1 to 2; silencer and
        // ammunition must be written back at 1.
        state.setUpgradeState(UpgradeType.Scope);
        state.setUpgradeState(UpgradeType.NightVision);
        state.saveUpgradeState();

        var table = new Dictionary<string, object>();
        // The levels are read from the saved file itself, not from the handler's table, so the
        // test shows that saving reaches the disk.
        Assert.True(PropertyListReader.Parse(File.ReadAllText(_game.SavedState), table));
        var levels = (Dictionary<string, object>)((Dictionary<string, object>)table["upgradedWeapons"])["T1"];
        Assert.Equal(
            new Dictionary<string, object> { ["cu"] = "0", ["nv"] = "2", ["sp"] = "1", ["su"] = "0", ["bu"] = "0", ["sc"] = "1", ["au"] = "1", ["pu"] = "0" },
            levels);
    }

    [Fact]
    public void Night_vision_and_silencer_levels_survive_a_save_and_a_new_start()
    {
        Saved("nv", "2");
        Saved("sp", "1");
        // Any purchase writes the whole rifle back: the two levels go back as they were read.
        var state = StateOf("T1");
        state.setUpgradeState(UpgradeType.Ammo);
        state.saveUpgradeState();

        // The new start drops what was in memory, so the levels checked below must come from the
        // saved game.
        _game.Restart();
        _game.Boot();
        var again = StateOf("T1");
        Assert.Equal((2, 1, 1), (again.myUpgradeStatus.nightVision, again.myUpgradeStatus.silencerUpgrade, again.myUpgradeStatus.ammoUpgrade));
        Assert.Equal(110f, again.currentWeaponStats.damage);
    }

    [Fact]
    public void A_rifle_the_catalogue_lacks_is_logged_and_leaves_the_state_as_it_was()
    {
        // The errors are announced as expected before the call that logs them.
        LoggedErrors.Expect("The weapon state has no rifle");
        LoggedErrors.Expect("The Weapon Model Could not be Found");
        Saved("au", "1");
        var state = StateOf("T1");
        int derivations = 0;
        // Set only after T1 has been derived, so the counter sees nothing but the failed attempt
        // with T9.
        state.stateRead = () => derivations++;

        state.initWeaponStateWithKey("T9");
        Assert.Contains("The Weapon Model Could not be Found : T9", _game.Logs.Errors);
        // The state still carries T1's figures, 100 + 10, and not zeros or a half-made T9.
        Assert.Equal(110f, state.currentWeaponStats.damage);
        Assert.Equal(1, state.getCurrentUpgradeState(UpgradeType.Ammo));
        Assert.Equal(0, derivations);

        // With no rifle behind it the state answers what it has and writes nothing.
        Assert.Equal(state.currentWeaponStats, state.getDummyUpgradedStats(UpgradeType.Ammo));
        Assert.Equal(state.currentWeaponStats, state.getMaxUpgradedStats());
        state.saveUpgradeState();
        // Looking up or saving an unknown rifle must not leave an empty entry for it in the saved
        // game.
        Assert.False(((Dictionary<string, object>)_data.gameStateTable["upgradedWeapons"]).ContainsKey("T9"));
    }

    [Fact]
    public void The_callback_runs_after_every_derivation()
    {
        var state = new WeaponState();
        var seen = new List<float>();
        // The callback is attached before initialisation, which StateOf would not allow, so the
        // first derivation is seen too. It reads the damage when called, which shows that the new
        // statistics are already in place by then.
        state.stateRead = () => seen.Add(state.currentWeaponStats.damage);
        state.initWeaponStateWithKey("T1");
        Saved("au", "1");
        state.parseWeaponState();
        Assert.Equal([100f, 110f], seen);
    }

    [Fact]
    public void A_saved_level_past_the_ladder_adds_what_exists_keeps_the_level_and_logs_the_gap_once()
    {
        LoggedErrors.Expect("A Generic Model for an upgrade was not found");
        // The number fits an int but lies far beyond the three steps, so work or logging done per
        // missing level would show up here as a stall or a flood of errors.
        Saved("au", "2000000000");
        var state = StateOf("T1");
        Assert.Equal(170f, state.currentWeaponStats.damage);
        // The level is kept as saved, not cut down to 3, while the damage stops at the ladder's
        // full 170.
        Assert.Equal(2_000_000_000, state.getCurrentUpgradeState(UpgradeType.Ammo));
        Assert.Single(_game.Logs.Errors, e => e.StartsWith("A Generic Model for an upgrade was not found", StringComparison.Ordinal));
        // There is no step after such a level, so the preview equals the current statistics.
        Assert.Equal(state.currentWeaponStats, state.getDummyUpgradedStats(UpgradeType.Ammo));
    }

    [Fact]
    public void Night_vision_and_silencer_levels_are_read_but_change_no_statistic()
    {
        Saved("nv", "2");
        Saved("sp", "1");
        var state = StateOf("T1");
        Assert.Equal((2, 1), (state.myUpgradeStatus.nightVision, state.myUpgradeStatus.silencerUpgrade));
        Assert.Equal(_data.getWeaponModelForKey("T1")!.modelWeaponStats, state.currentWeaponStats);
        // The one silencer step is already bought, so there is nothing left to preview.
        Assert.Equal(state.currentWeaponStats, state.getDummyUpgradedStats(UpgradeType.Silencer));
    }
}
