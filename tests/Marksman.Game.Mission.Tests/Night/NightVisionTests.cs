using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Game.Mission.Night;

namespace Marksman.Game.Tests.Mission.Night;

/// <summary>What each night-vision step does to the scope's picture of a night scene.</summary>
public sealed class NightVisionTests
{
    /// <summary>Colours of the night as the renderer leaves them: a gunman's jacket in the moonlight, the grass, the sky.</summary>
    private static readonly Color[] Night = [new(0.05f, 0.055f, 0.07f), new(0.03f, 0.06f, 0.035f), NightMission.Sky];

    private static float Brightness(int level) => Night.Average(c => ColorGrade.Luma(NightVision.ScopeGrade(level).Apply(c)));

    /// <summary>How much of the picture's light is green.</summary>
    private static float Greenness(int level) => Night.Average(c =>
    {
        var g = NightVision.ScopeGrade(level).Apply(c);
        return g.G / (g.R + g.G + g.B);
    });

    [Fact]
    public void Without_night_vision_the_scope_shows_the_night_as_dark_as_it_is()
    {
        Assert.True(NightVision.ScopeGrade(0).IsNone);
        Assert.All(Night, c => Assert.Equal(c, NightVision.ScopeGrade(0).Apply(c)));
        Assert.True(Brightness(0) < 0.06f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_step_makes_the_scope_brighter_and_greener(int level)
    {
        Assert.True(Brightness(level) > Brightness(level - 1) * 1.2f, $"step {level}: {Brightness(level)} against {Brightness(level - 1)}");
        Assert.True(Greenness(level) >= Greenness(level - 1) - 1e-3f, $"step {level}: green {Greenness(level)} against {Greenness(level - 1)}");
    }

    [Fact]
    public void The_full_night_vision_picture_is_green_and_bright_enough_to_find_a_gunman()
    {
        var jacket = NightVision.ScopeGrade(2).Apply(Night[0]);
        Assert.True(jacket.G > 2f * jacket.R && jacket.G > 2f * jacket.B, $"not green: {jacket}");
        Assert.True(Brightness(2) > 4f * Brightness(0), $"{Brightness(2)} against {Brightness(0)}");
        // Never so bright it washes out: a lit deck keeps its detail.
        Assert.True(NightVision.ScopeGrade(2).Apply(new Color(0.15f, 0.12f, 0.1f)).G < 1f);
    }
}
