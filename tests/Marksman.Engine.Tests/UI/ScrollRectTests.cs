/*
 * Checks horizontal scrolling with a ScrollRect: dragging, gliding after release, springing back
 * from an end, and clipping. The constructor builds the scene for each test and records drag
 * events and button clicks in fields. Tests move the pointer through the fixture, step frames, and
 * read the content's anchored X, which runs from 0 at the left end to -600 at the right, the 400
 * view less the 1000 content.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly List<string> _events = new();
    private int _clicks;

    /// <summary>A 400×100 view at (100, 100) onto a row of ten 100-wide buttons.</summary>
    public ScrollRectTests()
    {
        var view = UiFixture.Box(_ui.Canvas.SceneObject, "View", 100, 100, 400, 100);
        view.SceneObject.AddComponent<Image>();
        _scroll = view.SceneObject.AddComponent<ScrollRect>();
        _scroll.Vertical = false;
        _content = UiFixture.Box(view.SceneObject, "Content", 0, 0, 1000, 100);
        _scroll.Content = _content;
        for (int i = 0; i < 10; i++)
            _ui.MakeButton($"Item {i}", i * 100, 0, 100, 100, _content.SceneObject).OnClick.AddListener(() => _clicks++);
        // Recording X as the drag starts shows that the event comes before the content has moved:
        // the test expects "start 0".
        _scroll.DragStarted.AddListener(() => _events.Add($"start {_content.AnchoredPosition.X:0}"));
        _scroll.DragEnded.AddListener(() => _events.Add("end"));
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_drag_raises_start_and_end_once_moves_the_content_with_the_pointer_and_clicks_nothing()
    {
        // Without inertia the content stays where the pointer left it, so the full -200 can be
        // compared after release.
        _scroll.Inertia = false;
        _ui.Drag(new Vector2(350, 150), new Vector2(-200, 0));
        Assert.Equal(["start 0", "end"], _events);
        Assert.Equal(-200f, _content.AnchoredPosition.X, 1);
        Assert.Equal(0f, _content.AnchoredPosition.Y);
        Assert.Equal(0, _clicks);
        Assert.False(_scroll.IsDragging);

        // A press without movement is a click, not a drag.
        _ui.Click(new Vector2(350, 150));
        Assert.Equal(1, _clicks);
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void Let_go_while_moving_the_content_glides_on_and_slows_to_a_stop_in_real_time()
    {
        // With scaled time stopped, the content can glide only if the scroll runs on unscaled
        // time.
        Time.TimeScale = 0f;
        // Five steps of -30 leave the content near -150, far from the -600 end, so the spring
        // plays no part.
        _ui.Drag(new Vector2(450, 150), new Vector2(-150, 0), steps: 5);
        float released = _content.AnchoredPosition.X;
        _ui.Frames(5);
        float gliding = _content.AnchoredPosition.X;
        Assert.True(gliding < released - 1f, $"still moving left: {released} → {gliding}");
        _ui.Frames(600);
        float rest = _content.AnchoredPosition.X;
        _ui.Frames(10);
        // Compared exactly, with no tolerance: the glide must really end and not just become very
        // slow.
        Assert.Equal(rest, _content.AnchoredPosition.X);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void Pulled_past_its_end_the_content_stretches_less_than_the_pointer_and_springs_back()
    {
        // The content already rests at its left end, so pulling right by 200 goes straight into
        // the stretch.
        _ui.Drag(new Vector2(150, 150), new Vector2(200, 0));
        float pulled = _content.AnchoredPosition.X;
        Assert.InRange(pulled, 1f, 199f);
        _ui.Frames(60);
        Assert.Equal(0f, _content.AnchoredPosition.X, 1);
        Assert.Equal(0f, _scroll.NormalizedPosition.X, 3);

        // A normalised X of 1 is the far end: -(1000 - 400) = -600.
        _scroll.NormalizedPosition = new Vector2(1f, 0f);
        Assert.Equal(-600f, _content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_viewport_clips_what_is_drawn_and_what_the_pointer_reaches()
    {
        var list = new UiDrawList();
        list.Build(1280, 720);
        Assert.Contains(list.Commands, c => c.Kind == UiDrawKind.Clip && c.Clip == new Rect(100, 100, 400, 100));
        // Items 4 to 9 lie right of the view: culled from drawing and out of the pointer's reach.
        Assert.Equal(1 + 4 + 1, list.MeshCount); // the view's image, four items, and item 4 touching the edge
        // Item 6 spans 700 to 800 on the canvas, while the view ends at 500. The point is the
        // item's centre, so only the clip keeps the ray from hitting it.
        Assert.Null(EventSystem.Raycast(_ui.Window(new Vector2(750, 150))));
        Assert.Equal("nothing under its centre catches the pointer (clipped, or no raycast target)",
            UiPointerTargets.Instance.WhyNotClickable(SceneObject.Find("Canvas/View/Content/Item 6")!));
    }
}
