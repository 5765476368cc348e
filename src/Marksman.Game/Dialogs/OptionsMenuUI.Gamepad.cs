using Marksman.Engine.UI;
using static Marksman.Game.Progression.PlayerSettings;

namespace Marksman.Game.Dialogs;

/// <summary>The gamepad's rows of the options: how fast the right stick aims, and how far the sticks lean before they count.</summary>
public sealed partial class OptionsMenuUI
{
    public Slider? stickSensitivitySlider;
    public Slider? stickDeadZoneSlider;
    public NumberField? stickSensitivityField;
    public NumberField? stickDeadZoneField;

    public void stickSensitivityChanged(float value) => StoreSensitivity(() => StickSensitivity = value);
    public void stickDeadZoneChanged(float value) => StoreSensitivity(() => StickDeadZone = value);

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
