using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Driving;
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

    /// <summary>
    /// On the road the patient marksman rides the first vehicle, just repaired, and shoots from it: every
    /// rider and vehicle down, then into the end zone, with health left to him and to the vehicle.
    /// </summary>
    [Theory]
    [InlineData("1-driving-1", "Object06", 75f, 85f)]
    [InlineData("1-driving-3", "Object06", 60f, 80f)]
    [InlineData("2-driving-1", "Object06", 60f, 80f)]
    [InlineData("2-driving-3", "Head", 60f, 80f)]
    public void A_marksman_in_a_repaired_vehicle_wins_a_road_chase_with_health_to_spare_for_both(string key, string aimAt, float healthLeft, float vehicleLeft)
    {
        var marksman = PatientMarksman.Enter(_game, key, () => _game.Data.saveCarHealth(_game.Controller.equippedCarKey, 100));
        var manager = marksman.Manager;
        var level = manager.currentLevel!;
        var motor = manager.characterMotor!;
        var vehicle = SceneObject.FindObjectOfType<VehicleDamage>()!;
        Assert.Equal(100f, vehicle.health);
        var layout = _game.Data.getLevelForKey(key)!.layout;
        Assert.Equal(layout.riders.Count + layout.enemyVehicles.Count, level.EnemyCount);
        var gun = motor.CurrentGun!;
        gun.Configure(gun.Stats with { Damage = _game.Data.getLevelForKey(key)!.myStats.damage }, "Recommended");
        marksman.ClearLevel(aimAt);
        Assert.True(level.AreAllEnemiesDead(), $"{key}: {level.HowManyEnemiesAreDead()} of {level.EnemyCount} down when the mission ended ({manager.failureReason})");
        marksman.DriveIntoEndZone();
        AutomationScript.Parse("wait 3\n").Run(_game.Host);

        Assert.True(manager.Result, $"{key}: not won ({manager.failureReason})");
        Assert.True(motor.Health!.CurrentHealth >= healthLeft, $"{key}: only {motor.Health.CurrentHealth} health left");
        Assert.True(vehicle.health >= vehicleLeft, $"{key}: only {vehicle.health}% of the vehicle left");
    }
}
