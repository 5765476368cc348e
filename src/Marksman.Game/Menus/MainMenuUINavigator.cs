using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Audio;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using Marksman.Game.Shop;
using Marksman.Game.Shop.Showcase;
using static Marksman.Game.MenuFrame.MenuWindows;

namespace Marksman.Game.Menus;

/// <summary>
/// Owns the main menu: where each button leads, the start of a mission, the top bar. It keeps three
/// parts on its object: the windows' history (<see cref="MenuWindows"/>), the 3D stage behind the
/// windows (<see cref="MenuStage"/>) and the pop-ups over them (<see cref="MenuPopups"/>); the shops
/// and the state dump talk to those parts straight.
/// </summary>
public sealed class MainMenuUINavigator : ExpiringSingleton<MainMenuUINavigator>
{
    /// <summary>Preference key: the player level seen at the last visit.</summary>
    public const string LevelKey = "lvl";

    /// <summary>Money the free-money video grants.</summary>
    public const int FreeMoneyGrant = 100;

    public const string ShootingRangeScene = SceneNames.ShootingRange;

    public SceneObject? topBar, topbarGC, topBarDivider1, topbarDivider2;

    /// <summary>Which window is shown, and the history behind it.</summary>
    public MenuWindows Windows { get; private set; } = null!;

    /// <summary>The rifle or vehicle on show behind the windows, and the camera on it.</summary>
    public MenuStage Stage { get; private set; } = null!;

    /// <summary>The pop-ups, the shared confirmation and currency pop-ups among them.</summary>
    public MenuPopups Popups { get; private set; } = null!;

    private bool _missionStarting;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        Windows = SceneObject.GetComponent<MenuWindows>() ?? SceneObject.AddComponent<MenuWindows>();
        Stage = SceneObject.GetComponent<MenuStage>() ?? SceneObject.AddComponent<MenuStage>();
        Popups = SceneObject.GetComponent<MenuPopups>() ?? SceneObject.AddComponent<MenuPopups>();
        if (Stage.statusWeapons != null && Stage.statusWeapons.GetComponent<UpgradeShowcase>() == null) Stage.statusWeapons.AddComponent<UpgradeShowcase>();
        AdsManager.RequestRewardedVideo(AdPlacements.MainMenuVideo);
        _back = BackPressed;
        EventSystem.Back = _back;
    }

    private Action? _back;

    protected override void OnDestroy()
    {
        if (EventSystem.Back == _back) EventSystem.Back = null;
    }

    /// <summary>Esc or the gamepad's B with no dialog up: the top bar's BACK, pressed as the player would, when it is there.</summary>
    private void BackPressed()
    {
        if (_missionStarting || topbarGC?.GetComponent<Button>() is not { IsActiveAndEnabled: true, IsInteractable: true } back) return;
        EventSystem.SelectForPlayer(back);
        back.OnClick.Invoke();
    }

    protected override void Start()
    {
        Windows.mainMenu?.SetActive(true);
        Windows.currentActiveWindow = Windows.mainMenu;
        var game = GlobalGameController.Instance;
        if (game.openToMainMenu)
        {
            game.openToMainMenu = false;
            missionsButtonPressed();
        }
        if (game.openToArsenal)
        {
            game.openToArsenal = false;
            arsenalButtonPressed();
        }
        checkAndShowOrSetLevelUp();
        TopBarBackStatus(WindowName != MainMenuName);
        if (Windows.missionsMenu is { ActiveInHierarchy: true })
        {
            Stage.statusWeapons?.SetActive(true);
            Stage.statusBackground?.SetActive(true);
        }
    }

    /// <summary>The shown window's name, or the empty string before start-up.</summary>
    public string WindowName => Windows.WindowName;

    // ---- window handlers ----

    public void playButtonPressed()
    {
        updateWindows(Windows.statusMenu);
        ShowEquippedWeapon(true);
        Stage._statusActive = true;
    }

    public void weaponButtonPressed()
    {
        updateWindows(Windows.statusMenu);
        Stage.Track(status: true);
        ShowEquippedWeapon(true);
    }

    public void missionsButtonPressed()
    {
        updateWindows(Windows.missionsMenu);
        SelectedButtonManager.ManualUpdate();
    }

    public void arsenalButtonPressed()
    {
        updateWindows(Windows.arsenalMenu);
        ShowEquippedWeapon(false);
        ShowEquippedVehicle(false);
        Stage.Track(arsenal: true);
        Stage.FaceArsenalRifle();
    }

    public void weaponUpgradesButtonPressed()
    {
        updateWindows(Windows.statusUpgrades);
        Windows.statusUpgrades?.GetComponent<StatusmenuUpgrades>()?.unDisplayReqPanel();
        Stage.statusLight?.SetActive(true);
        Stage.statusBackground?.SetActive(true);
        Stage.statusWeapons?.SetActive(true);
        ShowEquippedWeapon(true);
        MenuStage.EnterUpgradeShowcase();
    }

    public void weaponUpgradesButtonPressed(bool showReqPanel)
    {
        Stage.statusWeapons?.SetActive(true);
        Stage.statusLight?.SetActive(true);
        Stage.statusBackground?.SetActive(true);
        ShowEquippedWeapon(true);
        updateWindows(Windows.statusUpgrades);
        if (showReqPanel) Windows.statusUpgrades?.GetComponent<StatusmenuUpgrades>()?.displayReqPanel();
        MenuStage.EnterUpgradeShowcase();
    }

    public void vehiclesButtonPressed()
    {
        updateWindows(Windows.vehiclesMenu);
        Stage.Track(vehicleMenu: true);
        ShowEquippedVehicle(true);
    }

    public void garageButtonPressed()
    {
        updateWindows(Windows.vehiclesMenuGarage);
        ShowEquippedWeapon(false);
        ShowEquippedVehicle(false);
        Stage.Track(garage: true);
        Stage.FaceGarageVehicle();
    }

    public void repairButtonPressed() => updateWindows(Windows.vehiclesMenuRepair);

    /// <summary>The career window: the player's figures and achievements.</summary>
    public void careerButtonPressed() => updateWindows(Windows.careerMenu);

    /// <summary>One step back through the history; the fixed targets (missions to status to main) always lead home.</summary>
    public void topBarBackButtonPressed()
    {
        var shown = Windows.currentActiveWindow;
        if (shown == null || shown == Windows.mainMenu) return;
        Windows.clickedBack = true;
        string leaving = WindowName;
        shown.SetActive(false);
        ShowEquippedWeapon(false);
        ShowEquippedVehicle(false);
        if (Windows.previousActiveWindow != null)
        {
            var target = leaving switch
            {
                StatusMenuName => Windows.mainMenu,
                MissionsMenuName => Windows.statusMenu,
                _ => Windows.previousActiveWindow,
            };
            updateWindows(target);
        }
        else
        {
            // Nothing to go back to: the window stays, as the history has no slot to fill.
            shown.SetActive(true);
            Windows.clickedBack = false;
        }
        TopBarBackStatus(WindowName != MainMenuName);
        Stage.AfterBackStep();
    }

    /// <summary>Starts the mission chosen in the requirements pop-up: its energy, the loading screen, the scene.</summary>
    public void startButtonPressedFromRecPop()
    {
        // One start per visit: the scene loads on a later frame, and a second press meanwhile must not pay again.
        if (_missionStarting) return;
        _missionStarting = true;
        var game = GlobalGameController.Instance;
        // Over the button's own click, which has only just played: the spacing guard would swallow it.
        SoundManager.Instance.PlaySfxRaw(SoundManager.Instance.afterStartMenu);
        topBar?.SetActive(false);
        updateWindows(Windows.missionLoadingScreen);
        game.adjustSceneToLoadNameForTotalnumberOfScenes();
        game.payForSelectedMission();
        SceneManager.LoadSceneAsync(game.selectedLevelKey);
    }

    /// <summary>The shooting range, at once and free.</summary>
    public void startButtonPressed()
    {
        if (_missionStarting) return;
        _missionStarting = true;
        SceneManager.LoadScene(ShootingRangeScene);
    }

    /// <summary>Training mission <paramref name="number"/> (1 to 3): free, behind the loading screen.</summary>
    public void trainingButtonPressed(int number)
    {
        if (_missionStarting) return;
        _missionStarting = true;
        // Over the button's own click, which has only just played: the spacing guard would swallow it.
        SoundManager.Instance.PlaySfxRaw(SoundManager.Instance.afterStartMenu);
        topBar?.SetActive(false);
        updateWindows(Windows.missionLoadingScreen);
        SceneManager.LoadSceneAsync(GameSetup.Tutorials[Math.Clamp(number, 1, GameSetup.Tutorials.Length) - 1]);
    }

    // ---- pop-up handlers ----

    public void optionsButtonPressed()
    {
        AnalyticsManager.OptionsButton();
        MenuPopups.Toggle(Popups.optionsPop);
    }

    public void trophiesButtonPressed()
    {
        AnalyticsManager.RateButton();
        Application.OpenStorePage();
    }

    public void freeGoldButtonPressed()
    {
        AnalyticsManager.FreeMoneyButton();
        GrantFreeMoney();
    }

    public void earnGoldButtonPressed()
    {
        AnalyticsManager.EarnButton();
        GrantFreeMoney();
    }

    public void dailyRewardButtonPressed() => MenuPopups.Toggle(Popups.dailyRewardPop);

    public void showMiniRewardPop(int number)
    {
        if (number >= 0 && number < Popups.dailyRewardMiniPops.Length) MenuPopups.Toggle(Popups.dailyRewardMiniPops[number]);
    }

    public void topBarPlusButtonPressed()
    {
        MenuPopups.Toggle(Popups.buyCurrencyPop);
        SelectedButtonManager.ManualUpdate();
    }

    /// <summary>Offers currency to a player who lacks it.</summary>
    public void showCurrencyPop() => Popups.showCurrencyPop();

    /// <summary>Asks <paramref name="popupText"/>; see <see cref="MenuPopups.showConfirmPopup"/>.</summary>
    public void showConfirmPopup(string popupText, Action yesButtonAction, Action? noButtonAction) =>
        Popups.showConfirmPopup(popupText, yesButtonAction, noButtonAction);

    public void hideConfirmWindow() => Popups.hideConfirmWindow();

    public void noButtonAct() => Popups.noButtonAct();

    /// <summary>Asks before leaving the game.</summary>
    public void quitButtonPressed() =>
        showConfirmPopup("Leave Marksman? Your progress is saved.", () =>
        {
            hideConfirmWindow();
            Application.Quit();
        }, null);

    // ---- the stage and the top bar ----

    public void ShowEquippedWeapon(bool activate) => Stage.ShowEquippedWeapon(activate);

    public void ShowEquippedVehicle(bool activate) => Stage.ShowEquippedVehicle(activate);

    public void DeactivateUnused() => Stage.DeactivateUnused();

    public void SetWeaponRot(Transform? t) => Stage.SetWeaponRot(t);

    public void SetVehicleRot(Transform? t) => Stage.SetVehicleRot(t);

    public void TopBarBackStatus(bool state)
    {
        topbarGC?.SetActive(state);
        topBarDivider1?.SetActive(state);
        topbarDivider2?.SetActive(state);
    }

    public static bool IsInGame()
    {
        string scene = SceneManager.ActiveScene.Name;
        return scene != "IntroScene" && scene != "MainMenu";
    }

    protected override void Update() => Stage.KeepAngles();

    // ---- switching ----

    /// <summary>Shows <paramref name="next"/>: a forward step unless a back step is under way (<see cref="MenuWindows.clickedBack"/>).</summary>
    public void updateWindows(SceneObject? next)
    {
        if (next == null) return;
        Windows.Show(next);
        if (!IsInGame()) Stage.FrameCamera();
        TopBarBackStatus(WindowName != MainMenuName);
        Windows.clickedBack = false;
        // The button that opened the window is hidden with the window it was on: the pad and the keys
        // go on from the new window's first choice, not from nothing on a screen they cannot see.
        var shown = Windows.currentActiveWindow;
        if (shown != null && EventSystem.SelectedObject is not { ActiveInHierarchy: true }
            && Selectable.FirstNavigable(shown.Transform) is { } first) first.Select();
        AnalyticsManager.ScreenShown(WindowName);
    }

    // ---- level-up, free money ----

    /// <summary>Shows the level-up pop-up when the player level rose since the last visit; a stored level that is not a number counts as none.</summary>
    public void checkAndShowOrSetLevelUp()
    {
        int level = GlobalGameController.Instance.currentLevel;
        if (StoredLevel() is { } seen)
        {
            if (seen >= level) return;
            if (Popups.lvlupPop?.GetComponent<NewLevelWindow>() is { } window) window.levelsGained = level - seen;
            Popups.lvlupPop?.SetActive(true);
        }
        Preferences.SetInt(LevelKey, level);
    }

    private static int? StoredLevel()
    {
        const int none = int.MinValue;
        if (Preferences.GetInt(LevelKey, none) is var stored and not none) return stored;
        // A level written as text by hand still counts; anything else is as if never stored.
        return int.TryParse(Preferences.GetString(LevelKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : null;
    }

    private static void GrantFreeMoney()
    {
        if (!AdsManager.IsRewardedVideoAvailable(AdPlacements.MainMenuVideo)) return;
        AdsManager.ShowRewardedVideo(AdPlacements.MainMenuVideo);
        AdsManager.RequestRewardedVideo(AdPlacements.MainMenuVideo);
        // Paid as the video starts; nothing waits for it to finish.
        GlobalGameController.Instance.setMoney(FreeMoneyGrant);
    }
}
