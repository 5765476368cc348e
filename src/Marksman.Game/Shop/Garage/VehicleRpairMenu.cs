using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Progression;

namespace Marksman.Game.Shop.Garage;

/// <summary>The repair window: what bringing the equipped vehicle back to full health costs, and the button that pays it.</summary>
public sealed class VehicleRpairMenu : Component
{
    public Text? moneyText;
    public SceneObject? noNeedRepairGr;

    /// <summary>Optional: says whose repair it is and how healthy it is.</summary>
    public Text? vehicleText;

    /// <summary>The money offer's price tag: dimmed with the shortfall when the player cannot pay.</summary>
    public PriceTag? priceTag;

    /// <summary>1500 at 0 % health, 0 at 100 %, in single precision in this order.</summary>
    public static float RepairCost(int health) => Economy.RepairCost(health);

    protected override void OnEnable() => Refresh();

    public void repairButtonPressed()
    {
        if (GlobalGameController.Instance.Economy.Repair() == PurchaseResult.NotEnough)
            MenuPopups.Instance?.showCurrencyPop();
        Refresh();
    }

    public void Refresh()
    {
        var game = GlobalGameController.Instance;
        if (!game.IsDataLoaded) return;
        string key = game.equippedCarKey;
        int health = GlobalDataHandler.Instance.getCarHealth(key);
        float cost = RepairCost(health);
        if (moneyText != null) moneyText.Content = ShopFormat.Grouped(cost);
        if (health == 100) noNeedRepairGr?.SetActive(true);
        else if (health < 100) noNeedRepairGr?.SetActive(false);
        if (vehicleText != null)
            vehicleText.Content = (game.equippedCarModel?.carName ?? key) + ": " + ShopFormat.Plain(health) + "% health";
        priceTag?.Set((int)cost, Currency.Money);
    }
}
