using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// A patient marksman with exactly the rifle a mission recommends, standing in the open. Every
/// mission must be won that way with health to spare, more of it the earlier the mission and the
/// better the aim: the recommendation is a promise, not a hope.
/// </summary>
public sealed class MissionBalanceTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("1-standard-1", "Object06", 60f)]
    [InlineData("1-standard-5", "Object06", 35f)]
    [InlineData("1-boss-1", "Object06", 30f)]
    [InlineData("1-standard-9", "Object06", 20f)]
    [InlineData("1-standard-9", "Head", 30f)]
    [InlineData("2-standard-9", "Head", 30f)]
    public void A_marksman_with_the_recommended_rifle_wins_with_health_to_spare(string key, string aimAt, float healthLeft)
    {
        var marksman = PatientMarksman.Enter(_game, key);
        var manager = marksman.Manager;
        var level = manager.currentLevel!;
        var motor = manager.characterMotor!;
        var gun = motor.CurrentGun!;
        float recommended = _game.Data.getLevelForKey(key)!.myStats.damage;
        // The mission is built from the balance table, the same one held to its promise here.
        var name = Utilities.getMeLevelStruct(key);
        var threat = MissionBalance.ThreatFor(name.levelType, name.levelNumber, recommended);
        Assert.Equal(threat.Enemies, level.EnemyCount);
        Assert.All(level.allCurrentLevelEnemies, e => Assert.Equal(threat.Profile.MaxHealth, e.GetComponent<Marksman.Characters.Combat.Health>()!.MaxHealth));
        gun.Configure(gun.Stats with { Damage = recommended }, "Recommended");
        marksman.ClearLevel(aimAt);

        Assert.True(level.AreAllEnemiesDead(), $"{key}: {level.HowManyEnemiesAreDead()} of {level.EnemyCount} down when the player fell");
        Assert.True(motor.Health!.CurrentHealth >= healthLeft, $"{key}: only {motor.Health.CurrentHealth} health left");
    }
}
