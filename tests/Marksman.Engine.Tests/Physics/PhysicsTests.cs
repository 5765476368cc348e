/*
 * Checks trigger volumes and raycasts with colliders placed so that distances can be worked out by
 * hand. The trigger tests let the host run, so that fixed steps move objects and overlaps are
 * noticed, and then read what Listener components heard. The raycast tests place objects and query
 * at once, without running a frame.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using PhysicsApi = Marksman.Engine.Physics.Physics;

namespace Marksman.Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Keeps messages in the order they arrive, so a repeated "enter" or a missing "exit" fails the
    /// comparison.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        protected override void OnTriggerEnter(Collider other) => Heard.Add("enter " + other.Name);
        protected override void OnTriggerExit(Collider other) => Heard.Add("exit " + other.Name);
    }

    /// <summary>
    /// Moves by velocity times the step length in each fixed step: 10 units a second for 0.5 s is 5
    /// units.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        protected override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
    }

    [Fact]
    public void A_moving_box_enters_and_leaves_a_trigger_volume_and_both_sides_hear_it()
    {
        var volume = new SceneObject("Mid") { Tag = "Slice" };
        volume.Transform.Position = new Vector3(0, 0, 10);
        // Reaches from z 9 to 11. The box adds 0.5 on each side, so they overlap while its centre
        // is between about 8.5 and 11.5.
        volume.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 2), IsTrigger = true });
        var volumeEars = volume.AddComponent<Listener>();

        var box = new SceneObject("Train");
        box.AddComponent(new BoxCollider { Size = Vector3.One });
        box.AddComponent(new Mover { Velocity = new Vector3(0, 0, 10) });
        // The moving side is not a trigger itself, yet it must be told about the volume as well.
        var boxEars = box.AddComponent<Listener>();

        _engine.Host.RunSeconds(0.5);   // z 5: not there yet
        Assert.Empty(volumeEars.Heard);
        _engine.Host.RunSeconds(0.5);   // z 10: inside
        Assert.Equal(new[] { "enter Train" }, volumeEars.Heard);
        Assert.Equal(new[] { "enter Mid" }, boxEars.Heard);
        _engine.Host.RunSeconds(0.5);   // z 15: out the far side
        Assert.Equal(new[] { "enter Train", "exit Train" }, volumeEars.Heard);
        Assert.Equal(new[] { "enter Mid", "exit Mid" }, boxEars.Heard);
    }

    [Fact]
    public void Switching_a_collider_off_inside_a_volume_ends_the_overlap()
    {
        var volume = new SceneObject("Zone");
        // Both objects stay at the origin, so they overlap from the start and nothing moves apart
        // later.
        volume.AddComponent(new SphereCollider { Radius = 3, IsTrigger = true });
        var ears = volume.AddComponent<Listener>();
        var player = new SceneObject("Player");
        var col = player.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
        _engine.Frames(3);
        // Turning the collider off must send the exit by itself, or the volume would go on
        // counting a player who is no longer there.
        col.Enabled = false;
        _engine.Frames(3);
        Assert.Equal(new[] { "enter Player", "exit Player" }, ears.Heard);
    }

    /// <summary>
    /// The centre is at z 10 and each shape reaches 0.5 towards the ray, so the hit is at 9.5. The
    /// capsule's height of 2 does not lie along the ray.
    /// </summary>
    [Theory]
    [InlineData("box", 9.5f)]
    [InlineData("sphere", 9.5f)]
    [InlineData("capsule", 9.5f)]
    public void Raycasts_report_the_nearest_solid_with_point_and_distance(string shape, float expected)
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0, 0, 10);
        Collider c = shape switch
        {
            "box" => new BoxCollider { Size = Vector3.One },
            "sphere" => new SphereCollider { Radius = 0.5f },
            _ => new CapsuleCollider { Radius = 0.5f, Height = 2f },
        };
        target.AddComponent(c);
        var behind = new SceneObject("behind");
        behind.Transform.Position = new Vector3(0, 0, 20);
        // A second solid on the same line, with its face at 19.5; the cast must prefer the nearer
        // one.
        behind.AddComponent(new BoxCollider { Size = Vector3.One });
        var ghost = new SceneObject("ghost");
        ghost.Transform.Position = new Vector3(0, 0, 5);
        // Nearest of all, at 4.5, but a trigger, so an ordinary cast passes through it.
        ghost.AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = true });

        Assert.True(PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(target, hit.SceneObject);
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(expected, hit.Point.Z, 3);
        // A limit of 9 ends half a unit before the target's face.
        Assert.False(PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: 9f));
        // Starting at x 3, the ray passes beside the targets, which reach 0.5 to the side.
        Assert.False(PhysicsApi.Raycast(new Ray(new Vector3(3, 0, 0), Vector3.UnitZ), out _));
        // With triggers included, the ghost, the target and the box behind it are all returned.
        Assert.Equal(3, PhysicsApi.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), hitTriggers: true).Count);
    }

    [Fact]
    public void A_rotated_box_is_hit_where_its_faces_are()
    {
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.Transform.EulerAngles = new Vector3(0, 90, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 0.2f) }); // after the turn: 0.2 wide, 4 deep
        Assert.True(PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        // The long side of 4 now lies along the ray: 10 less half of 4 is 8.
        Assert.Equal(8f, hit.Distance, 3);
        // x 0.5 misses the turned wall, which is 0.1 to each side, but would hit an unturned one,
        // which reaches 2.
        Assert.False(PhysicsApi.Raycast(new Ray(new Vector3(0.5f, 0, 0), Vector3.UnitZ), out _));
    }
}
