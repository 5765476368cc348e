using Marksman.Engine.Audio;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Engine.Scenes;

namespace Marksman.Engine.Hosting;

/// <summary>Points in the frame where engine systems (UI events, tweens) run.</summary>
public enum FramePhase
{
    /// <summary>After input is read and fixed steps ran, before any Update (UI pointer events).</summary>
    BeforeUpdate,

    /// <summary>After Update and routines, before LateUpdate (tweens).</summary>
    AfterRoutines,

    /// <summary>After LateUpdate, before the end-of-frame scene change.</summary>
    AfterLateUpdate,
}

/// <summary>
/// The frame loop. One frame, in this order:
/// <list type="number">
/// <item>time advances (real by the frame, game by the frame times the time scale, capped at <see cref="Time.MaximumDeltaTime"/>);</item>
/// <item>input takes the state the host wrote;</item>
/// <item>Start for components that became active;</item>
/// <item>fixed steps: for every 0.02 s of accumulated game time, FixedUpdate then trigger enter/exit;</item>
/// <item><see cref="FramePhase.BeforeUpdate"/> systems, Update, routines, <see cref="FramePhase.AfterRoutines"/>
/// systems (tweens), LateUpdate, <see cref="FramePhase.AfterLateUpdate"/> systems;</item>
/// <item>delayed destroys, audio bookkeeping, then a scene load asked for during the frame.</item>
/// </list>
/// While the application is in the background only real time moves.
/// </summary>
public sealed class GameLoop
{
    private readonly List<Action>[] _systems = [new(), new(), new()];
    private double _fixedAccumulator;

    /// <summary>Game time taken in but not yet stepped by a fixed step.</summary>
    internal double FixedAccumulator
    {
        get => _fixedAccumulator;
        set => _fixedAccumulator = value;
    }

    public GameLoop()
    {
        Run = GameRun.Begin();
        Run.Loop = this;
    }

    /// <summary>The run this loop began; its frames run in it, whichever flow calls them.</summary>
    public GameRun Run { get; }

    /// <summary>
    /// Real seconds the host has run this loop for. The same as <see cref="Time.RealTime"/> but while
    /// a replay plays: it then runs the run's own clocks, and none at all while paused.
    /// </summary>
    public double HostTime { get; private set; }

    /// <summary>The loop that is running; systems register with it on first use.</summary>
    public static GameLoop? Current => GameRun.Current.Loop;

    public World World => Run.World;

    /// <summary>Adds a system callback to a phase of every frame of this loop.</summary>
    public void AddSystem(FramePhase phase, Action tick) => _systems[(int)phase].Add(tick);

    public void RemoveSystem(FramePhase phase, Action tick) => _systems[(int)phase].Remove(tick);

    /// <summary>
    /// Runs one frame that lasted <paramref name="realSeconds"/>; while a replay plays, the frames it
    /// supplies instead.
    /// </summary>
    public void RunFrame(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds)) realSeconds = 0f;
        HostTime += realSeconds;
        using var inRun = GameRun.Enter(Run);
        if (FrameTap.Player is { } player && !Application.InBackground)
        {
            player.Tick(realSeconds, RunOneFrame);
            return;
        }
        RunOneFrame(realSeconds);
    }

    private void RunOneFrame(float realSeconds)
    {
        var clock = Run.Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = realSeconds;
        clock.RealTime += realSeconds;
        if (Application.InBackground)
        {
            clock.DeltaTime = 0f;
            return;
        }

        float scaled = MathF.Min(realSeconds, Time.MaximumDeltaTime) * clock.TimeScale;
        clock.DeltaTime = scaled;
        clock.GameTime += scaled;
        Input.Input.BeginFrame();
        if (FrameTap.Player is { } player) player.FrameBegun();
        else FrameTap.Recorder?.FrameBegun(realSeconds);

        SceneManager.InFrame = true;
        try
        {
            var world = World;
            world.RunPendingStarts();

            _fixedAccumulator += scaled;
            float step = clock.FixedDeltaTime;
            if (step > 0f)
            {
                clock.InFixedStep = true;
                clock.DeltaTime = step;
                // A hair of slack so 50 frames of 0.02 s make exactly 50 steps despite float sums.
                while (_fixedAccumulator >= step - 1e-9)
                {
                    _fixedAccumulator -= step;
                    world.RunFixedUpdates();
                    Run.Physics.Step();
                }
                clock.InFixedStep = false;
                clock.DeltaTime = scaled;
            }

            RunSystems(FramePhase.BeforeUpdate);
            world.RunUpdates();
            world.RunRoutines();
            RunSystems(FramePhase.AfterRoutines);
            world.RunLateUpdates();
            RunSystems(FramePhase.AfterLateUpdate);
            world.RunDelayedDestroys();
            Audio.Audio.Backend.Update();
        }
        finally
        {
            SceneManager.InFrame = false;
        }
        SceneManager.ProcessPending();
    }

    /// <summary>The application goes to the background (true) or returns (false); components hear it.</summary>
    public void SetBackground(bool background)
    {
        using var inRun = GameRun.Enter(Run);
        if (Application.InBackground == background) return;
        if (background)
        {
            World.BroadcastApplicationPause(true);
            Application.InBackground = true;
        }
        else
        {
            Application.InBackground = false;
            World.BroadcastApplicationPause(false);
        }
    }

    /// <summary>Quitting: components hear it, then everything is destroyed.</summary>
    public void Shutdown()
    {
        using var inRun = GameRun.Enter(Run);
        World.BroadcastApplicationQuit();
        World.Clear();
        if (Run.Loop == this) Run.Loop = null;
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            var tick = list[i];
            try { tick(); }
            catch (Exception e)
            {
                // As a component's hook: told once, with its stack, then switched off, so one fault
                // does not fill the log sixty times a second while the rest of the frame goes on.
                Log.Error($"Frame system failed in {phase} and is switched off ({Faults.Name(tick)}): {e}");
                int at = list.IndexOf(tick);
                if (at >= 0)
                {
                    list.RemoveAt(at);
                    if (at <= i) i--;
                }
            }
        }
    }
}
