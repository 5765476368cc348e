using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.SceneKit.Models;

/// <summary>
/// The few shapes the stage models are made of, placed by centre and size in their parent's space
/// (metres). Every part is static: the renderer merges a model's parts per material under the
/// nearest object that moves as one, so a rifle of forty parts costs a handful of draw calls.
/// </summary>
internal static class ModelKit
{
    public static SceneObject Part(SceneObject parent, string name, PrimitiveMesh mesh, Material material,
        Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Static = true });
        return o;
    }

    /// <summary>A box of <paramref name="size"/>, pitched by <paramref name="pitch"/> degrees about Z (nose up for a part along +X).</summary>
    public static SceneObject Box(SceneObject parent, string name, Material material, Vector3 centre, Vector3 size, float pitch = 0f) =>
        Part(parent, name, PrimitiveMesh.Cube, material, centre, size, pitch == 0f ? null : Rotations.Euler(0f, 0f, pitch));

    /// <summary>A box turned by Euler angles (degrees).</summary>
    public static SceneObject Box(SceneObject parent, string name, Material material, Vector3 centre, Vector3 size, Vector3 euler) =>
        Part(parent, name, PrimitiveMesh.Cube, material, centre, size, Rotations.Euler(euler));

    /// <summary>A round bar of diameter <paramref name="diameter"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static SceneObject Rod(SceneObject parent, string name, Material material, Vector3 a, Vector3 b, float diameter) =>
        Rod(parent, name, material, a, b, new Vector2(diameter, diameter));

    /// <summary>A round bar from <paramref name="a"/> to <paramref name="b"/>, <paramref name="across"/> its two widths (an oval when they differ).</summary>
    public static SceneObject Rod(SceneObject parent, string name, Material material, Vector3 a, Vector3 b, Vector2 across)
    {
        Vector3 d = b - a;
        float length = d.Length();
        return Part(parent, name, PrimitiveMesh.Cylinder, material, (a + b) * 0.5f,
            new Vector3(across.X, length * 0.5f, across.Y), FromTo(Vector3.UnitY, d / length));
    }

    /// <summary>A bar along X from <paramref name="x0"/> to <paramref name="x1"/> at height <paramref name="y"/>.</summary>
    public static SceneObject RodX(SceneObject parent, string name, Material material, float x0, float x1, float y, float diameter, float z = 0f) =>
        Rod(parent, name, material, new Vector3(x0, y, z), new Vector3(x1, y, z), diameter);

    /// <summary>A cone along +X (its tip at <paramref name="x1"/>).</summary>
    public static SceneObject ConeX(SceneObject parent, string name, Material material, float x0, float x1, float y, float diameter, float z = 0f) =>
        Part(parent, name, PrimitiveMesh.Cone, material, new Vector3((x0 + x1) * 0.5f, y, z),
            new Vector3(diameter, MathF.Abs(x1 - x0), diameter), FromTo(Vector3.UnitY, x1 > x0 ? Vector3.UnitX : -Vector3.UnitX));

    public static SceneObject Ball(SceneObject parent, string name, Material material, Vector3 centre, Vector3 size) =>
        Part(parent, name, PrimitiveMesh.Sphere, material, centre, size);

    /// <summary>
    /// A part that other parts hang under and that shows or hides with them (an upgrade piece, the
    /// body): the object itself draws <paramref name="mesh"/>, and the returned frame below it has
    /// the pose of <paramref name="parent"/> again, so its details are placed in the same space as
    /// the piece, free of the piece's own scale.
    /// </summary>
    public static (SceneObject Piece, SceneObject Frame) Piece(SceneObject parent, string name, PrimitiveMesh mesh, Material material,
        Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var piece = Part(parent, name, mesh, material, position, scale, rotation);
        var unscaled = new SceneObject("parts", piece);
        unscaled.Transform.LocalScale = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        var frame = new SceneObject("frame", unscaled);
        var back = Quaternion.Inverse(rotation ?? Quaternion.Identity);
        frame.Transform.LocalRotation = back;
        frame.Transform.LocalPosition = Vector3.Transform(-position, back);
        return (piece, frame);
    }

    /// <summary>A box piece (<see cref="Piece"/>) by centre and size.</summary>
    public static (SceneObject Piece, SceneObject Frame) BoxPiece(SceneObject parent, string name, Material material, Vector3 centre, Vector3 size) =>
        Piece(parent, name, PrimitiveMesh.Cube, material, centre, size);

    /// <summary>A round piece along X (<see cref="Piece"/>).</summary>
    public static (SceneObject Piece, SceneObject Frame) RodPieceX(SceneObject parent, string name, Material material,
        float x0, float x1, float y, float diameter, float z = 0f)
    {
        float length = MathF.Abs(x1 - x0);
        return Piece(parent, name, PrimitiveMesh.Cylinder, material, new Vector3((x0 + x1) * 0.5f, y, z),
            new Vector3(diameter, length * 0.5f, diameter), FromTo(Vector3.UnitY, Vector3.UnitX));
    }

    public static Material Paint(string name, float r, float g, float b) => new(name, new Color(r, g, b));

    public static Material Glow(string name, float r, float g, float b, float glow = 1f) =>
        new(name, new Color(r, g, b)) { Emission = new Color(r * glow, g * glow, b * glow) };

    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        Vector3 axis = Vector3.Cross(a, b);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
