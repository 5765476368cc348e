/*
 * Checks the turning rings, the items that spin on them, the camera of the upgrades window and the
 * stage that this camera looks at. Each test opens its own shop world, then calls the showcase
 * parts directly and lets time or frames pass before it reads angles and positions. Entering the
 * upgrades window detaches the stage and stops the spinning, and ResetCameraSettings undoes both.
 * The rotation flag is static, so Dispose turns it on again for the tests that follow.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Shop.Upgrades;

namespace Marksman.Game.Tests.Shop.Showcase;

/// <summary>The turntables and the upgrade camera, on the shipped catalogue with the M24 equipped.</summary>
public sealed class ShowcaseTests : IDisposable
{
    private readonly ShopWorld _world = new();

    public ShowcaseTests() => _world.Open();

    public void Dispose()
    {
        // Some tests leave this static flag off, which would stop the items from turning in any
        // later test.
        UpgradeShowcase.canRotateWeapon = true;
        _world.Dispose();
    }

    private UpgradeShowcase Showcase => _world.Get<UpgradeShowcase>();

    [Fact]
    public void The_rings_turn_the_shortest_way_to_their_item_and_name_it()
    {
        var ring = _world.Navigator.Stage.wpRotator!;
        ring.gunIndexChanged(3);
        _world.Seconds(0.5);
        // Seven items stand 360 / 7 degrees apart, so index 3 lies at 3 × 51.43 = 154.29. After
        // half a second the ring must be on its way there, and after 1.1 seconds in place.
        Assert.InRange(Rotations.Wrap360(ring.Transform.EulerAngles.Y), 1f, 154f);
        _world.Seconds(0.6);
        Assert.Equal(154.28571f, Rotations.Wrap360(ring.Transform.EulerAngles.Y), 2);
        Assert.Equal("M107", ring.GetSetArsenalLastWeaponName());

        // From the last item back to the first is one step forward, not six back.
        ring.gunIndexChanged(6);
        _world.Seconds(1.1);
        ring.gunIndexChanged(0);
        _world.Seconds(0.3);
        // Index 6 lies at 308.57 degrees, so the short way to index 0 climbs towards 360. A ring
        // going back through the other items would soon drop below 308.5.
        Assert.InRange(Rotations.Wrap360(ring.Transform.EulerAngles.Y), 308.5f, 360f);

        var vehicles = _world.Navigator.Stage.vhRotator!;
        vehicles.VehicleIndexChanged(2);
        _world.Seconds(1.1);
        Assert.Equal("Coupé", vehicles.GetSetGarageLastVehicleName());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_index_off_the_ring_names_nothing_and_warns(int index)
    {
        // The index is set directly, without a turn. Valid places run from 0 to 6, so 7 is the
        // first past the end and -1 the first before the start; both must give an empty name, not
        // an exception.
        _world.Navigator.Stage.wpRotator!.currentButtonIndex = index;
        _world.Navigator.Stage.vhRotator!.currentButtonIndex = index;
        Assert.Equal("", _world.Navigator.Stage.wpRotator.GetSetArsenalLastWeaponName());
        Assert.Equal("", _world.Navigator.Stage.vhRotator.GetSetGarageLastVehicleName());
        Assert.True(_world.Logs.Has(LogLevel.Warning, "NO WEAPON FOUND"));
        Assert.True(_world.Logs.Has(LogLevel.Warning, "NO VEHICLE FOUND"));
    }

    [Fact]
    public void Items_start_at_their_standard_angles_and_turn_only_while_nobody_touches()
    {
        _world.Show(ShopWorld.ArsenalName);
        var rifle = _world.Navigator.Stage.wpRotator!.Transform.Find("M24")!.SceneObject.GetComponent<ShowCaseWeaponHandler>()!;
        var vehicle = _world.Navigator.Stage.vhRotator!.Transform.Find("Sedan")!.SceneObject.GetComponent<ShowCaseWeaponHandler>()!;
        // A rifle spins its inner "player_weapon" part, while a vehicle spins its whole object.
        Assert.Equal("player_weapon", rifle.transformToRotate!.SceneObject.Name);
        Assert.Same(vehicle.Transform, vehicle.transformToRotate);
        float Yaw() => Rotations.Wrap360(rifle.transformToRotate!.LocalEulerAngles.Y);
        Assert.Equal(230f, Yaw(), 0.5f);

        _world.Seconds(1);
        // The yaw grows by 6 degrees in one second, from 230 to 236.
        Assert.Equal(236f, Yaw(), 0.5f);

        using (Input.Scripted())
        {
            Input.SetPointer(new Vector2(640, 360));
            // Holding the button must freeze the yaw, so the angle is read after the press and
            // compared a second later. The button is released before the scripted input ends.
            Input.SetMouseButton(MouseButton.Left, true);
            float held = Yaw();
            _world.Seconds(1);
            Assert.Equal(held, Yaw(), 0.01f);
            Input.SetMouseButton(MouseButton.Left, false);
        }

        // With the pointer free again, only this flag can hold the rifle still.
        UpgradeShowcase.canRotateWeapon = false;
        float stopped = Yaw();
        _world.Seconds(1);
        Assert.Equal(stopped, Yaw(), 0.01f);
    }

    [Fact]
    public void Entering_the_upgrades_window_focuses_the_M24_muzzle_stops_the_turning_and_frees_the_stage()
    {
        _world.Show(ShopWorld.UpgradesName);
        Showcase.EnteringThisMenu();
        // Cuts off the showcase's own path and the slash after it, which leaves the path of the
        // part below it.
        Assert.Equal("M24/player_weapon/sniper1/muzzle_brakes/muzzle_brake1",
            Showcase.theObj!.HierarchyPath[(Showcase.Transform.HierarchyPath.Length + 1)..]);
        Assert.False(UpgradeShowcase.canRotateWeapon);
        Assert.Equal(90f, Rotations.Wrap360(_world.Navigator.Stage._activeWStatus!.Transform.EulerAngles.Y), 0.01f);
        // The stage normally hangs under the main camera. Without a parent it stays where it is
        // while the camera moves around it.
        Assert.Null(_world.Navigator.Stage.statusWeapons!.Transform.Parent);
        var muzzle = UpgradeShowcase.Offsets["Muzzle"].Position;
        Assert.Equal((muzzle.X, muzzle.Y, muzzle.Z), (Showcase.xPos, Showcase.yPos, Showcase.zPos));

        var camera = Showcase.cameraObj!.Transform;
        // The camera's goal starts at the focused part and adds the part's offset and five units
        // along its forward direction, both scaled by the stage and the rifle.
        var goal = Showcase.theObj.Position + UpgradeShowcase.StageScale * Showcase.rifleScale * (muzzle + 5f * Showcase.theObj.Forward);
        float before = Vector3.Distance(camera.Position, goal);
        _world.Seconds(2);
        // The camera eases in, so after two seconds it must have covered over four fifths of the
        // way, not arrived exactly.
        Assert.True(Vector3.Distance(camera.Position, goal) < before * 0.2f);

        Showcase.ResetCameraSettings();
        Assert.True(UpgradeShowcase.canRotateWeapon);
        Assert.Same(_world.Navigator.Stage.mainCamObj!.Transform, _world.Navigator.Stage.statusWeapons.Transform.Parent);
        // The reset puts the camera back at once: no time passes before this exact comparison.
        Assert.Equal(Showcase.standardPosition, camera.Position);
    }

    [Fact]
    public void A_part_is_focused_once_until_the_camera_is_reset()
    {
        _world.Show(ShopWorld.UpgradesName);
        var menu = _world.Get<UpgradesMenuButtonsPanelUI>();
        Showcase.EnteringThisMenu();
        menu.upgradeButtonClicked(menu.allUpgradeButtons[4]);
        Assert.Equal(("scope5", 4), (Showcase.theObj!.SceneObject.Name, Showcase.currentUpgSelected));
        Assert.Equal(UpgradeShowcase.Offsets["Scope"].Position.X, Showcase.xPos);

        // Clearing the focus by hand shows whether the next call does any work. It stays null
        // because the scope, number 4, already counts as selected.
        Showcase.theObj = null;
        Showcase.SetCorrectPieceData();
        Assert.Null(Showcase.theObj);

        Showcase.ResetCameraSettings();
        // 99 matches no upgrade button, so the next call sees a change and focuses the scope
        // again.
        Assert.Equal(99, Showcase.currentUpgSelected);
        Showcase.SetCorrectPieceData();
        Assert.Equal("scope5", Showcase.theObj!.SceneObject.Name);
    }

    [Fact]
    public void Leaving_for_the_missions_hides_the_stage_and_the_status_window_places_it()
    {
        var missions = new SceneObject("Missions Menu");
        var background = new SceneObject("Status Background");
        _world.Navigator.Stage.statusBackground = background;
        // The stage follows the active window's name, and one frame is enough for it to react.
        _world.Navigator.Windows.currentActiveWindow = missions;
        _world.Frames(1);
        Assert.False(_world.Navigator.Stage.statusWeapons!.ActiveSelf);
        Assert.False(background.ActiveSelf);

        // Showing the stage again and moving it to zero means that the position checked below can
        // only come from the status window.
        _world.Navigator.Stage.statusWeapons.SetActive(true);
        _world.Navigator.Stage.statusWeapons.Transform.LocalPosition = Vector3.Zero;
        _world.Navigator.Windows.currentActiveWindow = new SceneObject("Status Menu");
        _world.Frames(1);
        Assert.Equal(UpgradeShowcase.StatusStagePosition, _world.Navigator.Stage.statusWeapons.Transform.LocalPosition);
    }

    [Fact]
    public void An_empty_stack_steps_nowhere()
    {
        var stacks = new SceneObject("Stacks").AddComponent<WeaponShowCaseUIHandler>();
        _world.Frames(1);
        stacks.ArrangeToForward();
        stacks.ArrangeBackwards();
        Assert.Null(stacks.currentlySelectedGun);

        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var two = new SceneObject("Two").AddComponent<WeaponShowCaseUIHandler>();
        // The list is filled before the first frame runs, and the stack then starts on its first
        // item.
        two.allGuns = [a, b];
        _world.Frames(1);
        two.ArrangeToForward();
        Assert.Equal(b, two.currentlySelectedGun);
        // The steps stop at the ends. This one stays on B, the next goes back to A and the last
        // two stay there; a stack that wrapped round would finish on B.
        two.ArrangeToForward();
        two.ArrangeBackwards();
        two.ArrangeBackwards();
        two.ArrangeBackwards();
        Assert.Equal(a, two.currentlySelectedGun);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_camera_glides_on_a_circle_about_the_origin(float t)
    {
        var from = new Vector3(10f, 0f, 0f);
        var to = new Vector3(0f, 0f, 20f);
        var p = UpgradeShowcase.SlerpVector(from, to, t);
        // The distance from the origin grows evenly from 10 to 20, so it is 15 at the middle. A
        // straight line would pass through (5, 0, 10), only about 11.2 away.
        Assert.Equal(10f + 10f * t, p.Length(), 3);
        if (t == 0f) Assert.Equal(from, p);
        if (t == 1f) Assert.True(Vector3.Distance(to, p) < 1e-3f);
        // Halfway through the right angle the direction is 45 degrees, so X and Z are equal, about
        // 10.6 each.
        if (t == 0.5f) Assert.Equal(p.X, p.Z, 3);
    }
}
