using static Marksman.Game.Core.CatalogueValues;

namespace Marksman.Game.Core;

/// <summary>
/// Who is in a mission beyond the gunmen of the balance table: the boss, the allies and their
/// route, the mayor's place, the riders and vehicles of a road chase. Read from a level's optional
/// "layout" dictionary; a level without one (or a key it leaves out) plays as a standard mission.
/// </summary>
public sealed class MissionLayout
{
    /// <summary>A road chase's riders, by their mounts ("horse", "motorbike"), in the order they come alongside.</summary>
    public List<string> riders = new();

    /// <summary>A road chase's enemy vehicles ("truck", "car"), a gunman on each, coming after the riders.</summary>
    public List<string> enemyVehicles = new();

    /// <summary>The layout of a level whose dictionary has none.</summary>
    public static MissionLayout None => new();

    /// <summary>Fills a layout from a level's "layout" dictionary; a mistyped key throws <see cref="CatalogueException"/>.</summary>
    public static MissionLayout FromDictionary(Dictionary<string, object>? table)
    {
        var layout = new MissionLayout();
        if (table == null) return layout;
        layout.riders = OptionalNames(table, "riders");
        layout.enemyVehicles = OptionalNames(table, "enemyVehicles");
        return layout;
    }

    /// <summary>An array of names; none when the key is absent, and an error for anything but strings.</summary>
    private static List<string> OptionalNames(Dictionary<string, object> table, string key)
    {
        if (!table.ContainsKey(key)) return new();
        var names = new List<string>();
        foreach (var element in RequireArray(table, key))
            names.Add(element as string ?? throw new CatalogueException(key, "holds something other than a name"));
        return names;
    }
}
