using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Progression;

namespace Marksman.Game.Menus;

/// <summary>One yes/no row of the options pop-up.</summary>
public sealed class OptionsMenuCell : Component
{
    public Button? yesButton;
    public Button? noButton;
}

/// <summary>
/// The options pop-up: five yes/no settings in the preference store (1 yes, 0 no), the answer of each
/// row shown by its buttons' normal colours, and the look sensitivities for the mouse and the scope.
/// </summary>
public sealed class OptionsMenuUI : Component
{
    public const string MouseSensitivityKey = "mouseSensitivity";
    public const string ScopeSensitivityKey = "scopeSensitivity";
    public const float DefaultMouseSensitivity = 0.12f;
    public const float DefaultScopeSensitivity = 1f;

    /// <summary>The settings' keys, in the order of the rows.</summary>
    public static readonly string[] RowKeys = [Constants.music, Constants.audio, Constants.notification, Constants.blood, Constants.graphics];

    public Color selectedColor = new(0.95f, 0.72f, 0.2f);
    public Color deselctedColor = new(0.3f, 0.34f, 0.42f);
    public OptionsMenuCell[] allCells = [];
    public Slider? mouseSensitivitySlider;
    public Slider? scopeSensitivitySlider;

    /// <summary>The stored degrees of turn per pixel of mouse movement.</summary>
    public static float MouseSensitivity => Preferences.GetFloat(MouseSensitivityKey, DefaultMouseSensitivity);

    /// <summary>The stored extra factor on looking while scoped.</summary>
    public static float ScopeSensitivity => Preferences.GetFloat(ScopeSensitivityKey, DefaultScopeSensitivity);

    /// <summary>Fires after a sensitivity is stored, so a running mission can take it at once.</summary>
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
    }

    public void musicButtonPressed(int yesorno) => Store(0, yesorno);
    public void audioButtonPressed(int yesorno) => Store(1, yesorno);
    public void notifsButtonPressed(int yesorno) => Store(2, yesorno);
    public void bloodButtonPressed(int yesorno) => Store(3, yesorno);
    public void graphicsButtonPressed(int yesorno) => Store(4, yesorno);

    public void mouseSensitivityChanged(float value) => StoreSensitivity(MouseSensitivityKey, value);
    public void scopeSensitivityChanged(float value) => StoreSensitivity(ScopeSensitivityKey, value);

    /// <summary>Replaces only the normal colour of the button's set; the other states keep theirs.</summary>
    public static void changeNormalColourOfThisButton(Button btn, Color ipColor) => btn.Colors = btn.Colors with { Normal = ipColor };

    public void optionsButtonPressed() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    private void Store(int row, int yesorno)
    {
        Preferences.SetInt(RowKeys[row], yesorno);
        initialiseAllButtonStates();
    }

    private static void StoreSensitivity(string key, float value)
    {
        Preferences.SetFloat(key, value);
        SensitivityChanged?.Invoke();
    }
}
