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
/// The document type line is skipped, never fetched: no entity of a document is expanded, so a
/// document can neither pull in another file or address nor blow up in memory. Documents over
/// <see cref="MaxDocumentSize"/> characters and containers nested deeper than <see cref="MaxNesting"/>
/// are refused like any other broken property list: logged, and false.
/// </para>
/// </summary>
public static class PropertyListReader
{
    /// <summary>16 MiB. The catalogue is a few hundred kilobytes; anything near this is not ours.</summary>
    public const int MaxDocumentSize = 16 * 1024 * 1024;

    /// <summary>Dictionaries and arrays inside one another, the root dictionary counting as the first.</summary>
    public const int MaxNesting = 64;

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        MaxCharactersInDocument = MaxDocumentSize,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = false, // a string of spaces is a value
        CloseInput = true,
    };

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
        var source = new StringReader(text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text);
        using var reader = XmlReader.Create(source, Settings);
        try
        {
            LoadDocument(reader, target);
            while (reader.Read())
            {
                // The rest must still be well-formed XML; the reader throws if it is not.
            }
            return true;
        }
        catch (Refusal refusal)
        {
            Log.Error($"Property list not loaded: {refusal.Message}");
            return false;
        }
    }

    /// <summary>
    /// The text of a property-list file, or null with the reason when it cannot be had: only a
    /// regular file is read, and one larger than <see cref="MaxDocumentSize"/> bytes is refused
    /// before a byte of it is read.
    /// </summary>
    public static string? ReadFile(string path, out string problem)
    {
        var bytes = AtomicFile.TryReadAllBytes(path, MaxDocumentSize, out problem);
        return bytes == null ? null : Decode(bytes);
    }

    /// <summary>A document's bytes as text: UTF-8, a leading byte-order mark dropped.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes) =>
        Encoding.UTF8.GetString(bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes);

    private static void LoadDocument(XmlReader r, Dictionary<string, object> target)
    {
        if (r.MoveToContent() != XmlNodeType.Element || r.Name != "plist")
            throw new Refusal($"the document is not a property list (its root is {Describe(r)})");
        string? version = r.GetAttribute("version");
        if (version == null) throw new Refusal("<plist> has no version");
        if (version != "1.0") throw new Refusal($"<plist> version \"{version}\" is not 1.0");
        if (r.IsEmptyElement) throw new Refusal("<plist> holds no root <dict>");
        r.Read();
        SkipWhitespace(r);
        if (r.NodeType != XmlNodeType.Element || r.Name != "dict")
            throw new Refusal($"the first thing in <plist> is {Describe(r)}, not the root <dict>");
        LoadDict(r, target, 1);
    }

    /// <summary>Reads the <c>dict</c> the reader stands on into <paramref name="dict"/> and steps past it.</summary>
    private static void LoadDict(XmlReader r, Dictionary<string, object> dict, int depth)
    {
        if (depth > MaxNesting) throw new Refusal($"dictionaries and arrays are nested deeper than {MaxNesting}");
        if (r.IsEmptyElement)
        {
            r.Read();
            return;
        }
        r.Read();
        while (true)
        {
            SkipWhitespace(r);
            if (r.NodeType == XmlNodeType.EndElement)
            {
                r.Read();
                return;
            }
            if (r.NodeType != XmlNodeType.Element || r.Name != "key")
                throw new Refusal($"a <dict> holds {Describe(r)} where a <key> belongs");
            string key = ReadText(r);
            SkipWhitespace(r);
            if (r.NodeType != XmlNodeType.Element) throw new Refusal($"<key>{key}</key> has no value");
            var value = LoadValue(r, depth, key);
            AddEntry(dict, key, value.val!);
        }
    }

    private static void LoadArray(XmlReader r, List<object> list, int depth)
    {
        if (depth > MaxNesting) throw new Refusal($"dictionaries and arrays are nested deeper than {MaxNesting}");
        if (r.IsEmptyElement)
        {
            r.Read();
            return;
        }
        r.Read();
        while (true)
        {
            SkipWhitespace(r);
            if (r.NodeType == XmlNodeType.EndElement)
            {
                r.Read();
                return;
            }
            if (r.NodeType != XmlNodeType.Element) throw new Refusal($"an <array> holds {Describe(r)}");
            list.Add(LoadValue(r, depth, null).val!);
        }
    }

    /// <summary>The value element the reader stands on; the reader ends up just past it.</summary>
    private static ValueObject LoadValue(XmlReader r, int depth, string? key)
    {
        switch (r.Name)
        {
            case "string":
            case "data":
                return new ValueObject(ReadText(r));
            case "integer":
            {
                string text = ReadText(r);
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
                    throw new PropertyListFormatException($"<integer>{Clip(text)}</integer>{Where(key)} is not a 32-bit whole number");
                return new ValueObject(i);
            }
            case "real":
            {
                string text = ReadText(r);
                if (!TryParseReal(text, out float f))
                    throw new PropertyListFormatException($"<real>{Clip(text)}</real>{Where(key)} is not a number");
                return new ValueObject(f);
            }
            case "date":
            {
                string text = ReadText(r);
                if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date))
                    throw new PropertyListFormatException($"<date>{Clip(text)}</date>{Where(key)} is not a date");
                return new ValueObject(date);
            }
            case "true":
                r.Skip();
                return new ValueObject(true);
            case "false":
                r.Skip();
                return new ValueObject(false);
            case "dict":
            {
                var dict = new Dictionary<string, object>();
                LoadDict(r, dict, depth + 1);
                return new ValueObject(dict);
            }
            case "array":
            {
                var list = new List<object>();
                LoadArray(r, list, depth + 1);
                return new ValueObject(list);
            }
            default:
                throw new Refusal($"<{r.Name}>{Where(key)} is not a property-list value");
        }
    }

    /// <summary>
    /// A key seen twice: two dictionaries merge key by key under the same rule, anything else is
    /// replaced by the later value (said aloud when the kind changes).
    /// </summary>
    private static void AddEntry(Dictionary<string, object> dict, string key, object value)
    {
        if (dict.TryGetValue(key, out var old))
        {
            if (old is Dictionary<string, object> oldDict && value is Dictionary<string, object> newDict)
            {
                foreach (var (k, v) in newDict) AddEntry(oldDict, k, v);
                return;
            }
            if (old.GetType() != value.GetType())
                Log.Warning($"Property list key \"{key}\" appears twice, first as {KindOf(old)} and then as {KindOf(value)}; the later one is kept");
        }
        dict[key] = value;
    }

    /// <summary>The text content of the element the reader stands on; an element inside it is refused.</summary>
    private static string ReadText(XmlReader r)
    {
        string name = r.Name;
        if (r.IsEmptyElement)
        {
            r.Read();
            return "";
        }
        r.Read();
        string? single = null;
        StringBuilder? many = null;
        while (r.NodeType != XmlNodeType.EndElement)
        {
            switch (r.NodeType)
            {
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.Whitespace:
                case XmlNodeType.SignificantWhitespace:
                    if (single == null) single = r.Value;
                    else (many ??= new StringBuilder(single)).Append(r.Value);
                    break;
                case XmlNodeType.Element:
                    throw new Refusal($"<{name}> holds an element <{r.Name}>");
            }
            r.Read();
        }
        r.Read();
        return many?.ToString() ?? single ?? "";
    }

    private static bool TryParseReal(string text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return true;
        // Other writers spell the infinities the short way.
        switch (text.Trim().ToLowerInvariant())
        {
            case "inf": case "+inf": value = float.PositiveInfinity; return true;
            case "-inf": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static void SkipWhitespace(XmlReader r)
    {
        while (r.NodeType is XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace) r.Read();
    }

    private static string Describe(XmlReader r) => r.NodeType switch
    {
        XmlNodeType.Element => $"<{r.Name}>",
        XmlNodeType.EndElement => $"</{r.Name}>",
        XmlNodeType.Text or XmlNodeType.CDATA => $"the text \"{Clip(r.Value)}\"",
        XmlNodeType.None => "nothing",
        _ => r.NodeType.ToString(),
    };

    private static string Where(string? key) => key == null ? "" : $" under \"{key}\"";

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "…";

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
    private sealed class Refusal(string message) : Exception(message);
}
