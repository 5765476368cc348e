/*
 * Checks how a sequence places child tweens, intervals and callbacks on one timeline and plays it
 * as a unit. TweenA and TweenB drive the fields _a and _b linearly, so after a number of 1/60 s
 * frames the expected value follows from simple proportion. Tests build a sequence, advance the
 * engine and compare fields, callback order or completion flags. Once added, a child is controlled
 * by its sequence, and the timeline can't be extended after it has started.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Tweening;

namespace Marksman.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private float _a;
    private float _b;
    private Color _color = Color.White;

    public void Dispose() => _engine.Dispose();

    private ValueTween<float> TweenA(float to, float duration) => Tweens.To(() => _a, v => _a = v, to, duration).WithEase(Ease.Linear);
    private ValueTween<float> TweenB(float to, float duration) => Tweens.To(() => _b, v => _b = v, to, duration).WithEase(Ease.Linear);

    [Fact]
    public void Appended_tweens_run_one_after_another_each_from_where_the_last_left()
    {
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => _color, c => _color = c, Color.Red, 0.5f).WithEase(Ease.Linear))
            .Append(Tweens.To(() => _color, c => _color = c, Color.White, 0.5f).WithEase(Ease.Linear));
        Assert.Equal(1f, seq.Duration);
        _engine.Frames(15);
        // 0.25 s is half of the first leg, so green and blue have fallen from 1 to 0.5 while red
        // stays at 1.
        Assert.Equal(new Color(1f, 0.5f, 0.5f), Round(_color));
        _engine.Frames(15);
        Assert.Equal(Color.Red, Round(_color));
        _engine.Frames(15);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), Round(_color)); // the second leg started from red
        _engine.Frames(15);
        Assert.Equal(Color.White, _color);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Insert_at_zero_runs_in_parallel_with_the_appended_chain()
    {
        var first = TweenA(1f, 0.5f);
        var parallel = TweenB(1f, 1f);
        // Insert takes an absolute time. The duration stays 1 s because the inserted tween is no
        // longer than the two appended halves together.
        var seq = Tweens.Sequence().Append(first).Append(TweenA(0f, 0.5f)).Insert(0f, parallel);
        _engine.Frames(15);
        Assert.Equal(0.5f, _a, 3);
        Assert.Equal(0.25f, _b, 3);
        _engine.Frames(45);
        Assert.Equal(0f, _a);
        Assert.Equal(1f, _b);
        Assert.Equal(1f, seq.Duration);
        Assert.True(seq.IsComplete && first.IsComplete && parallel.IsComplete);
    }

    [Fact]
    public void Join_interval_and_callbacks_place_things_on_the_timeline()
    {
        var log = new List<string>();
        // The resulting timeline has quarter at 0.25 s, a from 0.5 to 1 s, b from 0.5 to 0.75 s
        // and end at 1 s. Callbacks fire by time, not in the order they were added.
        var seq = Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(TweenA(1f, 0.5f).OnComplete(() => log.Add("a done")))
            .Join(TweenB(1f, 0.25f))
            .AppendCallback(() => log.Add("end"))
            .InsertCallback(0.25f, () => log.Add("quarter"))
            .OnComplete(() => log.Add("sequence done"));
        Assert.Equal(1f, seq.Duration);
        _engine.Frames(15);
        Assert.Equal(new[] { "quarter" }, log);
        _engine.Frames(30);
        Assert.Equal(0.5f, _a, 3);
        Assert.Equal(1f, _b); // joined: started with a, half as long
        _engine.Frames(15);
        // The last three fall due together at 1 s: the child reports first, then the appended
        // callback, then the sequence.
        Assert.Equal(new[] { "quarter", "a done", "end", "sequence done" }, log);
    }

    [Fact]
    public void The_power_up_pulse_colours_and_punches_at_once_and_ends_as_it_began()
    {
        var image = new SceneObject("counter");
        const float seconds = 1f;
        var scale = image.Transform.LocalScale;
        // The two colour legs together fill the second that the punch lasts. The final scale is
        // compared without rounding, so the punch must leave nothing behind.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => _color, c => _color = c, Color.Green, seconds / 2))
            .Append(Tweens.To(() => _color, c => _color = c, Color.White, seconds / 2))
            .Insert(0f, image.Transform.TweenPunchScale(scale * 1.002f, seconds, vibrato: 1, elasticity: 0.01f));
        _engine.Frames(15);
        Assert.True(image.Transform.LocalScale.X > 1.5f, "the punch swings out while the colour changes");
        Assert.NotEqual(Color.White, _color);
        _engine.Frames(45);
        Assert.True(seq.IsComplete);
        Assert.Equal(Color.White, _color);
        Assert.Equal(scale, image.Transform.LocalScale);
    }

    [Fact]
    public void Restart_loops_rewind_every_child_and_back_and_forth_loops_play_the_timeline_backwards()
    {
        var log = new List<string>();
        var restart = Tweens.Sequence().Append(TweenA(1f, 0.5f)).Append(TweenA(2f, 0.5f))
            .InsertCallback(0f, () => log.Add("start")).WithLoops(2);
        // 75 frames are 1.25 s: one full loop plus half of the first leg. The callback at 0 has
        // therefore run twice.
        _engine.Frames(75);
        Assert.Equal(0.5f, _a, 3); // second loop, first leg, from 0 again
        Assert.Equal(2, log.Count);
        _engine.Frames(45);
        Assert.Equal(2f, _a);
        Assert.True(restart.IsComplete);

        _b = 0f;
        var backAndForth = Tweens.Sequence().Append(TweenB(1f, 0.5f)).Append(TweenB(3f, 0.5f)).WithLoops(2, LoopMode.BackAndForth);
        _engine.Frames(60);
        Assert.Equal(3f, _b);
        // 0.75 s into the way back is 0.25 s from the start of the timeline, halfway through the 0
        // to 1 leg.
        _engine.Frames(45);
        Assert.Equal(0.5f, _b, 3); // on the way back, in the first leg
        _engine.Frames(15);
        Assert.Equal(0f, _b);
        Assert.True(backAndForth.IsComplete);
    }

    [Fact]
    public void Pausing_and_killing_a_sequence_controls_its_children()
    {
        var child = TweenA(1f, 0.5f);
        var seq = Tweens.Sequence().Append(child).Append(TweenB(1f, 0.5f));
        _engine.Frames(15);
        seq.Pause();
        Assert.False(child.IsPlaying);
        _engine.Frames(30);
        Assert.Equal(0.5f, _a, 3);
        child.Kill(); // the sequence, not the child, is in charge
        Assert.False(child.IsKilled);
        seq.Play();
        // Completing skips the time left, so the second child reaches 1 although its turn had not
        // come.
        seq.Kill(complete: true);
        Assert.Equal(1f, _a);
        Assert.Equal(1f, _b);
        Assert.True(child.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_child_whose_target_dies_stops_while_the_sequence_goes_on()
    {
        var doomed = new SceneObject("doomed");
        var seq = Tweens.Sequence().Append(doomed.Transform.TweenPositionX(10f, 0.5f)).Append(TweenA(1f, 0.5f));
        _engine.Frames(10);
        SceneObject.Destroy(doomed);
        // This makes 60 frames in all, enough for the whole 1 s timeline with the dead child's
        // slot included.
        _engine.Frames(50);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void A_sequence_refuses_what_it_cannot_place()
    {
        var seq = Tweens.Sequence();
        // An endless child has no finite length, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => seq.Append(TweenA(1f, 1f).WithLoops(Tween.Endless)));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        var owned = TweenA(1f, 1f);
        seq.Append(owned);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(owned));
        // A delay would change the length that the sequence has already laid out.
        Assert.Throws<InvalidOperationException>(() => owned.WithDelay(1f));
        // One frame starts the sequence, which closes its timeline to additions.
        _engine.Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.Append(TweenB(1f, 1f)));
    }

    /// <summary>
    /// Two decimals absorb the float error of colours caught between their end values.
    /// </summary>
    private static Color Round(Color c) =>
        new(MathF.Round(c.R, 2), MathF.Round(c.G, 2), MathF.Round(c.B, 2), MathF.Round(c.A, 2));
}
