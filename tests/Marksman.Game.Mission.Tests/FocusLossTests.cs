/*
 * Plays a mission through scripted input and checks what losing the window's focus does to it. One
 * test enters a mission already in play through PatientMarksman, loses focus and expects a pause
 * that only the player ends. The other loads the scene itself, so that focus goes while the
 * briefing is still up. xUnit builds the class anew for each test, so each has its own
 * RunningGame, disposed of afterwards.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>Switching to another program in a mission leaves it waiting on the pause screen.</summary>
public sealed class FocusLossTests : IDisposable
{
    private const string PauseMenu = $"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.PauseMenuName}";
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Focus_lost_in_play_opens_the_pause_screen_and_play_waits_for_the_player()
    {
        var marksman = PatientMarksman.Enter(_game, RunningGame.Mission);
        var manager = marksman.Manager;

        marksman.Play("background\nframes 3\nforeground\n");
        // Taken once focus is back, so that the five seconds waited next measure the pause alone:
        // game time may move by less than 0.1 s.
        double pausedAt = Time.GameTime;
        marksman.Play("wait 5\n");

        Assert.True(manager.isPaused);
        marksman.Play($"expect \"{PauseMenu}\" active\n");
        Assert.True(Time.GameTime - pausedAt < 0.1, $"game time ran on {Time.GameTime - pausedAt:F2} s behind the pause");

        // Leaving again under the pause changes nothing; the player resumes.
        marksman.Play("background\nforeground\nkey escape\nframes 3\n");
        Assert.False(manager.isPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Focus_lost_under_the_briefing_keeps_the_briefing_and_no_pause_screen_opens()
    {
        _game.Boot();
        SceneManager.Register(RunningGame.Mission, () => MissionScene.Build(RunningGame.Mission));

        // Waiting half a second beyond BriefingDelay puts the briefing on screen before focus
        // goes.
        AutomationScript.Parse($"load {RunningGame.Mission}\nwait {GameManager.BriefingDelay + 0.5}\nbackground\nframes 2\nforeground\nframes 2\n" +
            $"expect \"{PauseMenu}\" inactive\nexpect \"{MissionUIBuilder.CanvasName}/Message UI\" active\n").Run(_game.Host);
        Assert.False(GameManager.instance!.isPaused);
    }
}
