using Marksman.Engine.Tweening;
using Marksman.Engine.UI;

namespace Marksman.Game.Shop;

/// <summary>The shops' bars glide to a new fill; a newer glide replaces one still running, so two never fight over a bar.</summary>
public static class BarFill
{
    public static void GlideTo(Image? bar, float fill, float seconds)
    {
        if (bar == null) return;
        Tweens.Kill(bar.SceneObject);
        bar.TweenFill(fill, seconds);
    }

    public static void SetNow(Image? bar, float fill)
    {
        if (bar == null) return;
        Tweens.Kill(bar.SceneObject);
        bar.FillAmount = fill;
    }
}
