/*
 * Plays the boss missions and checks the boss's looks, his movement between crates, his armour and
 * his part in finishing the level. Each test enters a mission through PatientMarksman and takes
 * the boss from the level's BossFight component. State is then set directly, by raising health,
 * switching off his AI or killing the guards, so that only the behaviour under test decides the
 * result. Play advances the game, and the HUD and level are read only after frames have run.
 */
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.UI;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Kinds;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission.Kinds;

/// <summary>The boss missions: their man among the guards, his armour, his bar on the HUD and the end that waits for him.</summary>
public sealed class BossFightTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private const string Panel = $"{HudBuilder.CanvasName}/{FootHud.PanelName}";

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    [Theory]
    [InlineData("1-boss-1", "THE FOREMAN")]
    [InlineData("2-boss-1", "THE BARON")]
    public void The_boss_leads_his_guards_in_his_own_clothes_named_on_the_hud(string key, string title)
    {
        var manager = PatientMarksman.Enter(_game, key).Manager;
        var level = manager.currentLevel!;
        var fight = level.GetComponent<BossFight>()!;
        var boss = fight.boss!;

        // First of the level's gunmen: in the fight from the start.
        Assert.Same(boss.SceneObject, level.allCurrentLevelEnemies[0]);
        // Being first in the list matters because later gunmen may still be inactive, waiting for
        // their turn.
        Assert.True(boss.SceneObject.ActiveSelf);
        Assert.Equal(3, fight.covers.Count);
        var upper = boss.Body!.Upper!;
        Assert.NotNull(upper.Find("Coat Tail"));
        Assert.NotNull(upper.Find("Hat Brim"));
        Assert.Null(upper.Find("Helmet"));
        // His coat and hat are his own, so the component that dresses ordinary gunmen must not be
        // on him.
        Assert.Null(boss.SceneObject.GetComponent<EnemySkinner>());
        Play($"expect \"{Panel}/Row 1/Title\" text \"{title}\"\nexpect \"{Panel}/Hint\" text \"{FootHud.ArmourHint}\"\n");
    }

    [Fact]
    public void He_keeps_to_his_crates_and_changes_crate_between_bursts()
    {
        var manager = PatientMarksman.Enter(_game, "1-boss-1").Manager;
        var fight = manager.currentLevel!.GetComponent<BossFight>()!;
        // Keeps the player alive through the whole watch, as his death would end the mission
        // early.
        manager.characterMotor!.Health!.MaxHealth = 1e6f;
        var boss = fight.boss!;
        boss.Alert();
        var held = new HashSet<Marksman.Characters.CoverPoint>();
        // 120 steps of a quarter second make 30 s. Cover may be null at a sample, and the set
        // keeps each crate once however long he holds it.
        for (int i = 0; i < 30 * 4; i++)
        {
            Play("wait 0.25\n");
            if (boss.Cover != null) held.Add(boss.Cover);
        }
        Assert.True(held.Count >= 2, $"he held {held.Count} crate(s) in 30 s");
        Assert.All(held, c => Assert.Contains(c, fight.covers));
    }

    [Fact]
    public void His_armour_halves_a_body_shot_and_a_headshot_goes_through_whole()
    {
        var manager = PatientMarksman.Enter(_game, "1-boss-1").Manager;
        var boss = manager.currentLevel!.GetComponent<BossFight>()!.boss!;
        var health = boss.Health!;
        // With his AI off he neither moves nor ducks, so the points aimed at below stay where they
        // were measured.
        boss.Enabled = false;
        var gun = manager.characterMotor!.CurrentGun!;
        float damage = _game.Data.getLevelForKey("1-boss-1")!.myStats.damage;
        // Only damage and range change. The damage is the one the level's own record gives, so the
        // test follows the mission's balance when that is changed.
        gun.Configure(gun.Stats with { Damage = damage, Range = 10_000f }, "Recommended");
        Play("wait 0.5\n");

        float before = health.CurrentHealth;
        // The direction is the target minus the starting point, so the shot runs back against the
        // way he faces and slightly down. It is about 0.35 long, not a unit vector.
        Assert.True(gun.TryFire(InFront(boss, boss.Body!.ChestPosition), boss.Body.ChestPosition - InFront(boss, boss.Body.ChestPosition), out var body));
        Assert.False(body.Headshot);
        // With a damage of 100, for example, his health should drop by 50, compared to two
        // decimals.
        Assert.Equal(damage * 0.5f, before - health.CurrentHealth, 2);
        Play("frames 2\n");
        var bar = SceneObject.Find($"{Panel}/Row 1/Bar/Fill")!.GetComponent<Image>()!;
        Assert.Equal(health.Fraction, bar.FillAmount, 3);

        // Leaves the rifle time between the two shots, as TryFire has to succeed again.
        Play("wait 1.1\n");
        var head = boss.Body.HeadPosition;
        Assert.True(gun.TryFire(InFront(boss, head), head - InFront(boss, head), out var shot));
        Assert.True(shot.Headshot);
        // Three hits' worth through the armour is more than he has left.
        Assert.True(health.IsDead);
        Play($"frames 2\nexpect \"{Panel}/Row 1/State\" text \"{FootHud.DownWord}\"\n");
    }

    /// <summary>A point a hand in front of the boss at the height of <paramref name="part"/>: between him and his crate.</summary>
    private static Vector3 InFront(EnemyAI boss, Vector3 part) => part + boss.Transform.Forward * 0.35f + new Vector3(0f, 0.05f, 0f);

    [Fact]
    public void The_end_point_waits_for_the_boss_after_his_guards()
    {
        var manager = PatientMarksman.Enter(_game, "1-boss-1").Manager;
        var level = manager.currentLevel!;
        var boss = level.GetComponent<BossFight>()!.boss!;
        // The boss is left out by comparing scene objects, so he alone stays alive.
        foreach (var guard in level.allCurrentLevelEnemies.Where(e => e != boss.SceneObject))
        {
            // Guards who have not yet joined the fight are inactive, so each is switched on before
            // he is killed.
            guard.SetActive(true);
            guard.GetComponent<Health>()!.TakeDamage(1e6f);
        }
        Play("frames 2\n");
        Assert.False(level.EndAction!.attentionImage!.SceneObject.ActiveSelf);
        // The boss counts as one of the level's enemies, and that is what holds the end point
        // back.
        Assert.Equal(1, manager.EnemiesLeft);

        boss.Health!.TakeDamage(1e6f);
        Play("frames 2\n");
        Assert.True(level.EndAction.attentionImage.SceneObject.ActiveSelf);
    }
}
