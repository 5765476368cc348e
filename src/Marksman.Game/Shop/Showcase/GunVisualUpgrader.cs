using Marksman.Engine.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Shop.Showcase;

/// <summary>
/// Shows on a stage rifle the scope, muzzle brake and magazine of the levels it is given: element n of
/// each array is the piece shown at level n.
/// </summary>
public sealed class GunVisualUpgrader : Component
{
    public SceneObject[] scopeUpgrades = [];
    public SceneObject[] muzzleUpgrades = [];
    public SceneObject[] magazineUpgrades = [];
    public WeaponState? myWeaponState;
    public string gunKey = "";

    public void updateWeaponLookWithUpdateNumbers(int scopeUpgrade, int muzzleUpgrade, int magazineUpgrade)
    {
        Show(scopeUpgrades, scopeUpgrade);
        Show(muzzleUpgrades, muzzleUpgrade);
        Show(magazineUpgrades, magazineUpgrade);
    }

    public void updateGunWithUpgrades(WeaponUpgradeStatus status) =>
        updateWeaponLookWithUpdateNumbers(status.scopeUpgrade, status.barrelUpgrade, status.clipUpgrade);

    /// <summary>The bought-piece animation for the upgrades menu's button index.</summary>
    public void updateGunWithUpgrade(int upgradeNumber, WeaponUpgradeStatus status) => updateGunWithUpgrades(status);

    private static void Show(SceneObject[] pieces, int level)
    {
        for (int i = 0; i < pieces.Length; i++) pieces[i].SetActive(i == Math.Clamp(level, 0, pieces.Length - 1));
    }
}
