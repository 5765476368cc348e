/*
 * Checks the tweens that drive a SceneObject's transform: moves, rotations, scales and punches, in
 * world and local space. Tests create objects, start tweens on their transforms, advance the
 * fixture by 1/60 s frames and read the transform back. Some run several tweens on one transform
 * at once, which shows where moves add up and where one overrides another on an axis. Positions
 * are rounded before most comparisons, and the shortest-way test goes through DeltaAngle because a
 * reading may sit on either side of 0.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Tweening;

namespace Marksman.Engine.Tests.Tweening;

public sealed class TransformTweenTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Two_blendable_moves_add_up_with_each_other_and_with_an_absolute_move()
    {
        var leaf = new SceneObject("leaf");
        leaf.Transform.Position = new Vector3(1f, 2f, 3f);
        leaf.Transform.TweenMoveBy(new Vector3(4f, 0f, 0f), 0.75f);
        leaf.Transform.TweenMoveBy(new Vector3(0f, 0f, -2f), 0.5f).WithDelay(0.25f);
        _engine.Frames(10);
        Assert.Equal(3f, leaf.Transform.Position.Z); // the second is still waiting: no snap
        // By now 60 frames have passed, and both moves end at frame 45 (0.75 s, and 0.25 + 0.5 s).
        // Their offsets add to the start: 1 + 4 = 5 on X and 3 − 2 = 1 on Z.
        _engine.Frames(50);
        Assert.Equal(new Vector3(5f, 2f, 1f), Rounded(leaf.Transform.Position));

        // A one-axis absolute move of Y alongside a blendable move of X: both arrive.
        leaf.Transform.TweenPositionY(10f, 0.5f);
        leaf.Transform.TweenMoveBy(new Vector3(-5f, 0f, 0f), 0.5f);
        _engine.Frames(30);
        Assert.Equal(new Vector3(0f, 10f, 1f), Rounded(leaf.Transform.Position));
    }

    [Fact]
    public void Blendable_moves_in_world_space_follow_a_moving_parent()
    {
        var carriage = new SceneObject("carriage");
        var door = new SceneObject("door", carriage);
        // The move adds an offset instead of holding a world target, so the carriage's 6 on X
        // still reaches the door.
        door.Transform.TweenMoveBy(new Vector3(0f, 3f, 0f), 0.5f);
        carriage.Transform.TweenPositionX(6f, 0.5f);
        _engine.Frames(30);
        Assert.Equal(new Vector3(6f, 3f, 0f), Rounded(door.Transform.Position));
    }

    [Theory]
    [InlineData(350f, 10f, 0f)]     // through 0, not through 180
    [InlineData(10f, 350f, 0f)]
    [InlineData(170f, 190f, 180f)]
    [InlineData(0f, 154.28571f, 77.142855f)]
    public void Rotation_to_euler_angles_turns_the_shortest_way(float from, float to, float halfway)
    {
        var ring = new SceneObject("ring");
        ring.Transform.EulerAngles = new Vector3(0f, from, 0f);
        ring.Transform.TweenRotation(new Vector3(0f, to, 0f), 1f).WithEase(Ease.Linear);
        _engine.Frames(30);
        // Compares the difference between angles, because a heading of 0 may read back as 359.999.
        Assert.Equal(0f, Rotations.DeltaAngle(halfway, ring.Transform.EulerAngles.Y), 2);
        _engine.Frames(30);
        Assert.Equal(0f, Rotations.DeltaAngle(to, ring.Transform.EulerAngles.Y), 3);
        Assert.Equal(0f, Rotations.DeltaAngle(0f, ring.Transform.EulerAngles.X), 3);
    }

    [Fact]
    public void Local_rotation_turns_inside_a_turned_parent()
    {
        var holder = new SceneObject("holder");
        holder.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var rifle = new SceneObject("rifle", holder);
        rifle.Transform.TweenLocalRotation(new Vector3(0f, -130f, 0f), 0.5f);
        _engine.Frames(30);
        // −130° reads back as 360 − 130 = 230°, and adding the parent's 90° gives 320° in world
        // space.
        Assert.Equal(230f, rifle.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(320f, rifle.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(1, 0.01f)]
    [InlineData(5, 0.5f)]
    [InlineData(10, 1f)]
    public void A_punch_swings_out_and_ends_exactly_where_it_began(int vibrato, float elasticity)
    {
        var counter = new SceneObject("counter");
        var start = new Vector3(1f, 2f, 1f);
        counter.Transform.LocalScale = start;
        float biggest = 0f;
        // The punch is an offset from the current scale. X starts at 1, so subtracting 1 leaves
        // the swing alone, and OnUpdate keeps the largest one seen.
        var punch = counter.Transform.TweenPunchScale(new Vector3(0.5f), 1f, vibrato, elasticity)
            .OnUpdate(() => biggest = MathF.Max(biggest, counter.Transform.LocalScale.X - 1f));
        _engine.Frames(60);
        Assert.True(punch.IsComplete);
        // Exact equality matters: a remainder here would build up over repeated punches.
        Assert.Equal(start, counter.Transform.LocalScale);
        Assert.InRange(biggest, 0.4f, 0.5f); // the first swing reaches (nearly) the whole punch
    }

    [Fact]
    public void Scale_tweens_take_a_uniform_size_or_a_vector()
    {
        var marker = new SceneObject("marker");
        marker.Transform.TweenScale(1.2f, 0.5f);
        _engine.Frames(30);
        Assert.Equal(new Vector3(1.2f), marker.Transform.LocalScale);
        marker.Transform.TweenScale(new Vector3(1f, 2f, 3f), 0.5f);
        _engine.Frames(30);
        Assert.Equal(new Vector3(1f, 2f, 3f), marker.Transform.LocalScale);
    }

    [Fact]
    public void World_and_local_moves_land_in_their_own_spaces()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        var piece = new SceneObject("piece", parent);
        // With the parent at X = 100, landing on world X 10 means a local X of −90.
        piece.Transform.TweenPosition(new Vector3(10f, 20f, 30f), 0.5f);
        _engine.Frames(30);
        Assert.Equal(new Vector3(10f, 20f, 30f), Rounded(piece.Transform.Position));
        piece.Transform.TweenLocalPosition(new Vector3(1f, 0f, 0f), 0.5f);
        // Both tweens reach for local Z, with targets 0 and 5. The expected 5 shows that the one
        // made later decides it, so the order of these two calls matters.
        piece.Transform.TweenLocalPositionZ(5f, 0.5f);
        _engine.Frames(30);
        Assert.Equal(new Vector3(1f, 0f, 5f), Rounded(piece.Transform.LocalPosition));
        Assert.Equal(new Vector3(101f, 0f, 5f), Rounded(piece.Transform.Position));
    }

    private static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
