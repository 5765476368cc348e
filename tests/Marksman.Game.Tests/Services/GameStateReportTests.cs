/*
 * Checks the "game" section that GameStateReport adds to the state dump. Each test captures the
 * dump through Game() and compares its entries with the controller, before and after the saved
 * data has loaded. Sections added by other code are registered outside the game instance, so
 * Dispose takes the test's own one out again.
 */
using Marksman.Engine.Hosting;
using Marksman.Game.Services;

namespace Marksman.Game.Tests.Services;

public sealed class GameStateReportTests : IDisposable
{
    private static readonly string[] Keys =
        ["gold", "money", "energy", "xp", "level", "levelProgress", "equippedWeapon", "equippedCar", "selectedLevel", "powerUps", "energyTimer"];

    private readonly RunningGame _game = new();

    public void Dispose()
    {
        _game.Dispose();
        // Runs after every test, including those that never added the section. Without it, Window
        // would go on adding its key to dumps taken by later tests.
        GameStateReport.RemoveSection(Window);
    }

    private static IDictionary<string, object?> Game() => (IDictionary<string, object?>)StateDump.Capture()["game"]!;

    private static void Window(IDictionary<string, object?> game) => game["window"] = "Main Menu";

    [Fact]
    public void Before_the_data_loads_every_key_is_there_and_null_and_reading_it_creates_no_service()
    {
        var game = Game();
        // Assert.Contains returns the value found under the key, so one line checks both that the
        // key exists and that its value is null.
        Assert.All(Keys, k => Assert.Null(Assert.Contains(k, game)));
        Assert.Null(Engine.Core.SceneObject.FindObjectOfType<Marksman.Game.Progression.GlobalGameController>());
    }

    [Fact]
    public void Once_loaded_the_section_shows_the_controller_and_the_energy_timer()
    {
        var c = _game.Boot();
        c.forceSetEnergy(6);
        // Adds just the difference, which brings the total to 9 whatever the game started with.
        // That is level 3, one seventh of the way on, reported as 0.1429.
        c.addToXp(9 - c.currentXp);
        _game.Seconds(2);
        var game = Game();

        Assert.Equal(c.currentGold, game["gold"]);
        Assert.Equal(c.currentMoney, game["money"]);
        Assert.Equal(6, game["energy"]);
        Assert.Equal(9, game["xp"]);
        Assert.Equal(3, game["level"]);
        Assert.Equal(Math.Round(1.0 / 7, 4), (double)game["levelProgress"]!, 4);
        Assert.Equal("M24", game["equippedWeapon"]);
        Assert.Equal("pickup", game["equippedCar"]);
        Assert.Equal("1-standard-1", game["selectedLevel"]);
        Assert.Equal(c.slowmoPowerUp, ((IDictionary<string, object?>)game["powerUps"]!)["slowmo"]);
        Assert.Equal(2.0, (double)game["energyTimer"]!, 1);
    }

    [Fact]
    public void Other_parts_of_the_game_add_their_keys_to_the_same_section()
    {
        GameStateReport.AddSection(Window);
        GameStateReport.AddSection(Window);
        Assert.Equal("Main Menu", Game()["window"]);
        Assert.Contains("\"window\": \"Main Menu\"", StateDump.ToJson(), StringComparison.Ordinal);
    }
}
