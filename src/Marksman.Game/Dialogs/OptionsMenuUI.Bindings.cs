using System.Globalization;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.UI;
using Marksman.Game.Progression;
using Marksman.Game.Prompts;
using static Marksman.Game.Progression.PlayerSettings;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Dialogs;

/// <summary>
/// The KEYS page: every action takes a key or a mouse button on the desktop and a button of the
/// gamepad. A row's button shows the control of the device used last; pressed, it listens, and the
/// next key, mouse button or pad button pressed is the action's new control on that device.
/// </summary>
public sealed partial class OptionsMenuUI
{
    private static readonly MouseButton[] MouseChoices = Enum.GetValues<MouseButton>();

    /// <summary>One button per <see cref="BindableActions"/> entry, showing its control.</summary>
    public Button[] bindingButtons = [];

    /// <summary>The action whose new control the next press sets; null when not listening.</summary>
    public string? ListeningFor { get; private set; }

    // The press that started the listening (a click, Enter, the pad's A) is not its answer.
    private int _listeningSince;

    /// <summary>How a control is written on its binding button.</summary>
    public static string ControlName(Control control) => control.Mouse switch
    {
        MouseButton.Left => "L MOUSE",
        MouseButton.Right => "R MOUSE",
        MouseButton.Middle => "M MOUSE",
        MouseButton.Back => "MOUSE 4",
        MouseButton.Forward => "MOUSE 5",
        _ => control.IsNone ? "—" : KeyName(control.Key),
    };

    /// <summary>How a key is written on its binding button.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "L ALT",
        Key.RightAlt => "R ALT",
        Key.Space => "SPACE",
        _ => key.ToString().ToUpperInvariant(),
    };

    private void ShowBindings()
    {
        bool pad = InputPrompts.OnGamepad;
        var keys = PlayerSettings.Bindings;
        var buttons = PlayerSettings.PadBindings;
        for (int i = 0; i < bindingButtons.Length && i < BindableActions.Length; i++)
        {
            var label = bindingButtons[i].SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
            if (label == null) continue;
            var a = BindableActions[i];
            label.Content = ListeningFor == a.Action ? "PRESS ONE"
                : pad ? (a.GetPad is { } get ? InputPrompts.ButtonName(get(buttons)) : "—")
                : ControlName(a.Get(keys));
        }
    }

    /// <summary>Starts listening for the new control of <paramref name="action"/>; Esc or the pad's Start keeps the old one.</summary>
    public void bindingPressed(string action)
    {
        ListeningFor = action;
        _listeningSince = Time.FrameCount;
        // The control pressed is the answer, not a move between buttons or a press of one.
        EventSystem.KeyboardNavigation = false;
        ShowBindings();
    }

    /// <summary>Every action back on its default controls.</summary>
    public void resetBindingsPressed()
    {
        StopListening();
        StoreControl(ResetBindings);
    }

    private InputDevice _bindingsShownFor;

    /// <summary>Each frame: the rows follow the device used last, and a listening row takes the next press.</summary>
    private void Listen()
    {
        if (bindingButtons.Length > 0 && _bindingsShownFor != EngineInput.LastDevice)
        {
            _bindingsShownFor = EngineInput.LastDevice;
            ShowBindings();
        }
        if (ListeningFor is not { } action || Time.FrameCount == _listeningSince) return;
        if (EngineInput.GetKeyDown(Key.Escape) || Gamepad.GetButtonDown(GamepadButton.Start))
        {
            StopListening();
            ShowBindings();
            return;
        }
        for (var k = Key.A; k <= Key.F12; k++)
        {
            if (!EngineInput.GetKeyDown(k) || Reserved(k)) continue;
            StopListening();
            Bind(action, k);
            Answered();
            return;
        }
        foreach (var m in MouseChoices)
        {
            if (!EngineInput.GetMouseButtonDown(m)) continue;
            StopListening();
            Bind(action, m);
            Answered();
            return;
        }
        foreach (var b in PadChoices)
        {
            if (!Gamepad.GetButtonDown(b)) continue;
            StopListening();
            BindPad(action, b);
            Answered();
            return;
        }
    }

    // Bound straight from the loops above, not through a lambda: one capturing the action would be
    // allocated on every frame the options are up, listening or not.
    private static void Answered()
    {
        // The press was the answer: it must not also press the button under the pointer or selected.
        EngineInput.Consume(Key.Enter);
        Gamepad.Consume(GamepadButton.A);
        EventSystem.CancelPress();
    }

    /// <summary>Binds a key or a mouse button to <paramref name="action"/>, as <see cref="PlayerSettings.Bind"/> does, and shows it.</summary>
    public void Bind(string action, Control control) => StoreControl(() => PlayerSettings.Bind(action, control));

    /// <summary>Binds a pad button to <paramref name="action"/>, as <see cref="PlayerSettings.BindPad"/> does, and shows it.</summary>
    public void BindPad(string action, GamepadButton button) => StoreControl(() => PlayerSettings.BindPad(action, button));

    private void StopListening()
    {
        if (ListeningFor == null) return;
        ListeningFor = null;
        EventSystem.KeyboardNavigation = true;
    }
}
