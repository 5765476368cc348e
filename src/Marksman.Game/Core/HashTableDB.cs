using System.Globalization;
using Marksman.Engine.Core;

namespace Marksman.Game.Core;

/// <summary>How the game looks things up in a property-list dictionary: one level, exact keys, nothing cached.</summary>
public static class HashTableDB
{
    /// <summary>The value under exactly <paramref name="key"/> (ordinal, case counts), or null.</summary>
    public static object? getValueForKey(Dictionary<string, object>? inputTable, string key) =>
        inputTable != null && inputTable.TryGetValue(key, out var value) ? value : null;

    /// <summary>Debugging aid: one log line per entry, key and value three spaces apart.</summary>
    public static void printHashTable(Dictionary<string, object>? inputTable)
    {
        if (inputTable == null) return;
        foreach (var (key, value) in inputTable) Log.Info(key + "   " + Text(value));
    }

    /// <summary>Debugging aid: one log line per element.</summary>
    public static void printArrayList(List<object>? inputTable)
    {
        if (inputTable == null) return;
        foreach (var value in inputTable) Log.Info(Text(value));
    }

    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
