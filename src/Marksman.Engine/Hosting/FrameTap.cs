namespace Marksman.Engine.Hosting;

/// <summary>Hears every frame that runs: its real seconds, once the frame's input is taken in.</summary>
public interface IFrameRecorder
{
    void FrameBegun(float realSeconds);
}

/// <summary>
/// Supplies the frames instead of the host: how many run this tick and with what time step, and the
/// input each one reads in place of the live input.
/// </summary>
public interface IFramePlayer
{
    /// <summary>
    /// The host's tick of <paramref name="realSeconds"/>: runs as many kept frames as the player's
    /// speed asks for through <paramref name="runFrame"/> (none while paused).
    /// </summary>
    void Tick(float realSeconds, Action<float> runFrame);

    /// <summary>The frame's input has been taken in; put the kept input in its place.</summary>
    void FrameBegun();
}

/// <summary>Where a recorder or a player of frames plugs into the loop; at most one of each.</summary>
public static class FrameTap
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public IFrameRecorder? Recorder;
        public IFramePlayer? Player;
    }

    private static RunState S => Core.GameRun.Current.Get<RunState>();

    public static IFrameRecorder? Recorder { get => S.Recorder; set => S.Recorder = value; }

    public static IFramePlayer? Player { get => S.Player; set => S.Player = value; }

    /// <summary>The clocks a frame reads, and the part of a fixed step the loop has in hand.</summary>
    public readonly record struct Clocks(double GameTime, double RealTime, int FrameCount, double FixedAccumulator, float TimeScale);

    /// <summary>The clocks as they stand, for a recording to start from.</summary>
    public static Clocks ReadClocks() =>
        new(Core.Time.GameTime, Core.Time.RealTime, Core.Time.FrameCount, GameLoop.Current?.FixedAccumulator ?? 0, Core.Time.TimeScale);

    /// <summary>
    /// Sets the clocks: a replay starts on the clocks its recording started on (the scope's sway and
    /// the fixed steps go by them), and the game's own come back after.
    /// </summary>
    public static void SetClocks(in Clocks c)
    {
        Core.Time.GameTime = c.GameTime;
        Core.Time.RealTime = c.RealTime;
        Core.Time.FrameCount = c.FrameCount;
        Core.Time.TimeScale = c.TimeScale;
        if (GameLoop.Current is { } loop) loop.FixedAccumulator = c.FixedAccumulator;
    }
}
