using Marksman.Game.Core;
using Marksman.Game.Shop.Arsenal;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Shop.Showcase;

/// <summary>
/// The rings, the stage and the shops' carousels offer what the catalogue holds, in its order, and
/// not a list of their own: a catalogue of three rifles and three vehicles, shuffled.
/// </summary>
public sealed class CatalogueRingTests : IDisposable
{
    private static readonly string[] Rifles = ["QBU-88", "M24", "M107"];
    private static readonly string[] Cars = ["taxi", "pickup", "sedan"];

    private readonly ShopWorld _world = new();

    public CatalogueRingTests()
    {
        var catalogue = CatalogueBuilder.Catalogue(Cars.Select(CatalogueBuilder.Car), Rifles.Select(k => CatalogueBuilder.Weapon(k)).ToList(),
            [CatalogueBuilder.Region(("standard", 1))]);
        Assert.True(PropertyListWriter.Save(catalogue, _world.ShippedCatalogue));
        _world.Open();
        _world.Show(ShopWorld.ArsenalName);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>The names of the ring's items: the children that turn to the front, not its stand and lights.</summary>
    private static IEnumerable<string> Items(ShowcaseRing ring) =>
        ring.Transform.Children.Where(c => c.SceneObject.GetComponent<ShowCaseWeaponHandler>() != null).Select(c => c.SceneObject.Name);

    [Fact]
    public void The_rifle_ring_and_the_arsenal_carousel_hold_the_catalogues_rifles_in_its_order()
    {
        Assert.Equal(Rifles, WeaponsHowCaseUIRotator.RingNames);
        Assert.Equal(Rifles, _world.Get<ArsenalScrollPanel>().weaponTxts);
        var ring = _world.Navigator.Stage.wpRotator!;
        Assert.Equal(Rifles, Items(ring));
        Assert.Empty(_world.Logs.Errors);
    }

    [Fact]
    public void The_vehicle_ring_holds_the_catalogues_vehicles_in_its_order_by_their_models_names()
    {
        string[] shown = ["Taxi", "Pickup", "Sedan"];
        Assert.Equal(shown, VehicleShowcaseUIRotator.RingNames);
        var ring = _world.Navigator.Stage.vhRotator!;
        Assert.Equal(shown, Items(ring));
    }
}
