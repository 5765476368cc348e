/*
 * Plays missions in the hosted game the way a player at a PC would, through text scripts of keys,
 * clicks, mouse moves and waits. Load boots the game, registers the mission's scene and loads it;
 * tests about energy go through the main menu instead, since a start is paid for there. The
 * briefing opens by itself after GameManager.BriefingDelay, so a test either finishes before that
 * moment or waits past it and answers. Settings, the active scene, the selected control and the
 * time scale are shared by the whole process, and the tests read them directly.
 */
using System.Numerics;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Dialogs;
using Marksman.Game.Menus;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Scenes;
using Marksman.Game.Services;
using Marksman.Game.Tests.Services;
using Marksman.Tests;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Tests.Mission;

/// <summary>A mission played as a PC game: the captured cursor, modal dialogs, the briefing's answer.</summary>
public sealed class DesktopPlayTests : IDisposable
{
    private const string Screens = MissionUIBuilder.CanvasName;
    private const string Message = $"{Screens}/Message UI";
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Parses the script and runs it to its end on the host before returning, so the assertions
    /// that follow see its result.
    /// </summary>
    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    /// <summary>
    /// Takes a fresh state report on each read, so the value is that of the present moment.
    /// </summary>
    private static string Cursor => (string)GameStateReport.Capture()["cursor"]!;

    /// <summary>
    /// The scene must be registered under its key before it can be loaded. The manager returned
    /// belongs to this load; a later load brings another.
    /// </summary>
    private GameManager Load(string key = RunningGame.Mission)
    {
        _game.Boot();
        SceneManager.Register(key, () => MissionScene.Build(key));
        _game.Load(key);
        return GameManager.instance!;
    }

    [Fact]
    public void The_cursor_is_captured_only_in_play_and_free_under_every_dialog_in_the_background_and_in_menus()
    {
        var manager = Load();
        var motor = manager.characterMotor!;
        Play("frames 2\n");
        Assert.Equal("captured", Cursor);                       // in play, before the briefing

        Play($"wait {GameManager.BriefingDelay}\nexpect \"{Message}\" active\n");
        Assert.Equal("free", Cursor);                           // the briefing
        Play($"click \"{Message}/Panel/OK Button\"\nframes 1\n");
        Assert.Equal("captured", Cursor);

        // Captured, the mouse turns the view all the way round: no screen edge.
        float yaw = motor.Yaw;
        // Forty looks of 100 make 4000 units. At a sensitivity of 0.12 that is 480 degrees, so the
        // yaw goes round once and ends 120 degrees past its start, hence the wrap in the expected
        // value.
        for (int i = 0; i < 40; i++) Play("look 100 0\n");
        Assert.Equal(Rotations.Wrap360(yaw + 40 * 100 * motor.Controls.MouseSensitivity), motor.Yaw, 1);

        Play("key escape\n");
        Assert.Equal("free", Cursor);                           // the pause screen
        Play("look 300 0\n");
        // The expected yaw is the one from before the pause: the 300 units moved on the pause
        // screen must be dropped, not saved up.
        Assert.Equal(Rotations.Wrap360(yaw + 40 * 100 * motor.Controls.MouseSensitivity), motor.Yaw, 1);
        Play("key escape\nframes 1\n");
        Assert.Equal("captured", Cursor);

        Play("background\n");
        Assert.Equal("free", Cursor);                           // the window lost the focus
        Play("foreground\nframes 1\n");
        // Losing the focus pauses the game, and getting it back does not resume it; that takes the
        // Esc below.
        Assert.Equal("free", Cursor);                           // and came back to the pause screen
        Play("key escape\nframes 1\n");
        Assert.Equal("captured", Cursor);

        manager.LevelEndEvent(false);
        Play("frames 1\n");
        Assert.Equal("free", Cursor);                           // the result screen

        _game.Load("MainMenu");
        Play("frames 2\n");
        Assert.Equal("free", Cursor);                           // menus never capture
    }

    [Fact]
    public void A_dialog_takes_the_keys_and_clicks_from_everything_behind_it_and_answers_arrows_enter_and_esc()
    {
        // Set before the mission loads so that the FIRE button is on the screen. The refused click
        // further down is then due to the dialog and not to a missing button.
        Preferences.SetInt(PlayerSettings.OnScreenControlsKey, PlayerSettings.ControlsOn);
        var manager = Load();
        var motor = manager.characterMotor!;
        Play("frames 2\n");
        var answers = new List<bool>();
        // The third argument is false, so the message does not stop the clock. Whatever stands
        // still behind it does so because the dialog takes the input.
        GamePlayUIManager.instance!.ShowMessage("Radio", "Hold your fire.", false, answers.Add);
        Play("frames 2\n");

        // Behind the dialog: no walking, no shot, no pause, and the on-screen FIRE cannot be reached.
        var before = motor.Transform.Position;
        Play("key w 1\nmouse left\nkey space 0.2\n");
        Assert.Equal(before, motor.Transform.Position);
        Assert.Equal(0, manager.totalBulletsFired);
        Assert.False(manager.isPaused);
        // A script's click fails with an exception when a dialog covers its target, and the
        // message tells this case from a button that was not found.
        var ex = Assert.Throws<ScriptException>(() => Play("click ButtonShoot\n"));
        Assert.Contains("behind the dialog", ex.Message);

        // Its default button is selected and framed; the arrows move between its buttons.
        Assert.Equal("OK Button", EventSystem.SelectedObject?.Name);
        Assert.True(EventSystem.SelectedSelectable!.SelectionOutline!.Enabled);
        Play("key left\n");
        Assert.Equal("Cancel Button", EventSystem.SelectedObject?.Name);
        Play("key right\nkey enter\n");
        // The whole list is compared, so an answer delivered twice would fail here too.
        Assert.Equal([true], answers);

        // Esc is the dialog's cancel, and does not pause the game behind it.
        GamePlayUIManager.instance.ShowMessage("Radio", "Again?", false, answers.Add);
        // The trailing frame gives a pause the chance to appear, should the same Esc also reach
        // the game.
        Play("frames 1\nkey escape\nframes 1\n");
        Assert.Equal([true, false], answers);
        Assert.False(manager.isPaused);
        Play($"expect \"{Message}\" inactive\n");
    }

    [Fact]
    public void A_dialog_opening_is_silent_and_the_players_arrows_and_presses_on_it_click()
    {
        Load();
        Play("frames 2\n");
        // A function rather than a number, so each call counts the clips played so far; the list
        // keeps growing.
        var clicks = () => _game.Sound.Clips.Count(c => c == Marksman.Game.Audio.SoundLibrary.ButtonClick);
        int before = clicks();
        Play($"wait {GameManager.BriefingDelay + 0.5}\nexpect \"{Message}\" active\n");
        Assert.Equal("OK Button", EventSystem.SelectedObject?.Name);
        // Selecting a button from code must add no click, although moving to one with the arrows
        // does.
        Assert.Equal(before, clicks());                 // the briefing chose its OK itself

        // The wait keeps the two clicks apart, because click sounds that follow too closely are
        // swallowed by their spacing.
        Play("key left\nwait 0.4\n");
        Assert.Equal(before + 1, clicks());
        Play($"click \"{Message}/Panel/OK Button\"\n");
        Assert.Equal(before + 2, clicks());
        Assert.True(GameManager.instance!.BriefingAnswered);
    }

    [Fact]
    public void Enemies_hold_fire_until_the_briefing_is_answered()
    {
        var manager = Load();
        var motor = manager.characterMotor!;
        // Takes the enemies active at the start, so those not yet in play cannot affect the
        // result.
        var enemies = manager.currentLevel!.allCurrentLevelEnemies.Where(e => e.ActiveSelf).Select(e => e.GetComponent<EnemyAI>()!).ToList();
        // Stops 0.2 seconds short of the briefing, so this part covers the time before the dialog
        // opens.
        Play($"wait {GameManager.BriefingDelay - 0.2}\n");
        Assert.All(enemies, e => Assert.Equal(EnemyState.Idle, e.AiState));
        Assert.Equal(motor.Health!.MaxHealth, motor.Health.CurrentHealth);

        // The half second carries play 0.3 past the briefing's opening. After the answer it is
        // enough that one enemy leaves Idle within three seconds.
        Play($"wait 0.5\nclick \"{Message}/Panel/OK Button\"\nwait 3\n");
        Assert.True(manager.BriefingAnswered);
        Assert.Contains(enemies, e => e.AiState != EnemyState.Idle);
    }

    /// <summary>
    /// Crosses the two ways of cancelling with the two ways of starting. The energy must end at 5
    /// in all four: a paid start falls to 5 minus the cost and gets it back, and a direct load
    /// spends nothing and gets nothing.
    /// </summary>
    [Theory]
    [InlineData("click \"Mission Canvas/Message UI/Panel/Cancel Button\"", true)]
    [InlineData("key escape", true)]
    [InlineData("click \"Mission Canvas/Message UI/Panel/Cancel Button\"", false)]
    [InlineData("key escape", false)]
    public void Cancelling_the_briefing_leaves_for_the_main_menu_giving_back_only_what_the_start_spent(string cancel, bool startedFromTheMenu)
    {
        _game.Boot();
        _game.Controller.forceSetEnergy(5);
        SceneManager.Register(RunningGame.Mission, () => MissionScene.Build(RunningGame.Mission));
        _game.Controller.setThisLevel(RunningGame.Mission);
        int cost = _game.Controller.selectedLevel!.energyRequired;
        // With a cost of zero, a refund and no refund would look the same.
        Assert.True(cost > 0);
        if (startedFromTheMenu)
        {
            _game.Load("MainMenu");
            Play("frames 2\n");
            MainMenuUINavigator.Instance!.startButtonPressedFromRecPop();
            // The start goes through a loading screen, so frames are run one by one until the
            // mission's manager exists.
            Wait.Until(() => GameManager.instance != null, 5, () => Play("frames 1\n"), "the mission's start");
            Assert.Equal(5 - cost, _game.Controller.getCurrentEnergy());
        }
        else _game.Load(RunningGame.Mission);     // a script's load: nothing was paid

        Play($"wait {GameManager.BriefingDelay + 0.3}\n{cancel}\nframes 2\n");

        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Equal(5, _game.Controller.getCurrentEnergy());
        // The briefing slows the clock, and leaving through Cancel must not carry that into the
        // menu.
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The payment belongs to the first start, and answering its briefing uses it up. The replay
    /// costs nothing, so cancelling it must leave 5 minus the cost and not 5.
    /// </summary>
    [Fact]
    public void A_replay_after_a_paid_start_gives_nothing_back_on_cancel()
    {
        _game.Boot();
        _game.Controller.forceSetEnergy(5);
        SceneManager.Register(RunningGame.Mission, () => MissionScene.Build(RunningGame.Mission));
        _game.Controller.setThisLevel(RunningGame.Mission);
        int cost = _game.Controller.selectedLevel!.energyRequired;
        _game.Load("MainMenu");
        Play("frames 2\n");
        MainMenuUINavigator.Instance!.startButtonPressedFromRecPop();
        Wait.Until(() => GameManager.instance != null, 5, () => Play("frames 1\n"), "the mission's start");
        Play($"wait {GameManager.BriefingDelay + 0.3}\nclick \"{Message}/Panel/OK Button\"\nframes 2\n");

        // The mission menu is hidden during play, so the search has to include inactive objects.
        SceneObject.FindObjectOfType<MissionMenu>(includeInactive: true)!.BtnReplayPressed();
        // The first two frames let the replay load; the full delay must then pass again, because
        // the new mission shows its own briefing.
        Play($"frames 2\nwait {GameManager.BriefingDelay + 0.3}\nkey escape\nframes 2\n");

        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Equal(5 - cost, _game.Controller.getCurrentEnergy());
    }

    [Fact]
    public void A_scene_loaded_under_the_briefing_runs_at_full_speed_and_shows_its_own_briefing()
    {
        Load();
        Play($"wait {GameManager.BriefingDelay + 0.3}\nexpect \"{Message}\" active\n");
        // Makes sure the clock really is slowed here, or finding full speed after the load would
        // prove nothing.
        Assert.NotEqual(1f, Time.TimeScale);

        SceneManager.Register(RunningGame.Tutorial, () => MissionScene.Build(RunningGame.Tutorial));
        Play($"load {RunningGame.Tutorial}\nframes 1\n");
        Assert.Equal(1f, Time.TimeScale);
        Play($"wait {GameManager.BriefingDelay + 0.3}\nexpect \"{Message}\" active\n");
    }

    [Fact]
    public void A_pausing_message_over_the_paused_game_gives_back_the_pause_not_full_speed()
    {
        var manager = Load();
        Play("frames 2\nkey escape\n");
        Assert.True(manager.isPaused);
        var answers = new List<bool>();
        GamePlayUIManager.instance!.ShowMessage("Radio", "Static.", true, answers.Add);
        // The message puts its own time scale over that of the pause; closing it must restore the
        // scale it found, not 1.
        Assert.Equal(MessageUI.PausedTimeScale, Time.TimeScale);
        Play($"click \"{Message}/Panel/OK Button\"\n");
        Assert.Equal([true], answers);
        Assert.Equal(GameManager.PausedTimeScale, Time.TimeScale);
        Assert.True(manager.isPaused);
    }

    [Fact]
    public void Paused_the_scenery_stands_still()
    {
        Load();
        Play("frames 2\nkey escape\n");
        // The list is fixed while paused, so the same slices are compared each time. Their
        // positions are structs, which makes the saved list a snapshot that later movement cannot
        // alter.
        var slices = SceneryManager.instance!.allMySlices.Where(s => s.ActiveSelf).ToList();
        var before = slices.Select(s => s.Transform.Position).ToList();
        Play("wait 3\n");
        Assert.Equal(before, slices.Select(s => s.Transform.Position).ToList());
        Play("key escape\nwait 0.5\n");
        // Shows that these slices do move once the game runs; without it, scenery that never
        // scrolled would pass.
        Assert.NotEqual(before, slices.Select(s => s.Transform.Position).ToList());
    }

    [Fact]
    public void The_options_change_the_controls_of_a_running_mission_at_once()
    {
        var manager = Load();
        var motor = manager.characterMotor!;
        var options = GamePlayUIManager.instance!.options!;
        Play("frames 2\n");
        // The on-screen rig starts hidden, so finding it active below is the work of the option.
        Assert.False(AutomationScript.Find($"{HudBuilder.CanvasName}/{HudBuilder.RigName}", out _)!.ActiveSelf);

        options.invertYPressed(1);
        options.fieldOfViewChanged(75f);
        options.onScreenControlsPressed(PlayerSettings.ControlsOn);
        options.Bind(nameof(KeyBindings.Reload), Engine.Input.Key.T);
        // The handlers store the settings, and these frames let the running motor, camera and HUD
        // take them up without a reload.
        Play("frames 2\n");
        Assert.True(motor.Controls.InvertY);
        Assert.Equal(75f, motor.BaseFieldOfView);
        Assert.Equal(75f, motor.Camera!.FieldOfView, 2);
        Assert.True(AutomationScript.Find($"{HudBuilder.CanvasName}/{HudBuilder.RigName}", out _)!.ActiveSelf);
        Assert.Equal("free", Cursor); // the rig is pressed like a touch screen
        Assert.Equal(Engine.Input.Key.T, motor.Controls.Bindings.Reload.Key);

        // A key taken by another action swaps: no key does two things.
        options.Bind(nameof(KeyBindings.Cover), Engine.Input.Key.T);
        Assert.Equal(Engine.Input.Key.T, PlayerSettings.Bindings.Cover.Key);
        // Reload held T, so it receives the control that Cover gave up, which is Cover's default.
        Assert.Equal(KeyBindings.Default.Cover, PlayerSettings.Bindings.Reload);
        options.resetBindingsPressed();
        Assert.Equal(KeyBindings.Default, PlayerSettings.Bindings);
    }

    [Fact]
    public void The_pause_screens_options_reopen_the_tab_last_shown_as_the_menus_do()
    {
        Load();
        var options = GamePlayUIManager.instance!.options!;
        options.SceneObject.SetActive(true);
        // Found by caption, so the test does not depend on the order of the tabs.
        int keys = Array.IndexOf(OptionsMenuUI.TabCaptions, "KEYS");
        Play($"frames 2\nclick \"{options.tabButtons[keys].Transform.HierarchyPath}\"\n");
        options.SceneObject.SetActive(false);
        // The next mission builds its options anew: they still open at KEYS.
        _game.Load(RunningGame.Mission);
        var fresh = GamePlayUIManager.instance!.options!;
        // The two are different objects, so the remembered tab must be kept somewhere that
        // outlives the options window.
        Assert.NotSame(options, fresh);
        fresh.SceneObject.SetActive(true);
        Play("frames 2\n");
        Assert.Equal(keys, fresh.CurrentPage);
        Assert.True(fresh.pages[keys].ActiveSelf);
        Assert.False(fresh.pages[0].ActiveSelf);
    }

    [Fact]
    public void Fire_and_scope_are_rebound_in_the_options_to_a_key_a_mouse_button_or_a_pad_button_and_play_so()
    {
        var manager = Load();
        var motor = manager.characterMotor!;
        var options = GamePlayUIManager.instance!.options!;
        options.SceneObject.SetActive(true);
        int keys = Array.IndexOf(OptionsMenuUI.TabCaptions, "KEYS");
        Play($"frames 2\nclick \"{options.tabButtons[keys].Transform.HierarchyPath}\"\n");
        // The binding buttons stand in the order of BindableActions, so the index of an action is
        // also the index of its button. Changing one order without the other would make this click
        // the wrong row.
        string Row(string action) => options.bindingButtons[Array.FindIndex(PlayerSettings.BindableActions, a => a.Action == action)].Transform.HierarchyPath;
        string Label(string action) => AutomationScript.Find(Row(action) + "/Text", out _)!.GetComponent<Engine.UI.Text>()!.Content;

        // FIRE on a key, SCOPE on the mouse's thumb button: each press is the answer, and clicks nothing else.
        Play($"click \"{Row(nameof(KeyBindings.Shoot))}\"\nframes 1\nkey f\nframes 1\n" +
             $"click \"{Row(nameof(KeyBindings.Zoom))}\"\nframes 1\nmouse back\nframes 2\n");
        Assert.Null(options.ListeningFor);
        Assert.Equal("F", Label(nameof(KeyBindings.Shoot)));
        Assert.Equal("MOUSE 4", Label(nameof(KeyBindings.Zoom)));
        // The left button that fired before is free now; the action on F before (none) lost nothing.
        Assert.Equal(new Control(Engine.Input.Key.F), PlayerSettings.Bindings.Shoot);
        Assert.Equal((Control)Engine.Input.MouseButton.Back, PlayerSettings.Bindings.Zoom);

        // A left click taken as an answer binds it, and does not press the button under the pointer again.
        Play($"click \"{Row(nameof(KeyBindings.Reload))}\"\nframes 1\nclick \"{Row(nameof(KeyBindings.Reload))}\"\nframes 2\n");
        // Had the answering click also pressed the row under the pointer, the row would be
        // listening again and this would not be null.
        Assert.Null(options.ListeningFor);
        Assert.Equal((Control)Engine.Input.MouseButton.Left, PlayerSettings.Bindings.Reload);

        // In play: F fires, the thumb button scopes, the left button reloads.
        options.SceneObject.SetActive(false);
        Play("frames 2\n");
        Assert.Equal("captured", Cursor);
        int shots = manager.totalBulletsFired;
        // The count must rise by exactly one, so a single press of F may not fire twice.
        Play("key f\nframes 3\n");
        Assert.Equal(shots + 1, manager.totalBulletsFired);
        Play("mouse back\nframes 3\n");
        Assert.True(motor.IsZoomed);
        Play("mouse left\nframes 3\n");
        // The count is unchanged: the left button fired by default and must have lost that action
        // when FIRE moved to F.
        Assert.Equal(shots + 1, manager.totalBulletsFired);

        // On the pad, FIRE taken to RB: NEXT RIFLE, which had RB, takes RT.
        options.BindPad(nameof(KeyBindings.Shoot), Engine.Input.GamepadButton.RightBumper);
        Assert.Equal(Engine.Input.GamepadButton.RightBumper, PlayerSettings.PadBindings.Shoot);
        // A swap as with the keys: NextGun receives the button that Shoot held by default.
        Assert.Equal(PadBindings.Default.Shoot, PlayerSettings.PadBindings.NextGun);
        Play("frames 1\n");
        Assert.Equal(Engine.Input.GamepadButton.RightBumper, motor.Controls.PadBindings.Shoot);
        options.resetBindingsPressed();
        Assert.Equal(KeyBindings.Default, PlayerSettings.Bindings);
        Assert.Equal(PadBindings.Default, PlayerSettings.PadBindings);
    }

    /// <summary>
    /// Each case gives the typed text and the value that must be stored. "9" is cut to the upper
    /// end, 0.5, and "." cannot be read as a number, so the default 0.12 remains.
    /// </summary>
    [Theory]
    [InlineData("0.3", 0.3f)]
    [InlineData("9", 0.5f)]      // kept within the slider's range
    [InlineData(".", 0.12f)]     // not a number: the old value stays
    public void A_sensitivity_takes_a_typed_value_and_shows_its_number(string typed, float stored)
    {
        Load();
        var options = GamePlayUIManager.instance!.options!;
        options.SceneObject.SetActive(true);
        Play($"frames 2\nclick \"{options.tabButtons[1].Transform.HierarchyPath}\"\n");
        var field = options.mouseSensitivityField!;
        // The label is formatted in the current culture, so the expected text is too; a comma as
        // decimal sign would otherwise break the comparison.
        Assert.Equal(PlayerSettings.DefaultMouseSensitivity.ToString("F2", System.Globalization.CultureInfo.CurrentCulture), field.label!.Content);

        Play($"click \"{field.Transform.HierarchyPath}\"\n");
        Assert.True(field.IsEditing);
        // The characters go straight to the field one at a time, while Enter comes through the
        // script, as a real key press that must end the editing.
        foreach (char c in typed) field.Type(c);
        Play("key enter\n");

        Assert.False(field.IsEditing);
        Assert.Equal(stored, PlayerSettings.MouseSensitivity, 3);
        Assert.Equal(stored.ToString("F2", System.Globalization.CultureInfo.CurrentCulture), field.label.Content);
        Assert.True(options.SceneObject.ActiveSelf); // Enter ended the typing, not the dialog
    }

    [Fact]
    public void The_options_answers_stay_readable_when_selected()
    {
        Load();
        var options = GamePlayUIManager.instance!.options!;
        options.SceneObject.SetActive(true);
        Play("frames 2\n");
        var yes = options.allCells[0].yesButton!;
        // Selected from code, so no pointer rests on the button and its state is Selected rather
        // than one caused by hovering.
        yes.Select();
        Play("frames 1\n");
        var shown = yes.Colors.For(yes.CurrentState);
        Assert.Equal(SelectionState.Selected, yes.CurrentState);
        // Still the chosen gold, a shade lighter: far from the near-white it used to turn.
        Assert.True(shown.B < 0.5f, $"selected colour {shown}");
        // Gold and near-white are both high in red and green; it is the low blue checked above
        // that tells them apart.
        Assert.True(shown.R > 0.9f && shown.G > 0.7f, $"selected colour {shown}");
    }

    [Fact]
    public void Starting_a_mission_sounds_over_the_click_and_Esc_while_it_loads_does_nothing()
    {
        _game.Boot();
        SceneManager.Register(RunningGame.Mission, () => MissionScene.Build(RunningGame.Mission));
        _game.Load("MainMenu");
        Play("frames 2\n");
        _game.Controller.setThisLevel(RunningGame.Mission);
        MainMenuUINavigator.Instance!.startButtonPressedFromRecPop();
        Assert.Equal(RunningGame.Mission, _game.Controller.getSelectedLevel());
        // The start's own sound over the button's click, not swallowed by the click's spacing.
        Assert.Contains(Marksman.Game.Audio.SoundLibrary.AfterStartMenu, _game.Sound.Clips);
        // Single also requires that exactly one loading screen is showing. As the top modal it is
        // the one that receives Esc.
        var loading = SceneObject.FindObjectsOfType<LoadingScreenUIHandler>(includeInactive: true).Single(l => l.SceneObject.ActiveInHierarchy);
        Assert.Same(loading.SceneObject, Modal.Top?.SceneObject);
        // Whatever listens for Esc behind the loading screen, in this scene or the next, hears nothing.
        var probe = new SceneObject("Esc Probe").AddComponent<EscProbe>();
        // The probe has to survive the change of scene, so that it listens in the menu and in the
        // mission alike.
        SceneObject.DontDestroyOnLoad(probe.SceneObject);
        Play("key escape\n");
        Assert.Equal(0, probe.Heard);
        Wait.Until(() => GameManager.instance != null, 5, () => Play("frames 1\n"), "the mission's start");
        // Gives the new mission a few frames in which a leftover Esc could still open its pause
        // menu.
        Play("frames 5\n");

        var manager = GameManager.instance!;
        Assert.False(manager.isPaused);
        Play($"expect \"{Screens}/{MissionUIBuilder.PauseMenuName}\" inactive\n");
        Assert.Equal(1f, Time.TimeScale);
    }
}

/// <summary>Counts the Esc presses any game script would see.</summary>
public sealed class EscProbe : Component
{
    /// <summary>
    /// The number of frames on which an Esc press reached this component; it starts at 0 and is
    /// never reset.
    /// </summary>
    public int Heard { get; private set; }

    protected override void Update()
    {
        // GetKeyDown is true on the frame the key goes down, so a held key counts once. It is the
        // same query game scripts use, so a press taken by a dialog is not seen here.
        if (EngineInput.GetKeyDown(Engine.Input.Key.Escape)) Heard++;
    }
}
