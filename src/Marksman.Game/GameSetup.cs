using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.Core;
using Marksman.Game.Scenes;

namespace Marksman.Game;

/// <summary>
/// Puts the game's scenes in the build list: "IntroScene" first, "MainMenu" second, then one mission
/// scene per level key of the shipped catalogue in catalogue order, the three tutorials, the
/// shooting range ("SampleScene"), and the UI gallery last.
/// </summary>
public static class GameSetup
{
    public static readonly string[] Tutorials = ["1-tutorial-1", "1-tutorial-2", "1-tutorial-3"];

    public static void Install()
    {
        Services.GameServices.Install();
        Menus.MenuReport.Install();
        Shop.ShopReport.Install();
        SceneManager.Reset();
        SceneManager.Register(IntroScene.SceneName, IntroScene.Build);
        SceneManager.Register(MainMenuScene.SceneName, MainMenuScene.Build);
        foreach (var key in ShippedLevelKeys().Concat(Tutorials).Distinct())
            SceneManager.Register(key, () => MissionScene.Build(key));
        SceneManager.Register(ShootingRange.SceneName, ShootingRange.Build);
        SceneManager.Register(UIGallery.SceneName, UIGallery.Build);
        Menus.SceneFailureNotice.Install();
        Menus.SaveProblemNotice.Install();
        Career.CareerBook.Install();
        Career.AchievementPopup.Install();
        Replays.ReplayLaunch.Install();
    }

    /// <summary>
    /// The level keys of the shipped catalogue, named as the data handler names them (region, type,
    /// position), read straight from the file: the build list is made before the handler loads.
    /// </summary>
    public static List<string> ShippedLevelKeys()
    {
        var keys = new List<string>();
        string path = Path.Combine(DataPaths.StreamingAssets, GlobalDataHandler.DefaultStaticDataFileName);
        byte[]? bytes = PropertyListReader.ReadFile(path, out string problem);
        if (bytes == null)
        {
            Log.Warning($"No mission scenes from the catalogue: {problem}");
            return keys;
        }
        var document = new Dictionary<string, object>();
        try
        {
            if (!PropertyListReader.Parse(bytes, document)) return keys;
        }
        catch (Exception e) when (e is System.Xml.XmlException or PropertyListFormatException)
        {
            Log.Warning($"No mission scenes from the catalogue: {e.Message}");
            return keys;
        }
        if (document.GetValueOrDefault("Levels") is not Dictionary<string, object> levels || levels.GetValueOrDefault("allLevels") is not List<object> regions)
            return keys;
        int region = 1;
        foreach (var regionValue in regions)
        {
            if (regionValue is Dictionary<string, object> types)
                foreach (var (_, list) in types)
                {
                    if (list is not List<object> missions) continue;
                    int position = 1;
                    foreach (var mission in missions)
                        if (mission is Dictionary<string, object> m && m.GetValueOrDefault("levelKey") is string type)
                            keys.Add(string.Create(CultureInfo.InvariantCulture, $"{region}-{type}-{position++}"));
                }
            region++;
        }
        return keys;
    }
}
