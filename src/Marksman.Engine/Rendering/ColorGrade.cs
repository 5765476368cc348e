using Marksman.Engine.Core;

namespace Marksman.Engine.Rendering;

/// <summary>
/// A grade laid over the whole 3D picture after lighting and fog (the UI is left as it is): the
/// colour is drained toward its brightness by <see cref="Monochrome"/>, multiplied by
/// <see cref="Exposure"/> and <see cref="Tint"/>, then <see cref="Lift"/> is added and the result
/// clipped to 0..1. A night-vision scope is one: bright, green, grainless.
/// </summary>
public readonly record struct ColorGrade(float Exposure, float Monochrome, Color Tint, Color Lift)
{
    /// <summary>The picture as it is.</summary>
    public static readonly ColorGrade None = new(1f, 0f, Color.White, Color.Black);

    public bool IsNone => this == None;

    /// <summary>The graded colour of <paramref name="c"/>, as the renderer works it out per pixel; alpha is kept.</summary>
    public Color Apply(Color c)
    {
        float luma = Luma(c), mono = Monochrome, exposure = Exposure;
        float Channel(float v, float tint, float lift) =>
            Math.Clamp((v + (luma - v) * mono) * exposure * tint + lift, 0f, 1f);
        return new Color(Channel(c.R, Tint.R, Lift.R), Channel(c.G, Tint.G, Lift.G), Channel(c.B, Tint.B, Lift.B), c.A);
    }

    /// <summary>The perceived brightness of a colour, 0 to 1.</summary>
    public static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>Part of the way from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static ColorGrade Lerp(ColorGrade a, ColorGrade b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return new ColorGrade(a.Exposure + (b.Exposure - a.Exposure) * t, a.Monochrome + (b.Monochrome - a.Monochrome) * t,
            Color.Lerp(a.Tint, b.Tint, t), Color.Lerp(a.Lift, b.Lift, t));
    }
}
