using Marksman.Engine.Core;
using Marksman.Game.Shop.Upgrades;

namespace Marksman.Game.Shop;

/// <summary>On the upgrades window: shows or hides its requirements panel.</summary>
public sealed class StatusmenuUpgrades : Component
{
    public UpgradesMenuRequirementsPanel? panel;

    public void displayReqPanel() => panel?.Init();

    public void unDisplayReqPanel() => panel?.unInit();
}
