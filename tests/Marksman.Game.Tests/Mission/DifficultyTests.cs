/*
 * Follows the difficulty setting from the stored preference and the options' buttons to its effect
 * on enemies in a running mission. The level in force is held in the static `EnemyAI.Difficulty`,
 * which enemies share and which outlives a single game. Missions are entered through
 * `PatientMarksman.Enter`, and the action passed to it stores the preference that the mission is
 * to start with.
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
        // Static state survives the game's disposal, so without this reset a later test could
        // fight on the level chosen here.
        EnemyAI.Difficulty = EnemyDifficulty.Normal;
        _game.Dispose();
    }

    /// <summary>
    /// Reads `Host` at each call, because `Restart` replaces it between missions.
    /// </summary>
    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    [Fact]
    public void The_row_starts_on_normal_stores_the_choice_and_a_running_fight_takes_it_at_once()
    {
        // 7 lies outside the Easy to Hard range, so the mission must fall back to NORMAL.
        var manager = PatientMarksman.Enter(_game, RunningGame.Mission, () => Preferences.SetInt(Difficulty.Key, 7));
        // Anything stored out of range is NORMAL.
        Assert.Equal("normal", GameStateReport.Capture()["difficulty"]);
        Assert.Equal(EnemyDifficulty.Normal, EnemyAI.Difficulty);
        var options = GamePlayUIManager.instance!.options!;
        options.initialiseAllButtonStates();
        Assert.Equal(options.selectedColor, options.difficultyButtons[Difficulty.Normal].Colors.Normal);

        options.difficultyPressed(Difficulty.Hard);
        Assert.Equal(Difficulty.Hard, Preferences.GetInt(Difficulty.Key));
        Assert.Equal(Difficulty.Levels[Difficulty.Hard], EnemyAI.Difficulty);
        Assert.Equal("hard", GameStateReport.Capture()["difficulty"]);
        Assert.Equal(options.selectedColor, options.difficultyButtons[Difficulty.Hard].Colors.Normal);
        Assert.Equal(options.deselctedColor, options.difficultyButtons[Difficulty.Normal].Colors.Normal);
        // This enemy was already in the fight before either press. Distance and cover stay the
        // same in both calls, so only the level can change the result: a chance of 0.6 on HARD
        // would have to drop below 0.3 on EASY.
        var enemy = manager.Manager.currentLevel!.allCurrentLevelEnemies[0].GetComponent<EnemyAI>()!;
        float hard = enemy.HitChance(20f, Characters.Player.CoverState.None);
        options.difficultyPressed(Difficulty.Easy);
        Assert.True(enemy.HitChance(20f, Characters.Player.CoverState.None) < hard * 0.5f);
    }

    [Fact]
    public void The_levels_run_from_kind_to_harsh_in_every_factor()
    {
        var (easy, normal, hard) = (Difficulty.Levels[Difficulty.Easy], Difficulty.Levels[Difficulty.Normal], Difficulty.Levels[Difficulty.Hard]);
        Assert.Equal(EnemyDifficulty.Normal, normal);
        // Reaction runs opposite to the other factors: above 1 is kinder here, while for accuracy
        // and damage above 1 is harsher.
        Assert.True(easy.Reaction > 1f && hard.Reaction < 1f);
        Assert.True(easy.Accuracy < 1f && hard.Accuracy > 1f);
        Assert.True(easy.Damage < 1f && hard.Damage > 1f);
    }

    /// <summary>
    /// A player who closes the briefing and does nothing: on NORMAL he lives through the first minute
    /// of every standard mission of the first region; the harder the level, the more he has lost by then.
    /// </summary>
    [Theory]
    [InlineData("1-standard-1")]
    [InlineData("2-standard-1")]
    public void An_idle_player_on_normal_lives_through_the_first_minute_and_loses_more_the_harder_the_level(string key)
    {
        // Indexed by the level number itself, so Easy to Hard must stay within 0 to 2.
        var lost = new float[3];
        for (int level = Difficulty.Easy; level <= Difficulty.Hard; level++)
        {
            // A `for` variable is shared by the lambdas that capture it; the copy fixes this
            // pass's level.
            int chosen = level;
            var manager = PatientMarksman.Enter(_game, key, () => Difficulty.Set(chosen)).Manager;
            Play("wait 60\n");
            var health = manager.characterMotor!.Health!;
            lost[level] = health.MaxHealth - health.CurrentHealth;
            output.WriteLine($"{key} {Difficulty.Captions[level]}: {health.CurrentHealth} left after 60 s");
            // Survival is demanded on NORMAL only. A player may fall on HARD, where zero health
            // left counts as a loss of the full `MaxHealth`.
            if (level == Difficulty.Normal) Assert.True(manager.Result == null && health.CurrentHealth > 0f, $"{key}: an idle player on NORMAL fell within a minute");
            // Each level starts from a fresh host, so the loss has to be read before this call.
            _game.Restart();
        }
        // Strict comparisons: two levels that cost the same health fail the test, even when both
        // cost none.
        Assert.True(lost[Difficulty.Easy] < lost[Difficulty.Normal] && lost[Difficulty.Normal] < lost[Difficulty.Hard],
            $"{key}: lost {string.Join(" / ", lost)} on EASY / NORMAL / HARD");
    }
}
