/*
 * Boots the real main menu and moves through it by calling the navigator's button methods or by
 * playing scripts that click by path. Each test starts with MainMenu.Open, whose optional action
 * sets up preferences or controller state that the menu reads as it opens. The tests then compare
 * the window name, the active window objects, the stage and camera, the stored level, money,
 * energy or the active scene. Go and VisibleWindows are shared helpers: one walks from the status
 * window to a named one, the other lists which window objects are active.
 */
using System.Text.Json;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.Menus;
using Marksman.Sdk.Analytics;

namespace Marksman.Game.Tests.Menus;

/// <summary>The main menu's windows, history and back control, its stage, camera and shared pop-ups.</summary>
public sealed class MainMenuUINavigatorTests : IDisposable
{
    private readonly MainMenu _menu = new();

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void The_player_walks_to_the_missions_and_back_home_and_the_dump_names_each_window()
    {
        _menu.Open();
        string dump = Path.Combine(_menu.Root, "dump.json");
        var windows = new List<string?>();
        // The empty first step clicks nothing, so the window the menu opened with is dumped before
        // the walk begins.
        foreach (var step in new[]
        {
            "", "click \"Canvas/Main Menu/Choices/Play Button\"", "click \"Canvas/Status Menu/Choices/Missions Button\"",
            "click \"Canvas/Top Bar/Back Button\"", "click \"Canvas/Top Bar/Back Button\"",
        })
        {
            _menu.Play($"{step}\nwait 0.5\ndump {dump}\n");
            using var json = JsonDocument.Parse(File.ReadAllText(dump));
            windows.Add(json.RootElement.GetProperty("game").GetProperty("window").GetString());
        }
        Assert.Equal(["Main Menu", "Status Menu", "Missions Menu", "Status Menu", "Main Menu"], windows);
        // The opening window sends no ScreenView event of its own, so it is prepended. The four
        // clicks must account for exactly the four events after it.
        Assert.Equal(["Main Menu", "Status Menu", "Missions Menu", "Status Menu", "Main Menu"],
            _menu.Analytics.Events.Where(e => e.Name == PredefinedEvents.ScreenView).Select(e => (string?)e.Text).Prepend("Main Menu"));
    }

    [Fact]
    public void Back_back_back_from_the_missions_ends_at_home_and_a_third_back_does_nothing()
    {
        var nav = _menu.Open();
        nav.playButtonPressed();
        nav.missionsButtonPressed();
        nav.topBarBackButtonPressed();
        Assert.Equal("Status Menu", _menu.Window);
        nav.topBarBackButtonPressed();
        Assert.Equal("Main Menu", _menu.Window);
        // The history is used up by now. Another back must neither fail nor leave the main window,
        // and the top bar stays hidden there.
        nav.topBarBackButtonPressed();
        Assert.Equal("Main Menu", _menu.Window);
        Assert.False(nav.topbarGC!.ActiveSelf);
        Assert.Single(VisibleWindows(nav));
    }

    [Fact]
    public void Garage_then_repair_goes_back_to_the_garage_the_vehicles_and_the_vehicles_again()
    {
        var nav = _menu.Open();
        nav.playButtonPressed();
        nav.vehiclesButtonPressed();
        nav.garageButtonPressed();
        nav.repairButtonPressed();
        // The walk was status, vehicles, garage, repair. Three backs give the garage, then the
        // vehicles, then the vehicles once more: the last press does not reach the status window.
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            nav.topBarBackButtonPressed();
            seen.Add(_menu.Window);
            Assert.Single(VisibleWindows(nav));
        }
        Assert.Equal(["Vehicles Menu - Garage", "Vehicles Menu", "Vehicles Menu"], seen);
    }

    [Fact]
    public void A_rifle_turned_in_the_arsenal_keeps_its_angle_back_on_the_status_stage()
    {
        var nav = _menu.Open();
        nav.playButtonPressed();
        var shopRifle = _menu.ArsenalRifle();
        nav.arsenalButtonPressed();
        // 137 is an arbitrary angle no default would match by chance. It is set on the arsenal's
        // rifle but read below from the status stage's active one, so the turn has to carry over
        // between the two windows.
        shopRifle.LocalEulerAngles = new System.Numerics.Vector3(0f, 137f, 0f);
        _menu.Frames(1);
        nav.topBarBackButtonPressed();
        Assert.Equal("Status Menu", _menu.Window);
        Assert.Equal(137f, nav.Stage._activeWStatus!.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(["M24"], nav.Stage.ShownStageItems());
    }

    [Fact]
    public void A_mission_that_asks_for_the_missions_window_opens_it_and_back_leads_to_the_status_window()
    {
        // The flag is a request that is used once: it chooses the opening window and is cleared,
        // so a later visit would not jump to the missions again. The status window was never
        // visited here, yet back must lead to it.
        var nav = _menu.Open(() => _menu.Controller.openToMainMenu = true);
        Assert.Equal("Missions Menu", _menu.Window);
        Assert.False(_menu.Controller.openToMainMenu);
        nav.topBarBackButtonPressed();
        Assert.Equal("Status Menu", _menu.Window);
    }

    [Fact]
    public void A_mission_that_asks_for_the_arsenal_opens_it()
    {
        _menu.Open(() => _menu.Controller.openToArsenal = true);
        Assert.Equal("Status Menu - Arsenal", _menu.Window);
        Assert.False(_menu.Controller.openToArsenal);
    }

    /// <summary>
    /// The stored number ends as the higher of the two. Seen 3 at level 4 shows the pop-up and
    /// stores 4; seen 5 at level 4 shows nothing and keeps 5. A null leaves the key unwritten, as
    /// on a first visit: 4 is stored, but no rise is announced.
    /// </summary>
    [Theory]
    [InlineData(3, 4, true, 4)]
    [InlineData(5, 4, false, 5)]
    [InlineData(4, 4, false, 4)]
    [InlineData(null, 4, false, 4)]
    public void The_level_up_pop_up_shows_only_when_the_level_rose_since_the_last_visit(int? seen, int level, bool shown, int stored)
    {
        var nav = _menu.Open(() =>
        {
            if (seen is { } s) Preferences.SetInt(MainMenuUINavigator.LevelKey, s);
            _menu.Controller.currentLevel = level;
        });
        Assert.Equal(shown, nav.Popups.lvlupPop!.ActiveSelf);
        Assert.Equal(stored, Preferences.GetInt(MainMenuUINavigator.LevelKey));
    }

    /// <summary>
    /// The reward is one gold per level gained: 3 to 4 pays 1, and 2 to 5 pays 3, although the
    /// pop-up appears only once.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 1)]
    [InlineData(2, 5, 3)]
    public void A_jump_of_levels_pays_every_level_gained_and_the_badge_shows_the_new_one(int seen, int level, int gold)
    {
        var nav = _menu.Open(() =>
        {
            Preferences.SetInt(MainMenuUINavigator.LevelKey, seen);
            _menu.Controller.currentLevel = level;
        });
        var window = nav.Popups.lvlupPop!.GetComponent<NewLevelWindow>()!;
        Assert.True(nav.Popups.lvlupPop.ActiveSelf);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.CurrentCulture), window.badgeText!.Content);
        Assert.Contains($"{gold} gold", window.rewardText!.Content);
        // Read after the pop-up is already showing, so the difference below proves that the OK
        // press pays the gold, not the opening of the window.
        int before = _menu.Controller.getGold();
        window.okButtonPressed();
        Assert.Equal(before + gold, _menu.Controller.getGold());
    }

    [Fact]
    public void A_stored_level_that_is_not_a_number_counts_as_none()
    {
        var nav = _menu.Open(() =>
        {
            // A string under the level key cannot be read as a level. It must act like a missing
            // key: no pop-up, and the text is replaced by the current level.
            Preferences.SetString(MainMenuUINavigator.LevelKey, "seven");
            _menu.Controller.currentLevel = 4;
        });
        Assert.False(nav.Popups.lvlupPop!.ActiveSelf);
        Assert.Equal(4, Preferences.GetInt(MainMenuUINavigator.LevelKey));
    }

    [Fact]
    public void Only_the_second_pair_of_confirmation_actions_is_bound()
    {
        var nav = _menu.Open();
        var pressed = new List<string>();
        // Both calls share one window and one pair of buttons. If the second call added its
        // actions without removing the first ones, the yes press would record "yes 1" as well.
        nav.showConfirmPopup("first", () => pressed.Add("yes 1"), () => pressed.Add("no 1"));
        nav.showConfirmPopup("second", () => pressed.Add("yes 2"), null);
        Assert.Equal("second", nav.Popups.confirmWindowText!.Content);
        nav.Popups.yesButton!.OnClick.Invoke();
        Assert.True(nav.Popups.confirmWindow!.ActiveSelf); // the yes action closes the window itself
        // The second call passed null for no, so this press runs no action. It must still close
        // the window, and "no 1" must not come back.
        nav.Popups.noButton!.OnClick.Invoke();
        Assert.Equal(["yes 2"], pressed);
        Assert.False(nav.Popups.confirmWindow.ActiveSelf);
    }

    [Fact]
    public void Quit_asks_first_and_no_keeps_the_game_running()
    {
        _menu.Open();
        _menu.Play("wait 0.5\nclick \"Canvas/Main Menu/Choices/More/Quit Button\"\nwait 0.5\nexpect \"Popup Canvas/Confirm Window\" active\n" +
                   "click \"Popup Canvas/Confirm Window/Panel/No Button\"\nframes 2\nexpect \"Popup Canvas/Confirm Window\" inactive\n");
        // Answering no must leave the request unset. The second round asks again and answers yes,
        // which shows that the declined question did not block a later one.
        Assert.False(Application.QuitRequested);
        _menu.Play("click \"Canvas/Main Menu/Choices/More/Quit Button\"\nwait 0.5\nclick \"Popup Canvas/Confirm Window/Panel/Yes Button\"\n");
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// A field of view of -1 stands for the stage's own default, read before any switch; 30 is
    /// expected as it is. The status and vehicles windows narrow the view and stop the drift, the
    /// garage and main window keep the default with the drift on, and the missions window has the
    /// default view without drift.
    /// </summary>
    [Theory]
    [InlineData("Status Menu", 30f, false)]
    [InlineData("Vehicles Menu", 30f, false)]
    [InlineData("Missions Menu", -1f, false)]
    [InlineData("Vehicles Menu - Garage", -1f, true)]
    [InlineData("Main Menu", -1f, true)]
    public void Each_window_sets_the_camera_its_way(string window, float fov, bool drifting)
    {
        var nav = _menu.Open();
        float defaultFov = nav.Stage.defaultFov;
        // Go expects to start from the status window, so this press comes first for every row,
        // including the one that goes back to the main window.
        nav.playButtonPressed();
        Go(nav, window);
        Assert.Equal(window, _menu.Window);
        Assert.Equal(fov < 0 ? defaultFov : fov, _menu.MenuCamera.FieldOfView);
        Assert.Equal(drifting, nav.Stage.mainCamPanoramic!.Enabled);
    }

    [Fact]
    public void Outside_the_menu_scenes_a_window_switch_leaves_the_camera_alone()
    {
        var nav = _menu.Open();
        // Registered with an empty builder, the scene holds only what the test adds, and its name
        // is not a menu scene's, which is what makes IsInGame true below.
        SceneManager.Register("camera test scene", static () => { });
        _menu.Load("camera test scene");
        // A navigator living in a mission scene (as the result screen's may): its switches never move the camera.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Engine.Rendering.Camera>();
        // 55 is not a value the status window would set. In the menu the same switch gives 30, so
        // any camera change made here would show.
        cam.FieldOfView = 55f;
        var window = new SceneObject("Status Menu");
        var stray = new SceneObject("Stray Navigator").AddComponent<MainMenuUINavigator>();
        stray.Windows.statusMenu = window;
        _menu.Frames(1);
        stray.playButtonPressed();
        Assert.True(MainMenuUINavigator.IsInGame());
        Assert.Equal(55f, cam.FieldOfView);
        Assert.NotSame(nav, stray);
    }

    [Fact]
    public void The_free_money_video_pays_100_as_it_starts_and_nothing_without_a_video()
    {
        // Initialising the ads only starts loading. The first press finds no video ready and must
        // pay nothing; the second comes half a second after the rewarded load time and pays.
        var nav = _menu.Open(() => _menu.Ads.Initialise(personalisedConsent: false));
        int money = _menu.Controller.getMoney();
        nav.freeGoldButtonPressed();
        Assert.Equal(money, _menu.Controller.getMoney());
        _menu.Seconds(_menu.Ads.Settings.RewardedLoadSeconds + 0.5);
        nav.freeGoldButtonPressed();
        Assert.Equal(money + 100, _menu.Controller.getMoney());
        // The money is read from the save file without the test asking for a save, so the payment
        // must have been written as it was made.
        Assert.Equal(money + 100, Convert.ToInt32(_menu.SavedFile()["money"]));
    }

    [Fact]
    public void The_mission_start_pays_its_energy_once_and_loads_the_mission_behind_the_loading_screen()
    {
        var nav = _menu.Open();
        _menu.Controller.setThisLevel(Services.RunningGame.Mission);
        int cost = _menu.Controller.selectedLevel!.energyRequired;
        nav.startButtonPressedFromRecPop();
        // A repeated press, like a double click, must not pay again. The player starts with 10
        // energy, so 10 - cost at the end means one payment; a second would leave 10 - 2 × cost.
        nav.startButtonPressedFromRecPop();
        Assert.False(nav.topBar!.ActiveSelf);
        Assert.True(nav.Windows.missionLoadingScreen!.ActiveSelf);
        _menu.Frames(3);
        Assert.Equal(Services.RunningGame.Mission, SceneManager.ActiveScene.Name);
        Assert.Equal(10 - cost, _menu.Controller.getCurrentEnergy());
    }

    /// <summary>
    /// Both starts are compared with the energy read just before the click, so the rule holds
    /// whatever the starting amount is.
    /// </summary>
    [Theory]
    [InlineData("Training 1 Button", "1-tutorial-1")]
    [InlineData("Range Button", MainMenuUINavigator.ShootingRangeScene)]
    public void Training_and_the_range_start_from_the_main_window_for_free(string button, string scene)
    {
        _menu.Open();
        int energy = _menu.Controller.getCurrentEnergy();
        _menu.Play($"click \"{ButtonPath(button)}\"\nframes 3\n");
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.Equal(energy, _menu.Controller.getCurrentEnergy());
    }

    /// <summary>
    /// Training buttons sit one level deeper, under Choices/Training, while the range button hangs
    /// directly under Choices. The name's first word decides which path is built.
    /// </summary>
    private static string ButtonPath(string button) =>
        button.StartsWith("Training", StringComparison.Ordinal) ? $"Canvas/Main Menu/Choices/Training/{button}" : $"Canvas/Main Menu/Choices/{button}";

    /// <summary>
    /// Precondition: the navigator is on the status window. A name without a case presses nothing,
    /// which is right for "Status Menu" itself; a mistyped name would also pass silently here and
    /// fail at the caller's window check.
    /// </summary>
    private static void Go(MainMenuUINavigator nav, string window)
    {
        switch (window)
        {
            case "Vehicles Menu": nav.vehiclesButtonPressed(); break;
            case "Vehicles Menu - Garage": nav.vehiclesButtonPressed(); nav.garageButtonPressed(); break;
            case "Missions Menu": nav.missionsButtonPressed(); break;
            case "Main Menu": nav.topBarBackButtonPressed(); break;
        }
    }

    /// <summary>
    /// Counts window objects that are active themselves, whatever their parents' state. A new main
    /// window must be added to this list, or Assert.Single cannot notice it staying open behind
    /// another.
    /// </summary>
    private static List<string> VisibleWindows(MainMenuUINavigator nav) =>
        new[] { nav.Windows.mainMenu, nav.Windows.statusMenu, nav.Windows.statusUpgrades, nav.Windows.arsenalMenu, nav.Windows.vehiclesMenu, nav.Windows.vehiclesMenuRepair, nav.Windows.vehiclesMenuGarage, nav.Windows.missionsMenu }
            .Where(w => w!.ActiveSelf).Select(w => w!.Name).ToList();
}
