using System.Globalization;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Progression;
using Marksman.Game.Scenes.Layout;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Menus;

/// <summary>One yes/no row of the options pop-up.</summary>
public sealed class OptionsMenuCell : Component
{
    public Button? yesButton;
    public Button? noButton;
}

/// <summary>
/// The options pop-up, a tab for each group of rows: GAME, five yes/no settings in the preference
/// store (1 yes, 0 no), the answer of each row shown by its buttons' normal colours, and the bullet
/// cam; CONTROLS, the look sensitivities for the mouse and the scope (dragged or typed), invert Y,
/// the field of view, the on-screen controls (auto / on / off), whether the scope and the breath
/// are held or toggled, and the gamepad's sticks; KEYS, a key for each action (rebound by pressing it, reset to the
/// defaults); ACCESSIBILITY, the UI scale and the colour-blind-safe palette. Everything is stored at
/// once and a running mission, and every screen, takes it at once.
/// </summary>
public sealed partial class OptionsMenuUI : Component
{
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

    /// <summary>The UI scales offered, from the smallest to the largest.</summary>
    public static readonly float[] UiScales = [0.75f, 1f, 1.25f, 1.5f];
    public static readonly string[] TabCaptions = ["GAME", "CONTROLS", "KEYS", "ACCESSIBILITY"];

    public static readonly string[] ControlsCaptions = ["AUTO", "ON", "OFF"];

    /// <summary>The settings' keys, in the order of the rows.</summary>
    public static readonly string[] RowKeys = [Constants.music, Constants.audio, Constants.notification, Constants.blood, Constants.graphics];

    public Color selectedColor = new(0.95f, 0.72f, 0.2f);
    public Color deselctedColor = new(0.3f, 0.34f, 0.42f);
    public OptionsMenuCell[] allCells = [];
    public Slider? mouseSensitivitySlider;
    public Slider? scopeSensitivitySlider;
    public Slider? fieldOfViewSlider;
    public NumberField? mouseSensitivityField;
    public NumberField? scopeSensitivityField;
    public NumberField? fieldOfViewField;
    public OptionsMenuCell? invertYCell;
    public OptionsMenuCell? bulletCamCell;
    public OptionsMenuCell? colourBlindCell;

    /// <summary>TOGGLE and HOLD of the scope's row; HOLD and TOGGLE of the breath's.</summary>
    public Button[] scopeModeButtons = [];
    public Button[] breathModeButtons = [];

    /// <summary>One button per <see cref="UiScales"/> entry.</summary>
    public Button[] uiScaleButtons = [];

    /// <summary>Under the UI scale: says so when full-screen windows cannot take the chosen scale; empty when they can.</summary>
    public Text? scaleLimitNote;

    /// <summary>What the note says when the chosen scale is more than full-screen windows can show ({0}: the scale they show at).</summary>
    public const string FullWindowsNote = "Full-screen windows already fill the game window, so they stay at {0}. Dialogs and the mission display take the chosen scale.";

    /// <summary>The tabs along the top and the page each shows.</summary>
    public Button[] tabButtons = [];
    public SceneObject[] pages = [];

    /// <summary>Preference key: the tab last shown, which the options open at next time, in the menu and in a mission alike.</summary>
    public const string PageKey = "optionsTab";

    /// <summary>The page shown, an index into <see cref="pages"/>.</summary>
    public int CurrentPage
    {
        get => Math.Clamp(Preferences.GetInt(PageKey, 0), 0, Math.Max(0, pages.Length - 1));
        private set => Preferences.SetInt(PageKey, value);
    }

    /// <summary>AUTO, ON, OFF of the on-screen controls' row.</summary>
    public Button[] controlsButtons = [];



    /// <summary>The stored degrees of turn per pixel of mouse movement.</summary>
    public static float MouseSensitivity => Preferences.GetFloat(MouseSensitivityKey, DefaultMouseSensitivity);

    /// <summary>The stored extra factor on looking while scoped.</summary>
    public static float ScopeSensitivity => Preferences.GetFloat(ScopeSensitivityKey, DefaultScopeSensitivity);

    public static bool InvertY => Preferences.GetInt(InvertYKey, 0) != 0;

    /// <summary>The third-person view's field of view in degrees (the scope divides it by its magnification).</summary>
    public static float FieldOfView => Math.Clamp(Preferences.GetFloat(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);

    /// <summary><see cref="ControlsAuto"/>, <see cref="ControlsOn"/> or <see cref="ControlsOff"/>.</summary>
    public static int OnScreenControls => Preferences.GetInt(OnScreenControlsKey, ControlsAuto) is var v && v is >= ControlsAuto and <= ControlsOff ? v : ControlsAuto;

    public static bool BulletCam => Preferences.GetInt(BulletCamKey, 1) != 0;

    public static bool HoldToScope => Preferences.GetInt(HoldToScopeKey, 0) != 0;

    public static bool ToggleBreath => Preferences.GetInt(ToggleBreathKey, 0) != 0;

    /// <summary>The index in <see cref="UiScales"/> nearest the stored UI scale.</summary>
    public static int UiScaleStep
    {
        get
        {
            float s = Canvas.UiScale;
            int best = 0;
            for (int i = 1; i < UiScales.Length; i++)
                if (MathF.Abs(UiScales[i] - s) < MathF.Abs(UiScales[best] - s)) best = i;
            return best;
        }
    }

    /// <summary>Fires after a control setting is stored (sensitivity, invert, view, bindings), so a running mission can take it at once.</summary>
    public static event Action? SensitivityChanged;

    protected override void Start() => initialiseAllButtonStates();

    // Shown again later, the rows must still match the store.
    protected override void OnEnable() => initialiseAllButtonStates();

    public void initialiseAllButtonStates()
    {
        for (int row = 0; row < allCells.Length && row < RowKeys.Length; row++)
        {
            var cell = allCells[row];
            bool yes = Preferences.GetInt(RowKeys[row], 1) != 0;
            if (cell.yesButton != null) changeNormalColourOfThisButton(cell.yesButton, yes ? selectedColor : deselctedColor);
            if (cell.noButton != null) changeNormalColourOfThisButton(cell.noButton, yes ? deselctedColor : selectedColor);
        }
        mouseSensitivitySlider?.SetValueSilently(MouseSensitivity);
        scopeSensitivitySlider?.SetValueSilently(ScopeSensitivity);
        fieldOfViewSlider?.SetValueSilently(FieldOfView);
        ShowYesNo(invertYCell, InvertY);
        ShowYesNo(bulletCamCell, BulletCam);
        ShowYesNo(colourBlindCell, MenuTheme.ColourBlindSafe);
        ShowChoice(controlsButtons, OnScreenControls);
        ShowChoice(scopeModeButtons, HoldToScope ? 1 : 0);
        ShowChoice(breathModeButtons, ToggleBreath ? 1 : 0);
        ShowChoice(uiScaleButtons, UiScaleStep);
        ShowScaleLimit();
        ShowChoice(tabButtons, CurrentPage);
        for (int i = 0; i < pages.Length; i++)
            if (pages[i].ActiveSelf != (i == CurrentPage)) pages[i].SetActive(i == CurrentPage);
        ShowNumbers();
        ShowStickRows(sliders: true);
        ShowBindings();
    }

    private void ShowChoice(Button[] buttons, int chosen)
    {
        for (int i = 0; i < buttons.Length; i++)
            changeNormalColourOfThisButton(buttons[i], i == chosen ? selectedColor : deselctedColor);
    }

    private void ShowYesNo(OptionsMenuCell? cell, bool yes)
    {
        if (cell?.yesButton != null) changeNormalColourOfThisButton(cell.yesButton, yes ? selectedColor : deselctedColor);
        if (cell?.noButton != null) changeNormalColourOfThisButton(cell.noButton, yes ? deselctedColor : selectedColor);
    }

    private void ShowNumbers()
    {
        mouseSensitivityField?.Show(MouseSensitivity);
        scopeSensitivityField?.Show(ScopeSensitivity);
        fieldOfViewField?.Show(FieldOfView);
    }

    public void invertYPressed(int yesorno) => StoreControl(() => Preferences.SetInt(InvertYKey, yesorno));
    public void bulletCamPressed(int yesorno) => StoreControl(() => Preferences.SetInt(BulletCamKey, yesorno));
    public void onScreenControlsPressed(int mode) => StoreControl(() => Preferences.SetInt(OnScreenControlsKey, Math.Clamp(mode, ControlsAuto, ControlsOff)));
    public void scopeModePressed(int hold) => StoreControl(() => Preferences.SetInt(HoldToScopeKey, hold != 0 ? 1 : 0));
    public void breathModePressed(int toggle) => StoreControl(() => Preferences.SetInt(ToggleBreathKey, toggle != 0 ? 1 : 0));

    /// <summary>Every canvas takes the new scale on its next layout; the options stay open on the same page.</summary>
    public void uiScalePressed(int step)
    {
        Preferences.SetFloat(Canvas.UiScaleKey, UiScales[Math.Clamp(step, 0, UiScales.Length - 1)]);
        initialiseAllButtonStates();
    }

    public void colourBlindPressed(int yesorno)
    {
        MenuTheme.UseColourBlindPalette(yesorno != 0);
        initialiseAllButtonStates();
    }

    /// <summary>Shows the page of tab <paramref name="page"/>; a key being rebound is let go.</summary>
    public void tabPressed(int page)
    {
        StopListening();
        CurrentPage = Math.Clamp(page, 0, Math.Max(0, pages.Length - 1));
        initialiseAllButtonStates();
        ShowBindings();
    }

    public void fieldOfViewChanged(float value) => StoreControl(() => Preferences.SetFloat(FieldOfViewKey, Math.Clamp(value, MinFieldOfView, MaxFieldOfView)));

    /// <summary>Esc on the options: ends a rebinding or a typed number first, closes the pop-up after.</summary>
    public void cancelPressed()
    {
        if (ListeningFor != null) { StopListening(); ShowBindings(); return; }
        optionsButtonPressed();
    }

    /// <summary>
    /// The note on the UI scale: full-screen windows need the whole window (1280×720 canvas pixels),
    /// so above the scale that fills it they stay at that one; the note says so, and nothing otherwise.
    /// </summary>
    private void ShowScaleLimit()
    {
        if (scaleLimitNote == null || Canvas.Of(Transform) is not { } canvas) return;
        float shown = canvas.ShownUiScale(Canvas.DefaultReferenceSize);
        string note = shown < Canvas.UiScale - 0.005f
            ? string.Format(CultureInfo.CurrentCulture, FullWindowsNote, shown.ToString("P0", CultureInfo.CurrentCulture))
            : "";
        if (scaleLimitNote.Content != note) scaleLimitNote.Content = note;
    }

    protected override void Update()
    {
        // The window may be resized while the options are up.
        if (scaleLimitNote is { IsActiveAndEnabled: true }) ShowScaleLimit();
        Listen();
    }

    protected override void OnDisable() => StopListening();

    private void StoreControl(Action store)
    {
        store();
        initialiseAllButtonStates();
        SensitivityChanged?.Invoke();
    }

    public void musicButtonPressed(int yesorno) => Store(0, yesorno);
    public void audioButtonPressed(int yesorno) => Store(1, yesorno);
    public void notifsButtonPressed(int yesorno) => Store(2, yesorno);
    public void bloodButtonPressed(int yesorno) => Store(3, yesorno);
    public void graphicsButtonPressed(int yesorno) => Store(4, yesorno);

    public void mouseSensitivityChanged(float value) => StoreSensitivity(MouseSensitivityKey, value);
    public void scopeSensitivityChanged(float value) => StoreSensitivity(ScopeSensitivityKey, value);

    /// <summary>
    /// Gives the button the colour at rest, pointed at and selected (pressed and disabled keep theirs): pointed at or selected,
    /// the chosen answer keeps its gold and the other its grey, a shade lighter, never near-white.
    /// </summary>
    public static void changeNormalColourOfThisButton(Button btn, Color ipColor)
    {
        var lighter = Color.Lerp(ipColor, Color.White, 0.15f).WithAlpha(ipColor.A);
        btn.Colors = btn.Colors with { Normal = ipColor, Highlighted = lighter, Selected = lighter };
    }

    public void optionsButtonPressed() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    private void Store(int row, int yesorno)
    {
        Preferences.SetInt(RowKeys[row], yesorno);
        initialiseAllButtonStates();
    }

    private void StoreSensitivity(string key, float value)
    {
        Preferences.SetFloat(key, value);
        ShowNumbers();
        ShowStickRows(sliders: false);
        SensitivityChanged?.Invoke();
    }
}
