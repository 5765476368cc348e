/*
 * Checks how a tween repeats, both restarting and swinging back and forth, by stepping engine
 * frames and reading _value. Make builds a tween whose getter and setter both use that field, so
 * the start is whatever _value holds when the tween begins. At 60 frames a second, frame counts
 * translate directly into passes: 30 frames are one pass of 0.5 s.
 */
using Marksman.Engine.Tweening;

namespace Marksman.Engine.Tests.Tweening;

public sealed class LoopTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private float _value;

    public void Dispose() => _engine.Dispose();

    private ValueTween<float> Make(float to, float duration, Ease ease = Ease.Linear) =>
        Tweens.To(() => _value, v => _value = v, to, duration).WithEase(ease);

    [Theory]
    [InlineData(2, Ease.Linear)]
    [InlineData(4, Ease.OutQuad)]
    [InlineData(6, Ease.OutBack)]
    public void Back_and_forth_loops_in_even_number_return_to_the_start(int loops, Ease ease)
    {
        _value = 1f;
        int completed = 0;
        var t = Make(1.1f, 0.5f, ease).WithLoops(loops, LoopMode.BackAndForth).OnComplete(() => completed++);
        _engine.Frames(30);
        Assert.Equal(1.1f, _value, 4); // the top of the first pass
        // With 4 loops this runs 90 more frames, 120 in all, which is 4 passes of 0.5 s. An even
        // count ends on a way back.
        _engine.Frames(30 * (loops - 1));
        Assert.Equal(1f, _value);
        Assert.True(t.IsComplete);
        Assert.Equal(loops, t.CompletedLoops);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_way_back_retraces_the_way_out()
    {
        var t = Make(1f, 1f, Ease.InQuad).WithLoops(2, LoopMode.BackAndForth);
        _engine.Frames(15);
        float outward = _value;
        // At 1.75 s the way back is 0.75 s old and mirrors 0.25 s outward, so InQuad gives 0.25² =
        // 0.0625 again. Easing the return afresh would give 1 − 0.75² = 0.4375.
        _engine.Frames(45 + 45);
        Assert.Equal(outward, _value, 4);
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_each_loop()
    {
        var t = Make(10f, 1f).WithLoops(3);
        _engine.Frames(90);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(1, t.CompletedLoops);
        _engine.Frames(90);
        Assert.Equal(10f, _value);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void An_endless_loop_never_completes_and_keeps_swinging()
    {
        _value = 1f;
        int completed = 0;
        var t = Make(1.2f, 0.5f).WithLoops(Tween.Endless, LoopMode.BackAndForth).OnComplete(() => completed++);
        float low = float.MaxValue, high = float.MinValue;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            _engine.Frames(1);
            low = MathF.Min(low, _value);
            high = MathF.Max(high, _value);
        }
        Assert.True(t.IsPlaying);
        Assert.False(t.IsComplete);
        Assert.Equal(0, completed);
        // 3600 frames are 60 s, or 120 passes of 0.5 s. The count is even, so the next pass heads
        // for 1.2.
        Assert.Equal(120, t.CompletedLoops);
        Assert.Equal(1f, low, 4);
        Assert.Equal(1.2f, high, 4);
        Assert.Equal(float.PositiveInfinity, t.TotalDuration);
        t.Kill(complete: true); // ends its current pass: this one is on its way out
        Assert.Equal(1, completed);
        Assert.Equal(1.2f, _value, 4);
    }

    [Fact]
    public void A_hitch_longer_than_several_loops_plays_them_all_and_keeps_the_phase()
    {
        var t = Make(1f, 0.1f).WithLoops(Tween.Endless);
        _engine.Host.Loop.RunFrame(0.25f); // 2.5 loops in one frame
        Assert.Equal(2, t.CompletedLoops);
        // The half loop left over is carried into the third pass, not dropped.
        Assert.Equal(0.5f, _value, 3);
    }
}
