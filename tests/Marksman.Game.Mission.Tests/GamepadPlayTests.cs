/*
 * Plays missions and the shooting range with scripted gamepad input, and checks both the outcome
 * and the words on screen. PadMarksman enters a mission and plays it from the pad, while
 * AutomationScript run straight on the host supplies mouse and keyboard input where a test changes
 * device. Hints, briefing and captions follow the device used last, so the order of inputs in each
 * script decides which text is expected. Scripts end in a few idle frames, which let the game act
 * on the input before the asserts read it.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>Missions played with the gamepad: won with it alone, paused by its buttons and by pulling it out.</summary>
public sealed class GamepadPlayTests : IDisposable
{
    private const string Menus = MissionUIBuilder.CanvasName;
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_mission_is_won_with_the_gamepad_alone_and_ends_on_the_success_screen()
    {
        var pad = PadMarksman.Enter(_game, RunningGame.Mission);
        var manager = pad.Manager;
        // Kept from the start, as the end point's path is built from this level's name once the
        // fighting is over.
        var level = manager.currentLevel!;
        pad.ClearLevel();
        Assert.True(level.AreAllEnemiesDead());
        // Clearing the level does not win it by itself: the player still has to reach the end
        // point and stay there, hence the wait that follows.
        pad.WalkTo($"{level.SceneObject.Name}/{Level.EndPointName}");
        pad.Play("wait 3\n");

        Assert.True(manager.Result);
        pad.Play($"expect \"{Menus}/{MissionUIBuilder.SuccessMenuName}/Panel/Heading\" text \"{MissionMenu.SuccessHeading}\"\n");
        // Shows that no step on the way fell back on mouse or keyboard, which would have changed
        // the last device.
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
    }

    [Fact]
    public void The_training_hints_name_the_pads_buttons_or_the_keys_after_the_device_used_last()
    {
        var pad = PadMarksman.Enter(_game, RunningGame.Tutorial);
        var hints = SceneObject.FindObjectOfType<TutorialHints>()!;
        var text = hints.hintText!;
        const string pull = "Pull LT to look through the scope, put the reticle on a bottle and pull RT to fire.";
        const string press = "Press the right mouse button or Z to look through the scope, put the reticle on a bottle and press the left mouse button to fire.";
        Assert.Equal(HintStep.Fire, hints.Current);
        Assert.Equal(pull, text.Content);

        // Moving the view with the mouse is enough to change the wording; no key or button has to
        // be pressed.
        AutomationScript.Parse("look 40 0\nframes 2\n").Run(_game.Host);
        Assert.Equal(press, text.Content);
        // The same sentence coming back also shows that the hint is still at the Fire step and
        // only its wording changed.
        pad.Play("pad back\nframes 2\n");
        Assert.Equal(pull, text.Content);
    }

    [Fact]
    public void The_briefing_names_the_mouse_or_the_pads_controls_and_switches_while_it_is_up()
    {
        _game.Boot();
        _game.Controller.setThisLevel(RunningGame.Tutorial);
        SceneManager.Register(RunningGame.Tutorial, () => MissionScene.Build(RunningGame.Tutorial));
        // Loaded by hand and stopped half a second after the briefing is due, because the text has
        // to change while the briefing is still up.
        AutomationScript.Parse($"load {RunningGame.Tutorial}\nwait {GameManager.BriefingDelay + 0.5}\n").Run(_game.Host);
        // One label is held and read twice, so the second assert proves that the text was
        // rewritten in place.
        var content = SceneObject.Find($"{Menus}/Message UI/Panel/Content")!.GetComponent<Text>()!;
        Assert.Equal("Bottles on the fence. Move the mouse to aim, right-click to scope, click to fire. Take your time.", content.Content);
        PadMarksman.PadScript(_game.Host, "pad left\nframes 2\n");
        Assert.Equal("Bottles on the fence. Push the right stick to aim, pull LT to scope, pull RT to fire. Take your time.", content.Content);
    }

    [Fact]
    public void On_the_range_Back_opens_the_rifle_list_B_closes_it_Start_pauses_and_the_caption_names_the_pads_button()
    {
        _game.Boot();
        AutomationScript.Parse($"load {ShootingRange.SceneName}\nframes 2\n").Run(_game.Host);
        var range = SceneObject.FindObjectOfType<RangeMaster>()!;
        void Pad(string script) => PadMarksman.PadScript(_game.Host, script);
        Pad("pad back\nframes 2\n");
        Assert.True(range.IsPickerOpen);
        Assert.EndsWith("(BACK)", range.rifleCaption!.Content);
        // B has two meanings here: with the rifle list open it closes the list, and further down,
        // under the pause, it resumes.
        Pad("pad b\nframes 2\n");
        Assert.False(range.IsPickerOpen);
        Pad("pad start\nframes 2\n");
        Assert.True(range.IsPaused);
        Pad("pad b\nframes 2\n");
        Assert.False(range.IsPaused);
        // W has nothing to do with the rifle list. Any use of the keyboard should turn the caption
        // from BACK to TAB.
        AutomationScript.Parse("key w\nframes 2\n").Run(_game.Host);
        Assert.EndsWith("(TAB)", range.rifleCaption!.Content);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("y")]
    public void Start_or_Y_pauses_and_resumes_and_B_on_the_pause_screen_resumes(string button)
    {
        var pad = PadMarksman.Enter(_game, RunningGame.Mission);
        var manager = pad.Manager;
        pad.Play($"pad {button}\nframes 2\n");
        Assert.True(manager.isPaused);
        pad.Play($"expect \"{Menus}/{MissionUIBuilder.PauseMenuName}\" active\npad {button}\nframes 2\n");
        Assert.False(manager.isPaused);
        // The third press pauses again, so that B has a pause to end. The time scale of 1 then
        // shows that the clock runs again, beyond the flag being cleared.
        pad.Play($"pad {button}\nframes 2\npad b\nframes 2\n");
        Assert.False(manager.isPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_pad_pulled_out_in_play_pauses_the_mission_and_one_pulled_out_under_the_pause_leaves_it_be()
    {
        var pad = PadMarksman.Enter(_game, RunningGame.Mission);
        var manager = pad.Manager;
        // The stick is used first, so the pad is the device in play when it goes.
        pad.Play("stick left 0 1 0.3\npad remove\nframes 2\n");
        Assert.True(manager.isPaused);
        pad.Play($"expect \"{Menus}/{MissionUIBuilder.PauseMenuName}\" active\n");

        // Plugged in again, it picks up where it left: A resumes on the pause screen's RESUME.
        pad.Play("pad connect\npad a\nframes 2\n");
        Assert.False(manager.isPaused);
        Assert.Equal(1f, Time.TimeScale);

        // Pulled out under the pause, it asks nothing more: the player resumes with the keyboard.
        pad.Play("pad start\nframes 2\npad remove\nframes 5\n");
        // A single Escape has to be enough, so pulling the pad out must not have put a second
        // pause on top of the first.
        AutomationScript.Parse("key escape\nframes 3\n").Run(_game.Host);
        Assert.False(manager.isPaused);
    }
}
