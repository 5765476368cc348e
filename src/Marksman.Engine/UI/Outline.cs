using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>A border around a graphic: four copies in <see cref="Color"/>, pushed out diagonally, drawn under it.</summary>
public sealed class Outline : MeshEffect
{
    private Color _color = new(0f, 0f, 0f, 0.5f);
    private Vector2 _distance = new(2f, 2f);
    private bool _fadesWithGraphic = true;

    public override EffectStage Stage => EffectStage.Under;

    public Color Color
    {
        get => _color;
        set { _color = value; Changed(); }
    }

    /// <summary>How far each copy is pushed, in the graphic's local units.</summary>
    public Vector2 Distance
    {
        get => _distance;
        set { _distance = value; Changed(); }
    }

    /// <summary>Multiply the outline's alpha by the graphic's, so it fades with it.</summary>
    public bool FadesWithGraphic
    {
        get => _fadesWithGraphic;
        set { _fadesWithGraphic = value; Changed(); }
    }

    public override void Modify(UiMesh source, UiMesh output, Rect rect)
    {
        var d = _distance;
        output.AppendCopy(source, new Vector2(d.X, d.Y), _color, _fadesWithGraphic);
        output.AppendCopy(source, new Vector2(d.X, -d.Y), _color, _fadesWithGraphic);
        output.AppendCopy(source, new Vector2(-d.X, d.Y), _color, _fadesWithGraphic);
        output.AppendCopy(source, new Vector2(-d.X, -d.Y), _color, _fadesWithGraphic);
    }
}

/// <summary>A drop shadow: one copy in <see cref="Color"/>, offset by <see cref="Distance"/>, drawn under the graphic.</summary>
public sealed class Shadow : MeshEffect
{
    private Color _color = new(0f, 0f, 0f, 0.5f);
    private Vector2 _distance = new(2f, -2f);

    public override EffectStage Stage => EffectStage.Under;

    public Color Color
    {
        get => _color;
        set { _color = value; Changed(); }
    }

    public Vector2 Distance
    {
        get => _distance;
        set { _distance = value; Changed(); }
    }

    public override void Modify(UiMesh source, UiMesh output, Rect rect) => output.AppendCopy(source, _distance, _color);
}
