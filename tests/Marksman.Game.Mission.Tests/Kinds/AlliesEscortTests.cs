using Marksman.Characters.Allies;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Kinds;
using Marksman.Game.Tests.Services;
using Marksman.Tests;

namespace Marksman.Game.Tests.Mission.Kinds;

/// <summary>The support missions: the allies on their route under fire, lost with one of them, won once they are through.</summary>
public sealed class AlliesEscortTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private const string Panel = $"{HudBuilder.CanvasName}/{FootHud.PanelName}";

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    private static List<Ally> Allies(GameManager manager) => manager.currentLevel!.GetComponent<AlliesEscort>()!.people;

    [Theory]
    [InlineData("1-support-1", Outfit.Team, 3, "TEAM 1")]
    [InlineData("1-support-2", Outfit.Doctor, 1, "DOCTOR")]
    [InlineData("1-support-3", Outfit.Passenger, 4, "PASSENGER 1")]
    public void The_gunmen_go_for_the_allies_and_an_allys_death_loses_the_mission(string key, Outfit outfit, int count, string firstTitle)
    {
        var manager = PatientMarksman.Enter(_game, key).Manager;
        var allies = Allies(manager);
        Assert.Equal(count, allies.Count);
        Assert.All(allies, a => Assert.Equal(AllyFactory.AllyTag, a.SceneObject.Tag));
        Assert.Equal(outfit == Outfit.Doctor, allies[0].Body!.Upper!.Find("Cross Back Bar") != null);
        Play($"expect \"{Panel}/Row 1/Title\" text \"{firstTitle}\"\nexpect \"{Panel}/Row {count}/Title\" active\n");
        // The train stands for them to walk beside it.
        Assert.Equal(0f, SceneryManager.instance!.speedOfSlice);

        var enemies = manager.currentLevel!.allCurrentLevelEnemies.Select(e => e.GetComponent<EnemyAI>()!).ToList();
        Wait.Until(() => enemies.Any(e => e.Focus != null && allies.Any(a => a.Body == e.Focus)), 10, () => Play("wait 0.25\n"), "a gunman going for an ally");
        Assert.True(allies[0].Transform.Position != allies[0].Route[0] || allies[0].StopsLeft < allies[0].Route.Count, "the allies never set off");

        allies[^1].Health!.TakeDamage(1e6f);
        Play("frames 2\n");

        Assert.False(manager.Result);
        Assert.Equal(AlliesEscort.AllyKilledReason, manager.failureReason);
        Play($"expect \"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.FailMenuName}/Panel/Reason\" text \"{AlliesEscort.AllyKilledReason}\"\n");
    }

    /// <summary>
    /// The gunmen's fire on the allies is the mission's threat: a player who stands and watches loses
    /// one of them (the hunters see them across open ground and find their range) before he falls himself.
    /// </summary>
    [Theory]
    [InlineData("1-support-1")]
    [InlineData("1-support-2")]
    [InlineData("1-support-3")]
    [InlineData("2-support-1")]
    [InlineData("2-support-2")]
    [InlineData("2-support-3")]
    public void An_idle_player_loses_an_ally_before_he_falls(string key)
    {
        var manager = PatientMarksman.Enter(_game, key).Manager;
        int seconds = 0;
        for (; seconds < 240 && manager.Result == null; seconds++) Play("wait 1\n");
        Assert.False(manager.Result, $"{key}: nothing decided in {seconds} s");
        Assert.Equal(AlliesEscort.AllyKilledReason, manager.failureReason);
        Assert.False(manager.characterMotor!.IsDead, $"{key}: the player fell first");
        Assert.Contains(Allies(manager), a => a.IsDead);
    }

    [Fact]
    public void The_end_zone_waits_until_the_allies_are_safe_at_the_end_of_their_route()
    {
        var marksman = PatientMarksman.Enter(_game, "1-support-2");
        var manager = marksman.Manager;
        var level = manager.currentLevel!;
        foreach (var enemy in level.allCurrentLevelEnemies)
        {
            enemy.SetActive(true);
            enemy.GetComponent<Health>()!.TakeDamage(1e6f);
        }
        string end = $"{level.SceneObject.Name}/{Level.EndPointName}";
        var doctor = Allies(manager)[0];
        // Slowed to a crawl, so the player surely reaches the zone before him.
        float pace = doctor.Speed;
        doctor.Speed = 0.05f;
        Play("frames 2\n");
        Assert.False(level.EndAction!.attentionImage!.SceneObject.ActiveSelf);
        marksman.WalkTo(end);
        Play("wait 1\n");
        // Every gunman is down, but the doctor is still on his way: the zone does not take the player.
        Assert.False(doctor.IsSafe, $"the doctor was through before the player reached the zone ({doctor.StopsLeft} stops left)");
        Assert.Null(manager.Result);
        Assert.Equal(0f, level.EndAction.Progress);
        Assert.False(level.EndAction.attentionImage.SceneObject.ActiveSelf);

        doctor.Speed = pace;
        Wait.Until(() => doctor.IsSafe, 60, () => Play("wait 1\n"), "the doctor reaching safety");
        Play($"frames 2\nexpect \"{Panel}/Row 1/State\" text \"{FootHud.SafeWord}\"\n");
        Assert.True(level.EndAction.attentionImage.SceneObject.ActiveSelf);

        // Out of the zone and in again, as a player who waited beside it would.
        Play($"aim \"{level.SceneObject.Name}/{Level.StartPointName}\"\nkey W 1.5\n");
        marksman.WalkTo(end);
        Play("wait 3\n");
        Assert.True(manager.Result);
    }

    [Fact]
    public void Pulling_out_the_train_rolls_at_a_walking_pace_and_the_passengers_hurry_alongside_and_climb_aboard()
    {
        var manager = PatientMarksman.Enter(_game, "2-support-3").Manager;
        var layout = _game.Data.getLevelForKey("2-support-3")!.layout;
        Assert.True(layout.trainSpeed > 0f);
        Assert.Equal(layout.trainSpeed, SceneryManager.instance!.speedOfSlice);
        foreach (var enemy in manager.currentLevel!.allCurrentLevelEnemies) enemy.GetComponent<EnemyAI>()!.Enabled = false;
        var allies = Allies(manager);
        var slice = SceneryManager.instance.allMySlices.First(s => s.ActiveSelf);
        float sliceAt = slice.Transform.Position.Z;
        Play("wait 1\n");
        // The scenery goes by at the train's pace.
        Assert.Equal(-layout.trainSpeed, slice.Transform.Position.Z - sliceAt, 1);

        float fastest = 0f;
        for (int i = 0; i < 200 && !allies.TrueForAll(a => a.IsSafe); i++)
        {
            Play("wait 0.5\n");
            foreach (var ally in allies)
            {
                // They never stop on the way: the train does not wait.
                if (!ally.IsSafe) Assert.False(ally.Body!.IsCrouched, $"{ally.Title} stopped on the way");
                // On the ground their feet keep to the ground streaming back under them.
                if (ally.Transform.Position.Y < 0.5f) Assert.Equal(-layout.trainSpeed, ally.Body!.GroundVelocity.Z);
                fastest = MathF.Max(fastest, ally.Body!.Pace);
            }
        }
        Assert.True(allies.TrueForAll(a => a.IsSafe), "the passengers never made it aboard");
        // Aboard: up on a wagon's deck, and the ground no longer drags at their feet.
        Assert.All(allies, a => Assert.Equal(Marksman.Game.Mission.TrainPieces.DeckY, a.Transform.Position.Y, 2));
        Assert.All(allies, a => Assert.Equal(System.Numerics.Vector3.Zero, a.Body!.GroundVelocity));
        Assert.True(fastest > layout.allySpeed, $"they went over the ground at {fastest} m/s at most: no hurry");
        Assert.Null(manager.Result);
    }
}
