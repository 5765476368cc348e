namespace Marksman.Engine.Hosting;

/// <summary>What runs the frame loop: the headless host (simulated clock) or the desktop window.</summary>
public interface IGameHost
{
    GameLoop Loop { get; }
    bool IsHeadless { get; }

    /// <summary>Seconds of one frame as the host runs them (headless: exactly 1/60).</summary>
    float FrameSeconds { get; }

    /// <summary>Runs one frame: input, the loop and, in the window, drawing.</summary>
    void Frame();

    /// <summary>False once the window was closed or the game asked to quit.</summary>
    bool Running { get; }

    /// <summary>Writes a PNG of the last drawn frame; answers why not when it cannot.</summary>
    string? Screenshot(string path);
}

/// <summary>Lets a component add fields to its object's entry in the state dump.</summary>
public interface IStateReporter
{
    void ReportState(IDictionary<string, object?> fields);
}

/// <summary>
/// What the automation driver needs from the UI toolkit to click and drag like a player: where an
/// object sits on screen and whether a pointer press there would reach it.
/// </summary>
public interface IPointerTargets
{
    /// <summary>The window pixel at the centre of the object's rectangle, or null when it has none.</summary>
    System.Numerics.Vector2? ScreenPoint(Core.SceneObject target);

    /// <summary>Why a press on the object would not click it, or null when it would.</summary>
    string? WhyNotClickable(Core.SceneObject target);
}

/// <summary>Hooks the driver uses that the game and the UI toolkit fill in.</summary>
public static class AutomationHooks
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public IPointerTargets? Pointer;
        public Action<System.Numerics.Vector3>? Aim;
        public Func<IDictionary<string, object?>>? GameState;
        public Func<IGameHost, string, string?>? Replay;
    }

    private static RunState S => Core.GameRun.Current.Get<RunState>();

    public static IPointerTargets? Pointer { get => S.Pointer; set => S.Pointer = value; }

    /// <summary>Turns the player's aim (by default the drawing camera) toward a world point.</summary>
    public static Action<System.Numerics.Vector3>? Aim { get => S.Aim; set => S.Aim = value; }

    /// <summary>The dump's "game" section; null until the game installs one.</summary>
    public static Func<IDictionary<string, object?>>? GameState { get => S.GameState; set => S.GameState = value; }

    /// <summary>A script's "replay FILE": plays it to its end; answers null when it came out as recorded, else why not.</summary>
    public static Func<IGameHost, string, string?>? Replay { get => S.Replay; set => S.Replay = value; }
}
