using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.Hosting;

/// <summary>A new host begins a new run: everything the last run changed is back at its first state, in one place.</summary>
public sealed class GameRunTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_new_host_begins_a_run_with_nothing_of_the_last_one()
    {
        var oldRun = GameRun.Current;
        var leftOver = new SceneObject("Left over");
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button", new RectTransform());
        button.Transform.SetParent(canvas.Transform);
        button.AddComponent<Button>();
        _engine.Frames(3);
        EventSystem.SetSelected(button);
        Assert.Same(button, EventSystem.SelectedObject);
        Time.TimeScale = 0.25f;
        Time.FixedDeltaTime = 0.05f;
        Screen.RequestedSize = (800, 600);

        using (new HeadlessHost(Path.Combine(_engine.DataDir, "second")))
        {
            Assert.NotSame(oldRun, GameRun.Current);
            Assert.Same(GameRun.Current.World, World.Current);
            Assert.True(leftOver.IsDestroyed);
            Assert.Empty(World.Current.Roots);
            Assert.Null(EventSystem.SelectedObject);
            Assert.Equal((1f, 0.02f, 0, 0.0), (Time.TimeScale, Time.FixedDeltaTime, Time.FrameCount, Time.GameTime));
            Assert.Null(Screen.RequestedSize);
        }
    }
}
