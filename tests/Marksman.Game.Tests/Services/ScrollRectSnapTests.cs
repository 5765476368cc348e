/*
 * Checks the snapping carousel by letting a running game advance and then reading where the list
 * and its buttons stand. Carousel builds a view holding a panel of five buttons and a fixed centre
 * marker, and the tests drive the component through StartDrag and EndDrag or through the
 * MoveToClicked routine. Moving the list means moving the panel, so button i is centred when the
 * panel's X is -300 * i. The gallery test uses a real scene and a scripted drag instead. Selection
 * lives in the static EventSystem, so its move counter is compared with a value read earlier in
 * the same test.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.UI;
using Marksman.Game.Scenes;
using Marksman.Game.Services;

namespace Marksman.Game.Tests.Services;

/// <summary>The carousel: wrapping far buttons, snapping to the nearest, clicking it once, gliding to a caption.</summary>
public sealed class ScrollRectSnapTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Five buttons 300 apart on a panel at <paramref name="panelX"/>, the centre marker at the origin.</summary>
    private (ScrollRectSnap_CS Snap, Button[] Buttons) Carousel(float panelX)
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var view = new RectTransform();
        // The constructor ties the transform to its scene object and parent, so the result can be
        // dropped; rt.SceneObject below relies on the same step having run first.
        new SceneObject("View", canvas, view);
        view.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
        var panel = new RectTransform();
        new SceneObject("Panel", view.SceneObject, panel);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(panelX, 0), new Vector2(100, 100));
        var centre = new RectTransform();
        new SceneObject("Centre", view.SceneObject, centre);
        // The marker hangs under the view, not the panel, so it stays put while the list slides
        // past it.
        centre.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var buttons = new Button[5];
        for (int i = 0; i < buttons.Length; i++)
        {
            var rt = new RectTransform();
            new SceneObject($"B{i}", panel.SceneObject, rt);
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(i * 300, 0), new Vector2(80, 80));
            rt.SceneObject.AddComponent<Image>();
            buttons[i] = rt.SceneObject.AddComponent<Button>();
            var caption = new RectTransform();
            new SceneObject("Text", rt.SceneObject, caption);
            caption.SceneObject.AddComponent<Text>().Content = $"Rifle {i}";
        }
        // Added once the buttons exist, and wired up before any frame runs, so the component's
        // first update already finds its panel, centre and buttons.
        var snap = view.SceneObject.AddComponent<ScrollRectSnap_CS>();
        snap.panel = panel;
        snap.center = centre;
        snap.bttn = buttons;
        return (snap, buttons);
    }

    /// <summary>
    /// Position within the panel, so a button's wrap shows up here while the panel's own gliding
    /// does not.
    /// </summary>
    private static float X(Button b) => ((RectTransform)b.Transform).AnchoredPosition.X;

    /// <summary>
    /// The span is 5 buttons * 300 = 1500. With the panel at -1250, button 0 stands 1250 left of
    /// the centre and moves by +1500, which puts it 250 to the right.
    /// </summary>
    [Theory]
    [InlineData(-1250f, 1500f)] // 1250 left of the centre: to the right end
    [InlineData(1250f, -1500f)] // 1250 right of it: to the left end
    [InlineData(-1150f, 0f)]    // within the wrap distance: stays
    public void A_button_beyond_the_wrap_distance_moves_a_whole_span_to_the_other_end(float panelX, float firstButtonX)
    {
        var (snap, buttons) = Carousel(panelX);
        _game.Frames(2);
        Assert.Equal((300, 5), (snap.bttnDistance, snap.bttnLength));
        Assert.Equal(firstButtonX, X(buttons[0]));
    }

    /// <summary>
    /// The panel starts at -560, so button 2 stands at 600 - 560 = 40 and the list has to settle at
    /// -600. Two seconds pass on that button, yet its count must stay at one.
    /// </summary>
    [Fact]
    public void The_list_snaps_to_the_nearest_button_and_clicks_it_once_when_it_becomes_the_nearest()
    {
        var (snap, buttons) = Carousel(-560f); // button 2 is nearest, 40 away
        var clicks = new int[5];
        for (int i = 0; i < 5; i++)
        {
            // A for loop shares one variable between its closures; without this copy the listeners
            // would all index with the final value 5, past the end of the array.
            int n = i;
            buttons[i].OnClick.AddListener(() => clicks[n]++);
        }
        _game.Seconds(2);
        Assert.Equal(2, snap.minButtonNum);
        Assert.Equal(-600f, snap.panel!.AnchoredPosition.X, 0);
        Assert.Equal([0, 0, 1, 0, 0], clicks);
        Assert.Same(buttons[2].SceneObject, EventSystem.SelectedObject);
    }

    [Fact]
    public void While_dragged_the_list_stays_where_the_finger_left_it()
    {
        var (snap, _) = Carousel(-420f);
        snap.StartDrag();
        _game.Seconds(1);
        // Compared without rounding: a snap that pulled even slightly during the drag would fail
        // here.
        Assert.Equal(-420f, snap.panel!.AnchoredPosition.X);
        snap.EndDrag();
        _game.Seconds(2);
        Assert.Equal(-300f, snap.panel.AnchoredPosition.X, 0); // button 1 is 120 away, button 2 is 180
    }

    [Fact]
    public void Under_the_finger_each_button_reaching_the_centre_is_the_players_move_and_a_glide_past_them_is_not()
    {
        var (snap, buttons) = Carousel(-600f);
        _game.Frames(2);
        // Read after two frames, so that the selection of the starting button is not counted as
        // part of the drag.
        int moves = EventSystem.PlayerMoves;
        snap.StartDrag();
        snap.panel!.AnchoredPosition = new Vector2(-300f, 0f);
        _game.Frames(2);
        Assert.Same(buttons[1].SceneObject, EventSystem.SelectedObject);
        Assert.Equal(moves + 1, EventSystem.PlayerMoves);   // the tick of a carousel turned by hand
        snap.EndDrag();
        _game.Seconds(1);

        // Read again because releasing the drag and settling lie between the two halves of the
        // test.
        moves = EventSystem.PlayerMoves;
        snap.clickedToMove = true;
        snap.StartRoutine(snap.MoveToClicked("RIFLE 4"));
        _game.Seconds(1);
        Assert.NotSame(buttons[1].SceneObject, EventSystem.SelectedObject);
        Assert.Equal(moves, EventSystem.PlayerMoves);       // the glide the click began is silent
    }

    /// <summary>
    /// The captions are "Rifle 3" and the like, so the first case also needs the match to ignore
    /// case. A caption that matches no button sends the list towards 0.
    /// </summary>
    [Theory]
    [InlineData("RIFLE 3", -900f)]
    [InlineData("no such rifle", 0f)]
    public void A_glide_to_a_caption_heads_for_its_button_for_0_4_seconds_then_lets_the_snap_back(string caption, float towards)
    {
        var (snap, _) = Carousel(-600f);
        _game.Frames(2);
        snap.clickedToMove = true;
        snap.StartRoutine(snap.MoveToClicked(caption));
        _game.Frames(6);
        float x = snap.panel!.AnchoredPosition.X;
        // The list starts at -600, exactly 300 from -900, so any movement towards button 3 passes
        // and standing still fails. For the unknown caption it must already have come past -300.
        Assert.True(MathF.Abs(x - towards) < 300f, $"the list moved to {x}, not towards {towards}");
        Assert.True(snap.clickedToMove);
        _game.Seconds(0.4);
        Assert.False(snap.clickedToMove);
    }

    /// <summary>
    /// The drag covers -230 but the list rests at -224, so the final place is set by the card and
    /// not by the pointer.
    /// </summary>
    [Fact]
    public void On_the_gallery_a_drag_lands_on_a_card_and_clicks_it()
    {
        _game.Load(UIGallery.SceneName);
        const string view = "Canvas/Panels/Scroll Views/Carousel";
        AutomationScript.Parse($"wait 0.5\ndrag \"{view}\" -230 0 0.3\nwait 2\n").Run(_game.Host);
        var snap = SceneObject.Find(view)!.GetComponent<ScrollRectSnap_CS>()!;
        Assert.Equal(2, snap.minButtonNum);
        Assert.Equal("R700 Button", EventSystem.SelectedObject?.Name);
        Assert.Equal(-224f, snap.panel!.AnchoredPosition.X, 0);
    }
}
