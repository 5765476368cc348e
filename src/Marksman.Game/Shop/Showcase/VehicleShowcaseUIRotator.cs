using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Shop.Showcase;

/// <summary>The vehicle ring behind the garage: turns the selected vehicle to the front.</summary>
public sealed class VehicleShowcaseUIRotator : Component
{
    public static readonly string[] RingNames = ["Sedan", "SUV", "Coupé", "Taxi", "Limo", "Pickup", "Copcar"];

    public int currentButtonIndex;
    public Button? currentB;
    public bool alreadyFirstTime;

    public void VehicleIndexChanged(int index) => currentButtonIndex = index;

    public string GetSetGarageLastVehicleName()
    {
        if (currentButtonIndex is >= 0 and < 7) return RingNames[currentButtonIndex];
        Log.Warning("NO VEHICLE FOUND");
        return "";
    }
}
