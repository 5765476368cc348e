using System.Globalization;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Prompts;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Menus;

/// <summary>
/// The KEYS page: every action takes a key or a mouse button on the desktop and a button of the
/// gamepad. A row's button shows the control of the device used last; pressed, it listens, and the
/// next key, mouse button or pad button pressed is the action's new control on that device.
/// </summary>
public sealed partial class OptionsMenuUI
{
    /// <summary>
    /// An action that can be rebound: its name in the store, its caption, its place in
    /// <see cref="KeyBindings"/> and, unless it has none, in <see cref="PadBindings"/>.
    /// </summary>
    public sealed record Bindable(string Action, string Caption, Func<KeyBindings, Control> Get, Func<KeyBindings, Control, KeyBindings> Set,
        Func<PadBindings, GamepadButton>? GetPad = null, Func<PadBindings, GamepadButton, PadBindings>? SetPad = null);

    /// <summary>The actions that can be rebound, in the order of the options' rows.</summary>
    public static readonly Bindable[] BindableActions =
    [
        new(nameof(KeyBindings.Forward), "FORWARD", b => b.Forward, (b, k) => b with { Forward = k }),
        new(nameof(KeyBindings.Back), "BACK", b => b.Back, (b, k) => b with { Back = k }),
        new(nameof(KeyBindings.Left), "LEFT", b => b.Left, (b, k) => b with { Left = k }),
        new(nameof(KeyBindings.Right), "RIGHT", b => b.Right, (b, k) => b with { Right = k }),
        new(nameof(KeyBindings.Run), "RUN", b => b.Run, (b, k) => b with { Run = k }, p => p.Run, (p, k) => p with { Run = k }),
        new(nameof(KeyBindings.Cover), "COVER", b => b.Cover, (b, k) => b with { Cover = k }, p => p.Cover, (p, k) => p with { Cover = k }),
        new(nameof(KeyBindings.Shoot), "FIRE", b => b.Shoot, (b, k) => b with { Shoot = k }, p => p.Shoot, (p, k) => p with { Shoot = k }),
        new(nameof(KeyBindings.Zoom), "SCOPE", b => b.Zoom, (b, k) => b with { Zoom = k }, p => p.Zoom, (p, k) => p with { Zoom = k }),
        new(nameof(KeyBindings.ZoomKey), "SCOPE, 2ND", b => b.ZoomKey, (b, k) => b with { ZoomKey = k }),
        new(nameof(KeyBindings.Reload), "RELOAD", b => b.Reload, (b, k) => b with { Reload = k }, p => p.Reload, (p, k) => p with { Reload = k }),
        new(nameof(KeyBindings.HoldBreath), "HOLD BREATH", b => b.HoldBreath, (b, k) => b with { HoldBreath = k }, p => p.HoldBreath, (p, k) => p with { HoldBreath = k }),
        new(nameof(KeyBindings.NextGun), "NEXT RIFLE", b => b.NextGun, (b, k) => b with { NextGun = k }, p => p.NextGun, (p, k) => p with { NextGun = k }),
    ];

    /// <summary>
    /// Keys that stay what they are: Esc (pause, and it cancels a rebinding), the digits (rifle
    /// slots), F11 and Enter (the window), and the arrows (the menus).
    /// </summary>
    private static bool Reserved(Key key) =>
        key is Key.None or Key.Escape or Key.Enter or Key.F11 or Key.Up or Key.Down or Key.Left or Key.Right or (>= Key.Alpha1 and <= Key.Alpha9);

    /// <summary>Pad buttons an action can take: not the pause buttons nor the d-pad, which moves through the menus.</summary>
    private static readonly GamepadButton[] PadChoices =
    [
        GamepadButton.A, GamepadButton.B, GamepadButton.X, GamepadButton.LeftBumper, GamepadButton.RightBumper,
        GamepadButton.LeftTrigger, GamepadButton.RightTrigger, GamepadButton.LeftStick, GamepadButton.RightStick,
    ];

    private static readonly MouseButton[] MouseChoices = Enum.GetValues<MouseButton>();

    /// <summary>One button per <see cref="BindableActions"/> entry, showing its control.</summary>
    public Button[] bindingButtons = [];

    /// <summary>The action whose new control the next press sets; null when not listening.</summary>
    public string? ListeningFor { get; private set; }

    // The press that started the listening (a click, Enter, the pad's A) is not its answer.
    private int _listeningSince;

    /// <summary>The desktop bindings as stored; an action never rebound keeps its default.</summary>
    public static KeyBindings Bindings
    {
        get
        {
            var bindings = KeyBindings.Default;
            foreach (var a in BindableActions)
            {
                if (!Preferences.HasKey(KeyBindingPrefix + a.Action)) continue;
                var c = Control.Parse(Preferences.GetString(KeyBindingPrefix + a.Action, ""));
                // The scope's second control may be cleared; every other action keeps one.
                if (!c.IsNone || a.Action == nameof(KeyBindings.ZoomKey)) bindings = a.Set(bindings, c);
            }
            return bindings;
        }
    }

    /// <summary>The gamepad bindings as stored; an action never rebound keeps its default.</summary>
    public static PadBindings PadBindings
    {
        get
        {
            var bindings = PadBindings.Default;
            foreach (var a in BindableActions)
                if (a.SetPad != null && Enum.TryParse<GamepadButton>(Preferences.GetString(PadBindingPrefix + a.Action, ""), out var b)
                    && Array.IndexOf(PadChoices, b) >= 0) bindings = a.SetPad(bindings, b);
            return bindings;
        }
    }

    /// <summary>The desktop control an action is bound to.</summary>
    public static Control ControlFor(string action) => Find(action)?.Get(Bindings) ?? new Control(Key.None);

    /// <summary>The key an action is bound to; none when it is on a mouse button.</summary>
    public static Key KeyFor(string action) => ControlFor(action).Key;

    private static Bindable? Find(string action) => Array.Find(BindableActions, a => a.Action == action);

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
        Key.LeftShift => "L SHIFT", Key.RightShift => "R SHIFT", Key.LeftControl => "L CTRL", Key.RightControl => "R CTRL",
        Key.LeftAlt => "L ALT", Key.RightAlt => "R ALT", Key.Space => "SPACE",
        _ => key.ToString().ToUpperInvariant(),
    };

    private void ShowBindings()
    {
        bool pad = InputPrompts.OnGamepad;
        var keys = Bindings;
        var buttons = PadBindings;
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
        StoreControl(() =>
        {
            foreach (var a in BindableActions)
            {
                Preferences.DeleteKey(KeyBindingPrefix + a.Action);
                Preferences.DeleteKey(PadBindingPrefix + a.Action);
            }
        });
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
            Answer(() => Bind(action, k));
            return;
        }
        foreach (var m in MouseChoices)
        {
            if (!EngineInput.GetMouseButtonDown(m)) continue;
            Answer(() => Bind(action, m));
            return;
        }
        foreach (var b in PadChoices)
        {
            if (!Gamepad.GetButtonDown(b)) continue;
            Answer(() => BindPad(action, b));
            return;
        }
    }

    private void Answer(Action bind)
    {
        StopListening();
        bind();
        // The press was the answer: it must not also press the button under the pointer or selected.
        EngineInput.Consume(Key.Enter);
        Gamepad.Consume(GamepadButton.A);
        EventSystem.CancelPress();
    }

    /// <summary>
    /// Binds <paramref name="control"/> (a key or a mouse button) to <paramref name="action"/>; an
    /// action that had it takes this one's old control, so no control does two things.
    /// </summary>
    public void Bind(string action, Control control)
    {
        if (Find(action) == null || control.IsNone || (control.Mouse == null && Reserved(control.Key))) return;
        var old = ControlFor(action);
        StoreControl(() =>
        {
            foreach (var other in BindableActions)
                if (other.Action != action && ControlFor(other.Action) == control) Preferences.SetString(KeyBindingPrefix + other.Action, old.ToString());
            Preferences.SetString(KeyBindingPrefix + action, control.ToString());
        });
    }

    /// <summary>Binds a pad button to <paramref name="action"/>; the action that had it takes this one's old button.</summary>
    public void BindPad(string action, GamepadButton button)
    {
        if (Find(action) is not { GetPad: { } get } || Array.IndexOf(PadChoices, button) < 0) return;
        var buttons = PadBindings;
        var old = get(buttons);
        StoreControl(() =>
        {
            foreach (var other in BindableActions)
                if (other.Action != action && other.GetPad is { } g && g(buttons) == button) Preferences.SetString(PadBindingPrefix + other.Action, old.ToString());
            Preferences.SetString(PadBindingPrefix + action, button.ToString());
        });
    }

    private void StopListening()
    {
        if (ListeningFor == null) return;
        ListeningFor = null;
        EventSystem.KeyboardNavigation = true;
    }
}
