using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Shop.Garage;

namespace Marksman.Game.Shop.Showcase;

/// <summary>The vehicle ring behind the garage: turns the selected vehicle to the front.</summary>
public sealed class VehicleShowcaseUIRotator : ShowcaseRing
{
    /// <summary>
    /// The vehicles on the ring and the stage, by their models' names: the loaded catalogue's, in its
    /// order; before a catalogue is in, every vehicle the models know.
    /// </summary>
    public static string[] RingNames => GlobalDataHandler.LoadedCarKeys()?.Select(VehicleModels.NameOf).ToArray() ?? VehicleModels.Names;

    public VehiclesMenuGarageScrollPanelButtons? scrollPanel;

    private string[]? _names;

    /// <summary>What this ring was built with: the list as it stood when the ring first named an item.</summary>
    public override IReadOnlyList<string> Names => _names ??= RingNames;

    protected override SceneObject? ShopPanelObject =>
        SceneObject.Alive(scrollPanel ??= SceneObject.FindObjectOfType<VehiclesMenuGarageScrollPanelButtons>(includeInactive: true)) ? scrollPanel!.SceneObject : null;

    protected override string FirstButtonPath => "Vehicles/sedan Button";

    protected override string ShopWindowName => MenuWindows.GarageMenuName;

    protected override void Register()
    {
        if (MenuStage.Instance is { } stage) stage.vhRotator = this;
    }

    /// <summary>The garage calls this every frame while its carousel rests; a ring already there is left alone.</summary>
    public void VehicleIndexChanged(int index)
    {
        if (TurnedTo(index)) return;
        TurnTo(index);
    }

    public string GetSetGarageLastVehicleName() => NameShown("NO VEHICLE FOUND");
}
