/*
 * Provides the running game with a small scene holding only what the shop windows need. The
 * constructor registers the scene's builder; Open boots the game and loads the scene, which runs
 * the builder. The lookups find objects by type or name in the loaded scene, so Open must come
 * before them and before Show.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.Menus;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Scenes;
using Marksman.Game.Scenes.MainMenu;
using Marksman.Game.Services;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Shop;

/// <summary>
/// The running game with a scene of the shop's own: a navigator, the turntables and the four shop
/// windows built into window objects named as the main menu names them.
/// </summary>
public sealed class ShopWorld : RunningGame
{
    public const string Scene = "ShopWorld";
    public const string ArsenalName = "Status Menu - Arsenal";
    public const string UpgradesName = "Status Menu - Upgrades";
    public const string GarageName = "Vehicles Menu - Garage";
    public const string RepairName = "Vehicles Menu - Repair";

    public ShopWorld() => SceneManager.Register(Scene, BuildScene);

    /// <summary>
    /// Searches the scene on each call instead of keeping a reference, so it is null until the
    /// scene is loaded.
    /// </summary>
    public MainMenuUINavigator Navigator => SceneObject.FindObjectOfType<MainMenuUINavigator>(includeInactive: true)!;

    /// <summary>
    /// Hidden windows must be included, since the scene starts with all four inactive.
    /// </summary>
    public SceneObject Window(string name) => SceneObject.Find(name, includeInactive: true)!;

    public T Get<T>() where T : class => SceneObject.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>Boots, loads the shop scene with every window hidden, and returns the controller.</summary>
    public Marksman.Game.Progression.GlobalGameController Open()
    {
        // Booted first, so the saved data is loaded before a shop window is built.
        var game = Boot();
        Load(Scene);
        return game;
    }

    public void Play(string script) => Engine.Hosting.AutomationScript.Parse(script).Run(Host);

    /// <summary>Shows one window as the navigator would: it becomes the current window.</summary>
    public void Show(string name)
    {
        // One pass hides the other three, so exactly one shop window is active. A name outside the
        // four would hide them all.
        foreach (var w in new[] { ArsenalName, UpgradesName, GarageName, RepairName }) Window(w).SetActive(w == name);
        // The navigator is told directly, since none of its own button methods is called here.
        Navigator.Windows.currentActiveWindow = Window(name);
        Frames(2);
    }

    /// <summary>
    /// Static, so it leaves nothing on the instance; tests reach its objects through the lookups
    /// above.
    /// </summary>
    private static void BuildScene()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Engine.Rendering.Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0f, 1f, -10f);
        var canvas = Canvas.Create("Canvas").SceneObject;
        var navigator = new SceneObject("Navigator").AddComponent<MainMenuUINavigator>();
        navigator.Stage.mainCamObj = camera;
        // The equipped rifle's stage under the camera, as the menu has it.
        var weapons = new SceneObject("Status Weapons", camera);
        weapons.Transform.LocalPosition = new System.Numerics.Vector3(2.1f, 0f, 28f);
        // Every rifle of the ring is built but only the M24 is shown, matching the active weapon
        // set below.
        foreach (var key in WeaponsHowCaseUIRotator.RingNames) Marksman.Game.SceneKit.Models.RifleModels.Build(weapons, key)!.SetActive(key == "M24");
        navigator.Stage.statusWeapons = weapons;
        // The path relies on the rifle just built under this name; if either part is missing, this
        // line throws.
        navigator.Stage._activeWStatus = weapons.Transform.Find("M24/player_weapon")!.SceneObject;
        var stage = new SceneObject("Shop Stage");
        (navigator.Stage.wpRotator, navigator.Stage.vhRotator, _) = ShopStage.Build(stage);
        SceneObject Make(string name)
        {
            var w = Ui.Fill(canvas, name).SceneObject;
            return w;
        }
        var arsenal = Make(ArsenalName);
        var upgrades = Make(UpgradesName);
        var garage = Make(GarageName);
        var repair = Make(RepairName);
        // The navigator gets its window objects before their contents are built, because each
        // builder is handed the navigator.
        navigator.Windows.arsenalMenu = arsenal;
        navigator.Windows.statusUpgrades = upgrades;
        navigator.Windows.vehiclesMenuGarage = garage;
        navigator.Windows.vehiclesMenuRepair = repair;
        ArsenalWindow.Build(arsenal, navigator);
        UpgradesWindow.Build(upgrades, navigator);
        GarageWindow.Build(garage, navigator);
        RepairWindow.Build(repair, navigator);
        // Hidden only after all four are built.
        foreach (var w in new[] { arsenal, upgrades, garage, repair }) w.SetActive(false);
        // Added last, when the navigator's stage and windows are already filled in.
        weapons.AddComponent<UpgradeShowcase>();
    }
}
