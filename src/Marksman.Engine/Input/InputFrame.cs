using System.Numerics;

namespace Marksman.Engine.Input;

/// <summary>
/// The input of one frame as the game reads it: keys, mouse and pad after the frame took them in.
/// A replay keeps one of these a frame and puts it back in place of the live input.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    /// <summary>Held keys, one bit per <see cref="Key"/>.</summary>
    public ulong Keys0, Keys1;
    /// <summary>Held mouse buttons, one bit each.</summary>
    public byte Mouse;
    public Vector2 Pointer;
    public Vector2 PointerDelta;
    public float Wheel;
    public bool PadConnected;
    /// <summary>Held pad buttons, one bit per <see cref="GamepadButton"/>.</summary>
    public uint PadButtons;
    public Vector2 LeftStick, RightStick;
    public float LeftTrigger, RightTrigger;
    public InputDevice LastDevice;

    /// <summary>Whether key number <paramref name="key"/> is held in this frame.</summary>
    public readonly bool IsKeyHeld(int key) =>
        key < 64 ? (Keys0 & (1UL << key)) != 0 : (Keys1 & (1UL << (key - 64))) != 0;

    /// <summary>Marks key number <paramref name="key"/> held.</summary>
    public void HoldKey(int key)
    {
        if (key < 64) Keys0 |= 1UL << key;
        else Keys1 |= 1UL << (key - 64);
    }

    public readonly bool Equals(InputFrame o) =>
        Keys0 == o.Keys0 && Keys1 == o.Keys1 && Mouse == o.Mouse && Pointer == o.Pointer && PointerDelta == o.PointerDelta
        && Wheel.Equals(o.Wheel) && PadConnected == o.PadConnected && PadButtons == o.PadButtons && LeftStick == o.LeftStick
        && RightStick == o.RightStick && LeftTrigger.Equals(o.LeftTrigger) && RightTrigger.Equals(o.RightTrigger) && LastDevice == o.LastDevice;

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(Keys0, Keys1, Mouse, Pointer, PointerDelta, PadButtons, LeftStick, RightStick);

    public static bool operator ==(InputFrame a, InputFrame b) => a.Equals(b);
    public static bool operator !=(InputFrame a, InputFrame b) => !a.Equals(b);
}
