using Marksman.Engine.Input;
using Raylib_cs;
using EngineInput = Marksman.Engine.Input.Input;
using EngineMouseButton = Marksman.Engine.Input.MouseButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace Marksman.Desktop.Platform;

/// <summary>Copies the window's mouse and keyboard into the engine's input before each frame.</summary>
public static class DesktopInput
{
    private static readonly (Key Key, KeyboardKey[] Keys)[] Table = BuildTable();
    private static bool _pointerInside;
    private static bool _captured;
    private static bool _skipMotion;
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
    public static void Suspend() => _pointerInside = false;

    /// <summary>Whether the window holds the cursor captured now.</summary>
    public static bool IsCaptured => _captured;

    /// <summary>
    /// Captures the cursor (hidden, held in the window, relative motion) while the game asks for it
    /// and the window has the focus; frees it otherwise. The first motion after a change is dropped:
    /// it is the jump to or from the held position, not the player's hand.
    /// </summary>
    public static void FollowCapture(bool wanted)
    {
        if (wanted == _captured) return;
        _captured = wanted;
        if (wanted) Raylib.DisableCursor();
        else
        {
            Raylib.EnableCursor();
            // Freed, the pointer reappears in the middle of the window: start from there.
            EngineInput.ForgetPointer();
        }
        _skipMotion = true;
    }

    /// <summary>Writes this moment's pointer, buttons, wheel and keys; the frame loop reads them next.</summary>
    public static void Poll()
    {
        if (_captured)
        {
            // Only motion counts; there is no screen edge to stop at.
            var motion = Raylib.GetMouseDelta();
            if (!_skipMotion) EngineInput.AddPointerMotion(motion);
            _skipMotion = false;
        }
        else
        {
            // Only a pointer inside the window counts, and its first reading after coming in moves
            // nothing: otherwise entering the window would swing a mission's view by the jump.
            bool inside = Raylib.IsCursorOnScreen();
            if (inside && (!_pointerInside || _skipMotion)) EngineInput.ForgetPointer();
            _skipMotion = false;
            _pointerInside = inside;
            if (inside) EngineInput.SetPointer(Raylib.GetMousePosition());
        }
        Button(EngineMouseButton.Left, RaylibMouseButton.Left);
        Button(EngineMouseButton.Right, RaylibMouseButton.Right);
        Button(EngineMouseButton.Middle, RaylibMouseButton.Middle);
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
