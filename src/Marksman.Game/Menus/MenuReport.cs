using Marksman.Engine.Core;
using Marksman.Game.Services;

namespace Marksman.Game.Menus;

/// <summary>
/// The main menu's keys in the state dump: the open window and the two before it, what the stage
/// shows, and the pop-ups open; each null outside the main menu.
/// </summary>
public static class MenuReport
{
    private static readonly Action<IDictionary<string, object?>> Section = Report;

    public static void Install() => GameStateReport.AddSection(Section);

    private static void Report(IDictionary<string, object?> game)
    {
        var menu = SceneObject.FindObjectOfType<MainMenuUINavigator>();
        game["window"] = menu?.Windows.currentActiveWindow?.Name;
        game["previousWindow"] = menu?.Windows.previousActiveWindow?.Name;
        game["pPreviousWindow"] = menu?.Windows.pPreviousActiveWindow?.Name;
        game["stageItems"] = menu?.Stage.ShownStageItems();
        game["popups"] = menu?.Popups.OpenPopups();
    }
}
