/*
 * Checks how routines, fixed steps and the headless wall clock follow frames that the tests drive
 * by hand. A test adds a component to a new SceneObject, starts a routine or counts steps, runs an
 * exact number of frames or seconds through the fixture, then looks at what has happened. The
 * host's frames last 1/60 s, which the frame counts below rely on. Time.TimeScale and Clock.Now
 * are static, so the tests reach them without going through the fixture.
 */
using System.Collections;
using Marksman.Engine.Core;

namespace Marksman.Engine.Tests.Core;

public sealed class RoutineAndTimeTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// An owner for routines; its empty Update leaves the routine as the sole thing that changes a
    /// test's variables.
    /// </summary>
    private sealed class Host : Component
    {
        protected override void Update() { }
    }

    private static Host NewHost() => new SceneObject("routines").AddComponent<Host>();

    [Fact]
    public void Game_time_waits_stretch_with_the_time_scale()
    {
        var host = NewHost();
        bool done = false;
        IEnumerator Wait() { yield return new WaitForSeconds(3f); done = true; }
        Time.TimeScale = 0.01f;
        host.StartRoutine(Wait());
        // 3 s of game time at 0.01 is 300 s of frames: one frame short must not be enough.
        _engine.Frames(300 * 60 - 1);
        Assert.False(done);
        // Brings the total to 18001 frames, one past the exact 300 s, so rounding in the summed
        // frame times cannot leave the wait a hair short.
        _engine.Frames(2);
        Assert.True(done);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        var host = NewHost();
        bool done = false;
        IEnumerator Wait() { yield return new WaitForSecondsRealtime(1f); done = true; }
        // At scale 0 game time stands still, so a wait measured in game time would not end here.
        Time.TimeScale = 0f;
        host.StartRoutine(Wait());
        _engine.Host.RunSeconds(0.95);
        Assert.False(done);
        _engine.Host.RunSeconds(0.1);
        Assert.True(done);
    }

    [Fact]
    public void Routines_run_nested_inline_wait_for_others_and_conditions()
    {
        var host = NewHost();
        var log = new List<string>();
        bool gate = false;
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner2"); }
        IEnumerator Other() { yield return new WaitForSeconds(0.5f); log.Add("other"); }
        IEnumerator Outer()
        {
            log.Add("outer");
            // A yielded enumerator starts inside the same call, which is why "inner" is logged
            // before any frame has run.
            yield return Inner();
            log.Add("after inner");
            yield return host.StartRoutine(Other());
            log.Add("after other");
            yield return new WaitUntil(() => gate);
            log.Add("gate");
        }
        var r = host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer", "inner" }, log);
        // One frame finishes Inner and carries Outer on at once, up to the 0.5 s wait in Other.
        _engine.Frames(1);
        Assert.Equal(new[] { "outer", "inner", "inner2", "after inner" }, log);
        // 0.6 s outlasts Other's 0.5 s; Outer then stops at the gate, which is still false.
        _engine.Host.RunSeconds(0.6);
        Assert.Equal("after other", log[^1]);
        Assert.False(r.IsDone);
        gate = true;
        _engine.Frames(1);
        Assert.Equal("gate", log[^1]);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_dies_with_its_object_and_stops_when_it_goes_inactive()
    {
        var host = NewHost();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        host.StartRoutine(Count());
        _engine.Frames(3);
        host.SceneObject.SetActive(false);
        // Read after the object goes inactive, so the check does not depend on how many ticks
        // three frames gave.
        int atStop = ticks;
        _engine.Frames(3);
        Assert.Equal(atStop, ticks);

        host.SceneObject.SetActive(true);
        var again = host.StartRoutine(Count());
        SceneObject.Destroy(host.SceneObject);
        _engine.Frames(2);
        // Count loops for ever, so the routine can be done here only because its object was
        // destroyed.
        Assert.True(again.IsDone);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)] // 1 s of frames: 50 steps of 0.02 s
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 10, 25)]  // several steps in one frame
    [InlineData(0.01f, 10, 5)]   // none in every other frame
    public void Fixed_steps_follow_accumulated_game_time(float frame, int frames, int expectedSteps)
    {
        // Expected steps are the total time divided by the 0.02 s step: 10 frames of 0.05 s make
        // 0.5 s, hence 25.
        var counter = new SceneObject("physics").AddComponent<FixedCounter>();
        // The loop is driven directly because each row needs its own frame length.
        for (int i = 0; i < frames; i++) _engine.Host.Loop.RunFrame(frame);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Headless_wall_clock_moves_with_frames_and_can_jump()
    {
        var start = Clock.Now;
        _engine.Host.RunSeconds(10);
        Assert.Equal(10, (Clock.Now - start).TotalSeconds, 3);
        Assert.True(Clock.TryAdvance(TimeSpan.FromMinutes(5)));
        Assert.Equal(310, (Clock.Now - start).TotalSeconds, 3);
    }
}
