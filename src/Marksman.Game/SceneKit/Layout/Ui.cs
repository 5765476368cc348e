using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.SceneKit.Layout;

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

    /// <summary>
    /// Says that <paramref name="block"/> needs <paramref name="w"/>×<paramref name="h"/> canvas
    /// pixels to be shown whole: while it is shown the UI scale grows its canvas no further.
    /// </summary>
    public static void Room(SceneObject block, float w, float h)
    {
        var room = block.GetComponent<LayoutRoom>() ?? block.AddComponent<LayoutRoom>();
        room.Size = new Vector2(w, h);
    }

    /// <summary>A shade over the whole parent that catches every press, so nothing under it reacts.</summary>
    public static Image Shade(SceneObject parent, string name, Color? color = null)
    {
        var image = Fill(parent, name).SceneObject.AddComponent<Image>();
        image.Color = color ?? MenuTheme.Dim;
        return image;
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
        PaletteTint.Follow(image.SceneObject, color);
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
        PaletteTint.Follow(text.SceneObject, style.Color);
        return text;
    }

    public static Image Image(SceneObject parent, string name, float x, float y, float w, float h, Sprite? sprite, Color color, Anchor anchor = Anchor.TopLeft)
    {
        var image = Box(parent, name, x, y, w, h, anchor).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        PaletteTint.Follow(image.SceneObject, color);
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
        PaletteTint.Follow(fill.SceneObject, color);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>
    /// A slider: a track, a fill that follows the value in <paramref name="fill"/>, and a round white
    /// knob riding along it. The knob travels the track less its own half-width at each end.
    /// </summary>
    public static Slider Slider(SceneObject parent, string name, float x, float y, float w, float h, Color fill, float min = 0f, float max = 1f)
    {
        var rt = Box(parent, name, x, y, w, h);
        var track = rt.SceneObject.AddComponent<Image>();
        track.Sprite = Sprite.Bar;
        track.Color = MenuTheme.Track;
        var fillRect = Fill(Fill(rt.SceneObject, "Fill Area").SceneObject, "Fill");
        var fillImage = fillRect.SceneObject.AddComponent<Image>();
        fillImage.Sprite = Sprite.Bar;
        fillImage.Color = fill;
        fillImage.RaycastTarget = false;
        var handleArea = Fill(rt.SceneObject, "Handle Area");
        handleArea.Stretch(h * 0.5f, 0, h * 0.5f, 0);
        var handle = new RectTransform();
        new SceneObject("Handle", handleArea.SceneObject, handle);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SizeOffset = new Vector2(h + 10, 10);
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.Sprite = Sprite.Circle;
        knob.KeepAspect = true;
        knob.Color = Color.White;
        knob.SceneObject.AddComponent<Shadow>().Color = new Color(0, 0, 0, 0.4f);
        var slider = new Slider { MinValue = min, MaxValue = max };
        rt.SceneObject.AddComponent(slider);
        slider.FillRect = fillRect;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        return slider;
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
        var button = Selectable(box);
        button.IsFirstChoice = style == MenuTheme.Primary;
        // A disabled button goes darker but stays opaque: what lies behind it never shows through.
        var c = style.Theme.Color;
        button.Colors = new ColorSet(c, c, c, c, PaletteTint.ButtonShades(c).Disabled);
        if (caption.Length > 0) Style(Fill(box.SceneObject, "Text").SceneObject.AddComponent<Text>(), caption, style.Caption);
        box.SceneObject.AddComponent<UIObjectThemeApplier>().theme = style.Theme;
        PaletteTint.Follow(box.SceneObject, style.Theme.Color);
        CaptionInk.Follow(image);
        return button;
    }

    /// <summary>
    /// A rounded button in a colour of its own, without the theme's effects: for see-through controls
    /// over the game, and for choices whose owner tints them (a YES/NO pair, a list row).
    /// </summary>
    public static Button PlainButton(SceneObject parent, string name, float x, float y, float w, float h, string caption, Color color,
        TextStyle? style = null, Anchor anchor = Anchor.TopLeft)
    {
        var box = Box(parent, name, x, y, w, h, anchor);
        var image = box.SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.RoundedRect;
        image.BorderScale = 0.7f;
        image.Color = color;
        PaletteTint.Follow(box.SceneObject, color);
        var button = Selectable(box);
        if (caption.Length > 0) Style(Fill(box.SceneObject, "Text").SceneObject.AddComponent<Text>(), caption, style ?? MenuTheme.ButtonCaption);
        CaptionInk.Follow(image);
        return button;
    }

    /// <summary>A button on the box, with the keyboard's place shown as a gold frame while it is selected.</summary>
    private static Button Selectable(RectTransform box)
    {
        var button = box.SceneObject.AddComponent<Button>();
        button.SelectionOutline = SelectionFrame(box.SceneObject);
        return button;
    }

    /// <summary>The gold frame that shows the keyboard's place on a widget, off until it is selected.</summary>
    public static Outline SelectionFrame(SceneObject o)
    {
        var frame = o.AddComponent<Outline>();
        frame.Color = MenuTheme.Gold.WithAlpha(0.95f);
        // Wide enough to show round a themed button's own dark border.
        frame.Distance = new Vector2(4f, 4f);
        frame.Enabled = false;
        return frame;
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
