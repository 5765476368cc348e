namespace Marksman.Engine.Core;

/// <summary>
/// Frame timing, written by the frame loop at the start of each frame and read by everyone else.
/// Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// </summary>
public static class Time
{
    /// <summary>Frames longer than this count as this long in game time, so a hitch cannot run hundreds of fixed steps.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game seconds of this frame (scaled). Inside FixedUpdate it is the fixed step.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds of one physics step.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    public static int FrameCount { get; internal set; }

    /// <summary>Game seconds since the loop started.</summary>
    public static double GameTime { get; internal set; }

    /// <summary>Real seconds since the loop started.</summary>
    public static double RealTime { get; internal set; }

    /// <summary>True while fixed steps are running.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0f;
        FixedDeltaTime = 0.02f;
        FrameCount = 0;
        GameTime = RealTime = 0;
        InFixedStep = false;
    }
}
