using System.Numerics;
using Marksman.Engine.Rendering;

namespace Marksman.Desktop.Rendering;

/// <summary>
/// Triangles on the CPU: positions, normals and counter-clockwise (seen from the front) indices in
/// raylib's right-handed space. The primitives are built here once; static scenery is merged here
/// before it goes to the GPU.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;

    /// <summary>Empties the mesh and keeps its lists' room, so the next merge into it allocates nothing.</summary>
    public void Clear()
    {
        LampEdge = 0f;
        Positions.Clear();
        Normals.Clear();
        Indices.Clear();
    }

    /// <summary>Distance from the local origin to the farthest vertex, for culling.</summary>
    public float Radius
    {
        get
        {
            float r = 0f;
            foreach (var p in Positions) r = MathF.Max(r, p.Length());
            return r;
        }
    }

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(normal);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>
    /// The longest triangle edge a lamp may light. Lamps fall off within a few metres, so they are
    /// worked out at the corners only where no lit edge is long against a lamp's reach; the renderer
    /// compares this with the reach of the lamps that get to a draw.
    /// </summary>
    public float LampEdge { get; set; }

    /// <summary>Sets <see cref="LampEdge"/> to the longest edge of any triangle (for a mesh a lamp may light anywhere).</summary>
    public MeshData MeasureLampEdge()
    {
        LampEdge = 0f;
        for (int i = 0; i + 2 < Indices.Count; i += 3)
            LampEdge = MathF.Max(LampEdge, LongestEdge(Positions[Indices[i]], Positions[Indices[i + 1]], Positions[Indices[i + 2]]));
        return this;
    }

    /// <summary>
    /// Appends <paramref name="source"/> moved by a raylib-space model matrix. With a finite
    /// <paramref name="lampEdge"/> a lamp reaches the part: each triangle longer than that is cut into
    /// a grid of smaller ones, so lamp light worked out at the corners still pools where it should,
    /// and the mesh's <see cref="LampEdge"/> takes the part's edges into account.
    /// </summary>
    public void Append(MeshData source, Matrix4x4 model, float lampEdge = float.PositiveInfinity)
    {
        int first = Positions.Count;
        // Normals follow the inverse transpose so non-uniform scale keeps them perpendicular.
        Matrix4x4 normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        for (int i = 0; i < source.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(source.Positions[i], model));
            Normals.Add(Unit(Vector3.TransformNormal(source.Normals[i], normalMatrix), source.Normals[i]));
        }
        // A mirroring scale turns the triangles inside out; swapping two corners turns them back.
        bool mirrored = model.GetDeterminant() < 0f;
        var idx = source.Indices;
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            int a = first + idx[i], b = first + idx[i + (mirrored ? 2 : 1)], c = first + idx[i + (mirrored ? 1 : 2)];
            if (float.IsPositiveInfinity(lampEdge))
            {
                AddTriangle(a, b, c);
                continue;
            }
            int cuts = Cuts(Positions[a], Positions[b], Positions[c], lampEdge);
            if (cuts == 1) AddTriangle(a, b, c);
            else AddGrid(a, b, c, cuts);
            LampEdge = MathF.Max(LampEdge, LongestEdge(Positions[a], Positions[b], Positions[c]) / cuts);
        }
    }

    /// <summary>How many vertices <see cref="Append"/> would add with the same arguments.</summary>
    public static int VerticesAppended(MeshData source, Matrix4x4 model, float lampEdge = float.PositiveInfinity)
    {
        int count = source.VertexCount;
        if (float.IsPositiveInfinity(lampEdge)) return count;
        var idx = source.Indices;
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            int cuts = Cuts(Vector3.Transform(source.Positions[idx[i]], model), Vector3.Transform(source.Positions[idx[i + 1]], model),
                Vector3.Transform(source.Positions[idx[i + 2]], model), lampEdge);
            count += (cuts + 1) * (cuts + 2) / 2 - 3;
        }
        return count;
    }

    /// <summary>
    /// How many parts each edge of a triangle is cut into; a triangle that would need more than
    /// <see cref="MaxCuts"/> (a whole yard's ground under one lamp) stays whole and is lit per pixel.
    /// </summary>
    private static int Cuts(Vector3 a, Vector3 b, Vector3 c, float lampEdge)
    {
        float cuts = MathF.Ceiling(LongestEdge(a, b, c) / lampEdge);
        return cuts > MaxCuts ? 1 : Math.Max(1, (int)cuts);
    }

    /// <summary>The most parts one edge is cut into: up to 256 triangles from one.</summary>
    public const int MaxCuts = 16;

    private static float LongestEdge(Vector3 a, Vector3 b, Vector3 c) =>
        MathF.Sqrt(MathF.Max(MathF.Max(Vector3.DistanceSquared(a, b), Vector3.DistanceSquared(b, c)), Vector3.DistanceSquared(c, a)));

    /// <summary>
    /// Cuts triangle a b c into cuts² triangles of the same winding. Every edge is cut into equal
    /// parts, so two faces of a quad that share their diagonal meet without gaps.
    /// </summary>
    private void AddGrid(int a, int b, int c, int cuts)
    {
        Vector3 pa = Positions[a], pb = Positions[b], pc = Positions[c];
        Vector3 na = Normals[a], nb = Normals[b], nc = Normals[c];
        // Row i runs from the a-b edge (i = 0) to the corner c (i = cuts); point j of a row leans toward b.
        Span<int> previous = stackalloc int[MaxCuts + 1], current = stackalloc int[MaxCuts + 1];
        for (int i = 0; i <= cuts; i++)
        {
            for (int j = 0; j <= cuts - i; j++)
            {
                int k = cuts - i - j;
                int v;
                if (i == 0 && j == 0) v = a;
                else if (i == 0 && k == 0) v = b;
                else if (i == cuts) v = c;
                else
                {
                    float wb = j / (float)cuts, wc = i / (float)cuts, wa = 1f - wb - wc;
                    v = AddVertex(pa * wa + pb * wb + pc * wc, Unit(na * wa + nb * wb + nc * wc, na));
                }
                current[j] = v;
            }
            if (i > 0)
            {
                // previous holds row i-1 (one point longer than this row).
                for (int j = 0; j < cuts - i + 1; j++)
                {
                    AddTriangle(previous[j], previous[j + 1], current[j]);
                    if (j + 1 <= cuts - i) AddTriangle(previous[j + 1], current[j + 1], current[j]);
                }
            }
            current.CopyTo(previous);
        }
    }

    private static Vector3 Unit(Vector3 n, Vector3 fallback) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : fallback;
}

/// <summary>
/// The shapes of <see cref="PrimitiveMesh"/>, centred on the local origin: a 1×1×1 cube; a sphere
/// of diameter 1; a cylinder and a capsule 2 tall along Y with diameter 1 (the capsule matches a
/// default capsule collider); a 10×10 plane in XZ facing +Y; a cone 1 tall with a base of
/// diameter 1, apex up.
/// </summary>
public static class Primitives
{
    private const int Segments = 12;

    public static MeshData Build(PrimitiveMesh kind) => (kind switch
    {
        PrimitiveMesh.Cube => Cube(),
        PrimitiveMesh.Sphere => Sphere(),
        PrimitiveMesh.Cylinder => Cylinder(),
        PrimitiveMesh.Capsule => Capsule(),
        PrimitiveMesh.Plane => Plane(),
        PrimitiveMesh.Cone => Cone(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such primitive"),
    }).MeasureLampEdge();

    private static MeshData Cube()
    {
        var m = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // u × v = n, so the corners below run counter-clockwise seen from outside.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? new Vector3(0, 0, n.Y) : Vector3.Cross(Vector3.UnitY, n);
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            int a = m.AddVertex(c - (u + v) * 0.5f, n);
            int b = m.AddVertex(c + (u - v) * 0.5f, n);
            int d = m.AddVertex(c + (u + v) * 0.5f, n);
            int e = m.AddVertex(c + (v - u) * 0.5f, n);
            m.AddTriangle(a, b, d);
            m.AddTriangle(a, d, e);
        }
        return m;
    }

    private static MeshData Sphere()
    {
        var m = new MeshData();
        AddLatheRing(m, 0.5f, 0f, rings: 8, fromAngle: -MathF.PI / 2f, toAngle: MathF.PI / 2f);
        return m;
    }

    private static MeshData Capsule()
    {
        var m = new MeshData();
        // Lower cap, then upper cap; the band between them joins the two equators.
        int lowerEquator = AddLatheRing(m, 0.5f, -0.5f, rings: 4, fromAngle: -MathF.PI / 2f, toAngle: 0f);
        int upperEquator = m.VertexCount;
        AddLatheRing(m, 0.5f, 0.5f, rings: 4, fromAngle: 0f, toAngle: MathF.PI / 2f);
        StitchRings(m, lowerEquator, upperEquator);
        return m;
    }

    /// <summary>
    /// Adds a surface of revolution around Y: a sphere section of <paramref name="radius"/> centred
    /// at <paramref name="centerY"/> between two latitudes. Answers the index of its last ring.
    /// </summary>
    private static int AddLatheRing(MeshData m, float radius, float centerY, int rings, float fromAngle, float toAngle)
    {
        int first = m.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float lat = fromAngle + (toAngle - fromAngle) * r / rings;
            float y = MathF.Sin(lat), ring = MathF.Cos(lat);
            for (int s = 0; s <= Segments; s++)
            {
                float lon = 2f * MathF.PI * s / Segments;
                var n = new Vector3(ring * MathF.Cos(lon), y, -ring * MathF.Sin(lon));
                m.AddVertex(n * radius + new Vector3(0, centerY, 0), n);
            }
        }
        for (int r = 0; r < rings; r++) StitchRings(m, first + r * (Segments + 1), first + (r + 1) * (Segments + 1));
        return first + rings * (Segments + 1);
    }

    /// <summary>Joins two rings of Segments+1 vertices, the first below the second, outward facing.</summary>
    private static void StitchRings(MeshData m, int below, int above)
    {
        for (int s = 0; s < Segments; s++)
        {
            int a = below + s, b = below + s + 1, c = above + s + 1, d = above + s;
            m.AddTriangle(a, b, c);
            m.AddTriangle(a, c, d);
        }
    }

    private static MeshData Cylinder()
    {
        var m = new MeshData();
        int bottom = Ring(m, -1f, 0.5f, null);
        int top = Ring(m, 1f, 0.5f, null);
        StitchRings(m, bottom, top);
        Cap(m, 1f, 0.5f, up: true);
        Cap(m, -1f, 0.5f, up: false);
        return m;
    }

    private static MeshData Cone()
    {
        var m = new MeshData();
        const float height = 1f, radius = 0.5f;
        // The side's normal tilts up by the slope; each segment gets its own apex vertex so the
        // shading does not pinch at the tip.
        float slope = radius / height;
        for (int s = 0; s < Segments; s++)
        {
            float a0 = 2f * MathF.PI * s / Segments, a1 = 2f * MathF.PI * (s + 1) / Segments, am = (a0 + a1) / 2f;
            int b0 = m.AddVertex(Around(a0, radius, -0.5f), SideNormal(a0, slope));
            int b1 = m.AddVertex(Around(a1, radius, -0.5f), SideNormal(a1, slope));
            int tip = m.AddVertex(new Vector3(0, 0.5f, 0), SideNormal(am, slope));
            m.AddTriangle(b0, b1, tip);
        }
        Cap(m, -0.5f, radius, up: false);
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        // Fine enough that lamps lit per vertex still leave a pool of light on the ground.
        const int cells = 10;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                m.AddVertex(new Vector3(-5f + 10f * x / cells, 0f, -5f + 10f * z / cells), Vector3.UnitY);
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // Counter-clockwise seen from +Y: +Z row first, since X × Z points down.
                m.AddTriangle(a, c, d);
                m.AddTriangle(a, d, b);
            }
        }
        return m;
    }

    private static Vector3 Around(float angle, float radius, float y) =>
        new(radius * MathF.Cos(angle), y, -radius * MathF.Sin(angle));

    private static Vector3 SideNormal(float angle, float slope) =>
        Vector3.Normalize(new Vector3(MathF.Cos(angle), slope, -MathF.Sin(angle)));

    private static int Ring(MeshData m, float y, float radius, Vector3? normal)
    {
        int first = m.VertexCount;
        for (int s = 0; s <= Segments; s++)
        {
            float a = 2f * MathF.PI * s / Segments;
            m.AddVertex(Around(a, radius, y), normal ?? new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)));
        }
        return first;
    }

    private static void Cap(MeshData m, float y, float radius, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = m.AddVertex(new Vector3(0, y, 0), n);
        int ring = Ring(m, y, radius, n);
        for (int s = 0; s < Segments; s++)
        {
            if (up) m.AddTriangle(centre, ring + s, ring + s + 1);
            else m.AddTriangle(centre, ring + s + 1, ring + s);
        }
    }
}
