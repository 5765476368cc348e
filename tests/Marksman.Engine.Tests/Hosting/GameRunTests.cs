/*
 * Boots extra HeadlessHosts beside the fixture's own and checks that each one gets a separate
 * GameRun, which static entry points such as World, Time, Screen and EventSystem then answer from.
 * One test fills the fixture's run with changed state before the second boot, another plays two
 * hosts in parallel tasks, and the last checks that log sinks and the application folder outlive a
 * run. Each extra host gets its own folder under the fixture's data folder.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Marksman.Engine.Storage;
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
        // Moves FrameCount and GameTime off zero, so the zeros asserted later can only come from a
        // new run.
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

    [Fact]
    public async Task Two_runs_go_on_side_by_side_each_in_its_own_flow_without_seeing_the_other()
    {
        // Each flow boots a host, marks its run, and plays frames while the other does the same.
        using var bothBooted = new Barrier(2);
        (int Frames, float Scale, string Selected, int Roots) Play(int frames, float scale, string name)
        {
            // Created inside the task, so the new run belongs to this flow alone.
            using var host = new HeadlessHost(Path.Combine(_engine.DataDir, name));
            var canvas = Canvas.Create("Canvas");
            var button = new SceneObject(name, new RectTransform());
            button.Transform.SetParent(canvas.SceneObject.Transform);
            button.AddComponent<Button>();
            Time.TimeScale = scale;
            // No frame is played until both hosts are up and both scales are set, so a shared Time
            // would already hold the wrong scale for one flow.
            bothBooted.SignalAndWait();
            for (int i = 0; i < frames; i++)
            {
                host.Frame();
                EventSystem.SetSelected(button);
            }
            // The 40-frame flow waits here for the 90-frame one, so it reads its results after the
            // other has played everything.
            bothBooted.SignalAndWait();
            // Roots counts one, because the button hangs under the canvas.
            return (Time.FrameCount, Time.TimeScale, EventSystem.SelectedObject!.Name, World.Current.Roots.Count());
        }

        // WhenAll keeps the order of its arguments, so both[0] is the 40-frame run whichever ends
        // first.
        var both = await Task.WhenAll(Task.Run(() => Play(40, 0.5f, "First")), Task.Run(() => Play(90, 2f, "Second")));
        Assert.Equal((40, 0.5f, "First", 1), both[0]);
        Assert.Equal((90, 2f, "Second", 1), both[1]);
        // This flow's own run was touched by neither.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(EventSystem.SelectedObject);
    }

    [Fact]
    public void A_new_run_keeps_who_listens_to_the_log_and_the_folders_but_nothing_else()
    {
        var heard = new List<string>();
        void Hear(LogLevel level, string line) => heard.Add(line);
        Log.AddSink(Hear);
        string app = DataPaths.AppFolder;
        using (new HeadlessHost(Path.Combine(_engine.DataDir, "second")))
        {
            Log.Info("after the new start");
            Assert.Equal(app, DataPaths.AppFolder);
        }
        // The sink outlives the host above, so it has to be removed by hand.
        Log.RemoveSink(Hear);
        Assert.Contains("after the new start", heard);
    }
}
