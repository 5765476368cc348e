/*
 * Drives the result, pause, message and rating screens of a real mission through automation
 * scripts that click, press keys and check what is shown. A test boots the game, sets up money,
 * preferences or ads where it needs them, then loads a mission and works on the manager that load
 * returns. The briefing uses the same message screen as the questions, so tests that go on playing
 * wait for it and close it first. Game speed is shared by pause and messages, which is why many
 * checks end with the time scale back at one.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.Dialogs;
using Marksman.Game.Menus;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Services;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>The mission's result, pause, message and rating screens, on a real mission scene.</summary>
public sealed class MissionScreensTests : IDisposable
{
    private const string Screens = MissionUIBuilder.CanvasName;
    private const string Success = $"{Screens}/{MissionUIBuilder.SuccessMenuName}/Panel";
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Runs the whole script against the host before returning, so the assertions after a call see
    /// the state its last line left.
    /// </summary>
    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    /// <summary>
    /// The manager is read after the load, so it belongs to the new scene. A test that replays or
    /// leaves the mission still holds the old one.
    /// </summary>
    private GameManager Load(string key = RunningGame.Mission)
    {
        SceneManager.Register(key, () => MissionScene.Build(key));
        _game.Load(key);
        return GameManager.instance!;
    }

    [Theory]
    [InlineData("Missions Button")]
    [InlineData("Gun Shop Button")]
    public void Leaving_a_paid_mission_from_the_pause_screen_asks_first_and_cancel_stays(string button)
    {
        _game.Boot();
        // The level is chosen first, since the payment is for the selected mission. Both come
        // before the load, and the manager then knows what was paid.
        _game.Controller.setThisLevel(RunningGame.Mission);
        _game.Controller.payForSelectedMission();
        var manager = Load();
        // Half a second past the delay the briefing is up. It has to be closed here, because the
        // question about leaving appears on the same message screen.
        Play($"wait {GameManager.BriefingDelay + 0.5}\nclick \"{Screens}/Message UI/Panel/OK Button\"\n");
        Assert.True(manager.energyPaid > 0);
        // Taken after the payment, so the equal value at the end shows that leaving neither gives
        // the energy back nor charges it again.
        int energy = _game.Controller.getCurrentEnergy();
        string pause = $"{Screens}/{MissionUIBuilder.PauseMenuName}";
        ((GamePlayUIManager)manager.UI).TogglePauseMenuPressed();
        // Cancel must close only the question: the pause screen is still active and the mission
        // still loaded.
        Play($"frames 2\nclick \"{pause}/Panel/{button}\"\nframes 2\n" +
             $"expect \"{Screens}/Message UI/Panel/Content\" text \"{MissionPauseMenu.LeaveQuestion}\"\n" +
             $"click \"{Screens}/Message UI/Panel/Cancel Button\"\nframes 2\nexpect \"{Screens}/Message UI\" inactive\nexpect \"{pause}\" active\n");
        Assert.Equal(RunningGame.Mission, SceneManager.ActiveScene.Name);

        // The same button is pressed again after the cancel, so the question has to come up a
        // second time before OK leads to the menu.
        Play($"click \"{pause}/Panel/{button}\"\nframes 2\nclick \"{Screens}/Message UI/Panel/OK Button\"\nframes 3\n");
        Assert.Equal(MissionMenu.MainMenuScene, SceneManager.ActiveScene.Name);
        Assert.Equal(energy, _game.Controller.getCurrentEnergy());
    }

    [Fact]
    public void A_free_lesson_is_left_from_the_pause_screen_without_a_question()
    {
        _game.Boot();
        // Nothing is selected or paid for here, unlike the paid mission above, so there is no
        // energy to lose by leaving.
        var manager = Load(RunningGame.Tutorial);
        Play($"wait {GameManager.BriefingDelay + 0.5}\nclick \"{Screens}/Message UI/Panel/OK Button\"\n");
        ((GamePlayUIManager)manager.UI).TogglePauseMenuPressed();
        // No answer is clicked in this script. The menu can only be reached if the button leaves
        // at once.
        Play($"frames 2\nclick \"{Screens}/{MissionUIBuilder.PauseMenuName}/Panel/Missions Button\"\nframes 3\n");
        Assert.Equal(MissionMenu.MainMenuScene, SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_bonus_pays_100_once_and_without_a_video_the_player_is_told_so(bool videoReady)
    {
        _game.Boot();
        if (videoReady)
        {
            // A rewarded video takes its set time to load, so the game runs a tenth of a second
            // longer than that before the mission starts. Without this block no video is ready and
            // the other branch is tested.
            AdsManager.Instance.InitiliaseAds(true);
            _game.Seconds(_game.Ads.Settings.RewardedLoadSeconds + 0.1);
        }
        var manager = Load();
        manager.LevelEndEvent(true);
        _game.Frames(1);
        if (videoReady)
        {
            // A new player sees no interstitial on the result screen. The briefing's time has come,
            // but an ended mission gets none and is not slowed.
            _game.Seconds(3.2);
            Assert.False(_game.Ads.IsShowing);
            Play($"expect \"{Screens}/Message UI\" inactive\n");
            Assert.Equal(1f, Time.TimeScale);
        }
        // Read after the mission has ended, so the difference later on is the video's bonus alone
        // and not the mission's own reward.
        int before = _game.Controller.getMoney();

        Play($"click \"{Success}/Double Reward Button\"\nframes 1\n");

        if (videoReady)
        {
            Assert.Equal(before + MissionMenu.VideoBonus, _game.Controller.getMoney());
            // The reward shown is what reached the purse, the video's bonus included.
            string reward = MissionMenu.FormatMoney(manager.totalMissionReward + MissionMenu.VideoBonus, System.Globalization.CultureInfo.CurrentCulture);
            Play($"expect \"{Success}/Total Reward Row/Total Reward\" text \"{reward}\"\n");
            // Hidden: there is no second press to be had on this screen.
            Play($"expect \"{Success}/Double Reward Button\" inactive\n");
        }
        else
        {
            Assert.Equal(before, _game.Controller.getMoney());
            Play($"expect \"{Screens}/Message UI/Panel/Heading\" text \"Sorry Honey\"\n" +
                 $"expect \"{Screens}/Message UI/Panel/Content\" text \"No Video Ads Available\"\n" +
                 $"expect \"{Success}/Double Reward Button\" active\n");
            // This message is shown without slowing the game, unlike the briefing.
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Fact]
    public void The_rating_question_comes_up_with_no_answer_chosen_and_enter_agrees_to_nothing_until_an_arrow_picks_one()
    {
        _game.Boot();
        // Loading the mission adds one to this count. The stored 1 becomes 2, and the question
        // comes with an even count.
        Preferences.SetInt(GamePlayUIManager.RateFrequencyKey, 1);
        string? opened = null;
        // Catches the address instead of opening a browser, and staying null proves that nothing
        // was agreed to.
        Application.UrlOpener = url => opened = url;
        var manager = Load();
        manager.LevelEndEvent(false);
        Play("frames 3\n");
        var pop = SceneObject.Find($"{Screens}/Rate Us Pop")!;
        Assert.True(pop.ActiveSelf);
        // Passes when nothing is selected, and also when the selection lies outside the question.
        // Only a selected answer inside it would fail.
        Assert.False(Marksman.Engine.UI.EventSystem.SelectedObject is { } chosen && chosen.Transform.IsChildOf(pop.Transform));
        Play("key enter\nframes 2\n");
        Assert.True(pop.ActiveSelf);
        Assert.Null(opened);
        Play("key right\nframes 2\n");
        // The arrow only moves the selection onto an answer; it does not press it.
        Assert.True(Marksman.Engine.UI.EventSystem.SelectedObject is { } picked && picked.Transform.IsChildOf(pop.Transform));
    }

    [Theory]
    [InlineData(null, false, false)] // the first mission after installing: count 1
    [InlineData(1, false, true)]     // the second: count 2
    [InlineData(1, true, false)]     // rated already: never again
    [InlineData(2, false, false)]
    public void The_rating_question_comes_with_every_second_mission_until_the_player_rates(int? storedCount, bool rated, bool asked)
    {
        _game.Boot();
        // Null leaves the key unset, as on a fresh install, and the count then starts from zero.
        if (storedCount is { } n) Preferences.SetInt(GamePlayUIManager.RateFrequencyKey, n);
        if (rated) Preferences.SetInt(GamePlayUIManager.RatedKey, 1);
        string? opened = null;
        Application.UrlOpener = url => opened = url;

        var manager = Load();
        // The count goes up when the mission loads, before it ends, and also for a player who has
        // already rated: a stored 1 becomes 2 in both of those cases.
        Assert.Equal((storedCount ?? 0) + 1, Preferences.GetInt(GamePlayUIManager.RateFrequencyKey));
        manager.LevelEndEvent(false);
        _game.Frames(1);

        Play($"expect \"{Screens}/Rate Us Pop\" {(asked ? "active" : "inactive")}\n");
        // The remaining steps press the rate button, which is there only when the question was
        // asked.
        if (!asked) return;
        Play($"click \"{Screens}/Rate Us Pop/Panel/Rate Button\"\nframes 1\nexpect \"{Screens}/Rate Us Pop\" inactive\n");
        // Rating closes the question, stores the mark that stops it coming back, and opens the
        // store page.
        Assert.Equal(1, Preferences.GetInt(GamePlayUIManager.RatedKey));
        Assert.Equal(Application.StorePageUrl, opened);
    }

    [Fact]
    public void Esc_and_the_pause_button_pause_at_a_hundredth_and_resume_at_full_speed()
    {
        _game.Boot();
        var manager = Load();
        const string pause = $"{Screens}/{MissionUIBuilder.PauseMenuName}";

        // Escape is pressed right after the load, before the briefing's delay has passed, so no
        // message is in the way.
        Play($"key Escape\nexpect \"{pause}\" active\n");
        Assert.True(manager.isPaused);
        Assert.Equal(GameManager.PausedTimeScale, Time.TimeScale);
        Play($"click \"{pause}/Panel/Resume Button\"\nexpect \"{pause}\" inactive\n");
        Assert.Equal(1f, Time.TimeScale);

        // Escape works both ways: the first press pauses and the second resumes, with no button
        // clicked.
        Play($"key Escape\nexpect \"{pause}\" active\nkey Escape\nexpect \"{pause}\" inactive\n");
        Assert.False(manager.isPaused);
        Assert.Equal(1f, Time.TimeScale);

        // Replay from the pause screen leaves at full speed.
        Play($"key Escape\nclick \"{pause}/Panel/Replay Button\"\nframes 1\n");
        Assert.Equal(1f, Time.TimeScale);
        // A different manager shows that replay built the scene again instead of resuming the old
        // one.
        Assert.NotSame(manager, GameManager.instance);
    }

    [Theory]
    [InlineData(true, "OK Button", true)]
    [InlineData(false, "Cancel Button", false)]
    [InlineData(true, "Cancel Button", false)]
    public void A_message_slows_the_game_only_when_asked_and_closing_it_reports_the_answer_at_full_speed(bool pauseGame, string button, bool answer)
    {
        _game.Boot();
        Load();
        // Collects each answer, so the comparison below fails if the callback is missing, wrong or
        // called twice.
        var answers = new List<bool>();
        GamePlayUIManager.instance!.ShowMessage("Head", "Body", pauseGame, answers.Add);

        // Checked before any frame has run: the time scale must change within the call itself.
        Assert.Equal(pauseGame ? MessageUI.PausedTimeScale : 1f, Time.TimeScale);
        Play($"expect \"{Screens}/Message UI/Panel/Heading\" text \"Head\"\nclick \"{Screens}/Message UI/Panel/{button}\"\n");
        Assert.Equal([answer], answers);
        Assert.Equal(1f, Time.TimeScale);
        Play($"expect \"{Screens}/Message UI\" inactive\n");
    }

    [Fact]
    public void The_briefing_comes_after_three_seconds_and_holds_the_game_until_it_is_closed()
    {
        _game.Boot();
        Load();
        // Tests both sides of the delay: 0.2 seconds before it nothing shows, and 0.4 seconds
        // later, 0.2 past it, the briefing is up.
        _game.Seconds(GameManager.BriefingDelay - 0.2);
        Play($"expect \"{Screens}/Message UI\" inactive\n");
        _game.Seconds(0.4);
        Play($"expect \"{Screens}/Message UI/Panel/Heading\" text \"{GameManager.BriefingHeading}\"\n");
        Assert.Equal(MessageUI.PausedTimeScale, Time.TimeScale);
        Play($"click \"{Screens}/Message UI/Panel/OK Button\"\n");
        Assert.Equal(1f, Time.TimeScale);
    }
}
