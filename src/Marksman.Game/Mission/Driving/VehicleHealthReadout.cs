using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.SceneKit.Layout;
using static Marksman.Game.SceneKit.Layout.MenuTheme;

namespace Marksman.Game.Mission.Driving;

/// <summary>
/// The vehicle's health on the heads-up display, under the enemies left: its name and percent over
/// a bar in the palette's health colour while sound, amber below the repair mark and the palette's
/// danger colour near a wreck, with the word for it ("DAMAGED", "CRITICAL") under the bar, so the
/// colour is never all that tells; and a flash on each hit.
/// </summary>
public sealed class VehicleHealthReadout : Component
{
    public const string PanelName = "Vehicle Health";
    public const string DamagedWord = "DAMAGED";
    public const string CriticalWord = "CRITICAL";

    /// <summary>Below this percent the vehicle reads critical.</summary>
    public const int CriticalBelow = 25;

    private const float Height = 52f, HeightWithWord = 70f;

    public VehicleDamage? vehicle;
    public Text? label;
    public Image? fill;
    public Image? back;
    public Text? word;

    private int _shown = -1;
    private float _flash;
    private float _seen = float.NaN;

    /// <summary>Lays the readout out on the display's <paramref name="hudRoot"/>, reading <paramref name="vehicle"/>.</summary>
    public static VehicleHealthReadout Build(SceneObject hudRoot, VehicleDamage vehicle)
    {
        var back = Ui.Image(hudRoot, PanelName, 24, 192, 200, Height, Sprite.RoundedRect, Glass);
        back.BorderScale = 0.5f;
        var panel = back.SceneObject;
        var label = Ui.Text(panel, "Text", 0, 3, 200, 26, "", Heading.Sized(17).Centered);
        Ui.Image(panel, "Bar Back", 14, 32, 172, 10, Sprite.Bar, new Color(0f, 0f, 0f, 0.45f));
        var fill = Ui.Image(panel, "Bar Fill", 15, 33, 170, 8, Sprite.Bar, CurrentPalette.Health);
        fill.FillMethod = FillMethod.Horizontal;
        var word = Ui.Text(panel, "State", 0, 45, 200, 20, "", Subheading.Sized(14).Centered);
        word.SceneObject.SetActive(false);
        return panel.AddComponent(new VehicleHealthReadout { vehicle = vehicle, label = label, fill = fill, back = back, word = word });
    }

    /// <summary>What the readout says for a vehicle at <paramref name="percent"/>.</summary>
    public static string Line(string carName, int percent) =>
        string.Create(CultureInfo.CurrentCulture, $"{carName.ToUpper(CultureInfo.CurrentCulture)}  {percent}%");

    /// <summary>The word under the bar at <paramref name="percent"/>: none while the vehicle is sound.</summary>
    public static string? StateWord(int percent) =>
        percent < CriticalBelow ? CriticalWord : percent < VehicleDamage.RepairAdviceBelow ? DamagedWord : null;

    /// <summary>The bar's colour at <paramref name="percent"/>, in the player's palette.</summary>
    public static Color BarColor(int percent) =>
        percent < CriticalBelow ? CurrentPalette.Danger : percent < VehicleDamage.RepairAdviceBelow ? Caution : CurrentPalette.Health;

    protected override void LateUpdate()
    {
        if (vehicle == null) return;
        if (!float.IsNaN(_seen) && vehicle.health < _seen) _flash = 1f;
        _seen = vehicle.health;
        int percent = vehicle.Percent;
        if (percent != _shown && label != null)
        {
            _shown = percent;
            label.Content = Line(vehicle.carName, percent);
            ShowWord(StateWord(percent));
        }
        if (fill != null)
        {
            fill.FillAmount = Math.Clamp(vehicle.health / 100f, 0f, 1f);
            fill.Color = BarColor(percent);
            if (word != null) word.Color = fill.Color;
        }
        _flash = MathF.Max(0f, _flash - Time.UnscaledDeltaTime * 2.5f);
        if (back != null) back.Color = Color.Lerp(Glass, CurrentPalette.Fire, _flash);
    }

    private void ShowWord(string? text)
    {
        if (word == null || back == null) return;
        word.SceneObject.SetActive(text != null);
        if (text != null) word.Content = text;
        var rect = (RectTransform)back.Transform;
        rect.Size = rect.Size with { Y = text == null ? Height : HeightWithWord };
    }
}
