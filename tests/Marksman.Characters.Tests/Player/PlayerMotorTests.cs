/*
 * Runs the player in a headless engine and checks walking, aiming, scoping, cover, guns,
 * ballistics, range finding, camera and death. A test creates the player, feeds it through
 * simulated keys and mouse, virtual presses on its controls or direct calls, steps the fixture's
 * frames, and then reads the resulting state. Input, the time scale and the aim hook are static,
 * so tests release keys and restore the time scale themselves. Order matters: input set without a
 * following frame has not reached the player yet.
 */
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.Rendering;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Characters.Tests.Player;

public sealed class PlayerMotorTests : IDisposable
{
    private readonly CharacterFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Expected values below rest on these numbers: a clip of 5 shows 4 after one shot, 120 damage
    /// leaves 880 of 1000 health, and 4x narrows a 60 degree view to 15. Tests that need another
    /// gun use a with-expression, which copies the stats and leaves this shared instance alone.
    /// </summary>
    private static readonly GunStats Rifle = new()
    {
        Damage = 120f,
        Magnification = 4f,
        FireRate = 1f,
        ClipSize = 5,
        ReloadTime = 3f,
        Stability = 30f,
        Range = 600f,
    };

    private static PlayerMotor Player(float yaw = 0f) => CharacterFactory.CreatePlayer(Vector3.Zero, yaw, Rifle, "M24");

    /// <summary>
    /// A target that outlives a hit: 1000 health against the rifle's 120 damage. Its AI component
    /// is switched off so that its own behaviour does not disturb the aim, and the yaw of 180 turns
    /// it towards a player at the origin.
    /// </summary>
    private static EnemyAI StillEnemy(string name, Vector3 at)
    {
        var enemy = CharacterFactory.CreateEnemy(name, at, 180f, new EnemyProfile { MaxHealth = 1000f });
        enemy.Enabled = false;
        return enemy;
    }

    /// <summary>
    /// One frame with the key down and one with it up, so two taps in a row are two separate
    /// presses. Two frames of game time pass.
    /// </summary>
    private void Tap(Key key)
    {
        EngineInput.SetKey(key, true);
        _engine.Frames(1);
        EngineInput.SetKey(key, false);
        _engine.Frames(1);
    }

    /// <summary>
    /// Same rhythm as a key tap. What the click means depends on the cursor: captured, the left
    /// button fires; free, it drags the view.
    /// </summary>
    private void Click(MouseButton button)
    {
        EngineInput.SetMouseButton(button, true);
        _engine.Frames(1);
        EngineInput.SetMouseButton(button, false);
        _engine.Frames(1);
    }

    /// <summary>
    /// Angle in degrees. The clamp matters because rounding can push the dot product of two nearly
    /// equal directions just over 1, where Acos returns NaN and every comparison with it fails.
    /// Neither vector may have zero length.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * Rotations.Rad2Deg;

    /// <summary>
    /// Sixty frames make a second here, so the expected offsets are also the speeds: 2.6 m/s
    /// walking and 5.2 m/s running. A yaw of 90 turns forward from +Z to +X.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 2.6f, Key.W)]
    [InlineData(0f, false, 0f, -2.6f, Key.S)]
    [InlineData(0f, false, -2.6f, 0f, Key.A)]
    [InlineData(0f, false, 2.6f, 0f, Key.D)]
    [InlineData(0f, true, 0f, 5.2f, Key.W)]      // Shift runs
    [InlineData(90f, false, 2.6f, 0f, Key.W)]    // forward is where the view looks
    public void Keys_walk_and_run_the_player_along_the_view_for_a_second(float yaw, bool run, float dx, float dz, Key key)
    {
        var player = Player(yaw);
        _engine.Frames(1);
        EngineInput.SetKey(key, true);
        if (run) EngineInput.SetKey(Key.LeftShift, true);
        _engine.Frames(60);
        EngineInput.SetKey(key, false);
        EngineInput.SetKey(Key.LeftShift, false);
        // The extra frames after the release would add to the distance if the player coasted on.
        _engine.Frames(5);

        var p = player.Transform.Position;
        Assert.Equal(dx, p.X, 2);
        Assert.Equal(0f, p.Y);
        Assert.Equal(dz, p.Z, 2);
    }

    [Fact]
    public void A_riding_player_walks_nowhere_yet_the_movement_keys_still_reach_the_controls()
    {
        var player = Player();
        player.Walks = false;
        _engine.Frames(1);
        EngineInput.SetKey(Key.W, true);
        _engine.Frames(30);
        // Read while the key is still down, because the movement value follows the key. It shows
        // that switching walking off stops the body and not the input.
        Assert.Equal(1f, player.Controls.Move.Y, 3);
        EngineInput.SetKey(Key.W, false);

        Assert.Equal(Vector3.Zero, player.Transform.Position);
    }

    [Fact]
    public void A_wall_stops_the_player_and_sliding_along_it_keeps_the_free_part_of_the_step()
    {
        var player = Player();
        CharacterFixture.Wall(new Vector3(0f, 1.5f, 1.5f), new Vector3(10f, 3f, 0.4f));
        _engine.Frames(1);
        // The lean has length 1 (0.36 + 0.64), so this is a full-speed walk. Two seconds at 2.6
        // m/s with a sideways share of 0.6 would be 3.12 m, which is why more than 2.5 m shows the
        // slide kept nearly all of it. The wall reaches x = 5, so the player does not come round
        // its end.
        player.Controls.Stick = new Vector2(0.6f, 0.8f); // forward and to the right, into the wall
        _engine.Seconds(2);

        var p = player.Transform.Position;
        Assert.InRange(p.Z, 0.9f, 1.0f);             // a body radius short of the wall's face at 1.3
        Assert.True(p.X > 2.5f, $"slid to {p.X}");
    }

    [Fact]
    public void The_drivers_aim_turns_the_view_onto_an_enemy_and_a_shot_lands_there()
    {
        var player = Player();
        var enemy = StillEnemy("Target_Enemy", new Vector3(8f, 0f, 25f));
        _engine.Frames(1);

        // The script line goes through the host and finds the enemy by its object name, so the
        // name here must match the one given to StillEnemy. The aim ends on the chest.
        AutomationScript.Parse("aim Target_Enemy").Run(_engine.Host);
        Assert.True(AngleBetween(player.AimDirection, enemy.Body!.ChestPosition - player.AimOrigin) < 0.05f);

        // The hook itself takes any world point.
        var point = new Vector3(-20f, 8f, 40f);
        AutomationHooks.Aim!(point);
        Assert.True(AngleBetween(player.AimDirection, point - player.AimOrigin) < 0.05f);

        // The aim goes back to the enemy first, since the hook has just turned the view to a point
        // elsewhere.
        AutomationScript.Parse("aim Target_Enemy").Run(_engine.Host);
        player.Controls.Press(PlayerAction.Shoot);
        _engine.Frames(1);
        // 1000 - 120 = 880: one full hit, already applied within the single frame.
        Assert.Equal(880f, enemy.Health!.CurrentHealth);
        Assert.Equal(4, player.CurrentGun!.AmmoInClip);

        // The hook is static and would outlive the player, so destroying the player has to clear
        // it; otherwise a later aim command would turn a dead object.
        SceneObject.Destroy(player.SceneObject);
        Assert.Null(AutomationHooks.Aim);
    }

    [Fact]
    public void A_captured_mouse_turns_the_view_by_its_sensitivity_and_pitch_stops_at_its_limits()
    {
        var player = Player();
        // Pointer motion turns the view directly only while the cursor is captured; with a free
        // cursor it takes a drag.
        EngineInput.CursorCaptured = true;
        _engine.Frames(1);
        EngineInput.AddPointerMotion(new Vector2(100f, 0f));
        _engine.Frames(1);
        Assert.Equal(12f, player.Yaw, 3);           // 0.12 degrees a pixel

        // Screen Y grows downwards, so a negative motion looks up. At 0.12 degrees a pixel this
        // asks for 1200 degrees, far beyond the limit, and must end exactly on it.
        EngineInput.AddPointerMotion(new Vector2(0f, -10_000f));
        _engine.Frames(1);
        Assert.Equal(player.MaxPitch, player.Pitch);
        // Twice the distance back, so the lower limit is reached whatever the upper one was.
        EngineInput.AddPointerMotion(new Vector2(0f, 20_000f));
        _engine.Frames(1);
        Assert.Equal(player.MinPitch, player.Pitch);

        // Inverted, moving the mouse up looks down.
        player.Controls.InvertY = true;
        // The view already rests on its lower limit, so looking further down changes nothing. With
        // inversion missing, this motion would raise the pitch by 12 degrees.
        EngineInput.AddPointerMotion(new Vector2(0f, -100f));
        _engine.Frames(1);
        Assert.Equal(player.MinPitch, player.Pitch);
        // The opposite motion leaves the limit by exactly 100 x 0.12 = 12 degrees, which shows
        // that the clamp stored no overshoot to be worked off first.
        EngineInput.AddPointerMotion(new Vector2(0f, 100f));
        _engine.Frames(1);
        Assert.Equal(player.MinPitch + 12f, player.Pitch, 3);
        player.Controls.InvertY = false;

        Click(MouseButton.Left);
        Assert.Equal(4, player.CurrentGun!.AmmoInClip);

        // Not while the game stands still under a pause or a message: the click that closes it
        // must not fire once time runs again.
        Time.TimeScale = 0.001f;
        EngineInput.AddPointerMotion(new Vector2(300f, 0f));
        _engine.Seconds(1.5);
        Click(MouseButton.Left);
        Time.TimeScale = 1f;
        // The frame at normal speed is the real check: a click or motion kept back during the slow
        // time would come out here and change the yaw or the clip.
        _engine.Frames(1);
        Assert.Equal(12f, player.Yaw, 3);
        Assert.Equal(4, player.CurrentGun!.AmmoInClip);
    }

    [Fact]
    public void A_free_cursor_is_a_finger_a_press_on_empty_screen_drags_the_view_and_nothing_fires()
    {
        var player = Player();
        EngineInput.CursorCaptured = false;
        EngineInput.SetPointer(new Vector2(600f, 300f));
        _engine.Frames(1);

        // Moving without a press moves only the pointer.
        EngineInput.SetPointer(new Vector2(700f, 300f));
        _engine.Frames(1);
        Assert.Equal(0f, player.Yaw, 3);

        // A press on empty screen drags the view round, and fires nothing.
        EngineInput.SetMouseButton(MouseButton.Left, true);
        // The press gets a frame of its own before the pointer moves, so the drag starts at x =
        // 700 and the next 100 pixels turn the view by 100 x 0.12 = 12 degrees.
        _engine.Frames(1);
        EngineInput.SetPointer(new Vector2(800f, 300f));
        _engine.Frames(1);
        EngineInput.SetMouseButton(MouseButton.Left, false);
        _engine.Frames(1);
        Assert.Equal(12f, player.Yaw, 3);
        Assert.Equal(5, player.CurrentGun!.AmmoInClip);

        // A press that starts on a control belongs to it, wherever the pointer goes after.
        bool overUi = true;
        // The delegate reads the local variable at each call, so the test can say yes during the
        // press and no during the drag. The unchanged yaw then proves that the press frame decides
        // who owns the drag.
        player.Controls.PointerOverUi = () => overUi;
        EngineInput.SetMouseButton(MouseButton.Left, true);
        _engine.Frames(1);
        overUi = false;
        EngineInput.SetPointer(new Vector2(900f, 300f));
        _engine.Frames(1);
        EngineInput.SetMouseButton(MouseButton.Left, false);
        _engine.Frames(1);
        Assert.Equal(12f, player.Yaw, 3);
    }

    /// <summary>
    /// The field of view is 60 divided by the magnification: 60 / 4 = 15, 60 / 10 = 6, and 1x stays
    /// at 60.
    /// </summary>
    [Theory]
    [InlineData(4f, 15f)]
    [InlineData(10f, 6f)]
    [InlineData(1f, 60f)]
    public void Zooming_narrows_the_view_by_the_guns_magnification_and_slows_the_mouse(float magnification, float fov)
    {
        var player = CharacterFactory.CreatePlayer(Vector3.Zero, 0f, Rifle with { Magnification = magnification }, "M24");
        _engine.Frames(1);
        Click(MouseButton.Right);
        // The view narrows over time; 0.3 s is enough for it to arrive at its final value to three
        // decimals.
        _engine.Seconds(0.3);
        Assert.True(player.IsZoomed);
        Assert.Equal(fov, player.Camera!.FieldOfView, 3);

        // The same mouse movement moves the scope picture by the same screen distance at every zoom.
        float yaw = player.Yaw;
        EngineInput.CursorCaptured = true;
        EngineInput.AddPointerMotion(new Vector2(100f, 0f));
        _engine.Frames(1);
        // (for a small turn, the distance on screen is the turn over the tangent of half the view)
        float turned = Rotations.DeltaAngle(yaw, player.Yaw);
        float tanHalf = MathF.Tan(fov * 0.5f * Rotations.Deg2Rad), tanBase = MathF.Tan(30f * Rotations.Deg2Rad);
        // Unscoped, 100 pixels turn the view 12 degrees. At 4x the turn is 12 x tan(7.5°) /
        // tan(30°), about 2.7 degrees, so both sides come to about 20.8. DeltaAngle above keeps
        // the difference right if the yaw wraps round.
        Assert.Equal(12f / tanBase, turned / tanHalf, 1);

        Tap(Key.Z);                                  // the key works as well as the button
        _engine.Seconds(0.3);
        Assert.False(player.IsZoomed);
        Assert.Equal(60f, player.Camera.FieldOfView, 3);
    }

    [Fact]
    public void Holding_the_breath_in_the_scope_steadies_the_sway()
    {
        var player = Player();
        _engine.Frames(1);
        player.Controls.Press(PlayerAction.Zoom);
        _engine.Seconds(0.5);

        // Peak sway over a span. It steps one frame at a time because the sway moves constantly,
        // and a single reading at the end could catch it near the centre.
        float Largest(double seconds)
        {
            float largest = 0f;
            for (int i = HeadlessHost.FramesFor(seconds); i > 0; i--)
            {
                _engine.Frames(1);
                largest = MathF.Max(largest, player.Sway.Length());
            }
            return largest;
        }

        float free = Largest(4);
        EngineInput.SetKey(Key.Space, true);
        // Gives the sway time to die down after the breath is taken, so the measurement that
        // follows sees only the steadied part.
        _engine.Seconds(0.4);
        float held = Largest(2);
        EngineInput.SetKey(Key.Space, false);

        // Both bounds scale with the amplitude for this gun's stability. Passing both means the
        // held peak is less than half the free one, without fixing the exact course of the sway.
        float amplitude = ScopeSway.Amplitude(Rifle.Stability);
        Assert.True(free > amplitude * 0.5f, $"free sway {free}");
        Assert.True(held < amplitude * 0.25f, $"held sway {held}");
    }

    [Fact]
    public void The_cover_key_takes_a_cover_point_in_reach_crouches_and_peeks_when_zoomed()
    {
        var player = Player();
        // About 1.8 m away and within reach. The second point, 6 m off, must not be chosen, which
        // the occupant and position checks below confirm.
        var cover = CharacterFactory.CreateCover("Crate Cover", new Vector3(1f, 0f, 1.5f), 0f);
        CharacterFactory.CreateCover("Far Cover", new Vector3(-6f, 0f, 0f), 0f);
        _engine.Frames(1);
        // Measured before entering cover, as the reference for how far the crouch lowers the
        // collider.
        float standingTop = player.Body!.BodyCollider!.Bounds.Max.Y;

        Tap(Key.C);
        // Leaves time for the move into cover and the crouch, since the checks below want the
        // exact cover position and a top at least half a metre lower.
        _engine.Seconds(0.6);
        Assert.True(player.IsInCover);
        Assert.Same(player, cover.Occupant);
        Assert.Equal(cover.Position, player.Transform.Position);
        Assert.Equal(CoverState.Hidden, player.CoverState);
        Assert.True(player.Body.BodyCollider.Bounds.Max.Y < standingTop - 0.5f);

        player.Controls.Press(PlayerAction.Shoot);   // a shot from cover shows the shooter for a moment
        _engine.Frames(1);
        Assert.Equal(CoverState.Peeking, player.CoverState);
        // The shot's peek ends by itself within this second. The scope's peek below lasts as long
        // as the player stays zoomed.
        _engine.Seconds(1);
        Assert.Equal(CoverState.Hidden, player.CoverState);

        Click(MouseButton.Right);
        _engine.Seconds(0.3);
        Assert.Equal(CoverState.Peeking, player.CoverState);
        // Exactly zero: the player stands fully upright to see over the cover, not partly risen.
        Assert.Equal(0f, player.Body.CrouchAmount);

        EngineInput.SetKey(Key.S, true);             // walking off leaves cover
        _engine.Frames(2);
        EngineInput.SetKey(Key.S, false);
        Assert.False(player.IsInCover);
        // Leaving has to release the point as well as the player, or it would stay occupied and
        // nobody could use it again.
        Assert.True(cover.IsFree);
    }

    [Fact]
    public void Switching_guns_tells_the_game_and_puts_the_other_gun_away()
    {
        var player = Player();
        var pistol = CharacterFactory.AddGun(player, new GunStats { Damage = 30f, Magnification = 1f, ClipSize = 8 }, "Pistol");
        var changes = new List<string>();
        // Attached after the second gun is added, so the list holds only the switches made by the
        // keys below.
        player.OnGunChanged = g => changes.Add(g.GunName);
        _engine.Frames(1);
        Assert.Equal("M24", player.CurrentGun!.GunName);
        // A gun that is added does not become the current one; it is carried inactive until
        // switched to.
        Assert.False(pistol.SceneObject.ActiveSelf);

        Tap(Key.Q);
        Assert.Same(pistol, player.CurrentGun);
        Assert.False(player.Guns[0].SceneObject.ActiveSelf);
        Tap(Key.Alpha2);                              // already current: no change
        Tap(Key.Alpha1);
        // Four states, two entries: Q reports the pistol, 2 selects what is already in hand and
        // reports nothing, and 1 reports the rifle.
        Assert.Equal(new[] { "Pistol", "M24" }, changes);
    }

    [Fact]
    public void Virtual_presses_act_like_keys_and_switched_off_controls_do_nothing()
    {
        var player = Player();
        _engine.Frames(1);
        // A virtual press waits in the controls and is acted on in the next frame, as a key press
        // would be.
        player.Controls.Press(PlayerAction.Shoot);
        _engine.Frames(1);
        Assert.Equal(4, player.CurrentGun!.AmmoInClip);
        player.Controls.Press(PlayerAction.Reload);
        _engine.Frames(1);
        Assert.True(player.CurrentGun.IsReloading);

        player.Controls.Enabled = false;
        // A press and a hold are both given while the controls are off, to show that they are
        // treated differently: the press is lost, the hold is remembered.
        player.Controls.Press(PlayerAction.Zoom);
        player.Controls.SetHeld(PlayerAction.Run, true);
        EngineInput.SetKey(Key.W, true);
        _engine.Seconds(0.5);
        EngineInput.SetKey(Key.W, false);
        Assert.False(player.IsZoomed);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        // The hold was never released; the controls only report it as not held for as long as they
        // are switched off.
        Assert.False(player.Controls.IsHeld(PlayerAction.Run));

        // A hold that outlasts the switch-off counts again once the controls are back; the tap does not.
        player.Controls.Enabled = true;
        _engine.Frames(1);
        Assert.True(player.Controls.IsHeld(PlayerAction.Run));
        Assert.False(player.IsZoomed);
    }

    [Fact]
    public void The_player_dies_once_falls_and_stops_answering_the_controls()
    {
        var player = Player();
        _engine.Frames(1);
        int deaths = 0;
        player.OnDeath = () => deaths++;
        // Scoped before the hits, so that the zoom check after death proves dying lowers the
        // scope.
        player.Controls.Press(PlayerAction.Zoom);
        _engine.Seconds(0.3);

        // Hits that add up to 180 go past the player's health. Health must stop at 0 instead of
        // going negative, and the death callback must run once however many hits arrive.
        player.Health!.TakeDamage(60f);
        player.Health.TakeDamage(60f);
        player.Health.TakeDamage(60f);
        EngineInput.SetKey(Key.W, true);
        _engine.Seconds(1);
        EngineInput.SetKey(Key.W, false);

        Assert.Equal(1, deaths);
        Assert.Equal(0f, player.Health.CurrentHealth);
        Assert.False(player.IsZoomed);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.True(player.Body!.HasFallen);
        // Death clears the aim hook just as destroying the player does, so a script cannot turn
        // the view of a fallen player.
        Assert.Null(AutomationHooks.Aim);
        Assert.Equal(0f, StateDump.Describe(player.SceneObject)["health"]);
    }

    /// <summary>
    /// Flight time is distance over velocity, and drop and drift grow with its square. 400 m at 800
    /// m/s takes 0.5 s, so the drop is 0.125 of gravity; a negative wind moves the bullet towards
    /// -X.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 800f)]
    [InlineData(400f, 3f, 800f)]
    [InlineData(900f, -3f, 850f)]
    [InlineData(400f, 2f, 450f)]   // a slow bullet: twice the flight, four times the drop
    public void A_bullet_takes_its_flight_time_and_drops_and_drifts_as_the_formula_says(float distance, float wind, float velocity)
    {
        // The range is raised to 2000 because the shared rifle's 600 would fall short of the 900 m
        // row.
        var player = CharacterFactory.CreatePlayer(Vector3.Zero, 0f, Rifle with { MuzzleVelocity = velocity, Range = 2000f }, "M24");
        player.Wind = wind;
        var wall = CharacterFixture.Wall(new Vector3(0f, 1.5f, distance), new Vector3(60f, 40f, 0.2f));
        ShotResult? landed = null;
        // Raised when the bullet lands, not when the trigger is pulled, as the null check right
        // after firing shows.
        player.ShotFired += shot => landed = shot;
        _engine.Frames(1);
        // Taken before the shot: the straight line of aim meets the wall here, and the bullet's
        // drop and drift are measured against this point.
        var (aimed, _, _) = player.AimPoint();
        float range = Vector3.Distance(player.AimOrigin, aimed);
        Assert.True(player.Fire());
        // Nothing has landed yet: the bullet is in the air.
        Assert.Null(landed);
        // The loop below ends after five seconds of game time, so a bullet that never lands fails
        // the test at landed!.Value instead of hanging it.
        double fired = Time.GameTime;
        while (landed == null && Time.GameTime - fired < 5) _engine.Frames(1);

        float t = range / velocity;
        var shot = landed!.Value;
        Assert.Equal(t, shot.Flight, 2);
        Assert.Equal(t, player.Ballistics.FlightTime(range), 4);
        // Low by half g t squared, and downwind (wind from the left pushes right, +X here) by the wind's push.
        float drop = 0.5f * Ballistics.Gravity * t * t, drift = 0.5f * Ballistics.WindPush * wind * t * t;
        // Aimed height minus hit height is the drop, so subtracting the formula's drop should
        // leave nothing; the 2 cm allow for simulating the flight in steps.
        Assert.InRange(aimed.Y - shot.Point.Y - drop, -0.02f, 0.02f);
        Assert.InRange(shot.Point.X - aimed.X - drift, -0.02f, 0.02f);
        Assert.Equal(drop, player.Ballistics.Drop(range), 3);
        Assert.Equal(drift, player.Ballistics.Drift(range), 3);
        // The scope's holdover is the same sum, as an angle.
        Assert.Equal(drop / range * 1000f, player.Ballistics.DeflectionAt(range).Y, 2);
        SceneObject.Destroy(wall);
    }

    /// <summary>
    /// The scenes for the range finder test. The expected number also places things: in the two
    /// head cases it is the distance of the gunman, and a negative one means no reading at all.
    /// </summary>
    public enum RangeCase { TrainInTheWay, Ally, HairOffAHead, WellOffAHead, OpenSky }

    [Theory]
    [InlineData(RangeCase.TrainInTheWay, 20f)]   // the gunman behind the wagon is never read through it
    [InlineData(RangeCase.Ally, 60f)]            // the first thing on the line: one of ours
    [InlineData(RangeCase.HairOffAHead, 300f)]   // a hair over a head reads the man, not what lies far behind
    [InlineData(RangeCase.HairOffAHead, 900f)]
    [InlineData(RangeCase.WellOffAHead, 300f)]   // a clear miss reads what is behind him
    [InlineData(RangeCase.OpenSky, -1f)]
    public void The_rangefinder_reads_the_first_thing_on_the_aim_and_locks_on_a_person_just_missed(RangeCase setup, float expected)
    {
        var player = Player();
        _engine.Frames(1);
        // In the head cases the gunman stands at the expected distance; otherwise at 40 m, which
        // puts him behind the wagon at 20 m.
        bool far = setup is RangeCase.HairOffAHead or RangeCase.WellOffAHead;
        var enemy = CharacterFactory.CreateEnemy("Gunman", new Vector3(0f, 0f, far ? expected : 40f), 180f);
        enemy.Enabled = false;
        SceneObject? wall = null;
        switch (setup)
        {
            case RangeCase.TrainInTheWay:
                wall = CharacterFixture.Wall(new Vector3(0f, 1.5f, 20f), new Vector3(3f, 4f, 11f), "Wagon");
                // The wagon's near face is 5.5 m short of its middle.
                expected = 20f - 5.5f;
                player.AimAt(enemy.Body!.ChestPosition);
                break;
            case RangeCase.Ally:
                Marksman.Characters.Allies.AllyFactory.Create("Doctor", Marksman.Characters.Allies.Outfit.Doctor, 0, new Vector3(0f, 0f, 60f), 180f, 100f);
                _engine.Frames(1);
                player.AimAt(new Vector3(0f, 1.2f, 60f));
                break;
            case RangeCase.HairOffAHead:
                // The backstop: a cliff far behind him.
                wall = CharacterFixture.Wall(new Vector3(0f, 1.5f, expected + 800f), new Vector3(400f, 200f, 1f), "Cliff");
                // The margin grows with distance because the lock works on a near miss as seen
                // from the player: 0.25 + 300 x 0.0008 = 0.49 m over the head at 300 m, and 0.97 m
                // at 900 m.
                player.AimAt(enemy.Body!.HeadPosition + new Vector3(0f, 0.25f + expected * 0.0008f, 0f));
                break;
            case RangeCase.WellOffAHead:
                wall = CharacterFixture.Wall(new Vector3(0f, 1.5f, expected + 800f), new Vector3(400f, 200f, 1f), "Cliff");
                // Five times the angle of the near miss: 0.25 + 300 x 0.004 = 1.45 m over the
                // head, too wide for the lock.
                player.AimAt(enemy.Body!.HeadPosition + new Vector3(0f, 0.25f + expected * 0.004f, 0f));
                // The cliff's middle is 800 m behind the gunman and it is 1 m thick, so its near
                // face reads 300 + 799.5 = 1099.5 m.
                expected += 800f - 0.5f;
                break;
            case RangeCase.OpenSky:
                player.SetView(0f, 30f);
                break;
        }
        _engine.Frames(1);
        var reading = player.ReadRange();
        if (expected < 0f) Assert.Null(reading);
        else
        {
            Assert.NotNull(reading);
            Assert.InRange(reading!.Value.Distance, expected - 1.5f, expected + 1.5f);
            // A person is reported only when one was read or locked on. For the wagon and the
            // cliff the distance comes without a person.
            Assert.Equal(setup is RangeCase.Ally or RangeCase.HairOffAHead, reading.Value.Person != null);
        }
        if (wall != null) SceneObject.Destroy(wall);
    }

    [Fact]
    public void A_bullet_hits_a_man_who_walks_into_its_path_and_misses_one_who_walks_out()
    {
        var player = CharacterFactory.CreatePlayer(Vector3.Zero, 0f, Rifle with { MuzzleVelocity = 500f, Range = 2000f }, "M24");
        _engine.Frames(1);
        var origin = player.AimOrigin;
        // A target crossing from left to right at 5 m/s, 500 m off: a second's flight, so 5 m of lead.
        var target = CharacterFactory.CreateEnemy("Walker", new Vector3(-5f, 0f, 500f), 90f);
        // With the AI off, the loops below are the only thing that moves him, at exactly 5 m/s.
        target.Enabled = false;
        var health = target.Health!;
        Vector3 chest = target.Body!.ChestPosition;
        // The drop is worked out for the point where he will cross the line of aim, not for where
        // he stands now.
        float drop = player.Ballistics.Drop(Vector3.Distance(origin, chest with { X = 0f }));

        // Aimed where he will be (the middle of the line), held over for the drop, as he walks on.
        player.AimAt(chest with { X = 0f } + new Vector3(0f, drop, 0f));
        Assert.True(player.Fire());
        // Ninety frames are 1.5 s, which covers the one second of flight with room to spare. He
        // starts at x = -5 and is at x = 0 when the bullet gets there.
        for (int i = 0; i < 90; i++)
        {
            target.Transform.Position += new Vector3(5f * Time.DeltaTime, 0f, 0f);
            _engine.Frames(1);
        }
        Assert.True(health.CurrentHealth < health.MaxHealth, "the lead missed a man walking into it");

        // Aimed at him where he stands: by the time the bullet arrives he has walked on.
        health.Heal(1e6f);
        target.Transform.Position = new Vector3(-5f, 0f, 500f);
        // Time passes between the two shots so that the gun is ready again; Fire has to return
        // true below.
        _engine.Seconds(1.5);
        // The same holdover but no lead. After a second of flight he is about 5 m to the right of
        // this point, so his health must still be full.
        player.AimAt(target.Body!.ChestPosition + new Vector3(0f, drop, 0f));
        Assert.True(player.Fire());
        for (int i = 0; i < 90; i++)
        {
            target.Transform.Position += new Vector3(5f * Time.DeltaTime, 0f, 0f);
            _engine.Frames(1);
        }
        Assert.Equal(health.MaxHealth, health.CurrentHealth);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(20f)]
    public void Walking_straight_into_a_turned_crate_slides_along_it(float crateYaw)
    {
        // The crate stands 1.2 m straight ahead of the player, so walking forward is sure to meet
        // it.
        var player = Player();
        CharacterFactory.CreateCover("Cover", new Vector3(0f, 0f, 1.2f), crateYaw);
        _engine.Frames(1);
        EngineInput.SetKey(Key.W, true);
        _engine.Seconds(2);
        EngineInput.SetKey(Key.W, false);
        _engine.Frames(1);
        var p = player.Transform.Position;
        // Past the crate: it turned the step aside rather than stopping it dead.
        Assert.True(p.Z > 2.2f, $"stuck at {p}");
        // Past the crate and yet still on the centre line would mean the player went through it.
        // Either side will do, as the sign is dropped.
        Assert.True(MathF.Abs(p.X) > 0.3f, $"went through at {p}");
    }

    [Fact]
    public void Against_a_wall_the_camera_comes_in_front_of_it_and_the_players_own_model_hides()
    {
        var player = Player();
        _engine.Frames(1);
        var pivot = player.CameraPivot!.Position;
        // In the open the camera hangs more than 2 m from its pivot; this is the normal state that
        // the wall then shortens.
        Assert.True(Vector3.Distance(pivot, player.Camera!.Transform.Position) > 2f);

        // A wall a metre behind the player's back.
        CharacterFixture.Wall(new Vector3(0f, 1.5f, -1.1f), new Vector3(6f, 3f, 0.2f));
        // The wall fills z from -1.2 to -1.0, so a camera in front of it has z above -1.0.
        _engine.Frames(2);
        var cam = player.Camera.Transform.Position;
        Assert.True(cam.Z > -1.0f, $"the camera is in the wall at {cam}");
        Assert.True(Vector3.Distance(pivot, cam) < player.ModelFadeDistance);
        // Close up, the player's own model is see-through; scoped, it is gone.
        Assert.InRange(player.ModelOpacity, 0.01f, 0.99f);
        // Inactive objects are included so that carried but hidden parts are checked too. The same
        // list serves all three states: faded, hidden and restored.
        var model = player.Body!.Model!.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.All(model, r => Assert.True(r.Material!.Color.A < 1f));
        player.SetZoomed(true);
        _engine.Seconds(0.3);
        Assert.Equal(0f, player.ModelOpacity);
        // Fully scoped, the renderers are switched off instead of being drawn at zero opacity.
        Assert.All(model, r => Assert.False(r.Enabled));
        player.SetZoomed(false);
        // Walls made by the fixture without a name of their own are found as "Wall".
        SceneObject.Destroy(SceneObject.Find("Wall")!);
        _engine.Seconds(0.3);
        Assert.Equal(1f, player.ModelOpacity);
        // Both halves matter: a renderer switched on again but still tinted would leave the player
        // half transparent in the open.
        Assert.All(model, r => Assert.True(r.Enabled && r.Material!.Color.A == 1f));
    }

    [Fact]
    public void A_rifle_taken_up_after_the_model_first_faded_fades_with_it()
    {
        var player = Player();
        CharacterFixture.Wall(new Vector3(0f, 1.5f, -1.1f), new Vector3(6f, 3f, 0.2f));
        _engine.Frames(2);
        // Confirms that the fade has already begun before the second gun exists, which is the
        // order this test is about.
        Assert.InRange(player.ModelOpacity, 0.01f, 0.99f);

        // Carried from now on, and switched to with Q while the camera stays close.
        var second = CharacterFactory.AddGun(player, new GunStats { Damage = 30f, Magnification = 4f, ClipSize = 5 }, "Second");
        Tap(Key.Q);
        _engine.Frames(2);
        Assert.Same(second, player.CurrentGun);
        var parts = second.SceneObject.GetComponentsInChildren<MeshRenderer>();
        // Assert.All passes on an empty list, so without this the opacity checks could succeed
        // without looking at anything.
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.True(r.Material!.Color.A < 1f, $"{r.SceneObject.Name} solid"));

        // And back to its own colours once the camera is clear again.
        SceneObject.Destroy(SceneObject.Find("Wall")!);
        _engine.Seconds(0.3);
        Assert.All(parts, r => Assert.True(r.Enabled && r.Material!.Color.A == 1f));
    }

    // Each step holds (true) or lets go of (false) the scope's key for a frame, then the scope is read.
    [Theory]
    [InlineData(false, new[] { true, false, false, true, false }, new[] { true, true, true, false, false })]  // a press toggles
    [InlineData(true, new[] { true, true, false, true, false }, new[] { true, true, false, true, false })]    // up only while held
    public void The_scope_is_toggled_by_a_press_or_held_up_as_the_options_say(bool hold, bool[] keyHeld, bool[] zoomed)
    {
        var player = Player();
        player.Controls.HoldToScope = hold;
        _engine.Frames(1);
        // Toggle row: the first press raises the scope, two frames without the key leave it up,
        // the second press lowers it. Hold row: the scope simply follows the key. Both arrays must
        // have the same length.
        for (int i = 0; i < keyHeld.Length; i++)
        {
            // The key comes from the player's bindings, so the test still works if the default key
            // changes.
            EngineInput.SetKey(player.Controls.Bindings.ZoomKey.Key, keyHeld[i]);
            _engine.Frames(1);
            Assert.True(zoomed[i] == player.IsZoomed, $"step {i}: zoomed {player.IsZoomed}");
        }
    }

    [Fact]
    public void Held_to_scope_a_tap_of_the_on_screen_button_still_toggles()
    {
        var player = Player();
        player.Controls.HoldToScope = true;
        // A virtual press has no duration, so under the hold option it could never keep the scope
        // up. It therefore toggles: still up two frames later, and down after the next press.
        player.Controls.Press(PlayerAction.Zoom);
        _engine.Frames(2);
        Assert.True(player.IsZoomed);
        player.Controls.Press(PlayerAction.Zoom);
        _engine.Frames(2);
        Assert.False(player.IsZoomed);
    }

    [Theory]
    [InlineData(false, new[] { true, false }, new[] { true, false })]                  // held: only while the key is down
    [InlineData(true, new[] { true, false, false, true, false }, new[] { true, true, true, false, false })]  // a press holds it until the next
    public void The_breath_is_held_while_the_key_is_down_or_toggled_by_presses(bool toggle, bool[] keyHeld, bool[] holding)
    {
        var player = Player();
        player.Controls.ToggleBreath = toggle;
        // Scoped from the start, since a toggled breath goes when the scope does.
        player.SetZoomed(true);
        _engine.Frames(1);
        for (int i = 0; i < keyHeld.Length; i++)
        {
            EngineInput.SetKey(player.Controls.Bindings.HoldBreath.Key, keyHeld[i]);
            _engine.Frames(1);
            Assert.True(holding[i] == player.Breath.IsHolding, $"step {i}: holding {player.Breath.IsHolding}");
        }
        // The rest concerns only the toggle. Its row ended with the breath let go, so the next tap
        // takes it again.
        if (!toggle) return;
        // A toggled breath is let go with the scope, and not taken again on the next scope.
        Tap(player.Controls.Bindings.HoldBreath.Key);
        Assert.True(player.Breath.IsHolding);
        player.SetZoomed(false);
        _engine.Frames(1);
        player.SetZoomed(true);
        _engine.Frames(1);
        // The toggle must be forgotten when the scope is lowered; otherwise scoping in again would
        // start using up breath without a press.
        Assert.False(player.Breath.IsHolding);
    }

    [Fact]
    public void The_crosshair_and_the_reticle_agree_on_the_target_and_the_shot_lands_there()
    {
        var player = Player();
        var near = StillEnemy("Near_Enemy", new Vector3(1.5f, 0f, 12f));
        _engine.Frames(1);
        AutomationScript.Parse("aim Near_Enemy").Run(_engine.Host);
        var (_, _, third) = player.AimPoint();
        // The third value is the thing the aim line meets. That can be a part of the enemy's body,
        // so it is matched through the hierarchy and not by identity.
        Assert.True(third!.Transform.IsChildOf(near.Transform));

        Click(MouseButton.Right);
        _engine.Seconds(0.3);
        Assert.True(player.IsZoomed);
        var (_, _, scoped) = player.AimPoint();
        Assert.True(scoped!.Transform.IsChildOf(near.Transform), $"the reticle is on {scoped.Transform.HierarchyPath}");

        // Takes the breath with no time passing and without running a frame, so the aim just
        // checked is the aim that is fired.
        player.Breath.Update(0f, true);
        Assert.True(player.Fire());
        // Read straight after Fire with no frame between: at this distance of about 12 m the hit
        // is settled within the call, unlike the long shots, which take frames to land.
        Assert.True(near.Health!.CurrentHealth < near.Health.MaxHealth);
    }
}
