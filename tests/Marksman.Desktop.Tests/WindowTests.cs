/*
 * Runs the game in a real window on a virtual X server and judges it from outside: by its exit
 * code, its error output, its log, and the screenshots and dumps it writes. Each test has a
 * display and a temporary folder of its own, and hands the game a frame count or a script through
 * GameProcess.Run. Some screenshots are checked at fixed pixels, and those positions hold for the
 * default 1280×720 window. Button colours are judged by the margin between channels, split by Rgb,
 * not by exact value.
 */
namespace Marksman.Desktop.Tests;

/// <summary>The game in a real window, on a virtual X server.</summary>
public sealed class WindowTests
{
    [WindowFact]
    public void The_window_draws_frames_and_saves_a_full_size_screenshot_of_the_scene()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");

        var run = GameProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", temp.File("data")], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Checked before decoding, so a missing screenshot reports the game's output rather than a
        // bare file error.
        Assert.True(File.Exists(shot), $"no screenshot\n{run}");
        var png = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A frame that only cleared the screen, or never reached the back buffer, is one colour.
        Assert.True(png.Pixels.Distinct().Skip(1).Any(), "the screenshot is one flat colour");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_script_at_its_line()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        // A path that runs through a plain file cannot be created by any user, root included, so
        // the write fails whoever runs the test.
        File.WriteAllText(temp.File("file"), "a file where a folder should be");
        string script = temp.File("shoot.txt");
        File.WriteAllText(script, $"frames 2\nscreenshot {temp.File("file")}/shot.png\nframes 2\n");

        var run = GameProcess.Run(["--script", script, "--data-dir", temp.File("data")], display.Name);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("line 2: no screenshot:", run.Errors);
    }

    [WindowFact]
    public void The_ui_gallery_draws_every_widget_and_answers_clicks_in_the_window()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        string shot = temp.File("gallery.png");
        string script = temp.File("gallery.txt");
        // The expect stands before the screenshot: if the click does not reach Shop, the script
        // stops there with a failing exit code and no picture is judged.
        File.WriteAllText(script, $"""
            load UIGallery
            wait 1
            click Canvas/Panels/Buttons/Shop
            expect Canvas/Panels/Buttons/Status text "Selected: <color=#FFC640>Shop</color>   last click: Shop (2)"
            screenshot {shot}
            quit
            """);

        var run = GameProcess.Run(["--script", script, "--data-dir", temp.File("data")], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("UI fonts: DejaVuSans.ttf (shipped)", run.Errors);
        Assert.DoesNotContain("built-in", run.Errors);
        var png = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The green PLAY button and the blue SHOP button sit at the top left of the buttons panel.
        var (r, g, b) = Rgb(png.At(40, 130));
        // Green must lead red by more than 60 and blue by more than 40, so a shade such as 60,
        // 160, 80 passes and a grey fails.
        Assert.True(g > r + 60 && g > b + 40, $"PLAY is not green: {r} {g} {b}");
        (r, g, b) = Rgb(png.At(168, 130));
        Assert.True(b > r + 100, $"SHOP is not blue: {r} {g} {b}");
        Assert.True(png.Pixels.Distinct().Count() > 1000, "the gallery shows too few colours to have drawn its widgets");
    }

    [WindowFact]
    public void Without_fontconfig_the_window_draws_the_shipped_font_and_says_so()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("no-tools"));

        // A PATH with nothing on it: no fc-match, as on a minimal Linux or a Windows machine.
        var run = GameProcess.Run(["--frames", "30", "--data-dir", temp.File("data")], display.Name,
            environment: new Dictionary<string, string?> { ["PATH"] = temp.File("no-tools") });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("No fontconfig", run.Errors);
        Assert.Contains("UI fonts: DejaVuSans.ttf (shipped), missing glyphs from no system font; DejaVuSans-Bold.ttf (shipped)", run.Errors);
        // The log opens with what a bug report needs first: the system, the renderer, the fonts.
        var lines = File.ReadAllLines(temp.File("data/marksman.log"));
        int system = Array.FindIndex(lines, l => l.Contains($"INFO  Marksman {GameVersion.Text} on "));
        int renderer = Array.FindIndex(lines, l => l.Contains("INFO  Renderer: OpenGL "));
        int fonts = Array.FindIndex(lines, l => l.Contains("INFO  UI fonts: "));
        // FindIndex gives -1 for a line that is absent, and the chain catches it: system must be 0
        // to 2, and a renderer or fonts index of -1 fails the comparison with the one before.
        // Indexes 0, 1 and 2 pass.
        Assert.True(system is >= 0 and < 3 && system < renderer && renderer < fonts && fonts < 8, string.Join("\n", lines.Take(10)));
    }

    [WindowFact]
    public void The_main_menu_walks_to_the_lit_rifle_on_its_stage_in_the_window()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        string main = temp.File("main.png"), status = temp.File("status.png"), dump = temp.File("menu.json");
        string script = temp.File("menu.txt");
        File.WriteAllText(script, $"""
            load MainMenu
            wait 1
            screenshot {main}
            click "Canvas/Main Menu/Choices/Play Button"
            wait 1
            dump {dump}
            screenshot {status}
            quit
            """);

        var run = GameProcess.Run(["--script", script, "--data-dir", temp.File("data")], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        // Shows that the click opened the window, which the colours checked below could not tell.
        Assert.Equal("Status Menu", state.RootElement.GetProperty("game").GetProperty("window").GetString());
        // PLAY is the green button under the title.
        var png = Png.Decode(File.ReadAllBytes(main));
        var (r, g, b) = Rgb(png.At(120, 268));
        Assert.True(g > r + 40 && g > b + 20, $"PLAY is not green: {r} {g} {b}");
        // The workshop stands behind the status window: many colours, not the clear colour alone.
        png = Png.Decode(File.ReadAllBytes(status));
        Assert.True(png.Pixels.Distinct().Count() > 1000, "the stage shows too few colours to have drawn the workshop and the rifle");
    }

    /// <summary>
    /// Red sits in bits 16 to 23, green in 8 to 15 and blue in 0 to 7; the masks drop what lies
    /// above. 0xFF20A040 gives 32, 160, 64.
    /// </summary>
    private static (int R, int G, int B) Rgb(uint pixel) => ((int)(pixel >> 16) & 0xFF, (int)(pixel >> 8) & 0xFF, (int)pixel & 0xFF);
}
