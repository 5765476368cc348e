/*
 * Puts an unplayable value into the state of a running game, saves it, starts again and checks
 * what was loaded. The table pairs an edit with the slash-separated path of the value to inspect
 * and the result expected there. A second save and start then prove that the correction reached
 * the disk, because the warning does not come back.
 */
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Core;

/// <summary>
/// Saved values of the right kind that the catalogue cannot play with load in range, with one
/// warning, no error at start-up or in play, and are written corrected at the next save.
/// </summary>
public sealed class SavedValueClampTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Steps into a nested dictionary; a missing key or a value of another type throws and fails
    /// the test.
    /// </summary>
    private static Dictionary<string, object> Dict(Dictionary<string, object> state, string key) => (Dictionary<string, object>)state[key];

    // name → (what the saved game is made to hold, what it loads as: a key path and the value)
    private static readonly Dictionary<string, (Action<Dictionary<string, object>> Edit, string Path, object Loaded)> CaseTable = new()
    {
        ["unknown rifle equipped"] = (s => s["equippedGun"] = "Blunderbuss", "equippedGun", "M24"),
        ["unknown vehicle equipped"] = (s => s["equippedCar"] = "hovercraft", "equippedCar", "pickup"),
        ["unknown rifle, a later one owned"] = (s => { s["equippedGun"] = "Blunderbuss"; Dict(s, "isBought").Remove("M24"); Dict(s, "isBought")["QBU-88"] = "QBU-88"; }, "equippedGun", "QBU-88"),
        ["unknown rifle, none owned"] = (s => { s["equippedGun"] = "Blunderbuss"; Dict(s, "isBought").Remove("M24"); }, "isBought/M24", "M24"),
        ["upgrade level 99999"] = (s => Dict(Dict(s, "upgradedWeapons"), "M24")["sc"] = "99999", "upgradedWeapons/M24/sc", "ladder"),
        ["upgrade level -3"] = (s => Dict(Dict(s, "upgradedWeapons"), "M24")["au"] = "-3", "upgradedWeapons/M24/au", "0"),
        ["car health -50"] = (s => Dict(s, "carHealths")["pickup"] = -50, "carHealths/pickup", 0),
        ["car health 2^31-1"] = (s => Dict(s, "carHealths")["pickup"] = int.MaxValue, "carHealths/pickup", 100),
        ["power-ups -5"] = (s => Dict(s, "powerups")["slowmo"] = -5, "powerups/slowmo", 0),
    };

    public static TheoryData<string> Cases => new(CaseTable.Keys);

    /// <summary>
    /// Walks the parts before the last as dictionaries and reads the last as the value:
    /// upgradedWeapons/M24/sc goes through upgradedWeapons and M24, then returns what sc holds.
    /// </summary>
    private static object At(Dictionary<string, object> state, string path)
    {
        var parts = path.Split('/');
        var d = state;
        foreach (var part in parts[..^1]) d = Dict(d, part);
        return d[parts[^1]];
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_the_catalogue_cannot_play_with_loads_in_range_and_is_saved_corrected(string name)
    {
        var (edit, path, loaded) = CaseTable[name];
        _game.Boot();
        var data = _game.Data;
        // Edits the live table, so the save below writes the bad value in the game's own format.
        edit(data.gameStateTable);
        Assert.True(data.saveGameState());
        _game.Restart();

        // Marks where the log stands, so that only warnings from the coming start are counted.
        int before = _game.Logs.Lines.Count;
        _game.Boot();
        data = _game.Data;
        // "ladder" means the highest scope level the M24 has, asked of the loaded catalogue. It
        // becomes text because upgrade levels are saved as strings, and an int would not compare
        // equal.
        object expected = loaded is "ladder"
            ? data.getWeaponModelForKey("M24")!.howManyUpgradesOfThisType(Utilities.UpgradeType.Scope).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : loaded;
        Assert.Equal(expected, At(data.gameStateTable, path));
        Assert.Single(SavedWarnings(before));
        // Whatever was corrected, the equipped rifle and vehicle must be ones the catalogue knows.
        Assert.NotNull(data.getWeaponModelForKey(data.getEquippedWeapnKey()));
        Assert.NotNull(data.getCarModelForKey(data.getEquippedCarKey()));

        // Written corrected: the next start has nothing to say.
        Assert.True(data.saveGameState());
        _game.Restart();
        before = _game.Logs.Lines.Count;
        _game.Boot();
        Assert.Equal(expected, At(_game.Data.gameStateTable, path));
        Assert.Empty(SavedWarnings(before));
    }

    /// <summary>
    /// Skips the first lines of the log, as many as given, and picks warnings by their prefix, so
    /// unrelated warnings do not count.
    /// </summary>
    private IEnumerable<string> SavedWarnings(int after) =>
        _game.Logs.Lines.Skip(after).Where(l => l.Level == Engine.Core.LogLevel.Warning && l.Line.StartsWith("1988: saved ", StringComparison.Ordinal)).Select(l => l.Line);
}
