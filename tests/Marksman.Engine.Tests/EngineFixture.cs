using Marksman.Engine.Core;
using Marksman.Engine.Hosting;

namespace Marksman.Engine.Tests;

/// <summary>A fresh headless engine in a temporary data folder, torn down after the test.</summary>
public class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        // A run of this test's own first, so what is set before the host starts stays with this test.
        GameRun.Begin();
        DataDir = Path.Combine(Path.GetTempPath(), "marksman-test-" + Guid.NewGuid().ToString("N"));
        Log.ToStandardError = false;
        Host = new HeadlessHost(DataDir, new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }

    public void Frames(int n) => Host.RunFrames(n);

    public virtual void Dispose()
    {
        Host.Dispose();
        // An IOException, which includes a missing folder, must not fail the test.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
