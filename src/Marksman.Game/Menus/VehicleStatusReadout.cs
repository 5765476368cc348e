using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Menus;

/// <summary>The vehicles window's panel: the equipped vehicle's name and condition, read each time it is shown.</summary>
public sealed class VehicleStatusReadout : Component
{
    public Text? vehicleName;
    public Text? condition;
    public Image? conditionBar;

    protected override void OnEnable()
    {
        if (!GlobalGameController.Instance.IsDataLoaded) return;
        var data = GlobalDataHandler.Instance;
        string key = data.getEquippedCarKey();
        var model = data.getCarModelForKey(key);
        int health = data.getCarHealth(key);
        float share = Math.Clamp(health / 100f, 0f, 1f); // the saved health is a percentage
        if (vehicleName != null) vehicleName.Content = (model?.carName ?? key).ToUpper(CultureInfo.CurrentCulture);
        if (condition != null) condition.Content = string.Format(CultureInfo.CurrentCulture, "Condition {0:P0}", share);
        if (conditionBar != null) conditionBar.FillAmount = share;
    }
}
