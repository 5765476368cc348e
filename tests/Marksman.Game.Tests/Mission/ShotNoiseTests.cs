using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Mission;
using Marksman.Game.Tests.Services;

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

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Enemies_that_cannot_see_the_player_find_him_the_reveal_time_after_his_shot(int silencer)
    {
        var manager = MissionEntry.Enter(_game, RunningGame.Mission, [("sp", silencer)], m =>
        {
            // Every gunman turned away from the train: only the shot can give the player away.
            foreach (var e in m.currentLevel!.allCurrentLevelEnemies)
                e.Transform.Rotation = Rotations.Euler(0f, e.Transform.EulerAngles.Y + 180f, 0f);
            // Time for them to look again, briefing still up (the game is nearly stopped under it).
            Time.TimeScale = 1f;
            Play("wait 0.5\n");
        });
        var enemies = manager.currentLevel!.allCurrentLevelEnemies.Where(e => e.ActiveSelf).Select(e => e.GetComponent<EnemyAI>()!).ToList();
        Play("wait 2\n");
        Assert.All(enemies, e => Assert.Equal(EnemyState.Idle, e.AiState));

        // Into the sky, so the shot hits nobody.
        Play("look 0 -600\nframes 2\nmouse left\n");
        double fired = Time.GameTime;
        float expected = ShotNoise.RevealDelay(silencer);
        while (enemies.All(e => e.AiState == EnemyState.Idle) && Time.GameTime - fired < expected + 2) Play("frames 1\n");
        double found = Time.GameTime - fired;

        Assert.Equal(1, manager.totalBulletsFired);
        Assert.InRange(found, expected - 0.1, expected + 0.1);
        Play("wait 0.2\n");
        Assert.All(enemies, e => Assert.NotEqual(EnemyState.Idle, e.AiState));
    }

    [Fact]
    public void Each_silencer_step_adds_the_same_time_to_the_reveal()
    {
        Assert.Equal(ShotNoise.BareRevealDelay, ShotNoise.RevealDelay(0));
        Assert.Equal(ShotNoise.RevealDelay(1) - ShotNoise.RevealDelay(0), ShotNoise.RevealDelay(2) - ShotNoise.RevealDelay(1), 4);
        Assert.True(ShotNoise.RevealDelay(1) >= 2f, "a silencer must buy the player a second shot before the rest react");
    }
}
