/*
 * Plays the shooting range scene as a player would, by running automation scripts against a hosted
 * game and then reading scene objects and on-screen text. Most tests start with Open, which can
 * boot the game data and buy rifles, loads the range and returns its RangeMaster. They then aim,
 * shoot, scope, pause or pick a rifle, and compare the readout, the plates and the player's gun
 * with what is expected. Tests that must show nothing is saved boot the game themselves, keep the
 * save's bytes and compare them at the end.
 */
using System.Globalization;
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.Mission;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Scenes;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Tests.Services;
using static Marksman.Game.Core.Utilities;

namespace Marksman.Game.Tests.Mission;

/// <summary>The shooting range played through the driver, with the game data loaded and without.</summary>
public sealed class ShootingRangeTests : IDisposable
{
    private const string Readout = $"{ShootingRange.CanvasName}/{ShootingRange.ReadoutName}";
    private const string Picker = $"{ShootingRange.CanvasName}/{ShootingRange.PickerName}";
    private const string Pause = $"{ShootingRange.CanvasName}/{ShootingRange.PauseMenuName}";

    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    /// <summary>Boots (buying <paramref name="bought"/>) unless told not to, then loads the range.</summary>
    private RangeMaster Open(bool boot, params string[] bought)
    {
        // Rifles are bought before the range loads, so that it finds them owned. Without boot the
        // list in bought is ignored, and the range has no game data unless the test booted the
        // game beforehand.
        if (boot)
        {
            _game.Boot();
            foreach (var key in bought) _game.Controller.buyWeapon(key);
        }
        Play($"load {ShootingRange.SceneName}\nframes 2\n");
        return SceneObject.FindObjectOfType<RangeMaster>()!;
    }

    /// <summary>
    /// Looked up afresh on each use, so it belongs to the scene that is loaded at that moment.
    /// </summary>
    private static PlayerMotor Player => SceneObject.FindObjectOfType<PlayerMotor>()!;

    private static RangeTarget Target(int distance) => SceneObject.Find(ShootingRange.TargetName(distance))!.GetComponent<RangeTarget>()!;

    /// <summary>
    /// Brings its own quotes because it goes into scripts as one argument; SceneObject.Find takes
    /// the same path without them.
    /// </summary>
    private static string Bull(int distance) => $"\"{ShootingRange.TargetName(distance)}/Board/Bull\"";

    /// <summary>
    /// Aims at the bull of the plate at <paramref name="distance"/> held over as the scope says: up
    /// for the drop and into the breeze for the drift, as a player who read the hold would.
    /// </summary>
    private static void AimHeldOver(int distance)
    {
        var bull = SceneObject.Find($"{ShootingRange.TargetName(distance)}/Board/Bull")!.Transform.Position;
        var player = Player;
        var along = bull - player.AimOrigin;
        float d = along.Length();
        var mrad = player.Ballistics.DeflectionAt(d);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along / d));
        // DeflectionAt answers in milliradians, so a value times 0.001 times the distance is
        // metres at the plate: 2 mrad at 300 m is 0.6 m. Looking along +Z, right comes out as +X,
        // and taking the drift away from it moves the aim upwind.
        player.AimAt(bull + Vector3.UnitY * (mrad.Y * 0.001f * d) - right * (mrad.X * 0.001f * d));
    }

    private static string Shown(string name) => SceneObject.Find($"{Readout}/{name}")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// One tuple lets a single assertion compare the four texts, and a failure shows them together.
    /// </summary>
    private static (string Distance, string Result, string Damage, string Hits) Readout4() =>
        (Shown("Shot Distance"), Shown("Shot Result"), Shown("Shot Damage"), Shown("Hit Count"));

    [Theory]
    [InlineData(true, new[] { "M24", "QBU-88" })]
    [InlineData(false, new[] { "M24" })]
    public void The_range_opens_with_its_lanes_the_hud_and_the_owned_rifles_whether_the_data_is_in_or_not(bool boot, string[] rifles)
    {
        // In the case without boot the QBU-88 is not bought, and the range must still offer the
        // M24.
        var master = Open(boot, "QBU-88");

        Assert.Equal(ShootingRange.SceneName, SceneManager.ActiveScene.Name);
        foreach (var (distance, _) in ShootingRange.Lanes)
        {
            var target = Target(distance);
            // The firing point's height is set to zero because the lane is measured along the
            // ground. A height of just 1 m would make 25 m come out as 25.02 m, outside the
            // tolerance of 0.01.
            Assert.Equal(distance, Vector3.Distance(ShootingRange.FiringPoint with { Y = 0f }, target.Transform.Position), 0.01f);
            Assert.False(target.IsDown);
            Assert.NotEmpty(target.SceneObject.GetComponentsInChildren<Collider>());
            Play($"expect \"{ShootingRange.SignsCanvasName}/Sign {distance} m/Text\" text \"{distance} m\"\n");
        }
        Assert.Equal(rifles, master.rifles.Select(r => r.Key));
        foreach (var key in rifles) Play($"expect \"{Picker}/Panel/{ShootingRange.RifleRowName(key)}\" inactive\n");
        Play($"expect \"{HudBuilder.CanvasName}/{HudBuilder.RigName}\" inactive\n");
        Assert.Equal("M24", Player.CurrentGun!.GunName);
        // Opening without game data has to be an ordinary case too, not one that logs errors.
        Assert.Empty(_game.Logs.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_distance_sign_covers_the_crosshair_on_a_plate_and_none_shows_in_the_scope(bool scoped)
    {
        var master = Open(boot: false);
        if (scoped)
        {
            // In the scope the signs give way to its own range readout, which they would cover.
            Play("mouse right\nwait 0.5\n");
            Assert.False(master.signs!.ActiveSelf);
            // The second right click leaves the scope, and the signs must return with the plain
            // crosshair.
            Play("mouse right\nwait 0.5\n");
            Assert.True(master.signs.ActiveSelf);
            return;
        }
        var canvas = (RectTransform)SceneObject.Find(ShootingRange.SignsCanvasName)!.Transform;
        foreach (var (distance, _) in ShootingRange.Lanes)
        {
            Play($"aim {Bull(distance)}\nframes 2\n");
            var sign = (RectTransform)SceneObject.Find($"{ShootingRange.SignsCanvasName}/Sign {distance} m")!.Transform;
            var corners = World(sign);
            var centre = canvas.WorldCenter;
            // Clamping the screen centre to the sign's bounds gives the sign's nearest point. A
            // sign spanning 10 to 50 across and 30 to 50 up from the centre is nearest at (10,
            // 30), about 31.6 px away. If the sign covers the centre, the clamp returns the centre
            // itself and the distance is 0, which fails.
            var nearest = Vector2.Clamp(centre, corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
            // The crosshair's arms reach 20 pixels out from the aim point.
            Assert.True(Vector2.Distance(nearest, centre) > 24f, $"the {distance} m sign is {Vector2.Distance(nearest, centre)} px from the aim point");
        }
    }

    [Fact]
    public void Choosing_a_rifle_arms_the_player_with_its_upgraded_damage_and_clip_and_saves_nothing()
    {
        _game.Boot();
        _game.Controller.buyWeapon("QBU-88");
        // In memory only: a range that saved the game would write these into the file.
        _game.Data.saveWeaponUpgradeState("QBU-88", "au", "1");
        _game.Data.saveWeaponUpgradeState("QBU-88", "cu", "1");
        // Read after the purchase, which may write to the save, and before the range loads, so
        // that a difference at the end can come from nothing but the range.
        byte[] saved = File.ReadAllBytes(_game.SavedState);
        var model = _game.Data.getWeaponModelForKey("QBU-88")!;
        // Upgrades add to the base figures: the expected damage and clip are the weapon's own plus
        // those of step 1, the step set for both above.
        float damage = model.modelWeaponStats.damage + model.getUpgradeModelForKey(UpgradeType.Ammo, 1)!.upgradModelStats.damage;
        int clip = model.modelWeaponStats.clipSize + model.getUpgradeModelForKey(UpgradeType.Clip, 1)!.upgradModelStats.clipSize;
        var master = Open(boot: false);

        // The click must both choose the rifle and close the picker. One more frame passes before
        // the gun in the hands is examined.
        Play($"key tab\nexpect \"{Picker}\" active\n" +
             $"click \"{Picker}/Panel/{ShootingRange.RifleRowName("QBU-88")}\"\nexpect \"{Picker}\" inactive\nframes 1\n");

        var gun = Player.CurrentGun!;
        Assert.Equal((damage, clip, clip), (gun.Stats.Damage, gun.ClipSize, gun.AmmoInClip));
        Assert.Equal("QBU-88", master.CurrentRifle);
        Play($"expect \"{ShootingRange.CanvasName}/{ShootingRange.RifleButtonName}/Text\" text \"RIFLE: {model.nameOfGun}  (TAB)\"\n");
        // The choice holds on the range alone: the controller still has the M24 equipped.
        Assert.Equal("M24", _game.Controller.equippedWeaponKey);
        Assert.Equal(saved, File.ReadAllBytes(_game.SavedState));

        // In the hands the picked rifle's own model, with the magazine its clip upgrade bought.
        var upgraders = gun.SceneObject.GetComponentsInChildren<GunVisualUpgrader>();
        // Exactly one upgrader means that the previous rifle's model did not stay in the hands
        // beside the new one.
        var held = Assert.Single(upgraders);
        Assert.Equal("QBU-88", held.WeaponKey);
        Assert.Same(GunVisualUpgrader.PieceFor(held.magazineUpgrades, 1), held.magazineUpgrades.Single(p => p.ActiveSelf));
    }

    [Theory]
    [InlineData(25)]
    [InlineData(100)]
    [InlineData(300)]
    public void A_shot_on_the_bull_shows_the_plates_distance_and_a_bullseyes_damage(int distance)
    {
        Open(boot: false);

        // Aiming straight at the bull would not do at the far lanes, where drop and drift carry
        // the bullet off it. The half second after the shot must cover the flight to the farthest
        // plate used here, 300 m, and the update of the readout.
        AimHeldOver(distance);
        Play("mouse left\nwait 0.5\n");

        // The stand-in rifle does 120 a hit; the bull's-eye counts like a head.
        Assert.Equal(($"{distance} m", RangeMaster.BullseyeCaption, "Damage 360", "Hits 1 of 1 shots"), Readout4());
        Assert.Equal(1, Target(distance).Hits);
    }

    [Fact]
    public void A_far_plate_shot_without_holding_over_lands_low_and_downwind_and_the_scope_tells_the_hold()
    {
        Open(boot: false);
        var bull = SceneObject.Find($"{ShootingRange.TargetName(300)}/Board/Bull")!.Transform;
        Vector3? landed = null;
        // Subscribed before the shot, since the event is the one source of the landing point. It
        // stays null if no shot is reported, which the later NotNull check catches.
        Player.ShotFired += shot => landed = shot.Point;
        Play("mouse right\nwait 0.3\n");
        // Held from before the aim until after the shot, so the readout and the shot are taken in
        // the same state.
        Player.Controls.SetHeld(PlayerAction.HoldBreath, true);
        Play($"wait 0.3\naim {Bull(300)}\nframes 1\n");
        // The pattern below leaves room for small changes in aim and ballistics: it takes 290 to
        // 309 m, 50 to 99 cm up and 10 to 29 cm left.
        string shown = SceneObject.Find($"{HudBuilder.CanvasName}/Scope Overlay/Tube/Scope Readout")!.GetComponent<Text>()!.Content;
        // Three hundred metres off, with the breeze from the left: hold up and to the left.
        Assert.Matches(@"^RANGE (29\d|30\d) m\nWIND 2 FROM LEFT\nHOLD [5-9]\d cm UP  [12]\d cm LEFT$", shown);
        AssertReadoutInsideTheGlass();
        // Aims at the bull itself and ignores the hold just read, so drop and drift show in full
        // where the bullet lands.
        Play("aim " + Bull(300) + "\nmouse left\nwait 0.5\n");
        Player.Controls.SetHeld(PlayerAction.HoldBreath, false);

        Assert.NotNull(landed);
        // The 8 cm margin lies below the smallest hold the pattern accepts, 10 cm, so a shot that
        // agrees with the readout passes on both axes.
        Assert.True(landed!.Value.Y < bull.Position.Y - 0.08f, $"not low: {landed} against {bull.Position}");
        Assert.True(landed.Value.X > bull.Position.X + 0.08f, $"not downwind: {landed} against {bull.Position}");
    }

    /// <summary>The scope's readout, as long as it gets, lies whole in the clear glass and touches none of the reticle's lines.</summary>
    private static void AssertReadoutInsideTheGlass()
    {
        const string tubePath = $"{HudBuilder.CanvasName}/Scope Overlay/Tube";
        var tube = (RectTransform)SceneObject.Find(tubePath)!.Transform;
        var text = SceneObject.Find($"{tubePath}/Scope Readout")!.GetComponent<Text>()!;
        var box = (RectTransform)text.Transform;
        // The text must fit its box first, because the checks after this measure the box in place
        // of the text.
        Assert.True(text.PreferredSize.X <= box.Width && text.PreferredSize.Y <= box.Height, $"{text.PreferredSize} overflows {box.Width}x{box.Height}");

        var t = World(tube);
        // Rescales screen distances so that the tube is 732 units wide, the measure
        // ClearGlassRadius is compared in. A tube drawn 366 px wide gives a scale of 2, so the
        // result does not hang on the window size.
        float scale = 732f / (t.Max(c => c.X) - t.Min(c => c.X));
        var centre = tube.WorldCenter;
        var corners = World(box).Select(c => (c - centre) * scale).ToArray();
        // Four corners are enough: if they all lie within a circle, so does the whole rectangle.
        foreach (var c in corners)
            Assert.True(c.Length() <= HudBuilder.ClearGlassRadius, $"corner {c} lies outside the clear glass");
        foreach (var line in SceneObject.Find($"{tubePath}/Reticle")!.Transform.Children)
        {
            var l = World((RectTransform)line).Select(c => (c - centre) * scale).ToArray();
            // Two boxes are apart when one ends before the other begins on at least one axis. A
            // line from x -5 to 5 and a readout starting at x 20 are apart whatever their heights.
            // The comparisons are strict, so boxes that share an edge count as touching and fail.
            bool apart = l.Max(c => c.X) < corners.Min(c => c.X) || l.Min(c => c.X) > corners.Max(c => c.X)
                || l.Max(c => c.Y) < corners.Min(c => c.Y) || l.Min(c => c.Y) > corners.Max(c => c.Y);
            Assert.True(apart, $"the readout covers the reticle's {line.SceneObject.Name}");
        }
    }

    /// <summary>
    /// Callers use the corners through their minimum and maximum or test them one by one, so their
    /// order does not matter.
    /// </summary>
    private static Vector2[] World(RectTransform rt)
    {
        var corners = new Vector2[4];
        rt.GetWorldCorners(corners);
        return corners;
    }

    [Fact]
    public void The_plate_under_the_crosshair_is_under_the_reticle_after_scoping_in()
    {
        Open(boot: false);
        var plate = Target(100);
        Play($"aim {Bull(100)}\nframes 1\n");
        // The collider hit may sit on a part below the target, so the test asks for descent from
        // the plate, not for the plate itself. No shot is fired here, so drop and drift play no
        // part.
        Assert.True(Player.AimPoint().Collider!.Transform.IsChildOf(plate.Transform));
        Play("mouse right\nwait 0.5\n");
        Assert.True(Player.IsZoomed);
        var (_, _, under) = Player.AimPoint();
        Assert.True(under!.Transform.IsChildOf(plate.Transform), $"the reticle is on {under.Transform.HierarchyPath}");
    }

    [Fact]
    public void A_shot_beside_the_bull_is_a_plain_hit_and_one_past_every_plate_a_miss()
    {
        Open(boot: false);
        var target = Target(100);
        var bull = SceneObject.Find($"{ShootingRange.TargetName(100)}/Board/Bull")!.Transform.Position;

        // 0.35 of the diameter is 0.7 of the radius, which is outside the bull but still on the
        // plate, with room left for the drop and drift of an aim without hold.
        Player.AimAt(bull + target.Transform.Right * ShootingRange.PlateDiameter(100) * 0.35f);
        Play("mouse left\nwait 0.5\n");
        Assert.Equal(("100 m", RangeMaster.HitCaption, "Damage 120", "Hits 1 of 1 shots"), Readout4());

        // With the half second above this puts 1.6 s between the shots, enough for the rifle to
        // fire again; the count of two shots below depends on it.
        Play("wait 1.1\n");
        Player.SetView(0f, 30f);
        // Into the sky: the bullet flies its whole reach before it is known to have missed.
        Play($"mouse left\nwait {Bullet.MaxFlight}\n");
        Assert.Equal((RangeMaster.NoShotYet, RangeMaster.MissCaption, RangeMaster.MissDetail, "Hits 1 of 2 shots"), Readout4());
    }

    [Fact]
    public void A_downed_plate_lets_shots_by_and_comes_back_up_to_be_hit_again()
    {
        Open(boot: false);
        var target = Target(50);
        var board = target.board!;

        // Waits just past the fall, so the plate is fully over when its tilt is measured.
        Play($"aim {Bull(50)}\nmouse left\nwait {RangeTarget.FallTime + 0.1f}\n");
        Assert.True(target.IsDown);
        // Knocked over backwards: the face's top has gone downrange.
        Assert.True(Vector3.Dot(board.Up, target.Transform.Forward) > 0.9f);

        // The same aim now meets a plate that is down. The shot must pass it, leaving Hits at 1,
        // and be reported as a miss.
        Play($"wait 1\naim {Bull(50)}\nmouse left\nwait 0.5\n");
        Assert.Equal(1, target.Hits);
        Assert.Equal(RangeMaster.MissCaption, Shown("Shot Result"));

        // The plate has been down for over a second already, so waiting the full down and rise
        // times from here is more than enough for it to stand again.
        Play($"wait {RangeTarget.DownTime + RangeTarget.RiseTime}\n");
        Assert.False(target.IsDown);
        // A dot product above 0.999 allows a lean of about 2.6 degrees; the check of the fallen
        // plate, at 0.9, allows about 26.
        Assert.True(Vector3.Dot(board.Up, Vector3.UnitY) > 0.999f);
        Play($"aim {Bull(50)}\nmouse left\nwait 0.5\n");
        Assert.Equal(2, target.Hits);
        // Three shots, two hits: the one that passed the fallen plate counts as fired but not as a
        // hit.
        Assert.Equal(("50 m", RangeMaster.BullseyeCaption, "Hits 2 of 3 shots"), (Shown("Shot Distance"), Shown("Shot Result"), Shown("Hit Count")));
    }

    [Fact]
    public void Esc_and_the_pause_button_pause_the_range_and_the_main_menu_costs_and_saves_nothing()
    {
        _game.Boot();
        // Noted before the range opens, because neither playing there nor leaving it may cost
        // anything.
        int energy = _game.Controller.currentEnergy, money = _game.Controller.currentMoney;
        byte[] saved = File.ReadAllBytes(_game.SavedState);
        var master = Open(boot: false);

        Play("key esc\n");
        Play($"expect \"{Pause}\" active\n");
        Assert.Equal(GameManager.PausedTimeScale, Time.TimeScale);
        Assert.False(Player.Controls.Enabled);
        Play($"click \"{Pause}/Panel/Resume Button\"\nexpect \"{Pause}\" inactive\n");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Player.Controls.Enabled);

        // The script takes both "esc" and "Escape" for the key. This time the range is left while
        // paused, so the way out has to restore the time scale itself, or the menu would run at
        // the paused rate.
        Play($"key Escape\nexpect \"{Pause}\" active\nclick \"{Pause}/Panel/Main Menu Button\"\nframes 2\n");
        Assert.Equal(MainMenuScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        // The C# reference outlives the scene, so Alive is asked whether the object behind it is
        // gone.
        Assert.False(SceneObject.Alive(master));
        Assert.Equal((energy, money), (_game.Controller.currentEnergy, _game.Controller.currentMoney));
        Assert.Equal(saved, File.ReadAllBytes(_game.SavedState));
    }

    [Theory]
    [InlineData("en-US", "Reload 2.6 s", "Range 1,700 m")]
    [InlineData("de-DE", "Reload 2,6 s", "Range 1.700 m")]
    public void The_picker_writes_the_statistics_in_the_players_number_formats(string culture, string reload, string range)
    {
        var before = CultureInfo.CurrentCulture;
        // Set before the range opens, so it is in force when the texts are written. It is put back
        // in the finally block even if an assertion fails, so tests that run later do not inherit
        // it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Open(boot: true, "APR570");
            // The picker is closed at this point, so the search has to include inactive objects.
            string stats = SceneObject.Find($"{Picker}/Panel/{ShootingRange.RifleRowName("APR570")}/Stats", includeInactive: true)!
                .GetComponent<Text>()!.Content;
            Assert.Contains(reload, stats);
            Assert.Contains(range, stats);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
