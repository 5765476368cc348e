using System.Numerics;

namespace Marksman.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed space (Y up, +Z forward) becomes raylib's right-handed
/// one: Z changes sign, nothing else. Every matrix here is in System.Numerics row-vector order
/// (a point is transformed as <c>p * M</c>).
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 game) => new(game.X, game.Y, -game.Z);

    public static Vector3 Direction(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>
    /// An object's local-to-world matrix in raylib space. Our primitive meshes are mirror-symmetric
    /// in Z, so their vertices serve unchanged in both spaces; flipping on both sides keeps the
    /// determinant's sign and with it the triangle winding.
    /// </summary>
    public static Matrix4x4 Model(Matrix4x4 gameLocalToWorld) => FlipZ * gameLocalToWorld * FlipZ;

    /// <summary>The view matrix of an eye at a game-space pose looking along its forward axis.</summary>
    public static Matrix4x4 View(Vector3 gameEye, Vector3 gameForward, Vector3 gameUp)
    {
        Vector3 eye = Point(gameEye);
        return Matrix4x4.CreateLookAt(eye, eye + Direction(gameForward), Direction(gameUp));
    }

    /// <summary>
    /// An OpenGL perspective projection (clip depth −w..w), which System.Numerics does not offer:
    /// its own maps depth to 0..1 and would waste half the depth buffer.
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        float range = near - far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, -1,
            0, 0, 2f * far * near / range, 0);
    }
}
