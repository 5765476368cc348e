using System.Numerics;

namespace Marksman.Engine.Input;

/// <summary>Keys the game reads. The desktop host maps its keyboard onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, Period, Minus, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; on the desktop the mouse's left button is that finger.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum MouseButton
{
    Left = 0, Right = 1, Middle = 2,
    /// <summary>The thumb button nearer the wrist ("mouse 4").</summary>
    Back = 3,
    /// <summary>The thumb button further forward ("mouse 5").</summary>
    Forward = 4,
}

/// <summary>
/// Pointer and keys as of this frame. Hosts (the window, the automation driver) write the raw state
/// with the Set methods before a frame; <see cref="BeginFrame"/> turns it into this frame's presses
/// and releases. Positions are window pixels, origin top left, Y down.
/// </summary>
public static class Input
{
    private const int KeyCount = (int)Key.F12 + 1;

    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly bool[] Held = new bool[KeyCount];
        public readonly bool[] WasHeld = new bool[KeyCount];
        public readonly bool[] Buttons = new bool[ButtonCount];
        public readonly bool[] WasButtons = new bool[ButtonCount];
        public Vector2 _pointer, _lastPointer;
        public float _wheelRaw;
        public bool _pointerSeen;
        public Vector2 _motionRaw;
        public readonly bool[] Consumed = new bool[KeyCount];
        public bool CursorCaptured;
        public bool TouchSeen;
        public Vector2 MousePosition;
        public InputDevice LastDevice;
        public Vector2 PointerDelta;
        public float MouseWheel;
        public readonly bool[] RawHeld = new bool[KeyCount];
        public readonly bool[] RawButtons = new bool[ButtonCount];
        public readonly bool[] PressedSinceFrame = new bool[KeyCount];
        public readonly bool[] ButtonPressedSinceFrame = new bool[ButtonCount];
        public int _scriptDepth;
        public readonly bool[] AppliedHeld = new bool[KeyCount];
        public readonly bool[] AppliedButtons = new bool[ButtonCount];
        public readonly bool[] TakenKeys = new bool[KeyCount];
        public readonly bool[] TakenButtons = new bool[ButtonCount];
    }

    private static RunState S => Core.GameRun.Current.Get<RunState>();

    private const int ButtonCount = (int)MouseButton.Forward + 1;

    /// <summary>
    /// Whether the game wants the cursor captured: hidden, held in the window, and reporting only
    /// relative motion, so the view turns without a screen edge. The game sets it; the window host
    /// follows it. While captured the pointer points at nothing in the UI.
    /// </summary>
    public static bool CursorCaptured { get => S.CursorCaptured; set => S.CursorCaptured = value; }

    /// <summary>Set once a real touch screen has been used; the on-screen controls show themselves on it.</summary>
    public static bool TouchSeen { get => S.TouchSeen; set => S.TouchSeen = value; }

    public static Vector2 MousePosition { get => S.MousePosition; private set => S.MousePosition = value; }

    /// <summary>
    /// What the player used last: a key, a mouse button, the wheel or a mouse move, or a gamepad
    /// button or a stick leaned past <see cref="Gamepad.StickThreshold"/>. Prompts follow it.
    /// </summary>
    public static InputDevice LastDevice { get => S.LastDevice; set => S.LastDevice = value; }

    /// <summary>Pointer movement this frame in pixels.</summary>
    public static Vector2 PointerDelta { get => S.PointerDelta; private set => S.PointerDelta = value; }

    /// <summary>Wheel notches this frame (positive away from the player).</summary>
    public static float MouseWheel { get => S.MouseWheel; private set => S.MouseWheel = value; }

    public static int TouchCount => S.Buttons[0] || S.WasButtons[0] ? 1 : 0;

    /// <summary>The single touch; only valid while <see cref="TouchCount"/> is 1.</summary>
    public static Touch GetTouch(int index)
    {
        var state = S;
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No such touch");
        TouchPhase phase = state.Buttons[0] && !state.WasButtons[0] ? TouchPhase.Began
            : !state.Buttons[0] ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, MousePosition, phase == TouchPhase.Began ? Vector2.Zero : PointerDelta, phase);
    }

    public static bool GetKey(Key key) => S.Held[(int)key] && !S.Consumed[(int)key];
    public static bool GetKeyDown(Key key) => S.Held[(int)key] && !S.WasHeld[(int)key] && !S.Consumed[(int)key];

    /// <summary>
    /// Takes a held key away from everyone after the caller until it is let go: a dialog's Esc is
    /// its cancel, and must not also pause the game behind it.
    /// </summary>
    public static void Consume(Key key)
    {
        if (S.Held[(int)key]) S.Consumed[(int)key] = true;
    }

    public static bool GetKeyUp(Key key) => !S.Held[(int)key] && S.WasHeld[(int)key];
    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (S.Held[i] && !S.WasHeld[i] && !S.Consumed[i]) return true;
            return false;
        }
    }

    public static bool GetMouseButton(MouseButton b) => S.Buttons[(int)b];
    public static bool GetMouseButtonDown(MouseButton b) => S.Buttons[(int)b] && !S.WasButtons[(int)b];
    public static bool GetMouseButtonUp(MouseButton b) => !S.Buttons[(int)b] && S.WasButtons[(int)b];

    // ---- written by hosts ----

    /// <summary>True while the automation driver moves the pointer and keys; the window then leaves them alone.</summary>
    public static bool IsScripted => S._scriptDepth > 0;

    /// <summary>Marks the input as driven by a script until the result is disposed.</summary>
    public static IDisposable Scripted()
    {
        S._scriptDepth++;
        return new ScriptScope();
    }

    private sealed class ScriptScope : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            S._scriptDepth--;
        }
    }

    public static void SetPointer(Vector2 position) => S._pointer = position;

    /// <summary>
    /// The next pointer reading starts afresh and moves nothing: for when the pointer comes back into
    /// the window somewhere else than it left.
    /// </summary>
    public static void ForgetPointer() => S._pointerSeen = false;

    public static void SetKey(Key key, bool down)
    {
        S.RawHeld[(int)key] = down;
        if (down) S.PressedSinceFrame[(int)key] = true;
    }

    public static void SetMouseButton(MouseButton button, bool down)
    {
        S.RawButtons[(int)button] = down;
        if (down) S.ButtonPressedSinceFrame[(int)button] = true;
    }

    public static void AddWheel(float notches) => S._wheelRaw += notches;

    /// <summary>Relative mouse motion in pixels (a captured cursor, the driver's look); added to this frame's pointer delta.</summary>
    public static void AddPointerMotion(Vector2 pixels) => S._motionRaw += pixels;

    /// <summary>
    /// Takes the raw state into this frame. A press and release that both happened between two frames
    /// still counts as held for this one frame, so a quick click is never lost.
    /// </summary>
    public static void BeginFrame()
    {
        var state = S;
        for (int i = 0; i < KeyCount; i++)
        {
            state.WasHeld[i] = state.Held[i];
            if (state.TakenKeys[i] && !state.RawHeld[i]) state.TakenKeys[i] = false;
            state.Held[i] = !state.TakenKeys[i] && (state.RawHeld[i] || (state.PressedSinceFrame[i] && !state.WasHeld[i]));
            state.PressedSinceFrame[i] = false;
            if (!state.Held[i]) state.Consumed[i] = false;
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            state.WasButtons[i] = state.Buttons[i];
            if (state.TakenButtons[i] && !state.RawButtons[i]) state.TakenButtons[i] = false;
            state.Buttons[i] = !state.TakenButtons[i] && (state.RawButtons[i] || (state.ButtonPressedSinceFrame[i] && !state.WasButtons[i]));
            state.ButtonPressedSinceFrame[i] = false;
        }
        MousePosition = state._pointer;
        // The first reading has nothing to move from: without this the pointer's jump from the
        // origin to wherever the window finds it would swing the player's view on the first frame.
        if (!state._pointerSeen) state._lastPointer = state._pointer;
        state._pointerSeen = true;
        PointerDelta = state._pointer - state._lastPointer + state._motionRaw;
        state._motionRaw = Vector2.Zero;
        state._lastPointer = state._pointer;
        MouseWheel = state._wheelRaw;
        state._wheelRaw = 0;

        bool padUsed = Gamepad.BeginFrame();
        if (padUsed) LastDevice = InputDevice.Gamepad;
        else if (KeysOrMouseUsed()) LastDevice = InputDevice.KeyboardMouse;
    }

    /// <summary>A press this frame, the wheel, or a move of more than a hand's tremble.</summary>
    private static bool KeysOrMouseUsed()
    {
        var state = S;
        if (MouseWheel != 0f || PointerDelta.LengthSquared() > 4f) return true;
        for (int i = 0; i < ButtonCount; i++) if (state.Buttons[i] && !state.WasButtons[i]) return true;
        for (int i = 1; i < KeyCount; i++) if (state.Held[i] && !state.WasHeld[i]) return true;
        return false;
    }

    // ---- replays ----

    /// <summary>This frame's input as the game reads it, for a replay to keep.</summary>
    public static InputFrame Capture()
    {
        var f = new InputFrame
        {
            Pointer = MousePosition,
            PointerDelta = PointerDelta,
            Wheel = MouseWheel,
            LastDevice = LastDevice,
        };
        for (int i = 0; i < KeyCount; i++)
        {
            if (S.Held[i]) f.HoldKey(i);
        }
        for (int i = 0; i < ButtonCount; i++) if (S.Buttons[i]) f.Mouse |= (byte)(1 << i);
        Gamepad.Capture(ref f);
        return f;
    }

    /// <summary>
    /// Puts a kept frame in place of the live input taken in this frame: what was held last frame
    /// stays as it was, so presses and releases come out as they did when it was recorded.
    /// </summary>
    public static void Apply(in InputFrame f)
    {
        var state = S;
        for (int i = 0; i < KeyCount; i++)
        {
            bool held = f.IsKeyHeld(i);
            state.WasHeld[i] = state.AppliedHeld[i];
            state.Held[i] = state.AppliedHeld[i] = held;
            if (!held) state.Consumed[i] = false;
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            state.WasButtons[i] = state.AppliedButtons[i];
            state.Buttons[i] = state.AppliedButtons[i] = (f.Mouse & (1 << i)) != 0;
        }
        MousePosition = f.Pointer;
        PointerDelta = f.PointerDelta;
        MouseWheel = f.Wheel;
        LastDevice = f.LastDevice;
        Gamepad.Apply(f);
    }

    /// <summary>Starts a run of kept frames from <paramref name="before"/>, the frame before the first.</summary>
    public static void BeginApplying(in InputFrame before)
    {
        var state = S;
        for (int i = 0; i < KeyCount; i++)
        {
            state.AppliedHeld[i] = before.IsKeyHeld(i);
            state.Consumed[i] = false;
        }
        for (int i = 0; i < ButtonCount; i++) state.AppliedButtons[i] = (before.Mouse & (1 << i)) != 0;
        Gamepad.BeginApplying(before);
    }

    /// <summary>
    /// Takes a live press for the caller alone (a replay's own keys and buttons): no frame sees it,
    /// until it is let go.
    /// </summary>
    public static void TakeLive(Key key)
    {
        var state = S;
        state.PressedSinceFrame[(int)key] = false;
        if (state.RawHeld[(int)key]) state.TakenKeys[(int)key] = true;
    }

    public static void TakeLive(MouseButton button)
    {
        var state = S;
        state.ButtonPressedSinceFrame[(int)button] = false;
        if (state.RawButtons[(int)button]) state.TakenButtons[(int)button] = true;
    }

    /// <summary>Whether the player holds <paramref name="key"/> now, or pressed it since the last frame, whatever a replay puts in the frame.</summary>
    public static bool LiveKey(Key key) => S.RawHeld[(int)key] || S.PressedSinceFrame[(int)key];

    /// <summary>Whether the player holds <paramref name="button"/> now, whatever a replay puts in the frame.</summary>
    public static bool LiveMouseButton(MouseButton button) => S.RawButtons[(int)button] || S.ButtonPressedSinceFrame[(int)button];

    /// <summary>Where the player's pointer is now, whatever a replay puts in the frame.</summary>
    public static Vector2 LivePointer => S._pointer;
}
