using Marksman.Engine.Core;
using Marksman.Engine.Hosting;

namespace Marksman.Sdk.Tests;

/// <summary>A fresh headless engine in a temporary data folder, with every log line it writes captured.</summary>
public class SdkFixture : IDisposable
{
    /// <summary>
    /// Kept in a field so Dispose removes the very delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public SdkFixture()
    {
        // A run of this test's own first, so what is set before the host starts stays with this test.
        GameRun.Begin();
        DataDir = Path.Combine(Path.GetTempPath(), "marksman-sdk-test-" + Guid.NewGuid().ToString("N"));
        Log.ToStandardError = false;
        Host = new HeadlessHost(DataDir, new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        _sink = (level, line) => { lock (Lines) Lines.Add((level, line)); };
        Log.AddSink(_sink);
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public List<(LogLevel Level, string Line)> Lines { get; } = new();

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    public int Logged(LogLevel level, string containing)
    {
        lock (Lines) return Lines.Count(l => l.Level == level && l.Line.Contains(containing, StringComparison.Ordinal));
    }

    public virtual void Dispose()
    {
        // Detached before the host shuts down, so lines logged during shutdown are not captured.
        Log.RemoveSink(_sink);
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
