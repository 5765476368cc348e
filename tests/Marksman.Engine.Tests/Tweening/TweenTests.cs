/*
 * Steps the fixture's host by whole frames, 60 to the second, and checks the values that tweens
 * write through their setters. Most tests build their tween with Linear, so the expected value
 * follows directly from the share of the duration that has passed. Tweens are usually made between
 * frames; the Starter component makes one inside Update to check the order within a frame. The
 * rest covers pausing, killing, callbacks that throw, destroyed targets and the change to a new
 * run.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Tweening;

namespace Marksman.Engine.Tests.Tweening;

/// <summary>Timing, control and failure handling of single tweens, on the 1/60 s headless clock.</summary>
public sealed class TweenTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private float _value;

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Drives _value in a straight line: start + (to - start) * time / duration. From 0 to 10 in
    /// one second, 30 frames give 5.
    /// </summary>
    private ValueTween<float> Linear(float to, float duration) =>
        Tweens.To(() => _value, v => _value = v, to, duration).WithEase(Ease.Linear);

    [Fact]
    public void A_tween_moves_with_game_time_and_ends_exactly_on_its_value()
    {
        int completed = 0;
        var t = Linear(10f, 1f).OnComplete(() => completed++);
        _engine.Frames(30);
        Assert.Equal(5f, _value, 3);
        Assert.True(t.IsPlaying);
        _engine.Frames(30);
        // Compared without tolerance, unlike the halfway value: the last step must land on the
        // target itself, with no rounding left from adding up frames.
        Assert.Equal(10f, _value);
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);
        Assert.Equal(1, completed);
        _engine.Frames(10);
        Assert.Equal(1, completed);
        // A completed tween leaves the active list, which is why ten more frames did not complete
        // it again.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void The_default_ease_shapes_a_tween_that_sets_none()
    {
        var t = Tweens.To(() => _value, v => _value = v, 1f, 1f);
        Assert.Equal(Tweens.DefaultEase, t.Ease);
        _engine.Frames(30);
        Assert.Equal(Eases.Evaluate(Tweens.DefaultEase, 0.5f), _value, 3);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_after_it()
    {
        // The delay of 0.5 s lasts 30 frames, split in two by the change to 4. Halfway through the
        // run the value is 4 + (10 - 4) * 0.5 = 7; a start read too early, at 0, would give 5.
        Linear(10f, 1f).WithDelay(0.5f);
        _engine.Frames(15);
        _value = 4f; // changed during the delay: the tween starts from here
        _engine.Frames(15);
        Assert.Equal(4f, _value, 3);
        _engine.Frames(30);
        Assert.Equal(7f, _value, 2);
        _engine.Frames(30);
        Assert.Equal(10f, _value);
    }

    [Fact]
    public void From_starts_at_the_given_value_at_once()
    {
        _value = 3f;
        // From writes its value straight away, even though a delay is still to come.
        Linear(1f, 1f).From(0f).WithDelay(1f);
        Assert.Equal(0f, _value);
        // 90 frames are 1.5 s: one second of delay and half a second of movement.
        _engine.Frames(90);
        Assert.Equal(0.5f, _value, 3);
    }

    [Fact]
    public void Value_tweens_hand_each_step_to_a_callback()
    {
        var seen = new List<float>();
        Tweens.Value(0f, 0.75f, 0.2f, seen.Add).WithEase(Ease.Linear);
        // The tween needs 12 frames for its 0.2 s, so 20 frames run past its end and the last
        // value seen is the target.
        _engine.Frames(20);
        Assert.Equal(0f, seen[0]);
        Assert.Equal(0.75f, seen[^1]);
        // The list equals its sorted copy only if no value is lower than the one before it.
        Assert.True(seen.SequenceEqual(seen.Order()), "a rising tween never steps back");
    }

    [Fact]
    public void Real_time_tweens_run_under_time_scale_zero_while_game_time_tweens_wait()
    {
        float real = 0f, game = 0f;
        Tweens.To(() => real, v => real = v, 1f, 1f).InRealTime().WithEase(Ease.Linear);
        Tweens.To(() => game, v => game = v, 1f, 1f).WithEase(Ease.Linear);
        Time.TimeScale = 0f;
        _engine.Frames(30);
        Assert.Equal(0.5f, real, 3);
        Assert.Equal(0f, game);
        // At half speed, 30 frames add only 0.25 s of game time, while the real-time tween gets
        // its full second half and ends.
        Time.TimeScale = 0.5f;
        _engine.Frames(30);
        Assert.Equal(1f, real);
        Assert.Equal(0.25f, game, 3);
    }

    /// <summary>
    /// Makes a tween from inside Update and notes the value seen in LateUpdate, so a test can tell
    /// what the rest of that same frame would see.
    /// </summary>
    private sealed class Starter : Component
    {
        public Func<Tween>? Make;
        public Tween? Made;
        public float SeenInLateUpdate = -1f;
        public Func<float>? Read;

        protected override void Update()
        {
            if (Make == null) return;
            Made = Make();
            // Cleared after use, so later frames do not make another tween.
            Make = null;
        }

        protected override void LateUpdate()
        {
            // The initial -1 means "not read yet"; once a value of 0 or more is stored, later
            // frames leave it alone.
            if (Read != null && SeenInLateUpdate < 0f) SeenInLateUpdate = Read();
        }
    }

    [Fact]
    public void A_tween_made_in_an_update_shows_its_start_that_frame_and_counts_time_from_the_next()
    {
        _value = 2f;
        var starter = new SceneObject("starter").AddComponent<Starter>();
        starter.Make = () => Linear(10f, 1f).From(0f);
        starter.Read = () => _value;
        _engine.Frames(1);
        Assert.Equal(0f, starter.SeenInLateUpdate); // written before LateUpdate, not yet moved
        // The frame that made the tween did not count, so after these 59 it stands at 59/60 s and
        // still plays. The next frame completes it.
        _engine.Frames(59);
        Assert.True(starter.Made!.IsPlaying);
        _engine.Frames(1);
        Assert.True(starter.Made.IsComplete);
    }

    [Fact]
    public void Pause_play_and_restart_control_a_tween()
    {
        var t = Linear(10f, 1f);
        _engine.Frames(30);
        t.Pause();
        Assert.False(t.IsPlaying);
        // Paused frames add no time: 30 frames before and 30 after the pause make up the full
        // second.
        _engine.Frames(30);
        Assert.Equal(5f, _value, 3);
        t.Play();
        _engine.Frames(30);
        Assert.True(t.IsComplete);

        t.Restart(); // also after completing, from the start captured the first time
        Assert.Equal(0f, _value);
        Assert.True(t.IsPlaying);
        // Six frames are 0.1 s, a tenth of the way to 10.
        _engine.Frames(6);
        Assert.Equal(1f, _value, 3);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_runs_the_right_callbacks()
    {
        var log = new List<string>();
        float other = 0f;
        var stopped = Linear(10f, 1f).OnComplete(() => log.Add("stopped done")).OnKill(() => log.Add("stopped killed"));
        var finished = Tweens.To(() => other, v => other = v, 8f, 1f)
            .OnComplete(() => log.Add("finished done")).OnKill(() => log.Add("finished killed"));
        _engine.Frames(30);
        stopped.Kill();
        finished.Kill(complete: true);
        // A plain Kill runs only OnKill and leaves the value at 5. With complete set, the value
        // jumps to 8 and OnComplete runs before OnKill.
        Assert.Equal(new[] { "stopped killed", "finished done", "finished killed" }, log);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(8f, other);
        Assert.True(stopped.IsKilled && finished.IsKilled);
        _engine.Frames(60);
        Assert.Equal(5f, _value, 3);
        stopped.Restart();
        stopped.Kill(complete: true);
        Assert.Equal(3, log.Count); // a killed tween stays dead
    }

    [Fact]
    public void Tweens_keep_running_while_their_object_is_inactive()
    {
        var o = new SceneObject("panel");
        var t = o.Transform.TweenPositionX(100f, 0.5f);
        // The tween is advanced by the frame loop and not by its object's updates, so switching
        // the object off does not hold it up.
        o.SetActive(false);
        _engine.Frames(30);
        Assert.True(t.IsComplete);
        Assert.Equal(100f, o.Transform.Position.X);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_stops_silently()
    {
        var errors = new List<string>();
        void Sink(LogLevel level, string line) { if (level >= LogLevel.Warning) errors.Add(line); }
        Log.AddSink(Sink);
        try
        {
            var o = new SceneObject("door");
            int callbacks = 0;
            var t = Tweens.To(() => _value, v => _value = v, 1f, 1f).LinkedTo(o)
                .OnComplete(() => callbacks++).OnKill(() => callbacks++).OnUpdate(() => callbacks++);
            _engine.Frames(10);
            SceneObject.Destroy(o);
            float frozen = _value;
            // OnUpdate has been counting during the first ten frames, so the count restarts here
            // to catch only calls made after the destruction.
            callbacks = 0;
            _engine.Frames(60);
            Assert.Equal(frozen, _value);
            Assert.Equal(0, callbacks);
            // The tween counts as killed, yet OnKill was not called: with the target gone, its
            // callbacks stay silent.
            Assert.True(t.IsKilled);
            Assert.Empty(errors);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_frame_goes_on()
    {
        LoggedErrors.Expect("failed: System.InvalidOperationException");
        LoggedErrors.Expect("callback failed");
        var errors = new List<string>();
        void Sink(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        Log.AddSink(Sink);
        try
        {
            float other = 0f;
            // A throwing callback does not stop its tween: the value still reaches 1 and the tween
            // completes.
            var throwing = Linear(1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("update boom"))
                .OnComplete(() => throw new InvalidOperationException("complete boom"));
            var bystander = Tweens.To(() => other, v => other = v, 1f, 0.5f);
            // A throwing setter does end its tween. It is killed at the first failure, so its
            // error appears once and not in every frame.
            var brokenSetter = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter boom"), 1f, 0.5f);
            _engine.Frames(30);
            Assert.True(throwing.IsComplete);
            Assert.Equal(1f, _value);
            Assert.Equal(1f, other);
            Assert.True(bystander.IsComplete);
            Assert.True(brokenSetter.IsKilled);
            Assert.Contains(errors, e => e.Contains("complete boom"));
            Assert.Contains(errors, e => e.Contains("update boom"));
            Assert.Single(errors, e => e.Contains("setter boom"));
        }
        finally
        {
            // Taken off even when an assertion fails, so later tests do not log into this list.
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void Killing_by_target_leaves_other_tweens_alone()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var onA = a.Transform.TweenScale(2f, 1f);
        var onB = b.Transform.TweenScale(2f, 1f);
        // A tween made through the object's Transform is found by the object itself. The result is
        // the number killed, and complete moves the scale to its end value of 2.
        Assert.Equal(1, Tweens.Kill(a, complete: true));
        Assert.True(onA.IsKilled);
        Assert.Equal(2f, a.Transform.LocalScale.X);
        Assert.True(onB.IsPlaying);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_new_frame_loop_drops_the_tweens_of_the_old_one()
    {
        int callbacks = 0;
        var old = Linear(1f, 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        string dir = Path.Combine(_engine.DataDir, "second");
        using (var second = new HeadlessHost(dir))
        {
            float next = 0f;
            var fresh = Tweens.To(() => next, v => next = v, 1f, 0.5f);
            // The old tween stays with the old run, whose frames have ended: it never moves again.
            Assert.Equal(1, Tweens.ActiveCount);
            // 30 frames are the 0.5 s that the fresh tween needs.
            second.RunFrames(30);
            Assert.Equal(1f, next);
            Assert.True(fresh.IsComplete);
        }
        // The old tween was left behind, not killed, so neither of its callbacks ran.
        Assert.Equal(0, callbacks);
    }
}
