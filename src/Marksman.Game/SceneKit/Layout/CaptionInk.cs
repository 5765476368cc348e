using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.SceneKit.Layout;

/// <summary>
/// Keeps the texts on a filled button readable: while a text's own colour stands out less than
/// <see cref="LeastContrast"/> to 1 from the fill as drawn now (a bright green, a gold, a lit
/// selection), it is written in dark ink instead, and back in its own colour once the fill is dark
/// again. It looks after the texts lying straight on the button (its caption, a price, a level);
/// runs after the frame's updates, so the theme's colours and the button's state are settled.
/// </summary>
public sealed class CaptionInk : Component
{
    public const float LeastContrast = 4.5f;

    // The fill's own light and shade (its gradient, its glint) take a little from the contrast worked out from its colour.
    private const float Margin = 1.15f;

    /// <summary>The ink for light fills: near black, a touch of the panels' blue.</summary>
    public static readonly Color Dark = new(0.06f, 0.07f, 0.09f);

    /// <summary>The image the texts are written on.</summary>
    public Graphic? fill;

    /// <summary>A see-through image laid over the fill while shown (a selection's glow); the scene may leave it out.</summary>
    public Graphic? over;

    private readonly List<(Text Text, Color Own, Color Written)> _texts = new();
    private int _children = -1;

    /// <summary>Puts the ink on the texts of the button that <paramref name="fill"/> paints.</summary>
    public static CaptionInk Follow(Graphic fill)
    {
        var ink = fill.SceneObject.GetComponent<CaptionInk>() ?? fill.SceneObject.AddComponent<CaptionInk>();
        ink.fill = fill;
        return ink;
    }

    protected override void LateUpdate()
    {
        if (fill == null) return;
        var children = Transform.Children;
        if (children.Count != _children) Gather(children);
        var back = Drawn(fill);
        if (over is { IsActiveAndEnabled: true })
        {
            var o = Drawn(over);
            // An outlined overlay lays its solid colour under itself: it covers the fill whole.
            if (over.GetComponent<Outline>() is { IsActiveAndEnabled: true } outline) o = outline.Color with { A = MathF.Max(o.A, outline.Color.A) };
            back = new Color(back.R + (o.R - back.R) * o.A, back.G + (o.G - back.G) * o.A, back.B + (o.B - back.B) * o.A, back.A);
        }
        for (int i = 0; i < _texts.Count; i++)
        {
            var (text, own, written) = _texts[i];
            if (!SceneObject.Alive(text)) continue;
            // Someone else gave the text a colour since: that is its own colour now.
            if (text.Color != written) own = text.Color;
            float mine = Contrast(own, back);
            var want = mine >= LeastContrast * Margin || mine >= Contrast(Dark, back) ? own : Dark.WithAlpha(own.A);
            if (text.Color != want) text.Color = want;
            _texts[i] = (text, own, want);
        }
    }

    private void Gather(IReadOnlyList<Transform> children)
    {
        _children = children.Count;
        _texts.Clear();
        foreach (var child in children)
            if (child.SceneObject.GetComponent<Text>() is { } t) _texts.Add((t, t.Color, t.Color));
    }
    /// <summary>The fill's colour as it shows: its colour, its state's tint, and darker while dimmed.</summary>
    private static Color Drawn(Graphic g)
    {
        var c = g.Color * g.Tint;
        return g.Dimmed ? new Color(c.R * 0.42f, c.G * 0.42f, c.B * 0.42f, c.A) : c;
    }

    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
