/*
 * Shows the missions window over the shipped catalogue and checks its buttons, selected mission,
 * labels, progress bar and requirement rows. A test sets progress or preferences in the action
 * given to Open, may then alter catalogue entries or the rifle's stats in memory, and calls
 * ShowWindow last, because the window reads them as it appears. Later changes need a button press,
 * a call to InitMissionInfo or another showing to be seen. The controller's selectedLevelKey is
 * the common thread: tabs, type buttons and level buttons all change it, and the details follow
 * it.
 */
using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Audio;
using Marksman.Game.Menus.Missions;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Services;

namespace Marksman.Game.Tests.Menus.Missions;

/// <summary>The missions window on the shipped catalogue: buttons, selection, rewards, progress and recommendations.</summary>
public sealed class MissionsMenuUITests : IDisposable
{
    private readonly MissionsWindowFixture _game = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the machine's own culture,
    /// which Dispose puts back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// The window formats its numbers with the current culture. Fixing it makes texts such as
    /// "3.3s" and "85.0 %" the same on machines that write a decimal comma.
    /// </summary>
    public MissionsMenuUITests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _game.Dispose();
    }

    [Fact]
    public void Opening_at_standard_mission_3_opens_buttons_1_to_3_and_selects_mission_3_with_a_bar_that_matches_its_label()
    {
        _game.Open(() => _game.SetProgress(1, "standard", 3));
        _game.ShowWindow();
        var menu = _game.Menu;

        Assert.Equal(9, menu.allButtons.Count);
        Assert.Equal(["Level 1", "Level 2", "Level 3"], menu.allButtons.Take(3).Select(b => b.levelName!.Content));
        // Each button is checked for all three signs, so exactly one of the nine is selected and
        // the lock image is always the opposite of being open.
        for (int n = 1; n <= 9; n++)
        {
            Assert.Equal(n <= 3, _game.Button(n).isLevelUnlocked);
            Assert.Equal(n > 3, _game.Button(n).lockSprite!.ActiveSelf);
            Assert.Equal(n == 3, _game.Button(n).selectedSprite!.ActiveSelf);
        }
        Assert.Equal("1-standard-3", _game.Controller.selectedLevelKey);
        var level = _game.Data.getLevelForKey("1-standard-3")!;
        Assert.Equal(level.levelName, menu.levelName!.Content);
        Assert.Equal(level.levelMessage, menu.missionText!.Content);
        Assert.Equal(level.levelXpReward.ToString("N0", CultureInfo.InvariantCulture) + "XP", menu.xpRewardText!.Content);
        Assert.Equal(level.levelMoneyReward.ToString("N0", CultureInfo.InvariantCulture), menu.moneyRewardText!.Content);
        Assert.Equal(level.energyRequired.ToString(CultureInfo.InvariantCulture), menu.energyRequirement!.Content);
        Assert.Equal("3/9", menu.missionCompletionLabel!.Content);
        // The bar and the label above come from the same pair of numbers: mission 3 of 9 fills
        // 0.33333. The current mission is counted, so the bar is not at 2/9 although only two
        // missions lie behind it.
        Assert.Equal(3f / 9f, menu.progressBar!.FillAmount, 5);
        Assert.Equal(1, Preferences.GetInt(MissionsMenuUI.TutorialCompletedKey));
    }

    [Fact]
    public void A_locked_mission_can_be_shown_and_the_start_asks_before_playing_it()
    {
        _game.Open();
        _game.ShowWindow();
        // Mission 4 is locked at the start, yet its button still selects it and reports it to the
        // analytics. Being locked only matters when start is pressed.
        _game.Button(4).ButtonClicked();

        Assert.Equal("1-standard-4", _game.Controller.selectedLevelKey);
        Assert.True(_game.Button(4).selectedSprite!.ActiveSelf);
        Assert.False(_game.Button(1).selectedSprite!.ActiveSelf);
        Assert.Contains(_game.Analytics.Events, e => e is { Name: "Levels Screen", Text: "1-standard-4" });
        Assert.False(_game.Menu.IsCurrentMissionOpen());
        _game.Menu.PlayButtonPressed();
        Assert.False(_game.Navigator.Popups.missionRecPop!.ActiveSelf);

        Assert.Equal(MissionsMenuUI.LockedCaption, _game.Menu.startButtonLabel!.Content);

        // Without this, the first start on an open mission would bring up the training offer, and
        // the requirements pop-up expected below would stay hidden.
        Preferences.SetInt(MissionsMenuUI.TrainingOfferedKey, 1);
        _game.Button(1).ButtonClicked();
        Assert.Equal(MissionsMenuUI.StartCaption, _game.Menu.startButtonLabel.Content);
        _game.Menu.PlayButtonPressed();
        Assert.True(_game.Navigator.Popups.missionRecPop!.ActiveSelf);
    }

    [Fact]
    public void A_mission_recommending_no_damage_hides_its_damage_row_in_the_window_and_the_pop_up()
    {
        _game.Open();
        // A recommendation of 0 means the mission asks nothing of that stat, so its row is hidden
        // instead of being shown as met.
        _game.Data.getLevelForKey("1-standard-2")!.myStats.damage = 0;
        _game.ShowWindow();
        _game.Button(2).ButtonClicked();

        Assert.False(_game.Row(_game.Menu.rec!, "DAMAGE").SceneObject.ActiveSelf);
        Assert.False(_game.PopRow("DAMAGE").SceneObject.ActiveSelf);
        Assert.True(_game.Row(_game.Menu.rec!, "RANGE").SceneObject.ActiveSelf);

        // The rows are reused from one mission to the next. Going back to a mission that does
        // recommend damage must switch the hidden row on again, in the window and in the pop-up.
        _game.Button(1).ButtonClicked();
        Assert.True(_game.Row(_game.Menu.rec!, "DAMAGE").SceneObject.ActiveSelf);
        Assert.True(_game.PopRow("DAMAGE").SceneObject.ActiveSelf);
    }

    // The sign's shape tells the two apart as well as its colour, in either palette.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Stability_85_against_80_warns_yellow_or_red_as_the_mission_demands(bool mandatory, bool colourBlind)
    {
        _game.Open(() => Preferences.SetInt(MenuTheme.ColourBlindKey, colourBlind ? 1 : 0));
        var level = _game.Data.getLevelForKey("1-standard-1")!;
        level.myStats.stability = 85;
        level.isUpgradeMandatory = mandatory;
        // The rifle's 80 is below the 85 asked, so the row fails in every case. What changes is
        // only how: a mandatory upgrade gives the red stop sign, an optional one the yellow
        // warning sign.
        _game.Controller.equippedWeaponState!.currentWeaponStats.stability = 80;
        _game.ShowWindow();

        // The window and the requirements pop-up have separate rows for the same stat, and both
        // must give the same verdict.
        foreach (var row in new[] { _game.Row(_game.Menu.rec!, "STABILITY"), _game.PopRow("STABILITY") })
        {
            Assert.Equal("85.0 %", row.reqValue!.Content);
            Assert.True(row.warningSign!.SceneObject.ActiveSelf);
            Assert.False(row.tick!.ActiveSelf);
            Assert.Equal(mandatory ? row.redColor : row.yellowColor, row.warningSign.Color);
            Assert.Equal(mandatory ? Sprite.Stop : Sprite.Warning, row.warningSign.Sprite);
            // The row's own red could be wrong in both places at once, so the colour is also
            // compared with the palette in use.
            if (mandatory) Assert.Equal((colourBlind ? Palette.ColourBlindSafe : Palette.Standard).Severe, row.warningSign.Color);
        }
        // An optional upgrade still counts as unmet: the overall flag is false for yellow as well
        // as for red.
        Assert.False(_game.Menu.rec!.areRequirementsMet);
        Assert.True(_game.Pop.warningText!.ActiveSelf);
    }

    [Fact]
    public void A_rifle_meeting_every_row_leaves_the_requirements_met()
    {
        _game.Open();
        var level = _game.Data.getLevelForKey("1-standard-1")!;
        level.myStats.reloadTime = 3f;
        var stats = _game.Controller.equippedWeaponState!.currentWeaponStats;
        // Each stat is made exactly equal to what the mission asks, so the test also fixes that
        // equality is enough. The reload was set to 3 seconds on both sides for the same reason.
        stats.damage = level.myStats.damage;
        stats.range = level.myStats.range;
        stats.stability = level.myStats.stability;
        stats.reloadTime = 3f;
        stats.zoomValue = level.myStats.zoomValue;
        stats.clipSize = level.myStats.clipSize;
        // Writing the stats back makes the edits reach the rifle whether the local holds a copy or
        // the same object.
        _game.Controller.equippedWeaponState.currentWeaponStats = stats;
        _game.ShowWindow();

        Assert.True(_game.Menu.rec!.areRequirementsMet);
        Assert.True(SoundManager.MissionRequirementsMet!());
        Assert.All(_game.Menu.rec.requirementsCells, c => Assert.True(c!.tick!.ActiveSelf));
        Assert.Equal("3.0s", _game.Row(_game.Menu.rec, "RELOAD").reqValue!.Content);

        // One round short in one row is enough to turn the whole verdict round, while the other
        // rows still match.
        _game.Controller.equippedWeaponState.currentWeaponStats.clipSize = level.myStats.clipSize - 1;
        // Passing null works the details out again for the mission already selected, so the
        // changed rifle is noticed without opening the window anew. The sound manager's callback
        // must give the new answer too.
        _game.Menu.InitMissionInfo(null);
        Assert.False(_game.Menu.rec.areRequirementsMet);
        Assert.False(SoundManager.MissionRequirementsMet!());
        Assert.True(_game.Row(_game.Menu.rec, "CLIP").warningSign!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Reload is the stat where less is better. Against 2.5 seconds, 2.4 and an equal 2.5 meet the
    /// row, and 2.6 fails it.
    /// </summary>
    [Theory]
    [InlineData(2.4f, true)]
    [InlineData(2.5f, true)]
    [InlineData(2.6f, false)]
    public void A_reload_at_most_the_recommended_time_meets_its_row(float rifleReload, bool met)
    {
        _game.Open();
        _game.Data.getLevelForKey("1-standard-1")!.myStats.reloadTime = 2.5f;
        _game.Controller.equippedWeaponState!.currentWeaponStats.reloadTime = rifleReload;
        _game.ShowWindow();

        var row = _game.Row(_game.Menu.rec!, "RELOAD");
        Assert.True(row.SceneObject.ActiveSelf);
        Assert.Equal(met, row.IsMet);
        Assert.Equal(met, row.tick!.ActiveSelf);
        Assert.Equal(!met, row.warningSign!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_boss_asks_a_reload_the_starting_rifle_is_too_slow_for()
    {
        _game.Open(() => _game.SetProgress(1, "boss", 1));
        _game.ShowWindow();
        // The window lists one mission type at a time, so the boss list has to be chosen before
        // its rows can be read.
        _game.Menu.typeButtonPressed("boss");

        var row = _game.Row(_game.Menu.rec!, "RELOAD");
        Assert.True(row.SceneObject.ActiveSelf);
        Assert.Equal("3.3s", row.reqValue!.Content);
        Assert.Equal("3.6s", row.currentValue!.Content);
        Assert.True(row.warningSign!.SceneObject.ActiveSelf);
        // The starting rifle needs 3.6 seconds where 3.3 are allowed. Red, not yellow, shows that
        // this mission makes the upgrade mandatory.
        Assert.Equal(row.redColor, row.warningSign.Color);
    }

    [Fact]
    public void The_window_opens_on_the_furthest_open_region_and_tabs_and_types_list_their_missions()
    {
        _game.Open(() =>
        {
            // Region 1 has more progress than region 2, but the window must open on the furthest
            // region that has any open mission, at its mission 2.
            _game.SetProgress(1, "standard", 9);
            _game.SetProgress(1, "driving", 2);
            _game.SetProgress(2, "standard", 2);
        });
        _game.ShowWindow();
        var menu = _game.Menu;

        Assert.Equal(2, menu.regionNumber);
        Assert.Equal("2-standard-2", _game.Controller.selectedLevelKey);
        Assert.True(menu.regionPanels[1].SceneObject.ActiveSelf);
        Assert.False(menu.regionPanels[0].SceneObject.ActiveSelf);

        menu.regionButtonPressed(1);
        // Changing the type rebuilds the list: three driving missions replace the nine standard
        // ones. Progress 2 opens the first two, selects the second and gives "2/3".
        menu.typeButtonPressed("driving");
        Assert.Equal(3, menu.allButtons.Count);
        Assert.Equal([true, true, false], menu.allButtons.Select(b => b.isLevelUnlocked));
        Assert.Equal("1-driving-2", _game.Controller.selectedLevelKey);
        Assert.True(_game.Button(2).selectedSprite!.ActiveSelf);
        Assert.Equal("2/3", menu.missionCompletionLabel!.Content);

        // The state report is built from the live window, so it must repeat the region, type and
        // mission just chosen. Index 2 of its buttons is the third mission, still locked.
        var dump = (Dictionary<string, object?>)GameStateReport.Capture()["missionsWindow"]!;
        Assert.Equal(1, dump["region"]);
        Assert.Equal("driving", dump["type"]);
        Assert.Equal("1-driving-2", dump["mission"]);
        Assert.Equal(false, ((Dictionary<string, object?>)((List<object?>)dump["buttons"]!)[2]!)["open"]);
        Assert.NotNull(dump["areRequirementsMet"]);
    }

    [Fact]
    public void After_a_mission_the_window_opens_at_the_mission_the_result_screen_asked_for_once()
    {
        _game.Open(() =>
        {
            // Each call marks one mission as done and opens the next of its type, which is why the
            // plain opening at the end selects 1-standard-3.
            _game.Data.setMissionTypeLockStatus("1-standard-1");
            _game.Data.setMissionTypeLockStatus("1-standard-2");
            // This request goes against the progress set above: without it the window would show
            // the standard missions.
            _game.Controller.missionToShow = "1-driving-1";
        });
        _game.ShowWindow();
        Assert.Equal(("driving", "1-driving-1"), (_game.Menu.missionType, _game.Controller.selectedLevelKey));
        Assert.True(_game.Button(1).selectedSprite!.ActiveSelf);
        Assert.Null(_game.Controller.missionToShow);

        // Hiding and showing the window opens it a second time. The request was cleared by the
        // first opening, so the choice falls back to the furthest open standard mission.
        _game.Window.SetActive(false);
        _game.ShowWindow();
        Assert.Equal(("standard", "1-standard-3"), (_game.Menu.missionType, _game.Controller.selectedLevelKey));
    }

    [Fact]
    public void A_region_still_locked_shows_its_locked_image_and_only_locked_buttons()
    {
        _game.Open();
        _game.ShowWindow();
        var menu = _game.Menu;
        Assert.Equal(1, menu.regionNumber);
        var region1 = menu.regionPanels[0];
        Assert.False(region1.lockedImage!.ActiveSelf);
        // While region 1 stands at its first mission, only the second of its panel's five buttons
        // is active.
        Assert.Equal([false, true, false, false, false], region1.buttons.Select(b => b!.ActiveSelf));

        menu.regionButtonPressed(2);
        Assert.True(menu.regionPanels[1].lockedImage!.ActiveSelf);
        Assert.All(menu.allButtons, b => Assert.False(b.isLevelUnlocked));
        // A locked region can still be looked at. With nothing open to choose, its first mission
        // is selected.
        Assert.Equal("2-standard-1", _game.Controller.selectedLevelKey);
    }

    [Fact]
    public void A_model_without_a_button_keeps_the_selection_rather_than_naming_a_mission_past_the_last()
    {
        _game.Open();
        _game.ShowWindow();
        // The window lists standard missions, so this boss model matches none of its buttons. The
        // selection and the shown name must stay as they were, and a warning in the log tells of
        // the mismatch.
        var foreign = _game.Data.getLevelForKey("1-boss-1")!;
        _game.Menu.InitMissionInfo(foreign);

        Assert.Equal("1-standard-1", _game.Controller.selectedLevelKey);
        Assert.Equal(_game.Data.getLevelForKey("1-standard-1")!.levelName, _game.Menu.levelName!.Content);
        Assert.True(_game.Logs.Has(LogLevel.Warning, "has no button"));
    }

    [Fact]
    public void A_mission_missing_from_the_catalogue_gives_a_button_that_re_shows_the_selection()
    {
        _game.Open(() =>
        {
            // The entry is removed before the window is built, and progress points straight at the
            // gap. The selection must step back to mission 4, the last open one that has a model.
            _game.Data.levelTable.Remove("1-standard-5");
            _game.SetProgress(1, "standard", 5);
        });
        _game.ShowWindow();
        Assert.Equal("1-standard-4", _game.Controller.selectedLevelKey);
        Assert.Null(_game.Button(5).model);

        // Button 5 exists but has no model, so pressing it must show mission 4 again and must not
        // mark itself as selected.
        _game.Button(5).ButtonClicked();
        Assert.Equal("1-standard-4", _game.Controller.selectedLevelKey);
        Assert.True(_game.Button(4).selectedSprite!.ActiveSelf);
        Assert.False(_game.Button(5).selectedSprite!.ActiveSelf);
    }
}
