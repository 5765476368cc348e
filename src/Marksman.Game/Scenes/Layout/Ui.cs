using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Services;

namespace Marksman.Game.Scenes.Layout;

/// <summary>Where a box hangs in its parent: the corner or edge its position counts from.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// The widgets of a menu, one call each, styled from <see cref="MenuTheme"/>. Positions are canvas
/// pixels counted inwards from the anchor's edges (from the top-left corner by default: X right, Y
/// down, the way a screen is sketched); sizes are pixels. For several widgets side by side or one under the other use <see cref="Stack"/>.
/// </summary>
public static class Ui
{
    /// <summary>An empty box at <paramref name="x"/>, <paramref name="y"/> from <paramref name="anchor"/>'s corner of the parent.</summary>
    public static RectTransform Box(SceneObject parent, string name, float x, float y, float w, float h, Anchor anchor = Anchor.TopLeft)
    {
        var rt = new RectTransform();
        new SceneObject(name, parent, rt);
        var a = Fraction(anchor);
        // Offsets count inwards from the anchor's edges: X leftwards from a right edge, Y up from the
        // bottom edge and down everywhere else, as on paper.
        var offset = new Vector2(a.X >= 1f ? -x : x, a.Y <= 0f ? y : -y);
        rt.Place(a, offset, new Vector2(w, h));
        return rt;
    }

    /// <summary>A box covering the whole parent, less margins.</summary>
    public static RectTransform Fill(SceneObject parent, string name, float margin = 0f)
    {
        var rt = new RectTransform();
        new SceneObject(name, parent, rt);
        rt.Stretch(margin, margin, margin, margin);
        return rt;
    }

    /// <summary>A full-width strip along the top of the parent.</summary>
    public static RectTransform TopStrip(SceneObject parent, string name, float height)
    {
        var rt = new RectTransform();
        new SceneObject(name, parent, rt);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeOffset = new Vector2(0f, height);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A rounded panel in the theme's colour with a faint gold rim.</summary>
    public static Image Panel(SceneObject parent, string name, float x, float y, float w, float h, Anchor anchor = Anchor.TopLeft, Color? color = null)
    {
        var image = Box(parent, name, x, y, w, h, anchor).SceneObject.AddComponent<Image>();
        Paint(image, color ?? MenuTheme.Panel);
        return image;
    }

    /// <summary>Makes a box a panel (rounded, rimmed, catching presses so they do not reach what is under it).</summary>
    public static void Paint(Image image, Color color)
    {
        image.Sprite = Sprite.RoundedRect;
        image.BorderScale = 0.6f;
        image.Color = color;
        image.RaycastTarget = true;
        image.SceneObject.AddComponent<Outline>().Color = MenuTheme.Gold.WithAlpha(0.35f);
    }

    public static Text Text(SceneObject parent, string name, float x, float y, float w, float h, string content, TextStyle style, Anchor anchor = Anchor.TopLeft) =>
        Style(Box(parent, name, x, y, w, h, anchor).SceneObject.AddComponent<Text>(), content, style);

    /// <summary>Gives a text its content and style.</summary>
    public static Text Style(Text text, string content, TextStyle style)
    {
        text.Content = content;
        text.FontSize = style.Size;
        text.Color = style.Color;
        text.Font = style.Bold ? Font.Bold : Font.Regular;
        text.Alignment = style.Align;
        return text;
    }

    public static Image Image(SceneObject parent, string name, float x, float y, float w, float h, Sprite? sprite, Color color, Anchor anchor = Anchor.TopLeft)
    {
        var image = Box(parent, name, x, y, w, h, anchor).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.KeepAspect = sprite != null && sprite != Sprite.RoundedRect && sprite != Sprite.Bar && sprite != Sprite.Panel;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bar with a track and a fill image (returned) that grows from the left.</summary>
    public static Image Bar(SceneObject parent, string name, float x, float y, float w, float h, Color color, Anchor anchor = Anchor.TopLeft)
    {
        var track = Image(parent, name, x, y, w, h, Sprite.Bar, MenuTheme.Track, anchor);
        var fill = Fill(track.SceneObject, "Fill").SceneObject.AddComponent<Image>();
        fill.Sprite = Sprite.Bar;
        fill.Color = color;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>A themed button with its caption in a child named "Text".</summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float w, float h, string caption, ButtonStyle style, Anchor anchor = Anchor.TopLeft) =>
        Dress(Box(parent, name, x, y, w, h, anchor), caption, style);

    /// <summary>Turns a box into a themed button: rounded image, colour set, caption, theme effects.</summary>
    public static Button Dress(RectTransform box, string caption, ButtonStyle style)
    {
        var image = box.SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.RoundedRect;
        image.BorderScale = 0.7f;
        image.Color = Color.White;
        var button = box.SceneObject.AddComponent<Button>();
        button.Colors = new ColorSet(style.Theme.Color, style.Theme.Color, style.Theme.Color, style.Theme.Color, style.Theme.Color * 0.7f);
        if (caption.Length > 0) Style(Fill(box.SceneObject, "Text").SceneObject.AddComponent<Text>(), caption, style.Caption);
        box.SceneObject.AddComponent<UIObjectThemeApplier>().theme = style.Theme;
        return button;
    }

    /// <summary>Plays <paramref name="transition"/> whenever the object is shown.</summary>
    public static UIAnimatorMaster Animate(SceneObject o, TransitionType transition, float seconds = 0.35f)
    {
        var animator = new UIAnimatorMaster { myTransitionType = transition, timeDuration = seconds };
        return o.AddComponent(animator);
    }

    private static Vector2 Fraction(Anchor a) => a switch
    {
        Anchor.TopLeft => new(0f, 1f),
        Anchor.Top => new(0.5f, 1f),
        Anchor.TopRight => new(1f, 1f),
        Anchor.Left => new(0f, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1f, 0.5f),
        Anchor.BottomLeft => new(0f, 0f),
        Anchor.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };
}
