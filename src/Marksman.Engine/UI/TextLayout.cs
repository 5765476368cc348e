using System.Numerics;
using System.Text;

namespace Marksman.Engine.UI;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the rectangle's edges.</summary>
    Overflow,

    /// <summary>Lines below the rectangle and, without wrapping, characters past its right edge are dropped.</summary>
    Truncate,

    /// <summary>As <see cref="Truncate"/>, and the last line shown ends in "…".</summary>
    Ellipsis,
}

/// <summary>One placed glyph: a quad in the text's local space and the character it came from.</summary>
internal readonly record struct PlacedGlyph(Rect Quad, int Region, int CharIndex);

/// <summary>
/// Lays out one text: line breaking at spaces (never at no-break spaces), hard breaks at '\n',
/// alignment, truncation. Works in canvas pixels from metrics at the pixel size the text is drawn at,
/// and reuses its buffers, so a text that changes every frame (a timer) makes no garbage.
/// </summary>
internal sealed class TextLayout
{
    private const int Ellipsis = 0x2026;

    private readonly List<int> _codepoints = new();
    private readonly List<int> _charIndex = new();
    private readonly List<float> _advances = new();
    private readonly List<(int Start, int End, float Width)> _lines = new();

    public List<PlacedGlyph> Glyphs { get; } = new();
    public int LineCount { get; private set; }
    public bool Truncated { get; private set; }

    /// <summary>Width of the widest line and height of all lines, as laid out.</summary>
    public Vector2 Extent { get; private set; }

    public void Layout(ReadOnlySpan<char> visible, IFontMetrics metrics, int pixelSize, float unitsPerPixel, Rect rect,
        TextAlign align, bool wrap, TextOverflow overflow, float lineSpacing)
    {
        Glyphs.Clear();
        _lines.Clear();
        LineCount = 0;
        Truncated = false;
        Decode(visible, metrics, pixelSize, unitsPerPixel);
        var lm = metrics.GetLineMetrics(pixelSize);
        float lineHeight = lm.LineHeight * unitsPerPixel * (lineSpacing > 0f ? lineSpacing : 1f);

        BreakLines(wrap && rect.Width > 0f ? rect.Width : float.PositiveInfinity);

        bool clip = overflow != TextOverflow.Overflow;
        int keep = _lines.Count;
        if (clip && rect.Height > 0f && lineHeight > 0f)
        {
            // The first line always shows: a rectangle a little too short must not hide its label.
            int fit = Math.Max(1, (int)MathF.Floor((rect.Height + 0.01f) / lineHeight));
            if (fit < keep)
            {
                keep = fit;
                Truncated = true;
            }
        }

        LineCount = keep;
        float total = keep * lineHeight;
        float top = VerticalIndex(align) switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.YMin + total,
        };
        float widest = 0f;
        for (int l = 0; l < keep; l++)
        {
            var (start, end, width) = _lines[l];
            bool last = l == keep - 1;
            bool tooWide = clip && !wrap && rect.Width > 0f && width > rect.Width + 0.01f;
            bool addEllipsis = overflow == TextOverflow.Ellipsis && ((last && Truncated) || tooWide);
            float ellipsisAdvance = 0f;
            GlyphMetrics ellipsis = default;
            if (addEllipsis)
            {
                ellipsis = metrics.GetGlyph(Ellipsis, pixelSize);
                ellipsisAdvance = ellipsis.Advance * unitsPerPixel;
                float room = rect.Width > 0f ? rect.Width - ellipsisAdvance : float.PositiveInfinity;
                while (end > start && Width(start, end) > room) end--;
                while (end > start && IsBreakingSpace(_codepoints[end - 1])) end--;
                width = Width(start, end) + ellipsisAdvance;
                Truncated = true;
            }
            else if (tooWide)
            {
                while (end > start && Width(start, end) > rect.Width + 0.01f) end--;
                width = Width(start, end);
                Truncated = true;
            }
            widest = MathF.Max(widest, width);

            float x = HorizontalIndex(align) switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            float lineTop = top - l * lineHeight;
            float pen = x;
            for (int i = start; i < end; i++)
            {
                var g = metrics.GetGlyph(_codepoints[i], pixelSize);
                Place(g, pen, lineTop, unitsPerPixel, _charIndex[i]);
                pen += _advances[i];
            }
            if (addEllipsis)
            {
                int from = end > start ? _charIndex[end - 1] : (start < _charIndex.Count ? _charIndex[start] : 0);
                Place(ellipsis, pen, lineTop, unitsPerPixel, from);
            }
        }
        Extent = new Vector2(widest, total);
    }

    /// <summary>The size the text would take with no rectangle limits: widest hard line, all lines.</summary>
    public static Vector2 Measure(ReadOnlySpan<char> visible, IFontMetrics metrics, int pixelSize, float unitsPerPixel, float lineSpacing)
    {
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (var rune in visible.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += metrics.GetGlyph(rune.Value, pixelSize).Advance * unitsPerPixel;
        }
        widest = MathF.Max(widest, line);
        float lh = metrics.GetLineMetrics(pixelSize).LineHeight * unitsPerPixel * (lineSpacing > 0f ? lineSpacing : 1f);
        return new Vector2(widest, visible.Length == 0 ? 0f : lines * lh);
    }

    private void Place(in GlyphMetrics g, float pen, float lineTop, float k, int charIndex)
    {
        if (g.Width <= 0f || g.Height <= 0f) return;
        float left = pen + g.OffsetX * k;
        float top = lineTop - g.OffsetY * k;
        Glyphs.Add(new PlacedGlyph(new Rect(left, top - g.Height * k, g.Width * k, g.Height * k), g.Region, charIndex));
    }

    private void Decode(ReadOnlySpan<char> s, IFontMetrics metrics, int pixelSize, float k)
    {
        _codepoints.Clear();
        _charIndex.Clear();
        _advances.Clear();
        for (int i = 0; i < s.Length;)
        {
            if (Rune.DecodeFromUtf16(s.Slice(i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }
            int cp = rune.Value;
            if (cp == '\r') { i += used; continue; }
            _codepoints.Add(cp);
            _charIndex.Add(i);
            _advances.Add(cp == '\n' ? 0f : metrics.GetGlyph(cp, pixelSize).Advance * k);
            i += used;
        }
    }

    private void BreakLines(float maxWidth)
    {
        int n = _codepoints.Count;
        int lineStart = 0, lastBreak = -1;
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            int c = _codepoints[i];
            if (c == '\n')
            {
                AddLine(lineStart, i);
                lineStart = i + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }
            if (x + _advances[i] > maxWidth + 0.01f && i > lineStart && !IsBreakingSpace(c))
            {
                if (lastBreak > lineStart)
                {
                    AddLine(lineStart, lastBreak);
                    lineStart = lastBreak;
                }
                else
                {
                    // One word wider than the line: break inside it rather than run past the edge.
                    AddLine(lineStart, i);
                    lineStart = i;
                }
                x = Width(lineStart, i);
                lastBreak = -1;
            }
            x += _advances[i];
            if (IsBreakingSpace(c)) lastBreak = i + 1;
        }
        AddLine(lineStart, n);
    }

    private void AddLine(int start, int end)
    {
        // Spaces at the end of a line take no room, so right and centred lines line up.
        int visibleEnd = end;
        while (visibleEnd > start && IsBreakingSpace(_codepoints[visibleEnd - 1])) visibleEnd--;
        _lines.Add((start, visibleEnd, Width(start, visibleEnd)));
    }

    private float Width(int start, int end)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += _advances[i];
        return w;
    }

    private static bool IsBreakingSpace(int c) => c is ' ' or '\t' or 0x200B;

    private static int HorizontalIndex(TextAlign a) => (int)a % 3;

    private static int VerticalIndex(TextAlign a) => (int)a / 3;
}
