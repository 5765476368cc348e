using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;

namespace Marksman.Game.Core;

/// <summary>
/// Writes a dictionary as an Apple XML property list, version 1.0, in one fixed form: UTF-8 without
/// a byte-order mark, "\n" line ends, two spaces of indent per level, entries in the dictionary's
/// own order. The whole text is built first and the file is only touched when every value could be
/// written; the file is then replaced in one rename, so a crash leaves the old file whole.
/// </summary>
public static class PropertyListWriter
{
    public const string Preamble =
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" +
        "<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes <paramref name="dict"/> to <paramref name="path"/>, replacing the file. With a
    /// <paramref name="backupPath"/>, the file being replaced becomes the backup. False, logged,
    /// and the file as it was, when there is no dictionary, a value cannot be written, or the disk says no.
    /// </summary>
    public static bool Save(Dictionary<string, object>? dict, string path, string? backupPath = null)
    {
        if (TrySave(dict, path, backupPath, out string problem)) return true;
        Log.Error($"Property list not saved to {path}: {problem}");
        return false;
    }

    /// <summary>As <see cref="Save"/>, but what stood in the way is handed back instead of logged.</summary>
    public static bool TrySave(Dictionary<string, object>? dict, string path, string? backupPath, out string problem)
    {
        if (dict == null)
        {
            problem = "there is no dictionary to save";
            return false;
        }
        if (!TryFormat(dict, out var text, out problem)) return false;
        byte[] bytes = Utf8.GetBytes(text);
        try
        {
            AtomicFile.WriteAllBytes(path, bytes, backupPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The document text for <paramref name="dict"/>, or false with what stood in the way.</summary>
    public static bool TryFormat(IDictionary dict, [NotNullWhen(true)] out string? text, out string problem)
    {
        ArgumentNullException.ThrowIfNull(dict);
        var sb = new StringBuilder(4096);
        sb.Append(Preamble).Append("<plist version=\"1.0\">\n");
        try
        {
            WriteDict(sb, dict, 1, "the root dictionary");
        }
        catch (Unwritable u)
        {
            text = null;
            problem = u.Message;
            return false;
        }
        sb.Append("</plist>\n");
        text = sb.ToString();
        problem = "";
        return true;
    }

    private static void WriteDict(StringBuilder sb, IDictionary dict, int level, string where)
    {
        if (level > PropertyListReader.MaxNesting)
            throw new Unwritable($"{where} is nested deeper than {PropertyListReader.MaxNesting} (or holds itself)");
        Indent(sb, level);
        if (dict.Count == 0)
        {
            sb.Append("<dict/>\n");
            return;
        }
        sb.Append("<dict>\n");
        foreach (DictionaryEntry entry in dict)
        {
            if (entry.Key is not string key) throw new Unwritable($"{where} has a key that is not text ({entry.Key})");
            Indent(sb, level + 1);
            sb.Append("<key>");
            AppendText(sb, key, $"the key \"{key}\"");
            sb.Append("</key>\n");
            WriteValue(sb, entry.Value, level + 1, $"\"{key}\"");
        }
        Indent(sb, level);
        sb.Append("</dict>\n");
    }

    private static void WriteArray(StringBuilder sb, IList list, int level, string where)
    {
        if (level > PropertyListReader.MaxNesting)
            throw new Unwritable($"{where} is nested deeper than {PropertyListReader.MaxNesting} (or holds itself)");
        Indent(sb, level);
        if (list.Count == 0)
        {
            sb.Append("<array/>\n");
            return;
        }
        sb.Append("<array>\n");
        for (int i = 0; i < list.Count; i++) WriteValue(sb, list[i], level + 1, $"{where}[{i}]");
        Indent(sb, level);
        sb.Append("</array>\n");
    }

    private static void WriteValue(StringBuilder sb, object? value, int level, string where)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (value)
        {
            case null:
                throw new Unwritable($"{where} holds nothing, which a property list cannot say");
            case string s:
                Simple(sb, level, "string", s, where);
                break;
            case bool b:
                Indent(sb, level);
                sb.Append(b ? "<true/>\n" : "<false/>\n");
                break;
            // Eight-bit whole numbers too: as data they would come back as text.
            case int or long or short or sbyte or byte or uint or ulong or ushort:
                Simple(sb, level, "integer", ((IFormattable)value).ToString(null, inv), where);
                break;
            case float f:
                Simple(sb, level, "real", f.ToString("R", inv), where);
                break;
            case double d:
                Simple(sb, level, "real", d.ToString("R", inv), where);
                break;
            case decimal m:
                Simple(sb, level, "real", m.ToString(inv), where);
                break;
            case DateTime dt:
                Simple(sb, level, "date", IsoDate(dt.ToUniversalTime()), where);
                break;
            case DateTimeOffset dto:
                Simple(sb, level, "date", IsoDate(dto.UtcDateTime), where);
                break;
            case byte[] bytes:
                Simple(sb, level, "data", Convert.ToBase64String(bytes), where);
                break;
            case IDictionary dict:
                WriteDict(sb, dict, level, where);
                break;
            case IList list:
                WriteArray(sb, list, level, where);
                break;
            default:
                Simple(sb, level, "data", Convert.ToString(value, inv) ?? "", where);
                break;
        }
    }

    // Whole seconds: the form every reader of the format understands.
    private static string IsoDate(DateTime utc) => utc.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture);

    private static void Simple(StringBuilder sb, int level, string element, string text, string where)
    {
        Indent(sb, level);
        sb.Append('<').Append(element).Append('>');
        AppendText(sb, text, where);
        sb.Append("</").Append(element).Append(">\n");
    }

    private static void Indent(StringBuilder sb, int level) => sb.Append(' ', level * 2);

    /// <summary>
    /// Escapes markup, keeps a carriage return as a character reference (XML would fold it into a
    /// line feed), and refuses characters XML 1.0 cannot carry at all.
    /// </summary>
    private static void AppendText(StringBuilder sb, string text, string where)
    {
        int runStart = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            string? replacement = null;
            if (c < 0x20)
            {
                if (c == '\r') replacement = "&#13;";
                else if (c != '\t' && c != '\n') throw BadCharacter(where, c);
            }
            else if (c == '&') replacement = "&amp;";
            else if (c == '<') replacement = "&lt;";
            else if (c == '>') replacement = "&gt;";
            else if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) throw BadCharacter(where, c);
                i++;
                continue;
            }
            else if (char.IsLowSurrogate(c) || c == '\uFFFE' || c == '\uFFFF') throw BadCharacter(where, c);
            if (replacement == null) continue;
            sb.Append(text, runStart, i - runStart).Append(replacement);
            runStart = i + 1;
        }
        sb.Append(text, runStart, text.Length - runStart);
    }

    private static Unwritable BadCharacter(string where, char c) =>
        new($"{where} holds the character U+{(int)c:X4}, which XML cannot carry");

    private sealed class Unwritable(string message) : Exception(message);
}
