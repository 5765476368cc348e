using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Mission;
using Marksman.Game.Tests.Services;
using Marksman.Tests;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// A shot gives the player away, sooner or later: enemies that cannot see him find him after the
/// shot's reveal time, which the silencer lengthens by step.
/// </summary>
public sealed class ShotNoiseTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    /// <summary>Every gunman turned away from the train: only a shot can give the player away.</summary>
    private void TurnAway(GameManager manager)
    {
        foreach (var e in manager.currentLevel!.allCurrentLevelEnemies)
            e.Transform.Rotation = Rotations.Euler(0f, e.Transform.EulerAngles.Y + 180f, 0f);
        // Time for them to look again, the briefing still up (the game all but stops under it).
        Time.TimeScale = 1f;
        Play("wait 0.5\n");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Enemies_that_cannot_see_the_player_find_him_the_reveal_time_after_his_shot(int silencer)
    {
        var manager = MissionEntry.Enter(_game, RunningGame.Mission, [("sp", silencer)], TurnAway);
        var enemies = manager.currentLevel!.allCurrentLevelEnemies.Where(e => e.ActiveSelf).Select(e => e.GetComponent<EnemyAI>()!).ToList();
        Play("wait 2\n");
        Assert.All(enemies, e => Assert.Equal(EnemyState.Idle, e.AiState));

        // Into the sky, so the shot hits nobody.
        Play("look 0 -600\nframes 2\nmouse left\n");
        double fired = Time.GameTime;
        float expected = ShotNoise.RevealDelay(silencer);
        Wait.Until(() => enemies.Any(e => e.AiState != EnemyState.Idle), expected + 2, () => Play("frames 1\n"), "a gunman finding the shooter");
        double found = Time.GameTime - fired;

        Assert.Equal(1, manager.totalBulletsFired);
        Assert.InRange(found, expected - 0.1, expected + 0.1);
        Play("wait 0.2\n");
        Assert.All(enemies, e => Assert.NotEqual(EnemyState.Idle, e.AiState));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_gunman_wounded_by_the_first_shot_finds_the_shooter_the_reveal_time_later(int silencer)
    {
        var manager = MissionEntry.Enter(_game, RunningGame.Mission, [("sp", silencer)], TurnAway);
        var target = manager.currentLevel!.allCurrentLevelEnemies.First(e => e.ActiveSelf);
        var enemy = target.GetComponent<EnemyAI>()!;
        var motor = manager.characterMotor!;
        // A graze: it lives to react.
        motor.CurrentGun!.Configure(motor.CurrentGun.Stats with { Damage = 1f, MuzzleVelocity = 0f }, "Training Rifle");
        string part = $"{manager.currentLevel.SceneObject.Name}/{target.Name}/Model/Upper/Object06";
        motor.Controls.SetHeld(Marksman.Characters.Player.PlayerAction.HoldBreath, true);
        Play($"mouse right\nwait 0.5\naim \"{part}\"\nwait 0.3\naim \"{part}\"\nmouse left\n");
        double fired = Time.GameTime;
        Assert.True(enemy.Health!.CurrentHealth < enemy.Health.MaxHealth, "the graze did not land");
        float expected = ShotNoise.RevealDelay(silencer);
        Wait.Until(() => enemy.AiState != EnemyState.Idle, expected + 2, () => Play("frames 1\n"), "the wounded gunman finding the shooter");

        Assert.InRange(Time.GameTime - fired, expected - 0.1, expected + 0.1);
    }

    [Fact]
    public void Each_silencer_step_adds_the_same_time_to_the_reveal()
    {
        Assert.Equal(ShotNoise.BareRevealDelay, ShotNoise.RevealDelay(0));
        Assert.Equal(ShotNoise.RevealDelay(1) - ShotNoise.RevealDelay(0), ShotNoise.RevealDelay(2) - ShotNoise.RevealDelay(1), 4);
        Assert.True(ShotNoise.RevealDelay(1) >= 2f, "a silencer must buy the player a second shot before the rest react");
    }
}
