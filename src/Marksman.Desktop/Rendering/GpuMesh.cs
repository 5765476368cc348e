using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Marksman.Desktop.Rendering;

/// <summary>
/// A mesh uploaded once into a vertex array: interleaved position and normal, 16-bit indices. We
/// skip raylib's own Mesh/DrawMesh because DrawMesh rebinds every material map and recomputes its
/// matrices on each call, which is most of its cost on a software rasterizer.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>The most vertices one mesh can address with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private const int GlFloat = 0x1406;
    private const int Stride = 6 * sizeof(float);
    private uint _vao, _vbo, _ebo;

    public GpuMesh(MeshData data, int positionAttribute, int normalAttribute)
    {
        if (data.VertexCount > MaxVertices) throw new ArgumentException($"{data.VertexCount} vertices do not fit 16-bit indices", nameof(data));
        IndexCount = data.Indices.Count;
        TriangleCount = IndexCount / 3;
        (Center, Radius) = Bounds(data);
        LampEdge = data.LampEdge;

        // Outside the managed heap and freed as soon as the GPU has its own copy: a merged slice is
        // tens of thousands of vertices, and a pooled array would stay resident for the whole run.
        int floats = data.VertexCount * 6;
        var vertices = (float*)NativeMemory.Alloc((nuint)Math.Max(floats, 1), sizeof(float));
        var indices = (ushort*)NativeMemory.Alloc((nuint)Math.Max(IndexCount, 1), sizeof(ushort));
        for (int i = 0; i < data.VertexCount; i++)
        {
            Vector3 p = data.Positions[i], n = data.Normals[i];
            int o = i * 6;
            vertices[o] = p.X; vertices[o + 1] = p.Y; vertices[o + 2] = p.Z;
            vertices[o + 3] = n.X; vertices[o + 4] = n.Y; vertices[o + 5] = n.Z;
        }
        for (int i = 0; i < IndexCount; i++) indices[i] = (ushort)data.Indices[i];

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(vertices, floats * sizeof(float), false);
        Rlgl.SetVertexAttribute((uint)positionAttribute, 3, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute((uint)positionAttribute);
        Rlgl.SetVertexAttribute((uint)normalAttribute, 3, GlFloat, false, Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute((uint)normalAttribute);
        _ebo = Rlgl.LoadVertexBufferElement(indices, IndexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        NativeMemory.Free(vertices);
        NativeMemory.Free(indices);
    }

    public int IndexCount { get; }
    public int TriangleCount { get; }

    /// <summary>A sphere around every vertex, in the space the vertices are in.</summary>
    public Vector3 Center { get; }
    public float Radius { get; }

    /// <summary>The longest edge a lamp may light (<see cref="MeshData.LampEdge"/>), in the space the vertices are in.</summary>
    public float LampEdge { get; }

    /// <summary>Binds the vertex array; consecutive draws of one mesh bind it once.</summary>
    public void Bind() => Rlgl.EnableVertexArray(_vao);

    /// <summary>Draws the bound mesh; one draw call.</summary>
    public void DrawBound() => Rlgl.DrawVertexArrayElements(0, IndexCount, null);

    public void Dispose()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
    }

    private static (Vector3, float) Bounds(MeshData data)
    {
        if (data.VertexCount == 0) return (Vector3.Zero, 0f);
        Vector3 min = data.Positions[0], max = min;
        foreach (var p in data.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Vector3 c = (min + max) * 0.5f;
        float r = 0f;
        foreach (var p in data.Positions) r = MathF.Max(r, Vector3.Distance(p, c));
        return (c, r);
    }
}
