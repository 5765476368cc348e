/*
 * Runs an Ambiance_TV on a point light and checks that the intensity is the mean of its smoothing
 * buffer, dark at first and near one half over 400 frames.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Services;

namespace Marksman.Game.Tests.Services;

public sealed class Ambiance_TVTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_light_starts_dark_and_settles_round_half_on_a_twenty_frame_mean()
    {
        // A fixed seed makes the sequence repeat, so the bounds on the average cannot fail by
        // chance.
        GameRandom.Seed(7);
        var o = new SceneObject("Screen Light");
        var light = o.AddComponent(new Light { Type = LightType.Point, Intensity = 1f });
        var tv = o.AddComponent(new Ambiance_TV { light = light });
        _game.Frames(1);
        Assert.InRange(light.Intensity, 0f, 0.05f);
        // After one frame only the newest entry, at the end of the buffer, is filled. A value of
        // 0.8 gives 0.8 / 20 = 0.04, which is why the first intensity stays below 0.05.
        Assert.Equal(light.Intensity * 20f, tv.smoothing[^1], 4);

        float sum = 0f;
        for (int i = 0; i < 400; i++)
        {
            _game.Frames(1);
            Assert.Equal(tv.smoothing.Average(), light.Intensity, 4);
            sum += light.Intensity;
        }
        Assert.InRange(sum / 400f, 0.4f, 0.6f);
    }
}
