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

/// <summary>A run of vertices forming one convex polygon, counter-clockwise in UI space (Y up).</summary>
public readonly record struct UiPolygon(int Start, int Count);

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
        if (count >= 3) AddPolygonRecord(_openStart, count);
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
            BeginPolygon();
            var poly = polys[p];
            for (int i = 0; i < poly.Count; i++)
            {
                var v = verts[poly.Start + i];
                v.Position += offset;
                if (color is { } c) v.Color = multiplyAlpha ? c with { A = c.A * v.Color.A } : c;
                AddVertex(v);
            }
            EndPolygon();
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
                AppendRange(verts.Slice(poly.Start, poly.Count));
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
            if (n >= 3) AppendRange(input[..n]);
        }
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

    private void AppendRange(ReadOnlySpan<UiVertex> verts)
    {
        int start = VertexCount;
        EnsureVertices(VertexCount + verts.Length);
        verts.CopyTo(_vertices.AsSpan(VertexCount));
        VertexCount += verts.Length;
        AddPolygonRecord(start, verts.Length);
    }

    private void AddPolygonRecord(int start, int count)
    {
        if (PolygonCount == _polygons.Length) Array.Resize(ref _polygons, _polygons.Length * 2);
        _polygons[PolygonCount++] = new UiPolygon(start, count);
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
