/*
 * Checks how canvases fit their layout to the window, how they are ordered, and how anchored
 * widgets follow them. Most tests set the static Screen size or the stored UI scale and then run a
 * frame, since the new scale and rectangles are worked out at the start of that frame.
 * ComputeScale and UpdateLayout are also called directly, without a frame. Expected values come
 * from a 1280×720 reference layout, with canvas Y up and window Y down.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas size is the window
    /// divided by it. For 800×600 that is the smaller of 0.625 and 0.833, so the canvas is 800 /
    /// 0.625 = 1280 wide and 600 / 0.625 = 960 high: the spare room appears as extra height.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(800, 600, 0.625f, 1280f, 960f)]
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720f)]
    public void The_canvas_scales_the_reference_layout_to_the_window_and_never_cuts_it_off(
        int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        Screen.Width = width;
        Screen.Height = height;
        var corner = Anchored(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(80, 40)); // top-right, 10 px in
        var middle = Anchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720)); // the whole reference area
        _ui.Frames(1); // the UI takes the window size before the frame's updates

        var c = _ui.Canvas;
        Assert.Equal(scale, c.Scale, 3);
        Assert.Equal(canvasWidth, c.Width, 2);
        Assert.Equal(canvasHeight, c.Height, 2);
        // World positions are canvas pixels: the canvas's own rectangle starts at the origin.
        Assert.Equal(new Rect(0, 0, c.Width, c.Height), ((RectTransform)c.Transform).WorldRect);

        // Window pixels are Y down from the top left; canvas pixels Y up from the bottom left.
        var topRight = c.CanvasToWindow(corner.WorldRect.Max);
        // Ten canvas pixels in from the corner become 10 × scale window pixels, 15 at 1920×1080,
        // measured from the right edge and from the top.
        Assert.Equal(width - 10 * scale, topRight.X, 2);
        Assert.Equal(10 * scale, topRight.Y, 2);
        var p = new Vector2(123.5f, 456.25f);
        Assert.Equal(p.X, c.WindowToCanvas(c.CanvasToWindow(p)).X, 3);
        Assert.Equal(p.Y, c.WindowToCanvas(c.CanvasToWindow(p)).Y, 3);

        // However the window is shaped, the whole 1280×720 layout stays inside it.
        var shown = c.CanvasToWindow(middle.WorldRect);
        // The left edge may lie between 0 and the window's width less the width shown, which keeps
        // both sides inside; the hundredth of a pixel absorbs rounding.
        Assert.InRange(shown.X, -0.01f, 0.01f + width - shown.Width);
        Assert.InRange(shown.Y, -0.01f, 0.01f + height - shown.Height);
        Assert.Equal(1280 * scale, shown.Width, 2);
    }

    // The UI scale multiplies the window's scale; a shown room caps it so the room still fits.
    [Theory]
    [InlineData(1280, 720, 1.5f, false, 1.5f)]
    [InlineData(1280, 720, 1.5f, true, 1f)]
    [InlineData(1920, 1080, 1.5f, true, 1.5f)]             // not 2.25: the 1280×720 room fills the window at 1.5
    [InlineData(1280, 720, 0.75f, true, 0.75f)]            // a room never makes the scale larger
    [InlineData(1280, 720, 3f, false, 1.5f)]               // a stored scale beyond the range is held to it
    [InlineData(1280, 720, 0.1f, false, 0.75f)]
    public void The_ui_scale_grows_every_canvas_as_far_as_its_shown_rooms_allow(int width, int height, float uiScale, bool room, float scale)
    {
        Screen.Width = width;
        Screen.Height = height;
        // Stored before the frame runs, because the canvases take up the preference when they lay
        // themselves out.
        Marksman.Engine.Storage.Preferences.SetFloat(Canvas.UiScaleKey, uiScale);
        var window = Anchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        window.SceneObject.AddComponent<LayoutRoom>().Size = new Vector2(1280, 720);
        // An inactive room must not limit the scale. In the first two cases the window and the
        // setting are the same, and only this switch takes the result from 1.5 down to 1.
        window.SceneObject.SetActive(room);
        // This canvas has no room, so its scale must stay the window's scale times the held UI
        // scale even while the main canvas is capped.
        var other = Canvas.Create("Other");
        _ui.Frames(1);
        Assert.Equal(scale, _ui.Canvas.Scale, 3);
        // A room counts on its own canvas only.
        Assert.Equal(Canvas.ComputeScale(new Vector2(width, height), Canvas.DefaultReferenceSize, 0.5f, true) * Canvas.UiScale, other.Scale, 3);
        // A larger scale leaves fewer canvas pixels to lay out in: 1280 / 1.5 is about 853 across.
        Assert.Equal(width / scale, _ui.Canvas.Width, 1);
    }

    /// <summary>
    /// A match of 0 takes the width's ratio and 1 the height's. A 2560×1080 window gives 2560 /
    /// 1280 = 2 or 1080 / 720 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 800, 600, 0.625f)]
    [InlineData(1f, 800, 600, 0.8333f)]
    [InlineData(1f, 2560, 1080, 1.5f)]
    [InlineData(0f, 2560, 1080, 2f)]
    public void Without_keeping_the_reference_visible_the_matched_side_decides_alone(float match, int w, int h, float scale)
    {
        Assert.Equal(scale, Canvas.ComputeScale(new Vector2(w, h), Canvas.DefaultReferenceSize, match, keepReferenceVisible: false), 3);
        // Keeping the reference visible may only lower the scale, as from 2 to 1.5 in the last
        // case; the small allowance is for float rounding.
        Assert.True(Canvas.ComputeScale(new Vector2(w, h), Canvas.DefaultReferenceSize, match, keepReferenceVisible: true) <= scale + 1e-4f);
    }

    [Fact]
    public void A_zero_sized_window_leaves_a_usable_canvas()
    {
        _ui.Canvas.UpdateLayout(0, 0);
        // Canvas sizes come from dividing by the scale, so a scale of zero would spread infinities
        // or NaN into the layout below it.
        Assert.True(float.IsFinite(_ui.Canvas.Scale) && _ui.Canvas.Scale > 0f);
        Assert.True(float.IsFinite(_ui.Canvas.Width));
    }

    [Fact]
    public void Canvases_draw_and_catch_the_pointer_in_sort_order_then_hierarchy_order()
    {
        // Front is made first and still comes last, because sort order outranks creation. Back
        // shares the default order with the fixture's canvas and follows it by its place in the
        // hierarchy.
        var front = Canvas.Create("Front", sortOrder: 5);
        var back = Canvas.Create("Back");
        Assert.Equal(["Canvas", "Back", "Front"], Canvas.Roots.Select(c => c.Name));
        _ui.MakeButton("Low", 100, 100, parent: back.SceneObject);
        var high = _ui.MakeButton("High", 100, 100, parent: front.SceneObject);
        _ui.Click(new Vector2(150, 120));
        // Both buttons cover the clicked point, so the selection tells which canvas was asked
        // first: the one drawn last.
        Assert.Same(high.SceneObject, EventSystem.SelectedObject);
        front.SceneObject.SetActive(false);
        Assert.Equal(["Canvas", "Back"], Canvas.Roots.Select(c => c.Name));
    }

    [Fact]
    public void Anchored_children_follow_their_parent_when_the_window_changes()
    {
        var bar = new RectTransform();
        new SceneObject("Top Bar", _ui.Canvas.SceneObject, bar);
        // Anchored along the whole top edge and hung from it by its pivot. With stretched anchors
        // the size offset is added to the parent's width, so an x of 0 means exactly as wide as
        // the canvas.
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeOffset = new Vector2(0, 56);
        var plus = new RectTransform();
        new SceneObject("Plus", bar.SceneObject, plus);
        plus.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(40, 40));

        Screen.Width = 2560;
        Screen.Height = 1080;
        _ui.Frames(1);
        Assert.Equal(new Rect(0, 720 - 56, 1706.667f, 56).Width, bar.WorldRect.Width, 2);
        Assert.Equal(1706.667f - 8, plus.WorldRect.XMax, 2);
        // The bar is 56 high and hangs from y 720, so its middle, where Plus is anchored, lies at
        // 720 - 28 = 692.
        Assert.Equal(720 - 28, plus.WorldCenter.Y, 2);
    }

    [Fact]
    public void A_world_follower_keeps_its_widget_over_a_3D_point_and_parks_it_when_behind_the_camera()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        var zone = new SceneObject("Action Point");
        // Straight ahead of a camera left at its default position, so the point projects to the
        // middle of the canvas, (640, 360).
        zone.Transform.Position = new Vector3(0, 0, 10);
        var ring = Anchored(Vector2.Zero, Vector2.Zero, new Vector2(80, 80));
        var follower = ring.SceneObject.AddComponent<WorldFollower>();
        follower.Target = zone.Transform;
        _ui.Frames(1);
        Assert.Equal(640f, ring.Position.X, 2);
        Assert.Equal(360f, ring.Position.Y, 2);
        // The offset moves the followed point to z = 10 - 20 = -10. Projected without a check, a
        // point behind the eye could still land on the screen.
        follower.WorldOffset = new Vector3(0, 0, -20); // now behind the eye
        _ui.Frames(1);
        Assert.False(new Rect(0, 0, 1280, 720).Overlaps(ring.WorldRect));
        Assert.NotNull(cam);
    }

    /// <summary>
    /// Makes a widget on the fixture's canvas. Place uses the anchor as the pivot too, so a widget
    /// anchored at (1, 1) is positioned by its own upper-right corner.
    /// </summary>
    private RectTransform Anchored(Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new RectTransform();
        new SceneObject("Widget", _ui.Canvas.SceneObject, rt);
        rt.Place(anchor, position, size);
        return rt;
    }
}
