using System.Text;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>A stretch of visible characters drawn in one colour from markup (null: the text's own colour).</summary>
public readonly record struct ColorSpan(int Start, int Length, Color? Color);

/// <summary>The characters a player sees and the colours markup gave them.</summary>
public sealed class RichTextResult
{
    private readonly List<ColorSpan> _spans;

    internal RichTextResult(string visible, List<ColorSpan> spans)
    {
        Visible = visible;
        _spans = spans;
    }

    public string Visible { get; }

    /// <summary>Spans in order, covering <see cref="Visible"/> without gaps.</summary>
    public IReadOnlyList<ColorSpan> Spans => _spans;

    /// <summary>The markup colour of the character at <paramref name="index"/> of <see cref="Visible"/>.</summary>
    public Color? ColorAt(int index)
    {
        foreach (var s in Spans)
            if (index >= s.Start && index < s.Start + s.Length) return s.Color;
        return null;
    }
}

/// <summary>
/// Colour markup in texts: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>, also <c>#RRGGBBAA</c>, a few
/// colour names, and nesting. A tag only counts when it is well formed and balanced; anything else is
/// shown as written, so a typo in a caption is visible instead of eating the caption.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["orange"] = new Color(1f, 0.65f, 0f),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
    };

    private enum TagKind { Open, Close }

    private readonly record struct Tag(TagKind Kind, int Start, int End, Color Color);

    /// <summary>Parses <paramref name="text"/>; never throws, null reads as empty.</summary>
    public static RichTextResult Parse(string? text)
    {
        text ??= "";
        var spans = new List<ColorSpan>();
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) spans.Add(new ColorSpan(0, text.Length, null));
            return new RichTextResult(text, spans);
        }

        // Find the well-formed tags, then pair them like brackets; unpaired ones stay text.
        var tags = new List<Tag>();
        for (int i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
        {
            if (TryReadTag(text, i, out var tag)) tags.Add(tag);
        }
        var paired = new bool[tags.Count];
        var open = new Stack<int>();
        for (int t = 0; t < tags.Count; t++)
        {
            if (tags[t].Kind == TagKind.Open) open.Push(t);
            else if (open.Count > 0)
            {
                paired[open.Pop()] = true;
                paired[t] = true;
            }
        }

        var visible = new StringBuilder(text.Length);
        var colours = new Stack<Color>();
        int pos = 0;
        Color? current = null;
        int spanStart = 0;
        for (int t = 0; t < tags.Count; t++)
        {
            if (!paired[t]) continue;
            var tag = tags[t];
            visible.Append(text, pos, tag.Start - pos);
            pos = tag.End;
            if (tag.Kind == TagKind.Open) colours.Push(tag.Color);
            else colours.Pop();
            Color? next = colours.Count > 0 ? colours.Peek() : null;
            if (next != current)
            {
                if (visible.Length > spanStart) spans.Add(new ColorSpan(spanStart, visible.Length - spanStart, current));
                spanStart = visible.Length;
                current = next;
            }
        }
        visible.Append(text, pos, text.Length - pos);
        if (visible.Length > spanStart) spans.Add(new ColorSpan(spanStart, visible.Length - spanStart, current));
        return new RichTextResult(visible.ToString(), MergeNeighbours(spans));
    }

    /// <summary>The text with well-formed, balanced markup removed.</summary>
    public static string Strip(string? text) => Parse(text).Visible;

    private static bool TryReadTag(string s, int start, out Tag tag)
    {
        tag = default;
        int close = s.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = s.AsSpan(start + 1, close - start - 1);
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Tag(TagKind.Close, start, close + 1, default);
            return true;
        }
        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = body[6..];
        if (value.Length >= 2 && value[0] == value[^1] && value[0] is '"' or '\'') value = value[1..^1];
        Color c;
        if (value.Length > 0 && value[0] == '#')
        {
            if (!Color.TryParseHex(value, out c)) return false;
        }
        else if (!Names.TryGetValue(value.ToString(), out c)) return false;
        tag = new Tag(TagKind.Open, start, close + 1, c);
        return true;
    }

    private static List<ColorSpan> MergeNeighbours(List<ColorSpan> spans)
    {
        for (int i = spans.Count - 1; i > 0; i--)
        {
            if (spans[i].Color != spans[i - 1].Color) continue;
            spans[i - 1] = spans[i - 1] with { Length = spans[i - 1].Length + spans[i].Length };
            spans.RemoveAt(i);
        }
        return spans;
    }
}
