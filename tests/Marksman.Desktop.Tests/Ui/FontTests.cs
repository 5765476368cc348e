using Marksman.Desktop.Ui;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Font = Marksman.Engine.UI.Font;

namespace Marksman.Desktop.Tests.Ui;

/// <summary>
/// The UI reads the same on every system: the shipped DejaVu Sans first, a system font only for the
/// glyphs it lacks, raylib's blocky built-in font never while the shipped file is there.
/// </summary>
[Collection(InThisProcess.Name)]
public sealed class FontTests : IDisposable
{
    private const string SystemMono = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";
    private readonly TempFolder _temp = new();
    private readonly Font _font = new("test", new HeadlessFontMetrics());

    public FontTests() => Log.ToStandardError = false;

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(DesktopSystem.Windows, false, @"D:\Win\Fonts\segoeui.ttf")]
    [InlineData(DesktopSystem.Windows, true, @"D:\Win\Fonts\segoeuib.ttf")]
    [InlineData(DesktopSystem.MacOS, false, "/System/Library/Fonts/Supplemental/Arial.ttf")]
    [InlineData(DesktopSystem.MacOS, true, "/System/Library/Fonts/Supplemental/Arial Bold.ttf")]
    public void Each_system_lends_glyphs_from_its_own_font_folder(DesktopSystem system, bool bold, string first)
    {
        var candidates = FontFinder.SystemCandidates(system, bold, name => name == "WINDIR" ? @"D:\Win\" : null).ToList();

        Assert.Equal(first, candidates[0]);
        Assert.DoesNotContain(candidates, c => c.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(false, FontFinder.RegularFile)]
    [InlineData(true, FontFinder.BoldFile)]
    public void The_shipped_font_is_used_without_any_system_font(bool bold, string file)
    {
        // As on Linux without fontconfig, or Windows under Wine with an empty fonts folder.
        string description = UiRenderer.LoadFont(_font, bold, new UiAtlas(), systemFonts: []);

        Assert.Equal($"{file} (shipped), missing glyphs from no system font", description);
        var glyph = _font.Metrics.GetGlyph('W', 24);
        Assert.True(glyph.Width > 0 && glyph.Advance > 0, $"no W: {glyph}");
        Assert.True(_font.Metrics.GetGlyph(' ', 24).Advance > 0, "a space must move the pen, not draw a bar");
    }

    [Fact]
    public void The_game_texts_signs_are_all_in_the_shipped_font()
    {
        UiRenderer.LoadFont(_font, false, new UiAtlas(), systemFonts: []);
        var shipped = Assert.IsType<TrueTypeMetrics>(_font.Metrics);

        foreach (char c in "−×…—°·–é±→¤€%")
            Assert.True(shipped.Has(c), $"DejaVu Sans lacks U+{(int)c:X4}");
    }

    [Fact]
    public void A_system_font_stands_in_when_the_shipped_file_is_gone()
    {
        string shippedRegular = FontFinder.Shipped(false);

        string description = UiRenderer.LoadFont(_font, false, new UiAtlas(), appFolder: _temp.Path, systemFonts: [shippedRegular]);

        Assert.Equal($"{shippedRegular} (system)", description);
        Assert.IsType<TrueTypeMetrics>(_font.Metrics);
    }

    [Fact]
    public void A_glyph_the_shipped_font_lacks_is_borrowed_on_the_same_baseline()
    {
        // Stand a narrower family in for the shipped one and let the real shipped file be the
        // system font: DejaVu Sans Mono lacks signs DejaVu Sans has.
        Assert.True(File.Exists(SystemMono), $"{SystemMono} is missing (apt-get install fonts-dejavu-core)");
        Directory.CreateDirectory(_temp.File("Fonts"));
        File.Copy(SystemMono, FontFinder.Shipped(false, _temp.Path));
        var atlas = new UiAtlas();
        UiRenderer.LoadFont(_font, false, atlas, appFolder: _temp.Path, systemFonts: [FontFinder.Shipped(false)]);
        var primary = Assert.IsType<TrueTypeMetrics>(_font.Metrics);
        var lender = primary.Fallback!;
        int missing = Enumerable.Range(0x370, 0x3000).First(c => !primary.Has(c) && lender.Has(c));

        var borrowed = primary.GetGlyph(missing, 30);
        var original = lender.GetGlyph(missing, 30);

        Assert.True(borrowed.Width > 0 && borrowed.Advance > 0, $"U+{missing:X4} drew nothing");
        Assert.Equal(original.Region, borrowed.Region);
        float shift = primary.GetLineMetrics(30).Ascent - lender.GetLineMetrics(30).Ascent;
        Assert.Equal(original.OffsetY + shift, borrowed.OffsetY, 3);
        // What the primary has stays its own: every Mono letter is as wide as the next.
        Assert.Equal(primary.GetGlyph('i', 30).Advance, primary.GetGlyph('W', 30).Advance);
    }
}
