using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Scenes.Layout;
using static Marksman.Game.Scenes.Layout.MenuTheme;

namespace Marksman.Game.Mission.Driving;

/// <summary>
/// The vehicle's health on the heads-up display, under the enemies left: its name and percent over
/// a bar, green while sound, amber below the repair mark, red near a wreck, and a flash on each hit.
/// </summary>
public sealed class VehicleHealthReadout : Component
{
    public const string PanelName = "Vehicle Health";

    public VehicleDamage? vehicle;
    public Text? label;
    public Image? fill;
    public Image? back;

    private int _shown = -1;
    private float _flash;
    private float _seen = float.NaN;

    /// <summary>Lays the readout out on the display's <paramref name="hudRoot"/>, reading <paramref name="vehicle"/>.</summary>
    public static VehicleHealthReadout Build(SceneObject hudRoot, VehicleDamage vehicle)
    {
        var back = Ui.Image(hudRoot, PanelName, 24, 192, 200, 52, Sprite.RoundedRect, Glass);
        back.BorderScale = 0.5f;
        var panel = back.SceneObject;
        var label = Ui.Text(panel, "Text", 0, 3, 200, 26, "", Heading.Sized(17).Centered);
        Ui.Image(panel, "Bar Back", 14, 32, 172, 10, Sprite.Bar, new Color(0f, 0f, 0f, 0.45f));
        var fill = Ui.Image(panel, "Bar Fill", 15, 33, 170, 8, Sprite.Bar, new Color(0.35f, 0.85f, 0.4f));
        fill.FillMethod = FillMethod.Horizontal;
        return panel.AddComponent(new VehicleHealthReadout { vehicle = vehicle, label = label, fill = fill, back = back });
    }

    /// <summary>What the readout says for a vehicle at <paramref name="percent"/>.</summary>
    public static string Line(string carName, int percent) =>
        string.Create(CultureInfo.CurrentCulture, $"{carName.ToUpper(CultureInfo.CurrentCulture)}  {percent}%");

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
        }
        if (fill != null)
        {
            fill.FillAmount = Math.Clamp(vehicle.health / 100f, 0f, 1f);
            fill.Color = percent < 25 ? Danger : percent < VehicleDamage.RepairAdviceBelow ? new Color(0.95f, 0.65f, 0.15f) : new Color(0.35f, 0.85f, 0.4f);
        }
        _flash = MathF.Max(0f, _flash - Time.UnscaledDeltaTime * 2.5f);
        if (back != null) back.Color = Color.Lerp(Glass, new Color(0.8f, 0.15f, 0.1f, 0.8f), _flash);
    }
}
