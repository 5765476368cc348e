/*
 * Reads text-layout numbers straight out of a font file held in memory. Read finds four tables
 * through the file's directory, picks one character map and keeps the byte array with absolute
 * offsets into it, so the bytes must not change afterwards. Lookups decode on demand: a code point
 * goes through GlyphIndex to a glyph number, which Advance turns into a width in font units for
 * the caller to scale. Damaged data shows up as an out-of-range slice, which Read turns into null
 * and GlyphIndex into glyph 0.
 */
using System.Buffers.Binary;

namespace Marksman.Desktop.Ui;

/// <summary>
/// The few tables of a TrueType or OpenType file that text layout needs beyond raylib's glyph
/// bitmaps: vertical metrics, and the advance of every glyph — raylib answers 0 for glyphs without a
/// bitmap, which would make no-break spaces (the culture's group separators) vanish.
/// </summary>
internal sealed class TrueTypeFile
{
    private readonly byte[] _data;
    private readonly int _hmtx;
    /// <summary>
    /// How many glyphs have an advance of their own; Advance clamps to the last of them.
    /// </summary>
    private readonly int _longMetrics;
    private readonly int _cmap;
    private readonly bool _cmapIsFull;

    private TrueTypeFile(byte[] data, int hmtx, int longMetrics, int cmap, bool full, short ascender, short descender, short lineGap, int unitsPerEm)
    {
        _data = data;
        _hmtx = hmtx;
        _longMetrics = longMetrics;
        _cmap = cmap;
        _cmapIsFull = full;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        UnitsPerEm = unitsPerEm;
    }

    /// <summary>
    /// Font units, not pixels. Descender is signed and normally negative, so the full height is
    /// Ascender minus Descender.
    /// </summary>
    public short Ascender { get; }
    public short Descender { get; }
    public short LineGap { get; }
    public int UnitsPerEm { get; }

    /// <summary>Reads the tables; null when the file lacks one of them or is damaged.</summary>
    public static TrueTypeFile? Read(byte[] data)
    {
        try
        {
            var f = data.AsSpan();
            int head = Table(f, "head"u8), hhea = Table(f, "hhea"u8), hmtx = Table(f, "hmtx"u8), cmap = Table(f, "cmap"u8);
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) return null;
            int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(f[(head + 18)..]);
            short asc = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 4)..]);
            short desc = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 6)..]);
            short gap = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 8)..]);
            int longMetrics = BinaryPrimitives.ReadUInt16BigEndian(f[(hhea + 34)..]);
            // Prefer the full-repertoire Unicode subtable, then the basic-plane one.
            int best = -1;
            bool full = false;
            int count = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = BinaryPrimitives.ReadUInt16BigEndian(f[rec..]);
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(f[(rec + 2)..]);
                // The stored offset counts from the start of the cmap table, not of the file.
                int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f[(rec + 4)..]);
                int format = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode) continue;
                // Format 12 ends the search even after a format 4 was noted; of several format 4
                // subtables the first stays. A font with neither leaves best at -1 and is refused.
                if (format == 12) { best = at; full = true; break; }
                if (format == 4 && best < 0) best = at;
            }
            if (best < 0 || unitsPerEm <= 0) return null;
            return new TrueTypeFile(data, hmtx, longMetrics, best, full, asc, desc, gap, unitsPerEm);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The glyph a code point maps to; 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        try { return _cmapIsFull ? Format12(codepoint) : Format4(codepoint); }
        catch (ArgumentOutOfRangeException) { return 0; }
    }

    /// <summary>The advance of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        var f = _data.AsSpan();
        // Glyphs past the last full entry share its advance: with 3 entries, glyph 10 reads entry
        // 2.
        int i = Math.Min(glyph, Math.Max(0, _longMetrics - 1));
        int at = _hmtx + i * 4;
        return at + 2 <= f.Length ? BinaryPrimitives.ReadUInt16BigEndian(f[at..]) : 0;
    }

    private int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        var f = _data.AsSpan();
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(f[(_cmap + 6)..]);
        // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the end
        // codes.
        int ends = _cmap + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int s = 0; s < segX2; s += 2)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + s)..]);
            // Segments are sorted by end code, so the first one ending at or after cp decides; if
            // it starts later, cp lies in a gap.
            if (cp > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + s)..]);
            if (cp < start) return 0;
            int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + s)..]);
            int offset = BinaryPrimitives.ReadUInt16BigEndian(f[(offsets + s)..]);
            // The sum wraps at 16 bits: 0xF020 with delta 0x1000 gives glyph 0x20.
            if (offset == 0) return (cp + delta) & 0xFFFF;
            // The offset counts from its own slot in the array, hence the s: with s = 2, offset 8
            // and cp = start + 3, the glyph is at offsets + 16.
            int glyphAt = offsets + s + offset + (cp - start) * 2;
            int g = BinaryPrimitives.ReadUInt16BigEndian(f[glyphAt..]);
            // A stored 0 means no glyph and must stay 0, so delta is not added.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Format12(int cp)
    {
        var f = _data.AsSpan();
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(f[(_cmap + 12)..]);
        for (uint i = 0; i < groups; i++)
        {
            int g = _cmap + 16 + (int)i * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(f[g..]);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(f[(g + 4)..]);
            if ((uint)cp < start) return 0;
            // Glyphs run on consecutively within a group: start 0x1F600 with first glyph 500 maps
            // 0x1F602 to 502.
            if ((uint)cp <= end) return (int)(BinaryPrimitives.ReadUInt32BigEndian(f[(g + 8)..]) + ((uint)cp - start));
        }
        return 0;
    }

    private static int Table(ReadOnlySpan<byte> f, ReadOnlySpan<byte> tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        for (int i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, with the tag first and
            // the table's file offset 8 bytes in.
            int rec = 12 + i * 16;
            if (f.Slice(rec, 4).SequenceEqual(tag)) return (int)BinaryPrimitives.ReadUInt32BigEndian(f[(rec + 8)..]);
        }
        return -1;
    }
}
