using Marksman.Engine.Core;
using Marksman.Game.Menus;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>The content of the main menu's repair window.</summary>
public static class RepairWindow
{
    /// <summary>Fills <paramref name="window"/> (the window object, already named and sized) with its content.</summary>
    public static void Build(SceneObject window, MainMenuUINavigator navigator)
    {
    }
}
