using System.Globalization;
using Marksman.Engine.Core;

namespace Marksman.Game.Core;

/// <summary>
/// The catalogue as loaded: its five tables by key and the lookups over them. The data handler's
/// parse routines fill it once at start-up and it never changes after; the handler's getters answer
/// from it once the data is ready.
/// </summary>
public sealed class GameCatalogue
{
    /// <summary>The rifles by weapon key, in the catalogue's order.</summary>
    public Dictionary<string, WeaponModel> Weapons = new();

    /// <summary>The missions by level key ("1-standard-3").</summary>
    public Dictionary<string, LevelModel> Levels = new();

    /// <summary>One entry, "player".</summary>
    public Dictionary<string, PlayerModel> Players = new();

    /// <summary>One entry, "misc".</summary>
    public Dictionary<string, MiscModel> Misc = new();

    /// <summary>The vehicles by car key, in the catalogue's order.</summary>
    public Dictionary<string, CarModel> Cars = new();

    /// <summary>
    /// The loaded catalogue's rifle keys in its order, or null while no catalogue is loaded; the
    /// lookup never makes a data handler.
    /// </summary>
    public static string[]? LoadedRifleKeys() => Loaded() is { } catalogue ? [.. catalogue.Weapons.Keys] : null;

    /// <summary>The loaded catalogue's vehicle keys in its order, or null while no catalogue is loaded.</summary>
    public static string[]? LoadedCarKeys() => Loaded() is { } catalogue ? [.. catalogue.Cars.Keys] : null;

    private static GameCatalogue? Loaded() =>
        SceneObject.FindObjectOfType<GlobalDataHandler>(includeInactive: true) is { isReady: true } data ? data.Catalogue : null;

    public CarModel? Car(string key) => Cars.GetValueOrDefault(key);

    public WeaponModel? Weapon(string key) => Weapons.GetValueOrDefault(key);

    public LevelModel? Level(string key) => Levels.GetValueOrDefault(key);

    public PlayerModel? Player => Players.GetValueOrDefault("player");

    public MiscModel? MiscModel => Misc.GetValueOrDefault("misc");

    /// <summary>
    /// How many levels of <paramref name="levelType"/> region <paramref name="regionNumber"/> has.
    /// The region is compared as a number, so region 1 never counts the levels of 11 or 12.
    /// </summary>
    public int LevelCount(string levelType, int regionNumber)
    {
        int count = 0;
        foreach (var key in Levels.Keys)
        {
            int first = key.IndexOf('-');
            int last = key.LastIndexOf('-');
            if (first <= 0 || last <= first) continue;
            if (!int.TryParse(key.AsSpan(0, first), NumberStyles.None, CultureInfo.InvariantCulture, out int region)) continue;
            if (region == regionNumber && key.AsSpan(first + 1, last - first - 1).SequenceEqual(levelType)) count++;
        }
        return count;
    }

    /// <summary>What the catalogue lacks to carry a game ("rifle", "vehicle" or "mission"), or null when it has one of each.</summary>
    public string? Missing() => Weapons.Count == 0 ? "rifle" : Cars.Count == 0 ? "vehicle" : Levels.Count == 0 ? "mission" : null;
}
