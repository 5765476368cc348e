/*
 * Checks how the scenery manager hands out, slides and takes back the track slices that pass the
 * train. A test builds a pool with Pool, gives it to MissionWorld, which puts one slice out at
 * once, and then either calls the manager directly or lets frames and seconds run. The direct
 * calls cover requests, an exhausted pool and the Enter, Mid and Exit reports. The last test
 * reaches the same reports through trigger volumes and physics. Dispose tears the world down after
 * each test.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Game.Mission;

namespace Marksman.Game.Tests.Mission;

public sealed class SceneryManagerTests : IDisposable
{
    private readonly MissionWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Slices start inactive at z -1000, far from the start point at z 200, so a slice found at the
    /// start point must have been moved there. The height is the one coordinate that has to survive
    /// the move.
    /// </summary>
    private static SceneObject[] Pool(int n, float height = 0f)
    {
        var slices = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            slices[i] = new SceneObject($"Slice {i}");
            slices[i].Transform.Position = new Vector3(0f, height, -1000f);
            slices[i].SetActive(false);
        }
        return slices;
    }

    [Fact]
    public void A_request_takes_a_free_slice_and_places_it_at_the_start_point_at_its_own_height()
    {
        var pool = Pool(3, height: -2f);
        _world.Build(slices: pool);
        // The first slice came with the level; take it back and keep one other out.
        foreach (var s in pool) s.SetActive(false);
        pool[1].SetActive(true);
        // A fixed seed makes the 200 draws repeatable. With pool[1] out, a request may return
        // pool[0] or pool[2].
        GameRandom.Seed(7);
        for (int i = 0; i < 200; i++)
        {
            var slice = _world.Scenery.InstantiateNewSlice();
            Assert.NotNull(slice);
            Assert.NotSame(pool[1], slice);
            Assert.Equal(new Vector3(0f, -2f, 200f), slice!.Transform.Position);
            // Handed back each round; otherwise the two free slices would be used up after two
            // requests.
            slice.SetActive(false);
        }
    }

    [Fact]
    public void An_exhausted_pool_gives_up_logs_and_the_next_mid_tries_again()
    {
        var pool = Pool(2);
        _world.Build(slices: pool);
        // Build already put one of the two slices out, so this request takes the last free one.
        _world.Scenery.InstantiateNewSlice();
        Assert.All(pool, s => Assert.True(s.ActiveSelf));

        Assert.Null(_world.Scenery.InstantiateNewSlice());
        Assert.Equal(1, _world.Scenery.MissedRequests);
        Assert.Contains(_world.Logs.Warnings, l => l.Contains("No free scenery slice", StringComparison.Ordinal));

        // Exit frees the slice passed in. Mid then asks for a new one, and pool[0] is the one
        // slice it can get.
        _world.Scenery.SliceIsExiting(SliceType.Exit, pool[0]);
        Assert.False(pool[0].ActiveSelf);
        _world.Scenery.SliceIsExiting(SliceType.Mid, pool[1]);
        Assert.True(pool[0].ActiveSelf);
        _world.Scenery.SliceIsExiting(SliceType.Enter, pool[1]);
        Assert.Throws<ArgumentNullException>("go", () => _world.Scenery.SliceIsExiting(SliceType.Mid, null));
    }

    [Theory]
    [InlineData(0f, 0f, -0.4f)]
    [InlineData(90f, -0.4f, 0f)]
    public void Each_physics_step_slides_active_slices_back_along_their_own_forward(float yaw, float dx, float dz)
    {
        var pool = Pool(2);
        _world.Build(slices: pool);
        _world.Scenery.speedOfSlice = 20f;
        var moving = pool.Single(s => s.ActiveSelf);
        var idle = pool.Single(s => !s.ActiveSelf);
        moving.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        // Seven frames do not fix the number of physics steps, so they are counted. At speed 20 a
        // move of 0.4 a step means steps of 0.02 s; after a yaw of 90 degrees forward is +X, hence
        // the move along -X.
        var steps = new SceneObject("Steps").AddComponent<StepCounter>();
        Vector3 before = moving.Transform.Position, idleBefore = idle.Transform.Position;

        _world.Frames(7);
        Vector3 moved = moving.Transform.Position - before;
        Assert.True(steps.Count >= 5);
        Assert.Equal(steps.Count * dx, moved.X, 3);
        Assert.Equal(steps.Count * dz, moved.Z, 3);
        Assert.Equal(idleBefore, idle.Transform.Position);
    }

    [Fact]
    public void The_train_leaving_the_volumes_brings_the_next_slice_and_returns_the_old_one()
    {
        var pool = Pool(3);
        foreach (var (slice, i) in pool.Select((s, i) => (s, i)))
        {
            foreach (var (role, z) in new[] { ("Enter", 0f), ("Mid", 50f), ("Exit", 100f) })
            {
                var v = new SceneObject(role, slice) { Tag = role };
                v.Transform.LocalPosition = new Vector3(0f, 0f, z);
                v.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 4f, 1f) });
                v.AddComponent<TriggerThrower>();
            }
        }
        var train = new SceneObject("Engine") { Tag = "Train" };
        train.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 4f) });
        // Carries no Train tag. If it counted, it would leave the first slice's Mid volume at
        // about 2.6 s and a third slice would be out at the 2.7 s check, which expects two.
        var notTrain = new SceneObject("Wagon");
        notTrain.Transform.Position = new Vector3(0f, 0f, -10f);
        notTrain.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 4f) });
        _world.Build(slices: pool);
        var first = pool.Single(s => s.ActiveSelf);
        _world.Scenery.speedOfSlice = 100f;

        // Start point at z 200: Enter passes the train after ~2 s and brings nothing, Mid after ~2.5 s.
        _world.Seconds(2.3);
        Assert.Single(pool, s => s.ActiveSelf);
        _world.Seconds(0.4);
        Assert.Equal(2, pool.Count(s => s.ActiveSelf));
        var second = pool.Single(s => s.ActiveSelf && s != first);
        // Exit comes after ~3 s, whether or not the second slice has reached its middle.
        _world.Seconds(0.5);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Equal(0, _world.Scenery.MissedRequests);

        // Slices keep coming round (their set pieces with them) all through a mission, making no garbage.
        foreach (var slice in pool) new SceneObject("Tower", slice).AddComponent(new SetPiece { Kind = "tower" });
        // Ten seconds of warm-up keep one-time allocations, such as first calls, out of the
        // measured twenty.
        _world.Seconds(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Seconds(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, _world.Scenery.MissedRequests);
    }

    private sealed class StepCounter : Component
    {
        public int Count { get; private set; }

        protected override void FixedUpdate() => Count++;
    }
}
