using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using static Marksman.Game.Progression.PlayerSettings;

namespace Marksman.Game.Dialogs;

/// <summary>
/// The GRAPHICS page: display mode, window size, vsync, frame cap and quality. Each takes effect at
/// once: the window host follows <see cref="Screen"/>'s requests on the next frame, the renderer
/// reads the quality every frame.
/// </summary>
public sealed partial class OptionsMenuUI
{
    public static readonly string[] FrameCapCaptions = ["30", "60", "120", "144", "NONE"];

    /// <summary>The window sizes offered, each fitted to the screen by the window host.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];
    public static readonly string[] QualityCaptions = ["LOW", "MEDIUM", "HIGH"];

    /// <summary>WINDOWED and BORDERLESS.</summary>
    public Button[] displayModeButtons = [];
    public Button[] windowSizeButtons = [];
    public Button[] vsyncButtons = [];
    public Button[] frameCapButtons = [];
    public Button[] qualityButtons = [];

    public void displayModePressed(int borderless)
    {
        Screen.RequestedFullScreen = borderless != 0;
        Log.Info(borderless != 0 ? "Options: borderless fullscreen" : "Options: windowed");
        ShowGraphics();
    }

    public void windowSizePressed(int preset)
    {
        var size = WindowSizes[Math.Clamp(preset, 0, WindowSizes.Length - 1)];
        Screen.RequestedFullScreen = false;
        Screen.RequestedSize = size;
        Log.Info($"Options: a {size.Width}x{size.Height} window");
        ShowGraphics();
    }

    public void vsyncPressed(int on) => StoreGraphics(() => VSync = on != 0);

    public void frameCapPressed(int choice) => StoreGraphics(() => FrameCap = FrameCaps[Math.Clamp(choice, 0, FrameCaps.Length - 1)]);

    public void qualityPressed(int quality) => StoreGraphics(() => ChosenQuality = (GraphicsQuality)Math.Clamp(quality, 0, 2));

    private void StoreGraphics(Action store)
    {
        store();
        initialiseAllButtonStates();
    }

    private (bool, int, int, bool?, (int, int)?) _shownWindow;

    /// <summary>The page's buttons as things stand; a mode or size just asked for shows before the window has taken it.</summary>
    private void ShowGraphics()
    {
        _shownWindow = WindowNow;
        bool fullScreen = Screen.RequestedFullScreen ?? Screen.FullScreen;
        var size = Screen.RequestedSize ?? (Screen.Width, Screen.Height);
        ShowChoice(displayModeButtons, fullScreen ? 1 : 0);
        ShowChoice(windowSizeButtons, fullScreen ? -1 : Array.IndexOf(WindowSizes, size));
        ShowChoice(vsyncButtons, VSync ? 0 : 1);
        ShowChoice(frameCapButtons, Array.IndexOf(FrameCaps, FrameCap));
        ShowChoice(qualityButtons, (int)RenderSettings.Quality);
    }

    private static (bool, int, int, bool?, (int, int)?) WindowNow => (Screen.FullScreen, Screen.Width, Screen.Height, Screen.RequestedFullScreen, Screen.RequestedSize);

    /// <summary>The window changes under the page (F11, a drag of its edge, a size just taken): the buttons follow.</summary>
    private void FollowWindow()
    {
        if (displayModeButtons.Length > 0 && displayModeButtons[0].IsActiveAndEnabled && WindowNow != _shownWindow) ShowGraphics();
    }
}
