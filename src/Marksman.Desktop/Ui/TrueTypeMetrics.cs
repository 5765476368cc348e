using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Raylib_cs;

namespace Marksman.Desktop.Ui;

/// <summary>
/// Real metrics and glyph bitmaps from a TrueType or OpenType file, rasterised by raylib at the
/// exact pixel size a text is drawn at and packed into the UI atlas. A size's printable ASCII is
/// rasterised in one go the first time the size is used; any other code point (Latin-1, the
/// culture's group, percent and currency signs, no-break spaces) the first time it is shown. A code
/// point the font lacks is borrowed from <see cref="Fallback"/> when that font has it, set on the
/// same baseline, so a missing sign shows as itself rather than as a box.
/// </summary>
internal sealed class TrueTypeMetrics : IFontMetrics
{
    private readonly byte[] _file;
    private readonly TrueTypeFile _tables;
    private readonly UiAtlas _atlas;
    private readonly float _ascent;
    private readonly float _lineHeight;
    private readonly Dictionary<long, GlyphMetrics> _glyphs = new();
    private readonly HashSet<int> _sizes = new();

    private TrueTypeMetrics(string path, byte[] file, TrueTypeFile tables, UiAtlas atlas, float ascent, float lineHeight)
    {
        Path = path;
        _file = file;
        _tables = tables;
        _atlas = atlas;
        _ascent = ascent;
        _lineHeight = lineHeight;
    }

    /// <summary>The font's file, as it was loaded.</summary>
    public string Path { get; }

    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>The font that lends the glyphs this one lacks; none by default.</summary>
    public TrueTypeMetrics? Fallback { get; set; }

    /// <summary>True when the font maps the code point to a glyph of its own.</summary>
    public bool Has(int codepoint) => _tables.GlyphIndex(codepoint) != 0;

    /// <summary>Reads a font file; null (logged) when it cannot be read or is not a usable font.</summary>
    public static TrueTypeMetrics? Load(string path, UiAtlas atlas)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font {path} cannot be read: {e.Message}");
            return null;
        }
        var tables = TrueTypeFile.Read(file);
        if (tables == null || tables.Ascender - tables.Descender <= 0)
        {
            Log.Warning($"Font {path} has no usable metrics");
            return null;
        }
        // Raylib sizes a font by ascender to descender, so a size of 24 spans exactly that much.
        float span = tables.Ascender - tables.Descender;
        return new TrueTypeMetrics(path, file, tables, atlas, tables.Ascender / span, (span + tables.LineGap) / span);
    }

    public FontLineMetrics GetLineMetrics(int pixelSize) => new(pixelSize * _ascent, pixelSize * _lineHeight);

    public GlyphMetrics GetGlyph(int codepoint, int pixelSize)
    {
        long key = (long)pixelSize << 32 | (uint)codepoint;
        if (_glyphs.TryGetValue(key, out var g)) return g;
        if (_sizes.Add(pixelSize))
        {
            Rasterize(pixelSize, Printable);
            if (_glyphs.TryGetValue(key, out g)) return g;
        }
        if (Fallback is { } other && codepoint > ' ' && !IsBlank(codepoint) && !Has(codepoint) && other.Has(codepoint))
        {
            var borrowed = other.GetGlyph(codepoint, pixelSize);
            float baselineShift = GetLineMetrics(pixelSize).Ascent - other.GetLineMetrics(pixelSize).Ascent;
            g = borrowed with { OffsetY = borrowed.OffsetY + baselineShift };
            _glyphs[key] = g;
            return g;
        }
        Rasterize(pixelSize, [codepoint]);
        return _glyphs.TryGetValue(key, out g) ? g : default;
    }

    private static readonly int[] Printable = Enumerable.Range(32, 95).ToArray();

    private unsafe void Rasterize(int pixelSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = _file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, _file.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            // Remember the failure, so a glyph the font cannot make is not asked for every frame.
            foreach (int c in codepoints) _glyphs[(long)pixelSize << 32 | (uint)c] = default;
            return;
        }
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var gi = glyphs[i];
                var img = gi.Image;
                int region = Sprite.WhiteRegion;
                float w = 0, h = 0;
                if (img.Data != null && img.Width > 0 && img.Height > 0 && !IsBlank(codepoints[i]))
                {
                    region = _atlas.AddGlyph((byte*)img.Data, img.Width, img.Height, img.Width);
                    w = img.Width;
                    h = img.Height;
                }
                // Raylib leaves the advance of bitmap-less glyphs (no-break spaces) at 0; the font knows it.
                float advance = region == Sprite.WhiteRegion ? AdvanceOf(codepoints[i], pixelSize) : gi.AdvanceX;
                _glyphs[(long)pixelSize << 32 | (uint)codepoints[i]] = new GlyphMetrics(advance, gi.OffsetX, gi.OffsetY, w, h, region);
            }
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
    }

    private float AdvanceOf(int codepoint, int pixelSize)
    {
        float scale = pixelSize / (float)(_tables.Ascender - _tables.Descender);
        return (int)(_tables.Advance(_tables.GlyphIndex(codepoint)) * scale);
    }

    private static bool IsBlank(int c) => c is ' ' or 0xA0 or 0x2007 or 0x2009 or 0x202F;
}

/// <summary>
/// Raylib's own small bitmap font, for machines with no scalable font: its glyphs are copied into
/// the atlas once and scaled to the size asked for. Blocky, but every label still reads.
/// </summary>
internal sealed class BuiltInFontMetrics : IFontMetrics
{
    private readonly Dictionary<int, (GlyphMetrics Glyph, int Base)> _glyphs = new();
    private readonly int _baseSize;

    public unsafe BuiltInFontMetrics(UiAtlas atlas)
    {
        var font = Raylib.GetFontDefault();
        _baseSize = Math.Max(1, font.BaseSize);
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var rec = font.Recs[i];
                var gi = font.Glyphs[i];
                int x = (int)rec.X, y = (int)rec.Y, w = (int)rec.Width, h = (int)rec.Height;
                int region = Sprite.WhiteRegion;
                if (w > 0 && h > 0 && gi.Value != ' ')
                    region = atlas.AddGlyphRgba(pixels[((y * image.Width + x) * 4)..], w, h, image.Width * 4);
                float advance = gi.AdvanceX > 0 ? gi.AdvanceX : w;
                _glyphs[gi.Value] = (new GlyphMetrics(advance + 1, gi.OffsetX, gi.OffsetY, w, h, region), _baseSize);
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public FontLineMetrics GetLineMetrics(int pixelSize) => new(pixelSize * 0.8f, pixelSize * 1.2f);

    public GlyphMetrics GetGlyph(int codepoint, int pixelSize)
    {
        if (!_glyphs.TryGetValue(codepoint, out var e) && !_glyphs.TryGetValue('?', out e)) return default;
        float k = pixelSize / (float)e.Base;
        var g = e.Glyph;
        return new GlyphMetrics(g.Advance * k, g.OffsetX * k, g.OffsetY * k, g.Width * k, g.Height * k, g.Region);
    }
}
