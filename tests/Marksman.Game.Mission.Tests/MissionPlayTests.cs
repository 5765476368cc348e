/*
 * Plays one mission from entry to result screen, once won and once lost. PatientMarksman enters
 * the scene and does the shooting and walking, while short AutomationScript texts pass time, click
 * buttons and check what the screen shows. The expected texts are built from the manager's own
 * totals, so screen and bookkeeping have to agree.
 */
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Game.Mission;
using Marksman.Game.Tests.Services;
using Marksman.Tests;

namespace Marksman.Game.Tests.Mission;

/// <summary>Whole missions played through the driver, as a player at the keyboard would.</summary>
public sealed class MissionPlayTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    private GameManager Start(string key) => PatientMarksman.Enter(_game, key).Manager;

    [Fact]
    public void A_mission_played_with_aim_and_the_fire_button_ends_on_the_success_screen()
    {
        var manager = Start(RunningGame.Mission);
        var level = manager.currentLevel!;
        string levelName = level.SceneObject.Name;
        // Clearing comes before walking, because the end zone does not fill while an enemy lives.
        new PatientMarksman(_game.Host, manager).ClearLevel("Head");
        Assert.True(level.AreAllEnemiesDead());
        new PatientMarksman(_game.Host, manager).WalkTo($"{levelName}/{Level.EndPointName}");
        // Three seconds cover the zone's 2 s fill with some to spare.
        Play("wait 3\n");

        Assert.True(manager.Result);
        const string menu = $"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.SuccessMenuName}/Panel";
        Play($"expect \"{menu}/Heading\" text \"{MissionMenu.SuccessHeading}\"\n" +
             $"expect \"{menu}/Enemies Killed Row/Enemies Killed\" text \"{level.EnemyCount}\"\n" +
             $"expect \"{menu}/Bullets Fired Row/Bullets Fired\" text \"{manager.totalBulletsFired}\"\n" +
             $"expect \"{menu}/Double Reward Button\" active\n" +
             $"expect \"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.FailMenuName}\" inactive\n" +
             "expect ButtonShoot inactive\n");
        // No enemy falls without a shot, so fewer bullets than enemies would mean shots went
        // uncounted.
        Assert.True(manager.totalBulletsFired >= level.EnemyCount);
    }

    [Fact]
    public void An_idle_player_is_shot_down_and_the_failure_screen_shows_without_the_bonus()
    {
        var manager = Start(RunningGame.Mission);
        // The player does nothing; time passes in steps of 5 until the enemies' fire decides the
        // mission.
        Wait.Until(() => manager.Result != null, 200, () => Play("wait 5\n"), "the mission's end");

        Assert.False(manager.Result);
        const string menu = $"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.FailMenuName}/Panel";
        Play($"expect \"{menu}/Heading\" text \"{MissionMenu.FailureHeading}\"\n" +
             $"expect \"{menu}/Enemies Killed Row/Enemies Killed\" text \"0\"\n" +
             $"expect \"{menu}/Damage Taken Row/Damage Taken\" text \"{manager.totalDamageTaken}hp\"\n" +
             $"expect \"{menu}/Double Reward Button\" inactive\n" +
             $"expect \"{menu}/Reason\" text \"{GameManager.KilledReason}\"\n" +
             $"expect \"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.SuccessMenuName}\" inactive\n");
        // Every point of health the player had, the killing hit's included, and not a point more.
        Assert.Equal((int)manager.characterMotor!.Health!.MaxHealth, manager.totalDamageTaken);

        // Replay builds the same mission afresh, at full speed.
        Play($"click \"{menu}/Replay Button\"\nframes 2\n");
        Assert.Equal(RunningGame.Mission, SceneManager.ActiveScene.Name);
        // The scene name is the same after a replay, so a different manager without a result is
        // what proves a rebuild.
        Assert.NotSame(manager, GameManager.instance);
        Assert.Null(GameManager.instance!.Result);
        Assert.Equal(1f, Time.TimeScale);
    }
}
