using Marksman.Engine.Core;

namespace Marksman.Game.Shop;

/// <summary>On the upgrades window: shows or hides its requirements panel.</summary>
public sealed class StatusmenuUpgrades : Component
{
    public void displayReqPanel() { }
    public void unDisplayReqPanel() { }
}
