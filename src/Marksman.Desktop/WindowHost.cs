using System.Runtime.InteropServices;
using Marksman.Desktop.Platform;
using Marksman.Desktop.Rendering;
using Marksman.Engine.Audio;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.Rendering;
using Marksman.Engine.Storage;
using Marksman.Game.Services;
using Raylib_cs;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Desktop;

/// <summary>The window could not be opened (no display, no OpenGL 3.3).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Runs the frame loop in a raylib window in real time: reads the mouse and keyboard, runs a frame,
/// draws it. The window going out of focus or being minimised sends the game to the background and
/// drops it to a few frames a second; closing it, or SIGTERM / Ctrl+C, sends the game to the
/// background before it quits, so everything is saved. The window opens where it was left, never
/// larger than its monitor.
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
    private int _appliedFps = -1;
    private ScreenRect _windowed;
    private readonly List<PosixSignalRegistration> _signals = new();
    private volatile string? _stopSignal;

    public WindowHost(CommandLine options, string dataDir)
    {
        Loop = new GameLoop();
        Clock.Source = _clock;
        _lock = Boot.PrepareStorage(dataDir);
        Log.Info($"Marksman {GameVersion.Text} on {HostSystem.Description}");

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
        Raylib.SetWindowMinSize(MinimumSize.Width, MinimumSize.Height);
        Place(options);
        SetIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        SetFrameRate();
        if (options.FullScreen || (!options.SizeGiven && WindowPlacement.RememberedMode == WindowMode.Borderless)) ToggleFullScreen();
        Log.Info($"Renderer: {GraphicsMemory.RendererDescription()}");

        try { _renderer = new SceneRenderer(); }
        catch (InvalidOperationException e)
        {
            Raylib.CloseWindow();
            throw new WindowUnavailableException(e.Message);
        }
        Ui.UiRenderer.Install();
        DeviceInfo.GraphicsMemoryMB = GraphicsMemory.QueryMB();
        var dpi = Raylib.GetWindowScaleDPI();
        Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} at {_windowed.X},{_windowed.Y} (screen scale {dpi.X:0.##}), graphics memory {DeviceInfo.GraphicsMemoryMB} MB");
        GameStateReport.AddSection(ReportWindow);
        CatchStopSignals();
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

    /// <summary>
    /// Runs as a focused window whatever the server says: for the benchmarks under Xvfb, where no
    /// window manager ever hands the window the focus and an unfocused game would sit in the
    /// background at 10 frames a second.
    /// </summary>
    public bool FocusAssumed { get; set; }

    public void Frame()
    {
        if (_closed) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_stopSignal is { } signal)
        {
            Log.Info($"{signal} received: saving and quitting");
            _closed = true;
            return;
        }
        if (Raylib.WindowShouldClose())
        {
            Log.Info("The window was closed: saving and quitting");
            _closed = true;
            return;
        }
        UpdateScreen();
        TrackFocus();
        TrackWindowed();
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
        FollowScreenRequests();
        if (Application.TargetFrameRate != _targetFps || WindowPlacement.FrameCap(_targetFps, _active) != _appliedFps) SetFrameRate();

        Raylib.BeginDrawing();
        // Minimised, nobody sees the frame; EndDrawing still runs so window events keep arriving.
        if (!Raylib.IsWindowMinimized()) _renderer.DrawFrame();
        Raylib.EndDrawing();
        // The frame cap's wait is ours, after the work is timed, so the record holds the work alone.
        double work = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        FrameRecord.Add(start, work * 1000.0);
        if (_appliedFps > 0 && 1.0 / _appliedFps > work) Raylib.WaitTime(1.0 / _appliedFps - work);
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
        foreach (var signal in _signals) signal.Dispose();
        GameStateReport.RemoveSection(ReportWindow);
        WindowPlacement.Remember(_windowed, Raylib.IsWindowMaximized(), Mode);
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
        bool active = (FocusAssumed || Raylib.IsWindowFocused()) && !Raylib.IsWindowMinimized();
        if (active == _active) return;
        _active = active;
        Log.Info(active ? "The window has the focus again" : "The window lost the focus: at most 10 frames a second");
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

    /// <summary>
    /// Follows <see cref="Application.TargetFrameRate"/>; 0 or less lifts the cap (benchmarks). Out of
    /// focus the window draws at most 10 frames a second.
    /// </summary>
    private void SetFrameRate()
    {
        _targetFps = Application.TargetFrameRate;
        _appliedFps = WindowPlacement.FrameCap(_targetFps, _active);
        // The cap's wait is ours, after the frame record has the work: raylib's own would wait
        // inside EndDrawing, out of the record's reach.
        Raylib.SetTargetFPS(0);
    }

    private static readonly (int Width, int Height) MinimumSize = (320, 180);

    private WindowMode Mode => Screen.FullScreen ? WindowMode.Borderless : WindowMode.Windowed;

    /// <summary>
    /// Sizes and places the new window: the command line's size, else the one remembered, else the
    /// default grown by the screen's scale (so the UI on a 200 % screen is as large as the desktop's
    /// own); never larger than the monitor; where it was left if that is still on a monitor, else centred.
    /// </summary>
    private void Place(CommandLine options)
    {
        var monitors = Monitors();
        int current = Raylib.GetCurrentMonitor();
        if (monitors.Count == 0 || current < 0 || current >= monitors.Count)
        {
            _windowed = WindowRect();
            return;
        }
        var remembered = options.SizeGiven ? null : WindowPlacement.Remembered();
        float scale = Raylib.GetWindowScaleDPI().X is > 0f and var s ? s : 1f;
        bool placeBack = remembered is { } back && WindowPlacement.Reachable(back, monitors);
        var monitor = placeBack ? monitors.First(m => WindowPlacement.Reachable(remembered!.Value, [m])) : monitors[current];
        (int Width, int Height) wanted = remembered is { } r ? (r.Width, r.Height)
            : options.SizeGiven ? (options.Width, options.Height)
            : WindowPlacement.Grown((options.Width, options.Height), scale, monitor);

        var size = WindowPlacement.Fit(wanted, monitor, MinimumSize);
        if (size != wanted)
            Log.Info($"A {wanted.Width}x{wanted.Height} window does not fit the {monitor.Width}x{monitor.Height} screen; it opens at {size.Width}x{size.Height}");
        var at = placeBack ? (remembered!.Value.X, remembered.Value.Y) : WindowPlacement.Centre(size, monitor);
        if (size != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) Raylib.SetWindowSize(size.Width, size.Height);
        Raylib.SetWindowPosition(at.Item1, at.Item2);
        _windowed = new ScreenRect(at.Item1, at.Item2, size.Width, size.Height);
        if (!options.SizeGiven && WindowPlacement.RememberedMaximized) Raylib.MaximizeWindow();
    }

    /// <summary>The options' display mode, window size and vsync, taken the frame after they were chosen.</summary>
    private void FollowScreenRequests()
    {
        if (Screen.RequestedFullScreen is { } full)
        {
            Screen.RequestedFullScreen = null;
            if (full != Screen.FullScreen) ToggleFullScreen();
        }
        if (Screen.RequestedSize is { } size)
        {
            Screen.RequestedSize = null;
            Resize(size);
        }
        if (Screen.VSync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (Screen.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Log.Info(Screen.VSync ? "VSync on" : "VSync off");
        }
    }

    /// <summary>A size the player picked: restored from maximised, fitted to the monitor and centred on it.</summary>
    private void Resize((int Width, int Height) wanted)
    {
        var monitors = Monitors();
        int current = Raylib.GetCurrentMonitor();
        if (current < 0 || current >= monitors.Count) return;
        if (Raylib.IsWindowMaximized()) Raylib.RestoreWindow();
        var monitor = monitors[current];
        var size = WindowPlacement.Fit(wanted, monitor, MinimumSize);
        var at = WindowPlacement.Centre(size, monitor);
        Raylib.SetWindowSize(size.Width, size.Height);
        Raylib.SetWindowPosition(at.X, at.Y);
        UpdateScreen();
        _windowed = new ScreenRect(at.X, at.Y, size.Width, size.Height);
        Log.Info(size == wanted ? $"Window {size.Width}x{size.Height}"
            : $"Window {size.Width}x{size.Height}: a {wanted.Width}x{wanted.Height} window does not fit the {monitor.Width}x{monitor.Height} screen");
    }

    private static List<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>The windowed size and place, kept while the window is neither maximised, fullscreen nor minimised.</summary>
    private void TrackWindowed()
    {
        if (Screen.FullScreen || Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized()) return;
        _windowed = WindowRect();
    }

    /// <summary>Where the window stands now and its size.</summary>
    private static ScreenRect WindowRect()
    {
        var p = Raylib.GetWindowPosition();
        return new ScreenRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// SIGTERM (a logout, a shutdown, kill) and Ctrl+C end the game as closing the window does; the
    /// handler only leaves word, the frame loop does the quitting.
    /// </summary>
    private void CatchStopSignals()
    {
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT") })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _stopSignal = name;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The dump's "display" section: the window as the player sees it.</summary>
    private void ReportWindow(IDictionary<string, object?> game)
    {
        var p = Raylib.GetWindowPosition();
        game["display"] = new Dictionary<string, object?>
        {
            ["size"] = new[] { Raylib.GetScreenWidth(), Raylib.GetScreenHeight() },
            ["position"] = new[] { (int)p.X, (int)p.Y },
            ["focused"] = _active,
            ["mode"] = Mode == WindowMode.Borderless ? "borderless" : Raylib.IsWindowMaximized() ? "maximized" : "windowed",
            ["vsync"] = (bool)Raylib.IsWindowState(ConfigFlags.VSyncHint),
            ["frameCap"] = _targetFps > 0 ? _targetFps : null,
            ["quality"] = RenderSettings.Quality.ToString().ToLowerInvariant(),
        };
    }
}
