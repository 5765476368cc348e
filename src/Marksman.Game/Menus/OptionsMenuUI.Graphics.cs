using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Progression;

namespace Marksman.Game.Menus;

/// <summary>
/// The GRAPHICS page: display mode, window size, vsync, frame cap and quality. Each takes effect at
/// once: the window host follows <see cref="Screen"/>'s requests on the next frame, the renderer
/// reads the quality every frame.
/// </summary>
public sealed partial class OptionsMenuUI
{
    public const string VSyncKey = "vsync";
    public const string FrameCapKey = "frameCap";
    public const string QualityKey = "quality";

    /// <summary>The frame caps offered; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    public static readonly string[] FrameCapCaptions = ["30", "60", "120", "144", "NONE"];
    public const int DefaultFrameCap = 60;

    /// <summary>The window sizes offered, each fitted to the screen by the window host.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];
    public static readonly string[] QualityCaptions = ["LOW", "MEDIUM", "HIGH"];

    /// <summary>WINDOWED and BORDERLESS.</summary>
    public Button[] displayModeButtons = [];
    public Button[] windowSizeButtons = [];
    public Button[] vsyncButtons = [];
    public Button[] frameCapButtons = [];
    public Button[] qualityButtons = [];

    /// <summary>The stored frame cap in frames a second, 0 for none; an unknown value is the default.</summary>
    public static int FrameCap => Preferences.GetInt(FrameCapKey, DefaultFrameCap) is var v && Array.IndexOf(FrameCaps, v) >= 0 ? v : DefaultFrameCap;

    public static bool VSync => Preferences.GetInt(VSyncKey, 0) != 0;

    /// <summary>The quality the player chose, or null when they never did (the machine's is used).</summary>
    public static GraphicsQuality? ChosenQuality =>
        Preferences.HasKey(QualityKey) && Preferences.GetInt(QualityKey) is var q && q is >= 0 and <= 2 ? (GraphicsQuality)q : null;

    /// <summary>Puts the stored graphics settings in force; called at start-up and after every change.</summary>
    public static void ApplyGraphics()
    {
        Application.TargetFrameRate = FrameCap;
        Screen.VSync = VSync;
        if (ChosenQuality is { } quality) RenderSettings.Quality = quality;
    }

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

    public void vsyncPressed(int on) => StoreGraphics(VSyncKey, on != 0 ? 1 : 0);

    public void frameCapPressed(int choice) => StoreGraphics(FrameCapKey, FrameCaps[Math.Clamp(choice, 0, FrameCaps.Length - 1)]);

    /// <summary>The quality, kept in step with the GAME page's HIGH GRAPHICS row.</summary>
    public void qualityPressed(int quality)
    {
        quality = Math.Clamp(quality, 0, 2);
        Preferences.SetInt(Constants.graphics, quality == (int)GraphicsQuality.High ? 1 : 0);
        StoreGraphics(QualityKey, quality);
    }

    private void StoreGraphics(string key, int value)
    {
        Preferences.SetInt(key, value);
        ApplyGraphics();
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
