namespace Marksman.Engine.UI;

/// <summary>Vertical measures of a font at one pixel size.</summary>
/// <param name="Ascent">Pixels from the top of a line to its baseline.</param>
/// <param name="LineHeight">Pixels from one line's top to the next line's top, before line spacing.</param>
public readonly record struct FontLineMetrics(float Ascent, float LineHeight);

/// <summary>One glyph at one pixel size, in pixels.</summary>
/// <param name="Advance">How far the pen moves after the glyph.</param>
/// <param name="OffsetX">From the pen to the left edge of the glyph's bitmap.</param>
/// <param name="OffsetY">From the top of the line down to the top edge of the bitmap.</param>
/// <param name="Width">Bitmap width; 0 for blanks.</param>
/// <param name="Height">Bitmap height; 0 for blanks.</param>
/// <param name="Region">The texture region holding the bitmap.</param>
public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height, int Region);

/// <summary>
/// What text layout needs from a font. The window supplies real metrics and glyph bitmaps; headless
/// runs use <see cref="HeadlessFontMetrics"/>, an estimate close enough for layout tests and dumps.
/// Implementations answer on the main thread and may rasterise glyphs as they are asked for them.
/// </summary>
public interface IFontMetrics
{
    FontLineMetrics GetLineMetrics(int pixelSize);

    /// <summary>The glyph for a code point; a font without it answers a stand-in glyph, never throws.</summary>
    GlyphMetrics GetGlyph(int codepoint, int pixelSize);
}

/// <summary>
/// A font a <see cref="Text"/> can use. Its metrics can be replaced at any time (the window puts real
/// ones in when it opens); every text laid out with the old ones lays itself out again.
/// </summary>
public sealed class Font
{
    private IFontMetrics _metrics;

    public Font(string name, IFontMetrics metrics)
    {
        Name = name;
        _metrics = metrics;
    }

    public string Name { get; }

    public IFontMetrics Metrics
    {
        get => _metrics;
        set
        {
            _metrics = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>Counts metric changes, so cached layouts know when they are stale.</summary>
    public int Version { get; private set; }

    /// <summary>The game's regular face.</summary>
    public static Font Regular { get; } = new("sans", new HeadlessFontMetrics(boldness: 0f));

    /// <summary>The game's bold face, for titles and buttons.</summary>
    public static Font Bold { get; } = new("sans bold", new HeadlessFontMetrics(boldness: 0.08f));

    public override string ToString() => Name;
}

/// <summary>
/// Metrics with no font file: advances from a small table of character widths in the proportions of
/// a common sans face. Glyphs use the white region, so a headless draw list is still complete.
/// </summary>
public sealed class HeadlessFontMetrics(float boldness = 0f) : IFontMetrics
{
    public FontLineMetrics GetLineMetrics(int pixelSize) => new(pixelSize * 0.8f, pixelSize * 1.15f);

    public GlyphMetrics GetGlyph(int codepoint, int pixelSize)
    {
        float em = Width(codepoint) * (1f + boldness);
        float advance = em * pixelSize;
        if (IsBlank(codepoint)) return new GlyphMetrics(advance, 0, 0, 0, 0, Sprite.WhiteRegion);
        float w = advance * 0.8f, h = pixelSize * 0.62f;
        return new GlyphMetrics(advance, advance * 0.1f, pixelSize * 0.8f - h, w, h, Sprite.WhiteRegion);
    }

    private static bool IsBlank(int c) => c is ' ' or '\t' or 0xA0 or 0x2007 or 0x2009 or 0x202F or 0x200B;

    /// <summary>Advance as a fraction of the pixel size.</summary>
    private static float Width(int c) => c switch
    {
        ' ' or 0xA0 or 0x2007 => 0.27f,
        0x2009 or 0x202F => 0.17f,
        0x200B => 0f,
        '\t' => 1.1f,
        'i' or 'j' or 'l' or '\'' or '!' or '|' or '.' or ',' or ':' or ';' => 0.24f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.33f,
        'm' => 0.84f,
        'w' => 0.7f,
        'M' or 'W' or '@' or '%' => 0.8f,
        >= '0' and <= '9' => 0.55f,
        >= 'A' and <= 'Z' => 0.62f,
        >= 'a' and <= 'z' => 0.52f,
        0x2026 => 0.86f,
        _ => 0.56f,
    };
}
