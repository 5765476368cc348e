/*
 * Follows a mission's outcome from the scene into money, experience, unlocks, analytics and the
 * saved file. Start selects the level, registers and loads its scene and hands back the new
 * GameManager; the tests then win or lose, by play or by calling LevelEndEvent, and compare
 * balances taken beforehand. Where saving matters, BootAgain starts the game anew, so the later
 * checks read what was written rather than what was in memory.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;
using Marksman.Sdk.Analytics;

namespace Marksman.Game.Tests.Mission;

/// <summary>A real mission scene of the shipped catalogue, played to its end on a booted game.</summary>
public sealed class MissionFlowTests : IDisposable
{
    private const string Key = "1-standard-1";
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The level is chosen before its scene is built, and the manager is read only after loading,
    /// since the load creates it. Pass boot: false to play again in the game already running.
    /// </summary>
    private GameManager Start(string key = Key, bool boot = true)
    {
        if (boot) _game.Boot();
        _game.Controller.setThisLevel(key);
        SceneManager.Register(key, () => MissionScene.Build(key));
        _game.Load(key);
        return GameManager.instance!;
    }

    private void KillAll(GameManager manager)
    {
        // A million points of damage stands for a certain kill, so no aiming is needed.
        foreach (var enemy in manager.currentLevel!.allCurrentLevelEnemies)
            enemy.GetComponent<Characters.Combat.Health>()!.TakeDamage(1e6f);
    }

    [Fact]
    public void Success_pays_exactly_the_reward_grants_the_xp_and_unlocks_the_next_mission_in_the_saved_file()
    {
        var manager = Start();
        var level = _game.Data.getLevelForKey(Key)!;
        int money = _game.Controller.currentMoney, xp = _game.Controller.currentXp;
        // Despite its name, the status is true once a mission is open: false here, true after the
        // win.
        Assert.False(_game.Data.getMissionTypeLockStatus(1, "standard", 2));
        // One shot that hits nobody gives the bullet count something to count and costs the
        // accuracy star, leaving two.
        Assert.True(manager.characterMotor!.Fire());

        KillAll(manager);
        // The enemies must be dead before the player arrives, as the end zone ignores earlier
        // visits; 2.5 s then outlasts its 2 s fill.
        manager.player!.Transform.Position = manager.currentLevel!.endPoint!.Position;
        _game.Seconds(2.5);

        Assert.True(manager.Result);
        Assert.Equal(1, manager.totalBulletsFired);
        Assert.Equal(manager.currentLevel.EnemyCount, manager.totalKills);
        Assert.Equal(level.levelMoneyReward, manager.totalMissionReward);
        // On top: the first win's stars, each paid once (the win, and no damage taken; the one shot missed).
        Assert.Equal(2, manager.rating!.Stars);
        int stars = manager.rating.bonus;
        Assert.Equal(money + level.levelMoneyReward + stars, _game.Controller.currentMoney);
        Assert.Equal(xp + level.levelXpReward, _game.Controller.currentXp);
        Assert.False(manager.characterMotor.Controls.Enabled);
        Assert.Contains(_game.Analytics.Events, e => e is { Name: PredefinedEvents.LevelEnd, Text: "true" });

        // MISSIONS on the result screen: the missions window is to open at the mission the win opened.
        ((GamePlayUIManager)manager.UI).missionSuccessMenu!.GetComponent<MissionMenu>()!.GoToMainMenu();
        Assert.True(_game.Controller.openToMainMenu);
        Assert.Equal("1-standard-2", _game.Controller.missionToShow);

        var again = _game.BootAgain();
        Assert.Equal(money + level.levelMoneyReward + stars, again.currentMoney);
        Assert.True(_game.Data.getMissionTypeLockStatus(1, "standard", 2));
    }

    [Fact]
    public void Failure_pays_nothing_unlocks_nothing_and_counts_only_the_real_kills()
    {
        var manager = Start();
        int money = _game.Controller.currentMoney;
        // One real kill before dying tells a true count of 1 from both zero and the level's full
        // number.
        manager.currentLevel!.allCurrentLevelEnemies[0].GetComponent<Characters.Combat.Health>()!.TakeDamage(1e6f);

        manager.characterMotor!.Health!.TakeDamage(1e6f);
        _game.Frames(1);

        Assert.False(manager.Result);
        Assert.Equal(0, manager.totalMissionReward);
        Assert.Equal(1, manager.totalKills);
        Assert.Equal(money, _game.Controller.currentMoney);
        Assert.False(_game.Data.getMissionTypeLockStatus(1, "standard", 2));
        var screens = Assert.IsType<GamePlayUIManager>(manager.UI);
        Assert.True(screens.missionFailMenu!.ActiveSelf);
        Assert.False(screens.missionSuccessMenu!.ActiveSelf);
        // The text is kills over enemies, so this loss reports 1 out of the level's count.
        Assert.Contains(_game.Analytics.Events, e => e.Name == "Level Num 0" && e.Text == $"1/{manager.currentLevel.EnemyCount}");

        // A second end (the end point after death) changes nothing.
        manager.LevelEndEvent(true);
        Assert.False(manager.Result);
        Assert.Equal(money, _game.Controller.currentMoney);
    }

    [Fact]
    public void A_tutorial_pays_its_first_win_only_and_the_replay_says_so()
    {
        const string tutorial = "1-tutorial-2";
        int reward = 0;
        // Only the first round boots, so the second meets the claim the first one made: round 1
        // adds the reward, round 2 leaves the balance as it was and shows the note.
        for (int play = 1; play <= 2; play++)
        {
            var manager = Start(tutorial, boot: play == 1);
            reward = _game.Data.getLevelForKey(tutorial)!.levelMoneyReward;
            int money = _game.Controller.currentMoney;
            manager.LevelEndEvent(true);

            var screen = ((GamePlayUIManager)manager.UI).missionSuccessMenu!.GetComponent<MissionMenu>()!;
            Assert.Equal(play == 1 ? money + reward : money, _game.Controller.currentMoney);
            Assert.Equal(play == 2, manager.rewardWithheld);
            Assert.Equal(play == 2, screen.rewardNote!.SceneObject.ActiveSelf);
            if (play == 2) Assert.Equal(MissionMenu.ReplayPaysNothing, screen.rewardNote.Content);
        }
        // Without this a reward of zero would satisfy both rounds and prove nothing.
        Assert.True(reward > 0);
        Assert.True(_game.Data.Records.anyTutorialWon());
        // The claim is in the file: a new start still knows the lesson was paid.
        _game.BootAgain();
        // Claiming answers true just the first time for a key, and the call itself makes the
        // claim; the untouched lesson shows that claims are kept per tutorial.
        Assert.False(_game.Data.Records.claimTutorialReward(tutorial));
        Assert.True(_game.Data.Records.claimTutorialReward("1-tutorial-1"));
    }

    [Fact]
    public void Pausing_slows_the_game_to_a_hundredth_and_resuming_restores_it()
    {
        var manager = Start();
        // The return value is the new state: true for paused, false for running.
        Assert.True(manager.TogglePause());
        Assert.Equal(0.01f, Time.TimeScale);
        Assert.False(manager.TogglePause());
        Assert.Equal(1f, Time.TimeScale);
    }
}
