using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Menus;

/// <summary>
/// Owns the main menu: which window is shown, the back history, the 3D stage behind the windows and
/// the pop-ups over them. The bodies are filled in as the menu is built.
/// </summary>
public sealed class MainMenuUINavigator : ExpiringSingleton<MainMenuUINavigator>
{
    public SceneObject? mainMenu, statusMenu, statusUpgrades, arsenalMenu, vehiclesMenu, vehiclesMenuRepair,
        vehiclesMenuGarage, missionsMenu, missionLoadingScreen;
    public SceneObject? topBar, topbarGC, topBarDivider1, topbarDivider2;
    public SceneObject? optionsPop, missionRecPop, buyCurrencyPop, dailyRewardPop, lvlupPop;
    public SceneObject[] dailyRewardMiniPops = [];
    public InfoPopUp? infoPop;
    public SceneObject? confirmWindow;
    public Button? yesButton, noButton;
    public Text? confirmWindowText;
    public SceneObject? statusLight, statusBackground, statusWeapons, statusVehicles;
    public WeaponsHowCaseUIRotator? wpRotator;
    public VehicleShowcaseUIRotator? vhRotator;

    public SceneObject? currentActiveWindow, previousActiveWindow, pPreviousActiveWindow;
    public SceneObject? mainCamObj;
    public float globalYRotWeapon, globalYrotVehicle;
    public SceneObject? _activeWStatus, _activeVehicle, _activeWArsenal, _activeVGarage;

    public void playButtonPressed() { }
    public void weaponButtonPressed() { }
    public void missionsButtonPressed() { }
    public void arsenalButtonPressed() { }
    public void weaponUpgradesButtonPressed() { }
    public void weaponUpgradesButtonPressed(bool showReqPanel) { }
    public void vehiclesButtonPressed() { }
    public void garageButtonPressed() { }
    public void repairButtonPressed() { }
    public void topBarBackButtonPressed() { }
    public void startButtonPressedFromRecPop() { }
    public void startButtonPressed() { }
    public void topBarPlusButtonPressed() { }
    public void showCurrencyPop() { }
    public void showConfirmPopup(string popupText, Action yesButtonAction, Action? noButtonAction) { }
    public void hideConfirmWindow() { }
    public void noButtonAct() { }
    public void ShowEquippedWeapon(bool activate) { }
    public void ShowEquippedVehicle(bool activate) { }
    public void DeactivateUnused() { }
    public void SetWeaponRot(Transform t) { }
    public void SetVehicleRot(Transform t) { }
    public void TopBarBackStatus(bool state) { }
    public static bool IsInGame() => false;
}
