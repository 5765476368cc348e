using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;

namespace Marksman.Game.Core;

/// <summary>
/// The saved game on disk: where it lives and its backup, writing it whole, what the last failed
/// write was, and the shape a document must have before the game plays from it. The data handler
/// keeps the document in memory and its accessors; this keeps the file.
/// </summary>
public sealed class SavedGameFile(GlobalDataHandler data)
{
    /// <summary>The run's own values behind the static event; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public Action<string>? SaveFailed;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>Where the saved game lives: the writable data folder and the handler's <see cref="GlobalDataHandler.gameStateFileName"/>.</summary>
    public string GameStatePath => Path.Combine(DataPaths.Writable, data.gameStateFileName);

    /// <summary>Where the copy of the saved game from before the last write is kept.</summary>
    public string GameStateBackupPath => GameStatePath + ".bak";

    /// <summary>
    /// True while the saved game in memory is not the player's (a replay plays from the one it was
    /// recorded with): nothing is written, and the player's own comes back after.
    /// </summary>
    public bool WritesHeld { get; set; }

    /// <summary>Why the last write of the saved game failed, or null while writes go through; the next save tries again.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// Heard when the saved game stops reaching the disk, with why: once, and not again until a
    /// write has gone through. Progress stays in memory meanwhile, so nothing paid out is paid twice.
    /// </summary>
    public static event Action<string>? SaveFailed { add => S.SaveFailed += value; remove => S.SaveFailed -= value; }

    /// <summary>Writes <paramref name="document"/> whole, keeping the file it replaces as the backup; false (logged) when it could not.</summary>
    internal bool Write(Dictionary<string, object> document)
    {
        if (!PropertyListWriter.TrySave(document, GameStatePath, GameStateBackupPath, out string problem))
        {
            Refused(problem);
            return false;
        }
        if (SaveProblem != null) Log.Info("1988: the saved game is written again; nothing of this run was lost");
        SaveProblem = null;
        return true;
    }

    /// <summary>A write the disk refused: logged and told once, until a write goes through.</summary>
    internal void Refused(string problem)
    {
        bool first = SaveProblem == null;
        SaveProblem = problem;
        if (!first) return;
        Log.Error($"The saved game could not be written to {GameStatePath}: {problem}; the game keeps its progress in memory and tries again at the next save");
        S.SaveFailed?.Invoke(problem);
    }

    private static readonly string[] IntegerKeys = ["gold", "money", "xp", "energy"];
    private static readonly string[] TextKeys = ["equippedGun", "equippedCar"];

    /// <summary>The first thing a saved game lacks or holds in the wrong kind, or null when every accessor can trust it.</summary>
    public static string? FindStateProblem(Dictionary<string, object> table)
    {
        foreach (var key in IntegerKeys)
            if (table.GetValueOrDefault(key) is not int) return Expected(key, "an integer", table.GetValueOrDefault(key));
        foreach (var key in TextKeys)
            if (table.GetValueOrDefault(key) is not string) return Expected(key, "a string", table.GetValueOrDefault(key));
        if (table.TryGetValue("energyTimer", out var timer)
            && (timer is not string stamp || (stamp.Length > 0 && !long.TryParse(stamp, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))))
            return Expected("energyTimer", "a string holding a whole number", timer);

        if (table.GetValueOrDefault("upgradedWeapons") is not Dictionary<string, object> upgraded)
            return Expected("upgradedWeapons", "a dictionary", table.GetValueOrDefault("upgradedWeapons"));
        foreach (var (weapon, levelsValue) in upgraded)
        {
            if (levelsValue is not Dictionary<string, object> levels) return Expected($"upgradedWeapons/{weapon}", "a dictionary", levelsValue);
            foreach (var (id, level) in levels)
                if (level is not string text || !IsWholeNumber(text)) return Expected($"upgradedWeapons/{weapon}/{id}", "a string holding a whole number", level);
        }
        foreach (var (key, kind) in new[] { ("carHealths", typeof(int)), ("isBought", typeof(string)), ("powerups", typeof(int)) })
        {
            if (table.GetValueOrDefault(key) is not Dictionary<string, object> dict) return Expected(key, "a dictionary", table.GetValueOrDefault(key));
            foreach (var (entry, value) in dict)
                if (value.GetType() != kind) return Expected($"{key}/{entry}", kind == typeof(int) ? "an integer" : "a string", value);
        }

        if (table.TryGetValue(SavedRecords.TutorialsPaidKey, out var tutorials) && tutorials is not Dictionary<string, object>)
            return Expected(SavedRecords.TutorialsPaidKey, "a dictionary", tutorials);

        if (table.GetValueOrDefault("levelStatus") is not List<object> regions)
            return Expected("levelStatus", "an array", table.GetValueOrDefault("levelStatus"));
        if (regions.Count == 0) return "\"levelStatus\" is empty; it must hold the place of region 0 at least";
        for (int r = 1; r < regions.Count; r++)
        {
            string where = string.Create(CultureInfo.InvariantCulture, $"levelStatus[{r}]");
            if (regions[r] is not Dictionary<string, object> region) return Expected(where, "a dictionary", regions[r]);
            foreach (var (type, typeValue) in region)
            {
                if (typeValue is not Dictionary<string, object> status) return Expected($"{where}/{type}", "a dictionary", typeValue);
                if (status.GetValueOrDefault("lock") is not bool) return Expected($"{where}/{type}/lock", "a boolean", status.GetValueOrDefault("lock"));
                if (status.GetValueOrDefault("number") is not string number || !IsWholeNumber(number))
                    return Expected($"{where}/{type}/number", "a string holding a whole number", status.GetValueOrDefault("number"));
            }
        }
        return null;
    }

    private static bool IsWholeNumber(string text) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    private static string Expected(string key, string kind, object? found) =>
        found == null ? $"\"{key}\" is missing (it must be {kind})" : $"\"{key}\" must be {kind}, not {PropertyListReader.KindOf(found)}";
}
