/*
 * Drives the menus, and one whole mission, through scripted gamepad input and checks where the
 * selection, the window and the settings end up. PadTo is the shared way of moving: it reads the
 * selected object from EventSystem, pushes the d-pad toward a named button and leaves the pressing
 * to the test. Every step starts from the window the last one left open, so the order of the steps
 * within a test matters.
 */
using System.Numerics;
using System.Text.Json;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.MenuFrame;
using Marksman.Game.Menus;
using Marksman.Game.Menus.Missions;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Scenes;
using Marksman.Game.Scenes.MainMenu;
using Marksman.Game.Tests.Mission;
using Marksman.Game.Tests.Services;
using Marksman.Tests;

namespace Marksman.Game.Tests.Menus;

/// <summary>The main menu with a gamepad: the d-pad walks the gold frame to a button, A presses it, B steps back.</summary>
public sealed class GamepadMenuTests : IDisposable
{
    private readonly MainMenu _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Pushes the d-pad toward the active button named <paramref name="name"/> until the gold frame is on
    /// it, as a player would: the way it lies from the selected button, the longer way first.
    /// </summary>
    private void PadTo(string name)
    {
        // Only an active button counts, so a window that failed to open shows up here as an
        // exception naming the button, before any push is made.
        var target = SceneObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.IsActiveAndEnabled)
                     ?? throw new InvalidOperationException($"no active {name}");
        // The bound of 24 pushes turns a walk that circles or sticks into a failure instead of an
        // endless loop.
        for (int i = 0; i < 24; i++)
        {
            var selected = EventSystem.SelectedObject;
            if (selected == target.SceneObject) return;
            // With nothing selected, or a selection that is hidden, there is no position to steer
            // from, so the push is simply down.
            string push = "down";
            if (selected?.Transform is RectTransform from && selected.ActiveInHierarchy)
            {
                var d = ((RectTransform)target.Transform).WorldCenter - from.WorldCenter;
                // Left and right move a slider's value, so from a slider only up and down leave it.
                bool across = MathF.Abs(d.X) > MathF.Abs(d.Y) && selected.GetComponent<Slider>() == null;
                // With the target 300 to the right and 100 up, the push is right; from a slider
                // the same offset gives up. Positive Y is up.
                push = across ? (d.X > 0 ? "right" : "left") : (d.Y > 0 ? "up" : "down");
            }
            // The selection is read again after every push, so the direction follows from where
            // the frame really went.
            _menu.Play($"pad {push}\nframes 2\n");
        }
        Assert.Fail($"the d-pad never reached {name}; it rests on {EventSystem.SelectedObject?.Transform.HierarchyPath}");
    }

    [Fact]
    public void A_window_opened_with_the_pad_starts_at_its_own_first_choice_not_on_the_hidden_button_pressed()
    {
        var nav = _menu.Open();
        // The order is a path: each button must be active in what the previous press opened, or
        // PadTo throws.
        foreach (var (button, window) in new[] { ("Play Button", nav.Windows.statusMenu!), ("Vehicles Button", nav.Windows.vehiclesMenu!), ("Garage Button", nav.Windows.vehiclesMenuGarage!) })
        {
            PadTo(button);
            _menu.Play("pad a\nwait 0.5\n");
            var selected = EventSystem.SelectedObject;
            // Being active is not enough: the selection must also lie under the window just
            // opened, which rules out a button left selected elsewhere.
            Assert.True(selected is { ActiveInHierarchy: true } && selected.Transform.IsChildOf(window.Transform),
                $"after {button} the selection is {selected?.Transform.HierarchyPath}");
        }
    }

    [Fact]
    public void The_gamepad_walks_from_the_main_window_to_the_arsenal_buys_nothing_and_B_leads_back_home()
    {
        _menu.Open();
        var windows = new List<string> { _menu.Window };
        PadTo("Play Button");
        _menu.Play("pad a\nwait 0.5\n");
        windows.Add(_menu.Window);
        PadTo("Arsenal Button");
        _menu.Play("pad a\nwait 0.5\n");
        windows.Add(_menu.Window);
        // In the shop the d-pad reaches the rifles of the carousel, and A turns it to one.
        PadTo("QBU-88 Button");
        _menu.Play("pad a\nwait 1\n");
        // The rifle's name on show proves that A acted on the carousel; the money checked at the
        // end proves that it bought nothing.
        Assert.Equal("QBU-88", SceneObject.Find("Gun Name")!.GetComponent<Text>()!.Content);
        _menu.Play("pad b\nwait 0.5\n");
        windows.Add(_menu.Window);
        _menu.Play("pad b\nwait 0.5\n");
        windows.Add(_menu.Window);
        _menu.Play("pad b\nwait 0.5\n");              // home has no way back: nothing happens
        windows.Add(_menu.Window);
        // Six windows for five moves: the starting one, two steps in, two steps back, and the last
        // B that leaves the main window where it is.
        Assert.Equal([MenuWindows.MainMenuName, MenuWindows.StatusMenuName, MenuWindows.ArsenalMenuName,
            MenuWindows.StatusMenuName, MenuWindows.MainMenuName, MenuWindows.MainMenuName], windows);
        Assert.Equal(5000, _menu.Controller.currentMoney);
    }

    [Fact]
    public void The_right_stick_turns_and_tilts_the_stage_view_and_the_bumpers_zoom_it()
    {
        var nav = _menu.Open();
        PadTo("Play Button");
        _menu.Play("pad a\nwait 0.5\n");
        var viewer = nav.Stage.stageViewer!;
        // The starting values are kept because the checks below are on the change, not on fixed
        // angles.
        float turn = viewer.DesiredCameraTargetRotationY, tilt = viewer.DesiredCameraRotationX, distance = viewer.DesiredCameraZoomDistance;
        _menu.Play("stick right -1 0 0.5\nstick right 0 0.2 0.5\n");
        // Half a second of full lean to the left adds 30, which is 60 a second. Precision 0
        // compares both sides rounded to whole numbers.
        Assert.Equal(turn + 30f, viewer.DesiredCameraTargetRotationY, 0);
        Assert.Equal(tilt, viewer.DesiredCameraRotationX);     // a lean inside the drift turns nothing
        _menu.Play("stick right 0 1 0.25\npad lb 0.3\n");
        // A quarter second of full lean up takes off 15, the same 60 a second as the turn.
        Assert.Equal(tilt - 15f, viewer.DesiredCameraRotationX, 0);
        Assert.True(viewer.DesiredCameraZoomDistance > distance);
        // Stick and bumper must work the view alone and leave the window as it was.
        Assert.Equal(MenuWindows.StatusMenuName, _menu.Window);
    }

    [Fact]
    public void A_whole_campaign_step_by_gamepad_menu_to_mission_to_the_win_and_back_to_the_missions_window()
    {
        _menu.Open(() => Preferences.SetInt(MissionsMenuUI.TrainingOfferedKey, 1));
        // The mission's scene is registered under the name that the check after Go Button expects
        // to be active.
        SceneManager.Register(RunningGame.Mission, () => MissionScene.Build(RunningGame.Mission));
        foreach (var button in new[] { "Play Button", "Missions Button", "Level 1 Button", MissionsWindow.StartButtonName, "Go Button" })
        {
            PadTo(button);
            _menu.Play("pad a\nwait 0.5\n");
        }
        _menu.Play("wait 1\n");
        Assert.Equal(RunningGame.Mission, SceneManager.ActiveScene.Name);

        // The briefing appears only after its delay, so the script waits that long and checks that
        // the message is up before pressing A on it.
        _menu.Play($"wait {GameManager.BriefingDelay}\nexpect \"{MissionUIBuilder.CanvasName}/Message UI\" active\npad a\nwait 0.3\n");
        var manager = GameManager.instance!;
        // It plays on the menu's own host, so the mission is fought in the same run that the menu
        // started.
        var pad = new PadMarksman(_menu.Host, manager);
        pad.ClearLevel();
        pad.WalkTo($"{manager.currentLevel!.SceneObject.Name}/{Level.EndPointName}");
        pad.Play("wait 3\n");
        // Result is nullable, and Assert.True fails on null too, so a mission still undecided does
        // not pass for a win.
        Assert.True(manager.Result);

        PadTo("Missions Button");
        _menu.Play("pad a\nframes 3\nwait 0.5\n");
        Assert.Equal(MenuWindows.MissionsMenuName, _menu.Window);
        // Level 1 was picked above, so the second mission being selected shows that the win moved
        // the campaign on.
        Assert.Equal("1-standard-2", _menu.Controller.selectedLevelKey);
    }

    [Fact]
    public void In_the_options_the_d_pad_runs_the_stick_rows_sliders_B_closes_and_the_note_names_the_device_used_last()
    {
        _menu.Open();
        string dump = Path.Combine(_menu.Root, "dump.json");
        PadTo("Options Button");
        _menu.Play("pad a\nwait 0.3\nexpect \"Popup Canvas/Options Menu\" active\n");
        // The note under the keys names the buttons of the device used last.
        PadTo("KEYS Tab");
        _menu.Play("pad a\nframes 2\n");
        // The component is looked up once and its Content read again later, so the same note must
        // change its text with the device.
        var note = SceneObject.Find("Popup Canvas/Options Menu/Panel/KEYS Page/Keys Foot/Mouse Note")!.GetComponent<Text>()!;
        Assert.StartsWith("Press an action, then the pad button", note.Content);

        PadTo("CONTROLS Tab");
        _menu.Play("pad a\nframes 2\n");
        var slider = SceneObject.Find("Popup Canvas/Options Menu/Panel/CONTROLS Page/Stick Sensitivity Row/Stick Sensitivity")!.GetComponent<Slider>()!;
        // PadTo goes the longer way first, whatever row it is on; here the tabs have to be walked
        // sideways before going down, so the steering is written out.
        Wait.Until(() => EventSystem.SelectedObject == slider.SceneObject, 60, () =>
        {
            var selected = (RectTransform)EventSystem.SelectedObject!.Transform;
            var d = ((RectTransform)slider.Transform).WorldCenter - selected.WorldCenter;
            // Along the tabs to the slider's column first: a slider takes left and right for its value.
            bool alongTabs = selected.HierarchyPath.Contains("/Tabs/", StringComparison.Ordinal) && MathF.Abs(d.X) > selected.Rect.Width / 2f;
            _menu.Play(!alongTabs && MathF.Abs(d.Y) > 1f ? $"pad {(d.Y > 0 ? "up" : "down")}\nframes 2\n" : $"pad {(d.X > 0 ? "right" : "left")}\nframes 2\n");
        }, "the d-pad reaching the stick's slider");
        _menu.Play("pad right\nframes 2\npad right\nframes 2\n");
        // Two pushes to the right add 2, so one push is worth 1. Both the stored preference and
        // the live setting must show it.
        Assert.Equal(PlayerSettings.DefaultStickSensitivity + 2f, Preferences.GetFloat(PlayerSettings.StickSensitivityKey, 0f));
        Assert.Equal(PlayerSettings.DefaultStickSensitivity + 2f, PlayerSettings.StickSensitivity);

        // A mouse move, and the note names the mouse's buttons; the pad again, and its own.
        PadTo("KEYS Tab");
        // The mouse moves after the pad's press, so it is the last device by the time the dump is
        // written.
        _menu.Play($"pad a\nframes 2\nlook 40 0\nframes 2\ndump {dump}\n");
        Assert.StartsWith("Click an action, then press its new key or mouse button", note.Content);
        using (var json = JsonDocument.Parse(File.ReadAllText(dump)))
            Assert.Equal("keyboardMouse", json.RootElement.GetProperty("game").GetProperty("lastInputDevice").GetString());
        // A single push of the d-pad is enough to hand the note back to the pad. The dump
        // overwrites the same path, which is why the earlier one was read first.
        _menu.Play($"pad up\nframes 2\ndump {dump}\n");
        Assert.StartsWith("Press an action", note.Content);
        using (var json = JsonDocument.Parse(File.ReadAllText(dump)))
        {
            Assert.Equal("gamepad", json.RootElement.GetProperty("game").GetProperty("lastInputDevice").GetString());
            Assert.Equal("connected", json.RootElement.GetProperty("game").GetProperty("gamepad").GetString());
        }
        _menu.Play("pad b\nwait 0.3\nexpect \"Popup Canvas/Options Menu\" inactive\n");
    }
}
