using System.Globalization;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.Rendering;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;
using static Marksman.Game.Progression.PlayerSettings;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Dialogs;

/// <summary>One yes/no row of the options pop-up.</summary>
public sealed class OptionsMenuCell : Component
{
    public Button? yesButton;
    public Button? noButton;
}

/// <summary>
/// The options pop-up, a tab for each group of rows: GAME, five yes/no settings in the preference
/// store (1 yes, 0 no), the answer of each row shown by its buttons' normal colours, the bullet
/// cam and the difficulty; CONTROLS, the look sensitivities for the mouse and the scope (dragged or typed), invert Y,
/// the field of view, the on-screen controls (auto / on / off), whether the scope and the breath
/// are held or toggled, and the gamepad's sticks; KEYS, a key for each action (rebound by pressing it, reset to the
/// defaults); ACCESSIBILITY, the UI scale and the colour-blind-safe palette; GRAPHICS, the display
/// mode, window size, vsync, frame cap and quality (OptionsMenuUI.Graphics.cs). Everything is stored at
/// once and a running mission, and every screen, takes it at once.
/// </summary>
public sealed partial class OptionsMenuUI : Component
{
    public static readonly string[] TabCaptions = ["GAME", "CONTROLS", "KEYS", "ACCESSIBILITY", "GRAPHICS"];

    public static readonly string[] ControlsCaptions = ["AUTO", "ON", "OFF"];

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

    /// <summary>EASY, NORMAL and HARD of the difficulty's row.</summary>
    public Button[] difficultyButtons = [];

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

    protected override void Start() => initialiseAllButtonStates();

    // Shown again later, the rows must still match the store.
    protected override void OnEnable() => initialiseAllButtonStates();

    public void initialiseAllButtonStates()
    {
        for (int row = 0; row < allCells.Length && row < PlayerSettings.YesNoKeys.Length; row++)
        {
            var cell = allCells[row];
            bool yes = PlayerSettings.Option(PlayerSettings.YesNoKeys[row]) != 0;
            if (cell.yesButton != null) changeNormalColourOfThisButton(cell.yesButton, yes ? selectedColor : deselctedColor);
            if (cell.noButton != null) changeNormalColourOfThisButton(cell.noButton, yes ? deselctedColor : selectedColor);
        }
        mouseSensitivitySlider?.SetValueSilently(MouseSensitivity);
        scopeSensitivitySlider?.SetValueSilently(ScopeSensitivity);
        fieldOfViewSlider?.SetValueSilently(FieldOfView);
        ShowYesNo(invertYCell, InvertY);
        ShowYesNo(bulletCamCell, BulletCam);
        ShowYesNo(colourBlindCell, PlayerSettings.ColourBlind);
        ShowChoice(controlsButtons, OnScreenControls);
        ShowChoice(scopeModeButtons, HoldToScope ? 1 : 0);
        ShowChoice(breathModeButtons, ToggleBreath ? 1 : 0);
        ShowChoice(uiScaleButtons, UiScaleStep);
        ShowChoice(difficultyButtons, Difficulty.Current);
        ShowScaleLimit();
        ShowGraphics();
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

    public void invertYPressed(int yesorno) => StoreControl(() => InvertY = yesorno != 0);
    public void bulletCamPressed(int yesorno) => StoreControl(() => BulletCam = yesorno != 0);
    public void onScreenControlsPressed(int mode) => StoreControl(() => OnScreenControls = mode);
    public void scopeModePressed(int hold) => StoreControl(() => HoldToScope = hold != 0);
    public void breathModePressed(int toggle) => StoreControl(() => ToggleBreath = toggle != 0);

    /// <summary>The enemies of a running mission fight at the new level from their next peek.</summary>
    public void difficultyPressed(int level)
    {
        Difficulty.Set(level);
        initialiseAllButtonStates();
    }

    /// <summary>Every canvas takes the new scale on its next layout; the options stay open on the same page.</summary>
    public void uiScalePressed(int step)
    {
        UiScale = UiScales[Math.Clamp(step, 0, UiScales.Length - 1)];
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

    public void fieldOfViewChanged(float value) => StoreControl(() => FieldOfView = value);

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
        FollowWindow();
        Listen();
    }

    protected override void OnDisable() => StopListening();

    private void StoreControl(Action store)
    {
        store();
        initialiseAllButtonStates();
    }

    public void musicButtonPressed(int yesorno) => Store(0, yesorno);
    public void audioButtonPressed(int yesorno) => Store(1, yesorno);
    public void notifsButtonPressed(int yesorno) => Store(2, yesorno);
    public void bloodButtonPressed(int yesorno) => Store(3, yesorno);
    public void graphicsButtonPressed(int yesorno)
    {
        // HIGH GRAPHICS is the GRAPHICS page's quality seen as yes or no.
        ChosenQuality = yesorno != 0 ? GraphicsQuality.High : GraphicsQuality.Low;
        Store(4, yesorno);
    }

    public void mouseSensitivityChanged(float value) => StoreSensitivity(() => MouseSensitivity = value);
    public void scopeSensitivityChanged(float value) => StoreSensitivity(() => ScopeSensitivity = value);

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
        SetOption(YesNoKeys[row], yesorno);
        initialiseAllButtonStates();
    }

    // A slider's drag: its own value stands, the numbers beside the rows follow.
    private void StoreSensitivity(Action store)
    {
        store();
        ShowNumbers();
        ShowStickRows(sliders: false);
    }
}
