namespace Marksman.Game.Core;

/// <summary>How the game looks things up in a property-list dictionary: one level, exact keys, nothing cached.</summary>
public static class HashTableDB
{
    /// <summary>The value under exactly <paramref name="key"/> (ordinal, case counts), or null.</summary>
    public static object? getValueForKey(Dictionary<string, object>? inputTable, string key) =>
        inputTable != null && inputTable.TryGetValue(key, out var value) ? value : null;
}
