/*
 * Pins the shape of the curves behind Eases.Evaluate, which maps progress from 0 to 1 onto eased
 * progress. The end rules run over the whole Ease enum, while tables fix the value at 0.5 and pair
 * In curves with their Out mirrors. The last test ties down the default that tweens use when they
 * set no ease.
 */
using Marksman.Engine.Tweening;

namespace Marksman.Engine.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added Ease is held to the end rules without editing
    /// this test.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_exactly_one(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Outside the range, and for garbage, the curve rests at its ends.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Eases.Evaluate(ease, float.NaN));
        // Near the ends the curve is continuous with them.
        Assert.InRange(Eases.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Eases.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    /// <summary>
    /// The values come from putting 0.5 into the curve: InQuad gives 0.5² = 0.25 and OutQuad gives
    /// 1 − 0.5² = 0.75. In and Out rows of one family add up to 1, as 0.234375 + 0.765625 does for
    /// bounce.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.292893f)]       // 1 − cos 45°
    [InlineData(Ease.OutSine, 0.707107f)]      // sin 45°
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InBack, -0.087698f)]      // pulls back below the start
    [InlineData(Ease.OutBack, 1.087698f)]      // overshoots the end
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Midpoints_match_the_curves(Ease ease, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, 0.5f), 5);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_curves_mirror_their_in_curves(Ease inEase, Ease outEase)
    {
        // Samples 0.05, 0.15 and so on up to 0.95. At 0.25 for quad, 1 − 0.75² = 0.4375 is also
        // what OutQuad gives.
        for (float t = 0.05f; t < 1f; t += 0.1f)
            Assert.Equal(1f - Eases.Evaluate(inEase, 1f - t), Eases.Evaluate(outEase, t), 4);
    }

    [Fact]
    public void The_library_default_is_out_quad()
    {
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
    }
}
