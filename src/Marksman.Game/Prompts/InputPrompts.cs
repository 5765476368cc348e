using Marksman.Characters.Player;
using Marksman.Engine.Input;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Prompts;

/// <summary>
/// How the game names the player's controls on screen: the keys and mouse buttons, or the gamepad's
/// buttons ("A", "RT", "LB"), after <see cref="EngineInput.LastDevice"/>. Texts that name a control
/// ask here each time they are written, and <see cref="PromptText"/> writes them again when the
/// player picks up the other device.
/// </summary>
public static class InputPrompts
{
    /// <summary>True while the gamepad was the last thing the player used.</summary>
    public static bool OnGamepad => EngineInput.LastDevice == InputDevice.Gamepad;

    /// <summary>The last device as the dump names it: "keyboardMouse" or "gamepad".</summary>
    public static string DeviceName => OnGamepad ? "gamepad" : "keyboardMouse";

    /// <summary>A gamepad button as it is printed on an Xbox-style pad.</summary>
    public static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Back => "BACK",
        GamepadButton.Start => "START",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-PAD UP",
        GamepadButton.DpadDown => "D-PAD DOWN",
        GamepadButton.DpadLeft => "D-PAD LEFT",
        GamepadButton.DpadRight => "D-PAD RIGHT",
        _ => button.ToString(),
    };

    /// <summary>A key as it is printed on the keyboard.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    public static string MouseButtonName(MouseButton button) => button switch
    {
        MouseButton.Left => "left mouse button",
        MouseButton.Right => "right mouse button",
        MouseButton.Back => "mouse button 4",
        MouseButton.Forward => "mouse button 5",
        _ => "middle mouse button",
    };

    /// <summary>A desktop control in a sentence: "R", "Space", "right mouse button".</summary>
    public static string Name(Control control) => control.Mouse is { } m ? MouseButtonName(m) : KeyName(control.Key);

    /// <summary>Doing it, as an instruction reads: "click", "right-click", "press R".</summary>
    public static string Doing(Control control) => control.Mouse switch
    {
        MouseButton.Left => "click",
        MouseButton.Right => "right-click",
        MouseButton.Middle => "middle-click",
        { } m => "press " + MouseButtonName(m),
        null => "press " + KeyName(control.Key),
    };

    /// <summary>The control that does <paramref name="action"/> on the last device: "R" or "X", "Space" or "A".</summary>
    public static string For(PlayerAction action, KeyBindings keys, PadBindings pad)
    {
        if (OnGamepad)
            return ButtonName(action switch
            {
                PlayerAction.Shoot => pad.Shoot,
                PlayerAction.Zoom => pad.Zoom,
                PlayerAction.Reload => pad.Reload,
                PlayerAction.Cover => pad.Cover,
                PlayerAction.HoldBreath => pad.HoldBreath,
                PlayerAction.Run => pad.Run,
                PlayerAction.Spotter => pad.Spotter,
                PlayerAction.SlowMotion => pad.SlowMotion,
                PlayerAction.Steady => pad.Steady,
                _ => pad.NextGun,
            });
        return action switch
        {
            PlayerAction.Shoot => Name(keys.Shoot),
            PlayerAction.Zoom => keys.ZoomKey.IsNone ? Name(keys.Zoom) : $"{Name(keys.Zoom)} or {Name(keys.ZoomKey)}",
            PlayerAction.Reload => Name(keys.Reload),
            PlayerAction.Cover => Name(keys.Cover),
            PlayerAction.HoldBreath => Name(keys.HoldBreath),
            PlayerAction.Run => Name(keys.Run),
            PlayerAction.Spotter => Name(keys.Spotter),
            PlayerAction.SlowMotion => Name(keys.SlowMotion),
            PlayerAction.Steady => Name(keys.Steady),
            _ => Name(keys.NextGun),
        };
    }

    /// <summary>How the player walks: "the left stick", or the four movement keys.</summary>
    public static string Walk(KeyBindings keys) => OnGamepad
        ? "the left stick"
        : $"{Name(keys.Forward)} {Name(keys.Left)} {Name(keys.Back)} {Name(keys.Right)}";

    /// <summary>How the player drives on the road: the left stick's four ways, or the four movement keys.</summary>
    public static string Drive(KeyBindings keys) => OnGamepad
        ? "Left stick up / down: catch up, drop back. Left / right: change lane."
        : $"{Name(keys.Forward)} / {Name(keys.Back)}: catch up, drop back. {Name(keys.Left)} / {Name(keys.Right)}: change lane.";

    /// <summary>How the player looks round: "Push the right stick", or "Move the mouse".</summary>
    public static string LookVerb => OnGamepad ? "Push the right stick" : "Move the mouse";

    /// <summary>
    /// Writes the controls into a text of the catalogue (a briefing) for the last device: "{look}"
    /// (move the mouse / push the right stick), "{scope}" (right-click / pull LT) and "{fire}" (click /
    /// pull RT); a capital first letter ("{Look}") starts the phrase with one. Other text is left as it is.
    /// </summary>
    public static string Expand(string text, KeyBindings keys, PadBindings pad)
    {
        if (!text.Contains('{')) return text;
        bool onPad = OnGamepad;
        (string Token, string Phrase)[] phrases =
        [
            ("look", onPad ? "push the right stick" : "move the mouse"),
            ("scope", onPad ? $"pull {ButtonName(pad.Zoom)}" : Doing(keys.Zoom)),
            ("fire", onPad ? $"pull {ButtonName(pad.Shoot)}" : Doing(keys.Shoot)),
        ];
        text = text.Replace("{drive}", Drive(keys), StringComparison.Ordinal);
        foreach (var (token, phrase) in phrases)
        {
            text = text.Replace("{" + token + "}", phrase, StringComparison.Ordinal);
            text = text.Replace("{" + char.ToUpperInvariant(token[0]) + token[1..] + "}", char.ToUpperInvariant(phrase[0]) + phrase[1..], StringComparison.Ordinal);
        }
        return text;
    }
}
