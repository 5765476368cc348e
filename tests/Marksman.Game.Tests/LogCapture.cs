/*
 * Collects the engine's log lines with their levels by hooking a sink into the static log, which
 * it also keeps off standard error.
 */
using Marksman.Engine.Core;

namespace Marksman.Game.Tests;

/// <summary>Keeps every log line written while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Kept so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public LogCapture()
    {
        Log.ToStandardError = false;
        // List.Add is not thread-safe, so writers take turns.
        _sink = (level, line) => { lock (Lines) Lines.Add((level, line)); };
        Log.AddSink(_sink);
    }

    public List<(LogLevel Level, string Line)> Lines { get; } = new();

    /// <summary>
    /// Evaluated anew at each enumeration, so it includes lines logged later.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line);

    public bool Has(LogLevel level, string text) => Lines.Any(l => l.Level == level && l.Line.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(_sink);
}
