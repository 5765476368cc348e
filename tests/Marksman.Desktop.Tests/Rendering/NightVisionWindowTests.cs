using System.Text.RegularExpressions;

namespace Marksman.Desktop.Tests.Rendering;

/// <summary>
/// "Night Freight" (1-standard-7) through the scope in the real window, once with the rifle's
/// night vision at 0 and once at its second step: the renderer must draw the glass dark without it
/// and bright and green with it.
/// </summary>
public sealed class NightVisionWindowTests
{
    /// <summary>The middle of the scope's glass, above its range and wind readout.</summary>
    private const int Left = 440, Top = 160, Right = 840, Bottom = 460;

    private static (double R, double G, double B) ScopePicture(int nightVision)
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        string data = temp.File("data"), shot = temp.File("scope.png"), script = temp.File("night.txt");
        Directory.CreateDirectory(data);
        // The first saved game, with the M24's night vision at the level asked for.
        string first = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "GameStateData.plist"));
        string saved = Regex.Replace(first, @"(<key>nv</key>\s*<string>)0(</string>)", "${1}" + nightVision + "${2}");
        Assert.True(nightVision == 0 || saved != first, "the first saved game has no night vision level to set");
        File.WriteAllText(Path.Combine(data, "GameStateData.plist"), saved);
        File.WriteAllText(script, $"""
            wait 1
            click "Decline Button"
            wait 8
            load 1-standard-7
            wait 5
            click "Mission Canvas/Message UI/Panel/OK Button"
            wait 0.5
            mouse right
            wait 1
            screenshot {shot}
            quit
            """);

        var run = GameProcess.Run(["--script", script, "--data-dir", data], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Decode(File.ReadAllBytes(shot));
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = Top; y < Bottom; y += 2)
            for (int x = Left; x < Right; x += 2)
            {
                // The reticle is lit red at night; the picture is what lies behind it.
                if (Math.Abs(x - 640) < 12 || Math.Abs(y - 360) < 12) continue;
                uint p = png.At(x, y);
                r += (p >> 16) & 0xFF;
                g += (p >> 8) & 0xFF;
                b += p & 0xFF;
                n++;
            }
        return (r / n, g / n, b / n);
    }

    private static double Luma((double R, double G, double B) c) => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;

    [WindowFact]
    public async Task The_scope_is_dark_at_night_without_night_vision_and_bright_green_with_it()
    {
        // Two games on two displays, side by side: the pictures share nothing.
        var pictures = await Task.WhenAll(Task.Run(() => ScopePicture(0)), Task.Run(() => ScopePicture(2)));
        var (dark, green) = (pictures[0], pictures[1]);

        Assert.True(Luma(dark) < 40, $"the night through a bare scope is not dark: {dark}");
        Assert.True(Luma(green) > 2.5 * Luma(dark), $"night vision does not brighten the scope: {green} against {dark}");
        Assert.True(green.G > 1.6 * green.R && green.G > 1.6 * green.B, $"night vision is not green: {green}");
    }
}
