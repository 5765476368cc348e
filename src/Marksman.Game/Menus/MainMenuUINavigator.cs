using System.Globalization;
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Audio;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Services;
using Marksman.Game.Shop;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Menus;

/// <summary>
/// Owns the main menu: which window is shown, the three-slot back history, the 3D stage behind the
/// windows and the pop-ups over them. Exactly one window is shown at a time; windows are told apart
/// by their object's name.
/// </summary>
public sealed class MainMenuUINavigator : ExpiringSingleton<MainMenuUINavigator>
{
    public const string MainMenuName = "Main Menu";
    public const string StatusMenuName = "Status Menu";
    public const string UpgradesMenuName = "Status Menu - Upgrades";
    public const string ArsenalMenuName = "Status Menu - Arsenal";
    public const string VehiclesMenuName = "Vehicles Menu";
    public const string RepairMenuName = "Vehicles Menu - Repair";
    public const string GarageMenuName = "Vehicles Menu - Garage";
    public const string MissionsMenuName = "Missions Menu";

    /// <summary>Preference key: the player level seen at the last visit.</summary>
    public const string LevelKey = "lvl";

    /// <summary>The field of view of the windows that look closely at a rifle or a vehicle.</summary>
    public const float CloseFov = 30f;

    /// <summary>Money the free-money video grants.</summary>
    public const int FreeMoneyGrant = 100;

    public SceneObject? mainMenu, statusMenu, statusUpgrades, arsenalMenu, vehiclesMenu, vehiclesMenuRepair,
        vehiclesMenuGarage, missionsMenu, missionLoadingScreen;
    public SceneObject? topBar, topbarGC, topBarDivider1, topbarDivider2;
    public SceneObject? optionsPop, missionRecPop, buyCurrencyPop, dailyRewardPop, lvlupPop;
    public SceneObject[] dailyRewardMiniPops = [];
    public InfoPopUp? infoPop;
    public SceneObject? missionReqPop, buyMoneyPop, buyGoldPop, energyPop;
    public SceneObject? confirmWindow;
    public Button? yesButton, noButton;
    public Text? confirmWindowText;
    public SceneObject? statusLight, statusBackground, statusWeapons, statusVehicles;
    public WeaponsHowCaseUIRotator? wpRotator;
    public VehicleShowcaseUIRotator? vhRotator;

    /// <summary>The free-look viewer of the stage item in the status and vehicles windows; the scene may leave it out.</summary>
    public LevelOrbitCamera? stageViewer;

    /// <summary>
    /// How the viewer first frames a rifle and a vehicle: turn, tilt (degrees) and distance; the rifle
    /// from far enough back that the whole of it stands between the window's choices and its statistics.
    /// </summary>
    public (float Turn, float Tilt, float Distance) weaponView = (-90f, -6f, 4f), vehicleView = (-125f, -12f, 8f);

    /// <summary>How the viewer frames the vehicle in the repair window: far enough back for the longest car whole, from inside the workshop's walls.</summary>
    public (float Turn, float Tilt, float Distance) repairView = (-135f, -12f, 10f);

    /// <summary>
    /// How far right of the screen's centre the repair window shows its vehicle, as a share of the
    /// distance: the middle of the free ground right of the window's panel.
    /// </summary>
    public const float RepairShift = 0.16f;

    /// <summary>The points the viewer looks at; the stage parents themselves when the scene sets none.</summary>
    public SceneObject? weaponViewPoint, vehicleViewPoint;

    /// <summary>Where the viewer looks in the repair window: beside the vehicle, so the vehicle stands clear of the panel.</summary>
    public SceneObject? repairViewPoint;

    public SceneObject? currentActiveWindow, previousActiveWindow, pPreviousActiveWindow;
    public bool clickedBack;
    public SceneObject? mainCamObj;
    public Engine.Rendering.Animation? mainCamPanoramic;
    public float defaultFov = 60f;
    public float globalYRotWeapon, globalYrotVehicle;
    public bool _statusActive, _arsenalActive, _garageActive, _vehicleMenuActive;
    public SceneObject? _activeWStatus, _activeVehicle, _activeWArsenal, _activeVGarage;

    private bool _missionStarting;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        mainCamObj = SceneObject.FindWithTag("MainCamera");
        if (mainCamObj?.GetComponent<Camera>() is { } cam) defaultFov = cam.FieldOfView;
        mainCamPanoramic = mainCamObj?.GetComponent<Engine.Rendering.Animation>();
        if (statusWeapons != null && statusWeapons.GetComponent<UpgradeShowcase>() == null) statusWeapons.AddComponent<UpgradeShowcase>();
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
        mainMenu?.SetActive(true);
        currentActiveWindow = mainMenu;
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
        if (missionsMenu is { ActiveInHierarchy: true })
        {
            statusWeapons?.SetActive(true);
            statusBackground?.SetActive(true);
        }
    }

    /// <summary>The shown window's name, or the empty string before start-up.</summary>
    public string WindowName => currentActiveWindow?.Name ?? "";

    // ---- window handlers ----

    public void playButtonPressed()
    {
        updateWindows(statusMenu);
        ShowEquippedWeapon(true);
        _statusActive = true;
    }

    public void weaponButtonPressed()
    {
        updateWindows(statusMenu);
        Track(status: true);
        ShowEquippedWeapon(true);
    }

    public void missionsButtonPressed()
    {
        updateWindows(missionsMenu);
        SelectedButtonManager.ManualUpdate();
    }

    public void arsenalButtonPressed()
    {
        updateWindows(arsenalMenu);
        ShowEquippedWeapon(false);
        ShowEquippedVehicle(false);
        Track(arsenal: true);
        FaceArsenalRifle();
    }

    public void weaponUpgradesButtonPressed()
    {
        updateWindows(statusUpgrades);
        statusUpgrades?.GetComponent<StatusmenuUpgrades>()?.unDisplayReqPanel();
        statusLight?.SetActive(true);
        statusBackground?.SetActive(true);
        statusWeapons?.SetActive(true);
        ShowEquippedWeapon(true);
        EnterUpgradeShowcase();
    }

    public void weaponUpgradesButtonPressed(bool showReqPanel)
    {
        statusWeapons?.SetActive(true);
        statusLight?.SetActive(true);
        statusBackground?.SetActive(true);
        ShowEquippedWeapon(true);
        updateWindows(statusUpgrades);
        if (showReqPanel) statusUpgrades?.GetComponent<StatusmenuUpgrades>()?.displayReqPanel();
        EnterUpgradeShowcase();
    }

    public void vehiclesButtonPressed()
    {
        updateWindows(vehiclesMenu);
        Track(vehicleMenu: true);
        ShowEquippedVehicle(true);
    }

    public void garageButtonPressed()
    {
        updateWindows(vehiclesMenuGarage);
        ShowEquippedWeapon(false);
        ShowEquippedVehicle(false);
        Track(garage: true);
        FaceGarageVehicle();
    }

    public void repairButtonPressed() => updateWindows(vehiclesMenuRepair);

    /// <summary>The career window: the player's figures and achievements.</summary>
    public SceneObject? careerMenu;

    public void careerButtonPressed() => updateWindows(careerMenu);

    /// <summary>One step back through the history; the fixed targets (missions to status to main) always lead home.</summary>
    public void topBarBackButtonPressed()
    {
        if (currentActiveWindow == null || currentActiveWindow == mainMenu) return;
        clickedBack = true;
        string leaving = WindowName;
        currentActiveWindow.SetActive(false);
        ShowEquippedWeapon(false);
        ShowEquippedVehicle(false);
        if (previousActiveWindow != null)
        {
            var target = leaving switch
            {
                StatusMenuName => mainMenu,
                MissionsMenuName => statusMenu,
                _ => previousActiveWindow,
            };
            updateWindows(target);
        }
        else
        {
            // Nothing to go back to: the window stays, as the history has no slot to fill.
            currentActiveWindow.SetActive(true);
            clickedBack = false;
        }
        CorrectMenuBackButton();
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
        updateWindows(missionLoadingScreen);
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

    public const string ShootingRangeScene = "SampleScene";

    /// <summary>Training mission <paramref name="number"/> (1 to 3): free, behind the loading screen.</summary>
    public void trainingButtonPressed(int number)
    {
        if (_missionStarting) return;
        _missionStarting = true;
        // Over the button's own click, which has only just played: the spacing guard would swallow it.
        SoundManager.Instance.PlaySfxRaw(SoundManager.Instance.afterStartMenu);
        topBar?.SetActive(false);
        updateWindows(missionLoadingScreen);
        SceneManager.LoadSceneAsync(GameSetup.Tutorials[Math.Clamp(number, 1, GameSetup.Tutorials.Length) - 1]);
    }

    // ---- pop-up handlers ----

    public void optionsButtonPressed()
    {
        AnalyticsManager.OptionsButton();
        Toggle(optionsPop);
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

    public void dailyRewardButtonPressed() => Toggle(dailyRewardPop);

    public void showMiniRewardPop(int number)
    {
        if (number >= 0 && number < dailyRewardMiniPops.Length) Toggle(dailyRewardMiniPops[number]);
    }

    public void topBarPlusButtonPressed()
    {
        Toggle(buyCurrencyPop);
        SelectedButtonManager.ManualUpdate();
    }

    /// <summary>Offers currency to a player who lacks it (the shops call this).</summary>
    public void showCurrencyPop()
    {
        if (buyCurrencyPop is { ActiveSelf: false }) AnalyticsManager.CurrencyPopupShown();
        Toggle(buyCurrencyPop);
    }

    /// <summary>Asks <paramref name="popupText"/>; only the last pair of actions is bound. The yes action closes the window itself with <see cref="hideConfirmWindow"/>.</summary>
    public void showConfirmPopup(string popupText, Action yesButtonAction, Action? noButtonAction)
    {
        confirmWindow?.SetActive(true);
        yesButton?.OnClick.RemoveAllListeners();
        noButton?.OnClick.RemoveAllListeners();
        yesButton?.OnClick.AddListener(yesButtonAction);
        noButton?.OnClick.AddListener(noButtonAction ?? noButtonAct);
        if (confirmWindowText != null) confirmWindowText.Content = popupText;
    }

    public void hideConfirmWindow() => confirmWindow?.SetActive(false);

    public void noButtonAct() => confirmWindow?.SetActive(false);

    /// <summary>Asks before leaving the game.</summary>
    public void quitButtonPressed() =>
        showConfirmPopup("Leave Marksman? Your progress is saved.", () =>
        {
            hideConfirmWindow();
            Application.Quit();
        }, null);

    // ---- the stage ----

    private static readonly string[] StageWindows = [StatusMenuName, ArsenalMenuName, VehiclesMenuName, GarageMenuName];

    private bool OnStageWindow => Array.IndexOf(StageWindows, WindowName) >= 0;

    public void ShowEquippedWeapon(bool activate)
    {
        if (OnStageWindow)
        {
            if (activate) statusVehicles?.SetActive(false);
            statusLight?.SetActive(activate);
            statusBackground?.SetActive(activate);
            statusWeapons?.SetActive(activate);
        }
        DeactivateUnused();
    }

    public void ShowEquippedVehicle(bool activate)
    {
        if (OnStageWindow)
        {
            if (activate) statusWeapons?.SetActive(false);
            statusBackground?.SetActive(activate);
            statusLight?.SetActive(activate);
            statusVehicles?.SetActive(activate);
        }
        DeactivateUnused();
    }

    /// <summary>Shows the equipped rifle (with its upgrade pieces) and the equipped vehicle, and hides the rest.</summary>
    public void DeactivateUnused()
    {
        var data = GlobalDataHandler.Instance;
        var game = GlobalGameController.Instance;
        // Before the saved game is in (a menu opened straight away), the controller's defaults stand in.
        bool loaded = game.IsDataLoaded;
        if (statusWeapons != null)
        {
            string key = loaded ? data.getEquippedWeapnKey() : game.equippedWeaponKey;
            foreach (var child in statusWeapons.Transform.Children)
            {
                var o = child.SceneObject;
                bool equipped = o.Name == key;
                o.SetActive(equipped);
                if (!equipped) continue;
                if (game.equippedWeaponState is { } state)
                    o.GetComponent<GunVisualUpgrader>()?.updateGunWithUpgrades(state.myUpgradeStatus);
                if (child.Find("player_weapon") is { } turning) _activeWStatus = turning.SceneObject;
            }
        }
        if (statusVehicles != null)
        {
            string car = (loaded ? data.getEquippedCarKey() : game.equippedCarKey).ToLowerInvariant();
            foreach (var child in statusVehicles.Transform.Children)
            {
                var o = child.SceneObject;
                bool equipped = o.Name.ToLowerInvariant() == car;
                o.SetActive(equipped);
                if (equipped) _activeVehicle = o;
            }
        }
    }

    public void SetWeaponRot(Transform? t) => SetY(t, globalYRotWeapon);

    public void SetVehicleRot(Transform? t) => SetY(t, globalYrotVehicle);

    private static void SetY(Transform? t, float y)
    {
        if (t == null) return;
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new System.Numerics.Vector3(e.X, y, e.Z);
    }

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

    // Each frame the tracked items' turning angles become the shared ones, so the next item of the same kind takes them over.
    protected override void Update()
    {
        if (_statusActive && _activeWStatus != null) globalYRotWeapon = _activeWStatus.Transform.LocalEulerAngles.Y;
        if (_vehicleMenuActive && _activeVehicle != null) globalYrotVehicle = _activeVehicle.Transform.LocalEulerAngles.Y;
        if (_arsenalActive && _activeWArsenal != null) globalYRotWeapon = _activeWArsenal.Transform.LocalEulerAngles.Y;
        if (_garageActive && _activeVGarage != null) globalYrotVehicle = _activeVGarage.Transform.LocalEulerAngles.Y;
    }

    // ---- what the state dump reports ----

    /// <summary>The names of the pop-ups open now, in the order they lie over each other.</summary>
    public List<string> OpenPopups()
    {
        var open = new List<string>();
        SceneObject?[] popups = [optionsPop, buyCurrencyPop, buyMoneyPop, buyGoldPop, energyPop, dailyRewardPop, .. dailyRewardMiniPops,
            lvlupPop, missionRecPop, missionReqPop, confirmWindow, infoPop?.SceneObject];
        foreach (var p in popups)
            if (p is { ActiveInHierarchy: true } && !open.Contains(p.Name)) open.Add(p.Name);
        return open;
    }

    /// <summary>The rifles and vehicles standing on the stage now, by object name.</summary>
    public List<string> ShownStageItems()
    {
        var shown = new List<string>();
        foreach (var parent in new[] { statusWeapons, statusVehicles })
            if (parent is { ActiveInHierarchy: true })
                foreach (var child in parent.Transform.Children)
                    if (child.SceneObject.ActiveSelf) shown.Add(child.SceneObject.Name);
        return shown;
    }

    // ---- switching ----

    /// <summary>Shows <paramref name="next"/>: a forward step unless a back step is under way (<see cref="clickedBack"/>).</summary>
    public void updateWindows(SceneObject? next)
    {
        if (next == null) return;
        if (!clickedBack)
        {
            if (previousActiveWindow != null)
            {
                pPreviousActiveWindow = previousActiveWindow;
                previousActiveWindow.SetActive(false);
            }
            previousActiveWindow = currentActiveWindow;
            currentActiveWindow?.SetActive(false);
            next.SetActive(true);
            currentActiveWindow = next;
        }
        else
        {
            if (previousActiveWindow != null) currentActiveWindow = next;
            if (pPreviousActiveWindow != null)
            {
                previousActiveWindow = pPreviousActiveWindow;
                previousActiveWindow.SetActive(false);
            }
            pPreviousActiveWindow = null;
            currentActiveWindow?.SetActive(true);
        }

        if (!IsInGame()) SetCamera();
        TopBarBackStatus(WindowName != MainMenuName);
        clickedBack = false;
        // The button that opened the window is hidden with the window it was on: the pad and the keys
        // go on from the new window's first choice, not from nothing on a screen they cannot see.
        if (currentActiveWindow != null && EventSystem.SelectedObject is not { ActiveInHierarchy: true }
            && Selectable.FirstNavigable(currentActiveWindow.Transform) is { } first) first.Select();
        AnalyticsManager.ScreenShown(WindowName);
    }

    private void SetCamera()
    {
        bool close = WindowName is StatusMenuName or UpgradesMenuName or ArsenalMenuName or VehiclesMenuName or RepairMenuName;
        if (mainCamObj?.GetComponent<Camera>() is { } cam) cam.FieldOfView = close ? CloseFov : defaultFov;
        if (mainCamPanoramic != null)
        {
            mainCamPanoramic.Enabled = !close;
            if (WindowName == MissionsMenuName) mainCamPanoramic.Enabled = false;
        }
        if (stageViewer != null)
        {
            bool rifle = WindowName == StatusMenuName, repair = WindowName == RepairMenuName, vehicle = repair || WindowName == VehiclesMenuName;
            stageViewer.SceneObject.SetActive(rifle || vehicle);
            var (target, view) = rifle ? (weaponViewPoint ?? statusWeapons, weaponView)
                : repair && repairViewPoint != null ? (RepairViewPoint(), repairView)
                : (vehicleViewPoint ?? statusVehicles, vehicleView);
            if ((rifle || vehicle) && target != null)
                stageViewer.Frame(target.Transform, view.Turn, view.Tilt, view.Distance, view.Distance * 0.55f, view.Distance * 2f);
        }
    }

    /// <summary>
    /// Puts the repair window's look-at point to the viewer's left of the vehicle, so the vehicle
    /// shows right of the screen's centre.
    /// </summary>
    private SceneObject RepairViewPoint()
    {
        var vehicle = (vehicleViewPoint ?? statusVehicles)!.Transform.Position;
        float turn = repairView.Turn * Rotations.Deg2Rad;
        // The viewer stands along the turn's +Z and looks back: its right is the turn's −X.
        var left = new Vector3(MathF.Cos(turn), 0f, -MathF.Sin(turn));
        repairViewPoint!.Transform.Position = vehicle + left * (RepairShift * repairView.Distance);
        return repairViewPoint;
    }

    /// <summary>After a back step: puts the stage right for the window now shown.</summary>
    private void CorrectMenuBackButton()
    {
        string n = WindowName;
        TopBarBackStatus(n != MainMenuName);
        if (n == ArsenalMenuName)
        {
            ShowEquippedVehicle(false);
            ShowEquippedWeapon(false);
            Track(arsenal: true);
            FaceArsenalRifle();
        }
        else
        {
            ShowEquippedWeapon(true);
            _arsenalActive = false;
        }
        if (n == GarageMenuName)
        {
            ShowEquippedWeapon(false);
            ShowEquippedVehicle(false);
            Track(garage: true);
            FaceGarageVehicle();
        }
        else
        {
            ShowEquippedVehicle(true);
            _garageActive = false;
        }
        if (n == StatusMenuName)
        {
            ShowEquippedWeapon(true);
            if (UpgradeShowcase.Instance is { } showcase) showcase._alreadySet = false;
            Track(status: true);
            SetWeaponRot(_activeWStatus?.Transform);
        }
        else _statusActive = false;
        if (n == VehiclesMenuName)
        {
            ShowEquippedVehicle(true);
            SetVehicleRot(_activeVehicle?.Transform);
            Track(vehicleMenu: true);
        }
        else _vehicleMenuActive = false;
        if (UpgradeShowcase.Instance is { } upgrades)
        {
            if (n == UpgradesMenuName) upgrades.EnteringThisMenu();
            else upgrades.ResetCameraSettings();
        }
    }

    private void Track(bool status = false, bool arsenal = false, bool garage = false, bool vehicleMenu = false)
    {
        _statusActive = status;
        _arsenalActive = arsenal;
        _garageActive = garage;
        _vehicleMenuActive = vehicleMenu;
    }

    private void FaceArsenalRifle()
    {
        _activeWArsenal = ShownOn(wpRotator, wpRotator?.GetSetArsenalLastWeaponName());
        SetWeaponRot(_activeWArsenal?.Transform);
    }

    private void FaceGarageVehicle()
    {
        _activeVGarage = ShownOn(vhRotator, vhRotator?.GetSetGarageLastVehicleName());
        SetVehicleRot(_activeVGarage?.Transform);
    }

    /// <summary>The turning part of the ring item named <paramref name="name"/>, or null when the ring has none.</summary>
    private static SceneObject? ShownOn(Component? ring, string? name)
    {
        if (ring == null || string.IsNullOrEmpty(name)) return null;
        return ring.Transform.Find(name)?.SceneObject.GetComponent<ShowCaseWeaponHandler>()?.transformToRotate?.SceneObject;
    }

    private static void EnterUpgradeShowcase()
    {
        if (UpgradeShowcase.Instance is not { } showcase) return;
        showcase.EnteringThisMenu();
        showcase.currentB?.OnClick.Invoke();
    }

    // ---- level-up, free money ----

    /// <summary>Shows the level-up pop-up when the player level rose since the last visit; a stored level that is not a number counts as none.</summary>
    public void checkAndShowOrSetLevelUp()
    {
        int level = GlobalGameController.Instance.currentLevel;
        if (StoredLevel() is { } seen)
        {
            if (seen >= level) return;
            if (lvlupPop?.GetComponent<NewLevelWindow>() is { } window) window.levelsGained = level - seen;
            lvlupPop?.SetActive(true);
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

    private static void Toggle(SceneObject? o) => o?.SetActive(!o.ActiveSelf);
}
