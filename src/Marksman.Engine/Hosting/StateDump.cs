using System.Text.Encodings.Web;
using System.Text.Json;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;

namespace Marksman.Engine.Hosting;

/// <summary>
/// The state of the running game as one JSON object: scene, frame, times, every object (path, active,
/// and whatever its components report), the game's own section, and what the last frames and the
/// process's memory cost.
/// </summary>
public static class StateDump
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static Dictionary<string, object?> Capture()
    {
        var objects = new List<Dictionary<string, object?>>();
        foreach (var o in World.Current.AllObjects(includeInactive: true))
            objects.Add(Describe(o));
        IDictionary<string, object?>? game = null;
        try { game = AutomationHooks.GameState?.Invoke(); }
        catch (Exception e) { Log.Error($"Game state for the dump failed: {e.Message}"); }
        return new Dictionary<string, object?>
        {
            ["scene"] = SceneManager.ActiveScene.Name,
            ["frame"] = Time.FrameCount,
            ["gameTime"] = Math.Round(Time.GameTime, 4),
            ["realTime"] = Math.Round(Time.RealTime, 4),
            ["timeScale"] = Time.TimeScale,
            ["objects"] = objects,
            ["game"] = game ?? new Dictionary<string, object?>(),
            ["frames"] = FrameRecord.Capture(),
            ["memory"] = FrameRecord.CaptureMemory(),
        };
    }

    /// <summary>The dump entry of one object: "path", "active", then its components' fields.</summary>
    public static Dictionary<string, object?> Describe(SceneObject o)
    {
        var entry = new Dictionary<string, object?>
        {
            ["path"] = o.Transform.HierarchyPath,
            ["active"] = o.ActiveInHierarchy,
        };
        // Reporters share one dictionary, so a later one setting the same key, even "path",
        // overwrites it.
        foreach (var c in o.Components)
        {
            if (c is not IStateReporter reporter || c.IsDestroyed) continue;
            // Fields written before a throw stay in the entry.
            try { reporter.ReportState(entry); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on {o.Name} failed to report: {e.Message}"); }
        }
        return entry;
    }

    /// <summary>
    /// The captured state as JSON. Written by hand rather than by the reflection serializer, so the
    /// trimmed build dumps exactly what the full one does: reports hold dictionaries, lists, arrays
    /// and plain values, nothing else.
    /// </summary>
    public static string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, Options)) WriteValue(writer, Capture());
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case uint u: w.WriteNumberValue(u); break;
            case ulong u: w.WriteNumberValue(u); break;
            case short or ushort or byte or sbyte: w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case DateTime t: w.WriteStringValue(t); break;
            case DateTimeOffset t: w.WriteStringValue(t); break;
            case System.Collections.IDictionary map:
                w.WriteStartObject();
                foreach (System.Collections.DictionaryEntry entry in map)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default:
                throw new NotSupportedException($"the dump holds a {value.GetType().Name}; report dictionaries, lists and plain values");
        }
    }

    public static void Write(string path) => Storage.AtomicFile.WriteAllText(path, ToJson());
}
