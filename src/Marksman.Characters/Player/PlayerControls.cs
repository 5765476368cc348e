using System.Numerics;
using Marksman.Engine.Input;
using Marksman.Engine.UI;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Characters.Player;

/// <summary>The things a player can do besides moving and looking.</summary>
public enum PlayerAction
{
    /// <summary>Fire the gun (one shot per press).</summary>
    Shoot,
    /// <summary>Look through the scope, or back out of it (toggles on each press).</summary>
    Zoom,
    Reload,
    /// <summary>Take the nearest cover point, or leave cover (toggles on each press).</summary>
    Cover,
    /// <summary>Held: steadies the scope for a moment.</summary>
    HoldBreath,
    /// <summary>Held: run instead of walk.</summary>
    Run,
    /// <summary>Switch to the next gun.</summary>
    NextGun,
    /// <summary>Use a spotter: every enemy marked for a while. The game spends it; the motor does nothing with it.</summary>
    Spotter,
    /// <summary>Use a slow motion: the world slowed for a while. The game's, like <see cref="Spotter"/>.</summary>
    SlowMotion,
    /// <summary>Use a steady: the scope held without sway for a while. The game's, like <see cref="Spotter"/>.</summary>
    Steady,
}

/// <summary>What a desktop action is bound to: a key, or a mouse button.</summary>
public readonly record struct Control(Key Key, MouseButton? Mouse = null)
{
    public static implicit operator Control(Key key) => new(key);
    public static implicit operator Control(MouseButton button) => new(Key.None, button);

    public bool IsNone => Key == Key.None && Mouse == null;

    /// <summary>Held this frame (a mouse button only counts where <paramref name="mouseCounts"/>).</summary>
    public bool Held(bool mouseCounts = true) =>
        Mouse is { } m ? mouseCounts && EngineInput.GetMouseButton(m) : Key != Key.None && EngineInput.GetKey(Key);

    /// <summary>Pressed this frame (a mouse button only counts where <paramref name="mouseCounts"/>).</summary>
    public bool Down(bool mouseCounts = true) =>
        Mouse is { } m ? mouseCounts && EngineInput.GetMouseButtonDown(m) : Key != Key.None && EngineInput.GetKeyDown(Key);

    /// <summary>As the preference store keeps it: the key's name, or "Mouse" and the button's ("MouseRight").</summary>
    public override string ToString() => Mouse is { } m ? "Mouse" + m : Key.ToString();

    /// <summary>Reads what <see cref="ToString"/> wrote; anything else is no control.</summary>
    public static Control Parse(string text)
    {
        if (text.StartsWith("Mouse", StringComparison.Ordinal) && Enum.TryParse<MouseButton>(text[5..], out var m) && Enum.IsDefined(m)) return m;
        return Enum.TryParse<Key>(text, out var k) && Enum.IsDefined(k) ? k : new Control(Key.None);
    }
}

/// <summary>
/// The keys and mouse buttons of the desktop, one control an action (the scope has two: its button
/// and a key). Change them before the motor reads them.
/// </summary>
public sealed record KeyBindings
{
    public Control Forward { get; init; } = Key.W;
    public Control Back { get; init; } = Key.S;
    public Control Left { get; init; } = Key.A;
    public Control Right { get; init; } = Key.D;
    public Control Run { get; init; } = Key.LeftShift;
    public Control Cover { get; init; } = Key.C;
    public Control Reload { get; init; } = Key.R;
    public Control Shoot { get; init; } = MouseButton.Left;
    public Control Zoom { get; init; } = MouseButton.Right;
    /// <summary>The scope's second control, a key by default.</summary>
    public Control ZoomKey { get; init; } = Key.Z;
    public Control HoldBreath { get; init; } = Key.Space;
    public Control NextGun { get; init; } = Key.Q;
    public Control Spotter { get; init; } = Key.F;
    public Control SlowMotion { get; init; } = Key.T;
    public Control Steady { get; init; } = Key.G;

    public static KeyBindings Default { get; } = new();
}

/// <summary>
/// What the player asks for this frame, from every source at once: the keyboard and mouse (read
/// through the engine's input), the gamepad, the on-screen touch rig and the automation driver. The
/// rig and the driver call <see cref="Press"/>, <see cref="SetHeld"/>, <see cref="Stick"/> and
/// <see cref="AddLook"/>; the motor samples everything once a frame in its update.
/// </summary>
public sealed partial class PlayerControls
{
    private static readonly int ActionCount = Enum.GetValues<PlayerAction>().Length;
    private readonly bool[] _pressed = new bool[ActionCount];
    private readonly bool[] _held = new bool[ActionCount];
    private readonly bool[] _framePressed = new bool[ActionCount];
    private readonly bool[] _frameHeld = new bool[ActionCount];
    private Vector2 _look;
    private Vector2 _frameMove;
    private Vector2 _frameLook;
    private int _frameGunSlot = -1;
    private int _pendingGunSlot = -1;
    private bool _lookDrag;

    /// <summary>Switched off, nothing the player asks reaches the character (the end of a mission, a dead player).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the keyboard and mouse count; the virtual controls always do.</summary>
    public bool UseKeyboardAndMouse { get; set; } = true;

    public KeyBindings Bindings { get; set; } = KeyBindings.Default;

    /// <summary>
    /// Degrees of turn per pixel of mouse movement (also the touch rig's drag, through
    /// <see cref="AddLook"/> in pixels). The options screen stores it in the preference store.
    /// </summary>
    public float MouseSensitivity { get; set; } = 0.12f;

    /// <summary>Extra factor on looking while scoped, on top of the scope's own slowing by its magnification.</summary>
    public float ScopeSensitivity { get; set; } = 1f;

    /// <summary>Moving the mouse (or a drag) up looks down.</summary>
    public bool InvertY { get; set; }

    /// <summary>The scope is up only while its key or button is held, instead of a press toggling it.</summary>
    public bool HoldToScope { get; set; }

    /// <summary>A press of hold breath holds it until the next press (or the scope comes down), instead of only while held.</summary>
    public bool ToggleBreath { get; set; }

    private bool _zoomHeldBefore;
    private bool _breathLatched;

    /// <summary>
    /// Answers true while the pointer is over the on-screen controls or any other UI; the mouse
    /// then neither fires nor turns the view, so pressing an on-screen button does not also shoot
    /// through it. The UI sets it; without it the mouse always counts.
    /// </summary>
    public Func<bool>? PointerOverUi { get; set; }

    /// <summary>The on-screen stick: X right, Y forward, each −1..1. Added to the keys.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>A tap of an action: counts as pressed on the next frame the motor reads.</summary>
    public void Press(PlayerAction action) => _pressed[(int)action] = true;

    /// <summary>Holds or lets go of an action (on-screen run, hold breath, or a held shoot button).</summary>
    public void SetHeld(PlayerAction action, bool held)
    {
        if (held && !_held[(int)action]) _pressed[(int)action] = true;
        _held[(int)action] = held;
    }

    /// <summary>Turns the view by a drag of <paramref name="pixels"/> (X right, Y down), as the mouse would.</summary>
    public void AddLook(Vector2 pixels) => _look += pixels;

    /// <summary>Asks for the gun at <paramref name="slot"/> (0-based) on the next frame.</summary>
    public void SelectGun(int slot) => _pendingGunSlot = slot;

    // ---- this frame, as sampled by the motor ----

    public bool WasPressed(PlayerAction action) => _framePressed[(int)action];

    public bool IsHeld(PlayerAction action) => _frameHeld[(int)action];

    /// <summary>Movement asked for this frame, length at most 1.</summary>
    public Vector2 Move => _frameMove;

    /// <summary>Pixels of look this frame (X right, Y down).</summary>
    public Vector2 Look => _frameLook;

    /// <summary>The gun slot asked for this frame, or −1.</summary>
    public int GunSlot => _frameGunSlot;

    /// <summary>
    /// Whether the scope should go up or down this frame, given whether it is up. A press toggles it;
    /// with <see cref="HoldToScope"/> a held press brings it up and letting go takes it down (a tap
    /// of an on-screen button, which is never held, still toggles).
    /// </summary>
    public bool ScopeFlips(bool zoomed)
    {
        bool pressed = WasPressed(PlayerAction.Zoom), held = IsHeld(PlayerAction.Zoom);
        bool released = _zoomHeldBefore && !held;
        _zoomHeldBefore = held;
        if (!HoldToScope) return pressed;
        if (pressed) return held ? !zoomed : true;
        return released && zoomed;
    }

    /// <summary>
    /// Whether the breath is held this frame: while held, or with <see cref="ToggleBreath"/> from one
    /// press to the next, and never past a moment it cannot be held (<paramref name="canHold"/> false:
    /// the scope down, the player winded), so the next press holds it again.
    /// </summary>
    public bool BreathHeld(bool canHold)
    {
        if (!ToggleBreath) return IsHeld(PlayerAction.HoldBreath);
        if (!canHold) return _breathLatched = false;
        if (WasPressed(PlayerAction.HoldBreath)) _breathLatched = !_breathLatched;
        return _breathLatched;
    }

    /// <summary>This frame's actions as the motor reads them, for a replay to keep.</summary>
    public ControlsFrame CaptureFrame()
    {
        var f = new ControlsFrame { Move = _frameMove, Look = _frameLook, GunSlot = (sbyte)Math.Clamp(_frameGunSlot, -1, 127) };
        for (int i = 0; i < ActionCount; i++)
        {
            if (_framePressed[i]) f.Pressed |= (byte)(1 << i);
            if (_frameHeld[i]) f.Held |= (byte)(1 << i);
        }
        return f;
    }

    /// <summary>Puts kept actions in place of this frame's: a replay plays what was done, whatever the keys now say.</summary>
    public void OverrideFrame(in ControlsFrame f)
    {
        for (int i = 0; i < ActionCount; i++)
        {
            _framePressed[i] = (f.Pressed & (1 << i)) != 0;
            _frameHeld[i] = (f.Held & (1 << i)) != 0;
        }
        _frameMove = f.Move;
        _frameLook = f.Look;
        _frameGunSlot = f.GunSlot;
    }

    /// <summary>Takes in this frame's keys, mouse and virtual presses; the motor calls it once a frame.</summary>
    public void Sample()
    {
        Array.Clear(_framePressed);
        Array.Clear(_frameHeld);
        _frameMove = Vector2.Zero;
        _frameLook = Vector2.Zero;
        _frameGunSlot = -1;
        if (!Enabled)
        {
            // Taps and looks made meanwhile are dropped; holds are kept, so a button or stick still
            // held when the controls come back (a range's picker closed) holds again at once.
            Array.Clear(_pressed);
            _look = Vector2.Zero;
            _pendingGunSlot = -1;
            return;
        }

        for (int i = 0; i < ActionCount; i++)
        {
            _framePressed[i] = _pressed[i];
            _frameHeld[i] = _held[i];
            _pressed[i] = false;
        }
        Vector2 move = Stick;
        _frameLook = _look;
        _look = Vector2.Zero;
        _frameGunSlot = _pendingGunSlot;
        _pendingGunSlot = -1;

        // A dialog up keeps the keys and the mouse to itself.
        if (UseKeyboardAndMouse && !Modal.AnyOpen)
        {
            var b = Bindings;
            // A captured cursor is the view itself: every movement turns it, the mouse's buttons do their actions.
            bool captured = EngineInput.CursorCaptured;
            // A free cursor's left button is a finger on the screen; its other buttons count off the on-screen controls.
            bool mouseCounts = captured || !(PointerOverUi?.Invoke() ?? false);
            if (b.Forward.Held(mouseCounts)) move.Y += 1f;
            if (b.Back.Held(mouseCounts)) move.Y -= 1f;
            if (b.Right.Held(mouseCounts)) move.X += 1f;
            if (b.Left.Held(mouseCounts)) move.X -= 1f;
            Read(PlayerAction.Run, b.Run, captured, mouseCounts);
            Read(PlayerAction.Cover, b.Cover, captured, mouseCounts);
            Read(PlayerAction.Reload, b.Reload, captured, mouseCounts);
            Read(PlayerAction.Shoot, b.Shoot, captured, mouseCounts);
            Read(PlayerAction.Zoom, b.Zoom, captured, mouseCounts);
            Read(PlayerAction.Zoom, b.ZoomKey, captured, mouseCounts);
            Read(PlayerAction.HoldBreath, b.HoldBreath, captured, mouseCounts);
            Read(PlayerAction.NextGun, b.NextGun, captured, mouseCounts);
            Read(PlayerAction.Spotter, b.Spotter, captured, mouseCounts);
            Read(PlayerAction.SlowMotion, b.SlowMotion, captured, mouseCounts);
            Read(PlayerAction.Steady, b.Steady, captured, mouseCounts);
            for (int slot = 0; slot < 9; slot++)
                if (EngineInput.GetKeyDown(Key.Alpha1 + slot)) _frameGunSlot = slot;

            if (captured)
            {
                _lookDrag = false;
                _frameLook += EngineInput.PointerDelta;
            }
            else ReadFreePointer();
        }
        else _lookDrag = false;
        if (!Modal.AnyOpen) ReadGamepad(ref move);
        if (InvertY) _frameLook.Y = -_frameLook.Y;
        _frameMove = move.LengthSquared() > 1f ? Vector2.Normalize(move) : move;
    }

    /// <summary>
    /// A free cursor (the on-screen controls are up) is a finger: a press that starts on empty
    /// screen drags the view round, a press on a control belongs to that control, and moving the
    /// pointer without a press does nothing.
    /// </summary>
    private void ReadFreePointer()
    {
        bool overUi = PointerOverUi?.Invoke() ?? false;
        if (EngineInput.GetMouseButtonDown(MouseButton.Left)) _lookDrag = !overUi;
        if (!EngineInput.GetMouseButton(MouseButton.Left)) _lookDrag = false;
        if (_lookDrag && !EngineInput.GetMouseButtonDown(MouseButton.Left)) _frameLook += EngineInput.PointerDelta;
    }

    private void Read(PlayerAction action, Control control, bool captured, bool mouseCounts)
    {
        // Under a free cursor the left button drags the view and presses the on-screen controls.
        bool counts = control.Mouse == MouseButton.Left ? captured : mouseCounts;
        if (control.Down(counts)) _framePressed[(int)action] = true;
        if (control.Held(counts)) _frameHeld[(int)action] = true;
    }
}

/// <summary>One frame of a player's actions: presses and holds (a bit per <see cref="PlayerAction"/>), the walk, the look and a rifle slot.</summary>
public struct ControlsFrame : IEquatable<ControlsFrame>
{
    public byte Pressed, Held;
    public Vector2 Move, Look;
    public sbyte GunSlot;

    public readonly bool Equals(ControlsFrame o) => Pressed == o.Pressed && Held == o.Held && Move == o.Move && Look == o.Look && GunSlot == o.GunSlot;
    public override readonly bool Equals(object? obj) => obj is ControlsFrame f && Equals(f);
    public override readonly int GetHashCode() => HashCode.Combine(Pressed, Held, Move, Look, GunSlot);
    public static bool operator ==(ControlsFrame a, ControlsFrame b) => a.Equals(b);
    public static bool operator !=(ControlsFrame a, ControlsFrame b) => !a.Equals(b);
}
