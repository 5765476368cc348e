using Marksman.Characters.Player;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;

namespace Marksman.Game.Menus;

/// <summary>The gamepad's rows of the options: how fast the right stick aims, and how far the sticks lean before they count.</summary>
public sealed partial class OptionsMenuUI
{
    public const string StickSensitivityKey = "stickSensitivity";
    public const float DefaultStickSensitivity = 150f, MinStickSensitivity = 40f, MaxStickSensitivity = 400f;
    public const string StickDeadZoneKey = "stickDeadZone";
    public const float DefaultStickDeadZone = 0.15f, MinStickDeadZone = 0f, MaxStickDeadZone = 0.5f;

    public Slider? stickSensitivitySlider;
    public Slider? stickDeadZoneSlider;
    public NumberField? stickSensitivityField;
    public NumberField? stickDeadZoneField;

    /// <summary>Degrees a second the right stick turns the view at full lean.</summary>
    public static float StickSensitivity =>
        Math.Clamp(Preferences.GetFloat(StickSensitivityKey, DefaultStickSensitivity), MinStickSensitivity, MaxStickSensitivity);

    /// <summary>How far (0..1) a stick may lean and still count as centred.</summary>
    public static float StickDeadZone =>
        Math.Clamp(Preferences.GetFloat(StickDeadZoneKey, DefaultStickDeadZone), MinStickDeadZone, MaxStickDeadZone);

    /// <summary>Gives the player's controls the stored stick settings.</summary>
    public static void ApplyStick(PlayerControls controls)
    {
        controls.StickSensitivity = StickSensitivity;
        controls.StickDeadZone = StickDeadZone;
    }

    public void stickSensitivityChanged(float value) => StoreSensitivity(StickSensitivityKey, value);
    public void stickDeadZoneChanged(float value) => StoreSensitivity(StickDeadZoneKey, value);

    /// <summary>The stick rows as stored: the sliders without telling anyone, and their numbers.</summary>
    private void ShowStickRows(bool sliders)
    {
        if (sliders)
        {
            stickSensitivitySlider?.SetValueSilently(StickSensitivity);
            stickDeadZoneSlider?.SetValueSilently(StickDeadZone);
        }
        stickSensitivityField?.Show(StickSensitivity);
        stickDeadZoneField?.Show(StickDeadZone);
    }
}
