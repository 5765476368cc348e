using System.Numerics;
using Marksman.Desktop.Rendering;
using Marksman.Engine.Rendering;

namespace Marksman.Desktop.Tests.Rendering;

/// <summary>
/// The GPU drops triangles seen from behind, so a triangle wound against its normals is a hole in
/// the scene; sizes must match the colliders the game puts on the same objects.
/// </summary>
public sealed class PrimitivesTests
{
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

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in mesh.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        AssertClose(size, max - min, $"{kind} size");
        AssertClose(Vector3.Zero, (min + max) / 2f, $"{kind} centre");
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) >= -1e-4f, $"{kind}: normal {mesh.Normals[i]} at {mesh.Positions[i]} points inward");
        AssertWoundWithNormals(mesh, kind.ToString());
    }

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
        var merged = new MeshData();
        merged.Append(Primitives.Build(PrimitiveMesh.Cube), Matrix4x4.Identity);
        merged.Append(Primitives.Build(PrimitiveMesh.Capsule), model);

        AssertWoundWithNormals(merged, name);
        foreach (var n in merged.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    /// <summary>Every triangle, wound counter-clockwise (right-handed), faces the side its vertex normals point to.</summary>
    private static void AssertWoundWithNormals(MeshData mesh, string what)
    {
        var ix = mesh.Indices;
        Assert.Equal(0, ix.Count % 3);
        for (int t = 0; t < ix.Count; t += 3)
        {
            Vector3 a = mesh.Positions[ix[t]], b = mesh.Positions[ix[t + 1]], c = mesh.Positions[ix[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // the poles of a sphere
            Vector3 normals = mesh.Normals[ix[t]] + mesh.Normals[ix[t + 1]] + mesh.Normals[ix[t + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{what}: triangle {t / 3} ({a}, {b}, {c}) is wound against its normals");
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
}
