using System.Buffers;
using System.Globalization;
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
/// is allocated but the strings it hands out.
/// </summary>
internal ref struct XmlScanner
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Control characters XML 1.0 does not allow anywhere (tab, line feed and carriage return it does).
    private static readonly SearchValues<byte> Forbidden = SearchValues.Create(
        [0, 1, 2, 3, 4, 5, 6, 7, 8, 11, 12, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31]);

    private static readonly SearchValues<byte> EntityOrReturn = SearchValues.Create("&\r"u8);

    private readonly ReadOnlySpan<byte> _s;
    private int _p;
    private long[] _open;
    private int _depth;
    private bool _rootSeen;
    private bool _doctypeSeen;

    // The tag or text last read.
    private int _nameStart, _nameLength, _attrStart, _attrEnd, _textStart, _textEnd;
    private bool _textIsCData;

    public XmlScanner(ReadOnlySpan<byte> utf8)
    {
        _s = utf8;
        _open = new long[64];
    }

    public bool SelfClosing { get; private set; }

    public readonly ReadOnlySpan<byte> Name => _s.Slice(_nameStart, _nameLength);

    public readonly string NameText => Encoding.UTF8.GetString(Name);

    public readonly bool NameIs(ReadOnlySpan<byte> name) => Name.SequenceEqual(name);

    /// <summary>The next tag or text; comments, processing instructions and the document type are stepped over.</summary>
    public Token Next()
    {
        while (true)
        {
            if (_p >= _s.Length)
            {
                if (_depth > 0) throw Error($"Unexpected end of file has occurred. The element <{OpenName()}> is not closed");
                if (!_rootSeen) throw Error("Root element is missing");
                return Token.End;
            }
            if (_s[_p] != (byte)'<')
            {
                int lt = _s[_p..].IndexOf((byte)'<');
                int end = lt < 0 ? _s.Length : _p + lt;
                var text = _s[_p..end];
                if (_depth == 0)
                {
                    if (!IsWhitespace(text)) throw Error("Data at the root level is invalid");
                    _p = end;
                    continue;
                }
                CheckCharacters(text);
                _textStart = _p;
                _textEnd = end;
                _textIsCData = false;
                _p = end;
                return Token.Text;
            }
            var rest = _s[_p..];
            if (rest.Length < 2) throw Error("Unexpected end of file has occurred");
            switch (rest[1])
            {
                case (byte)'/':
                    return EndTag();
                case (byte)'?':
                    ProcessingInstruction();
                    continue;
                case (byte)'!':
                    if (rest.StartsWith("<!--"u8))
                    {
                        Comment();
                        continue;
                    }
                    if (rest.StartsWith("<![CDATA["u8))
                    {
                        if (_depth == 0) throw Error("CDATA is not allowed at the root level");
                        int close = rest.IndexOf("]]>"u8);
                        if (close < 0) throw Error("Unexpected end of file while parsing CDATA");
                        CheckCharacters(rest[9..close]);
                        _textStart = _p + 9;
                        _textEnd = _p + close;
                        _textIsCData = true;
                        _p += close + 3;
                        return Token.Text;
                    }
                    if (rest.StartsWith("<!DOCTYPE"u8))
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
            if (token != Token.Text || !IsWhitespace(_s[_textStart.._textEnd])) return token;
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
                    string piece = TextValue();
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
    /// The common case of an integer read in place: plain digits followed by the end tag. False, with
    /// nothing consumed, when the element holds anything else; the caller then reads it as text.
    /// </summary>
    public bool TryReadInteger(out int value)
    {
        value = 0;
        if (SelfClosing) return false;
        var rest = _s[_p..];
        int lt = rest.IndexOf((byte)'<');
        if (lt <= 0 || lt + 1 >= rest.Length || rest[lt + 1] != (byte)'/') return false;
        var digits = rest[..lt];
        if (digits.IndexOfAny(EntityOrReturn) >= 0 || digits.IndexOfAny(Forbidden) >= 0) return false;
        if (!int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return false;
        _p += lt;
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
    public readonly string? Attribute(ReadOnlySpan<byte> name)
    {
        int p = _attrStart;
        while (p < _attrEnd)
        {
            while (p < _attrEnd && IsSpace(_s[p])) p++;
            int nameStart = p;
            while (p < _attrEnd && _s[p] != (byte)'=' && !IsSpace(_s[p])) p++;
            var attrName = _s[nameStart..p];
            while (p < _attrEnd && _s[p] != (byte)'"' && _s[p] != (byte)'\'') p++;
            if (p >= _attrEnd) return null;
            byte quote = _s[p++];
            int valueStart = p;
            while (p < _attrEnd && _s[p] != quote) p++;
            if (attrName.SequenceEqual(name)) return Decode(_s[valueStart..p], entities: true);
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

    private readonly string TextValue() => Decode(_s[_textStart.._textEnd], entities: !_textIsCData);

    private Token StartTag()
    {
        if (_depth == 0 && _rootSeen) throw Error("There are multiple root elements");
        _p++;
        ReadName();
        _attrStart = _p;
        int p = _p;
        while (true)
        {
            if (p >= _s.Length) throw Error("Unexpected end of file inside a tag");
            byte c = _s[p];
            if (c == (byte)'>')
            {
                SelfClosing = false;
                break;
            }
            if (c == (byte)'/')
            {
                if (p + 1 >= _s.Length || _s[p + 1] != (byte)'>') throw Error("Expected '>' after '/'");
                SelfClosing = true;
                break;
            }
            if (!IsSpace(c)) throw Error("Expected whitespace before an attribute");
            while (p < _s.Length && IsSpace(_s[p])) p++;
            if (p < _s.Length && (_s[p] == (byte)'>' || _s[p] == (byte)'/')) continue;
            int nameStart = p;
            while (p < _s.Length && IsNameByte(_s[p])) p++;
            if (p == nameStart) throw Error("An attribute has no name");
            while (p < _s.Length && IsSpace(_s[p])) p++;
            if (p >= _s.Length || _s[p] != (byte)'=') throw Error("An attribute has no value");
            p++;
            while (p < _s.Length && IsSpace(_s[p])) p++;
            if (p >= _s.Length || (_s[p] != (byte)'"' && _s[p] != (byte)'\'')) throw Error("An attribute value is not quoted");
            byte quote = _s[p++];
            int close = _s[p..].IndexOf(quote);
            if (close < 0) throw Error("Unexpected end of file inside an attribute value");
            var value = _s.Slice(p, close);
            if (value.IndexOf((byte)'<') >= 0) throw Error("'<' is not allowed in an attribute value");
            CheckCharacters(value);
            Decode(value, entities: true); // an undeclared entity here is as wrong as in text
            p += close + 1;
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
        _p += 2;
        ReadName();
        while (_p < _s.Length && IsSpace(_s[_p])) _p++;
        if (_p >= _s.Length || _s[_p] != (byte)'>') throw Error("Expected '>' to end an end tag");
        _p++;
        if (_depth == 0) throw Error($"Unexpected end tag </{NameText}>");
        long open = _open[--_depth];
        var openName = _s.Slice((int)(open >> 32), (int)(uint)open);
        if (!Name.SequenceEqual(openName))
            throw Error($"The '{Encoding.UTF8.GetString(openName)}' start tag does not match the end tag of '{NameText}'");
        SelfClosing = false;
        return Token.EndTag;
    }

    private void ReadName()
    {
        _nameStart = _p;
        if (_p >= _s.Length || !IsNameStart(_s[_p])) throw Error("A tag has no valid name");
        while (_p < _s.Length && IsNameByte(_s[_p])) _p++;
        _nameLength = _p - _nameStart;
    }

    private void ProcessingInstruction()
    {
        var rest = _s[_p..];
        int close = rest.IndexOf("?>"u8);
        if (close < 0) throw Error("Unexpected end of file inside a processing instruction");
        var target = rest[2..close];
        int end = 0;
        while (end < target.Length && IsNameByte(target[end])) end++;
        if (end == 0) throw Error("A processing instruction has no name");
        if (Ascii.EqualsIgnoreCase(target[..end], "xml"u8) && _p != 0) throw Error("Unexpected XML declaration");
        CheckCharacters(target);
        _p += close + 2;
    }

    private void Comment()
    {
        var body = _s[(_p + 4)..];
        int dashes = body.IndexOf("--"u8);
        if (dashes < 0) throw Error("Unexpected end of file inside a comment");
        if (dashes + 2 >= body.Length || body[dashes + 2] != (byte)'>') throw Error("An XML comment cannot contain '--'");
        CheckCharacters(body[..dashes]);
        _p += 4 + dashes + 3;
    }

    /// <summary>Steps over the document type, its internal subset included, without reading a declaration of it.</summary>
    private void SkipDocumentType()
    {
        int p = _p + 9;
        bool subset = false;
        while (p < _s.Length)
        {
            byte c = _s[p];
            if (c is (byte)'"' or (byte)'\'')
            {
                int close = _s[(p + 1)..].IndexOf(c);
                if (close < 0) break;
                p += close + 2;
                continue;
            }
            if (subset && _s[p..].StartsWith("<!--"u8))
            {
                int close = _s[(p + 4)..].IndexOf("-->"u8);
                if (close < 0) break;
                p += close + 7;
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

    /// <summary>Text as the document means it: entity and character references decoded, every line end a line feed.</summary>
    private readonly string Decode(ReadOnlySpan<byte> raw, bool entities)
    {
        string text;
        try { text = StrictUtf8.GetString(raw); }
        catch (DecoderFallbackException) { throw Error("Invalid UTF-8 in the text"); }
        if (raw.IndexOfAny(EntityOrReturn) < 0) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r')
            {
                sb.Append('\n');
                if (i + 1 < text.Length && text[i + 1] == '\n') i++;
                continue;
            }
            if (c != '&' || !entities)
            {
                sb.Append(c);
                continue;
            }
            int semi = text.IndexOf(';', i + 1);
            if (semi < 0) throw Error("An '&' starts no entity reference (write &amp;)");
            var name = text.AsSpan(i + 1, semi - i - 1);
            switch (name)
            {
                case "lt": sb.Append('<'); break;
                case "gt": sb.Append('>'); break;
                case "amp": sb.Append('&'); break;
                case "quot": sb.Append('"'); break;
                case "apos": sb.Append('\''); break;
                default:
                    if (name.Length > 1 && name[0] == '#') sb.Append(CharacterReference(name[1..]));
                    else throw Error($"Reference to undeclared entity '{name}'");
                    break;
            }
            i = semi;
        }
        return sb.ToString();
    }

    private readonly string CharacterReference(ReadOnlySpan<char> digits)
    {
        bool hex = digits.Length > 1 && digits[0] == 'x';
        if (!int.TryParse(hex ? digits[1..] : digits, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, CultureInfo.InvariantCulture, out int code)
            || !(code is 0x9 or 0xA or 0xD or (>= 0x20 and <= 0xD7FF) or (>= 0xE000 and <= 0xFFFD) or (>= 0x10000 and <= 0x10FFFF)))
            throw Error($"Invalid character reference &#{digits};");
        return char.ConvertFromUtf32(code);
    }

    private readonly void CheckCharacters(ReadOnlySpan<byte> text)
    {
        int bad = text.IndexOfAny(Forbidden);
        if (bad >= 0) throw Error($"The character 0x{text[bad]:X2} is not allowed in XML");
    }

    private readonly string OpenName()
    {
        long open = _open[_depth - 1];
        return Encoding.UTF8.GetString(_s.Slice((int)(open >> 32), (int)(uint)open));
    }

    private static bool IsWhitespace(ReadOnlySpan<byte> text)
    {
        foreach (byte b in text)
            if (!IsSpace(b)) return false;
        return true;
    }

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r';

    private static bool IsNameStart(byte b) => b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (byte)'_' or (byte)':' or >= 0x80;

    private static bool IsNameByte(byte b) => IsNameStart(b) || b is (>= (byte)'0' and <= (byte)'9') or (byte)'-' or (byte)'.';

    private readonly XmlException Error(string message)
    {
        int upTo = Math.Min(_p, _s.Length);
        var before = _s[..upTo];
        int line = before.Count((byte)'\n') + 1;
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        return new XmlException($"{message}. Line {line}, position {upTo - lineStart + 1}.", null, line, upTo - lineStart + 1);
    }
}
