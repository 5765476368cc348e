using System.Numerics;
using static Marksman.Game.Core.CatalogueValues;

namespace Marksman.Game.Core;

/// <summary>
/// Who is in a mission beyond the gunmen of the balance table: the boss, the allies and their
/// route, the mayor's place, the riders and vehicles of a road chase. Read from a level's optional
/// "layout" dictionary; a level without one (or a key it leaves out) plays as a standard mission.
/// </summary>
public sealed class MissionLayout
{
    /// <summary>Gunmen in each variant of the mission, the boss among them; 0 leaves it to the balance table.</summary>
    public int enemies;

    /// <summary>The boss's name as the HUD shows it; empty when there is none.</summary>
    public string boss = "";

    /// <summary>The boss's health, in hits of the recommended rifle's damage.</summary>
    public float bossHealth = 2.5f;

    /// <summary>The share of a body shot's damage the boss's armour stops (a headshot goes through whole).</summary>
    public float bossArmour = 0.5f;

    /// <summary>Who walks the route under the player's fire: "team", "doctor" or "passengers"; empty when nobody does.</summary>
    public string allies = "";

    public int allyCount;
    public float allyHealth = 100f;

    /// <summary>Metres a second the allies walk between stops.</summary>
    public float allySpeed = 1.6f;

    /// <summary>Seconds the allies crouch at each stop of the route before going on.</summary>
    public float allyPause = 3f;

    /// <summary>
    /// The allies' route: points across the player's view, each (to the right, height, ahead) in metres
    /// from the player's start as the player faces; the last is where they are safe.
    /// </summary>
    public List<Vector3> path = new();

    /// <summary>Where the mayor stands: "train" (on the player's wagon) or "steps" (of the town hall beside the line); empty without him.</summary>
    public string mayor = "";

    public float mayorHealth = 120f;

    /// <summary>Who stands with the mayor and must live too ("The governor"); empty for nobody.</summary>
    public string guest = "";

    /// <summary>Of the gunmen, how many shoot from the town hall's upper windows (a mayor on the steps only).</summary>
    public int windowGunmen;

    /// <summary>Metres a second the train still rolls while the mission is played on foot beside it (pulling out); 0 stands.</summary>
    public float trainSpeed;

    /// <summary>The train stands for this mission (at a town, a platform), so people can walk the ground beside it.</summary>
    public bool trainStands;

    /// <summary>A road chase's riders, by their mounts ("horse", "motorbike"), in the order they come alongside.</summary>
    public List<string> riders = new();

    /// <summary>A road chase's enemy vehicles ("truck", "car"), a gunman on each, coming after the riders.</summary>
    public List<string> enemyVehicles = new();

    /// <summary>The layout of a level whose dictionary has none.</summary>
    public static MissionLayout None => new();

    /// <summary>Fills a layout from a level's "layout" dictionary; a mistyped key or a number out of its range (a count below 0, a health or speed of 0) throws <see cref="CatalogueException"/>.</summary>
    public static MissionLayout FromDictionary(Dictionary<string, object>? table)
    {
        var layout = new MissionLayout();
        if (table == null) return layout;
        layout.enemies = AtLeast(OptionalInt(table, "enemies", 0), 0, "enemies");
        layout.boss = OptionalString(table, "boss") ?? "";
        layout.bossHealth = AtLeast(OptionalReal(table, "bossHealth", layout.bossHealth), 0f, "bossHealth", above: true);
        layout.bossArmour = Math.Clamp(OptionalReal(table, "bossArmour", layout.bossArmour), 0f, 0.95f);
        layout.allies = OptionalString(table, "allies") ?? "";
        layout.allyCount = AtLeast(OptionalInt(table, "allyCount", layout.allies.Length > 0 ? 1 : 0), 0, "allyCount");
        layout.allyHealth = AtLeast(OptionalReal(table, "allyHealth", layout.allyHealth), 0f, "allyHealth", above: true);
        layout.allySpeed = AtLeast(OptionalReal(table, "allySpeed", layout.allySpeed), 0f, "allySpeed", above: true);
        layout.allyPause = AtLeast(OptionalReal(table, "allyPause", layout.allyPause), 0f, "allyPause");
        if (table.ContainsKey("path")) layout.path = Points(RequireArray(table, "path"), "path");
        layout.mayor = OptionalString(table, "mayor") ?? "";
        layout.mayorHealth = AtLeast(OptionalReal(table, "mayorHealth", layout.mayorHealth), 0f, "mayorHealth", above: true);
        layout.guest = OptionalString(table, "guest") ?? "";
        layout.trainStands = table.ContainsKey("trainStands") && RequireBool(table, "trainStands");
        layout.windowGunmen = Math.Max(0, OptionalInt(table, "windowGunmen", 0));
        layout.trainSpeed = Math.Max(0f, OptionalReal(table, "trainSpeed", 0f));
        if (layout.allies.Length > 0 && layout.path.Count == 0) throw new CatalogueException("path", "allies need a route of at least one point");
        layout.riders = OptionalNames(table, "riders");
        layout.enemyVehicles = OptionalNames(table, "enemyVehicles");
        return layout;
    }

    private static List<Vector3> Points(List<object> array, string key)
    {
        var points = new List<Vector3>(array.Count);
        for (int i = 0; i < array.Count; i++)
        {
            if (array[i] is not List<object> { Count: 3 } xyz || xyz[0] is not float x || xyz[1] is not float y || xyz[2] is not float z)
                throw new CatalogueException($"{key}[{i}]", "expected an array of three reals (right, up, ahead)");
            points.Add(new Vector3(x, y, z));
        }
        return points;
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
