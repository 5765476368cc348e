namespace Marksman.Engine.Core;

/// <summary>
/// Frame timing, written by the frame loop at the start of each frame and read by everyone else.
/// Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// </summary>
public static class Time
{
    /// <summary>Frames longer than this count as this long in game time, so a hitch cannot run hundreds of fixed steps.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>A run's clock; the frame loop writes it, everyone reads it through the façade.</summary>
    internal sealed class State
    {
        public float TimeScale = 1f;
        public float DeltaTime, UnscaledDeltaTime;
        public float FixedDeltaTime = 0.02f;
        public int FrameCount;
        public double GameTime, RealTime;
        public bool InFixedStep;
    }

    private static State S => GameRun.Current.Clock;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game seconds of this frame (scaled). Inside FixedUpdate it is the fixed step.</summary>
    public static float DeltaTime { get => S.DeltaTime; internal set => S.DeltaTime = value; }

    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDeltaTime { get => S.UnscaledDeltaTime; internal set => S.UnscaledDeltaTime = value; }

    /// <summary>Game seconds of one physics step.</summary>
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    public static int FrameCount { get => S.FrameCount; internal set => S.FrameCount = value; }

    /// <summary>Game seconds since the loop started.</summary>
    public static double GameTime { get => S.GameTime; internal set => S.GameTime = value; }

    /// <summary>Real seconds since the loop started.</summary>
    public static double RealTime { get => S.RealTime; internal set => S.RealTime = value; }

    /// <summary>True while fixed steps are running.</summary>
    public static bool InFixedStep { get => S.InFixedStep; internal set => S.InFixedStep = value; }
}
