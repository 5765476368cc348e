using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Shop.Garage;

/// <summary>
/// The garage's offer area: equip an owned vehicle, or buy the shown one at once. An offer the
/// player cannot pay does nothing when pressed; its price tag says what is missing.
/// </summary>
public sealed class VehiclesMenuGarage : ShopOfferArea
{
    public VehiclesMenuGarageScrollPanelButtons? garagePanel;
    public VehicleShowcaseUIRotator? vehicleShowcase;
    public ScrollRectSnap_CS? scrollRefRect;

    private static GlobalGameController Game => GlobalGameController.Instance;

    protected override void OnEnable()
    {
        if (Game.IsDataLoaded) carSelectionChanged(VehiclesMenuGarageScrollPanelButtons.FirstKey);
    }

    public void carSelectionChanged(string carKey)
    {
        var car = GlobalDataHandler.Instance.getCarModelForKey(carKey);
        ShowOffer(Game.isCarOwned(carKey), Game.getEquipedCarKey() == carKey,
            car == null ? null : (car.price, car.goldPrice));
    }

    public void buyButtonPressed() => Buy(Currency.Money);

    public void buyWithgoldPressed() => Buy(Currency.Gold);

    private void Buy(Currency currency)
    {
        string key = garagePanel?.currentSelectedCarKey ?? "";
        // An offer the player cannot pay does nothing: its price tag already says what is missing.
        if (Game.Economy.BuyVehicle(key, currency) != PurchaseResult.Bought) return;
        carSelectionChanged(key);
        garagePanel?.changeSelectedCar(key);
    }

    public void equipButtonPressed()
    {
        string key = garagePanel?.currentSelectedCarKey ?? "";
        if (!Game.isCarOwned(key)) return;
        Game.equipThisCar(key);
        carSelectionChanged(Game.equippedCarKey);
        garagePanel?.featuresPanel?.setCarValues();
    }
}
