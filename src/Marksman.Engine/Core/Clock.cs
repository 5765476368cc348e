namespace Marksman.Engine.Core;

/// <summary>A source of local wall-clock time.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

/// <summary>The machine's own clock.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // the one place the real clock is read
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>
/// A clock that only moves when told: the headless host advances it with every simulated frame, and
/// tests or scripts jump it forward to stand for time the game spent closed.
/// </summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime start) => Now = start;
    public DateTime Now { get; private set; }
    public void Advance(TimeSpan by) => Now += by;
    public void Set(DateTime now) => Now = now;
}

/// <summary>The real clock plus a jump that scripts can add to, for the window.</summary>
public sealed class OffsetWallClock : IWallClock
{
    private TimeSpan _offset;
#pragma warning disable RS0030 // the real clock, shifted
    public DateTime Now => DateTime.Now + _offset;
#pragma warning restore RS0030
    public void Advance(TimeSpan by) => _offset += by;
}

/// <summary>Every read of "what time is it now" in the game goes through here.</summary>
public static class Clock
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public IWallClock Source = new SystemWallClock();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static IWallClock Source { get => S.Source; set => S.Source = value; }
    public static DateTime Now => Source.Now;

    /// <summary>Moves the wall clock forward when it is a manual one; the system clock cannot be moved.</summary>
    public static bool TryAdvance(TimeSpan by)
    {
        switch (Source)
        {
            case ManualWallClock manual: manual.Advance(by); return true;
            case OffsetWallClock offset: offset.Advance(by); return true;
            default: return false;
        }
    }
}
