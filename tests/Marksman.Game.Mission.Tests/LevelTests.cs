/*
 * Pins down how a level runs: which level object a mission number picks, how enemies enter and
 * bodies leave, when the end zone fills and when the briefing shows. The tests build a small
 * MissionWorld with a chosen number of levels or enemies, then drive it by killing enemies by
 * index, moving the player and letting seconds pass. Time builds up within a test, so the order of
 * kills, moves and waits is part of what is checked.
 */
using Marksman.Game.Mission;

namespace Marksman.Game.Tests.Mission;

public sealed class LevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case inherits another's kills or
    /// elapsed time.
    /// </summary>
    private readonly MissionWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Missions count from 1 and levels from 0, so the index is (mission - 1) modulo levels:
    /// mission 4 of 3 gives 3 % 3 = 0, mission 7 of 5 gives 6 % 5 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0)]
    [InlineData(4, 3, 0)]
    [InlineData(2, 3, 1)]
    [InlineData(3, 3, 2)]
    [InlineData(7, 5, 1)]
    [InlineData(1, 1, 0)]
    public void The_mission_number_picks_the_level_object_wrapping_round(int mission, int levels, int expected)
    {
        _world.Build(levels, enemies: 1, mission: mission);

        Assert.Equal(expected, _world.Manager.currentLevelNum);
        Assert.Same(_world.Levels[expected], _world.Manager.currentLevel);
        Assert.All(_world.Levels, l => Assert.Equal(l == _world.Manager.currentLevel, l.SceneObject.ActiveSelf));
        // The player stands at the chosen level's start.
        Assert.Equal(MissionWorld.StartAt, _world.Player.Transform.Position);
    }

    [Fact]
    public void Enemies_come_in_three_at_a_time_as_others_die()
    {
        _world.Build(enemies: 5);
        Assert.Equal([true, true, true, false, false], _world.ActiveEnemies());

        _world.Kill(0);
        // Enemy 0 is dead but still active, because its body lies there for a while; the newcomer
        // is index 3, so three are alive again.
        Assert.Equal([true, true, true, true, false], _world.ActiveEnemies());
        Assert.Equal(1, _world.Manager.totalKills);

        _world.Kill(1);
        _world.Kill(2);
        _world.Kill(3);
        Assert.True(_world.ActiveEnemies()[4]);
        // After four deaths nobody is left to bring in, so only enemy 4 lives although the bodies
        // are active too.
        Assert.Equal(1, _world.Current.ActiveLivingEnemies());
        Assert.False(_world.Current.AreAllEnemiesDead());
        Assert.Equal(4, _world.Manager.totalKills);
    }

    [Fact]
    public void Bodies_are_removed_five_seconds_after_the_latest_death_and_stay_removed()
    {
        _world.Build(enemies: 5);
        _world.Kill(0);
        _world.Seconds(3);
        _world.Kill(1);

        // The deaths fall at 0 s and 3 s. At 7.9 s the first body is well past 5 s but still
        // there, as the second death restarted the wait; by 8.1 s both are gone.
        _world.Seconds(4.9);
        Assert.True(_world.ActiveEnemies()[0], "the first body must wait for the second death's 5 s");
        _world.Seconds(0.2);
        Assert.Equal([false, false, true, true, true], _world.ActiveEnemies());

        // A later death brings the next enemies in by index; a cleared body is not among them.
        _world.Kill(3);
        Assert.Equal([false, false, true, true, true], _world.ActiveEnemies());
    }

    [Fact]
    public void The_end_zone_ignores_the_player_until_every_enemy_is_dead_then_fills_over_visits()
    {
        _world.Build(enemies: 2);
        var end = _world.Current.EndAction!;
        _world.Kill(0);

        _world.PutPlayer(MissionWorld.EndAt);
        _world.Seconds(3);
        Assert.Equal(0f, end.Progress);
        Assert.False(end.attentionImage!.SceneObject.ActiveSelf);

        // The last death points to the zone; a player already inside has to step out and in again.
        _world.Kill(1);
        Assert.True(end.attentionImage.SceneObject.ActiveSelf);
        _world.Seconds(1);
        Assert.Equal(0f, end.Progress);

        // Filling starts on entry, so the player must leave and come back; standing inside when
        // the last enemy died gave no progress.
        _world.PutPlayer(MissionWorld.StartAt);
        _world.PutPlayer(MissionWorld.EndAt);
        Assert.False(end.attentionImage.SceneObject.ActiveSelf);
        _world.Seconds(1.5);
        _world.PutPlayer(MissionWorld.StartAt);
        float held = end.Progress;
        // About 0.75 after 1.5 s means a full fill takes 2 s; the range leaves room for frame
        // steps.
        Assert.InRange(held, 0.7f, 0.8f);
        _world.Seconds(2);
        Assert.Equal(held, end.Progress);

        _world.PutPlayer(MissionWorld.EndAt);
        // Progress resumes from the held 0.75: 0.4 s brings it to about 0.95, still short, and 0.2
        // s more carries it past 1.
        _world.Seconds(0.4);
        Assert.Null(_world.Manager.Result);
        _world.Seconds(0.2);
        Assert.True(end.IsComplete);
        Assert.False(end.progressImage!.SceneObject.ActiveSelf);
        Assert.True(_world.Manager.Result);
        Assert.Equal([true], _world.Screens.GameEnds);

        // Completion fires once, whatever the player does afterwards.
        _world.PutPlayer(MissionWorld.StartAt);
        _world.PutPlayer(MissionWorld.EndAt);
        _world.Seconds(3);
        Assert.Equal([true], _world.Screens.GameEnds);
    }

    [Fact]
    public void A_zone_that_does_not_end_the_mission_fills_regardless_of_enemies()
    {
        _world.Build(enemies: 2);
        var end = _world.Current.EndAction!;
        // Clearing the listeners unhooks the mission's end, leaving only the counter. With both
        // enemies alive the zone must then fill, and the mission must stay undecided.
        end.ProgressComplete.Clear();
        int completed = 0;
        end.ProgressComplete.Bind(this, () => completed++);

        _world.PutPlayer(MissionWorld.EndAt);
        _world.Seconds(2.2);
        Assert.Equal(1, completed);
        Assert.Null(_world.Manager.Result);
    }

    [Fact]
    public void The_briefing_comes_three_game_seconds_after_the_start()
    {
        _world.Build();
        _world.Seconds(2.9);
        Assert.Empty(_world.Screens.Messages);
        _world.Seconds(0.2);
        var message = Assert.Single(_world.Screens.Messages);
        Assert.Equal("Important Information", message.Head);
        Assert.True(message.PauseGame);
    }
}
