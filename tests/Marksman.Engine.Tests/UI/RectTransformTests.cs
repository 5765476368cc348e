/*
 * Pins down the arithmetic of RectTransform: anchors and edges, the link between world, local and
 * anchored positions, reparenting, and scale with rotation. Each test builds rectangles with the
 * fixture's Box, which anchors them at the parent's lower-left corner, changes one property and
 * compares the resulting rectangle or position with numbers worked out by hand.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Stretched_children_resize_with_their_parent_and_pinned_ones_keep_their_offset()
    {
        var panel = UiFixture.Box(_ui.Canvas.SceneObject, "Panel", 100, 100, 400, 200);
        var fill = new RectTransform();
        new SceneObject("Fill", panel.SceneObject, fill);
        // The insets take 10 + 10 from the width and 10 + 30 from the height: 400 by 200 becomes
        // 380 by 160.
        fill.Stretch(left: 10, bottom: 10, right: 10, top: 30);
        var pin = new RectTransform();
        new SceneObject("Close", panel.SceneObject, pin);
        // The pin's own top-right corner sits 5 in from the panel's at (500, 300), so it ends at
        // (495, 295) and starts at (475, 275).
        pin.Place(new Vector2(1, 1), new Vector2(-5, -5), new Vector2(20, 20));

        Assert.Equal(new Rect(110, 110, 380, 160), fill.WorldRect);
        Assert.Equal(new Rect(475, 275, 20, 20), pin.WorldRect);
        panel.Size = new Vector2(600, 300);
        Assert.Equal(new Rect(110, 110, 580, 260), fill.WorldRect);
        Assert.Equal(new Rect(675, 375, 20, 20), pin.WorldRect);
        Assert.Equal(new Vector2(10, 10), fill.EdgeMin);
        // EdgeMax is measured from the parent's top-right corner, so insets from the right and top
        // read as negative.
        Assert.Equal(new Vector2(-10, -30), fill.EdgeMax);
    }

    [Fact]
    public void Writing_the_world_or_local_position_moves_the_anchored_position_with_it()
    {
        var content = UiFixture.Box(_ui.Canvas.SceneObject, "Panel", 0, 0, 1500, 100);
        var button = UiFixture.Box(content.SceneObject, "Button", 300, 0, 100, 100);
        button.Position = button.Position + new Vector3(-1200, 0, 0); // a carousel wrapping a far button
        Assert.Equal(new Vector2(-900, 0), button.AnchoredPosition);
        content.AnchoredPosition = new Vector2(50, 0);
        // World X is the parent's 50 plus the anchored -900.
        Assert.Equal(-850f, button.Position.X, 3);
        button.LocalPosition = new Vector3(10, 20, 0);
        Assert.Equal(new Vector2(10, 20), button.AnchoredPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_layout_or_the_place_on_screen_as_asked()
    {
        var a = UiFixture.Box(_ui.Canvas.SceneObject, "A", 100, 100, 200, 200);
        var b = UiFixture.Box(_ui.Canvas.SceneObject, "B", 600, 300, 200, 200);
        var child = UiFixture.Box(a.SceneObject, "Child", 10, 10, 50, 50);
        child.SetParent(b, keepWorldPose: false);
        Assert.Equal(new Vector2(10, 10), child.AnchoredPosition);
        Assert.Equal(new Vector2(610, 310), child.WorldRect.Min);
        // Keeping the world pose rewrites the anchored position instead: 610 - 100 and 310 - 100
        // give (510, 210).
        child.SetParent(a, keepWorldPose: true);
        Assert.Equal(new Vector2(610, 310), child.WorldRect.Min);
        Assert.Equal(new Vector2(510, 210), child.AnchoredPosition);
    }

    [Fact]
    public void Scale_and_rotation_carry_into_world_corners_and_hit_tests()
    {
        var r = UiFixture.Box(_ui.Canvas.SceneObject, "Card", 100, 100, 100, 50);
        // The anchored position stays (100, 100) but now places the centre, so doubling the size
        // to 200 by 100 spans 0 to 200 and 50 to 150.
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Rect(0, 50, 200, 100), r.WorldRect);
        r.LocalEulerAngles = new Vector3(0, 0, 90);
        var w = r.WorldRect;
        Assert.Equal(100f, w.Width, 3);
        Assert.Equal(200f, w.Height, 3);
        // After the quarter turn the card spans 50 to 150 across and 0 to 200 up, so these two
        // points have swapped sides of its edge.
        Assert.True(r.ContainsWorldPoint(new Vector2(100, 190)));
        Assert.False(r.ContainsWorldPoint(new Vector2(190, 100)));
    }
}
