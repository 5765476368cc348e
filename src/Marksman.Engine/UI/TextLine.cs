using System.Globalization;

namespace Marksman.Engine.UI;

/// <summary>
/// A label's characters written piece by piece into a buffer on the stack, for
/// <see cref="Text.SetText"/>: a number that changes every frame is formatted straight into the
/// buffer, boxing nothing and making no string. Numbers take the player's culture.
/// </summary>
public ref struct TextLine(Span<char> buffer)
{
    private readonly Span<char> _buffer = buffer;
    private int _length;

    /// <summary>What was written so far.</summary>
    public readonly ReadOnlySpan<char> Chars => _buffer[.._length];

    public void Append(ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(_buffer[_length..])) throw TooLong();
        _length += text.Length;
    }

    /// <summary>A number (or anything that formats itself into a span) in <paramref name="format"/>.</summary>
    public void Append<T>(T value, ReadOnlySpan<char> format = default) where T : ISpanFormattable
    {
        // Called through the constraint, on the value itself: no box, even in an unoptimised build.
        if (!value.TryFormat(_buffer[_length..], out int written, format, CultureInfo.CurrentCulture)) throw TooLong();
        _length += written;
    }

    private readonly InvalidOperationException TooLong() => new($"a label's line is longer than its {_buffer.Length} characters of buffer");
}
