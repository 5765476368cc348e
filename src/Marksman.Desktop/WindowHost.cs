using Marksman.Desktop.Platform;
using Marksman.Desktop.Rendering;
using Marksman.Engine.Audio;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.Rendering;
using Marksman.Engine.Storage;
using Raylib_cs;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Desktop;

/// <summary>The window could not be opened (no display, no OpenGL 3.3).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Runs the frame loop in a raylib window in real time: reads the mouse and keyboard, runs a frame,
/// draws it. The window going out of focus or being minimised sends the game to the background;
/// closing it sends the game to the background before it quits.
/// </summary>
public sealed class WindowHost : IGameHost, IDisposable
{
    private readonly OffsetWallClock _clock = new();
    private readonly DataFolderLock _lock;
    private readonly SceneRenderer _renderer;
    private readonly IAudioBackend _audio;
    private double _last;
    private bool _closed;
    private bool _disposed;
    private bool _active = true;
    private int _targetFps;

    public WindowHost(CommandLine options, string dataDir)
    {
        Clock.Source = _clock;
        Loop = new GameLoop();
        _lock = Boot.PrepareStorage(dataDir);

        // Raylib talks a lot at INFO; its warnings and errors still reach stderr.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: on a software rasterizer 4x MSAA costs more than the whole scene
        // (about 13 ms a frame at 1280x720 on llvmpipe, against 5 ms for an empty frame).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        if (DisplayCheck.WhyNoDisplay() is { } why)
            throw new WindowUnavailableException($"no window can open: {why}; --headless runs without one");
        Raylib.InitWindow(options.Width, options.Height, "Marksman");
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("no window could be opened (is there a display with OpenGL 3.3?); --headless runs without one");
        Raylib.SetWindowMinSize(320, 180);
        SetIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        SetFrameRate();
        if (options.FullScreen) ToggleFullScreen();

        try { _renderer = new SceneRenderer(); }
        catch (InvalidOperationException e)
        {
            Raylib.CloseWindow();
            throw new WindowUnavailableException(e.Message);
        }
        Ui.UiRenderer.Install();
        DeviceInfo.GraphicsMemoryMB = GraphicsMemory.QueryMB();
        Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, graphics memory {DeviceInfo.GraphicsMemoryMB} MB");
        _audio = RaylibAudioBackend.Open();
        Audio.Backend = _audio;
        UpdateScreen();
        _last = Raylib.GetTime();
    }

    public GameLoop Loop { get; }
    public bool IsHeadless => false;
    public float FrameSeconds => 1f / (_targetFps > 0 ? _targetFps : 60);
    public bool Running => !_closed && !Application.QuitRequested;

    /// <summary>What the last drawn frame cost (draw calls, triangles).</summary>
    public FrameStats LastFrame => _renderer.LastFrame;

    public SceneRenderer Renderer => _renderer;

    public void Frame()
    {
        if (_closed) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Raylib.WindowShouldClose())
        {
            _closed = true;
            return;
        }
        UpdateScreen();
        TrackFocus();
        // The game asks; the window only holds the cursor while it has the focus.
        DesktopInput.FollowCapture(EngineInput.CursorCaptured && _active && !Application.InBackground);
        if (EngineInput.IsScripted) DesktopInput.Suspend();
        else DesktopInput.Poll();
        DesktopInput.PollGamepad();

        double now = Raylib.GetTime();
        float dt = (float)(now - _last);
        _last = now;
        Loop.RunFrame(dt);
        if (!Application.InBackground) HandleWindowKeys();
        if (Application.TargetFrameRate != _targetFps) SetFrameRate();

        Raylib.BeginDrawing();
        // Minimised, nobody sees the frame; EndDrawing still runs so window events keep arriving.
        if (!Raylib.IsWindowMinimized()) _renderer.DrawFrame();
        Raylib.EndDrawing();
        // The frame cap's wait is ours, after the work is timed, so the record holds the work alone.
        double work = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        FrameRecord.Add(start, work * 1000.0);
        if (_targetFps > 0 && 1.0 / _targetFps > work) Raylib.WaitTime(1.0 / _targetFps - work);
    }

    /// <summary>
    /// Draws the last frame again into the back buffer and saves that. The front buffer cannot be
    /// read back reliably after a swap, and nothing has moved since the last frame, so the picture
    /// is the same.
    /// </summary>
    public unsafe string? Screenshot(string path)
    {
        if (_disposed) return "the window is closed";
        Raylib.BeginDrawing();
        _renderer.DrawFrame();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png == null || size <= 0) return "the image could not be encoded";
            try
            {
                string full = Path.GetFullPath(path);
                if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size).ToArray());
            }
            finally { Raylib.MemFree(png); }
            Log.Info($"Screenshot {image.Width}x{image.Height} written to {path}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{path} cannot be written: {e.Message}";
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        DesktopInput.FollowCapture(false);
        Loop.SetBackground(true);
        Loop.Shutdown();
        if (_audio is IDisposable audio) audio.Dispose();
        Audio.Backend = new SilentAudioBackend();
        _renderer.Dispose();
        Raylib.CloseWindow();
        Preferences.Close();
        Log.CloseFile();
        _lock.Dispose();
        Clock.Source = new SystemWallClock();
    }

    /// <summary>The game's icon on the window (and the task bar); a missing icon file costs only the icon.</summary>
    private static void SetIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "marksman.png");
        if (!File.Exists(path))
        {
            Log.Warning($"No window icon: {path} is missing");
            return;
        }
        var icon = Raylib.LoadImage(path);
        if (icon.Width <= 0) return;
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private void UpdateScreen()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    }

    /// <summary>Only changes count, so a script's own background/foreground stays as the script left it.</summary>
    private void TrackFocus()
    {
        bool active = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (active == _active) return;
        _active = active;
        Loop.SetBackground(!active);
    }

    /// <summary>F11 or Alt+Enter, read from the game's input so a script's "key f11" works too.</summary>
    private void HandleWindowKeys()
    {
        bool alt = EngineInput.GetKey(Key.LeftAlt) || EngineInput.GetKey(Key.RightAlt);
        if (EngineInput.GetKeyDown(Key.F11) || (alt && EngineInput.GetKeyDown(Key.Enter))) ToggleFullScreen();
    }

    /// <summary>
    /// Fullscreen as a borderless window the size of the monitor: no video-mode switch, so leaving
    /// it (or switching to another program) is instant and the desktop keeps its resolution.
    /// </summary>
    private void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        UpdateScreen();
        Log.Info(Screen.FullScreen ? "Fullscreen" : "Windowed");
    }

    /// <summary>Follows <see cref="Application.TargetFrameRate"/>; 0 or less lifts the cap (benchmarks).</summary>
    private void SetFrameRate()
    {
        _targetFps = Application.TargetFrameRate;
        // Raylib's own cap would wait inside EndDrawing, out of reach of the frame record.
        Raylib.SetTargetFPS(0);
    }
}
