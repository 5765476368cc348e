using System.Text;
using System.Xml;

namespace Marksman.Game.Core;

/// <summary>What <see cref="XmlScanner.Next"/> stopped on.</summary>
internal enum Token { StartTag, EndTag, Text, End }

/// <summary>
/// A small pull reader of XML 1.0 over UTF-8 bytes, for property lists: start and end tags with
/// their attributes, text (entities and character references decoded, line ends normalised), CDATA,
/// comments and processing instructions (skipped), and the document type line (skipped unread, its
/// declarations never obeyed, so every entity but the five of XML is undeclared). It checks what a
/// well-formed document must hold — one root, matching tags, known entities, characters XML allows,
/// valid UTF-8 — and throws <see cref="XmlException"/> with the line and column otherwise. Nothing
/// is allocated but the strings it hands out and one buffer they are decoded in.
/// <para>
/// The catalogue is read while the player waits, most often as the first thing a fresh process
/// does, so every byte is looked at by plain loops over one table: no pattern searchers, vector
/// helpers, encodings or culture data, each of which costs a millisecond or more the first time a
/// process touches it.
/// </para>
/// </summary>
internal ref struct XmlScanner
{
    // What a byte is, one bit a property; see Classes.
    private const byte Forbidden = 1; // a control character XML 1.0 does not allow (tab, line feed and carriage return it does)
    private const byte Decoded = 2;   // '&' or a carriage return: the text is not its bytes
    private const byte NonAscii = 4;
    private const byte Space = 8;
    private const byte NameStart = 16;
    private const byte NameByte = 32;
    private const byte NotSpace = 128;

    /// <summary>The properties of each byte value (the compiler keeps this in the image: no allocation, no static constructor).</summary>
    private static ReadOnlySpan<byte> Classes =>
    [
        129, 129, 129, 129, 129, 129, 129, 129, 129, 8, 8, 129, 129, 10, 129, 129,
        129, 129, 129, 129, 129, 129, 129, 129, 129, 129, 129, 129, 129, 129, 129, 129,
        8, 128, 128, 128, 128, 128, 130, 128, 128, 128, 128, 128, 128, 160, 160, 128,
        160, 160, 160, 160, 160, 160, 160, 160, 160, 160, 176, 128, 128, 128, 128, 128,
        128, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176,
        176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 128, 128, 128, 128, 176,
        128, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176,
        176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 176, 128, 128, 128, 128, 128,
        180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180,
        180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180,
        180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180,
        180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180,
        180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180,
        180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180,
        180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180,
        180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180, 180,
    ];

    private readonly ReadOnlySpan<byte> _s;
    private int _p;
    private long[] _open;
    private int _depth;
    private bool _rootSeen;
    private bool _doctypeSeen;
    private char[] _chars;

    // The tag or text last read; the text's byte classes OR-ed together.
    private int _nameStart, _nameLength, _attrStart, _attrEnd, _textStart, _textEnd;
    private int _textClasses;
    private bool _textIsCData;

    public XmlScanner(ReadOnlySpan<byte> utf8)
    {
        _s = utf8;
        _open = new long[64];
        _chars = new char[256];
    }

    public bool SelfClosing;

    public readonly ReadOnlySpan<byte> Name => _s.Slice(_nameStart, _nameLength);

    public readonly string NameText => Encoding.UTF8.GetString(Name);

    public readonly bool NameIs(ReadOnlySpan<byte> name) => Same(Name, name);

    /// <summary>The next tag or text; comments, processing instructions and the document type are stepped over.</summary>
    public Token Next()
    {
        var s = _s;
        var classes = Classes;
        while (true)
        {
            int p = _p;
            if (p >= s.Length)
            {
                if (_depth > 0) throw Error($"Unexpected end of file has occurred. The element <{OpenName()}> is not closed");
                if (!_rootSeen) throw Error("Root element is missing");
                return Token.End;
            }
            if (s[p] != (byte)'<')
            {
                int seen = 0;
                while (p < s.Length && s[p] != (byte)'<') seen |= classes[s[p++]];
                if (_depth == 0)
                {
                    if ((seen & NotSpace) != 0) throw Error("Data at the root level is invalid");
                    _p = p;
                    continue;
                }
                if ((seen & Forbidden) != 0) CheckCharacters(_p, p);
                _textStart = _p;
                _textEnd = p;
                _textClasses = seen;
                _textIsCData = false;
                _p = p;
                return Token.Text;
            }
            if (p + 1 >= s.Length) throw Error("Unexpected end of file has occurred");
            switch (s[p + 1])
            {
                case (byte)'/':
                    return EndTag();
                case (byte)'?':
                    ProcessingInstruction();
                    continue;
                case (byte)'!':
                    var rest = s[p..];
                    if (StartsWith(rest, "<!--"u8))
                    {
                        Comment();
                        continue;
                    }
                    if (StartsWith(rest, "<![CDATA["u8))
                    {
                        if (_depth == 0) throw Error("CDATA is not allowed at the root level");
                        int close = Find("]]>"u8, p + 9);
                        if (close < 0) throw Error("Unexpected end of file while parsing CDATA");
                        CheckCharacters(p + 9, close);
                        _textStart = p + 9;
                        _textEnd = close;
                        _textClasses = ClassesOf(p + 9, close);
                        _textIsCData = true;
                        _p = close + 3;
                        return Token.Text;
                    }
                    if (StartsWith(rest, "<!DOCTYPE"u8))
                    {
                        if (_rootSeen || _doctypeSeen) throw Error("Unexpected DTD declaration");
                        _doctypeSeen = true;
                        SkipDocumentType();
                        continue;
                    }
                    throw Error("Unexpected markup after '<!'");
                default:
                    return StartTag();
            }
        }
    }

    /// <summary>The next tag, or text that is not only whitespace.</summary>
    public Token NextSkippingWhitespace()
    {
        while (true)
        {
            var token = Next();
            if (token != Token.Text || (_textClasses & NotSpace) != 0) return token;
        }
    }

    /// <summary>
    /// The text of the element whose start tag was just read, through its end tag; an element
    /// inside it breaks the property-list rules.
    /// </summary>
    public string ReadTextContent(string element)
    {
        if (SelfClosing) return "";
        string? single = null;
        StringBuilder? many = null;
        while (true)
        {
            var token = Next();
            switch (token)
            {
                case Token.Text:
                    string piece = Decode(_textStart, _textEnd, _textClasses, entities: !_textIsCData);
                    if (single == null) single = piece;
                    else (many ??= new StringBuilder(single)).Append(piece);
                    break;
                case Token.EndTag:
                    return many?.ToString() ?? single ?? "";
                default:
                    throw new PropertyListReader.Refusal($"<{element}> holds an element <{NameText}>");
            }
        }
    }

    /// <summary>
    /// The common case of an integer read in place: an optional sign and digits, then the end tag.
    /// False, with nothing consumed, when the element holds anything else or the number does not fit;
    /// the caller then reads it as text.
    /// </summary>
    public bool TryReadInteger(out int value)
    {
        value = 0;
        if (SelfClosing) return false;
        var s = _s;
        int p = _p;
        bool negative = p < s.Length && s[p] == (byte)'-';
        if (negative || (p < s.Length && s[p] == (byte)'+')) p++;
        int first = p;
        long magnitude = 0;
        while (p < s.Length && (uint)(s[p] - '0') <= 9)
        {
            magnitude = magnitude * 10 + (s[p++] - '0');
            if (magnitude > 1L << 31) return false;
        }
        if (p == first || p + 1 >= s.Length || s[p] != (byte)'<' || s[p + 1] != (byte)'/') return false;
        long signed = negative ? -magnitude : magnitude;
        if (signed > int.MaxValue) return false;
        value = (int)signed;
        _p = p;
        if (Next() != Token.EndTag) throw Error("Expected the end of the integer");
        return true;
    }

    /// <summary>Steps past the element whose start tag was just read, whatever it holds.</summary>
    public void SkipElement()
    {
        if (SelfClosing) return;
        int depth = _depth;
        while (_depth >= depth) Next();
    }

    /// <summary>The decoded value of an attribute of the tag just read, or null.</summary>
    public string? Attribute(ReadOnlySpan<byte> name)
    {
        var s = _s;
        var classes = Classes;
        int p = _attrStart;
        while (p < _attrEnd)
        {
            while (p < _attrEnd && (classes[s[p]] & Space) != 0) p++;
            int nameStart = p;
            while (p < _attrEnd && s[p] != (byte)'=' && (classes[s[p]] & Space) == 0) p++;
            var attrName = s[nameStart..p];
            while (p < _attrEnd && s[p] != (byte)'"' && s[p] != (byte)'\'') p++;
            if (p >= _attrEnd) return null;
            byte quote = s[p++];
            int valueStart = p;
            while (p < _attrEnd && s[p] != quote) p++;
            if (Same(attrName, name)) return Decode(valueStart, p, ClassesOf(valueStart, p), entities: true);
            p++;
        }
        return null;
    }

    /// <summary>Words for a message: the tag or text just read.</summary>
    public readonly string Describe(Token token) => token switch
    {
        Token.StartTag => $"<{NameText}>",
        Token.EndTag => $"</{NameText}>",
        Token.Text => $"the text \"{PropertyListReader.Clip(Encoding.UTF8.GetString(_s[_textStart.._textEnd]).Trim())}\"",
        _ => "nothing",
    };

    private Token StartTag()
    {
        if (_depth == 0 && _rootSeen) throw Error("There are multiple root elements");
        var s = _s;
        var classes = Classes;
        _p++;
        ReadName();
        _attrStart = _p;
        int p = _p;
        while (true)
        {
            if (p >= s.Length) throw Error("Unexpected end of file inside a tag");
            byte c = s[p];
            if (c == (byte)'>')
            {
                SelfClosing = false;
                break;
            }
            if (c == (byte)'/')
            {
                if (p + 1 >= s.Length || s[p + 1] != (byte)'>') throw Error("Expected '>' after '/'");
                SelfClosing = true;
                break;
            }
            if ((classes[c] & Space) == 0) throw Error("Expected whitespace before an attribute");
            while (p < s.Length && (classes[s[p]] & Space) != 0) p++;
            if (p < s.Length && (s[p] == (byte)'>' || s[p] == (byte)'/')) continue;
            int nameStart = p;
            while (p < s.Length && (classes[s[p]] & NameByte) != 0) p++;
            if (p == nameStart) throw Error("An attribute has no name");
            while (p < s.Length && (classes[s[p]] & Space) != 0) p++;
            if (p >= s.Length || s[p] != (byte)'=') throw Error("An attribute has no value");
            p++;
            while (p < s.Length && (classes[s[p]] & Space) != 0) p++;
            if (p >= s.Length || (s[p] != (byte)'"' && s[p] != (byte)'\'')) throw Error("An attribute value is not quoted");
            byte quote = s[p++];
            int valueStart = p;
            while (p < s.Length && s[p] != quote)
            {
                if (s[p] == (byte)'<') throw Error("'<' is not allowed in an attribute value");
                p++;
            }
            if (p >= s.Length) throw Error("Unexpected end of file inside an attribute value");
            CheckCharacters(valueStart, p);
            Decode(valueStart, p, ClassesOf(valueStart, p), entities: true); // an undeclared entity here is as wrong as in text
            p++;
        }
        _attrEnd = p;
        _p = p + (SelfClosing ? 2 : 1);
        _rootSeen = true;
        if (!SelfClosing)
        {
            if (_depth == _open.Length) Array.Resize(ref _open, _open.Length * 2);
            _open[_depth++] = ((long)_nameStart << 32) | (uint)_nameLength;
        }
        return Token.StartTag;
    }

    private Token EndTag()
    {
        var s = _s;
        _p += 2;
        ReadName();
        while (_p < s.Length && (Classes[s[_p]] & Space) != 0) _p++;
        if (_p >= s.Length || s[_p] != (byte)'>') throw Error("Expected '>' to end an end tag");
        _p++;
        if (_depth == 0) throw Error($"Unexpected end tag </{NameText}>");
        long open = _open[--_depth];
        var openName = s.Slice((int)(open >> 32), (int)(uint)open);
        if (!Same(Name, openName))
            throw Error($"The '{Encoding.UTF8.GetString(openName)}' start tag does not match the end tag of '{NameText}'");
        SelfClosing = false;
        return Token.EndTag;
    }

    private void ReadName()
    {
        var s = _s;
        var classes = Classes;
        int p = _p;
        if (p >= s.Length || (classes[s[p]] & NameStart) == 0) throw Error("A tag has no valid name");
        while (p < s.Length && (classes[s[p]] & NameByte) != 0) p++;
        _nameStart = _p;
        _nameLength = p - _p;
        _p = p;
    }

    private void ProcessingInstruction()
    {
        int close = Find("?>"u8, _p + 2);
        if (close < 0) throw Error("Unexpected end of file inside a processing instruction");
        int end = _p + 2;
        while (end < close && (Classes[_s[end]] & NameByte) != 0) end++;
        if (end == _p + 2) throw Error("A processing instruction has no name");
        if (Ascii.EqualsIgnoreCase(_s[(_p + 2)..end], "xml"u8) && _p != 0) throw Error("Unexpected XML declaration");
        CheckCharacters(_p + 2, close);
        _p = close + 2;
    }

    private void Comment()
    {
        int dashes = Find("--"u8, _p + 4);
        if (dashes < 0) throw Error("Unexpected end of file inside a comment");
        if (dashes + 2 >= _s.Length || _s[dashes + 2] != (byte)'>') throw Error("An XML comment cannot contain '--'");
        CheckCharacters(_p + 4, dashes);
        _p = dashes + 3;
    }

    /// <summary>Steps over the document type, its internal subset included, without reading a declaration of it.</summary>
    private void SkipDocumentType()
    {
        var s = _s;
        int p = _p + 9;
        bool subset = false;
        while (p < s.Length)
        {
            byte c = s[p];
            if (c is (byte)'"' or (byte)'\'')
            {
                p++;
                while (p < s.Length && s[p] != c) p++;
                if (p >= s.Length) break;
                p++;
                continue;
            }
            if (subset && StartsWith(s[p..], "<!--"u8))
            {
                int close = Find("-->"u8, p + 4);
                if (close < 0) break;
                p = close + 3;
                continue;
            }
            if (c == (byte)'[') subset = true;
            else if (c == (byte)']') subset = false;
            else if (c == (byte)'>' && !subset)
            {
                _p = p + 1;
                return;
            }
            p++;
        }
        throw Error("Unexpected end of file inside the document type");
    }

    /// <summary>
    /// The text of bytes <paramref name="start"/> to <paramref name="end"/> as the document means it:
    /// UTF-8 decoded strictly, entity and character references decoded, every line end a line feed.
    /// <paramref name="classes"/> are the bytes' classes OR-ed together: plain ASCII is only widened.
    /// </summary>
    private string Decode(int start, int end, int classes, bool entities)
    {
        var s = _s;
        if (_chars.Length < end - start) _chars = new char[Math.Max(end - start, _chars.Length * 2)];
        var chars = _chars;
        int n = 0;
        if ((classes & (Decoded | NonAscii)) == 0)
        {
            for (int i = start; i < end; i++) chars[n++] = (char)s[i];
            return new string(chars, 0, n);
        }
        // Every byte gives at most one UTF-16 unit, so the buffer always holds the text.
        int p = start;
        while (p < end)
        {
            byte b = s[p];
            if (b < 0x80)
            {
                if (b == (byte)'\r')
                {
                    chars[n++] = '\n';
                    p++;
                    if (p < end && s[p] == (byte)'\n') p++;
                }
                else if (b == (byte)'&' && entities) p = Reference(p, end, chars, ref n);
                else
                {
                    chars[n++] = (char)b;
                    p++;
                }
                continue;
            }
            // A multi-byte sequence, as RFC 3629 allows it: no overlong forms, no surrogates, nothing past U+10FFFF.
            int length, code, low = 0x80, high = 0xBF;
            if (b is >= 0xC2 and <= 0xDF) (length, code) = (2, b & 0x1F);
            else if (b is >= 0xE0 and <= 0xEF)
            {
                (length, code) = (3, b & 0x0F);
                if (b == 0xE0) low = 0xA0;
                else if (b == 0xED) high = 0x9F;
            }
            else if (b is >= 0xF0 and <= 0xF4)
            {
                (length, code) = (4, b & 0x07);
                if (b == 0xF0) low = 0x90;
                else if (b == 0xF4) high = 0x8F;
            }
            else throw Error("Invalid UTF-8 in the text");
            if (p + length > end) throw Error("Invalid UTF-8 in the text");
            for (int k = 1; k < length; k++)
            {
                int c = s[p + k];
                if (c < low || c > high) throw Error("Invalid UTF-8 in the text");
                (low, high) = (0x80, 0xBF);
                code = (code << 6) | (c & 0x3F);
            }
            p += length;
            n = Append(chars, n, code);
        }
        return new string(chars, 0, n);
    }

    /// <summary>The entity or character reference at <paramref name="amp"/> into the buffer; answers where the text goes on.</summary>
    private readonly int Reference(int amp, int end, char[] chars, ref int n)
    {
        var s = _s;
        int semi = amp + 1;
        while (semi < end && s[semi] != (byte)';') semi++;
        if (semi >= end) throw Error("An '&' starts no entity reference (write &amp;)");
        var name = s[(amp + 1)..semi];
        if (Same(name, "lt"u8)) chars[n++] = '<';
        else if (Same(name, "gt"u8)) chars[n++] = '>';
        else if (Same(name, "amp"u8)) chars[n++] = '&';
        else if (Same(name, "quot"u8)) chars[n++] = '"';
        else if (Same(name, "apos"u8)) chars[n++] = '\'';
        else if (name.Length > 1 && name[0] == (byte)'#') n = Append(chars, n, CharacterReference(name[1..]));
        else throw Error($"Reference to undeclared entity '{Encoding.UTF8.GetString(name)}'");
        return semi + 1;
    }

    private readonly int CharacterReference(ReadOnlySpan<byte> digits)
    {
        bool hex = digits.Length > 1 && digits[0] == (byte)'x';
        int code = 0;
        bool valid = true;
        foreach (byte d in hex ? digits[1..] : digits)
        {
            int digit = d is >= (byte)'0' and <= (byte)'9' ? d - '0'
                : hex && d is >= (byte)'a' and <= (byte)'f' ? d - 'a' + 10
                : hex && d is >= (byte)'A' and <= (byte)'F' ? d - 'A' + 10
                : -1;
            if (digit < 0 || code > 0x10FFFF) valid = false;
            else code = code * (hex ? 16 : 10) + digit;
        }
        if (!valid || !(code is 0x9 or 0xA or 0xD or (>= 0x20 and <= 0xD7FF) or (>= 0xE000 and <= 0xFFFD) or (>= 0x10000 and <= 0x10FFFF)))
            throw Error($"Invalid character reference &#{Encoding.UTF8.GetString(digits)};");
        return code;
    }

    /// <summary>A code point into the buffer as UTF-16.</summary>
    private static int Append(char[] chars, int n, int code)
    {
        if (code < 0x10000)
        {
            chars[n++] = (char)code;
            return n;
        }
        code -= 0x10000;
        chars[n++] = (char)(0xD800 + (code >> 10));
        chars[n++] = (char)(0xDC00 + (code & 0x3FF));
        return n;
    }

    private readonly int ClassesOf(int start, int end)
    {
        int seen = 0;
        for (int i = start; i < end; i++) seen |= Classes[_s[i]];
        return seen;
    }

    private readonly void CheckCharacters(int start, int end)
    {
        for (int i = start; i < end; i++)
            if ((Classes[_s[i]] & Forbidden) != 0) throw Error($"The character 0x{_s[i]:X2} is not allowed in XML");
    }

    /// <summary>Where <paramref name="what"/> next starts at or after <paramref name="from"/>, or -1.</summary>
    private readonly int Find(ReadOnlySpan<byte> what, int from)
    {
        var s = _s;
        for (int i = from; i + what.Length <= s.Length; i++)
            if (s[i] == what[0] && StartsWith(s[i..], what)) return i;
        return -1;
    }

    private static bool StartsWith(ReadOnlySpan<byte> text, ReadOnlySpan<byte> start) =>
        text.Length >= start.Length && Same(text[..start.Length], start);

    /// <summary>Byte for byte the same. Names are short: a loop beats a call into the library's vector code, which costs its first caller dearly.</summary>
    private static bool Same(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    private readonly string OpenName()
    {
        long open = _open[_depth - 1];
        return Encoding.UTF8.GetString(_s.Slice((int)(open >> 32), (int)(uint)open));
    }

    private readonly XmlException Error(string message)
    {
        int upTo = Math.Min(_p, _s.Length);
        var before = _s[..upTo];
        int line = before.Count((byte)'\n') + 1;
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        return new XmlException($"{message}. Line {line}, position {upTo - lineStart + 1}.", null, line, upTo - lineStart + 1);
    }
}
