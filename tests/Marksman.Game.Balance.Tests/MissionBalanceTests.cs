using Marksman.Characters.Allies;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Driving;
using Marksman.Game.Mission.Kinds;
using Marksman.Game.Progression;
using Marksman.Game.Tests.Services;
using Xunit.Abstractions;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// A patient marksman with exactly the rifle a mission recommends, standing in the open. Every
/// mission must be won that way with health to spare, more of it the earlier the mission and the
/// better the aim: the recommendation is a promise, not a hope. In a support or mayor mission the
/// people he covers must come through too, with health of their own to spare.
/// </summary>
public abstract class BalanceTests(ITestOutputHelper output) : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Marksman.Characters.Enemies.EnemyAI.Difficulty = Marksman.Characters.Enemies.EnemyDifficulty.Unscaled;
        _game.Dispose();
    }

    protected void WinsOnFoot(string key, string aimAt, float healthLeft, float theirsLeft, int difficulty)
    {
        var marksman = PatientMarksman.Enter(_game, key, () => Difficulty.Set(difficulty));
        var manager = marksman.Manager;
        var level = manager.currentLevel!;
        var motor = manager.characterMotor!;
        var gun = motor.CurrentGun!;
        var record = _game.Data.getLevelForKey(key)!;
        float recommended = record.myStats.damage;
        // The mission is built from the balance table, the same one held to its promise here.
        var name = Utilities.getMeLevelStruct(key);
        var threat = MissionBalance.ThreatFor(name.levelType, name.levelNumber, recommended, record.layout.enemies);
        Assert.Equal(threat.Enemies, level.EnemyCount);
        var boss = level.GetComponent<BossFight>()?.boss?.SceneObject;
        Assert.Equal(record.layout.boss.Length > 0, boss != null);
        Assert.All(level.allCurrentLevelEnemies.Where(e => e != boss), e => Assert.Equal(threat.Profile.MaxHealth, e.GetComponent<Health>()!.MaxHealth));
        gun.Configure(PatientMarksman.Recommended(gun.Stats, record), "Recommended");
        marksman.ClearLevel(aimAt, rounds: 16);

        Assert.True(level.AreAllEnemiesDead(), $"{key}: {level.HowManyEnemiesAreDead()} of {level.EnemyCount} down when the player fell, {manager.failureReason}");
        var people = Covered(level);
        // The allies walk on to the end of their route; the end zone waits for them.
        for (int i = 0; i < 60 && manager.Result == null && !people.TrueForAll(p => p.IsDead || p.IsSafe || p.Route.Count == 0); i++)
            marksman.Play("wait 1\n");
        Assert.True(manager.Result != false, $"{key}: lost: {manager.failureReason}");
        float theirs = people.Count == 0 ? 0f : people.Min(p => p.Health!.CurrentHealth);
        if (name.levelType != "standard")
        {
            // And the mission is won as a player wins it: into the end zone, which takes them now.
            marksman.WalkTo($"{level.SceneObject.Name}/{Level.EndPointName}");
            marksman.Play("wait 3\n");
            Assert.True(manager.Result, $"{key}: the end zone did not end the mission ({manager.failureReason})");
        }
        output.WriteLine($"{key} aiming at {aimAt} on {Difficulty.Captions[difficulty]}: player {motor.Health!.CurrentHealth} left, the covered at least {theirs}");
        // Every gunman fell to the player's bullet, each after its flight over his distance.
        Assert.Equal(level.EnemyCount, manager.kills.Count);
        Assert.All(manager.kills, k => Assert.Equal(k.Distance / gun.Stats.MuzzleVelocity, k.Flight, 0.01));
        var metres = manager.kills.Select(k => k.Distance).Order().ToList();
        output.WriteLine($"{key} kills: median {metres[metres.Count / 2]:0} m, farthest {metres[^1]:0} m, {manager.kills.Count(k => k.Headshot)} in the head");
        Assert.True(motor.Health!.CurrentHealth >= healthLeft, $"{key}: only {motor.Health.CurrentHealth} health left");
        Assert.True(people.Count == 0 || theirs >= theirsLeft, $"{key}: the people covered came through with only {theirs}");
    }

    private static List<Ally> Covered(Level level) =>
        [.. level.GetComponent<AlliesEscort>()?.people ?? [], .. level.GetComponent<MayorGuard>()?.people ?? []];

    protected void WinsOnTheRoad(string key, string aimAt, float healthLeft, float vehicleLeft, int difficulty)
    {
        var marksman = PatientMarksman.Enter(_game, key, () =>
        {
            _game.Data.saveCarHealth(_game.Controller.equippedCarKey, 100);
            Difficulty.Set(difficulty);
        });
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
        output.WriteLine($"{key} aiming at {aimAt} on {Difficulty.Captions[difficulty]}: player {motor.Health!.CurrentHealth} left, the vehicle {vehicle.health:0.#}%");
        Assert.True(motor.Health!.CurrentHealth >= healthLeft, $"{key}: only {motor.Health.CurrentHealth} health left");
        Assert.True(vehicle.health >= vehicleLeft, $"{key}: only {vehicle.health}% of the vehicle left");
    }
}

/// <summary>The standard and boss missions on NORMAL.</summary>
public sealed class FightBalanceTests(ITestOutputHelper output) : BalanceTests(output)
{
    // The floors sit under what the data generator's fight estimate gives for each type (its report:
    // "the patient marksman's fight"), by the spread one seed to another shows.
    [Theory]
    [InlineData("1-standard-1", "Object06", 60f, 0f)]
    [InlineData("1-standard-5", "Object06", 35f, 0f)]
    [InlineData("1-standard-9", "Object06", 20f, 0f)]
    [InlineData("1-standard-9", "Head", 30f, 0f)]
    [InlineData("2-standard-9", "Head", 30f, 0f)]
    [InlineData("1-boss-1", "Object06", 20f, 0f)]
    [InlineData("1-boss-1", "Head", 50f, 0f)]
    [InlineData("2-boss-1", "Head", 50f, 0f)]
    public void A_marksman_with_the_recommended_rifle_wins_with_health_to_spare(string key, string aimAt, float healthLeft, float theirsLeft) =>
        WinsOnFoot(key, aimAt, healthLeft, theirsLeft, Difficulty.Normal);
}

/// <summary>The support and mayor missions on NORMAL: he and the people he covers come through.</summary>
public sealed class EscortBalanceTests(ITestOutputHelper output) : BalanceTests(output)
{
    // The floors sit as for the fights; the second figure is what the people he covers keep.
    [Theory]
    [InlineData("1-support-1", "Object06", 50f, 40f)]
    [InlineData("1-support-2", "Object06", 50f, 40f)]
    [InlineData("1-support-3", "Object06", 50f, 40f)]
    [InlineData("2-support-3", "Head", 50f, 40f)]
    [InlineData("1-mayor-1", "Object06", 50f, 50f)]
    [InlineData("1-mayor-2", "Object06", 50f, 50f)]
    [InlineData("2-mayor-1", "Head", 50f, 50f)]
    [InlineData("2-mayor-2", "Head", 50f, 50f)]
    public void A_marksman_with_the_recommended_rifle_wins_with_health_to_spare(string key, string aimAt, float healthLeft, float theirsLeft) =>
        WinsOnFoot(key, aimAt, healthLeft, theirsLeft, Difficulty.Normal);
}

/// <summary>Every kind of mission on foot on EASY and HARD.</summary>
public sealed class DifficultyBalanceTests(ITestOutputHelper output) : BalanceTests(output)
{
    /// <summary>
    /// Every kind of mission on the two other levels: EASY leaves him more than NORMAL's floors, HARD
    /// still lets him win, with less to spare.
    /// </summary>
    [Theory]
    [InlineData("1-standard-5", "Object06", Difficulty.Easy, 60f, 0f)]
    [InlineData("1-standard-5", "Object06", Difficulty.Hard, 10f, 0f)]
    [InlineData("1-boss-1", "Head", Difficulty.Easy, 70f, 0f)]
    [InlineData("1-boss-1", "Head", Difficulty.Hard, 20f, 0f)]
    [InlineData("1-support-1", "Object06", Difficulty.Easy, 65f, 55f)]
    [InlineData("1-support-1", "Object06", Difficulty.Hard, 25f, 15f)]
    [InlineData("1-mayor-1", "Object06", Difficulty.Easy, 65f, 65f)]
    [InlineData("1-mayor-1", "Object06", Difficulty.Hard, 25f, 25f)]
    public void On_easy_and_hard_the_marksman_wins_every_kind_of_mission(string key, string aimAt, int difficulty, float healthLeft, float theirsLeft) =>
        WinsOnFoot(key, aimAt, healthLeft, theirsLeft, difficulty);
}

/// <summary>The road chases on every level.</summary>
public sealed class RoadBalanceTests(ITestOutputHelper output) : BalanceTests(output)
{
    /// <summary>
    /// On the road the patient marksman rides the first vehicle, just repaired, and shoots from it: every
    /// rider and vehicle down, then into the end zone, with health left to him and to the vehicle.
    /// </summary>
    [Theory]
    [InlineData("1-driving-1", "Object06", 75f, 85f)]
    [InlineData("1-driving-3", "Object06", 60f, 80f)]
    [InlineData("2-driving-1", "Object06", 60f, 80f)]
    [InlineData("2-driving-3", "Head", 60f, 80f)]
    public void A_marksman_in_a_repaired_vehicle_wins_a_road_chase_with_health_to_spare_for_both(string key, string aimAt, float healthLeft, float vehicleLeft) =>
        WinsOnTheRoad(key, aimAt, healthLeft, vehicleLeft, Difficulty.Normal);

    [Theory]
    [InlineData("1-driving-1", "Object06", Difficulty.Easy, 80f, 90f)]
    [InlineData("1-driving-1", "Object06", Difficulty.Hard, 50f, 70f)]
    public void On_easy_and_hard_the_marksman_wins_a_road_chase(string key, string aimAt, int difficulty, float healthLeft, float vehicleLeft) =>
        WinsOnTheRoad(key, aimAt, healthLeft, vehicleLeft, difficulty);
}
