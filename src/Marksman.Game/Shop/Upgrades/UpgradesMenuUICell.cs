using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Shop.Upgrades;

/// <summary>One statistics row of the upgrades window: the present value and what the next step changes.</summary>
public sealed class UpgradesMenuUICell : Component
{
    public Text? original;
    public Text? upgraded;
    public Image? originalBar;
    public Image? upgradedBar;
    public bool isMaxmimised;
    public SceneObject? upgradePanel;

    public void setUpgradesActive(bool value) => upgradePanel?.SetActive(value);
}
