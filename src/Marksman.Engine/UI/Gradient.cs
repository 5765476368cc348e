using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>How a gradient spans a widget: across all of it, or across each of its pieces (each letter of a text).</summary>
public enum GradientMode { Global = 0, Local = 1 }

public enum GradientDirection { Vertical, Horizontal }

/// <summary>
/// A two-colour gradient multiplied into a graphic: <see cref="Color1"/> at the top (or left),
/// <see cref="Color2"/> at the bottom (or right). On a white graphic it shows the colours as they are.
/// </summary>
public sealed class Gradient : MeshEffect
{
    private Color _color1 = Color.White;
    private Color _color2 = Color.Black;
    private GradientMode _mode = GradientMode.Global;
    private GradientDirection _direction = GradientDirection.Vertical;

    public override EffectStage Stage => EffectStage.Recolour;

    public Color Color1
    {
        get => _color1;
        set { _color1 = value; Changed(); }
    }

    public Color Color2
    {
        get => _color2;
        set { _color2 = value; Changed(); }
    }

    public GradientMode Mode
    {
        get => _mode;
        set { _mode = value; Changed(); }
    }

    public GradientDirection Direction
    {
        get => _direction;
        set { _direction = value; Changed(); }
    }

    public override void Modify(UiMesh source, UiMesh output, Rect rect)
    {
        var verts = source.EditableVertices;
        if (_mode == GradientMode.Global)
        {
            var bounds = source.Bounds();
            foreach (ref var v in verts) v.Color *= At(v.Position, bounds);
            return;
        }
        foreach (var poly in source.Polygons)
        {
            var bounds = source.Bounds(poly);
            for (int i = poly.Start; i < poly.Start + poly.Count; i++) verts[i].Color *= At(verts[i].Position, bounds);
        }
    }

    private Color At(Vector2 p, Rect bounds)
    {
        float t = _direction == GradientDirection.Vertical
            ? (bounds.Height > 0f ? (bounds.YMax - p.Y) / bounds.Height : 0f)
            : (bounds.Width > 0f ? (p.X - bounds.XMin) / bounds.Width : 0f);
        return Color.Lerp(_color1, _color2, t);
    }
}
