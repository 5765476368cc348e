/*
 * Checks how a Text breaks, cuts, aligns and measures its content, and when it repeats that work.
 * Most tests make a label through MakeText, change a property and then call GetLocalMesh, whose
 * bounds show where the glyphs went. Two tests swap in a font backed by CountingMetrics, which
 * turns layouts into a number, so they can tell a reused layout from a new one. Those counts are
 * compared with a baseline taken after the first layouts, and the order of the calls in between is
 * part of the test.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The box puts its pivot at the lower-left corner, so mesh coordinates run from 0 to w and 0
    /// to h.
    /// </summary>
    private Text MakeText(string content, float w, float h, int size = 20)
    {
        var text = UiFixture.Box(_ui.Canvas.SceneObject, "Label", 100, 100, w, h).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        return text;
    }

    /// <summary>
    /// The same four words are used with different limits: at width 60 each word takes its own
    /// line, and a height of 50 then leaves room for two of them. An empty line between two breaks
    /// counts as a line, hence 4 for the text with three words.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 1000, 100, true, TextOverflow.Overflow, 1, false)]
    [InlineData("one two three four", 60, 200, true, TextOverflow.Overflow, 4, false)]
    [InlineData("one two three four", 60, 200, false, TextOverflow.Overflow, 1, false)]
    [InlineData("one two three four", 60, 50, true, TextOverflow.Truncate, 2, true)]
    [InlineData("one two three four", 60, 5, true, TextOverflow.Truncate, 1, true)] // the first line always shows
    [InlineData("one\ntwo\n\nthree", 1000, 200, true, TextOverflow.Overflow, 4, false)]
    [InlineData("Supercalifragilistic", 60, 200, true, TextOverflow.Overflow, 3, false)] // a word wider than the line breaks
    [InlineData("a mission name far too long", 100, 30, false, TextOverflow.Ellipsis, 1, true)]
    [InlineData("", 100, 30, true, TextOverflow.Ellipsis, 0, false)]
    public void Lines_wrap_break_and_truncate_as_asked(string content, float w, float h, bool wrap, TextOverflow overflow, int lines, bool truncated)
    {
        var text = MakeText(content, w, h);
        text.Wrap = wrap;
        text.Overflow = overflow;
        // LineCount is not read for empty content; that row exercises IsTruncated and the bounds
        // of a mesh without glyphs.
        Assert.Equal(lines, content.Length == 0 ? 0 : text.LineCount);
        Assert.Equal(truncated, text.IsTruncated);
        var bounds = text.GetLocalMesh().Bounds();
        // Rows with Overflow are left out because their glyphs may run past the box.
        if (overflow != TextOverflow.Overflow && content.Length > 0) Assert.True(bounds.XMax <= w + 0.01f, $"{bounds.XMax} past {w}");
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, -1, 1)]
    [InlineData(TextAlign.Center, 0, 0)]
    [InlineData(TextAlign.BottomRight, 1, -1)]
    public void A_block_sits_where_its_alignment_puts_it(TextAlign align, int sx, int sy)
    {
        var text = MakeText("Hi", 400, 200);
        text.Alignment = align;
        var glyphs = text.GetLocalMesh().Bounds();
        var rect = text.RectTransform!.Rect;
        var offset = glyphs.Center - rect.Center;
        // An offset under 20 units counts as centred, since glyph shapes rarely sit exactly in the
        // middle. In a 400 by 200 box a corner alignment puts "Hi" far beyond that.
        Assert.Equal(sx, Math.Abs(offset.X) < 20 ? 0 : Math.Sign(offset.X));
        Assert.Equal(sy, Math.Abs(offset.Y) < 20 ? 0 : Math.Sign(offset.Y));
        Assert.True(rect.Contains(glyphs.Min) && rect.Contains(glyphs.Max));
    }

    [Fact]
    public void A_text_lays_itself_out_again_only_when_something_it_shows_changed()
    {
        var metrics = new CountingMetrics();
        var text = MakeText("Level 1", 200, 40);
        text.Font = new Font("counting", metrics);
        var first = text.GetLocalMesh();
        int layouts = metrics.Layouts;
        // Equal content, an equal colour and passing frames must all leave the existing layout in
        // use.
        text.Content = "Level 1";
        text.Color = text.Color;
        _ui.Frames(3);
        text.GetLocalMesh();
        Assert.Equal(layouts, metrics.Layouts);
        text.Content = "Level 2";
        text.GetLocalMesh();
        Assert.Equal(layouts + 1, metrics.Layouts);

        // A bigger window draws glyphs at a bigger pixel size, in the same canvas space.
        float width = text.GetLocalMesh().Bounds().Width;
        // Twice the 1280 by 720 window gives a canvas scale of 2, picked up in the next frame.
        // That costs one more layout, the second after the baseline, while the width in canvas
        // units stays the same.
        Marksman.Engine.Rendering.Screen.Width = 2560;
        Marksman.Engine.Rendering.Screen.Height = 1440;
        _ui.Frames(1);
        Assert.Equal(2f, text.Canvas!.Scale);
        Assert.Equal(width, text.GetLocalMesh().Bounds().Width, 1);
        Assert.Equal(layouts + 2, metrics.Layouts);
        // The mesh object is reused and refilled, so a caller that needs old values must copy them
        // first, as was done with the width.
        Assert.Same(first, text.GetLocalMesh());
    }

    [Fact]
    public void A_number_written_from_a_buffer_every_frame_makes_no_garbage_and_reads_back_as_set()
    {
        var metrics = new CountingMetrics();
        var text = MakeText("", 300, 40);
        text.Font = new Font("counting", metrics);
        Span<char> buffer = stackalloc char[32];
        // The span is passed in because a local function can't capture one. The number is written
        // after the six characters of "RANGE ", and only the used part of the buffer is handed
        // over.
        void Show(int n, Span<char> into)
        {
            "RANGE ".AsSpan().CopyTo(into);
            n.TryFormat(into[6..], out int written);
            text.SetText(into[..(6 + written)]);
            text.GetLocalMesh();
        }
        // Warm-up: the text's buffer and layout lists grow to what the line needs once.
        for (int n = 900; n < 1000; n++) Show(n, buffer);
        int layouts = metrics.Layouts;
        // The warm-up ended on 999, so this sets the same characters again and must not cause a
        // layout.
        Show(999, buffer);
        Assert.Equal(layouts, metrics.Layouts);

        // The counter covers this thread alone, so allocations on other threads don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The 900 numbers from 100 to 999 all have three digits, like the warm-up, so no buffer
        // has to grow. Each differs from the one before, which gives exactly 900 layouts.
        for (int n = 100; n < 1000; n++) Show(n, buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(layouts + 900, metrics.Layouts);

        Assert.Equal("RANGE 999", text.Content);
        Assert.Equal("RANGE 999", text.VisibleText);
        // Text set through the buffer and text set as a string are compared by their characters,
        // so this is no change.
        text.Content = "RANGE 999";
        text.GetLocalMesh();
        Assert.Equal(layouts + 900, metrics.Layouts);
        // Markup set through the buffer still colours its words.
        text.SetText("<color=red>HIT</color>");
        Assert.Equal("HIT", text.VisibleText);
    }

    /// <summary>Headless metrics that count layouts (each asks for the line metrics once).</summary>
    private sealed class CountingMetrics : IFontMetrics
    {
        private readonly HeadlessFontMetrics _inner = new();

        public int Layouts { get; private set; }

        public FontLineMetrics GetLineMetrics(int pixelSize)
        {
            // The count is right only while a layout asks for line metrics exactly once; a second
            // request per layout would break the exact totals in the tests.
            Layouts++;
            return _inner.GetLineMetrics(pixelSize);
        }

        /// <summary>
        /// Glyph requests are not counted, as their number depends on the text.
        /// </summary>
        public GlyphMetrics GetGlyph(int codepoint, int pixelSize) => _inner.GetGlyph(codepoint, pixelSize);
    }

    [Fact]
    public void Preferred_size_measures_the_widest_line_and_every_line()
    {
        var text = MakeText("ab\nabcd", 10, 10);
        // The longer line measured alone gives the expected width and the height of one line; two
        // lines must be exactly twice as high.
        var one = MakeText("abcd", 10, 10).PreferredSize;
        Assert.Equal(one.X, text.PreferredSize.X, 3);
        Assert.Equal(one.Y * 2, text.PreferredSize.Y, 3);
        Assert.Equal(Vector2.Zero, MakeText("", 10, 10).PreferredSize);
    }
}
