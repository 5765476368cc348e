using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;

namespace Marksman.Game.Shop.Showcase;

/// <summary>Moves the menu camera to the rifle part the upgrades menu has selected.</summary>
public sealed class UpgradeShowcase : ExpiringSingleton<UpgradeShowcase>
{
    /// <summary>When false the stage rifles' idle turning stops.</summary>
    public static bool canRotateWeapon = true;

    public Button? currentB;
    public bool _alreadySet;

    public void EnteringThisMenu() { }
    public void SetCorrectPieceData() { }
    public void doAnUpgradeNinjaStyle() { }
    public void ResetCameraSettings() { }
}
