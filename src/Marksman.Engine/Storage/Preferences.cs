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
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly Dictionary<string, object> Values = new();
        public string? _path;
        public bool _failing;
        public Dictionary<string, object>? _lent;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>The most a preferences file may hold; ours is a few hundred bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Loads the store from <paramref name="folder"/>. A file that cannot be read in every part (not
    /// JSON, a key twice, an entry of the wrong shape or kind, too large, not a regular file) is
    /// logged and set aside as "prefs.json.corrupt-&lt;time&gt;", and the store starts with defaults;
    /// one that cannot even be set aside is left alone and never overwritten this run.
    /// </summary>
    public static void Open(string folder)
    {
        S.Values.Clear();
        S._failing = false;
        S._path = Path.Combine(folder, FileName);
        if (!File.Exists(S._path) && !Directory.Exists(S._path)) return;
        byte[]? bytes = AtomicFile.TryReadAllBytes(S._path, MaxFileBytes, out string problem, followLinks: false);
        if (bytes != null && Load(bytes, out problem, out int dropped))
        {
            // Written again without them, so the warning is not repeated at every start.
            if (dropped > 0) Save();
            return;
        }

        S.Values.Clear();
        string? aside = AtomicFile.SetAside(S._path);
        if (aside != null)
        {
            Log.Error($"Preferences file {S._path} is unreadable ({problem}); kept as {aside}, starting with defaults");
            return;
        }
        Log.Error($"Preferences file {S._path} is unreadable ({problem}) and cannot be set aside; starting with defaults, and this run saves no preferences");
        S._path = null;
    }

    private static bool Load(byte[] bytes, out string problem, out int dropped)
    {
        problem = "";
        dropped = 0;
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Fail(out problem, "it is not a JSON object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                // Text the rest of the game could not hold (a lone surrogate, bytes that are not
                // UTF-8) costs its entry only, not the player's other settings.
                object? value = ReadEntry(entry.Value);
                if (!IsText(() => entry.Name, out string name) || value is BadText)
                {
                    Log.Warning($"Preferences file {S._path}: an entry holds text that is not valid (a lone surrogate or bytes that are not UTF-8); it is dropped");
                    dropped++;
                    continue;
                }
                if (S.Values.ContainsKey(name)) return Fail(out problem, $"\"{name}\" appears twice");
                if (value == null) return Fail(out problem, $"\"{name}\" is not a {{\"kind\", \"value\"}} pair of a known kind");
                S.Values[name] = value;
            }
            return true;
        }
        catch (JsonException e)
        {
            return Fail(out problem, e.Message);
        }
    }

    /// <summary>What <see cref="ReadEntry"/> answers for a string that is not valid text.</summary>
    private sealed class BadText;

    private static bool IsText(Func<string> read, out string text)
    {
        try
        {
            text = read();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static object? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        JsonElement? kind = null, value = null;
        foreach (var p in entry.EnumerateObject())
        {
            if (!IsText(() => p.Name, out string name)) return new BadText();
            if (name == "kind" && kind == null) kind = p.Value;
            else if (name == "value" && value == null) value = p.Value;
            else return null;
        }
        if (kind is not { ValueKind: JsonValueKind.String } k || value is not { } v) return null;
        if (!IsText(() => k.GetString()!, out string kindName)) return new BadText();
        return kindName switch
        {
            "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) => i,
            "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) => f,
            "string" when v.ValueKind == JsonValueKind.String => IsText(() => v.GetString()!, out string text) ? text : new BadText(),
            _ => null,
        };
    }

    private static bool Fail(out string problem, string why)
    {
        problem = why;
        return false;
    }

    /// <summary>Forgets everything and stops writing (tests, host shutdown).</summary>
    public static void Close()
    {
        S._lent = null;
        S.Values.Clear();
        S._path = null;
    }

    public static bool HasKey(string key) => S.Values.ContainsKey(key);

    /// <summary>Every value the store holds now (ints, floats and strings), by key.</summary>
    public static Dictionary<string, object> Snapshot() => new(S.Values, StringComparer.Ordinal);

    /// <summary>True while <see cref="Borrow"/> has put other values in place.</summary>
    public static bool Borrowed => S._lent != null;

    /// <summary>
    /// Puts <paramref name="values"/> in place of the player's until the result is disposed, writing
    /// nothing meanwhile: a replay plays with the options it was recorded with, and the player's own
    /// come back untouched after.
    /// </summary>
    public static IDisposable Borrow(IReadOnlyDictionary<string, object> values)
    {
        if (S._lent != null) throw new InvalidOperationException("The preferences are lent already");
        S._lent = new Dictionary<string, object>(S.Values, StringComparer.Ordinal);
        S.Values.Clear();
        foreach (var (key, value) in values)
            if (value is int or float or string) S.Values[key] = value;
        return new Loan();
    }

    private sealed class Loan : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done || S._lent == null) return;
            _done = true;
            S.Values.Clear();
            foreach (var (key, value) in S._lent) S.Values[key] = value;
            S._lent = null;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        S.Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        S.Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        S.Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value);

    public static void DeleteKey(string key)
    {
        if (S.Values.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        S.Values.Clear();
        Save();
    }

    private static void Set(string key, object value)
    {
        if (S.Values.TryGetValue(key, out var old) && old.Equals(value)) return;
        S.Values[key] = value;
        Save();
    }

    /// <summary>Writes the store now; a failure is logged and the values stay in memory.</summary>
    public static void Save()
    {
        if (S._path == null || S._lent != null) return;
        var root = new JsonObject();
        foreach (var (key, value) in S.Values.OrderBy(p => p.Key, StringComparer.Ordinal))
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
            AtomicFile.WriteAllText(S._path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            S._failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once until a save works again: a full disk must not fill the log with the same line.
            if (!S._failing) Log.Error($"Preferences could not be saved to {S._path}: {e.Message}; they are kept in memory and saved at the next change");
            S._failing = true;
        }
    }
}
