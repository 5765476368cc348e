/*
 * Buys a rifle in the running game and checks the result from outside. The test writes a script,
 * runs the game with it on a virtual display, then reads the JSON state and the screenshot the
 * script left in a temporary folder. State proves the purchase; pixels prove the screen was drawn.
 */
namespace Marksman.Desktop.Tests;

/// <summary>The shops in the real window: a rifle bought through the carousel, the offer and the confirmation, as a player clicks them.</summary>
public sealed class ShopWindowTests
{
    [WindowFact]
    public void A_rifle_is_bought_in_the_arsenal_in_the_window_and_its_offer_turns_to_equip()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        string shot = temp.File("arsenal.png"), dump = temp.File("arsenal.json");
        string script = temp.File("arsenal.txt");
        const string arsenal = "Canvas/Status Menu - Arsenal";
        // The dump and screenshot come after the check for the Equip Button, so both record the
        // shop once the purchase has gone through. The waits give windows and the carousel time to
        // settle before the next click.
        File.WriteAllText(script, $"""
            wait 1
            click "Accept Button"
            wait 17
            click "Canvas/Main Menu/Choices/Play Button"
            wait 1
            click "Arsenal Button"
            wait 1.5
            drag "{arsenal}/Arsenal Scroll Panel/Weapons/M24 Button" -343 0 0.5
            wait 1.5
            expect "{arsenal}/Features Panel/Rows/Gun Name" text "SV-98 Tactical"
            click "{arsenal}/Offers/Money Button"
            wait 0.6
            click "Popup Canvas/Confirm Window/Panel/Yes Button"
            wait 0.6
            expect "{arsenal}/Offers/Equip Button" active
            dump {dump}
            screenshot {shot}
            quit
            """);

        var run = GameProcess.Run(["--script", script, "--data-dir", temp.File("data")], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        var game = state.RootElement.GetProperty("game");
        Assert.Equal(("SV-98 Tactical", "equip"), (game.GetProperty("shopItem").GetString(), game.GetProperty("shopOffer").GetString()));
        // The balance must be 500, so a changed offer without a payment fails.
        Assert.Equal(5000 - 4500, game.GetProperty("money").GetInt32());
        // The equip button is the green one at the bottom right; the statistics panel is drawn at the left.
        var png = Png.Decode(File.ReadAllBytes(shot));
        // Pixel positions are tied to the display's default 1280 by 720 size.
        var (r, g, b) = Rgb(png.At(1100, 508));
        Assert.True(g > r + 40 && g > b + 20, $"EQUIP is not green: {r} {g} {b}");
        Assert.True(png.Pixels.Distinct().Count() > 1000, "the arsenal shows too few colours to have drawn its rifles and panels");
    }

    /// <summary>
    /// Shifts each channel to the low byte and masks the rest, dropping the top byte: 0xFF20A040
    /// gives (32, 160, 64).
    /// </summary>
    private static (int R, int G, int B) Rgb(uint pixel) => ((int)(pixel >> 16) & 0xFF, (int)(pixel >> 8) & 0xFF, (int)pixel & 0xFF);
}
