using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Scenes;

/// <summary>
/// The few helpers scene builders lay widgets out with. Positions are canvas pixels from the parent's
/// top-left corner, Y down, the way a layout is sketched on paper.
/// </summary>
public static class UiBuilder
{
    /// <summary>The text colour on dark panels.</summary>
    public static readonly Color Ink = new(0.94f, 0.95f, 0.97f);

    public static RectTransform Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var rt = new RectTransform();
        new SceneObject(name, parent, rt);
        rt.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        return rt;
    }

    public static RectTransform Stretch(SceneObject parent, string name)
    {
        var rt = new RectTransform();
        new SceneObject(name, parent, rt);
        rt.Stretch();
        return rt;
    }

    public static Image Img(SceneObject parent, string name, float x, float y, float w, float h, Color color, Sprite? sprite = null)
    {
        var img = Box(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(SceneObject parent, string name, float x, float y, float w, float h, string content, int size,
        Color color, TextAlign align, bool bold = false)
    {
        var text = Box(parent, name, x, y, w, h).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        text.Font = bold ? Font.Bold : Font.Regular;
        return text;
    }

    public static Button MakeButton(SceneObject parent, string name, float x, float y, float w, float h, string caption, Color color, int size = 18)
    {
        var rt = Box(parent, name, x, y, w, h);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Sprite.RoundedRect;
        img.BorderScale = 0.7f;
        img.Color = color;
        var button = rt.SceneObject.AddComponent<Button>();
        // The keyboard's place: a gold frame round the selected button, off until it is selected.
        var frame = rt.SceneObject.AddComponent<Outline>();
        frame.Color = new Color(1f, 0.82f, 0.3f, 0.95f);
        frame.Distance = new Vector2(3f, 3f);
        frame.Enabled = false;
        button.SelectionOutline = frame;
        if (caption.Length > 0) Label(rt.SceneObject, "Text", 0, 0, w, h, caption, size, UiBuilder.Ink, TextAlign.Center, bold: true);
        return button;
    }
}
