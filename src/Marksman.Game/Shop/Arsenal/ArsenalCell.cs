using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Shop.Arsenal;

/// <summary>One statistics row of the arsenal: the present value's bar, the fully upgraded value's bar, and the text.</summary>
public sealed class ArsenalCell : Component
{
    public Image? progressBar;
    public Image? incProgressBar;
    public Text? text;
}
