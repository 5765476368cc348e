using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marksman.Engine.Core;

namespace Marksman.Engine.Storage;

/// <summary>
/// The preference store: small named integers, floats and strings. Every change is written to
/// prefs.json in the writable data folder at once, atomically, so nothing set is lost to a crash.
/// A key holds one kind at a time; reading it as another kind answers the default.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";
    private static readonly Dictionary<string, object> Values = new();
    private static string? _path;

    /// <summary>Loads the store from <paramref name="folder"/>; an unreadable file is logged and set aside.</summary>
    public static void Open(string folder)
    {
        Values.Clear();
        _path = Path.Combine(folder, FileName);
        string? text = AtomicFile.TryReadAllText(_path);
        if (text == null) return;
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) continue;
                string kind = entry["kind"]?.GetValue<string>() ?? "";
                var value = entry["value"];
                if (value == null) continue;
                switch (kind)
                {
                    case "int": Values[key] = value.GetValue<int>(); break;
                    case "float": Values[key] = value.GetValue<float>(); break;
                    case "string": Values[key] = value.GetValue<string>(); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            string aside = _path + ".corrupt-" + Clock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Log.Error($"Preferences file {_path} is unreadable ({e.Message}); kept as {aside}, starting with defaults");
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { }
            Values.Clear();
        }
    }

    /// <summary>Forgets everything and stops writing (tests, host shutdown).</summary>
    public static void Close()
    {
        Values.Clear();
        _path = null;
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Save();
    }

    private static void Set(string key, object value)
    {
        if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
        Values[key] = value;
        Save();
    }

    /// <summary>Writes the store now; a failure is logged and the values stay in memory.</summary>
    public static void Save()
    {
        if (_path == null) return;
        var root = new JsonObject();
        foreach (var (key, value) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["kind"] = "int", ["value"] = i },
                float f => new JsonObject { ["kind"] = "float", ["value"] = f },
                _ => new JsonObject { ["kind"] = "string", ["value"] = (string)value },
            };
        }
        try
        {
            AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to {_path}: {e.Message}");
        }
    }
}
