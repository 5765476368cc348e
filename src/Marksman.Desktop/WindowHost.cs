using Marksman.Engine.Audio;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Raylib_cs;

namespace Marksman.Desktop;

/// <summary>Runs the frame loop in a Raylib window in real time.</summary>
public sealed class WindowHost : IGameHost, IDisposable
{
    private readonly OffsetWallClock _clock = new();
    private double _last;
    private bool _closed;

    public WindowHost(CommandLine options, string dataDir)
    {
        Clock.Source = _clock;
        Loop = new GameLoop();
        Boot.PrepareStorage(dataDir);
        Audio.Backend = new SilentAudioBackend();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Marksman");
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        _last = Raylib.GetTime();
    }

    public GameLoop Loop { get; }
    public bool IsHeadless => false;
    public float FrameSeconds => 1f / 60f;
    public bool Running => !_closed && !Application.QuitRequested;

    public void Frame()
    {
        if (Raylib.WindowShouldClose())
        {
            _closed = true;
            return;
        }
        double now = Raylib.GetTime();
        float dt = (float)(now - _last);
        _last = now;
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        Loop.RunFrame(dt);
        Raylib.BeginDrawing();
        var clear = (Camera.Drawing?.ClearColor ?? Marksman.Engine.Core.Color.Black).ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(clear.R, clear.G, clear.B, clear.A));
        Raylib.EndDrawing();
    }

    public string? Screenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok ? null : "the image could not be written";
    }

    public void Dispose()
    {
        Loop.SetBackground(true);
        Loop.Shutdown();
        Raylib.CloseWindow();
    }
}
