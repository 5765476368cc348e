using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using Marksman.Game.Menus;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Scenes;
using Marksman.Game.Shop.Garage;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Shop.Upgrades;
using Marksman.Game.Tests.Menus;
using Marksman.Game.Tests.Scenes.Models;

namespace Marksman.Game.Tests.Shop.Showcase;

/// <summary>
/// What the menu camera frames in the real main menu: the ring item the shop selects in front of
/// it, and each upgrade part of every rifle in the open screen between the upgrades window's
/// button column and its right-hand panel (1280×720 layout).
/// </summary>
public sealed class StageFramingTests : IDisposable
{
    /// <summary>The upgrades window's open screen: right of the part buttons, left of the statistics, under the top bar.</summary>
    private static readonly (float Left, float Top, float Right, float Bottom) UpgradeView = (286f, 72f, 856f, 720f);

    private readonly MainMenu _menu = new();

    public void Dispose()
    {
        UpgradeShowcase.canRotateWeapon = true;
        _menu.Dispose();
    }

    private Camera Camera => _menu.MenuCamera;

    /// <summary>The repair window's free screen: right of its panel, under the top bar (1280×720 layout).</summary>
    private static readonly (float Left, float Top, float Right, float Bottom) RepairView = (424f, 72f, 1280f, 720f);

    /// <summary>The screen box round what an object draws, as the menu camera sees it.</summary>
    private (Vector2 Min, Vector2 Max) OnScreen(SceneObject o) => OnScreen(o, Camera);

    private static (Vector2 Min, Vector2 Max) OnScreen(SceneObject o, Camera camera)
    {
        var world = new SceneObject("World Space").Transform;
        // Hidden pieces too: the camera frames the place of the piece a level shows there.
        var (min, max) = ModelBounds.Of(o, world, includeInactive: true);
        SceneObject.Destroy(world.SceneObject);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var s = camera.WorldToScreenPoint(p);
            Assert.True(s.Z > camera.NearClip, $"{o.Name} is behind the camera");
            lo = Vector2.Min(lo, new Vector2(s.X, s.Y));
            hi = Vector2.Max(hi, new Vector2(s.X, s.Y));
        }
        return (lo, hi);
    }

    /// <summary>The named item of a ring nearest the menu camera, and where its middle is on the screen.</summary>
    private (string Name, Vector3 Screen) Nearest(ShowcaseRing ring)
    {
        var items = ring.Names.Select(n => ring.Transform.Find(n)!).ToList();
        var nearest = items.MinBy(t => Vector3.Distance(t.Position, Camera.Transform.Position))!;
        var (min, max) = ModelBounds.Of(nearest.SceneObject, new SceneObject("World Space").Transform);
        return (nearest.SceneObject.Name, Camera.WorldToScreenPoint((min + max) * 0.5f));
    }

    [Fact]
    public void The_repair_window_shows_each_vehicle_whole_beside_its_panel_through_a_30_degree_lens()
    {
        var nav = _menu.Open();
        nav.playButtonPressed();
        nav.vehiclesButtonPressed();
        nav.repairButtonPressed();
        _menu.Frames(2);
        var camera = nav.Stage.stageViewer!.ViewCameraTransform!.SceneObject.GetComponent<Camera>()!;
        Assert.True(camera.SceneObject.ActiveInHierarchy);
        Assert.Equal(MenuStage.CloseFov, camera.FieldOfView);
        // Every car the garage sells, the longest included, as each stands there once it is the player's.
        foreach (var vehicle in nav.Stage.statusVehicles!.Transform.Children.Select(c => c.SceneObject))
        {
            var (min, max) = OnScreen(vehicle, camera);
            // Whole under the top bar, and its middle in the free screen right of the panel.
            Assert.True(min.X >= 0f && max.X <= RepairView.Right && min.Y >= RepairView.Top && max.Y <= RepairView.Bottom,
                $"{vehicle.Name} spans {min} to {max}");
            Assert.True((min.X + max.X) * 0.5f > RepairView.Left + (RepairView.Right - RepairView.Left) * 0.3f, $"{vehicle.Name} spans {min} to {max}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_item_a_shop_selects_turns_to_the_front_of_its_ring_in_the_middle_of_the_view(int index)
    {
        var nav = _menu.Open();
        nav.playButtonPressed();
        nav.arsenalButtonPressed();
        _menu.Frames(2);
        nav.Stage.wpRotator!.gunIndexChanged(index);
        _menu.Seconds(1.2);
        var (rifle, at) = Nearest(nav.Stage.wpRotator);
        Assert.Equal(WeaponsHowCaseUIRotator.RingNames[index], rifle);
        Assert.InRange(at.X, 500f, 900f);
        Assert.InRange(at.Y, 220f, 460f);

        nav.topBarBackButtonPressed();
        nav.vehiclesButtonPressed();
        nav.garageButtonPressed();
        _menu.Frames(2);
        // The garage turns its ring to the carousel's centre every frame: the carousel picks.
        var garage = SceneObject.FindObjectOfType<VehiclesMenuGarageScrollPanelButtons>()!;
        garage.carButtonPressed(garage.scrollRectRef!.bttn[index].Transform.Find("Text")!.SceneObject.GetComponent<Text>()!);
        _menu.Seconds(2.5);
        var (vehicle, seen) = Nearest(nav.Stage.vhRotator!);
        Assert.Equal(VehicleShowcaseUIRotator.RingNames[index], vehicle);
        Assert.InRange(seen.X, 450f, 900f);
    }

    [Fact]
    public void The_arsenal_opens_with_its_first_rifle_in_front_whatever_the_ring_showed_before()
    {
        var nav = _menu.Open();
        nav.playButtonPressed();
        nav.arsenalButtonPressed();
        nav.Stage.wpRotator!.gunIndexChanged(4);
        _menu.Seconds(1.2);
        nav.topBarBackButtonPressed();
        _menu.Frames(2);
        nav.arsenalButtonPressed();
        _menu.Seconds(1.2);
        Assert.Equal(MainMenuScene.CameraPosition, Camera.Transform.Position);
        Assert.Equal("M24", Nearest(nav.Stage.wpRotator).Name);
    }

    public static TheoryData<string, int> RifleParts()
    {
        var data = new TheoryData<string, int>();
        foreach (var key in RifleModels.Keys)
            for (int part = 0; part < UpgradeShowcase.PartNames.Length; part++) data.Add(key, part);
        return data;
    }

    [Theory]
    [MemberData(nameof(RifleParts))]
    public void Each_upgrade_part_of_every_rifle_is_framed_whole_in_the_open_screen(string key, int part)
    {
        var nav = _menu.Open();
        _menu.Controller.buyWeapon(key);
        _menu.Controller.equipThisWeapon(key);
        nav.playButtonPressed();
        nav.weaponUpgradesButtonPressed();
        _menu.Frames(2);
        SceneObject.FindObjectOfType<UpgradesMenuButtonsPanelUI>()!.upgradeButtonClicked(
            SceneObject.Find(UpgradeShowcase.PartNames[part] + " Button")!);
        _menu.Seconds(3);

        var piece = UpgradeShowcase.Instance!.theObj!.SceneObject;
        // The camera is set on one piece of a ladder; the longest brake, scope and magazine stand there too.
        var group = piece.Transform.Parent!;
        if (group.SceneObject.Name is "muzzle_brakes" or "scopes" or "magazines") piece = group.GetChild(group.ChildCount - 1).SceneObject;
        var (min, max) = OnScreen(piece);
        string where = $"{key} {UpgradeShowcase.PartNames[part]}: {min} .. {max}";
        Assert.True(min.X >= UpgradeView.Left && max.X <= UpgradeView.Right && min.Y >= UpgradeView.Top && max.Y <= UpgradeView.Bottom,
            "the piece leaves the open screen, " + where);
        var size = max - min;
        Assert.True(MathF.Max(size.X, size.Y) >= 90f, "the piece is too small to read, " + where);
    }

    [Theory]
    [InlineData("Muzzle")]
    [InlineData("Silencer")]
    public void The_muzzle_end_close_ups_show_most_of_the_rifle_clear_of_the_button_column(string part)
    {
        foreach (var key in RifleModels.Keys)
        {
            var nav = _menu.Open();
            _menu.Controller.buyWeapon(key);
            _menu.Controller.equipThisWeapon(key);
            nav.playButtonPressed();
            nav.weaponUpgradesButtonPressed();
            _menu.Frames(2);
            SceneObject.FindObjectOfType<UpgradesMenuButtonsPanelUI>()!.upgradeButtonClicked(SceneObject.Find(part + " Button")!);
            _menu.Seconds(3);
            // The whole rifle, stock to muzzle, as the close-up shows it.
            var rifle = UpgradeShowcase.Instance!.Transform.Find(key)!.SceneObject;
            var (min, max) = Ends(rifle);
            float clear = (MathF.Min(max.X, UpgradeView.Right) - UpgradeView.Left) / (max.X - min.X);
            Assert.True(clear >= 0.6f, $"{key} {part}: only {clear:P0} of the rifle ({min} .. {max}) stands right of the column");
            nav.topBarBackButtonPressed();
            nav.topBarBackButtonPressed();
            _menu.Frames(2);
        }
    }

    /// <summary>Where the rifle's two ends, the muzzle's (−Z) and the stock's, stand on the screen, the leftmost first.</summary>
    private (Vector2 Min, Vector2 Max) Ends(SceneObject rifle)
    {
        var world = new SceneObject("World Space").Transform;
        var (min, max) = ModelBounds.Of(rifle, world);
        SceneObject.Destroy(world.SceneObject);
        var middle = (min + max) * 0.5f;
        var a = Camera.WorldToScreenPoint(middle with { Z = min.Z });
        var b = Camera.WorldToScreenPoint(middle with { Z = max.Z });
        Assert.True(a.Z > Camera.NearClip && b.Z > Camera.NearClip, $"{rifle.Name} reaches behind the camera");
        return (new Vector2(MathF.Min(a.X, b.X), a.X < b.X ? a.Y : b.Y), new Vector2(MathF.Max(a.X, b.X), a.X < b.X ? b.Y : a.Y));
    }
}
