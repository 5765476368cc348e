using System.Numerics;
using Marksman.Characters.Allies;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.UI;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Kinds;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission.Kinds;

/// <summary>
/// The player's own shot into an ally or the mayor: it hurts as any shot does, but the HUD warns
/// instead of marking a hit, it is no hit of the player's aim, and a killing one says whose it was.
/// </summary>
public sealed class FriendlyFireTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    [Theory]
    [InlineData("1-support-2", AlliesEscort.AllyShotReason)]
    [InlineData("1-mayor-1", MayorGuard.MayorShotReason)]
    [InlineData("1-mayor-2", MayorGuard.MayorShotReason)]
    [InlineData("2-mayor-1", "You shot the governor.")]
    public void A_shot_into_our_own_warns_counts_no_hit_and_a_killing_one_says_so(string key, string reason)
    {
        var marksman = PatientMarksman.Enter(_game, key);
        var manager = marksman.Manager;
        var level = manager.currentLevel!;
        // Only the player shoots here.
        foreach (var enemy in level.allCurrentLevelEnemies) enemy.GetComponent<EnemyAI>()!.Enabled = false;
        CoveredParty party = (CoveredParty?)level.GetComponent<AlliesEscort>() ?? level.GetComponent<MayorGuard>()!;
        var person = party.people[^1];
        var health = person.Health!;
        health.MaxHealth = 1e6f;
        int enemyHits = 0;
        manager.PlayerHitLanded += _ => enemyHits++;
        var foot = SceneObject.FindObjectOfType<FootHud>()!;
        var hud = SceneObject.FindObjectOfType<Hud>()!;

        ShootAt(marksman, person);
        Assert.True(health.CurrentHealth < 1e6f, "the shot did not reach him");
        Assert.True(foot.FriendlyShown);
        Assert.False(hud.hitMarker!.ActiveSelf);
        Play($"expect \"{HudBuilder.CanvasName}/{FootHud.FriendlyName}/Word\" text \"{FootHud.FriendlyWord}\"\n");
        Assert.Equal(0, enemyHits);
        // A shot fired, none landed: the mission's accuracy counts it as a miss.
        Assert.Equal((1, 0), (manager.totalBulletsFired, manager.playerHits));
        Assert.Equal(1, foot.FriendlyHits);
        Assert.Null(manager.Result);
        Play($"wait {FootHud.FriendlySeconds + 0.2}\n");
        Assert.False(foot.FriendlyShown);

        // Worn down by the gunmen, then the player's shot is the last.
        health.TakeDamage(health.CurrentHealth - 1f);
        Assert.False(health.IsDead);
        ShootAt(marksman, person);
        Assert.True(health.IsDead);
        Assert.False(manager.Result);
        Assert.Equal(reason, manager.failureReason);
        Assert.Equal(0, enemyHits);
        Play($"expect \"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.FailMenuName}/Panel/Reason\" text \"{reason}\"\n");
    }

    [Fact]
    public void Killed_by_the_gunmen_the_failure_keeps_its_own_reason()
    {
        var manager = PatientMarksman.Enter(_game, "1-mayor-1").Manager;
        var mayor = manager.currentLevel!.GetComponent<MayorGuard>()!.people[0];
        // A gunman's shot: a gun that is not the player's.
        var gunman = manager.currentLevel.allCurrentLevelEnemies[0].GetComponent<EnemyAI>()!.Gun!;
        mayor.Health!.TakeDamage(1e6f, new Marksman.Characters.Combat.HitInfo(mayor.Transform.Position, Vector3.UnitZ, 10f, false, gunman, null));
        Play("frames 2\n");
        Assert.Equal(MayorGuard.MayorKilledReason, manager.failureReason);
    }

    /// <summary>Scopes in, waits until his head shows, aims at it and fires once, holding the breath.</summary>
    private void ShootAt(PatientMarksman marksman, Ally person)
    {
        var manager = marksman.Manager;
        var motor = manager.characterMotor!;
        string head = $"{manager.currentLevel!.SceneObject.Name}/{person.SceneObject.Name}/Model/Upper/Head";
        if (!motor.IsZoomed) Play("mouse right\nwait 0.5\n");
        marksman.WaitUntilInSight(person.SceneObject, head, tries: 40);
        motor.Controls.SetHeld(PlayerAction.HoldBreath, true);
        Play($"wait 1.2\naim \"{head}\"\n");
        marksman.HoldOver(person.Body!.HeadPosition);
        float before = person.Health!.CurrentHealth;
        Play("mouse left\nframes 1\n");
        // Until the bullet gets there.
        for (int i = 0; i < 120 && person.Health.CurrentHealth == before; i++) Play("frames 1\n");
        motor.Controls.SetHeld(PlayerAction.HoldBreath, false);
    }
}
