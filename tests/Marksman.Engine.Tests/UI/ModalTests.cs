/*
 * Checks how an open Modal keeps clicks, arrow keys, Enter and Escape from the rest of the UI, and
 * gives them back on closing. Scene builds one button outside a dialog and two inside, all logging
 * to one shared list, and leaves the dialog inactive. A test then opens it with SetActive, drives
 * the static Input through the fixture or Tap, and compares the list, whose order is the order in
 * which callbacks ran.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.UI;

public sealed class ModalTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Holds the key down for one frame and up for another, so GetKeyDown sees a single press and
    /// the next Tap of the same key counts as a new one.
    /// </summary>
    private void Tap(Key key)
    {
        Input.Input.SetKey(key, true);
        _ui.Frames(1);
        Input.Input.SetKey(key, false);
        _ui.Frames(1);
    }

    /// <summary>A button behind, and a dialog (no full-screen dim: it must block without one) with two buttons.</summary>
    private (Button Behind, Modal Dialog, Button No, Button Yes) Scene(List<string> clicks)
    {
        var behind = _ui.MakeButton("Behind", 100, 100);
        behind.OnClick.AddListener(() => clicks.Add("behind"));
        var dialog = UiFixture.Box(_ui.Canvas.SceneObject, "Dialog", 400, 300, 400, 200).SceneObject;
        var no = _ui.MakeButton("No", 20, 20, parent: dialog);
        no.OnClick.AddListener(() => clicks.Add("no"));
        var yes = _ui.MakeButton("Yes", 260, 20, parent: dialog);
        yes.OnClick.AddListener(() => clicks.Add("yes"));
        var modal = dialog.AddComponent<Modal>();
        modal.Cancel = () => clicks.Add("cancel");
        modal.DefaultSelection = yes;
        // Deactivated last, once Cancel and DefaultSelection are set, so that opening the dialog
        // finds both in place.
        dialog.SetActive(false);
        return (behind, modal, no, yes);
    }

    [Fact]
    public void Behind_an_open_dialog_nothing_takes_a_click_an_arrow_or_a_key()
    {
        var clicks = new List<string>();
        var (behind, modal, no, yes) = Scene(clicks);
        int escSeen = 0;
        var listener = new SceneObject("Esc Listener").AddComponent<EscListener>();
        listener.Seen = () => escSeen++;

        modal.SceneObject.SetActive(true);
        _ui.Frames(1);
        Assert.Same(yes.SceneObject, EventSystem.SelectedObject);

        // (150, 120) is inside the button behind, which spans 100 to 200 across and 100 to 140 up.
        _ui.Click(new Vector2(150, 120));
        Assert.Empty(clicks);
        Assert.NotNull(AutomationWhy(behind));
        Tap(Key.Left);
        Assert.Same(no.SceneObject, EventSystem.SelectedObject);
        Tap(Key.Left);                                 // nothing further left inside the dialog
        Assert.Same(no.SceneObject, EventSystem.SelectedObject);
        Tap(Key.Escape);
        Assert.Equal(["cancel"], clicks);
        Assert.Equal(0, escSeen);                      // the dialog's Esc, nobody else's
        Tap(Key.Enter);
        Assert.Equal(["cancel", "no"], clicks);

        // Closing drops the selection and frees pointer and Escape: the same click now adds
        // "behind", and Escape reaches the listener without a second "cancel".
        modal.SceneObject.SetActive(false);
        _ui.Frames(1);
        Assert.Null(EventSystem.SelectedObject);
        _ui.Click(new Vector2(150, 120));
        Tap(Key.Escape);
        Assert.Equal(["cancel", "no", "behind"], clicks);
        Assert.Equal(1, escSeen);
    }

    [Fact]
    public void A_captured_cursor_points_at_nothing_until_a_dialog_opens()
    {
        var clicks = new List<string>();
        var (behind, modal, _, yes) = Scene(clicks);
        Input.Input.CursorCaptured = true;
        _ui.Click(new Vector2(150, 120));
        Assert.Empty(clicks);
        Assert.False(EventSystem.IsPointerOverUi);

        modal.SceneObject.SetActive(true);
        // Capture is still on, yet the open dialog gets the click. Yes starts at (400 + 260, 300 +
        // 20) and measures 100 by 40, so its centre is (710, 340).
        _ui.Click(new Vector2(710, 340));
        Assert.Equal(["yes"], clicks);
        Assert.True(yes.SelectionOutline == null || yes.SelectionOutline.Enabled);
        Input.Input.CursorCaptured = false;
        Assert.NotNull(behind);
    }

    private static string? AutomationWhy(Button b) => Marksman.Engine.Hosting.AutomationHooks.Pointer!.WhyNotClickable(b.SceneObject);

    private sealed class EscListener : Component
    {
        public Action? Seen { get; set; }

        protected override void Update()
        {
            if (Input.Input.GetKeyDown(Key.Escape)) Seen?.Invoke();
        }
    }
}
