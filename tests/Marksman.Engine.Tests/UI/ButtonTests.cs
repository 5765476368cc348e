/*
 * Drives buttons, toggles, a slider and the shared selection through simulated pointer and key
 * input, and checks the states, colours and callbacks that result. A test builds its widgets
 * through the UiFixture, sets the static Input state or calls a fixture gesture such as Click or
 * Drag, and advances frames so that the change is processed before it asserts. Input, Time and
 * EventSystem are static, so steps within a test build on what earlier ones left, above all the
 * current selection. Positions are in canvas units with y pointing up, and the fixture's Window
 * method converts them where Input wants window coordinates.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so widgets made in one test are
    /// not there in the next; Dispose ends the fixture after each.
    /// </summary>
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    // Colours with exact binary fractions, a different one per state, and a multiplier that must apply.
    private static readonly ColorSet Set = new(
        Normal: new Color(0.5f, 0.5f, 0.5f),
        Highlighted: new Color(0.25f, 0.5f, 0.5f),
        Pressed: new Color(0.125f, 0.25f, 0.25f),
        Selected: new Color(0.5f, 0.25f, 0.5f),
        Disabled: new Color(0.25f, 0.25f, 0.25f, 0.5f),
        ColorMultiplier: 2f,
        FadeDuration: 0f);

    [Theory]
    [InlineData(SelectionState.Normal)]
    [InlineData(SelectionState.Highlighted)]
    [InlineData(SelectionState.Pressed)]
    [InlineData(SelectionState.Selected)]
    [InlineData(SelectionState.Disabled)]
    public void Each_state_tints_the_target_graphic_with_its_colour_times_the_multiplier(SelectionState state)
    {
        // At (100, 100) with the default size the button covers the point (150, 120), which the
        // hover and press cases rely on.
        var button = _ui.MakeButton("Play", 100, 100);
        button.Colors = Set;
        var image = button.GetComponent<Image>()!;
        var centre = new Vector2(150, 120);
        // The pointer starts well off the button, so Normal, Selected and Disabled are not mixed
        // up with hovering.
        _ui.PointAt(new Vector2(600, 600));
        switch (state)
        {
            case SelectionState.Highlighted:
                _ui.PointAt(centre);
                break;
            case SelectionState.Pressed:
                // A press needs the pointer over the button first; the frame after the mouse goes
                // down is what delivers it. The button is left held, since releasing it would end
                // the Pressed state.
                _ui.PointAt(centre);
                Input.Input.SetMouseButton(MouseButton.Left, true);
                _ui.Frames(1);
                break;
            case SelectionState.Selected:
                button.Select();
                _ui.Frames(1);
                break;
            case SelectionState.Disabled:
                button.Interactable = false;
                _ui.Frames(1);
                break;
        }
        Assert.Equal(state, button.CurrentState);
        // Exact equality works because the colours are sums of powers of two: Pressed red is 0.125
        // * 2 = 0.25 with no rounding. A zero fade duration means the tint is already at its end
        // value.
        Assert.Equal(Set.For(state) * 2f, image.Tint);
        // The drawn colour is the image's own colour times that tint.
        image.Color = new Color(1f, 1f, 1f, 0.5f);
        // Tint and Color are separate: the state drives the tint, and changing Color afterwards
        // must show in the vertices without the tint being lost.
        Assert.Equal(Set.For(state) * 2f * new Color(1f, 1f, 1f, 0.5f), image.GetLocalMesh().Vertices[0].Color);
    }

    [Fact]
    public void A_change_of_state_fades_over_the_fade_duration_in_real_time()
    {
        var button = _ui.MakeButton("Play", 100, 100);
        // Only the duration differs from Set, so red goes from 0.5 * 2 = 1 when normal to 0.25 * 2
        // = 0.5 when disabled.
        button.Colors = Set with { FadeDuration = 0.5f };
        var image = button.GetComponent<Image>()!;
        _ui.Frames(1);
        Time.TimeScale = 0f; // a paused game's menu still fades
        button.Interactable = false;
        // Fifteen frames of a sixtieth of a second are 0.25 s, half of the fade. The range below
        // accepts any easing curve but rejects a tint still at 1 or already at 0.5.
        _ui.Frames(15);
        var halfway = image.Tint;
        Assert.InRange(halfway.R, 0.5f * 1.01f, 0.99f);
        // This makes 31 frames in all, one more than the 30 that 0.5 s needs, so rounding in the
        // summed time can't leave the fade just short.
        _ui.Frames(16);
        Assert.Equal(Set.Disabled * 2f, image.Tint);
    }

    [Fact]
    public void A_click_reaches_the_top_most_target_selects_its_button_and_invokes_it_once()
    {
        // Below spans x 100 to 300 and y 100 to 200; Above spans x 150 to 250 and y 120 to 160,
        // wholly inside it.
        var below = _ui.MakeButton("Below", 100, 100, 200, 100);
        var above = _ui.MakeButton("Above", 150, 120, 100, 40);
        int belowClicks = 0, aboveClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        above.OnClick.AddListener(() => aboveClicks++);

        _ui.Click(new Vector2(200, 140)); // inside both; Above was made later, so it is drawn on top
        Assert.Equal((0, 1), (belowClicks, aboveClicks));
        Assert.Same(above.SceneObject, EventSystem.SelectedObject);
        Assert.True(above.IsSelected);

        _ui.Click(new Vector2(120, 110)); // only Below is here
        Assert.Equal((1, 1), (belowClicks, aboveClicks));
        Assert.Same(below.SceneObject, EventSystem.SelectedObject);

        // A label on the button does not take the click away from it; a panel laid over it does.
        var label = UiFixture.Box(below.SceneObject, "Text", 0, 0, 200, 100).SceneObject.AddComponent<Text>();
        // The label is made to catch the pointer itself, so the click has to pass from it up to
        // the parent button to count.
        label.RaycastTarget = true;
        _ui.Click(new Vector2(120, 110));
        Assert.Equal(2, belowClicks);
        // The overlay is fully transparent and still blocks the click: catching the pointer does
        // not depend on the colour's alpha. It is a later child of the canvas, so it lies above
        // both buttons.
        UiFixture.Box(_ui.Canvas.SceneObject, "Overlay", 0, 0, 1280, 720).SceneObject.AddComponent<Image>().Color = Color.Clear;
        _ui.Click(new Vector2(120, 110));
        Assert.Equal(2, belowClicks);
        Assert.Null(EventSystem.SelectedObject); // a press on no selectable clears the selection
    }

    [Fact]
    public void Releasing_elsewhere_or_on_a_disabled_button_does_not_click()
    {
        var button = _ui.MakeButton("Play", 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Press, move and release each get their own frame, so the button sees the pointer leave
        // while it is held. A click needs the release on the button as well as the press.
        _ui.PointAt(new Vector2(150, 120));
        Input.Input.SetMouseButton(MouseButton.Left, true);
        _ui.Frames(1);
        Input.Input.SetPointer(_ui.Window(new Vector2(600, 600)));
        _ui.Frames(1);
        Input.Input.SetMouseButton(MouseButton.Left, false);
        _ui.Frames(1);
        Assert.Equal(0, clicks);

        // A disabled button must neither click nor become or stay the selected object when
        // pressed.
        button.Interactable = false;
        _ui.Click(new Vector2(150, 120));
        Assert.Equal(0, clicks);
        Assert.Null(EventSystem.SelectedObject);
    }

    [Fact]
    public void Listeners_are_added_removed_one_at_a_time_and_all_at_once_and_a_throwing_one_spares_the_rest()
    {
        // The error is announced and captured before the click, because the throwing listener logs
        // it during the click; line by line, Errors is then what the Contains check reads.
        LoggedErrors.Expect("click listener failed");
        _ui.CaptureErrors();
        var button = _ui.MakeButton("Play", 100, 100);
        var heard = new List<string>();
        // The delegate is kept in a variable because removal needs the same one again, and it is
        // added twice to show that duplicates are held separately.
        Action a = () => heard.Add("a");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => heard.Add("c"));
        button.OnClick.AddListener(a);

        _ui.Click(new Vector2(150, 120));
        Assert.Equal(["a", "c", "a"], heard);
        Assert.Contains(_ui.Errors, e => e.Contains("Play click listener failed") && e.Contains("boom"));
        _ui.Frames(3); // the frame goes on

        heard.Clear();
        // One call takes off one registration, the last: from a, c, a it leaves a, c, where
        // removing the first would leave c, a.
        Assert.True(button.OnClick.RemoveListener(a));
        button.OnClick.Invoke();
        Assert.Equal(["a", "c"], heard);
        Assert.Equal(2, button.OnClick.ListenerCount); // the throwing one was switched off

        button.OnClick.RemoveAllListeners();
        heard.Clear();
        button.OnClick.Invoke();
        Assert.Empty(heard);
        // False reports that there was nothing to remove.
        Assert.False(button.OnClick.RemoveListener(a));
    }

    [Fact]
    public void A_listener_added_while_the_click_runs_waits_for_the_next_click()
    {
        var button = _ui.MakeButton("Play", 100, 100);
        int late = 0;
        // Each Invoke adds another counting listener. The first run adds one that does not run
        // yet; the second runs that one and adds a second, so the count is 1 and not 2.
        button.OnClick.AddListener(() => button.OnClick.AddListener(() => late++));
        button.OnClick.Invoke();
        Assert.Equal(0, late);
        button.OnClick.Invoke();
        Assert.Equal(1, late);
    }

    [Fact]
    public void The_selection_is_set_read_cleared_and_forgets_destroyed_objects()
    {
        var a = _ui.MakeButton("A", 100, 100);
        var heard = new List<string?>();
        EventSystem.SelectionChanged += o => heard.Add(o?.Name);
        EventSystem.SetSelected(a.SceneObject);
        Assert.Same(a, EventSystem.SelectedSelectable);
        EventSystem.ClearSelection();
        Assert.Null(EventSystem.SelectedObject);
        a.Select();
        // Destroying the selected object empties the selection without raising SelectionChanged,
        // which is why the list at the end has no second null.
        SceneObject.Destroy(a.SceneObject);
        Assert.Null(EventSystem.SelectedObject);
        Assert.Equal(["A", null, "A"], heard);
    }

    [Fact]
    public void Arrow_keys_move_the_selection_to_the_nearest_button_that_way_and_enter_clicks_it()
    {
        // Left, Middle and Right form a row, with Middle 10 units higher so that it is the
        // top-most; Below sits directly under Middle.
        var left = _ui.MakeButton("Left", 100, 300);
        var middle = _ui.MakeButton("Middle", 300, 310);
        var right = _ui.MakeButton("Right", 500, 300);
        var below = _ui.MakeButton("Below", 300, 100);
        int clicks = 0;
        middle.OnClick.AddListener(() => clicks++);

        Press(Key.Right); // nothing selected yet: the top-most button
        Assert.Same(middle.SceneObject, EventSystem.SelectedObject);
        Press(Key.Left);
        Assert.Same(left.SceneObject, EventSystem.SelectedObject);
        // From Left the first press reaches Middle and the second Right, so a press goes to the
        // nearest button and does not skip ahead.
        Press(Key.Right);
        Press(Key.Right);
        Assert.Same(right.SceneObject, EventSystem.SelectedObject);
        // The way back runs Right, Middle, Below, then up to Middle again, whose listener counts
        // the Enter.
        Press(Key.Left);
        Press(Key.Down);
        Assert.Same(below.SceneObject, EventSystem.SelectedObject);
        Press(Key.Up);
        Press(Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void From_nothing_the_arrows_start_at_the_screens_first_choice_not_at_the_top_left()
    {
        _ui.MakeButton("Top Left", 60, 600);
        // Play is lower than Top Left, so only IsFirstChoice can make it win.
        var play = _ui.MakeButton("Play", 300, 300);
        play.IsFirstChoice = true;
        Press(Key.Down);
        Assert.Same(play.SceneObject, EventSystem.SelectedObject);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for one. The second frame matters when the same
    /// key is pressed twice in a row: without it the key would never be seen going up.
    /// </summary>
    private void Press(Key key)
    {
        Input.Input.SetKey(key, true);
        _ui.Frames(1);
        Input.Input.SetKey(key, false);
        _ui.Frames(1);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var group = new ToggleGroup();
        // Builds a 40 by 40 toggle in the shared group, with a child image as its tick.
        Toggle Make(string name, float x)
        {
            var rt = UiFixture.Box(_ui.Canvas.SceneObject, name, x, 100, 40, 40);
            rt.SceneObject.AddComponent<Image>();
            var mark = UiFixture.Box(rt.SceneObject, "Tick", 0, 0, 40, 40).SceneObject.AddComponent<Image>();
            var t = rt.SceneObject.AddComponent<Toggle>();
            t.Checkmark = mark;
            t.Group = group;
            return t;
        }
        var yes = Make("Yes", 100);
        var no = Make("No", 200);
        var changes = new List<bool>();
        yes.OnValueChanged.AddListener(changes.Add);

        _ui.Click(new Vector2(120, 120));
        Assert.True(yes.IsOn);
        Assert.True(yes.Checkmark!.Enabled);
        // Turning No on makes the group turn Yes off, and Yes reports that through its own
        // OnValueChanged although it was not clicked.
        _ui.Click(new Vector2(220, 120));
        Assert.Equal((false, true), (yes.IsOn, no.IsOn));
        Assert.False(yes.Checkmark.Enabled);
        _ui.Click(new Vector2(220, 120)); // the one that is on stays on
        Assert.True(no.IsOn);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void A_slider_follows_the_pointer_along_its_track_and_keeps_its_value_in_range()
    {
        var rt = UiFixture.Box(_ui.Canvas.SceneObject, "Volume", 100, 100, 200, 20);
        rt.SceneObject.AddComponent<Image>();
        var fill = new RectTransform();
        new SceneObject("Fill", rt.SceneObject, fill);
        fill.Stretch();
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        // The second argument is a distance: the drag runs from x = 150 to x = 300, the right end
        // of a track that spans 100 to 300, giving the maximum of 10.
        _ui.Drag(new Vector2(150, 110), new Vector2(150, 0));
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        // (150 - 100) / 200 * 10 = 2.5, which becomes 2 as a whole number.
        Assert.Equal(2f, heard[0]); // the press sets the value at once: a quarter of the way, in whole numbers
        _ui.Click(new Vector2(160, 110));
        Assert.Equal(3f, slider.Value);
        // The fill shows the value as a share of the range by moving its right anchor: 3 / 10 =
        // 0.3.
        Assert.Equal(0.3f, fill.AnchorMax.X, 5);
        slider.Value = -4f;
        Assert.Equal(0f, slider.Value);
        // NaN passes ordinary comparisons unnoticed, so it is checked apart from the out-of-range
        // -4; the value must remain 0.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }
}
