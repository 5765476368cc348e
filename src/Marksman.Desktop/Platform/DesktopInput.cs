using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Raylib_cs;
using EngineInput = Marksman.Engine.Input.Input;
using EngineMouseButton = Marksman.Engine.Input.MouseButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace Marksman.Desktop.Platform;

/// <summary>Copies the window's mouse, keyboard and first gamepad into the engine's input before each frame.</summary>
public static class DesktopInput
{
    private static readonly (Key Key, KeyboardKey[] Keys)[] Table = BuildTable();
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public bool _pointerInside;
        public bool _captured;
        public bool _skipMotion;
        public int _pad = -1;
        public readonly bool[] TriggerRestSeen = new bool[2];
    }

    private static RunState S => Marksman.Engine.Core.GameRun.Current.Get<RunState>();

    private static readonly Dictionary<KeyboardKey, Key> ByRaylibKey = Table
        .SelectMany(e => e.Keys.Select(k => (Raylib: k, e.Key)))
        .ToDictionary(p => p.Raylib, p => p.Key);

    /// <summary>The raylib keys that press a game key (empty for <see cref="Key.None"/>).</summary>
    public static IReadOnlyList<KeyboardKey> KeysFor(Key key)
    {
        foreach (var (k, keys) in Table) if (k == key) return keys;
        return [];
    }

    /// <summary>
    /// The driver holds the input this frame. When the window takes it back, the real pointer is
    /// wherever it was left, not where the script put it; its jump there must not count as a look.
    /// </summary>
    public static void Suspend() => S._pointerInside = false;

    /// <summary>Whether the window holds the cursor captured now.</summary>
    public static bool IsCaptured => S._captured;

    /// <summary>
    /// Captures the cursor (hidden, held in the window, relative motion) while the game asks for it
    /// and the window has the focus; frees it otherwise. The first motion after a change is dropped:
    /// it is the jump to or from the held position, not the player's hand.
    /// </summary>
    public static void FollowCapture(bool wanted)
    {
        if (wanted == S._captured) return;
        S._captured = wanted;
        if (wanted) Raylib.DisableCursor();
        else
        {
            Raylib.EnableCursor();
            // Freed, the pointer reappears in the middle of the window: start from there.
            EngineInput.ForgetPointer();
        }
        S._skipMotion = true;
    }

    /// <summary>Writes this moment's pointer, buttons, wheel and keys; the frame loop reads them next.</summary>
    public static void Poll()
    {
        if (S._captured)
        {
            // Only motion counts; there is no screen edge to stop at.
            var motion = Raylib.GetMouseDelta();
            if (!S._skipMotion) EngineInput.AddPointerMotion(motion);
            S._skipMotion = false;
        }
        else
        {
            // Only a pointer inside the window counts, and its first reading after coming in moves
            // nothing: otherwise entering the window would swing a mission's view by the jump.
            bool inside = Raylib.IsCursorOnScreen();
            if (inside && (!S._pointerInside || S._skipMotion)) EngineInput.ForgetPointer();
            S._skipMotion = false;
            S._pointerInside = inside;
            if (inside) EngineInput.SetPointer(Raylib.GetMousePosition());
        }
        Button(EngineMouseButton.Left, RaylibMouseButton.Left);
        Button(EngineMouseButton.Right, RaylibMouseButton.Right);
        Button(EngineMouseButton.Middle, RaylibMouseButton.Middle);
        Button(EngineMouseButton.Back, RaylibMouseButton.Side);
        Button(EngineMouseButton.Forward, RaylibMouseButton.Extra);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) EngineInput.AddWheel(wheel);

        // The queue keeps presses released again before this poll, so a quick tap still lands.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (ByRaylibKey.TryGetValue((KeyboardKey)code, out var tapped)) EngineInput.SetKey(tapped, true);

        foreach (var (key, keys) in Table)
        {
            bool down = false;
            foreach (var k in keys) down |= Raylib.IsKeyDown(k);
            EngineInput.SetKey(key, down);
        }
    }

    private static void Button(EngineMouseButton engine, RaylibMouseButton raylib)
    {
        if (Raylib.IsMouseButtonPressed(raylib)) EngineInput.SetMouseButton(engine, true);
        EngineInput.SetMouseButton(engine, Raylib.IsMouseButtonDown(raylib));
    }

    /// <summary>Raylib can tell up to four pads apart; the game plays with the first one there.</summary>
    private const int PadSlots = 4;

    private static readonly (Marksman.Engine.Input.GamepadButton Engine, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (Marksman.Engine.Input.GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (Marksman.Engine.Input.GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (Marksman.Engine.Input.GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (Marksman.Engine.Input.GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (Marksman.Engine.Input.GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (Marksman.Engine.Input.GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (Marksman.Engine.Input.GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2),
        (Marksman.Engine.Input.GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (Marksman.Engine.Input.GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (Marksman.Engine.Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Marksman.Engine.Input.GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (Marksman.Engine.Input.GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (Marksman.Engine.Input.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Marksman.Engine.Input.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Marksman.Engine.Input.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Marksman.Engine.Input.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];


    /// <summary>
    /// Writes the first gamepad the window finds: plugged in or not, its buttons, sticks and
    /// triggers. A pad plugged in while playing is picked up on the next frame; the driver's
    /// virtual pad, once used, keeps the real ones out.
    /// </summary>
    public static void PollGamepad()
    {
        if (Gamepad.IsVirtual) return;
        if (S._pad < 0 || !Raylib.IsGamepadAvailable(S._pad))
        {
            int was = S._pad;
            S._pad = -1;
            for (int i = 0; i < PadSlots && S._pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) S._pad = i;
            if (S._pad != was)
            {
                Array.Clear(S.TriggerRestSeen);
                if (S._pad >= 0) Log.Info($"Gamepad connected: {Raylib.GetGamepadName_(S._pad)}");
                else Log.Info("Gamepad removed");
            }
        }
        Gamepad.SetConnected(S._pad >= 0);
        if (S._pad < 0) return;
        foreach (var (engine, raylib) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(S._pad, raylib)) Gamepad.SetButton(engine, true);
            Gamepad.SetButton(engine, Raylib.IsGamepadButtonDown(S._pad, raylib));
        }
        // Raylib's Y axes point down; the engine's sticks point up, away from the player.
        Gamepad.SetStick(GamepadStick.Left, new(Raylib.GetGamepadAxisMovement(S._pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(S._pad, GamepadAxis.LeftY)));
        Gamepad.SetStick(GamepadStick.Right, new(Raylib.GetGamepadAxisMovement(S._pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(S._pad, GamepadAxis.RightY)));
        Trigger(0, Marksman.Engine.Input.GamepadButton.LeftTrigger, GamepadAxis.LeftTrigger);
        Trigger(1, Marksman.Engine.Input.GamepadButton.RightTrigger, GamepadAxis.RightTrigger);
    }

    /// <summary>
    /// A trigger's axis runs from −1 (let go) to 1 (pulled). Some drivers read 0 until the trigger
    /// is first touched, which would be half pulled: an axis only counts once it has been seen at rest.
    /// </summary>
    private static void Trigger(int index, Marksman.Engine.Input.GamepadButton trigger, GamepadAxis axis)
    {
        float value = Raylib.GetGamepadAxisMovement(S._pad, axis);
        if (value < -0.5f) S.TriggerRestSeen[index] = true;
        Gamepad.SetTrigger(trigger, S.TriggerRestSeen[index] ? (value + 1f) * 0.5f : 0f);
    }

    private static (Key, KeyboardKey[])[] BuildTable()
    {
        var table = new List<(Key, KeyboardKey[])>();
        foreach (var key in Enum.GetValues<Key>())
        {
            KeyboardKey[] keys = key switch
            {
                Key.None => [],
                >= Key.A and <= Key.Z => [KeyboardKey.A + (key - Key.A)],
                >= Key.Alpha0 and <= Key.Alpha9 => [KeyboardKey.Zero + (key - Key.Alpha0), KeyboardKey.Kp0 + (key - Key.Alpha0)],
                >= Key.F1 and <= Key.F12 => [KeyboardKey.F1 + (key - Key.F1)],
                Key.Space => [KeyboardKey.Space],
                Key.Enter => [KeyboardKey.Enter, KeyboardKey.KpEnter],
                Key.Escape => [KeyboardKey.Escape],
                Key.Tab => [KeyboardKey.Tab],
                Key.Backspace => [KeyboardKey.Backspace],
                Key.LeftShift => [KeyboardKey.LeftShift],
                Key.RightShift => [KeyboardKey.RightShift],
                Key.LeftControl => [KeyboardKey.LeftControl],
                Key.RightControl => [KeyboardKey.RightControl],
                Key.LeftAlt => [KeyboardKey.LeftAlt],
                Key.RightAlt => [KeyboardKey.RightAlt],
                Key.Up => [KeyboardKey.Up],
                Key.Down => [KeyboardKey.Down],
                Key.Left => [KeyboardKey.Left],
                Key.Right => [KeyboardKey.Right],
                Key.Period => [KeyboardKey.Period, KeyboardKey.KpDecimal],
                Key.Minus => [KeyboardKey.Minus, KeyboardKey.KpSubtract],
                _ => [],
            };
            if (keys.Length > 0) table.Add((key, keys));
        }
        return table.ToArray();
    }
}
