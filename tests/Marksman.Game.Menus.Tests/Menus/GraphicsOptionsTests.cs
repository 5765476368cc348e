/*
 * Opens the options window in a booted menu, picks settings on its GRAPHICS page and reads the
 * outcome from Application, Screen, RenderSettings and Preferences. OpenGraphics has to run first
 * in a test, because the page's rows are clicked by path and the page is reached through its tab.
 * Some choices go through scripted clicks and others through direct calls on the OptionsMenuUI it
 * returns. xUnit builds a new instance per test, so each test gets its own MainMenu, disposed
 * afterwards.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.Storage;
using Marksman.Game.Core;
using Marksman.Game.Dialogs;
using Marksman.Game.Menus;
using Marksman.Game.Progression;

namespace Marksman.Game.Tests.Menus;

/// <summary>The options' GRAPHICS page: each choice takes effect at once and is there again at the next start.</summary>
public sealed class GraphicsOptionsTests : IDisposable
{
    private const string Page = "Popup Canvas/Options Menu/Panel/GRAPHICS Page";
    private readonly MainMenu _menu = new();

    public void Dispose() => _menu.Dispose();

    private OptionsMenuUI OpenGraphics()
    {
        var nav = _menu.Open();
        nav.Popups.optionsPop!.SetActive(true);
        var options = nav.Popups.optionsPop.GetComponent<OptionsMenuUI>()!;
        _menu.Play("wait 0.5\nclick \"GRAPHICS Tab\"\nframes 1\n");
        return options;
    }

    [Fact]
    public void Frame_cap_vsync_and_quality_apply_at_once_and_at_the_next_start()
    {
        OpenGraphics();
        Assert.Equal(60, Application.TargetFrameRate);

        _menu.Play($"click \"{Page}/Frame Cap Row/30 Button\"\nclick \"{Page}/VSync Row/ON Button\"\nclick \"{Page}/Quality Row/MEDIUM Button\"\nframes 1\n");

        Assert.Equal(30, Application.TargetFrameRate);
        Assert.True(Screen.VSync);
        Assert.Equal(GraphicsQuality.Medium, RenderSettings.Quality);
        // HIGH GRAPHICS on the GAME page says no to anything below HIGH.
        Assert.Equal(0, Preferences.GetInt(Constants.graphics));

        // NONE is stored as 0, which differs from the starting cap of 60. If a stored 0 were taken
        // for "nothing chosen", the cap would be 60 again after the boot below.
        _menu.Play($"click \"{Page}/Frame Cap Row/NONE Button\"\nframes 1\n");
        Assert.Equal(0, Application.TargetFrameRate);

        // The next start: the store's choices win over what the machine would pick.
        _menu.Boot();
        _menu.Frames(2);
        Assert.Equal(0, Application.TargetFrameRate);
        Assert.True(Screen.VSync);
        Assert.Equal(GraphicsQuality.Medium, RenderSettings.Quality);
    }

    [Fact]
    public void High_graphics_on_the_game_page_and_the_quality_are_one_setting()
    {
        var options = OpenGraphics();

        options.graphicsButtonPressed(0);
        Assert.Equal(GraphicsQuality.Low, RenderSettings.Quality);
        // The link runs both ways: the yes/no choice above changed the quality, and this quality
        // choice must write 1 to the yes/no preference and highlight that row's yes button, which
        // nobody pressed.
        options.qualityPressed((int)GraphicsQuality.High);
        Assert.Equal(1, Preferences.GetInt(Constants.graphics));
        Assert.Equal(options.selectedColor, options.allCells[4].yesButton!.Colors.Normal);
        Assert.Equal(options.selectedColor, options.qualityButtons[2].Colors.Normal);
    }

    [Fact]
    public void Display_mode_and_window_size_are_asked_of_the_window_and_shown_as_asked()
    {
        var options = OpenGraphics();

        _menu.Play($"click \"{Page}/Display Mode Row/BORDERLESS Button\"\nframes 1\n");
        Assert.True(Screen.RequestedFullScreen);
        Assert.Equal(options.selectedColor, options.displayModeButtons[1].Colors.Normal);

        // Starting from borderless gives the size something to undo: picking 1600×900 must also
        // withdraw the full-screen request and move the highlight from display mode button 1 to
        // button 0.
        _menu.Play($"click \"{Page}/Window Size Row/1600×900 Button\"\nframes 1\n");
        Assert.Equal((1600, 900), Screen.RequestedSize);
        Assert.False(Screen.RequestedFullScreen);
        Assert.Equal(options.selectedColor, options.windowSizeButtons[1].Colors.Normal);
        Assert.Equal(options.selectedColor, options.displayModeButtons[0].Colors.Normal);
    }
}
