/*
 * Drives the main menu's play panel against a booted RunningGame and judges each press by the
 * active scene and the energy left. A test boots the game, loads the menu scene, then either runs
 * an automation script through Play or calls MissionLauncher directly. The scripts let a few
 * frames pass after a click, because the scene change has to complete before it can be checked.
 * xUnit builds a new instance for each test, so no energy or progress carries over.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Game.Menus;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Menus;

/// <summary>The main menu's way into play, clicked through the driver as a player would.</summary>
public sealed class MissionLauncherTests : IDisposable
{
    private const string Panel = "Canvas/Play Panel";

    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    [Fact]
    public void Play_starts_the_next_mission_for_its_energy_and_says_so_when_the_energy_is_short()
    {
        var game = _game.Boot();
        int cost = _game.Data.getLevelForKey(RunningGame.Mission)!.energyRequired;
        _game.Load(MainMenuScene.SceneName);
        Play($"expect \"{Panel}/Next Mission\" text \"Region 1, mission 1: {_game.Data.getLevelForKey(RunningGame.Mission)!.levelName}   ({cost} energy)\"\n");

        // One below the cost is the highest amount that must still be refused, so an off-by-one in
        // the comparison shows here.
        game.forceSetEnergy(cost - 1);
        Play($"click \"{Panel}/Play Button\"\nframes 3\nexpect \"{Panel}/Message\" active\n");
        Assert.Equal(MainMenuScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.Equal(cost - 1, game.getCurrentEnergy());

        game.forceSetEnergy(10);
        Play($"click \"{Panel}/Play Button\"\nframes 3\n");
        Assert.Equal(RunningGame.Mission, SceneManager.ActiveScene.Name);
        Assert.Equal(10 - cost, game.getCurrentEnergy());
        // The save file is read too, since a spend kept only in memory would pass the check above.
        Assert.Equal(10 - cost, Convert.ToInt32(_game.SavedFile()["energy"]));
    }

    [Fact]
    public void A_second_press_while_the_first_start_loads_starts_nothing()
    {
        var game = _game.Boot();
        int cost = _game.Data.getLevelForKey(RunningGame.Mission)!.energyRequired;
        _game.Load(MainMenuScene.SceneName);
        var launcher = SceneObject.FindObjectOfType<MissionLauncher>()!;
        // No frame runs between these three presses, so the first load is still pending. A second
        // charge would leave 10 - 2 * cost instead of 10 - cost.
        launcher.playButtonPressed();
        launcher.trainingButtonPressed(1);
        launcher.playButtonPressed();
        _game.Frames(3);
        Assert.Equal(RunningGame.Mission, SceneManager.ActiveScene.Name);
        Assert.Equal(10 - cost, game.getCurrentEnergy());
    }

    [Fact]
    public void After_a_won_mission_play_offers_the_one_it_opened()
    {
        _game.Boot();
        // Passing the won mission's key opens the one after it, and NextMissionKey reads that
        // progress without the menu scene.
        _game.Data.setMissionTypeLockStatus(RunningGame.Mission);
        Assert.Equal("1-standard-2", MissionLauncher.NextMissionKey());
    }

    [Theory]
    [InlineData("Training 1 Button", "1-tutorial-1")]
    [InlineData("Training 3 Button", "1-tutorial-3")]
    [InlineData("Range Button", MissionLauncher.RangeScene)]
    public void Training_and_the_range_cost_nothing(string button, string scene)
    {
        var game = _game.Boot();
        _game.Load(MainMenuScene.SceneName);
        int energy = game.getCurrentEnergy();
        Play($"click \"{Panel}/{button}\"\nframes 3\n");
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.Equal(energy, game.getCurrentEnergy());
    }
}
