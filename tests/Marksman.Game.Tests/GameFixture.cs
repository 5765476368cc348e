using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Storage;
using Marksman.Game.Core;

namespace Marksman.Game.Tests;

/// <summary>
/// A fresh headless engine with its own install: an app folder holding a copy of the shipped data
/// (so a test may break or remove it) and of the resources, and an empty writable data folder.
/// Every log line is kept.
/// </summary>
public class GameFixture : IDisposable
{
    public GameFixture()
    {
        // A run of this test's own first, so what is set before the host starts stays with this test.
        GameRun.Begin();
        Root = Path.Combine(Path.GetTempPath(), "marksman-game-test-" + Guid.NewGuid().ToString("N"));
        AppDir = Path.Combine(Root, "app");
        DataDir = Path.Combine(Root, "data");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), Path.Combine(AppDir, "StreamingAssets"));
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Resources"), Path.Combine(AppDir, "Resources"));
        DataPaths.AppFolder = AppDir;
        Logs = new LogCapture();
        Host = new HeadlessHost(DataDir, new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
    }

    public string Root { get; }
    public string AppDir { get; }
    public string DataDir { get; }
    public HeadlessHost Host { get; private set; }
    public LogCapture Logs { get; }

    public string ShippedFolder => Path.Combine(AppDir, "StreamingAssets");
    public string ShippedState => Path.Combine(ShippedFolder, GlobalDataHandler.DefaultGameStateFileName);
    public string ShippedCatalogue => Path.Combine(ShippedFolder, GlobalDataHandler.DefaultStaticDataFileName);
    public string SavedState => Path.Combine(DataDir, GlobalDataHandler.DefaultGameStateFileName);

    /// <summary>The shipped data as built, untouched by any test.</summary>
    public static string BuiltShippedFile(string name) => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", name);

    /// <summary>Quits and starts the game again on the same install and data folder: a second start.</summary>
    public virtual void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(DataDir, new DateTime(2026, 1, 2, 9, 30, 0, DateTimeKind.Local));
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>The data handler with its loading routine started and run to its end (a little over 5 s).</summary>
    public GlobalDataHandler Boot()
    {
        var handler = GlobalDataHandler.Instance;
        handler.StartRoutine(handler.initGlobalDataHandler());
        Seconds(6);
        Assert.Equal(1f, handler.loadingBarValue);
        return handler;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        DataPaths.AppFolder = AppContext.BaseDirectory;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
