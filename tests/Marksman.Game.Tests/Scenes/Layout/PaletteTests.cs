/*
 * Switches the colour-blind option in an open menu and compares widget colours with the two
 * palettes, then checks the palettes themselves. Repainting finds a widget's role from its present
 * colour, so the second test guards what the first depends on: a colour must lead back to one role
 * in either palette.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Dialogs;
using Marksman.Game.Menus;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Tests.Menus;

namespace Marksman.Game.Tests.Scenes.Layout;

/// <summary>The colour-blind-safe palette: stored by the options, and every widget in the palette's colours repainted at once.</summary>
public sealed class PaletteTests : IDisposable
{
    private readonly MainMenu _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// The path must lead to an object with a Button; a wrong path ends the test with a null
    /// reference.
    /// </summary>
    private static Color Normal(string path) => SceneObject.Find(path)!.GetComponent<Button>()!.Colors.Normal;

    private const string Choices = "Canvas/Main Menu/Choices";

    [Fact]
    public void The_options_switch_the_red_and_green_pairs_of_the_shown_menu_and_back()
    {
        var nav = _menu.Open();
        var options = nav.Popups.optionsPop!.GetComponent<OptionsMenuUI>()!;
        // An image added by the test next to the menu's own widgets, to show that the repaint
        // reaches images as well as buttons.
        var tick = Ui.Image(SceneObject.Find("Canvas")!, "Tick", 0, 0, 20, 20, Sprite.Tick, MenuTheme.Done);
        _menu.Frames(1);
        Assert.Equal(Palette.Standard.GoButton, Normal($"{Choices}/Play Button"));
        Assert.Equal(Palette.Standard.LeaveButton, Normal($"{Choices}/More/Quit Button"));

        nav.Popups.optionsPop.SetActive(true);
        options.colourBlindPressed(1);
        Assert.Equal(1, Preferences.GetInt(MenuTheme.ColourBlindKey));
        Assert.Equal(Palette.ColourBlindSafe.GoButton, Normal($"{Choices}/Play Button"));
        Assert.Equal(Palette.ColourBlindSafe.LeaveButton, Normal($"{Choices}/More/Quit Button"));
        Assert.Equal(Palette.ColourBlindSafe.Done, tick.Color);
        // The answer shows on its own row.
        Assert.Equal(options.selectedColor, options.colourBlindCell!.yesButton!.Colors.Normal);
        // What is built from now on starts in the new palette.
        Assert.Equal(Palette.ColourBlindSafe.Go, Ui.Image(SceneObject.Find("Canvas")!, "Go", 0, 0, 20, 20, null, MenuTheme.Go).Color);

        // Going back starts from the safe colours, so this also needs their roles to be found.
        options.colourBlindPressed(0);
        Assert.Equal(Palette.Standard.GoButton, Normal($"{Choices}/Play Button"));
        Assert.Equal(Palette.Standard.Done, tick.Color);
    }

    [Fact]
    public void Each_red_and_green_of_the_standard_palette_has_a_different_colour_in_the_safe_one()
    {
        // Looked up by role, so a role that the safe palette lacks fails the test at the index
        // below.
        var safe = Palette.ColourBlindSafe.Roles.ToDictionary(r => r.Role, r => r.Color);
        foreach (var (role, color) in Palette.Standard.Roles)
        {
            Assert.NotEqual(color, safe[role]);
            // No colour belongs to two roles, so a widget's colour names its role.
            Assert.Equal(role, Palette.RoleOf(color));
            Assert.Equal(role, Palette.RoleOf(safe[role]));
        }
    }
}
