using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Scenes;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;
using PhysicsApi = Marksman.Engine.Physics.Physics;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// A patient marksman with exactly the rifle a mission recommends, standing in the open: waits for
/// each enemy to show over its cover, holds the breath and fires. Early missions must forgive body
/// shots; the hardest of a region must ask for headshots, not for luck.
/// </summary>
public sealed class MissionBalanceTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    [Theory]
    [InlineData("1-standard-1", "Object06", 60f)]
    [InlineData("1-standard-5", "Object06", 35f)]
    [InlineData("1-boss-1", "Object06", 30f)]
    [InlineData("1-standard-9", "Head", 30f)]
    [InlineData("2-standard-9", "Head", 30f)]
    public void A_marksman_with_the_recommended_rifle_wins_with_health_to_spare(string key, string aimAt, float healthLeft)
    {
        _game.Boot();
        SceneManager.Register(key, () => MissionScene.Build(key));
        Play($"load {key}\nwait {GameManager.BriefingDelay + 0.5}\nclick \"{MissionUIBuilder.CanvasName}/Message UI/Panel/OK Button\"\n");
        var manager = GameManager.instance!;
        var level = manager.currentLevel!;
        var motor = manager.characterMotor!;
        var gun = motor.CurrentGun!;
        gun.Configure(gun.Stats with { Damage = _game.Data.getLevelForKey(key)!.myStats.damage }, "Recommended");
        Play("click ButtonZoom\nwait 0.5\n");

        for (int round = 0; round < 12 && !level.AreAllEnemiesDead() && manager.Result == null; round++)
            foreach (var enemy in level.allCurrentLevelEnemies.Where(e => e.ActiveSelf && !Level.IsDead(e.GetComponent<Health>()!)).ToList())
            {
                if (manager.Result != null) break;
                string target = $"{level.SceneObject.Name}/{enemy.Name}/Model/Upper/{aimAt}";
                WaitUntilInSight(motor, enemy, target);
                motor.Controls.SetHeld(PlayerAction.HoldBreath, true);
                Play($"wait 0.3\naim \"{target}\"\n");
                if (manager.Result == null) Play("click ButtonShoot\n");
                motor.Controls.SetHeld(PlayerAction.HoldBreath, false);
                Play("wait 0.9\n");
            }

        Assert.True(level.AreAllEnemiesDead(), $"{key}: {level.HowManyEnemiesAreDead()} of {level.EnemyCount} down when the player fell");
        Assert.True(motor.Health!.CurrentHealth >= healthLeft, $"{key}: only {motor.Health.CurrentHealth} health left");
    }

    private void WaitUntilInSight(PlayerMotor motor, SceneObject enemy, string target)
    {
        var part = SceneObject.Find(target)!.Transform;
        for (int i = 0; i < 16; i++)
        {
            Play($"aim \"{target}\"\n");
            var from = motor.AimOrigin;
            var ray = new Ray(from, Vector3.Normalize(part.Position - from));
            if (PhysicsApi.Raycast(ray, out var hit, 500f, false, c => !c.Transform.IsChildOf(motor.Transform)) && hit.Collider.Transform.IsChildOf(enemy.Transform))
                return;
            Play("wait 0.25\n");
        }
    }
}
