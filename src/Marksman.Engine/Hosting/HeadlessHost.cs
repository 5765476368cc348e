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

    /// <param name="dataFolder">The writable data folder (saved game, preferences, log).</param>
    /// <param name="wallClockStart">Where the wall clock starts; the real time when null.</param>
    public HeadlessHost(string dataFolder, DateTime? wallClockStart = null)
    {
        _clock = new ManualWallClock(wallClockStart ?? new SystemWallClock().Now);
        Clock.Source = _clock;
        Loop = new GameLoop();
        Boot.PrepareStorage(dataFolder);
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
        Loop.RunFrame(FrameTime);
        _clock.Advance(TimeSpan.FromSeconds(FrameTime));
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

    public void Dispose()
    {
        Loop.Shutdown();
        Preferences.Close();
        Log.CloseFile();
        Clock.Source = new SystemWallClock();
    }
}

/// <summary>Start-up steps every host shares.</summary>
public static class Boot
{
    /// <summary>Points the writable data folder, the preference store and the log file at <paramref name="dataFolder"/>.</summary>
    public static void PrepareStorage(string dataFolder)
    {
        DataPaths.Writable = dataFolder;
        Directory.CreateDirectory(dataFolder);
        Log.OpenFile(Path.Combine(dataFolder, "marksman.log"));
        Preferences.Open(dataFolder);
    }
}
