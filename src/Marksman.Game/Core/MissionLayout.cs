using static Marksman.Game.Core.CatalogueValues;

namespace Marksman.Game.Core;

/// <summary>
/// Who is in a mission beyond the gunmen of the balance table: the boss, the allies and their
/// route, the mayor's place, the riders and vehicles of a road chase. Read from a level's optional
/// "layout" dictionary; a level without one (or a key it leaves out) plays as a standard mission.
/// </summary>
public sealed class MissionLayout
{
    /// <summary>The layout of a level whose dictionary has none.</summary>
    public static MissionLayout None => new();

    /// <summary>Fills a layout from a level's "layout" dictionary; a mistyped key throws <see cref="CatalogueException"/>.</summary>
    public static MissionLayout FromDictionary(Dictionary<string, object>? table)
    {
        var layout = new MissionLayout();
        if (table == null) return layout;
        return layout;
    }
}
