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

/// <summary>
/// A border around a graphic: four copies pushed out diagonally. Under a panel the four copies
/// would each fill the whole panel again; a plain rectangle of the graphic (a solid colour on a
/// solid part of its texture, such as the middle of a nine-sliced panel) is laid down instead as the
/// cells where one, two or all four copies overlap, each once, in the colour those copies blend to.
/// All copies share one colour, so the order they blend in does not change the picture.
/// </summary>
public sealed class Outline() : OffsetCopyEffect(new Vector2(2f, 2f))
{
    public override void Modify(UiMesh source, UiMesh output, Rect rect)
    {
        var d = Distance;
        var polys = source.Polygons;
        // The copies first, the cells after: one colour blends alike in any order, and the plain
        // cells then sit next to the graphic's plain middle, so the renderer changes fill less.
        for (int p = 0; p < polys.Length; p++)
        {
            if (SolidRectangle(source, polys[p], out _, out _)) continue;
            output.AppendCopy(source, new Vector2(d.X, d.Y), Color, FadesWithGraphic, p, 1);
            output.AppendCopy(source, new Vector2(d.X, -d.Y), Color, FadesWithGraphic, p, 1);
            output.AppendCopy(source, new Vector2(-d.X, d.Y), Color, FadesWithGraphic, p, 1);
            output.AppendCopy(source, new Vector2(-d.X, -d.Y), Color, FadesWithGraphic, p, 1);
        }
        for (int p = 0; p < polys.Length; p++)
            if (SolidRectangle(source, polys[p], out var box, out float alpha))
                AppendOverlapCells(output, box, new Vector2(MathF.Abs(d.X), MathF.Abs(d.Y)), FadesWithGraphic ? Color.A * alpha : Color.A);
    }

    /// <summary>Whether a polygon is an axis-aligned rectangle of one alpha over texels that are all opaque white.</summary>
    private static bool SolidRectangle(UiMesh mesh, UiPolygon poly, out Rect box, out float alpha)
    {
        box = default;
        var verts = mesh.Vertices.Slice(poly.Start, poly.Count);
        alpha = verts[0].Color.A;
        if (verts.Length != 4) return false;
        Vector2 min = verts[0].Position, max = min, uvMin = verts[0].Uv, uvMax = uvMin;
        foreach (var v in verts)
        {
            if (v.Color.A != alpha || v.Region != verts[0].Region) return false;
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
            uvMin = Vector2.Min(uvMin, v.Uv);
            uvMax = Vector2.Max(uvMax, v.Uv);
        }
        foreach (var v in verts)
            if ((v.Position.X != min.X && v.Position.X != max.X) || (v.Position.Y != min.Y && v.Position.Y != max.Y)) return false;
        // Two corners on one spot make a triangle, not a rectangle.
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                if (verts[i].Position == verts[j].Position) return false;
        box = Rect.FromMinMax(min, max);
        if (verts[0].Region == Sprite.WhiteRegion) return true;
        return Sprite.ById(verts[0].Region)?.IsOpaqueWhite(Rect.FromMinMax(uvMin, uvMax)) == true;
    }

    /// <summary>
    /// The four copies of <paramref name="box"/> pushed by ±<paramref name="d"/>, as the cells of
    /// the grid their edges make: a cell under n copies of alpha a gets 1 - (1 - a)^n once.
    /// </summary>
    private void AppendOverlapCells(UiMesh output, Rect box, Vector2 d, float alpha)
    {
        Span<float> xs = [box.XMin - d.X, box.XMin + d.X, box.XMax - d.X, box.XMax + d.X];
        Span<float> ys = [box.YMin - d.Y, box.YMin + d.Y, box.YMax - d.Y, box.YMax + d.Y];
        xs.Sort();
        ys.Sort();
        for (int y = 0; y < 3; y++)
        {
            int ny = Covering(ys[y], ys[y + 1], box.YMin, box.YMax, d.Y);
            if (ny == 0 || !(ys[y + 1] > ys[y])) continue;
            for (int x = 0; x < 3; x++)
            {
                int nx = Covering(xs[x], xs[x + 1], box.XMin, box.XMax, d.X);
                if (nx == 0 || !(xs[x + 1] > xs[x])) continue;
                float a = 1f - MathF.Pow(1f - alpha, nx * ny);
                output.AddQuad(Rect.FromMinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), WhiteTexel, Color with { A = a }, Sprite.WhiteRegion);
            }
        }
    }

    /// <summary>How many of the interval [min, max] pushed by -d and by +d hold the span's middle.</summary>
    private static int Covering(float from, float to, float min, float max, float d)
    {
        float mid = (from + to) * 0.5f;
        return (mid >= min - d && mid <= max - d ? 1 : 0) + (mid >= min + d && mid <= max + d ? 1 : 0);
    }

    /// <summary>The middle of the white region, so filtering never reaches its neighbours.</summary>
    private static readonly Rect WhiteTexel = new(0.5f, 0.5f, 0f, 0f);
}

/// <summary>A drop shadow: one copy, down and to the right.</summary>
public sealed class Shadow() : OffsetCopyEffect(new Vector2(2f, -2f))
{
    public override void Modify(UiMesh source, UiMesh output, Rect rect) =>
        output.AppendCopy(source, Distance, Color, FadesWithGraphic);
}
