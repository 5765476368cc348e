/*
 * Checks which colour markup RichText.Parse accepts and how a Text component draws the result. The
 * table of cases feeds one theory, which compares the visible string and its coloured spans, then
 * gives the same markup to a Text and counts its glyphs. The other tests cover alpha, switching
 * markup off, and null content.
 */
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.UI;

public sealed class RichTextTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Each case: the markup, what the player sees, and the colour of each run ("_" for the text's own).</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "plain", "plain", "plain=_" },
        { "", "", "" },
        { "a<color=#FF0000>b</color>c", "abc", "a=_ b=FF0000FF c=_" },
        { "85.0 %<color=#808080> /90.0 %</color>", "85.0 % /90.0 %", "85.0 %=_  /90.0 %=808080FF" },
        { "<color=#00FF0080>half</color>", "half", "half=00FF0080" },
        { "<color=#FF0000>r<color=#0000FF>b</color>r</color>", "rbr", "r=FF0000FF b=0000FFFF r=FF0000FF" },
        { "<COLOR=#ff0000>x</Color>", "x", "x=FF0000FF" },
        { "<color=red>x</color>", "x", "x=FF0000FF" },
        { "<color=\"#FF0000\">x</color>", "x", "x=FF0000FF" },
        // Bad markup is shown as written.
        { "<color=#GG0000>x</color>", "<color=#GG0000>x</color>", "<color=#GG0000>x</color>=_" },
        { "<color=#FFFFF>x</color>", "<color=#FFFFF>x</color>", "<color=#FFFFF>x</color>=_" },
        { "<color=#FF0000>unclosed", "<color=#FF0000>unclosed", "<color=#FF0000>unclosed=_" },
        { "stray</color>", "stray</color>", "stray</color>=_" },
        { "<color=#FF0000 x</color>", "<color=#FF0000 x</color>", "<color=#FF0000 x</color>=_" },
        { "<color=#FF0000>x</color></color>", "x</color>", "x=FF0000FF </color>=_" },
        { "<b>bold</b>", "<b>bold</b>", "<b>bold</b>=_" },
        { "a < b > c", "a < b > c", "a < b > c=_" },
        { "<color=#FF0000><color=#00FF00>x</color>", "<color=#FF0000>x", "<color=#FF0000>=_ x=00FF00FF" },
        { "<<color=#FF0000>x</color>>", "<x>", "<=_ x=FF0000FF >=_" },
    };

    /// <summary>
    /// In the expected runs, each span is written as text=colour and joined by one space, so a span
    /// that itself begins with a space shows two. Tags pair from the inside out: in the case with
    /// two openers and one closer, the closer takes the inner opener and the outer one stays as
    /// text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_is_read_when_well_formed_and_balanced_and_shown_as_written_otherwise(string markup, string visible, string runs)
    {
        var parsed = RichText.Parse(markup);
        Assert.Equal(visible, parsed.Visible);
        // Start and Length index the visible string, not the markup. A span without a colour of
        // its own is written as "_".
        Assert.Equal(runs, string.Join(" ", parsed.Spans.Select(s =>
            $"{parsed.Visible.Substring(s.Start, s.Length)}={(s.Color is { } c ? Hex(c) : "_")}")));

        // A text showing it lays out one glyph per visible character that is not a blank, and never throws.
        var text = UiFixture.Box(_ui.Canvas.SceneObject, "Label", 0, 0, 2000, 40).SceneObject.AddComponent<Text>();
        text.Content = markup;
        // Content gives back the markup untouched; only what is drawn loses the tags.
        Assert.Equal(markup, text.Content);
        // One polygon per glyph, with spaces making none: "85.0 % /90.0 %" has 14 characters, 3 of
        // them spaces, so 11 polygons.
        Assert.Equal(visible.Count(ch => ch != ' '), text.GetLocalMesh().PolygonCount);
    }

    [Fact]
    public void Marked_up_words_take_their_colour_and_keep_the_texts_alpha_for_fades()
    {
        var text = UiFixture.Box(_ui.Canvas.SceneObject, "Label", 0, 0, 400, 40).SceneObject.AddComponent<Text>();
        text.Content = "a<color=#FF0000>b</color>";
        text.Color = new Marksman.Engine.Core.Color(0f, 0f, 1f, 0.5f);
        var v = text.GetLocalMesh().Vertices;
        Assert.Equal(new Marksman.Engine.Core.Color(0f, 0f, 1f, 0.5f), v[0].Color);
        // Each glyph has four vertices, so v[4] is the first corner of "b". It is the tag's red,
        // with the 0.5 alpha of the text rather than the tag's opaque one.
        Assert.Equal(new Marksman.Engine.Core.Color(1f, 0f, 0f, 0.5f), v[4].Color);
        text.RichText = false;
        Assert.Equal("a<color=#FF0000>b</color>", text.VisibleText);
    }

    [Fact]
    public void Null_content_reads_as_empty()
    {
        Assert.Equal("", RichText.Parse(null).Visible);
        var text = UiFixture.Box(_ui.Canvas.SceneObject, "Label", 0, 0, 400, 40).SceneObject.AddComponent<Text>();
        // The null-forgiving mark only quiets the compiler; a real null reaches the setter and
        // must read back as "".
        text.Content = null!;
        Assert.Equal("", text.Content);
        Assert.Equal(0, text.GetLocalMesh().PolygonCount);
    }

    /// <summary>
    /// Two upper-case digits per channel, alpha last, so opaque red gives FF0000FF even when the
    /// tag held six digits.
    /// </summary>
    private static string Hex(Marksman.Engine.Core.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}
