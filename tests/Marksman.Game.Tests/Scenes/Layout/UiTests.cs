/*
 * Builds boxes and buttons on a bare canvas with the layout helpers, runs a frame, then reads back
 * their rectangles, captions, colours and outlines. The frame comes before each of these readings
 * so that layout and selection have been worked out.
 */
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Scenes.Layout;

/// <summary>Where the layout helpers put a box, and how their buttons look and show the keyboard's place.</summary>
public sealed class UiTests : IDisposable
{
    private readonly RunningGame _game = new();
    /// <summary>
    /// Field initialisers run in the order written, so the game is up before the canvas is created.
    /// </summary>
    private readonly SceneObject _canvas = Canvas.Create("Canvas").SceneObject;

    public void Dispose() => _game.Dispose();

    // A 100×50 box 10 px across and 20 px in from each anchor of the 1280×720 canvas. Offsets count
    // inwards from the anchor's edges; the world rectangle is Y up from the bottom left.
    [Theory]
    [InlineData(Anchor.TopLeft, 10, 650)]
    [InlineData(Anchor.Top, 600, 650)]
    [InlineData(Anchor.TopRight, 1170, 650)]
    [InlineData(Anchor.Left, 10, 315)]
    [InlineData(Anchor.Center, 600, 315)]
    [InlineData(Anchor.Right, 1170, 315)]
    [InlineData(Anchor.BottomLeft, 10, 20)]
    [InlineData(Anchor.Bottom, 600, 20)]
    [InlineData(Anchor.BottomRight, 1170, 20)]
    public void A_box_counts_its_offset_inwards_from_its_anchor(Anchor anchor, float left, float bottom)
    {
        // Top left: 720 - 20 - 50 gives a bottom of 650. Top: (1280 - 100) / 2 + 10 gives a left
        // of 600. Right: 1280 - 10 - 100 gives 1170. Centred vertically: (720 - 50) / 2 - 20 gives
        // 315, as the offset there counts downwards.
        var box = Ui.Box(_canvas, "Box", 10, 20, 100, 50, anchor);
        _game.Frames(1);

        Assert.Equal(new Rect(left, bottom, 100, 50), box.WorldRect);
    }

    [Fact]
    public void A_resized_button_style_keeps_its_look_and_its_caption_takes_the_new_size()
    {
        var sized = MenuTheme.Primary.Sized(20);
        // Compares the sized style with the one it came from: the colour is kept and just the font
        // size differs.
        Assert.Equal((MenuTheme.Primary.Theme.Color, true, 20), (sized.Theme.Color, sized.Theme.IsBob, sized.Theme.FontSize));

        var button = Ui.Button(_canvas, "Go Button", 0, 0, 200, 60, "GO", MenuTheme.Quiet.Sized(15));
        _game.Frames(1);

        var caption = button.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(("GO", 15, Font.Bold), (caption.Content, caption.FontSize, caption.Font));
        Assert.Equal(MenuTheme.Quiet.Theme.Color, button.Colors.Normal);
    }

    [Fact]
    public void Themed_and_plain_buttons_frame_the_keyboard_s_place_only_while_selected()
    {
        var themed = Ui.Button(_canvas, "Themed", 0, 0, 200, 60, "OK", MenuTheme.Confirm);
        // Starts at 80, below the 60 px high button above it, so the two do not overlap.
        var plain = Ui.PlainButton(_canvas, "Plain", 0, 80, 200, 60, "YES", Color.White);
        _game.Frames(1);
        Assert.False(themed.SelectionOutline!.Enabled);
        Assert.False(plain.SelectionOutline!.Enabled);

        EventSystem.SetSelected(plain.SceneObject);
        _game.Frames(1);
        Assert.True(plain.SelectionOutline.Enabled);

        // One object is selected at a time, so choosing this button must also take the frame off
        // the other.
        EventSystem.SetSelected(themed.SceneObject);
        _game.Frames(1);
        Assert.True(themed.SelectionOutline.Enabled);
        Assert.False(plain.SelectionOutline.Enabled);
    }
}
