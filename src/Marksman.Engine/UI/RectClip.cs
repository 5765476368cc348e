using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// Clips the children of its object to its rectangle, for drawing and for the pointer: the viewport
/// of a scroll view. The renderer turns it into a scissor rectangle, so clipped widgets cost nothing
/// to hide.
/// </summary>
public sealed class RectClip : Component
{
    /// <summary>The clip in canvas pixels: the world bounds of the object's rectangle.</summary>
    public Rect WorldRect => Transform is RectTransform rt ? rt.WorldRect : Rect.Empty;
}
