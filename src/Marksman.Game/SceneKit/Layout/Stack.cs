using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.SceneKit.Layout;

/// <summary>
/// A row or a column: each widget added takes the next place along it, <see cref="Spacing"/> apart,
/// and spans the stack's depth unless told otherwise. Rows and columns nest, so a screen is
/// written the way it is drawn:
/// <code>
/// var menu = Stack.Column(window, "Choices", x: 60, y: 140, width: 420, spacing: Sizes.Gap);
/// menu.Button("Play Button", "PLAY", MenuTheme.Primary, Sizes.BigButtonHeight).OnClick.AddListener(nav.playButtonPressed);
/// var training = menu.Row("Training", Sizes.ButtonHeight);
/// training.Button("Training 1 Button", "AIM", MenuTheme.Secondary, 136);
/// </code>
/// </summary>
public sealed class Stack
{
    private readonly bool _across;
    private float _cursor;

    private Stack(SceneObject root, bool across, float length, float depth, float spacing)
    {
        Root = root;
        _across = across;
        Depth = depth;
        Spacing = spacing;
        Length = length;
    }

    /// <summary>The stack's own object; its children are the widgets.</summary>
    public SceneObject Root { get; }

    /// <summary>Height of a row, width of a column.</summary>
    public float Depth { get; }
    public float Spacing { get; }

    /// <summary>The room along the stack (width of a row, height of a column), for centring and filling.</summary>
    public float Length { get; }

    /// <summary>How far along the stack the next widget starts.</summary>
    public float Used => _cursor;

    /// <summary>Widgets side by side, left to right.</summary>
    public static Stack Row(SceneObject parent, string name, float x, float y, float width, float height, float spacing = Sizes.Gap, Anchor anchor = Anchor.TopLeft) =>
        new(Ui.Box(parent, name, x, y, width, height, anchor).SceneObject, across: true, width, height, spacing);

    /// <summary>Widgets one under the other, top to bottom.</summary>
    public static Stack Column(SceneObject parent, string name, float x, float y, float width, float height, float spacing = Sizes.Gap, Anchor anchor = Anchor.TopLeft) =>
        new(Ui.Box(parent, name, x, y, width, height, anchor).SceneObject, across: false, height, width, spacing);

    /// <summary>The next place: <paramref name="size"/> along the stack, the stack's depth across it.</summary>
    public RectTransform Next(string name, float size)
    {
        var box = _across
            ? Ui.Box(Root, name, _cursor, 0f, size, Depth)
            : Ui.Box(Root, name, 0f, _cursor, Depth, size);
        _cursor += size + Spacing;
        return box;
    }

    /// <summary>What is left along the stack after the widgets so far.</summary>
    public float Remaining => Math.Max(0f, Length - _cursor);

    public Stack Gap(float size)
    {
        _cursor += size;
        return this;
    }

    public Button Button(string name, string caption, ButtonStyle style, float size) => Layout.Ui.Dress(Next(name, size), caption, style);

    public Text Text(string name, string content, TextStyle style, float size) =>
        Layout.Ui.Style(Next(name, size).SceneObject.AddComponent<Text>(), content, style);

    public Image Image(string name, Sprite? sprite, Color color, float size)
    {
        var image = Next(name, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.KeepAspect = sprite != null;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A row nested in this stack, taking <paramref name="size"/> of it.</summary>
    public Stack Row(string name, float size, float spacing = Sizes.Gap)
    {
        var box = Next(name, size);
        return new Stack(box.SceneObject, across: true, box.Width, box.Height, spacing);
    }

    /// <summary>A column nested in this stack, taking <paramref name="size"/> of it.</summary>
    public Stack Column(string name, float size, float spacing = Sizes.Gap)
    {
        var box = Next(name, size);
        return new Stack(box.SceneObject, across: false, box.Height, box.Width, spacing);
    }
}
