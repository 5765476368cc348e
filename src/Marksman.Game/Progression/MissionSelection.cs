using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Game.Core;

namespace Marksman.Game.Progression;

/// <summary>The mission picked in the missions window: its level key (also its scene's name), the key taken apart, and its catalogue record.</summary>
public sealed class MissionSelection
{
    public string Key = "1-standard-1";
    public LevelName Name;

    /// <summary>The catalogue record; null when the catalogue has no such level.</summary>
    public LevelModel? Level;

    /// <summary>Selects a mission by level key. A key that is not a level key is logged and changes nothing.</summary>
    public void Select(string levelKey)
    {
        LevelName parsed;
        try
        {
            parsed = Utilities.getMeLevelStruct(levelKey);
        }
        catch (Exception e) when (e is FormatException or ArgumentNullException)
        {
            Log.Error($"The level {levelKey} cannot be selected: {e.Message}");
            return;
        }
        Key = levelKey;
        Name = parsed;
        Level = GlobalDataHandler.Instance.getLevelForKey(levelKey);
    }

    /// <summary>The mission number: what follows the last "-" of the key (1-standard-7 gives 7).</summary>
    public int Number
    {
        get
        {
            int dash = Key.LastIndexOf('-');
            return int.TryParse(Key.AsSpan(dash + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;
        }
    }

    /// <summary>True while one of the three tutorial scenes is loaded.</summary>
    public static bool TutorialLoaded => SceneManager.ActiveScene.Name is "1-tutorial-1" or "1-tutorial-2" or "1-tutorial-3";

    /// <summary>
    /// Driving and support missions outnumber their scenes: their numbers fold onto scenes 1 to 19
    /// (n mod 20, with 0 becoming 1). Only the key to load and the parsed number change; the
    /// parsed record keeps the old key and the catalogue record stays that of the old key.
    /// </summary>
    public void FoldOntoScenes()
    {
        FoldOntoScenes("driving");
        FoldOntoScenes("support");
    }

    private void FoldOntoScenes(string type)
    {
        if (Name.levelType != type) return;
        int n = Name.levelNumber % 20;
        if (n == 0) n = 1;
        Name.levelNumber = n;
        Key = Utilities.getLevelNameForStruct(Name);
    }
}
