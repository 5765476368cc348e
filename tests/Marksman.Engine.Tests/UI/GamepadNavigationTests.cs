/*
 * Plays the gamepad against two buttons side by side, plus dialogs and a slider that single tests
 * add. Buttons and sticks are set on the static Gamepad and take effect when the fixture runs a
 * frame. Clicks, and in one test the dialog's cancel, are recorded by name in _clicks, so its
 * content and order show what the pad reached. The selection is read from the EventSystem.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.UI;

/// <summary>The gamepad in the menus: the d-pad and the left stick move the selection, A presses, B goes back.</summary>
public sealed class GamepadNavigationTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = new();
    private readonly Button _left, _right;

    /// <summary>
    /// The pad is connected before the first frame. Left and Right share a row, so one step
    /// sideways leads from one to the other.
    /// </summary>
    public GamepadNavigationTests()
    {
        Gamepad.SetConnected(true);
        _left = _ui.MakeButton("Left", 100, 300);
        _left.OnClick.AddListener(() => _clicks.Add("left"));
        _right = _ui.MakeButton("Right", 400, 300);
        _right.OnClick.AddListener(() => _clicks.Add("right"));
        _ui.Frames(1);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Down for one frame and up for the next, so that repeated taps of one button count as
    /// separate presses and never last long enough to repeat.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        Gamepad.SetButton(button, true);
        _ui.Frames(1);
        Gamepad.SetButton(button, false);
        _ui.Frames(1);
    }

    [Fact]
    public void The_d_pad_and_the_stick_move_the_selection_as_the_arrows_do_and_A_presses_it()
    {
        Tap(GamepadButton.DpadRight);                  // from nothing: the first button
        Assert.Same(_left.SceneObject, EventSystem.SelectedObject);
        Tap(GamepadButton.DpadRight);
        Assert.Same(_right.SceneObject, EventSystem.SelectedObject);
        // A push that isn't quite straight: the larger part, 0.9 to the left, decides the
        // direction, and the 0.2 upwards is ignored. The stick is centred again after one frame so
        // the move happens once.
        Gamepad.SetStick(GamepadStick.Left, new Vector2(-0.9f, 0.2f));
        _ui.Frames(1);
        Gamepad.SetStick(GamepadStick.Left, Vector2.Zero);
        _ui.Frames(1);
        Assert.Same(_left.SceneObject, EventSystem.SelectedObject);
        Tap(GamepadButton.A);
        Assert.Equal(["left"], _clicks);
    }

    [Fact]
    public void In_play_the_pad_is_the_games_and_presses_no_button_left_selected_until_a_dialog_opens()
    {
        _left.Select();
        // A captured cursor is what marks play here. Left is still selected, so only this flag
        // keeps A from clicking it.
        Input.Input.CursorCaptured = true;
        Tap(GamepadButton.A);
        Tap(GamepadButton.DpadRight);
        Assert.Empty(_clicks);
        Assert.Same(_left.SceneObject, EventSystem.SelectedObject);

        var dialog = UiFixture.Box(_ui.Canvas.SceneObject, "Dialog", 300, 400, 400, 200).SceneObject;
        var ok = _ui.MakeButton("OK", 20, 20, parent: dialog);
        ok.OnClick.AddListener(() => _clicks.Add("ok"));
        // Opening the modal gives the pad back to the UI although the cursor is still captured,
        // and moves the selection to OK, so A presses that and not Left.
        dialog.AddComponent<Modal>();
        _ui.Frames(1);
        Tap(GamepadButton.A);
        Assert.Equal(["ok"], _clicks);
    }

    [Fact]
    public void A_held_push_moves_once_then_repeats_after_a_pause_and_runs_a_slider_along()
    {
        var track = UiFixture.Box(_ui.Canvas.SceneObject, "Track", 100, 100, 300, 20).SceneObject;
        var slider = track.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        slider.Select();
        Gamepad.SetButton(GamepadButton.DpadRight, true);
        _ui.Frames(20);                                 // a third of a second: one step
        Assert.Equal(1f, slider.Value);
        // This makes 50 frames, about 0.83 s in all. A step of 0.12 s is 7.2 frames and doesn't
        // fall on whole ones, so a range is checked and not an exact value.
        _ui.Frames(30);                                 // past the pause, a step every 0.12 s
        Assert.InRange(slider.Value, 3f, 5f);
        Gamepad.SetButton(GamepadButton.DpadRight, false);
        _ui.Frames(1);
        float held = slider.Value;
        _ui.Frames(30);
        // Releasing ends the repeat at once: half a second later the value is the same.
        Assert.Equal(held, slider.Value);
    }

    [Fact]
    public void B_is_the_top_dialogs_cancel_and_without_one_the_screens_way_back()
    {
        int backs = 0;
        // The fallback for B, used while no dialog is open. Once one is, its Cancel takes the
        // press and this count stays at 1.
        EventSystem.Back = () => backs++;
        Tap(GamepadButton.B);
        Assert.Equal(1, backs);

        var dialog = UiFixture.Box(_ui.Canvas.SceneObject, "Dialog", 300, 400, 400, 200).SceneObject;
        var ok = _ui.MakeButton("OK", 20, 20, parent: dialog);
        ok.OnClick.AddListener(() => _clicks.Add("ok"));
        // Cancel only records the call and doesn't close the dialog, which is why A can still
        // press OK afterwards.
        dialog.AddComponent<Modal>().Cancel = () => _clicks.Add("cancel");
        _ui.Frames(1);
        Tap(GamepadButton.B);
        Assert.Equal(["cancel"], _clicks);
        Assert.Equal(1, backs);
        Tap(GamepadButton.A);                          // the dialog's button is selected as it opens
        Assert.Equal(["cancel", "ok"], _clicks);
    }
}
