using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Input;

namespace Marksman.Characters.Player;

/// <summary>
/// The gamepad's layout in play, fixed as players of the genre know it: the sticks walk and aim,
/// the left trigger scopes and the right one fires, the face buttons do the rest.
/// </summary>
public sealed record PadBindings
{
    public GamepadButton Shoot { get; init; } = GamepadButton.RightTrigger;
    public GamepadButton Zoom { get; init; } = GamepadButton.LeftTrigger;
    public GamepadButton HoldBreath { get; init; } = GamepadButton.A;
    public GamepadButton Cover { get; init; } = GamepadButton.B;
    public GamepadButton Reload { get; init; } = GamepadButton.X;
    /// <summary>Pauses the mission; Start does too. The game reads it, not the motor.</summary>
    public GamepadButton Pause { get; init; } = GamepadButton.Y;
    public GamepadButton Run { get; init; } = GamepadButton.LeftStick;
    public GamepadButton NextGun { get; init; } = GamepadButton.RightBumper;
    /// <summary>The power-ups, on the pad's cross, which play leaves free.</summary>
    public GamepadButton Spotter { get; init; } = GamepadButton.DpadUp;
    public GamepadButton SlowMotion { get; init; } = GamepadButton.DpadLeft;
    public GamepadButton Steady { get; init; } = GamepadButton.DpadRight;

    public static PadBindings Default { get; } = new();
}

public sealed partial class PlayerControls
{
    /// <summary>A frame's look from the stick never exceeds this much time, so a stalled frame does not spin the view.</summary>
    private const float LongestStickFrame = 0.1f;

    public PadBindings PadBindings { get; set; } = PadBindings.Default;

    /// <summary>Degrees a second the right stick turns the view at full lean (slowed in the scope as the mouse is).</summary>
    public float StickSensitivity { get; set; } = 150f;

    /// <summary>How far (0..1) a stick may lean and still count as centred: a worn stick's drift goes unnoticed.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>The gamepad's sticks, triggers and buttons, added to what the keys and mouse asked for.</summary>
    private void ReadGamepad(ref Vector2 move)
    {
        if (!Gamepad.IsConnected) return;
        move += OutsideDeadZone(Gamepad.Stick(GamepadStick.Left));
        var aim = OutsideDeadZone(Gamepad.Stick(GamepadStick.Right));
        if (aim != Vector2.Zero && MouseSensitivity > 0f)
        {
            // As pixels of mouse movement (Y down), so the motor slows it in the scope as it slows
            // the mouse. The lean is squared: a small push aims finely, a full one turns fast.
            float seconds = MathF.Min(Time.UnscaledDeltaTime, LongestStickFrame);
            _frameLook += new Vector2(aim.X, -aim.Y) * aim.Length() * StickSensitivity * seconds / MouseSensitivity;
        }
        var p = PadBindings;
        ReadPad(PlayerAction.Shoot, p.Shoot);
        ReadPad(PlayerAction.Zoom, p.Zoom);
        ReadPad(PlayerAction.HoldBreath, p.HoldBreath);
        ReadPad(PlayerAction.Cover, p.Cover);
        ReadPad(PlayerAction.Reload, p.Reload);
        ReadPad(PlayerAction.Run, p.Run);
        ReadPad(PlayerAction.NextGun, p.NextGun);
        ReadPad(PlayerAction.Spotter, p.Spotter);
        ReadPad(PlayerAction.SlowMotion, p.SlowMotion);
        ReadPad(PlayerAction.Steady, p.Steady);
    }

    /// <summary>The stick's lean with the dead zone cut out and the rest stretched back to 0..1.</summary>
    private Vector2 OutsideDeadZone(Vector2 lean)
    {
        float length = lean.Length();
        float zone = Math.Clamp(StickDeadZone, 0f, 0.95f);
        if (length <= zone) return Vector2.Zero;
        return lean / length * MathF.Min(1f, (length - zone) / (1f - zone));
    }

    private void ReadPad(PlayerAction action, GamepadButton button)
    {
        if (Gamepad.GetButtonDown(button)) _framePressed[(int)action] = true;
        if (Gamepad.GetButton(button)) _frameHeld[(int)action] = true;
    }
}
