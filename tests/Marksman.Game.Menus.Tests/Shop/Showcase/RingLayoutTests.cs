using System.Numerics;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Scenes.MainMenu;
using Marksman.Game.Services;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Shop.Showcase;

/// <summary>
/// A catalogue with fewer or more rifles and vehicles than the seven the stage was drawn for: each
/// ring spaces its items from their count, as far apart as on seven, clear of the core, and turning
/// to an item still brings it to the front.
/// </summary>
public sealed class RingLayoutTests
{
    private static readonly string[] AllRifles = [.. RifleModels.Keys, "R-8", "R-9", "R-10"];
    private static readonly string[] AllCars = [.. VehicleModels.Names.Select(n => n.ToLowerInvariant()), "van", "bus", "truck"];

    /// <summary>The ring's items, the children that turn to the front, by position in the ring's space.</summary>
    private static Vector3[] Items(ShowcaseRing ring) =>
        ring.Transform.Children.Where(c => c.SceneObject.GetComponent<ShowCaseWeaponHandler>() != null).Select(c => c.LocalPosition).ToArray();

    /// <summary>How far the core's faces stand from the ring's centre, at their corners.</summary>
    private static float CoreReach(ShowcaseRing ring)
    {
        var faces = ring.Transform.Find("Display Core")!.Children.ToArray();
        float apothem = new Vector2(faces[0].LocalPosition.X, faces[0].LocalPosition.Z).Length();
        return apothem / MathF.Cos(MathF.PI / faces.Length);
    }

    private static void AssertSpaced(ShowcaseRing ring, int count, float radius7, float apothem7)
    {
        var items = Items(ring);
        Assert.Equal(count, items.Length);
        float gap7 = 2f * radius7 * MathF.Sin(MathF.PI / 7f);
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
                Assert.True(Vector3.Distance(items[i], items[j]) >= gap7 - 0.01f, $"items {i} and {j} of {count} stand closer than on seven");
        // As much room between an item and the core's corners as on seven.
        float room7 = radius7 - apothem7 / MathF.Cos(MathF.PI / 7f);
        float reach = CoreReach(ring);
        foreach (var item in items)
            Assert.True(new Vector2(item.X, item.Z).Length() - reach >= room7 - 0.01f, $"an item of {count} stands closer to the core than on seven");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(10)]
    public void A_ring_of_any_count_keeps_its_items_apart_and_clear_of_the_core_and_turns_each_to_the_front(int count)
    {
        using var world = new ShopWorld();
        var catalogue = CatalogueBuilder.Catalogue(AllCars.Take(count).Select(CatalogueBuilder.Car),
            AllRifles.Take(count).Select(k => CatalogueBuilder.Weapon(k)).ToList(), [CatalogueBuilder.Region(("standard", 1))]);
        Assert.True(PropertyListWriter.Save(catalogue, world.ShippedCatalogue));
        world.Open();
        world.Show(ShopWorld.ArsenalName);
        var rifles = world.Navigator.Stage.wpRotator!;
        var vehicles = world.Navigator.Stage.vhRotator!;
        Assert.Equal(360f / count, rifles.Step, 3);
        AssertSpaced(rifles, count, ShopStage.RifleRadius, ShopStage.RifleApothem);
        AssertSpaced(vehicles, count, ShopStage.VehicleRadius, ShopStage.VehicleApothem);

        var handlers = rifles.Transform.Children.Select(c => c.SceneObject.GetComponent<ShowCaseWeaponHandler>()).OfType<ShowCaseWeaponHandler>().ToArray();
        foreach (int index in new[] { count - 1, count / 2 })
        {
            rifles.gunIndexChanged(index);
            world.Frames(80);
            Assert.True(Vector3.Distance(handlers[index].Transform.Position, ShopStage.FrontRifle) < 0.01f, $"rifle {index} of {count} is not at the front");
        }

        // The carousel under it, at rest, holds its buttons still: none wraps to the far end and back.
        var snap = world.Window(ShopWorld.ArsenalName).GetComponentInChildren<ScrollRectSnap_CS>()!;
        float[] Xs() => snap.bttn.Select(b => ((RectTransform)b.Transform).AnchoredPosition.X).ToArray();
        var before = Xs();
        world.Frames(3);
        Assert.Equal(before, Xs());
        Assert.Empty(world.Logs.Errors);
    }
}
