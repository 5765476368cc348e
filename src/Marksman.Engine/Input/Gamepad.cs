using System.Numerics;

namespace Marksman.Engine.Input;

/// <summary>The buttons of a standard gamepad, named by their place on an Xbox-style pad.</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button.</summary>
    A,
    /// <summary>The right face button.</summary>
    B,
    /// <summary>The left face button.</summary>
    X,
    /// <summary>The top face button.</summary>
    Y,
    LeftBumper,
    RightBumper,
    /// <summary>Down while the left trigger is pulled past <see cref="Gamepad.TriggerThreshold"/>.</summary>
    LeftTrigger,
    /// <summary>Down while the right trigger is pulled past <see cref="Gamepad.TriggerThreshold"/>.</summary>
    RightTrigger,
    /// <summary>The centre button on the left (Back, View, Select).</summary>
    Back,
    /// <summary>The centre button on the right (Start, Menu, Options).</summary>
    Start,
    /// <summary>The left stick pressed in.</summary>
    LeftStick,
    /// <summary>The right stick pressed in.</summary>
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

public enum GamepadStick { Left, Right }

/// <summary>What the player last played with: prompts name that device's keys or buttons.</summary>
public enum InputDevice { KeyboardMouse, Gamepad }

/// <summary>
/// One gamepad as of this frame, the first the window finds (or the automation driver's virtual
/// one). Hosts write the raw state with the Set methods before a frame; <see cref="Input.BeginFrame"/>
/// turns it into this frame's presses and releases, as it does for the keys. Sticks are raw,
/// −1..1 with X right and Y up (pushed away from the player); a dead zone is the reader's to apply.
/// </summary>
public static class Gamepad
{
    /// <summary>How far a trigger must be pulled (0..1) to count as pressed.</summary>
    public const float TriggerThreshold = 0.5f;

    /// <summary>How far a stick must lean to count as used, for the last device and menu moves.</summary>
    public const float StickThreshold = 0.5f;

    private const int ButtonCount = (int)GamepadButton.DpadRight + 1;

    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly bool[] Held = new bool[ButtonCount];
        public readonly bool[] WasHeld = new bool[ButtonCount];
        public readonly bool[] Consumed = new bool[ButtonCount];
        public readonly bool[] RawHeld = new bool[ButtonCount];
        public readonly bool[] PressedSinceFrame = new bool[ButtonCount];
        public readonly Vector2[] RawSticks = new Vector2[2];
        public readonly Vector2[] Sticks = new Vector2[2];
        public readonly float[] RawTriggers = new float[2];
        public readonly float[] Triggers = new float[2];
        public bool _rawConnected;
        public bool _wasConnected;
        public bool IsConnected;
        public bool IsVirtual;
        public readonly bool[] AppliedHeld = new bool[ButtonCount];
        public bool _appliedConnected;
    }

    private static RunState S => Core.GameRun.Current.Get<RunState>();

    /// <summary>Whether a gamepad is plugged in this frame.</summary>
    public static bool IsConnected { get => S.IsConnected; private set => S.IsConnected = value; }

    /// <summary>True on the one frame a gamepad was plugged in.</summary>
    public static bool WasConnectedThisFrame => IsConnected && !S._wasConnected;

    /// <summary>True on the one frame the gamepad was pulled out.</summary>
    public static bool WasRemovedThisFrame => !IsConnected && S._wasConnected;

    /// <summary>
    /// True once the automation driver took the gamepad over: the window then leaves the real pads
    /// alone, so a script's virtual pad is not unplugged by a machine that has none.
    /// </summary>
    public static bool IsVirtual { get => S.IsVirtual; private set => S.IsVirtual = value; }

    public static bool GetButton(GamepadButton b) => S.Held[(int)b] && !S.Consumed[(int)b];
    public static bool GetButtonDown(GamepadButton b) => S.Held[(int)b] && !S.WasHeld[(int)b] && !S.Consumed[(int)b];
    public static bool GetButtonUp(GamepadButton b) => !S.Held[(int)b] && S.WasHeld[(int)b];

    /// <summary>True when any button went down this frame (and nobody took it).</summary>
    public static bool AnyButtonDown
    {
        get
        {
            for (int i = 0; i < ButtonCount; i++) if (S.Held[i] && !S.WasHeld[i] && !S.Consumed[i]) return true;
            return false;
        }
    }

    /// <summary>Takes a held button away from everyone after the caller until it is let go, as <see cref="Input.Consume"/> does a key.</summary>
    public static void Consume(GamepadButton b)
    {
        if (S.Held[(int)b]) S.Consumed[(int)b] = true;
    }

    /// <summary>A stick's lean this frame, −1..1 each way (X right, Y up), without a dead zone.</summary>
    public static Vector2 Stick(GamepadStick stick) => S.Sticks[(int)stick];

    /// <summary>How far the left trigger is pulled, 0..1.</summary>
    public static float LeftTrigger => S.Triggers[0];

    /// <summary>How far the right trigger is pulled, 0..1.</summary>
    public static float RightTrigger => S.Triggers[1];

    // ---- written by hosts ----

    /// <summary>The pad is there or gone. Gone, everything on it reads as let go.</summary>
    public static void SetConnected(bool connected)
    {
        var state = S;
        state._rawConnected = connected;
        if (connected) return;
        Array.Clear(state.RawHeld);
        Array.Clear(state.RawSticks);
        Array.Clear(state.RawTriggers);
    }

    public static void SetButton(GamepadButton button, bool down)
    {
        S.RawHeld[(int)button] = down;
        if (down) S.PressedSinceFrame[(int)button] = true;
    }

    /// <summary>A stick's lean; each axis is clamped to −1..1.</summary>
    public static void SetStick(GamepadStick stick, Vector2 lean) =>
        S.RawSticks[(int)stick] = Vector2.Clamp(lean, -Vector2.One, Vector2.One);

    /// <summary>How far a trigger (<see cref="GamepadButton.LeftTrigger"/> or <see cref="GamepadButton.RightTrigger"/>) is pulled, 0..1.</summary>
    public static void SetTrigger(GamepadButton trigger, float pulled)
    {
        int i = trigger switch
        {
            GamepadButton.LeftTrigger => 0,
            GamepadButton.RightTrigger => 1,
            _ => throw new ArgumentOutOfRangeException(nameof(trigger), "Only the two triggers are pulled"),
        };
        S.RawTriggers[i] = Math.Clamp(pulled, 0f, 1f);
    }

    /// <summary>The driver's pad from now on: plugged in, and the window's real pads no longer read.</summary>
    public static void UseVirtual()
    {
        if (IsVirtual) return;
        IsVirtual = true;
        SetConnected(true);
    }

    /// <summary>Takes the raw state into this frame; answers whether the player used the pad in it.</summary>
    internal static bool BeginFrame()
    {
        var state = S;
        state._wasConnected = IsConnected;
        IsConnected = state._rawConnected;
        bool used = false;
        for (int i = 0; i < 2; i++)
        {
            state.Sticks[i] = state.RawSticks[i];
            state.Triggers[i] = state.RawTriggers[i];
            used |= state.Sticks[i].Length() >= StickThreshold;
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            bool raw = state.RawHeld[i] || i switch
            {
                (int)GamepadButton.LeftTrigger => state.Triggers[0] >= TriggerThreshold,
                (int)GamepadButton.RightTrigger => state.Triggers[1] >= TriggerThreshold,
                _ => false,
            };
            state.WasHeld[i] = state.Held[i];
            state.Held[i] = raw || (state.PressedSinceFrame[i] && !state.WasHeld[i]);
            state.PressedSinceFrame[i] = false;
            if (!state.Held[i]) state.Consumed[i] = false;
            used |= state.Held[i] && !state.WasHeld[i];
        }
        return used;
    }

    internal static void Capture(ref InputFrame f)
    {
        var state = S;
        f.PadConnected = IsConnected;
        for (int i = 0; i < ButtonCount; i++) if (state.Held[i]) f.PadButtons |= 1u << i;
        f.LeftStick = state.Sticks[0];
        f.RightStick = state.Sticks[1];
        f.LeftTrigger = state.Triggers[0];
        f.RightTrigger = state.Triggers[1];
    }

    internal static void Apply(in InputFrame f)
    {
        var state = S;
        state._wasConnected = state._appliedConnected;
        IsConnected = state._appliedConnected = f.PadConnected;
        for (int i = 0; i < ButtonCount; i++)
        {
            bool held = (f.PadButtons & (1u << i)) != 0;
            state.WasHeld[i] = state.AppliedHeld[i];
            state.Held[i] = state.AppliedHeld[i] = held;
            if (!held) state.Consumed[i] = false;
        }
        state.Sticks[0] = f.LeftStick;
        state.Sticks[1] = f.RightStick;
        state.Triggers[0] = f.LeftTrigger;
        state.Triggers[1] = f.RightTrigger;
    }

    internal static void BeginApplying(in InputFrame before)
    {
        var state = S;
        state._appliedConnected = before.PadConnected;
        for (int i = 0; i < ButtonCount; i++)
        {
            state.AppliedHeld[i] = (before.PadButtons & (1u << i)) != 0;
            state.Consumed[i] = false;
        }
    }
}
