using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// One corner of a UI polygon. <see cref="Uv"/> is a position inside the texture region
/// <see cref="Region"/> (0,0 its top-left texel corner, 1,1 its bottom-right); the renderer maps it
/// into whatever atlas holds that region.
/// </summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
    public int Region;

    public UiVertex(Vector2 position, Vector2 uv, Color color, int region)
    {
        Position = position;
        Uv = uv;
        Color = color;
        Region = region;
    }

    internal static UiVertex Lerp(in UiVertex a, in UiVertex b, float t) => new(
        Vector2.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.Uv, b.Uv, t), Color.LerpUnclamped(a.Color, b.Color, t), a.Region);
}

/// <summary>
/// A run of vertices forming one convex polygon, counter-clockwise in UI space (Y up). A
/// <see cref="Flat"/> polygon samples only opaque white texels (a plain rectangle, the middle of a
/// nine-sliced panel), so its texture adds nothing and the renderer may fill it with its vertex colours alone.
/// </summary>
public readonly record struct UiPolygon(int Start, int Count, bool Flat = false);

/// <summary>The side of a line that clipping keeps: points p with Dot(Normal, p) &lt;= Distance.</summary>
public readonly record struct HalfPlane(Vector2 Normal, float Distance)
{
    public float Signed(Vector2 p) => Vector2.Dot(Normal, p) - Distance;
}

/// <summary>
/// The geometry of a widget: convex polygons of textured, coloured vertices. Widgets build one in
/// their local space when something about them changed, effects rewrite it, and the renderer draws
/// it in canvas pixels. Buffers grow and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[16];
    private UiPolygon[] _polygons = new UiPolygon[4];
    private int _openStart = -1;

    public int VertexCount { get; private set; }
    public int PolygonCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<UiPolygon> Polygons => _polygons.AsSpan(0, PolygonCount);

    /// <summary>Vertices for in-place edits (colour effects).</summary>
    public Span<UiVertex> EditableVertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>Triangles the renderer will draw: each polygon of n corners is n - 2 of them.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < PolygonCount; i++) n += Math.Max(0, _polygons[i].Count - 2);
            return n;
        }
    }

    public void Clear()
    {
        VertexCount = 0;
        PolygonCount = 0;
        _openStart = -1;
    }

    public void BeginPolygon() => _openStart = VertexCount;

    public void AddVertex(in UiVertex v)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount++] = v;
    }

    /// <summary>Closes the polygon opened by <see cref="BeginPolygon"/>; one with fewer than three corners is dropped.</summary>
    public void EndPolygon()
    {
        if (_openStart < 0) return;
        int count = VertexCount - _openStart;
        if (count >= 3) AddPolygonRecord(_openStart, count, SamplesOnlyWhite(_vertices.AsSpan(_openStart, count)));
        else VertexCount = _openStart;
        _openStart = -1;
    }

    /// <summary>An axis-aligned quad; <paramref name="uv"/> gives the region's texel rectangle (top-left origin).</summary>
    public void AddQuad(Rect rect, Rect uv, Color color, int region)
    {
        if (!(rect.Width > 0f) || !(rect.Height > 0f)) return;
        BeginPolygon();
        AddVertex(new UiVertex(new Vector2(rect.XMin, rect.YMin), new Vector2(uv.XMin, uv.YMax), color, region));
        AddVertex(new UiVertex(new Vector2(rect.XMax, rect.YMin), new Vector2(uv.XMax, uv.YMax), color, region));
        AddVertex(new UiVertex(new Vector2(rect.XMax, rect.YMax), new Vector2(uv.XMax, uv.YMin), color, region));
        AddVertex(new UiVertex(new Vector2(rect.XMin, rect.YMax), new Vector2(uv.XMin, uv.YMin), color, region));
        EndPolygon();
    }

    public void AddQuad(Rect rect, Color color, int region) => AddQuad(rect, new Rect(0, 0, 1, 1), color, region);

    /// <summary>
    /// Copies the polygons of <paramref name="source"/> in (from <paramref name="firstPolygon"/>,
    /// <paramref name="polygonCount"/> of them, all by default), moved by <paramref name="offset"/> and recoloured.
    /// </summary>
    public void AppendCopy(UiMesh source, Vector2 offset, Color? color = null, bool multiplyAlpha = true, int firstPolygon = 0, int polygonCount = -1)
    {
        var polys = source.Polygons;
        var verts = source.Vertices;
        int end = polygonCount < 0 ? polys.Length : Math.Min(polys.Length, firstPolygon + polygonCount);
        for (int p = firstPolygon; p < end; p++)
        {
            var poly = polys[p];
            if (poly.Count < 3) continue;
            int start = VertexCount;
            EnsureVertices(VertexCount + poly.Count);
            for (int i = 0; i < poly.Count; i++)
            {
                var v = verts[poly.Start + i];
                v.Position += offset;
                if (color is { } c) v.Color = multiplyAlpha ? c with { A = c.A * v.Color.A } : c;
                _vertices[VertexCount++] = v;
            }
            // Same texels as the source, so just as flat.
            AddPolygonRecord(start, poly.Count, poly.Flat);
        }
    }

    /// <summary>
    /// Appends the parts of <paramref name="source"/>'s polygons (from <paramref name="firstPolygon"/>,
    /// <paramref name="polygonCount"/> of them) that lie inside every half-plane, with positions, texture
    /// coordinates and colours interpolated along the cut edges.
    /// </summary>
    public void AppendClipped(UiMesh source, ReadOnlySpan<HalfPlane> planes, int firstPolygon = 0, int polygonCount = -1)
    {
        if (polygonCount < 0) polygonCount = source.PolygonCount - firstPolygon;
        Span<UiVertex> a = stackalloc UiVertex[48];
        Span<UiVertex> b = stackalloc UiVertex[48];
        var verts = source.Vertices;
        for (int p = firstPolygon; p < firstPolygon + polygonCount; p++)
        {
            var poly = source._polygons[p];
            if (poly.Count > 24)
            {
                // Widgets never make polygons this large; keep such a one whole rather than overflow.
                AppendRange(verts.Slice(poly.Start, poly.Count), poly.Flat);
                continue;
            }
            verts.Slice(poly.Start, poly.Count).CopyTo(a);
            int n = poly.Count;
            var input = a;
            var output = b;
            for (int h = 0; h < planes.Length && n >= 3; h++)
            {
                n = ClipAgainst(input[..n], output, planes[h]);
                var t = input;
                input = output;
                output = t;
            }
            // A piece of a flat polygon samples a part of its texels: flat too.
            if (n >= 3) AppendRange(input[..n], poly.Flat);
        }
    }

    /// <summary>
    /// Fills each pixel once where a plain rectangle of one colour (an outline's middle cell) lies
    /// wholly under a later flat rectangle (the panel's middle) with nothing drawn between them over
    /// it: the later rectangle takes the colour the two blend to there, and the earlier one goes.
    /// The blend of colour c<sub>q</sub>, alpha a<sub>q</sub> under c<sub>p</sub>, a<sub>p</sub> is
    /// alpha a = a<sub>p</sub> + a<sub>q</sub>(1 − a<sub>p</sub>), colour
    /// (a<sub>p</sub>c<sub>p</sub> + (1 − a<sub>p</sub>)a<sub>q</sub>c<sub>q</sub>) / a, which is linear
    /// in c<sub>p</sub>, so a gradient across the later rectangle blends the same as before.
    /// </summary>
    public void FoldCoveredRectangles()
    {
        if (_into == null || _into.Length < PolygonCount) _into = new int[Math.Max(PolygonCount * 2, 64)];
        var into = _into.AsSpan(0, PolygonCount);
        into.Fill(-1);
        bool any = false;
        for (int q = 0; q < PolygonCount; q++)
        {
            // A rectangle something is folded into stays, or what was folded into it would go with it.
            if (into.IndexOf(q) >= 0 || !PlainRectangle(q, out var under, out _)) continue;
            for (int p = q + 1; p < PolygonCount; p++)
            {
                var over = Bounds(_polygons[p]);
                if (!(over.XMin < under.XMax && over.XMax > under.XMin && over.YMin < under.YMax && over.YMax > under.YMin)) continue;
                // The first polygon drawn over it decides: the one to fold into, or nothing.
                if (_polygons[p].Flat && FoldTarget(p, under) && into.IndexOf(p) < 0)
                {
                    into[q] = p;
                    any = true;
                }
                break;
            }
        }
        if (!any) return;

        var folded = Folding;
        folded.Clear();
        for (int p = 0; p < PolygonCount; p++)
        {
            if (into[p] >= 0) continue;
            int q = into.IndexOf(p);
            if (q < 0)
            {
                folded.AppendCopy(this, Vector2.Zero, null, true, p, 1);
                continue;
            }
            PlainRectangle(q, out var under, out var colour);
            var poly = _polygons[p];
            var box = Bounds(poly);
            var corners = _vertices.AsSpan(poly.Start, 4);
            // The ring of the later rectangle round the cell keeps its own colour; the cell blends.
            folded.AddPiece(corners, box, Rect.FromMinMax(box.XMin, under.YMax, box.XMax, box.YMax), null);
            folded.AddPiece(corners, box, Rect.FromMinMax(box.XMin, box.YMin, box.XMax, under.YMin), null);
            folded.AddPiece(corners, box, Rect.FromMinMax(box.XMin, under.YMin, under.XMin, under.YMax), null);
            folded.AddPiece(corners, box, Rect.FromMinMax(under.XMax, under.YMin, box.XMax, under.YMax), null);
            folded.AddPiece(corners, box, under, colour);
        }
        Clear();
        AppendCopy(folded, Vector2.Zero);
    }

    /// <summary>Per polygon, the later one it folds into (-1 for none); grown, never shrunk.</summary>
    [ThreadStatic] private static int[]? _into;

    [ThreadStatic] private static UiMesh? _folding;
    private static UiMesh Folding => _folding ??= new UiMesh();

    /// <summary>Whether polygon <paramref name="q"/> is an axis-aligned rectangle of the white region in one colour.</summary>
    private bool PlainRectangle(int q, out Rect box, out Color colour)
    {
        var poly = _polygons[q];
        var verts = _vertices.AsSpan(poly.Start, poly.Count);
        colour = verts.Length > 0 ? verts[0].Color : default;
        box = default;
        if (verts.Length != 4 || verts[0].Region != Sprite.WhiteRegion || !IsAxisAligned(verts)) return false;
        foreach (ref readonly var v in verts)
            if (v.Color != colour || v.Region != Sprite.WhiteRegion) return false;
        box = Bounds(poly);
        return box.HasArea;
    }

    /// <summary>
    /// Whether polygon <paramref name="p"/> is an axis-aligned rectangle holding <paramref name="under"/>,
    /// of one alpha, its colours a plane across it (so a part of it shades as the whole did there).
    /// </summary>
    private bool FoldTarget(int p, Rect under)
    {
        var poly = _polygons[p];
        var verts = _vertices.AsSpan(poly.Start, poly.Count);
        if (verts.Length != 4 || !IsAxisAligned(verts)) return false;
        var box = Bounds(poly);
        if (under.XMin < box.XMin || under.XMax > box.XMax || under.YMin < box.YMin || under.YMax > box.YMax) return false;
        float alpha = Math.Clamp(verts[0].Color.A, 0f, 1f);
        foreach (ref readonly var v in verts)
            if (v.Region != verts[0].Region || Math.Clamp(v.Color.A, 0f, 1f) != alpha) return false;
        // Corners in order round the rectangle: opposite pairs sum alike when the colours are a plane.
        Color c0 = Clamped(verts[0].Color), c1 = Clamped(verts[1].Color), c2 = Clamped(verts[2].Color), c3 = Clamped(verts[3].Color);
        return MathF.Abs(c0.R + c2.R - c1.R - c3.R) < 1e-4f && MathF.Abs(c0.G + c2.G - c1.G - c3.G) < 1e-4f
            && MathF.Abs(c0.B + c2.B - c1.B - c3.B) < 1e-4f;
    }

    private static bool IsAxisAligned(ReadOnlySpan<UiVertex> quad)
    {
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = quad[i].Position, b = quad[(i + 1) % 4].Position;
            if (a.X != b.X && a.Y != b.Y) return false;
            if (a == b) return false;
        }
        return true;
    }

    private static Color Clamped(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    /// <summary>
    /// The part <paramref name="piece"/> of the rectangle with <paramref name="corners"/> (bounds
    /// <paramref name="box"/>), its corners interpolated; with <paramref name="under"/>, blended over that colour.
    /// </summary>
    private void AddPiece(ReadOnlySpan<UiVertex> corners, Rect box, Rect piece, Color? under)
    {
        if (!piece.HasArea) return;
        Span<Vector2> at = [new(piece.XMin, piece.YMin), new(piece.XMax, piece.YMin), new(piece.XMax, piece.YMax), new(piece.XMin, piece.YMax)];
        int start = VertexCount;
        EnsureVertices(VertexCount + 4);
        foreach (var p in at)
        {
            var v = Interpolate(corners, box, p);
            if (under is { } q)
            {
                var c = Clamped(v.Color);
                float a = c.A + q.A * (1f - c.A);
                float k = a > 0f ? 1f / a : 0f;
                float w = (1f - c.A) * q.A;
                v.Color = new Color((c.A * c.R + w * q.R) * k, (c.A * c.G + w * q.G) * k, (c.A * c.B + w * q.B) * k, a);
            }
            _vertices[VertexCount++] = v;
        }
        AddPolygonRecord(start, 4, true);
    }

    /// <summary>The vertex of an axis-aligned rectangle at <paramref name="p"/>: texture place and colour bilinear between its corners.</summary>
    private static UiVertex Interpolate(ReadOnlySpan<UiVertex> corners, Rect box, Vector2 p)
    {
        float tx = box.Width > 0f ? (p.X - box.XMin) / box.Width : 0f, ty = box.Height > 0f ? (p.Y - box.YMin) / box.Height : 0f;
        var bottom = UiVertex.Lerp(Corner(corners, box, false, false), Corner(corners, box, true, false), tx);
        var upper = UiVertex.Lerp(Corner(corners, box, false, true), Corner(corners, box, true, true), tx);
        var r = UiVertex.Lerp(bottom, upper, ty);
        r.Position = p;
        return r;
    }

    private static UiVertex Corner(ReadOnlySpan<UiVertex> corners, Rect box, bool right, bool top)
    {
        // Drawing clamps each corner's colour, then blends between them: the pieces start from the same.
        foreach (var v in corners)
            if ((v.Position.X == box.XMax) == right && (v.Position.Y == box.YMax) == top) return v with { Color = Clamped(v.Color) };
        return corners[0];
    }

    /// <summary>Axis-aligned bounds of every vertex; <see cref="Rect.Empty"/> for an empty mesh.</summary>
    public Rect Bounds()
    {
        if (VertexCount == 0) return Rect.Empty;
        var min = _vertices[0].Position;
        var max = min;
        for (int i = 1; i < VertexCount; i++)
        {
            min = Vector2.Min(min, _vertices[i].Position);
            max = Vector2.Max(max, _vertices[i].Position);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Bounds of one polygon.</summary>
    public Rect Bounds(UiPolygon poly)
    {
        var min = _vertices[poly.Start].Position;
        var max = min;
        for (int i = 1; i < poly.Count; i++)
        {
            var p = _vertices[poly.Start + i].Position;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Replaces this mesh with <paramref name="source"/> mapped through a 2D affine matrix.</summary>
    internal void SetTransformed(UiMesh source, in Matrix4x4 m)
    {
        Clear();
        EnsureVertices(source.VertexCount);
        EnsurePolygons(source.PolygonCount);
        var sv = source._vertices;
        for (int i = 0; i < source.VertexCount; i++)
        {
            var v = sv[i];
            v.Position = RectTransform.Apply(m, v.Position);
            _vertices[i] = v;
        }
        Array.Copy(source._polygons, _polygons, source.PolygonCount);
        VertexCount = source.VertexCount;
        PolygonCount = source.PolygonCount;
    }

    private void AppendRange(ReadOnlySpan<UiVertex> verts, bool flat)
    {
        int start = VertexCount;
        EnsureVertices(VertexCount + verts.Length);
        verts.CopyTo(_vertices.AsSpan(VertexCount));
        VertexCount += verts.Length;
        AddPolygonRecord(start, verts.Length, flat);
    }

    private void AddPolygonRecord(int start, int count, bool flat)
    {
        if (PolygonCount == _polygons.Length) Array.Resize(ref _polygons, _polygons.Length * 2);
        _polygons[PolygonCount++] = new UiPolygon(start, count, flat);
    }

    /// <summary>Whether a new polygon's corners all lie in one region whose texels there are opaque white.</summary>
    private static bool SamplesOnlyWhite(ReadOnlySpan<UiVertex> corners)
    {
        int region = corners[0].Region;
        Vector2 min = corners[0].Uv, max = min;
        foreach (ref readonly var v in corners)
        {
            if (v.Region != region) return false;
            min = Vector2.Min(min, v.Uv);
            max = Vector2.Max(max, v.Uv);
        }
        if (region == Sprite.WhiteRegion) return true;
        return Sprite.ById(region)?.IsOpaqueWhite(Rect.FromMinMax(min, max)) == true;
    }

    private void EnsureVertices(int n)
    {
        if (_vertices.Length >= n) return;
        Array.Resize(ref _vertices, Math.Max(n, _vertices.Length * 2));
    }

    private void EnsurePolygons(int n)
    {
        if (_polygons.Length >= n) return;
        Array.Resize(ref _polygons, Math.Max(n, _polygons.Length * 2));
    }

    /// <summary>One Sutherland–Hodgman step; answers the number of corners written.</summary>
    private static int ClipAgainst(ReadOnlySpan<UiVertex> input, Span<UiVertex> output, HalfPlane plane)
    {
        int n = 0;
        for (int i = 0; i < input.Length; i++)
        {
            ref readonly var cur = ref input[i];
            ref readonly var next = ref input[(i + 1) % input.Length];
            float dc = plane.Signed(cur.Position), dn = plane.Signed(next.Position);
            bool curIn = dc <= 0f, nextIn = dn <= 0f;
            if (curIn && n < output.Length) output[n++] = cur;
            if (curIn != nextIn && n < output.Length)
            {
                float t = dc / (dc - dn);
                output[n++] = UiVertex.Lerp(cur, next, t);
            }
        }
        return n;
    }
}
