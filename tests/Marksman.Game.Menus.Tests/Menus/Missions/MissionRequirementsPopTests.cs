/*
 * Clicks the missions window's start button and follows what comes next: the one-time training
 * offer, the requirements pop-up, and from there the mission, the energy pop-up, a shop or a
 * notice about locked missions. Most tests call OpenWindow, which decides whether the training
 * offer is still due, and then play a script whose expect lines check the pop-ups along the way.
 * Assertions after the script read what the paths cannot show: the active scene, the energy, the
 * selected mission key and the navigator's window name.
 */
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.MenuFrame;
using Marksman.Game.Menus;
using Marksman.Game.Menus.Missions;
using Marksman.Game.Scenes;

namespace Marksman.Game.Tests.Menus.Missions;

/// <summary>The way from the missions window's start into a mission, clicked through the driver in the real menu.</summary>
public sealed class MissionRequirementsPopTests : IDisposable
{
    private const string Start = "Canvas/Missions Menu/Mission Details/Start Button";
    private const string Pop = "Popup Canvas/Mission Requirements Pop";
    private const string Confirm = "Popup Canvas/Confirm Window";
    private const string Info = "Popup Canvas/Info PopUp";
    private const string Top = "Canvas/Top Bar/Back Button";

    private readonly MissionsWindowFixture _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    /// <summary>
    /// With offered left true, the preference is written before the menu opens, so start leads
    /// straight to the requirements pop-up or the locked question. Passing false leaves the key
    /// unset, as for a new player.
    /// </summary>
    private void OpenWindow(bool offered = true)
    {
        _game.Open(() => { if (offered) Preferences.SetInt(MissionsMenuUI.TrainingOfferedKey, 1); });
        _game.ShowWindow();
        Play("wait 0.5\n");
    }

    [Fact]
    public void A_first_start_offers_the_first_lesson_once_and_no_goes_on_to_the_mission()
    {
        // The script presses start twice. The first time the offer appears, and no leads on to the
        // requirements pop-up; after a cancel, the second press must skip the offer, so declining
        // counts as having been asked.
        OpenWindow(offered: false);
        Play($"click \"{Start}\"\nwait 0.4\nexpect \"{Confirm}\" active\nexpect \"{Confirm}/Panel/Text\" text \"{MissionsMenuUI.TrainingOffer}\"\n" +
             $"click \"{Confirm}/Panel/No Button\"\nwait 0.4\nexpect \"{Confirm}\" inactive\nexpect \"{Pop}\" active\n" +
             $"click \"{Pop}/Panel/Buttons/Cancel Button\"\nexpect \"{Pop}\" inactive\n" +
             $"click \"{Start}\"\nwait 0.4\nexpect \"{Confirm}\" inactive\nexpect \"{Pop}\" active\n");
    }

    [Fact]
    public void Yes_to_the_offer_starts_the_first_lesson_for_free()
    {
        OpenWindow(offered: false);
        // Taken before the click, because the lesson must leave the energy as it was, unlike a
        // campaign mission started from the requirements pop-up.
        int energy = _game.Controller.getCurrentEnergy();
        Play($"click \"{Start}\"\nwait 0.4\nclick \"{Confirm}/Panel/Yes Button\"\nframes 3\n");
        Assert.Equal(MissionsMenuUI.FirstTutorial, SceneManager.ActiveScene.Name);
        Assert.Equal(energy, _game.Controller.getCurrentEnergy());
    }

    [Fact]
    public void Start_spends_the_missions_energy_and_loads_it()
    {
        OpenWindow();
        // The price comes from the catalogue, so a change of price there does not break the test.
        // The 10 below is the energy the player starts with.
        int cost = _game.Data.getLevelForKey(RunningGameMission)!.energyRequired;
        Play($"click \"{Start}\"\nwait 0.4\nclick \"{Pop}/Panel/Buttons/Go Button\"\nframes 3\n");
        Assert.Equal(RunningGameMission, SceneManager.ActiveScene.Name);
        Assert.Equal(10 - cost, _game.Controller.getCurrentEnergy());
    }

    private const string RunningGameMission = Services.RunningGame.Mission;

    [Fact]
    public void Too_little_energy_opens_the_energy_pop_up_and_starts_nothing()
    {
        OpenWindow();
        int cost = _game.Data.getLevelForKey(RunningGameMission)!.energyRequired;
        // One less than the price is the highest amount that must still be refused, so a
        // comparison off by one would let the mission start.
        _game.Controller.forceSetEnergy(cost - 1);
        Play($"click \"{Start}\"\nwait 0.4\nclick \"{Pop}/Panel/Buttons/Go Button\"\nframes 3\nexpect \"Popup Canvas/Energy Pop\" active\nexpect \"{Pop}\" inactive\n");
        Assert.Equal(MainMenuScene.SceneName, SceneManager.ActiveScene.Name);
        // A refused start takes nothing: the energy is still cost - 1, and the scene above is
        // still the menu.
        Assert.Equal(cost - 1, _game.Controller.getCurrentEnergy());
    }

    [Fact]
    public void The_rifle_shop_button_opens_the_arsenal_with_the_pop_up_hidden()
    {
        OpenWindow();
        Play($"click \"{Start}\"\nwait 0.4\nclick \"{Pop}/Panel/Buttons/Arsenal Button\"\nframes 2\nexpect \"{Pop}\" inactive\n");
        // Hiding the pop-up is checked in the script and the destination here, since a pop-up left
        // active would lie over the shop.
        Assert.Equal(MenuWindows.ArsenalMenuName, _game.Navigator.WindowName);
    }

    [Fact]
    public void Upgrades_from_the_pop_up_show_the_missions_requirements_beside_the_shop()
    {
        OpenWindow();
        // A rifle short of every mark: the shop shows what to buy for the chosen mission.
        Play("click \"Canvas/Missions Menu/Missions Panel/Level Scroll/Levels/Level 1 Button\"\n" +
             $"click \"{Start}\"\nwait 0.4\nexpect \"{Pop}\" active\nclick \"{Pop}/Panel/Buttons/Upgrades Button\"\nframes 2\n");
        Assert.False(_game.Navigator.Popups.missionRecPop!.ActiveSelf);
        Assert.Equal(MenuWindows.UpgradesMenuName, _game.Navigator.WindowName);
        var panel = _game.Navigator.Windows.statusUpgrades!.GetComponent<Marksman.Game.Shop.StatusmenuUpgrades>()!.panel!;
        // ActiveInHierarchy also needs every parent to be active, so this shows that the panel is
        // really visible in the open shop and not merely switched on inside a hidden one.
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        // The plain way in shows the shop alone.
        Play($"click \"{Top}\"\nwait 0.5\n");
        // The second visit comes through the status window with no mission behind it. The
        // requirements panel must be hidden again, so the state set by the pop-up may not outlast
        // that visit.
        _game.Navigator.playButtonPressed();
        _game.Navigator.weaponUpgradesButtonPressed();
        Play("frames 2\n");
        Assert.False(panel.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Both shops are tried because each is a different window with its own way back to the
    /// missions.
    /// </summary>
    [Theory]
    [InlineData("Arsenal Button")]
    [InlineData("Upgrades Button")]
    public void Back_from_a_shop_the_pop_up_opened_shows_the_mission_the_player_chose(string shop)
    {
        // The region is at its third mission: going back must not fall back on it.
        _game.Open(() => { Preferences.SetInt(MissionsMenuUI.TrainingOfferedKey, 1); _game.SetProgress(1, "standard", 3); });
        _game.ShowWindow();
        Play("wait 0.5\nclick \"Canvas/Missions Menu/Missions Panel/Level Scroll/Levels/Level 1 Button\"\n");
        // Confirms the choice before leaving. Without it, the same check after the return could
        // not tell a kept selection from one that was never made.
        Assert.Equal("1-standard-1", _game.Controller.selectedLevelKey);
        Play($"click \"{Start}\"\nwait 0.4\nclick \"{Pop}/Panel/Buttons/{shop}\"\nwait 0.5\nclick \"{Top}\"\nwait 0.5\n");
        Assert.Equal(MenuWindows.MissionsMenuName, _game.Navigator.WindowName);
        Assert.Equal("1-standard-1", _game.Controller.selectedLevelKey);
    }

    [Fact]
    public void Start_on_a_locked_mission_offers_the_last_open_one_instead()
    {
        OpenWindow();
        // Only mission 1 is open at the start, so mission 5 is locked and the caption changes.
        // Start then asks first, and yes both selects 1-standard-1 and opens its requirements
        // pop-up.
        Play($"click \"Canvas/Missions Menu/Missions Panel/Level Scroll/Levels/Level 5 Button\"\nexpect \"{Start}/Text\" text \"{MissionsMenuUI.LockedCaption}\"\n" +
             $"click \"{Start}\"\nwait 0.4\nexpect \"{Confirm}\" active\nexpect \"{Pop}\" inactive\nclick \"{Confirm}/Panel/Yes Button\"\nwait 0.4\nexpect \"{Pop}\" active\n");
        Assert.Equal("1-standard-1", _game.Controller.selectedLevelKey);

        // A region still locked has nothing open to offer instead: a notice with one OK says so.
        Play($"click \"{Pop}/Panel/Buttons/Cancel Button\"\nwait 0.4\nclick \"Canvas/Missions Menu/Missions Panel/Region Tabs/Region 2 Tab\"\n" +
             $"click \"{Start}\"\nwait 0.4\nexpect \"{Confirm}\" inactive\nexpect \"{Info}/Panel/Message\" text \"{MissionsMenuUI.LockedTypeText}\"\n" +
             $"expect \"{Info}/Panel/No Button\" inactive\nclick \"{Info}/Panel/OK Button\"\nwait 0.4\nexpect \"{Info}\" inactive\nexpect \"{Pop}\" inactive\n");
        // Closing the notice changes nothing: the locked region's first mission stays selected,
        // and no requirements pop-up opens for it.
        Assert.Equal("2-standard-1", _game.Controller.selectedLevelKey);
    }
}
