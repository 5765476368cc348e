using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Tweening;

namespace Marksman.Engine.UI;

/// <summary>
/// Tweens of widget values, each linked to its widget so it stops silently when the widget is
/// destroyed. They follow the library's timing: game time after the frame updates, the default ease,
/// and they keep running while the widget's object is inactive.
/// </summary>
public static class UiTweens
{
    /// <summary>The image's fill amount to <paramref name="to"/>; the value is stored as tweened, drawing clamps it.</summary>
    public static ValueTween<float> TweenFill(this Image image, float to, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).LinkedTo(image);

    /// <summary>The graphic's alpha to <paramref name="to"/> (a fade).</summary>
    public static ValueTween<float> TweenFade(this Graphic graphic, float to, float duration) =>
        Tweens.To(() => graphic.Alpha, a => graphic.Alpha = a, to, duration).LinkedTo(graphic);

    /// <summary>The graphic's colour, alpha included, to <paramref name="to"/>.</summary>
    public static ValueTween<Color> TweenColor(this Graphic graphic, Color to, float duration) =>
        Tweens.To(() => graphic.Color, c => graphic.Color = c, to, duration).LinkedTo(graphic);

    /// <summary>The rectangle's anchored position (a carousel's panel, a window sliding in).</summary>
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, duration).LinkedTo(rect.SceneObject);

    /// <summary>The rectangle's size, keeping its anchors.</summary>
    public static ValueTween<Vector2> TweenSize(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.To(() => rect.Size, s => rect.Size = s, to, duration).LinkedTo(rect.SceneObject);

    /// <summary>A slider's value.</summary>
    public static ValueTween<float> TweenValue(this Slider slider, float to, float duration) =>
        Tweens.To(() => slider.Value, v => slider.Value = v, to, duration).LinkedTo(slider);

    /// <summary>The shine band's offset to <paramref name="to"/>.</summary>
    public static ValueTween<float> TweenOffset(this Shine shine, float to, float duration) =>
        Tweens.To(() => shine.Offset, v => shine.Offset = v, to, duration).LinkedTo(shine);

    /// <summary>
    /// The glint: after <paramref name="delay"/>, the band sweeps from −2 to 2 in
    /// <paramref name="duration"/> and back, for ever (linear, so the band moves at an even pace).
    /// </summary>
    public static ValueTween<float> TweenSweep(this Shine shine, float duration, float delay = 0f)
    {
        shine.Stop();
        shine.Offset = Shine.SweepFrom;
        return Tweens.To(() => shine.Offset, v => shine.Offset = v, Shine.SweepTo, duration)
            .From(Shine.SweepFrom)
            .WithEase(Ease.Linear)
            .WithDelay(delay)
            .WithLoops(Tween.Endless, LoopMode.BackAndForth)
            .LinkedTo(shine);
    }
}
