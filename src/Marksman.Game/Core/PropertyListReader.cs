using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Text;
using System.Xml;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;

namespace Marksman.Game.Core;

/// <summary>A number, date or other value text in a property list that does not parse as its element says.</summary>
public sealed class PropertyListFormatException(string message) : FormatException(message);

/// <summary>
/// Reads Apple XML property lists (version 1.0) into plain dictionaries: string, integer (int),
/// real (float), true/false (bool), date (DateTime, universal), data (the element's text as a
/// string, not decoded), dict (<see cref="Dictionary{TKey,TValue}"/> of string to object) and array
/// (<see cref="List{T}"/> of object). Every value keeps the kind of the element it came from.
/// <para>
/// It reads the file's UTF-8 bytes in place, once, with its own small XML reader: well-formedness is
/// checked as an XML parser would (matching tags, entities, characters XML allows), but the document
/// type line is skipped, never fetched or obeyed: no entity is ever declared, so a document can
/// neither pull in another file or address nor blow up in memory. Documents over
/// <see cref="MaxDocumentSize"/> bytes and containers nested deeper than <see cref="MaxNesting"/>
/// are refused like any other broken property list: logged, and false.
/// </para>
/// </summary>
public static class PropertyListReader
{
    /// <summary>16 MiB. The catalogue is a few hundred kilobytes; anything near this is not ours.</summary>
    public const int MaxDocumentSize = 16 * 1024 * 1024;

    /// <summary>Dictionaries and arrays inside one another, the root dictionary counting as the first.</summary>
    public const int MaxNesting = 64;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Adds the entries of the document's root dictionary to <paramref name="target"/>. A document
    /// that is not a version 1.0 property list, or breaks its rules or limits, is logged and answers
    /// false; what was added before the fault stays. Text that is not well-formed XML throws
    /// <see cref="XmlException"/>; a number or date that does not parse throws
    /// <see cref="PropertyListFormatException"/>.
    /// </summary>
    public static bool Parse(string text, Dictionary<string, object> target)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(target);
        if (text.Length > MaxDocumentSize)
        {
            Log.Error($"Property list refused: {text.Length} characters is more than the {MaxDocumentSize} a document may have");
            return false;
        }
        byte[] utf8;
        try { utf8 = StrictUtf8.GetBytes(text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text); }
        catch (EncoderFallbackException e) { throw new XmlException("The text holds a character that is not one (a lone surrogate): " + e.Message); }
        return Parse(utf8, target);
    }

    /// <summary>The same, straight from a document's UTF-8 bytes (a leading byte-order mark is skipped).</summary>
    public static bool Parse(ReadOnlySpan<byte> utf8, Dictionary<string, object> target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (utf8.Length > MaxDocumentSize)
        {
            Log.Error($"Property list refused: {utf8.Length} bytes is more than the {MaxDocumentSize} a document may have");
            return false;
        }
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) utf8 = utf8[3..];
        var reader = new XmlScanner(utf8);
        try
        {
            LoadDocument(ref reader, target);
            return true;
        }
        catch (Refusal refusal)
        {
            Log.Error($"Property list not loaded: {refusal.Message}");
            return false;
        }
    }

    /// <summary>
    /// The bytes of a property-list file, or null with the reason when they cannot be had: only a
    /// regular file is read, and one larger than <see cref="MaxDocumentSize"/> bytes is refused
    /// before a byte of it is read.
    /// </summary>
    public static byte[]? ReadFile(string path, out string problem, bool followLinks = true) =>
        AtomicFile.TryReadAllBytes(path, MaxDocumentSize, out problem, followLinks);

    private static void LoadDocument(ref XmlScanner r, Dictionary<string, object> target)
    {
        var token = r.Next();
        if (token != Token.StartTag || !r.NameIs("plist"u8))
            throw new Refusal($"the document is not a property list (its root is {r.Describe(token)})");
        if (r.Attribute("version"u8) is not { } version) throw new Refusal("<plist> has no version");
        if (version != "1.0") throw new Refusal($"<plist> version \"{version}\" is not 1.0");
        if (r.SelfClosing) throw new Refusal("<plist> holds no root <dict>");
        token = r.NextSkippingWhitespace();
        if (token != Token.StartTag || !r.NameIs("dict"u8))
            throw new Refusal($"the first thing in <plist> is {r.Describe(token)}, not the root <dict>");
        LoadDict(ref r, target, 1);
        // The rest must still be well-formed XML; the scanner throws if it is not.
        while (r.Next() != Token.End) { }
    }

    /// <summary>Reads the <c>dict</c> whose start tag was just read into <paramref name="dict"/>, through its end tag.</summary>
    private static void LoadDict(ref XmlScanner r, Dictionary<string, object> dict, int depth)
    {
        if (depth > MaxNesting) throw new Refusal($"dictionaries and arrays are nested deeper than {MaxNesting}");
        if (r.SelfClosing) return;
        while (true)
        {
            var token = r.NextSkippingWhitespace();
            if (token == Token.EndTag) return;
            if (token != Token.StartTag || !r.NameIs("key"u8))
                throw new Refusal($"a <dict> holds {r.Describe(token)} where a <key> belongs");
            string key = r.ReadTextContent("key");
            token = r.NextSkippingWhitespace();
            if (token != Token.StartTag) throw new Refusal($"<key>{key}</key> has no value");
            AddEntry(dict, key, LoadValue(ref r, depth, key));
        }
    }

    private static void LoadArray(ref XmlScanner r, List<object> list, int depth)
    {
        if (depth > MaxNesting) throw new Refusal($"dictionaries and arrays are nested deeper than {MaxNesting}");
        if (r.SelfClosing) return;
        while (true)
        {
            var token = r.NextSkippingWhitespace();
            if (token == Token.EndTag) return;
            if (token != Token.StartTag) throw new Refusal($"an <array> holds {r.Describe(token)}");
            list.Add(LoadValue(ref r, depth, null));
        }
    }

    /// <summary>The value element whose start tag was just read, through its end tag.</summary>
    private static object LoadValue(ref XmlScanner r, int depth, string? key)
    {
        // The most common kinds first: strings and integers are most of the catalogue.
        if (r.NameIs("string"u8)) return r.ReadTextContent("string");
        if (r.NameIs("integer"u8))
        {
            if (r.TryReadInteger(out int i)) return i;
            string text = r.ReadTextContent("integer");
            if (!int.TryParse(text, NumberStyles.Integer, NumberFormatInfo.InvariantInfo, out i))
                throw new PropertyListFormatException($"<integer>{Clip(text)}</integer>{Where(key)} is not a 32-bit whole number");
            return i;
        }
        if (r.NameIs("dict"u8))
        {
            var dict = new Dictionary<string, object>();
            LoadDict(ref r, dict, depth + 1);
            return dict;
        }
        if (r.NameIs("array"u8))
        {
            var list = new List<object>();
            LoadArray(ref r, list, depth + 1);
            return list;
        }
        if (r.NameIs("true"u8) || r.NameIs("false"u8))
        {
            bool value = r.Name[0] == (byte)'t';
            r.SkipElement();
            return value;
        }
        if (r.NameIs("real"u8))
        {
            string text = r.ReadTextContent("real");
            if (!TryParseReal(text, out float f))
                throw new PropertyListFormatException($"<real>{Clip(text)}</real>{Where(key)} is not a number");
            return f;
        }
        if (r.NameIs("data"u8)) return r.ReadTextContent("data");
        if (r.NameIs("date"u8))
        {
            string text = r.ReadTextContent("date");
            if (!DateTime.TryParse(text, DateTimeFormatInfo.InvariantInfo, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date))
                throw new PropertyListFormatException($"<date>{Clip(text)}</date>{Where(key)} is not a date");
            return date;
        }
        throw new Refusal($"<{r.NameText}>{Where(key)} is not a property-list value");
    }

    /// <summary>
    /// A key seen twice: two dictionaries merge key by key under the same rule, anything else is
    /// replaced by the later value (said aloud when the kind changes).
    /// </summary>
    private static void AddEntry(Dictionary<string, object> dict, string key, object value)
    {
        if (!dict.TryAdd(key, value))
        {
            var old = dict[key];
            if (old is Dictionary<string, object> oldDict && value is Dictionary<string, object> newDict)
            {
                foreach (var (k, v) in newDict) AddEntry(oldDict, k, v);
                return;
            }
            if (old.GetType() != value.GetType())
                Log.Warning($"Property list key \"{key}\" appears twice, first as {KindOf(old)} and then as {KindOf(value)}; the later one is kept");
            dict[key] = value;
        }
    }

    private static bool TryParseReal(string text, out float value)
    {
        // The plain spelling ("12.5", "-3e-2") is read without the culture tables: the first touch of
        // those loads the platform's globalization library, a millisecond or more of the first
        // catalogue read. It rounds as float.Parse does; anything else takes the general way.
        var trimmed = text.AsSpan().Trim();
        Span<byte> ascii = stackalloc byte[64];
        if (trimmed.Length <= ascii.Length && Ascii.FromUtf16(trimmed, ascii, out int n) == OperationStatus.Done
            && Utf8Parser.TryParse(ascii[..n], out value, out int used) && used == n)
            return true;
        if (float.TryParse(text, NumberStyles.Float, NumberFormatInfo.InvariantInfo, out value)) return true;
        // Other writers spell the infinities the short way.
        switch (text.Trim().ToLowerInvariant())
        {
            case "inf": case "+inf": value = float.PositiveInfinity; return true;
            case "-inf": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static string Where(string? key) => key == null ? "" : $" under \"{key}\"";

    internal static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "…";

    internal static string KindOf(object? value) => value switch
    {
        null => "nothing",
        string => "a string",
        int => "an integer",
        float => "a real",
        bool => "a boolean",
        DateTime => "a date",
        Dictionary<string, object> => "a dictionary",
        List<object> => "an array",
        _ => value.GetType().Name,
    };

    /// <summary>A document that breaks the property-list rules; turned into a log line and false.</summary>
    internal sealed class Refusal(string message) : Exception(message);
}
