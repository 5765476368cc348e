using Marksman.Engine.Audio;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;

namespace Marksman.Engine.Core;

/// <summary>
/// One run of the game: its world and physics, and the one place where every engine-wide value
/// (clock, input, cameras, canvases, the pointer's state, ...) goes back to its first state. A
/// frame loop begins a run when it is made, so a new host (a second start, a new test) starts from
/// nothing. The static façades (<see cref="Time"/>, <see cref="Input.Input"/>, ...) read the current run's values.
/// Layers above the engine keep their own run-wide values (singletons' instances, the gun hooks,
/// the outside services) and hand their reset to <see cref="OnNewRun"/>, so nobody resets them one
/// by one.
/// </summary>
public sealed class GameRun
{
    private static readonly List<Action> Resets = new();
    private static GameRun? _current;

    private GameRun() { }

    /// <summary>The run objects join; one is begun on first use.</summary>
    public static GameRun Current => _current ??= new GameRun();

    public World World { get; } = new();

    internal PhysicsWorld Physics { get; } = new();

    /// <summary>
    /// Adds a reset that every new run calls after the engine's own, in the order they were added.
    /// A holder of run-wide values calls it from its static constructor: until it is first touched
    /// it holds nothing a run could have changed.
    /// </summary>
    public static void OnNewRun(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Ends the current run (everything in its world is destroyed) and begins a fresh one.</summary>
    internal static GameRun Begin()
    {
        FrameRecord.Reset();
        _current?.World.Clear();
        _current = new GameRun();
        Time.Reset();
        Input.Input.Reset();
        FrameTap.Reset();
        Application.ResetState();
        Camera.ResetAll();
        Light.ResetAll();
        MeshRenderer.ResetAll();
        RenderSettings.Reset();
        Screen.VSync = false;
        Screen.RequestedFullScreen = null;
        Screen.RequestedSize = null;
        AudioClip.ClearCache();
        Canvas.ResetAll();
        Selectable.ResetAll();
        EventSystem.ResetState();
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
        return _current;
    }
}
