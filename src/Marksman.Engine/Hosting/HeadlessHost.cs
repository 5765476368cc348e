using Marksman.Engine.Audio;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.Storage;

namespace Marksman.Engine.Hosting;

/// <summary>
/// Runs the game with no window on a simulated clock: every frame is exactly 1/60 s of real time and
/// the wall clock moves with it, so a minute of play costs a fraction of a second.
/// </summary>
public sealed class HeadlessHost : IGameHost, IDisposable
{
    public const float FrameTime = 1f / 60f;
    private readonly ManualWallClock _clock;
    private readonly DataFolderLock _lock;

    /// <param name="dataFolder">The writable data folder (saved game, preferences, log).</param>
    /// <param name="wallClockStart">Where the wall clock starts; the real time when null.</param>
    public HeadlessHost(string dataFolder, DateTime? wallClockStart = null)
    {
        _clock = new ManualWallClock(wallClockStart ?? new SystemWallClock().Now);
        Loop = new GameLoop();
        Clock.Source = _clock;
        _lock = Boot.PrepareStorage(dataFolder);
        Audio.Audio.Backend = new SilentAudioBackend();
        Application.UrlOpener = url => Log.Info($"Headless: not opening {url}");
        DeviceInfo.GraphicsMemoryMB = 0;
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    public GameLoop Loop { get; }
    public bool IsHeadless => true;
    public float FrameSeconds => FrameTime;
    public bool Running => !Application.QuitRequested;
    public ManualWallClock WallClock => _clock;

    public void Frame()
    {
        using var inRun = GameRun.Enter(Loop.Run);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Loop.RunFrame(FrameTime);
        _clock.Advance(TimeSpan.FromSeconds(FrameTime));
        FrameRecord.Add(start, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = FramesFor(seconds);
        for (int i = 0; i < frames && Running; i++) Frame();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && Running; i++) Frame();
    }

    public static int FramesFor(double seconds) => (int)Math.Ceiling(seconds / FrameTime - 1e-6);

    public string? Screenshot(string path)
    {
        Log.Info($"Headless: no screenshot for {path}");
        return null;
    }

    /// <summary>Quits as the window does: the game goes to the background first (the energy timer is stamped), then shuts down.</summary>
    public void Dispose()
    {
        using var inRun = GameRun.Enter(Loop.Run);
        Loop.SetBackground(true);
        Loop.Shutdown();
        Preferences.Close();
        Log.CloseFile();
        _lock.Dispose();
        Clock.Source = new SystemWallClock();
    }
}

/// <summary>Start-up steps every host shares.</summary>
public static class Boot
{
    /// <summary>
    /// Takes <paramref name="dataFolder"/> for this run (throws <see cref="DataFolderInUseException"/>
    /// when another copy of the game has it), clears what a killed run left half-written, and points
    /// the writable data folder, the log file and the preference store at it. Dispose the lock last.
    /// </summary>
    public static DataFolderLock PrepareStorage(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var folderLock = DataFolderLock.Acquire(dataFolder);
        DataPaths.Writable = dataFolder;
        int stale = AtomicFile.CleanStaleTemporaries(dataFolder);
        Log.OpenFile(Path.Combine(dataFolder, "marksman.log"));
        if (stale > 0) Log.Info($"1988: {stale} half-written file(s) of an earlier run removed");
        Preferences.Open(dataFolder);
        return folderLock;
    }
}
