using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// Copies of a graphic in <see cref="Color"/>, pushed by <see cref="Distance"/> and drawn under it;
/// the outline and the drop shadow differ only in how many copies go where.
/// </summary>
public abstract class OffsetCopyEffect : MeshEffect
{
    private Color _color = new(0f, 0f, 0f, 0.5f);
    private Vector2 _distance;
    private bool _fadesWithGraphic = true;

    protected OffsetCopyEffect(Vector2 distance) => _distance = distance;

    public override EffectStage Stage => EffectStage.Under;

    public Color Color
    {
        get => _color;
        set { _color = value; Changed(); }
    }

    /// <summary>How far the copies are pushed, in the graphic's local units.</summary>
    public Vector2 Distance
    {
        get => _distance;
        set { _distance = value; Changed(); }
    }

    /// <summary>Multiply the copies' alpha by the graphic's, so they fade with it.</summary>
    public bool FadesWithGraphic
    {
        get => _fadesWithGraphic;
        set { _fadesWithGraphic = value; Changed(); }
    }
}

/// <summary>A border around a graphic: four copies pushed out diagonally.</summary>
public sealed class Outline() : OffsetCopyEffect(new Vector2(2f, 2f))
{
    public override void Modify(UiMesh source, UiMesh output, Rect rect)
    {
        var d = Distance;
        output.AppendCopy(source, new Vector2(d.X, d.Y), Color, FadesWithGraphic);
        output.AppendCopy(source, new Vector2(d.X, -d.Y), Color, FadesWithGraphic);
        output.AppendCopy(source, new Vector2(-d.X, d.Y), Color, FadesWithGraphic);
        output.AppendCopy(source, new Vector2(-d.X, -d.Y), Color, FadesWithGraphic);
    }
}

/// <summary>A drop shadow: one copy, down and to the right.</summary>
public sealed class Shadow() : OffsetCopyEffect(new Vector2(2f, -2f))
{
    public override void Modify(UiMesh source, UiMesh output, Rect rect) =>
        output.AppendCopy(source, Distance, Color, FadesWithGraphic);
}
