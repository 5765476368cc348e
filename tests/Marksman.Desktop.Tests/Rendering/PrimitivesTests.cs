/*
 * Builds the primitive meshes and checks their geometry on the CPU: alone, merged under a
 * transform, and cut into smaller triangles for lamps. Each theory takes its cases from the static
 * table above it and passes its mesh to AssertWoundWithNormals, which compares the side a triangle
 * faces with its vertex normals. Area and Longest measure the cut meshes.
 */
using System.Numerics;
using Marksman.Desktop.Rendering;
using Marksman.Engine.Rendering;

namespace Marksman.Desktop.Tests.Rendering;

/// <summary>
/// The GPU drops triangles seen from behind, so a triangle wound against its normals is a hole in
/// the scene; sizes must match the colliders the game puts on the same objects.
/// </summary>
[Collection(InThisProcess.Name)]
public sealed class PrimitivesTests
{
    /// <summary>
    /// Full extents along x, y and z, not half sizes: the capsule's 2 includes its caps, and the
    /// plane has no height.
    /// </summary>
    public static TheoryData<PrimitiveMesh, Vector3> Sizes => new()
    {
        { PrimitiveMesh.Cube, new Vector3(1f, 1f, 1f) },
        { PrimitiveMesh.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveMesh.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveMesh.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveMesh.Plane, new Vector3(10f, 0f, 10f) },
        { PrimitiveMesh.Cone, new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_primitive_is_centred_faces_outward_and_has_its_size(PrimitiveMesh kind, Vector3 size)
    {
        var mesh = Primitives.Build(kind);

        // The bounds start inside out, so the first vertex sets both corners.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in mesh.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        AssertClose(size, max - min, $"{kind} size");
        AssertClose(Vector3.Zero, (min + max) / 2f, $"{kind} centre");
        // With the mesh centred on the origin, a vertex's position doubles as its outward
        // direction. The plane passes through the origin, so its dot product is 0 and needs the >=
        // with its small tolerance.
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) >= -1e-4f, $"{kind}: normal {mesh.Normals[i]} at {mesh.Positions[i]} points inward");
        AssertWoundWithNormals(mesh, kind.ToString());
    }

    /// <summary>
    /// Mirroring reverses the winding unless Append swaps indices to match, and uneven scaling
    /// tilts normals that are transformed like positions.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "moved", Matrix4x4.CreateTranslation(4f, 1f, -3f) },
        { "stretched and turned", Matrix4x4.CreateScale(3f, 0.2f, 8f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(0f, 2f, 5f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(2f, 0f, 0f) },
        { "the game's space", RaylibSpace.Model(Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.1f)) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Merged_static_geometry_still_faces_the_way_its_normals_point(string name, Matrix4x4 model)
    {
        // The cube goes in first, so the capsule's indices must be shifted past the cube's
        // vertices.
        var merged = new MeshData();
        merged.Append(Primitives.Build(PrimitiveMesh.Cube), Matrix4x4.Identity);
        merged.Append(Primitives.Build(PrimitiveMesh.Capsule), model);

        AssertWoundWithNormals(merged, name);
        // Scales such as 3 or 0.2 must not leak into the length of the normals.
        foreach (var n in merged.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    /// <summary>
    /// The longest edge allowed, measured after the model matrix has scaled the shape.
    /// </summary>
    public static TheoryData<PrimitiveMesh, float> Cuts => new()
    {
        { PrimitiveMesh.Cube, 1.5f },
        { PrimitiveMesh.Cylinder, 0.9f },
        { PrimitiveMesh.Plane, 2f },
        { PrimitiveMesh.Sphere, 1f },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_part_cut_for_a_lamp_keeps_its_surface_and_winding_and_no_edge_is_longer_than_asked(PrimitiveMesh kind, float lampEdge)
    {
        var model = RaylibSpace.Model(Matrix4x4.CreateScale(5.6f, 3f, 2.2f) * Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(1f, 2f, 3f));
        var whole = new MeshData();
        whole.Append(Primitives.Build(kind), model);
        var cut = new MeshData();
        cut.Append(Primitives.Build(kind), model, lampEdge);

        // The count foretold without appending must equal what Append really adds.
        Assert.Equal(MeshData.VerticesAppended(Primitives.Build(kind), model, lampEdge), cut.VertexCount);
        Assert.True(cut.Indices.Count > whole.Indices.Count);
        // Cutting splits triangles in their own plane, so the total area stays the same; a lost or
        // doubled piece would change it.
        Assert.InRange(Area(cut), Area(whole) * 0.9999f, Area(whole) * 1.0001f);
        Assert.InRange(cut.LampEdge, 0.01f, lampEdge * 1.0001f);
        for (int t = 0; t < cut.Indices.Count; t += 3)
            Assert.True(Longest(cut, t) <= lampEdge * 1.0001f, $"{kind}: triangle {t / 3} is {Longest(cut, t)} long");
        AssertWoundWithNormals(cut, kind + " cut");
    }

    [Fact]
    public void A_triangle_too_big_to_cut_stays_whole_and_says_how_long_it_is()
    {
        // The plane is 10 units wide, so 200 after scaling. The unchanged index count shows that
        // no cut was made, and LampEdge reports the real longest edge, 20 × √2 ≈ 28.28, the
        // diagonal of a 1 by 1 cell scaled by 20, instead of the 1 asked for.
        var ground = new MeshData();
        ground.Append(Primitives.Build(PrimitiveMesh.Plane), Matrix4x4.CreateScale(20f, 1f, 20f), lampEdge: 1f);

        Assert.Equal(Primitives.Build(PrimitiveMesh.Plane).Indices.Count, ground.Indices.Count);
        Assert.Equal(20f * MathF.Sqrt(2f), ground.LampEdge, 3);
    }

    /// <summary>
    /// The cross product of two edges is twice the triangle's area in length, hence the halving.
    /// </summary>
    private static float Area(MeshData m)
    {
        float area = 0f;
        for (int t = 0; t < m.Indices.Count; t += 3)
            area += Vector3.Cross(m.Positions[m.Indices[t + 1]] - m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 2]] - m.Positions[m.Indices[t]]).Length() / 2f;
        return area;
    }

    /// <summary>
    /// Here t is the position of the triangle's first index, a multiple of 3, not the triangle's
    /// number.
    /// </summary>
    private static float Longest(MeshData m, int t)
    {
        Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
        return MathF.Max(MathF.Max(Vector3.Distance(a, b), Vector3.Distance(b, c)), Vector3.Distance(c, a));
    }

    /// <summary>Every triangle, wound counter-clockwise (right-handed), faces the side its vertex normals point to.</summary>
    private static void AssertWoundWithNormals(MeshData mesh, string what)
    {
        var ix = mesh.Indices;
        Assert.Equal(0, ix.Count % 3);
        for (int t = 0; t < ix.Count; t += 3)
        {
            Vector3 a = mesh.Positions[ix[t]], b = mesh.Positions[ix[t + 1]], c = mesh.Positions[ix[t + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise:
            // (0,0,0), (1,0,0), (0,1,0) gives +Z.
            Vector3 face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // the poles of a sphere
            // Only the direction matters, so the sum of the three normals serves without being
            // averaged.
            Vector3 normals = mesh.Normals[ix[t]] + mesh.Normals[ix[t + 1]] + mesh.Normals[ix[t + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{what}: triangle {t / 3} ({a}, {b}, {c}) is wound against its normals");
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
}
