/*
 * Checks the difficulty setting from three sides: the options row that stores it, the factors of
 * each level, and what the levels cost a player who stands idle. Each test drives a RunningGame,
 * entered through PatientMarksman, except the one that only compares the entries of
 * Difficulty.Levels. A chosen level shows in three places, the stored preference, the state report
 * and EnemyAI.Difficulty, and the first test holds them to each other.
 */
using Marksman.Characters.Enemies;
using Marksman.Engine.Hosting;
using Marksman.Engine.Storage;
using Marksman.Game.Menus;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using Marksman.Game.Tests.Services;
using Xunit.Abstractions;

namespace Marksman.Game.Tests.Mission;

/// <summary>EASY, NORMAL and HARD: the options' row, and what each does to a fight.</summary>
public sealed class DifficultyTests(ITestOutputHelper output) : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose()
    {
        // The difficulty is set on the EnemyAI type and not on the game, so disposing the game is
        // not relied on to put it back.
        EnemyAI.Difficulty = EnemyDifficulty.Unscaled;
        _game.Dispose();
    }

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    [Fact]
    public void The_row_starts_on_normal_stores_the_choice_and_a_running_fight_takes_it_at_once()
    {
        var manager = PatientMarksman.Enter(_game, RunningGame.Mission, () => Preferences.SetInt(Difficulty.Key, 7));
        // Anything stored out of range is NORMAL.
        Assert.Equal("normal", GameStateReport.Capture()["difficulty"]);
        Assert.Equal(Difficulty.Levels[Difficulty.Normal], EnemyAI.Difficulty);
        var options = GamePlayUIManager.instance!.options!;
        options.initialiseAllButtonStates();
        Assert.Equal(options.selectedColor, options.difficultyButtons[Difficulty.Normal].Colors.Normal);

        options.difficultyPressed(Difficulty.Hard);
        Assert.Equal(Difficulty.Hard, Preferences.GetInt(Difficulty.Key));
        Assert.Equal(Difficulty.Levels[Difficulty.Hard], EnemyAI.Difficulty);
        Assert.Equal("hard", GameStateReport.Capture()["difficulty"]);
        Assert.Equal(options.selectedColor, options.difficultyButtons[Difficulty.Hard].Colors.Normal);
        Assert.Equal(options.deselctedColor, options.difficultyButtons[Difficulty.Normal].Colors.Normal);
        var enemy = manager.Manager.currentLevel!.allCurrentLevelEnemies[0].GetComponent<EnemyAI>()!;
        // The same enemy is asked before and after the change, at the same 20 and without cover,
        // so only the difficulty can move the number. EASY must come out below half of HARD.
        float hard = enemy.HitChance(20f, Characters.Player.CoverState.None);
        options.difficultyPressed(Difficulty.Easy);
        Assert.True(enemy.HitChance(20f, Characters.Player.CoverState.None) < hard * 0.5f);
    }

    [Fact]
    public void The_levels_run_from_kind_to_harsh_in_every_factor()
    {
        var (easy, normal, hard) = (Difficulty.Levels[Difficulty.Easy], Difficulty.Levels[Difficulty.Normal], Difficulty.Levels[Difficulty.Hard]);
        // Reaction runs the other way from the two factors below: the kinder level has the larger
        // one. The comparisons are strict, so two levels sharing a value fail.
        Assert.True(easy.Reaction > normal.Reaction && normal.Reaction > hard.Reaction);
        Assert.True(easy.Accuracy < normal.Accuracy && normal.Accuracy < hard.Accuracy);
        Assert.True(easy.Damage < normal.Damage && normal.Damage < hard.Damage);
    }

    /// <summary>
    /// A player who closes the briefing and does nothing: on NORMAL he lives through the first minute
    /// of every standard mission of the first region and the second's first and last; over them all,
    /// the harder the level, the more he has lost by then (one mission alone is too much at chance).
    /// </summary>
    [Fact]
    public void An_idle_player_on_normal_lives_through_the_first_minute_and_loses_more_the_harder_the_level()
    {
        string[] keys = [.. Enumerable.Range(1, 9).Select(n => $"1-standard-{n}"), "2-standard-1", "2-standard-9"];
        // Indexed by the difficulty constants themselves, as the loop below runs from Easy to
        // Hard.
        var lost = new float[3];
        var fallen = new List<string>();
        foreach (var key in keys)
            for (int level = Difficulty.Easy; level <= Difficulty.Hard; level++)
            {
                // A for loop has one variable for all its passes, so the lambda takes a copy that
                // keeps this pass's level.
                int chosen = level;
                var manager = PatientMarksman.Enter(_game, key, () => Difficulty.Set(chosen)).Manager;
                Play("wait 60\n");
                var health = manager.characterMotor!.Health!;
                lost[level] += health.MaxHealth - health.CurrentHealth;
                output.WriteLine($"{key} {Difficulty.Captions[level]}: {health.CurrentHealth} left after 60 s");
                // Any result within the minute counts as fallen, as does health at zero. Only
                // NORMAL is held to this; on the other levels the loss is merely summed.
                if (level == Difficulty.Normal && (manager.Result != null || health.CurrentHealth <= 0f)) fallen.Add(key);
                // Eleven missions on three levels share one game, so each pass ends in a restart
                // before the next enters.
                _game.Restart();
            }
        Assert.Empty(fallen);
        Assert.True(lost[Difficulty.Easy] < lost[Difficulty.Normal] && lost[Difficulty.Normal] < lost[Difficulty.Hard],
            $"lost {string.Join(" / ", lost)} on EASY / NORMAL / HARD");
    }
}
