using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Tweening;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.Core;

/// <summary>
/// Every place the engine calls game code the same way: a throw is logged once, with its stack,
/// and what threw is switched off while everything around it goes on.
/// </summary>
public sealed class FaultTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly List<string> _errors = new();

    public FaultTests()
    {
        Log.AddSink(Hear);
    }

    public void Dispose()
    {
        Log.RemoveSink(Hear);
        _engine.Dispose();
    }

    private void Hear(LogLevel level, string line)
    {
        if (level == LogLevel.Error) _errors.Add(line);
    }

    private sealed class Thrower : Component
    {
        public int calls;

        protected override void Update()
        {
            calls++;
            Boom();
        }
    }

    private static void Boom() => throw new InvalidOperationException("boom");

    /// <summary>Sets a thrower up on one path and returns how to make it run once more and how often it ran.</summary>
    private (Action Again, Func<int> Calls) Arm(string path)
    {
        int calls = 0;
        void Count() { calls++; Boom(); }
        switch (path)
        {
            case "component":
                var thrower = new SceneObject("Thrower").AddComponent<Thrower>();
                return (() => _engine.Frames(1), () => thrower.calls);
            case "frame system":
                _engine.Host.Loop.AddSystem(FramePhase.BeforeUpdate, Count);
                return (() => _engine.Frames(1), () => calls);
            case "tween update callback":
                float value = 0f;
                _ = Tweens.To(() => value, v => value = v, 1f, 10f).OnUpdate(Count);
                return (() => _engine.Frames(1), () => calls);
            case "event listener":
                var click = new UiEvent("Play click");
                click.AddListener(Count);
                return (click.Invoke, () => calls);
            case "event listener with a value":
                var changed = new UiEvent<float>("Volume change");
                changed.AddListener(_ => Count());
                return (() => changed.Invoke(0.5f), () => calls);
            case "selection listener":
                var a = new SceneObject("A");
                var b = new SceneObject("B");
                // The first selection of a run starts the UI system, which starts with no listeners.
                EventSystem.SetSelected(a);
                EventSystem.SelectionChanged += _ => Count();
                bool toA = false;
                return (() =>
                {
                    EventSystem.SetSelected(toA ? a : b);
                    toA = !toA;
                }, () => calls);
            default:
                throw new ArgumentException(path);
        }
    }

    [Theory]
    [InlineData("component")]
    [InlineData("frame system")]
    [InlineData("tween update callback")]
    [InlineData("event listener")]
    [InlineData("event listener with a value")]
    [InlineData("selection listener")]
    public void A_throw_is_logged_once_with_its_stack_and_switches_off_what_threw(string path)
    {
        LoggedErrors.Expect("switched off");
        var (again, calls) = Arm(path);
        for (int i = 0; i < 10; i++) again();

        Assert.Equal(1, calls());
        var line = Assert.Single(_errors);
        Assert.Contains("switched off", line);
        Assert.Contains("boom", line);
        Assert.Contains(nameof(Boom), line); // the stack, down to the throw
        _engine.Frames(3); // and the frames go on
    }

    [Fact]
    public void A_wait_for_what_never_happens_fails_once_its_bound_of_game_time_has_passed()
    {
        double start = Time.RealTime;
        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => Wait.Until(() => false, 5, () => _engine.Frames(1), "the impossible"));
        Assert.Contains("the impossible never happened", failure.Message);
        Assert.InRange(Time.RealTime - start, 5.0, 5.1);
        Assert.Equal(0.5, Wait.Until(() => Time.RealTime - start >= 5.5, 5, () => _engine.Frames(30), "half a second more"), 3);
    }
}
