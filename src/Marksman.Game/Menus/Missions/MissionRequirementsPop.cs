using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Progression;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Menus.Missions;

/// <summary>
/// The pop-up that compares the equipped rifle with the selected mission before it starts, and
/// offers to start, to go to the weapon shop or the upgrades (with the mission's requirements
/// beside them), or to cancel. Back from either shop, the missions window shows the same mission.
/// </summary>
public sealed class MissionRequirementsPop : Component
{
    public RequirementsCell?[] requirementsCells = new RequirementsCell?[6];

    /// <summary>The distance between shown rows; 0 keeps the rows where the layout put them.</summary>
    public float rowPitch;

    /// <summary>The mission's name and energy cost, when the pop-up has places for them.</summary>
    public Text? missionName, energyCost;

    /// <summary>Shown while the rifle falls short of a shown row.</summary>
    public SceneObject? warningText;

    /// <summary>True when the rifle met every shown row at the last filling.</summary>
    public bool areRequirementsMet { get; private set; } = true;

    public void setAllCellsActive() => RequirementsCell.ShowAll(requirementsCells);

    public void initYourCells(LevelModel currentModel, WeaponState? currentWeapon)
    {
        setAllCellsActive();
        areRequirementsMet = RequirementsCell.FillRows(requirementsCells, currentModel, currentWeapon);
        RequirementsCell.Stack(requirementsCells, rowPitch);
        warningText?.SetActive(!areRequirementsMet);
        if (missionName != null) missionName.Content = currentModel.levelName ?? "";
        if (energyCost != null) energyCost.Content = currentModel.energyRequired.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    // The upgrades window covers the pop-up's place: it gives way rather than float over the shop.
    protected override void Update()
    {
        if (MainMenuUINavigator.Instance?.Windows.currentActiveWindow?.Name == MenuWindows.UpgradesMenuName) SceneObject.SetActive(false);
    }

    /// <summary>Starts the selected mission; with too little energy the energy pop-up opens instead and nothing is spent.</summary>
    public void startButtonPressed()
    {
        SceneObject.SetActive(false);
        var controller = GlobalGameController.Instance;
        if (controller.selectedLevel is { } level && !controller.isEnoughEnergy(level.energyRequired))
        {
            MainMenuUINavigator.Instance?.Popups.energyPop?.SetActive(true);
            return;
        }
        MainMenuUINavigator.Instance?.startButtonPressedFromRecPop();
    }

    public void arsenalButtonPressed()
    {
        KeepMission();
        MainMenuUINavigator.Instance?.arsenalButtonPressed();
        UpgradeShowcase.Instance?.EnteringThisMenu();
    }

    public void upgradesButtonPressed()
    {
        KeepMission();
        MainMenuUINavigator.Instance?.weaponUpgradesButtonPressed(true);
    }

    private void KeepMission()
    {
        SceneObject.SetActive(false);
        var game = GlobalGameController.Instance;
        game.missionToShow = game.selectedLevelKey;
    }

    public void cancelButtonPressed() => SceneObject.SetActive(false);
}
