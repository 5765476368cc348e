using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Shop.Garage;

/// <summary>One feature row of the garage: a bar and its text.</summary>
public sealed class VehicleCell : Component
{
    public Image? progressBar;
    public Text? text;
}
