using Marksman.Engine.Core;
using Marksman.Game.Core;

namespace Marksman.Game.MenuFrame;

/// <summary>
/// The main menu's windows: which one is shown and the three-slot history the top bar's back button
/// walks. Exactly one window is shown at a time; windows are told apart by their object's name.
/// The navigator decides where a step leads; this only keeps the slots.
/// </summary>
public sealed class MenuWindows : ExpiringSingleton<MenuWindows>
{
    public const string MainMenuName = "Main Menu";
    public const string StatusMenuName = "Status Menu";
    public const string UpgradesMenuName = "Status Menu - Upgrades";
    public const string ArsenalMenuName = "Status Menu - Arsenal";
    public const string VehiclesMenuName = "Vehicles Menu";
    public const string RepairMenuName = "Vehicles Menu - Repair";
    public const string GarageMenuName = "Vehicles Menu - Garage";
    public const string MissionsMenuName = "Missions Menu";

    /// <summary>The windows, set in the scene; the loading screen's name is not looked at.</summary>
    public SceneObject? mainMenu, statusMenu, statusUpgrades, arsenalMenu, vehiclesMenu, vehiclesMenuRepair,
        vehiclesMenuGarage, missionsMenu, missionLoadingScreen, careerMenu;

    public SceneObject? currentActiveWindow, previousActiveWindow, pPreviousActiveWindow;

    /// <summary>True only while a back step is being carried out.</summary>
    public bool clickedBack;

    /// <summary>The shown window's name, or the empty string before start-up.</summary>
    public string WindowName => currentActiveWindow?.Name ?? "";

    /// <summary>Shows <paramref name="next"/>: a forward step unless a back step is under way (<see cref="clickedBack"/>).</summary>
    public void Show(SceneObject next)
    {
        if (!clickedBack)
        {
            if (previousActiveWindow != null)
            {
                pPreviousActiveWindow = previousActiveWindow;
                previousActiveWindow.SetActive(false);
            }
            previousActiveWindow = currentActiveWindow;
            currentActiveWindow?.SetActive(false);
            next.SetActive(true);
            currentActiveWindow = next;
        }
        else
        {
            if (previousActiveWindow != null) currentActiveWindow = next;
            if (pPreviousActiveWindow != null)
            {
                previousActiveWindow = pPreviousActiveWindow;
                previousActiveWindow.SetActive(false);
            }
            pPreviousActiveWindow = null;
            currentActiveWindow?.SetActive(true);
        }
    }
}
