/*
 * Checks rotations, world positions and parenting of transforms against poses worked out by hand.
 * The angle tests compare Euler angles with the direction they give and with their own values
 * after a round trip. The parenting tests move a parent or detach a child and read the child's
 * world position again, which must follow the parent while attached and stay put afterwards.
 */
using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Unturned forward is +Z, so a yaw of 180 gives (0, 0, -1).
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns forward toward +X
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down points forward at the ground
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    public void Euler_angles_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var f = o.Transform.Forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    /// <summary>
    /// Angles come back in the 0 to 360 range, so 350 must not return as -10. The pitch of 80 stays
    /// short of 90, where yaw and roll can no longer be told apart.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(80, 270, 120)]
    [InlineData(0, 359, 0)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void World_pose_composes_through_parents_and_survives_reparenting()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw of 90 to (2, 0, 0), then
        // shifted by 10 along X.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);

        child.Transform.SetParent(null, keepWorldPose: true);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        // With no parent left, the yaw of 90 has to be held by the child itself.
        Assert.Equal(90, child.Transform.EulerAngles.Y, 2);

        parent.Transform.Position = new Vector3(0, 5, 0);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        _ = child.Transform.Position; // fill the cache
        // Has to make the child's stored position out of date; a stale one would still read (1, 0,
        // 0).
        parent.Transform.Position = new Vector3(0, 3, 0);
        AssertNear(new Vector3(1, 3, 0), child.Transform.Position);
    }

    /// <summary>
    /// Compares by distance, since rotation in floats leaves tiny errors that exact equality would
    /// reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
