/*
 * Checks when the loading screen hides itself and what it shows meanwhile. Screen() builds it on a
 * fresh canvas with a two-second car delay, and activating it starts its work, so tests load the
 * scene they need first. Missions hide it at once or after the delay, while the main menu keeps it
 * up.
 */
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Services;

namespace Marksman.Game.Tests.Services;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private static LoadingScreenUIHandler Screen() => LoadingScreenUIHandler.Build(Canvas.Create("Canvas").SceneObject, delayTimeForCarLoading: 2f);

    [Fact]
    public void In_a_mission_without_a_car_path_the_screen_hides_at_once()
    {
        _game.Load(RunningGame.Mission);
        var screen = Screen();
        screen.SceneObject.SetActive(true);
        // No frame has run since activation, so the screen must switch itself off while being
        // enabled.
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal(RunningGame.Mission, screen.loadingScreenName);
    }

    [Fact]
    public void In_a_vehicle_mission_it_stays_for_the_car_delay()
    {
        _game.Load(RunningGame.DrivingMission);
        // An object with this name and no components is enough to make the screen wait for the
        // car.
        new SceneObject("CarPathManager");
        var screen = Screen();
        screen.SceneObject.SetActive(true);
        _game.Seconds(1.9);
        Assert.True(screen.SceneObject.ActiveSelf);
        _game.Seconds(0.2);
        Assert.False(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_the_main_menu_it_stays_shown_with_one_picture_and_a_tip()
    {
        _game.Load("MainMenu");
        var screen = Screen();
        var days = 0;
        for (int i = 0; i < 200; i++)
        {
            // Switching off and on again makes the screen choose anew, giving 200 independent
            // showings.
            screen.SceneObject.SetActive(false);
            screen.SceneObject.SetActive(true);
            Assert.True(screen.SceneObject.ActiveSelf);
            Assert.NotEqual(screen.dayImage!.ActiveSelf, screen.nightImage!.ActiveSelf);
            Assert.Contains(screen.recText!.Content, screen.recLines);
            if (screen.dayImage.ActiveSelf) days++;
        }
        // An even chance gives 100 with a standard deviation of about 7, so these limits lie more
        // than five deviations out and chance will hardly ever break them.
        Assert.InRange(days, 60, 140); // about half the time, day
        _game.Seconds(5);
        Assert.True(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_eight_tips_repeat_the_first_quotation_last_and_every_quotation_names_its_author()
    {
        var screen = Screen();
        screen.SceneObject.SetActive(true);
        var tips = screen.recLines;
        Assert.Equal(8, tips.Count);
        Assert.Equal("Eliminating criminals with headshots gives bonuses", tips[0]);
        Assert.Equal("If a mission is too difficult, consider upgrading your weapon", tips[6]);
        Assert.Equal(tips[3], tips[7]);
        Assert.Equal(7, tips.Distinct().Count());
        // Tips 3 to 5 must end in sentence punctuation, a space, a hyphen and a capitalised name.
        // Tip 7 repeats tip 3, so it is covered as well.
        Assert.All(tips.Skip(3).Take(3), t => Assert.Matches(@"^.+[.!?] -[A-Z][a-z]+( [A-Z][a-z]+)*$", t));

        screen.SceneObject.SetActive(false);
        screen.SceneObject.SetActive(true);
        Assert.Equal(8, screen.recLines.Count); // made once, not on every showing
    }
}
