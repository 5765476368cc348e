using System.Globalization;
using System.Text;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.UI;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Dialogs;

/// <summary>
/// The number beside a slider, which also takes a typed value: click it (or press Enter on it),
/// type digits and a point, Enter sets the slider to the number (kept within the slider's range),
/// Esc or leaving it keeps the old value.
/// </summary>
public sealed class NumberField : Selectable, ISubmitReceiver
{
    private readonly StringBuilder _typed = new();

    public Slider? slider;
    public Text? label;

    /// <summary>The format the value is shown in ("F2", "F0").</summary>
    public string format = "F2";

    public bool IsEditing { get; private set; }

    /// <summary>Shows <paramref name="value"/> unless the player is typing.</summary>
    public void Show(float value)
    {
        if (!IsEditing && label != null) label.Content = value.ToString(format, CultureInfo.CurrentCulture);
    }

    public override void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable) return;
        Select();
        BeginEditing();
    }

    /// <summary>Enter types a number; the gamepad's A does not, for a pad has no digits: its left and right move the slider.</summary>
    public void OnSubmit()
    {
        if (IsInteractable && !Gamepad.GetButtonDown(GamepadButton.A)) BeginEditing();
    }

    public void BeginEditing()
    {
        if (IsEditing) return;
        IsEditing = true;
        _typed.Clear();
        // The keys are the number's now; Enter must not also press the field again.
        EventSystem.KeyboardNavigation = false;
        ShowTyped();
    }

    /// <summary>Takes the typed text as the value: true when it was a number.</summary>
    public bool Commit()
    {
        string text = _typed.ToString();
        StopEditing();
        bool ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v);
        if (ok && slider != null) slider.Value = Math.Clamp(v, slider.MinValue, slider.MaxValue);
        if (slider != null) Show(slider.Value);
        return ok;
    }

    public void Cancel()
    {
        StopEditing();
        if (slider != null) Show(slider.Value);
    }

    /// <summary>Types one character as a player would ('0'-'9', '.', or '\b' to rub one out).</summary>
    public void Type(char c)
    {
        if (!IsEditing) return;
        if (c == '\b') { if (_typed.Length > 0) _typed.Length--; }
        else if ((char.IsAsciiDigit(c) || (c == '.' && !_typed.ToString().Contains('.'))) && _typed.Length < 6) _typed.Append(c);
        ShowTyped();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsEditing) return;
        if (!IsSelected) { Cancel(); return; }
        if (EngineInput.GetKeyDown(Key.Enter)) { Commit(); return; }
        if (EngineInput.GetKeyDown(Key.Escape) || Gamepad.GetButtonDown(GamepadButton.B)) { Cancel(); return; }
        for (int d = 0; d <= 9; d++) if (EngineInput.GetKeyDown(Key.Alpha0 + d)) Type((char)('0' + d));
        if (EngineInput.GetKeyDown(Key.Period)) Type('.');
        if (EngineInput.GetKeyDown(Key.Backspace)) Type('\b');
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsEditing) StopEditing();
    }

    private void StopEditing()
    {
        if (!IsEditing) return;
        IsEditing = false;
        EventSystem.KeyboardNavigation = true;
    }

    private void ShowTyped()
    {
        if (label != null) label.Content = _typed + "_";
    }
}
