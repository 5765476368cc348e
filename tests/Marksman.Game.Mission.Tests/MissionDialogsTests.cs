/*
 * Exercises the pop-up, the options window, money formatting and the scene list without playing a
 * mission. The dialogs are built by DialogBuilder on a fresh canvas and driven through their own
 * methods, buttons and sliders, with stored Preferences as the other side of the check. The
 * options tests store values first, then activate the window and run a frame before reading its
 * controls.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Dialogs;
using Marksman.Game.Menus;
using Marksman.Game.Progression;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>The dialogs the mission screens use, on a bare canvas, and the build list that holds the missions.</summary>
public sealed class MissionDialogsTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_info_pop_up_runs_each_action_once_per_showing_and_hides_no_with_three_arguments()
    {
        var info = DialogBuilder.Info(Canvas.Create().SceneObject);
        int ok = 0, no = 0;
        info.initWithMessage("BUY GOLD", "Not enough", () => ok++, () => no++);
        Assert.True(info.noButton!.SceneObject.ActiveSelf);
        info.CancelPressed();
        Assert.Equal((0, 1), (ok, no));

        // The same pop-up is shown again on purpose: the no button was visible a moment ago and
        // has to be hidden now that no second action is given.
        info.initWithMessage("BUY GOLD", "You do not have enough gold for this transaction", () => ok++);
        Assert.True(info.SceneObject.ActiveSelf);
        Assert.False(info.noButton.SceneObject.ActiveSelf);
        Assert.Equal("You do not have enough gold for this transaction", info.messageLbl!.Content);
        info.OkPressed();
        Assert.False(info.SceneObject.ActiveSelf);

        // A null action must replace the earlier one; had the old one lingered, this OK would make
        // the count 2 instead of 1.
        info.initWithMessage("AGAIN", "No action", null);
        info.OkPressed();
        Assert.Equal((1, 1), (ok, no));
    }

    [Theory]
    [InlineData(0, "music")]
    [InlineData(3, "blood")]
    [InlineData(4, "graphics")]
    public void An_options_row_stores_its_answer_and_shows_it_in_its_buttons_normal_colours(int row, string key)
    {
        // Starting from 1 puts the highlight on yes, so the click on no has to change both the
        // stored value and the colours.
        Preferences.SetInt(key, 1);
        var options = DialogBuilder.Options(Canvas.Create().SceneObject);
        options.SceneObject.SetActive(true);
        _game.Frames(1);
        var cell = options.allCells[row];
        // Only the normal colour marks the answer; the pressed colour is kept to show that
        // repainting leaves it alone.
        var pressedBefore = cell.noButton!.Colors.Pressed;
        Assert.Equal(options.selectedColor, cell.yesButton!.Colors.Normal);

        cell.noButton.OnClick.Invoke();

        Assert.Equal(0, Preferences.GetInt(key));
        Assert.Equal(options.selectedColor, cell.noButton.Colors.Normal);
        Assert.Equal(options.deselctedColor, cell.yesButton.Colors.Normal);
        Assert.Equal(pressedBefore, cell.noButton.Colors.Pressed);
    }

    [Fact]
    public void The_sensitivity_sliders_store_their_values_and_show_the_stored_ones_when_opened()
    {
        // Only the scope value is stored, so one slider shows a saved number and the other its
        // default.
        Preferences.SetFloat(PlayerSettings.ScopeSensitivityKey, 1.5f);
        var options = DialogBuilder.Options(Canvas.Create().SceneObject);
        options.SceneObject.SetActive(true);
        _game.Frames(1);
        Assert.Equal(1.5f, options.scopeSensitivitySlider!.Value);
        Assert.Equal(PlayerSettings.DefaultMouseSensitivity, options.mouseSensitivitySlider!.Value);

        options.mouseSensitivitySlider.Value = 0.3f;
        Assert.Equal(0.3f, PlayerSettings.MouseSensitivity);
    }

    /// <summary>
    /// Whole units only: the culture supplies the grouping mark, the currency sign and the side it
    /// stands on.
    /// </summary>
    [Theory]
    [InlineData("en-US", 12500, "$12,500")]
    [InlineData("de-DE", 12500, "12.500 €")]
    [InlineData("", 12500, "12,500")] // no region: no stray generic currency sign
    public void Result_money_follows_the_players_region(string culture, int amount, string shown) =>
        Assert.Equal(shown, Game.Mission.MissionMenu.FormatMoney(amount, System.Globalization.CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void The_build_list_holds_every_mission_of_the_catalogue_in_order_between_the_menus_and_the_range()
    {
        GameSetup.Install();
        _game.Boot();
        var names = SceneManager.SceneNames;
        var catalogue = _game.Data.levelTable.Keys.ToList();
        Assert.Equal(catalogue, GameSetup.ShippedLevelKeys());
        // Except drops tutorials the catalogue already lists, so no scene name appears twice.
        string[] expected = ["IntroScene", "MainMenu", .. catalogue, .. GameSetup.Tutorials.Except(catalogue), "SampleScene", "UIGallery"];
        Assert.Equal(expected, names);
    }
}
