using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.Rendering;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Core;

namespace Marksman.Game.Progression;

/// <summary>
/// The player's settings, as the preference store holds them: every read goes to the store and
/// every change is written to it at once, so the store is the one truth and nothing holds a stale
/// copy. The options window edits them; the mission, the cursor, the sound and the screens read them.
/// </summary>
public static class PlayerSettings
{
    // ---- keys and ranges ----
    public const string MouseSensitivityKey = "mouseSensitivity";
    public const string ScopeSensitivityKey = "scopeSensitivity";
    public const float DefaultMouseSensitivity = 0.12f;
    public const float DefaultScopeSensitivity = 1f;
    public const string InvertYKey = "invertY";
    public const string FieldOfViewKey = "fieldOfView";
    public const float DefaultFieldOfView = 60f, MinFieldOfView = 50f, MaxFieldOfView = 90f;
    public const string OnScreenControlsKey = "onScreenControls";
    public const int ControlsAuto = 0, ControlsOn = 1, ControlsOff = 2;
    public const string BulletCamKey = "bulletCam";
    public const string KeyBindingPrefix = "key.";
    public const string PadBindingPrefix = "pad.";
    public const string HoldToScopeKey = "scopeHold";
    public const string ToggleBreathKey = "breathToggle";
    public const string StickSensitivityKey = "stickSensitivity";
    public const float DefaultStickSensitivity = 150f, MinStickSensitivity = 40f, MaxStickSensitivity = 400f;
    public const string StickDeadZoneKey = "stickDeadZone";
    public const float DefaultStickDeadZone = 0.15f, MinStickDeadZone = 0f, MaxStickDeadZone = 0.5f;

    /// <summary>1 for the colour-blind-safe palette.</summary>
    public const string ColourBlindKey = "colourBlindPalette";

    /// <summary>The yes/no settings of the GAME tab, in the order of its rows (1 yes, 0 no).</summary>
    public static readonly string[] YesNoKeys = [Constants.music, Constants.audio, Constants.notification, Constants.blood, Constants.graphics];

    /// <summary>The UI scales offered, from the smallest to the largest.</summary>
    public static readonly float[] UiScales = [0.75f, 1f, 1.25f, 1.5f];

    /// <summary>
    /// An action that can be rebound: its name in the store, its caption, its place in
    /// <see cref="KeyBindings"/> (a key or a mouse button) and, unless it has none, in <see cref="PadBindings"/>.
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
        new(nameof(KeyBindings.Spotter), "SPOTTER", b => b.Spotter, (b, k) => b with { Spotter = k }),
        new(nameof(KeyBindings.SlowMotion), "SLOW MOTION", b => b.SlowMotion, (b, k) => b with { SlowMotion = k }),
        new(nameof(KeyBindings.Steady), "STEADY", b => b.Steady, (b, k) => b with { Steady = k }),
    ];

    /// <summary>
    /// Keys that stay what they are: Esc (pause, and it cancels a rebinding), the digits (rifle
    /// slots), F11 and Enter (the window), and the arrows (the menus).
    /// </summary>
    public static bool Reserved(Key key) =>
        key is Key.None or Key.Escape or Key.Enter or Key.F11 or Key.Up or Key.Down or Key.Left or Key.Right or (>= Key.Alpha1 and <= Key.Alpha9);

    /// <summary>Pad buttons an action can take: not the pause buttons nor the d-pad, which moves through the menus.</summary>
    public static readonly GamepadButton[] PadChoices =
    [
        GamepadButton.A, GamepadButton.B, GamepadButton.X, GamepadButton.LeftBumper, GamepadButton.RightBumper,
        GamepadButton.LeftTrigger, GamepadButton.RightTrigger, GamepadButton.LeftStick, GamepadButton.RightStick,
    ];

    /// <summary>Fires after a control setting is stored (sensitivity, invert, view, bindings, sticks), so a running mission can take it at once.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public Action? ControlsChanged;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static event Action? ControlsChanged { add => S.ControlsChanged += value; remove => S.ControlsChanged -= value; }

    // ---- the GAME tab ----

    /// <summary>A yes/no setting by its key, as stored (1 when never set).</summary>
    public static int Option(string key) => Preferences.GetInt(key, 1);

    public static void SetOption(string key, int yesorno) => Preferences.SetInt(key, yesorno);

    public static bool BulletCam
    {
        get => Preferences.GetInt(BulletCamKey, 1) != 0;
        set => StoreControl(() => Preferences.SetInt(BulletCamKey, value ? 1 : 0));
    }

    public const string DifficultyKey = "difficulty";

    /// <summary>
    /// <see cref="Difficulty.Easy"/>, <see cref="Difficulty.Normal"/> (also for anything stored out of
    /// range) or <see cref="Difficulty.Hard"/>. Set, it is clamped to the three and in play at once.
    /// </summary>
    public static int DifficultyLevel
    {
        get => Preferences.GetInt(DifficultyKey, Difficulty.Normal) is var v && v is >= Difficulty.Easy and <= Difficulty.Hard ? v : Difficulty.Normal;
        set
        {
            Preferences.SetInt(DifficultyKey, Math.Clamp(value, Difficulty.Easy, Difficulty.Hard));
            Difficulty.Apply();
        }
    }

    // ---- the CONTROLS tab ----

    /// <summary>Degrees of turn per pixel of mouse movement.</summary>
    public static float MouseSensitivity
    {
        get => Preferences.GetFloat(MouseSensitivityKey, DefaultMouseSensitivity);
        set => StoreControl(() => Preferences.SetFloat(MouseSensitivityKey, value));
    }

    /// <summary>The extra factor on looking while scoped.</summary>
    public static float ScopeSensitivity
    {
        get => Preferences.GetFloat(ScopeSensitivityKey, DefaultScopeSensitivity);
        set => StoreControl(() => Preferences.SetFloat(ScopeSensitivityKey, value));
    }

    public static bool InvertY
    {
        get => Preferences.GetInt(InvertYKey, 0) != 0;
        set => StoreControl(() => Preferences.SetInt(InvertYKey, value ? 1 : 0));
    }

    /// <summary>The third-person view's field of view in degrees (the scope divides it by its magnification).</summary>
    public static float FieldOfView
    {
        get => Math.Clamp(Preferences.GetFloat(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);
        set => StoreControl(() => Preferences.SetFloat(FieldOfViewKey, Math.Clamp(value, MinFieldOfView, MaxFieldOfView)));
    }

    /// <summary><see cref="ControlsAuto"/>, <see cref="ControlsOn"/> or <see cref="ControlsOff"/>.</summary>
    public static int OnScreenControls
    {
        get => Preferences.GetInt(OnScreenControlsKey, ControlsAuto) is var v && v is >= ControlsAuto and <= ControlsOff ? v : ControlsAuto;
        set => StoreControl(() => Preferences.SetInt(OnScreenControlsKey, Math.Clamp(value, ControlsAuto, ControlsOff)));
    }

    public static bool HoldToScope
    {
        get => Preferences.GetInt(HoldToScopeKey, 0) != 0;
        set => StoreControl(() => Preferences.SetInt(HoldToScopeKey, value ? 1 : 0));
    }

    public static bool ToggleBreath
    {
        get => Preferences.GetInt(ToggleBreathKey, 0) != 0;
        set => StoreControl(() => Preferences.SetInt(ToggleBreathKey, value ? 1 : 0));
    }

    /// <summary>Degrees a second the right stick turns the view at full lean.</summary>
    public static float StickSensitivity
    {
        get => Math.Clamp(Preferences.GetFloat(StickSensitivityKey, DefaultStickSensitivity), MinStickSensitivity, MaxStickSensitivity);
        set => StoreControl(() => Preferences.SetFloat(StickSensitivityKey, value));
    }

    /// <summary>How far (0..1) a stick may lean and still count as centred.</summary>
    public static float StickDeadZone
    {
        get => Math.Clamp(Preferences.GetFloat(StickDeadZoneKey, DefaultStickDeadZone), MinStickDeadZone, MaxStickDeadZone);
        set => StoreControl(() => Preferences.SetFloat(StickDeadZoneKey, value));
    }

    // ---- the KEYS tab ----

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

    /// <summary>
    /// Binds <paramref name="control"/> (a key or a mouse button) to <paramref name="action"/>; an
    /// action that had it takes this one's old control, so no control does two things.
    /// </summary>
    public static void Bind(string action, Control control)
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
    public static void BindPad(string action, GamepadButton button)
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

    /// <summary>Every action back on its default controls, on the desktop and on the pad.</summary>
    public static void ResetBindings() => StoreControl(() =>
    {
        foreach (var a in BindableActions)
        {
            Preferences.DeleteKey(KeyBindingPrefix + a.Action);
            Preferences.DeleteKey(PadBindingPrefix + a.Action);
        }
    });

    // ---- the ACCESSIBILITY tab ----

    /// <summary>The UI scale every canvas takes on its next layout (the engine's canvases read the same key).</summary>
    public static float UiScale
    {
        get => Canvas.UiScale;
        set => Preferences.SetFloat(Canvas.UiScaleKey, value);
    }

    /// <summary>The index in <see cref="UiScales"/> nearest the stored UI scale.</summary>
    public static int UiScaleStep
    {
        get
        {
            float s = UiScale;
            int best = 0;
            for (int i = 1; i < UiScales.Length; i++)
                if (MathF.Abs(UiScales[i] - s) < MathF.Abs(UiScales[best] - s)) best = i;
            return best;
        }
    }

    /// <summary>The colour-blind-safe palette in place of the standard greens and reds.</summary>
    public static bool ColourBlind
    {
        get => Preferences.GetInt(ColourBlindKey, 0) != 0;
        set => Preferences.SetInt(ColourBlindKey, value ? 1 : 0);
    }

    // ---- the GRAPHICS tab ----

    public const string VSyncKey = "vsync";
    public const string FrameCapKey = "frameCap";
    public const string QualityKey = "quality";

    /// <summary>The frame caps offered; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    public const int DefaultFrameCap = 60;

    /// <summary>The frame cap in frames a second, 0 for none; an unknown value is the default. Set, it is in force at once.</summary>
    public static int FrameCap
    {
        get => Preferences.GetInt(FrameCapKey, DefaultFrameCap) is var v && Array.IndexOf(FrameCaps, v) >= 0 ? v : DefaultFrameCap;
        set => StoreGraphics(() => Preferences.SetInt(FrameCapKey, value));
    }

    public static bool VSync
    {
        get => Preferences.GetInt(VSyncKey, 0) != 0;
        set => StoreGraphics(() => Preferences.SetInt(VSyncKey, value ? 1 : 0));
    }

    /// <summary>
    /// The quality the player chose, or null when they never did (the machine's is used). Set, it is
    /// in force at once and the GAME page's HIGH GRAPHICS row follows it.
    /// </summary>
    public static GraphicsQuality? ChosenQuality
    {
        get => Preferences.HasKey(QualityKey) && Preferences.GetInt(QualityKey) is var q && q is >= 0 and <= 2 ? (GraphicsQuality)q : null;
        set => StoreGraphics(() =>
        {
            if (value is not { } quality)
            {
                Preferences.DeleteKey(QualityKey);
                return;
            }
            Preferences.SetInt(Constants.graphics, quality == GraphicsQuality.High ? 1 : 0);
            Preferences.SetInt(QualityKey, (int)quality);
        });
    }

    /// <summary>Puts the stored graphics settings in force; at start-up and after every change.</summary>
    public static void ApplyGraphics()
    {
        Application.TargetFrameRate = FrameCap;
        Screen.VSync = VSync;
        if (ChosenQuality is { } quality) RenderSettings.Quality = quality;
    }

    private static void StoreGraphics(Action store)
    {
        store();
        ApplyGraphics();
    }

    // ---- applying ----

    /// <summary>Gives the player's controls everything stored for them (the field of view is the motor's: see <see cref="FieldOfView"/>).</summary>
    public static void ApplyTo(PlayerControls controls)
    {
        controls.MouseSensitivity = MouseSensitivity;
        controls.ScopeSensitivity = ScopeSensitivity;
        controls.InvertY = InvertY;
        controls.HoldToScope = HoldToScope;
        controls.ToggleBreath = ToggleBreath;
        controls.Bindings = Bindings;
        controls.PadBindings = PadBindings;
        controls.StickSensitivity = StickSensitivity;
        controls.StickDeadZone = StickDeadZone;
    }

    private static void StoreControl(Action store)
    {
        store();
        S.ControlsChanged?.Invoke();
    }
}
