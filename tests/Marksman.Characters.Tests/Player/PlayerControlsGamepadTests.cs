/*
 * Drives a player through a simulated gamepad and checks what the sticks, triggers and buttons do
 * to its position, view, scope and gun. The constructor connects the pad, and each test then sets
 * pad state and steps the engine fixture, since input only takes effect when frames run. xUnit
 * builds a new instance for every case, so each one gets its own fixture and disposes it
 * afterwards.
 */
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Input;

namespace Marksman.Characters.Tests.Player;

/// <summary>The gamepad in play: the sticks walk and aim through the dead zone, the triggers scope and fire.</summary>
public sealed class PlayerControlsGamepadTests : IDisposable
{
    private readonly CharacterFixture _engine = new();

    public PlayerControlsGamepadTests() => Gamepad.SetConnected(true);

    public void Dispose() => _engine.Dispose();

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

    private PlayerMotor Player()
    {
        var player = CharacterFactory.CreatePlayer(Vector3.Zero, 0f, Rifle, "M24");
        _engine.Frames(1);
        return player;
    }

    /// <summary>
    /// Keeps the stick leaning for the whole span, then centres it and runs one more frame so the
    /// player has seen the release before the test reads anything.
    /// </summary>
    private void Hold(GamepadStick stick, Vector2 lean, double seconds)
    {
        Gamepad.SetStick(stick, lean);
        _engine.Seconds(seconds);
        Gamepad.SetStick(stick, Vector2.Zero);
        _engine.Frames(1);
    }

    /// <summary>
    /// Triggers carry an analogue value and buttons a flag, hence the two setters. Down and up get
    /// a frame each; without the frame between them the press would be gone before it was read.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        if (button is GamepadButton.LeftTrigger or GamepadButton.RightTrigger) Gamepad.SetTrigger(button, 1f);
        else Gamepad.SetButton(button, true);
        _engine.Frames(1);
        if (button is GamepadButton.LeftTrigger or GamepadButton.RightTrigger) Gamepad.SetTrigger(button, 0f);
        else Gamepad.SetButton(button, false);
        _engine.Frames(1);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0f, 2.6f)]
    [InlineData(-1f, 0f, false, -2.6f, 0f)]
    [InlineData(0f, 1f, true, 0f, 5.2f)]          // the left stick pressed in runs
    [InlineData(0.1f, 0.1f, false, 0f, 0f)]       // drift inside the dead zone
    public void The_left_stick_walks_along_the_view_and_its_drift_moves_nothing(float x, float y, bool run, float dx, float dz)
    {
        var player = Player();
        if (run) Gamepad.SetButton(GamepadButton.LeftStick, true);
        Hold(GamepadStick.Left, new Vector2(x, y), 1.0);
        Gamepad.SetButton(GamepadButton.LeftStick, false);
        _engine.Frames(5);
        var p = player.Transform.Position;
        Assert.Equal(dx, p.X, 1);
        Assert.Equal(dz, p.Z, 1);
    }

    [Theory]
    [InlineData(1f, 150f)]                        // full lean: the sensitivity's degrees a second
    [InlineData(0.575f, 37.5f)]                   // half way out of the dead zone, squared: a quarter
    [InlineData(0.15f, 0f)]                       // the dead zone's edge
    public void The_right_stick_turns_the_view_by_its_sensitivity_past_the_dead_zone(float lean, float degrees)
    {
        var player = Player();
        Hold(GamepadStick.Right, new Vector2(lean, 0f), 1.0);
        // Row two traced: (0.575 - 0.15) / (1 - 0.15) = 0.5, squared 0.25, times 150 degrees a
        // second for one second gives 37.5. The last argument is a tolerance in degrees.
        Assert.Equal(degrees, player.Yaw, 0.1f);

        // Up looks up, as the mouse does; inverted it looks down.
        player.Controls.InvertY = true;
        Hold(GamepadStick.Right, new Vector2(0f, 1f), 0.1);
        Assert.True(player.Pitch < 0f || degrees == 0f);
    }

    [Fact]
    public void The_left_trigger_scopes_the_right_one_fires_and_a_removed_pad_does_nothing()
    {
        var player = Player();
        Tap(GamepadButton.LeftTrigger);
        Assert.True(player.IsZoomed);
        Tap(GamepadButton.RightTrigger);
        Assert.Equal(4, player.CurrentGun!.AmmoInClip);
        Tap(GamepadButton.X);
        Assert.True(player.CurrentGun!.IsReloading);

        Gamepad.SetConnected(false);
        // Four seconds outlast the 3 s reload, so the clip is back at 5. The trigger pulled below
        // would make it 4 if a disconnected pad still counted.
        _engine.Seconds(4);
        float yaw = player.Yaw;
        Gamepad.SetTrigger(GamepadButton.RightTrigger, 1f);
        Gamepad.SetStick(GamepadStick.Right, Vector2.One);
        _engine.Frames(10);
        Assert.Equal(5, player.CurrentGun!.AmmoInClip);
        Assert.Equal(yaw, player.Yaw);
    }
}
