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
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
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
        foreach (var c in o.Components)
        {
            if (c is not IStateReporter reporter || c.IsDestroyed) continue;
            try { reporter.ReportState(entry); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on {o.Name} failed to report: {e.Message}"); }
        }
        return entry;
    }

    public static string ToJson() => JsonSerializer.Serialize(Capture(), Options);

    public static void Write(string path) => Storage.AtomicFile.WriteAllText(path, ToJson());
}
