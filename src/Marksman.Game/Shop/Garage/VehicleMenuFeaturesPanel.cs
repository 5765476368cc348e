/*
 * Fills the garage's feature bars, their texts, the vehicle's name and its health from one
 * selected vehicle. When enabled with the saved game loaded, it takes the equipped vehicle; for a
 * new selection, VehiclesMenuGarageScrollPanelButtons writes currentlySelectedVehicleKey and then
 * calls setCarValues, which looks the model up again. Both paths end in Show, which reads the key
 * and the model side by side, so the two fields must describe the same vehicle.
 */
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Shop.Garage;

/// <summary>The garage's four feature rows (speed, acceleration, steering, durability) of the selected vehicle.</summary>
public sealed class VehicleMenuFeaturesPanel : Component
{
    public VehicleCell[] vehicleAttributes = [];
    public Text? vehicleName;
    public Text? healthNumber;
    public string currentlySelectedVehicleKey = "coupé";
    public CarModel? currentCarModel;

    protected override void OnEnable()
    {
        var game = GlobalGameController.Instance;
        if (!game.IsDataLoaded) return;
        currentCarModel = game.equippedCarModel;
        currentlySelectedVehicleKey = game.getEquipedCarKey();
        Show();
    }

    /// <summary>
    /// The key has to be set beforehand, since the lookup takes it from the field. A key with no
    /// model leaves the rows as they were and puts the key itself where the name goes.
    /// </summary>
    public void setCarValues()
    {
        currentCarModel = GlobalDataHandler.Instance.getCarModelForKey(currentlySelectedVehicleKey);
        Show();
    }

    private void Show()
    {
        if (currentCarModel is { } car)
        {
            var rows = Rows(car);
            // Stops at the shorter of the two arrays, so a panel with only two cells shows speed
            // and acceleration.
            for (int i = 0; i < vehicleAttributes.Length && i < rows.Length; i++)
            {
                var cell = vehicleAttributes[i];
                BarFill.SetNow(cell.progressBar, rows[i].Fill);
                if (cell.text != null) cell.text.Content = rows[i].Text;
            }
        }
        if (vehicleName != null) vehicleName.Content = currentCarModel?.carName ?? currentlySelectedVehicleKey;
        // Only an owned vehicle has a health: asking for one stores it.
        if (healthNumber != null)
        {
            bool owned = GlobalGameController.Instance.isCarOwned(currentlySelectedVehicleKey);
            healthNumber.SceneObject.SetActive(owned);
            if (owned) healthNumber.Content = ShopFormat.Plain(GlobalDataHandler.Instance.getCarHealth(currentlySelectedVehicleKey)) + "%";
        }
    }

    /// <summary>The four rows' fills and texts; acceleration reads as the seconds it takes, fewer filling more.</summary>
    public static (float Fill, string Text)[] Rows(CarModel car) =>
    [
        (car.speed / (float)Constants.maxSpeedValue, ShopFormat.Plain(car.speed) + "mph"),
        ((Constants.maxAcceleration - car.acceleration) / (float)Constants.maxAcceleration, ShopFormat.Plain(Constants.maxAcceleration - car.acceleration) + "s"),
        (car.steering / (float)Constants.maxSteeringValue, ShopFormat.Plain(car.steering) + "/" + Constants.maxSteeringValue),
        (car.durability / (float)Constants.maxDurabilityValue, ShopFormat.Plain(car.durability) + "/" + Constants.maxDurabilityValue),
    ];
}
