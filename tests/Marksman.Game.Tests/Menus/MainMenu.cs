using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Marksman.Game.Menus;
using Marksman.Game.Scenes;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Menus;

/// <summary>The game booted and the main menu loaded, with short ways to its navigator, windows and driver.</summary>
public class MainMenu : RunningGame
{
    public MainMenuUINavigator Nav => MainMenuUINavigator.Instance!;

    public string Window => Nav.WindowName;

    /// <summary>Boots, optionally prepares the data, and opens the main menu.</summary>
    public MainMenuUINavigator Open(Action? beforeMenu = null)
    {
        Boot();
        beforeMenu?.Invoke();
        Load(MainMenuScene.SceneName);
        Frames(1);
        return Nav;
    }

    public void Play(string script) => AutomationScript.Parse(script).Run(Host);

    public Camera MenuCamera => Nav.Stage.mainCamObj!.GetComponent<Camera>()!;

    public SceneObject Shown(SceneObject? window) => window ?? throw new InvalidOperationException("no such window");

    /// <summary>
    /// The turning part of the rifle the weapon shop shows, made if the shop's ring has none, as the
    /// shop would: a ring item named by the rifle key, with its turning handler.
    /// </summary>
    public Transform ArsenalRifle()
    {
        var ring = Nav.Stage.wpRotator!;
        string name = ring.GetSetArsenalLastWeaponName();
        var item = ring.Transform.Find(name)?.SceneObject;
        if (item == null)
        {
            item = new SceneObject(name, ring.SceneObject);
            new SceneObject("player_weapon", item);
            item.AddComponent(new ShowCaseWeaponHandler { theType = ThisType.WEAPON });
        }
        return item.GetComponent<ShowCaseWeaponHandler>()!.transformToRotate!;
    }
}
