using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Progression;

namespace Marksman.Game.Shop.Upgrades;

/// <summary>
/// In the upgrades window, when the player came from a mission's pop-up: the mission's
/// recommendations against the rifle, a tick on each one met, refreshed after each purchase.
/// </summary>
public sealed class UpgradesMenuRequirementsPanel : Component
{
    /// <summary>Rows in the order damage, range, stability, reload time, zoom, clip size.</summary>
    public RequirementsCell?[] requirementsCells = new RequirementsCell?[6];
    public SceneObject? bgImage;

    public void Init()
    {
        var game = GlobalGameController.Instance;
        if (game.selectedLevel is not { } level)
        {
            unInit();
            return;
        }
        SceneObject.SetActive(true);
        bgImage?.SetActive(true);
        initYourCells(level, game.equippedWeaponState);
    }

    public void unInit()
    {
        SceneObject.SetActive(false);
        bgImage?.SetActive(false);
    }

    public void initYourCells(LevelModel currentModel, WeaponState? currentWeapon)
    {
        foreach (var cell in requirementsCells) cell?.SceneObject.SetActive(true);
        RequirementsCell.FillRows(requirementsCells, currentModel, currentWeapon);
    }
}
