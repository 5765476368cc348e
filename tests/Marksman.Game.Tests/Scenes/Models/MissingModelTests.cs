/*
 * Boots the game on a hand-made catalogue that names a rifle and a vehicle without a stage model,
 * and checks that the builders still hand back usable, empty objects. The constructor saves that
 * catalogue before it calls Boot, so the boot finds it in place. The test then builds both
 * objects, drives the rifle's upgrader, and reads the log last, after the work that could have
 * added to it.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Scenes.Models;

/// <summary>A catalogue with a rifle and a car the stage has no model for, beside ones it has.</summary>
public sealed class MissingModelTests : IDisposable
{
    private readonly GameFixture _game = new();

    public MissingModelTests()
    {
        var catalogue = CatalogueBuilder.Catalogue(
            cars: [CatalogueBuilder.Car("sedan"), CatalogueBuilder.Car("tractor")],
            weapons: [CatalogueBuilder.Weapon("M24"), CatalogueBuilder.Weapon("Lee-Enfield")]);
        Assert.True(PropertyListWriter.Save(catalogue, _game.ShippedCatalogue));
        _game.Boot();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_catalogue_rifle_or_car_without_a_model_stands_empty_on_the_stage_and_says_so()
    {
        var weapons = new SceneObject("statusWeapons");
        var rifle = RifleModels.Build(weapons, "Lee-Enfield");
        Assert.Equal("Lee-Enfield", rifle.Name);
        Assert.NotNull(rifle.Transform.Find("player_weapon"));
        Assert.Empty(rifle.GetComponentsInChildren<MeshRenderer>());
        var upgrader = rifle.GetComponent<GunVisualUpgrader>()!;
        Assert.NotNull(upgrader.myWeaponState);
        // Nothing is asserted on these calls. They pass by not throwing on a rifle without pieces,
        // and by leaving the error log empty for the check at the end.
        upgrader.updateWeaponLookWithUpdateNumbers(3, 3, 3);
        for (int kind = 0; kind < 6; kind++) upgrader.updateGunWithUpgrade(kind, new WeaponUpgradeStatus { barrelUpgrade = 1, scopeUpgrade = 1, clipUpgrade = 1 });
        rifle.SetActive(false);
        rifle.SetActive(true);

        var car = VehicleModels.Build(new SceneObject("statusVehicles"), "tractor");
        Assert.Equal("tractor", car.Name);
        Assert.Empty(car.GetComponentsInChildren<MeshRenderer>());
        // A second of frames lets per-frame work on both empty objects run before the log is read.
        _game.Seconds(1);

        Assert.True(_game.Logs.Has(LogLevel.Warning, "No rifle model for the weapon key \"Lee-Enfield\""));
        Assert.True(_game.Logs.Has(LogLevel.Warning, "No vehicle model for \"tractor\""));
        Assert.Empty(_game.Logs.Errors);
        // Its neighbours are built as ever.
        Assert.NotEmpty(RifleModels.Build(weapons, "M24").GetComponentsInChildren<MeshRenderer>());
    }
}
