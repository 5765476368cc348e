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
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly bool[] WasHeld = new bool[KeyCount];
    private const int ButtonCount = (int)MouseButton.Forward + 1;
    private static readonly bool[] Buttons = new bool[ButtonCount];
    private static readonly bool[] WasButtons = new bool[ButtonCount];
    private static Vector2 _pointer, _lastPointer;
    private static float _wheelRaw;
    private static bool _pointerSeen;
    private static Vector2 _motionRaw;
    private static readonly bool[] Consumed = new bool[KeyCount];

    /// <summary>
    /// Whether the game wants the cursor captured: hidden, held in the window, and reporting only
    /// relative motion, so the view turns without a screen edge. The game sets it; the window host
    /// follows it. While captured the pointer points at nothing in the UI.
    /// </summary>
    public static bool CursorCaptured { get; set; }

    /// <summary>Set once a real touch screen has been used; the on-screen controls show themselves on it.</summary>
    public static bool TouchSeen { get; set; }

    public static Vector2 MousePosition { get; private set; }

    /// <summary>
    /// What the player used last: a key, a mouse button, the wheel or a mouse move, or a gamepad
    /// button or a stick leaned past <see cref="Gamepad.StickThreshold"/>. Prompts follow it.
    /// </summary>
    public static InputDevice LastDevice { get; set; }

    /// <summary>Pointer movement this frame in pixels.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel notches this frame (positive away from the player).</summary>
    public static float MouseWheel { get; private set; }

    public static int TouchCount => Buttons[0] || WasButtons[0] ? 1 : 0;

    /// <summary>The single touch; only valid while <see cref="TouchCount"/> is 1.</summary>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No such touch");
        TouchPhase phase = Buttons[0] && !WasButtons[0] ? TouchPhase.Began
            : !Buttons[0] ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, MousePosition, phase == TouchPhase.Began ? Vector2.Zero : PointerDelta, phase);
    }

    public static bool GetKey(Key key) => Held[(int)key] && !Consumed[(int)key];
    public static bool GetKeyDown(Key key) => Held[(int)key] && !WasHeld[(int)key] && !Consumed[(int)key];

    /// <summary>
    /// Takes a held key away from everyone after the caller until it is let go: a dialog's Esc is
    /// its cancel, and must not also pause the game behind it.
    /// </summary>
    public static void Consume(Key key)
    {
        if (Held[(int)key]) Consumed[(int)key] = true;
    }

    public static bool GetKeyUp(Key key) => !Held[(int)key] && WasHeld[(int)key];
    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (Held[i] && !WasHeld[i] && !Consumed[i]) return true;
            return false;
        }
    }

    public static bool GetMouseButton(MouseButton b) => Buttons[(int)b];
    public static bool GetMouseButtonDown(MouseButton b) => Buttons[(int)b] && !WasButtons[(int)b];
    public static bool GetMouseButtonUp(MouseButton b) => !Buttons[(int)b] && WasButtons[(int)b];

    // ---- written by hosts ----

    private static readonly bool[] RawHeld = new bool[KeyCount];
    private static readonly bool[] RawButtons = new bool[ButtonCount];
    private static readonly bool[] PressedSinceFrame = new bool[KeyCount];
    private static readonly bool[] ButtonPressedSinceFrame = new bool[ButtonCount];

    /// <summary>True while the automation driver moves the pointer and keys; the window then leaves them alone.</summary>
    public static bool IsScripted => _scriptDepth > 0;

    private static int _scriptDepth;

    /// <summary>Marks the input as driven by a script until the result is disposed.</summary>
    public static IDisposable Scripted()
    {
        _scriptDepth++;
        return new ScriptScope();
    }

    private sealed class ScriptScope : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _scriptDepth--;
        }
    }

    public static void SetPointer(Vector2 position) => _pointer = position;

    /// <summary>
    /// The next pointer reading starts afresh and moves nothing: for when the pointer comes back into
    /// the window somewhere else than it left.
    /// </summary>
    public static void ForgetPointer() => _pointerSeen = false;

    public static void SetKey(Key key, bool down)
    {
        RawHeld[(int)key] = down;
        if (down) PressedSinceFrame[(int)key] = true;
    }

    public static void SetMouseButton(MouseButton button, bool down)
    {
        RawButtons[(int)button] = down;
        if (down) ButtonPressedSinceFrame[(int)button] = true;
    }

    public static void AddWheel(float notches) => _wheelRaw += notches;

    /// <summary>Relative mouse motion in pixels (a captured cursor, the driver's look); added to this frame's pointer delta.</summary>
    public static void AddPointerMotion(Vector2 pixels) => _motionRaw += pixels;

    /// <summary>
    /// Takes the raw state into this frame. A press and release that both happened between two frames
    /// still counts as held for this one frame, so a quick click is never lost.
    /// </summary>
    public static void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            WasHeld[i] = Held[i];
            if (TakenKeys[i] && !RawHeld[i]) TakenKeys[i] = false;
            Held[i] = !TakenKeys[i] && (RawHeld[i] || (PressedSinceFrame[i] && !WasHeld[i]));
            PressedSinceFrame[i] = false;
            if (!Held[i]) Consumed[i] = false;
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            WasButtons[i] = Buttons[i];
            if (TakenButtons[i] && !RawButtons[i]) TakenButtons[i] = false;
            Buttons[i] = !TakenButtons[i] && (RawButtons[i] || (ButtonPressedSinceFrame[i] && !WasButtons[i]));
            ButtonPressedSinceFrame[i] = false;
        }
        MousePosition = _pointer;
        // The first reading has nothing to move from: without this the pointer's jump from the
        // origin to wherever the window finds it would swing the player's view on the first frame.
        if (!_pointerSeen) _lastPointer = _pointer;
        _pointerSeen = true;
        PointerDelta = _pointer - _lastPointer + _motionRaw;
        _motionRaw = Vector2.Zero;
        _lastPointer = _pointer;
        MouseWheel = _wheelRaw;
        _wheelRaw = 0;

        bool padUsed = Gamepad.BeginFrame();
        if (padUsed) LastDevice = InputDevice.Gamepad;
        else if (KeysOrMouseUsed()) LastDevice = InputDevice.KeyboardMouse;
    }

    /// <summary>A press this frame, the wheel, or a move of more than a hand's tremble.</summary>
    private static bool KeysOrMouseUsed()
    {
        if (MouseWheel != 0f || PointerDelta.LengthSquared() > 4f) return true;
        for (int i = 0; i < ButtonCount; i++) if (Buttons[i] && !WasButtons[i]) return true;
        for (int i = 1; i < KeyCount; i++) if (Held[i] && !WasHeld[i]) return true;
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
            if (Held[i]) f.HoldKey(i);
        }
        for (int i = 0; i < ButtonCount; i++) if (Buttons[i]) f.Mouse |= (byte)(1 << i);
        Gamepad.Capture(ref f);
        return f;
    }

    /// <summary>
    /// Puts a kept frame in place of the live input taken in this frame: what was held last frame
    /// stays as it was, so presses and releases come out as they did when it was recorded.
    /// </summary>
    public static void Apply(in InputFrame f)
    {
        for (int i = 0; i < KeyCount; i++)
        {
            bool held = f.IsKeyHeld(i);
            WasHeld[i] = AppliedHeld[i];
            Held[i] = AppliedHeld[i] = held;
            if (!held) Consumed[i] = false;
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            WasButtons[i] = AppliedButtons[i];
            Buttons[i] = AppliedButtons[i] = (f.Mouse & (1 << i)) != 0;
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
        for (int i = 0; i < KeyCount; i++)
        {
            AppliedHeld[i] = before.IsKeyHeld(i);
            Consumed[i] = false;
        }
        for (int i = 0; i < ButtonCount; i++) AppliedButtons[i] = (before.Mouse & (1 << i)) != 0;
        Gamepad.BeginApplying(before);
    }

    private static readonly bool[] AppliedHeld = new bool[KeyCount];
    private static readonly bool[] AppliedButtons = new bool[ButtonCount];

    private static readonly bool[] TakenKeys = new bool[KeyCount];
    private static readonly bool[] TakenButtons = new bool[ButtonCount];

    /// <summary>
    /// Takes a live press for the caller alone (a replay's own keys and buttons): no frame sees it,
    /// until it is let go.
    /// </summary>
    public static void TakeLive(Key key)
    {
        PressedSinceFrame[(int)key] = false;
        if (RawHeld[(int)key]) TakenKeys[(int)key] = true;
    }

    public static void TakeLive(MouseButton button)
    {
        ButtonPressedSinceFrame[(int)button] = false;
        if (RawButtons[(int)button]) TakenButtons[(int)button] = true;
    }

    /// <summary>Whether the player holds <paramref name="key"/> now, or pressed it since the last frame, whatever a replay puts in the frame.</summary>
    public static bool LiveKey(Key key) => RawHeld[(int)key] || PressedSinceFrame[(int)key];

    /// <summary>Whether the player holds <paramref name="button"/> now, whatever a replay puts in the frame.</summary>
    public static bool LiveMouseButton(MouseButton button) => RawButtons[(int)button] || ButtonPressedSinceFrame[(int)button];

    /// <summary>Where the player's pointer is now, whatever a replay puts in the frame.</summary>
    public static Vector2 LivePointer => _pointer;

    public static void Reset()
    {
        Array.Clear(Held); Array.Clear(WasHeld); Array.Clear(RawHeld); Array.Clear(PressedSinceFrame);
        Array.Clear(Consumed);
        Array.Clear(Buttons); Array.Clear(WasButtons); Array.Clear(RawButtons); Array.Clear(ButtonPressedSinceFrame);
        Array.Clear(TakenKeys); Array.Clear(TakenButtons);
        _pointer = _lastPointer = Vector2.Zero;
        _pointerSeen = false;
        MousePosition = PointerDelta = Vector2.Zero;
        MouseWheel = _wheelRaw = 0;
        _motionRaw = Vector2.Zero;
        CursorCaptured = false;
        TouchSeen = false;
        _scriptDepth = 0;
        LastDevice = InputDevice.KeyboardMouse;
        Gamepad.Reset();
    }
}
