using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Shop;

/// <summary>The "owned" marker of one carousel button; <see cref="myText"/> holds the item's key.</summary>
public sealed class OwnedGraphic : Component
{
    public Text? myText;

    public string Key => myText?.Content ?? "";
}
