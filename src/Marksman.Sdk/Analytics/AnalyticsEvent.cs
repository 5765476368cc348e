namespace Marksman.Sdk.Analytics;

/// <summary>
/// One logged event: when (local wall-clock time), its name, and at most one parameter whose value
/// is text or an integer. An event logged by name alone has neither parameter nor value.
/// </summary>
public sealed record AnalyticsEvent(DateTime Time, string Name, string? Parameter, string? Text, long? Integer)
{
    /// <summary>The parameter's value as logged: text, an integer, or null for an event without one.</summary>
    public object? Value => Text ?? (object?)Integer;
}

/// <summary>The event names the analytics service defines itself, for the moments every game reports.</summary>
public static class PredefinedEvents
{
    public const string AppOpen = "App Open";
    public const string LevelStart = "Level Start";
    public const string LevelEnd = "Level End";

    /// <summary>The event a screen report is written as; its parameter is <see cref="ScreenParameter"/>.</summary>
    public const string ScreenView = "Screen View";
    public const string ScreenParameter = "Screen";
}

/// <summary>What the dependency check found.</summary>
public enum DependencyStatus
{
    Available,
    Missing,
    Disabled,
}

/// <summary>The service's default application object, handed out once its dependencies are confirmed.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string name) => Name = name;

    public string Name { get; }
}

/// <summary>How the analytics stand-in behaves; the defaults are the game's.</summary>
public sealed record AnalyticsOptions
{
    /// <summary>Folder of the event file; the writable data folder when null.</summary>
    public string? DataFolder { get; init; }

    public string FileName { get; init; } = "analytics.jsonl";

    /// <summary>What the dependency check reports, so the game's "unresolved" path can be exercised.</summary>
    public DependencyStatus DependencyStatus { get; init; } = DependencyStatus.Available;

    /// <summary>Events kept in memory; past this the oldest go, so a long game cannot grow memory without bound.</summary>
    public int MaxEventsKept { get; init; } = 10_000;
}
