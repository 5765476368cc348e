/*
 * Compares the picture the renderer would draw with the engine camera's own answer, without
 * opening a window. MakeCamera poses a camera in the scene of a headless host. Project takes a
 * world point through RaylibSpace.Point and SceneRenderer.ViewProjection to a pixel, which the
 * tests hold against Camera.WorldToScreenPoint or the screen's centre. The depth test uses the
 * same matrix but stops at the divided Z.
 */
using System.Numerics;
using Marksman.Desktop.Rendering;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;

namespace Marksman.Desktop.Tests.Rendering;

/// <summary>
/// The renderer's camera must put every point where the engine's own camera maths says it is, or
/// clicks, aim and picture part ways (a mirrored view, an upside-down one, the wrong field of view).
/// </summary>
[Collection(InThisProcess.Name)]
public sealed class RaylibSpaceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marksman-space-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public RaylibSpaceTests()
    {
        Log.ToStandardError = false;
        _host = new HeadlessHost(_dir);
    }

    public void Dispose()
    {
        _host.Dispose();
        // The folder goes after the host that was given it. An IOException is swallowed, so a file
        // still held open leaves a folder behind rather than failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Plus_x_is_to_the_right_and_plus_y_up_for_a_camera_looking_along_plus_z()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);

        Vector2 right = Project(camera, new Vector3(1f, 0f, 5f));
        Vector2 up = Project(camera, new Vector3(0f, 1f, 5f));

        // Pixel rows count downwards, so a point above the axis must land at a Y smaller than half
        // the height.
        Assert.True(right.X > Screen.Width / 2f, $"+X drawn at x = {right.X}");
        Assert.True(up.Y < Screen.Height / 2f, $"+Y drawn at y = {up.Y}");
    }

    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f },
        { new Vector3(3f, 2f, -5f), new Vector3(10f, 30f, 0f), 45f },
        { new Vector3(-9f, 5f, -14f), new Vector3(20f, -150f, 0f), 55f },
        { new Vector3(1f, 40f, 2f), new Vector3(80f, 90f, 0f), 30f },
        { new Vector3(0f, 1f, 0f), new Vector3(-15f, 200f, 25f), 75f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_drawn_position_of_a_point_agrees_with_the_engine_camera(Vector3 position, Vector3 euler, float fov)
    {
        var camera = MakeCamera(position, euler, fov);
        // These offsets are in the camera's own space. Their positive Z keeps them in front of it
        // in each pose, as Project demands.
        foreach (var local in new[] { new Vector3(1f, 0.5f, 5f), new Vector3(-2f, -1f, 10f), new Vector3(0.3f, 3f, 20f), new Vector3(-7f, 2f, 80f) })
        {
            Vector3 world = camera.Transform.TransformPoint(local);
            Vector3 expected = camera.WorldToScreenPoint(world);

            Vector2 drawn = Project(camera, world);

            Assert.True(Vector2.Distance(drawn, new Vector2(expected.X, expected.Y)) < 0.05f,
                $"{local} in front of the camera: drawn at {drawn}, the engine says {expected}");
        }
    }

    [Fact]
    public void Depth_runs_from_the_near_plane_to_the_far_plane()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        // The clip planes must be set before the matrix is built, because Depth reuses that one
        // matrix.
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;
        var vp = SceneRenderer.ViewProjection(camera, camera.Aspect);

        float Depth(float z)
        {
            var clip = Vector4.Transform(new Vector4(RaylibSpace.Point(new Vector3(0f, 0f, z)), 1f), vp);
            return clip.Z / clip.W;
        }

        // Near maps to -1 and far to 1, the OpenGL range, not the 0 to 1 that System.Numerics' own
        // projections give.
        Assert.Equal(-1f, Depth(0.5f), 3);
        Assert.Equal(1f, Depth(200f), 3);
        Assert.InRange(Depth(20f), -1f, 1f);
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        camera.FieldOfView = fov;
        return camera;
    }

    private static Vector2 Project(Camera camera, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(RaylibSpace.Point(world), 1f), SceneRenderer.ViewProjection(camera, camera.Aspect));
        // Checked before dividing: a negative W would flip both signs and could still give a
        // believable pixel.
        Assert.True(clip.W > 0f, $"{world} is behind the drawn camera");
        // Clip X of -1, 0 and 1 becomes 0, half and full width. Y is turned over, so 1 lands on
        // row 0.
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * Screen.Width, (1f - clip.Y / clip.W) * 0.5f * Screen.Height);
    }
}
