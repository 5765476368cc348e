/*
 * Opens the main menu through the MainMenu helper, moves about by calling the navigator's button
 * handlers or by script, and checks windows, stage models and the state dump. The navigator keeps
 * the window history and leads to the stage, whose shown items are compared with the game's data
 * tables. Several tests also require an empty error log, so a problem that was logged and survived
 * still fails them.
 */
using System.Text.Json;
using Marksman.Engine.Core;
using Marksman.Game.Menus;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Tests.Menus;

namespace Marksman.Game.Tests.Scenes;

/// <summary>The main menu as built: its windows, its stage against the catalogue, and what the driver sees of it.</summary>
public sealed class MainMenuSceneTests : IDisposable
{
    private readonly MainMenu _menu = new();

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void Every_window_is_there_by_its_exact_name_and_only_the_main_one_shows()
    {
        var nav = _menu.Open();
        string[] names = ["Main Menu", "Status Menu", "Status Menu - Upgrades", "Status Menu - Arsenal", "Vehicles Menu",
            "Vehicles Menu - Repair", "Vehicles Menu - Garage", "Missions Menu"];
        // Listed in the same order as the names, because the comparison goes by position.
        SceneObject?[] windows = [nav.Windows.mainMenu, nav.Windows.statusMenu, nav.Windows.statusUpgrades, nav.Windows.arsenalMenu, nav.Windows.vehiclesMenu,
            nav.Windows.vehiclesMenuRepair, nav.Windows.vehiclesMenuGarage, nav.Windows.missionsMenu];
        Assert.Equal(names, windows.Select(w => w!.Name));
        Assert.Equal(["Main Menu"], windows.Where(w => w!.ActiveSelf).Select(w => w!.Name));
        Assert.NotNull(nav.Windows.statusUpgrades!.GetComponent<Marksman.Game.Shop.StatusmenuUpgrades>());
        Assert.False(nav.Windows.missionLoadingScreen!.ActiveSelf);
        Assert.Empty(_menu.Logs.Errors);
    }

    [Fact]
    public void Every_catalogue_rifle_and_vehicle_has_its_stage_model()
    {
        var nav = _menu.Open();
        // A dictionary by name also fails on two rifles with the same name. The check runs from
        // the catalogue to the stage, so a model without a catalogue entry is allowed.
        var rifles = nav.Stage.statusWeapons!.Transform.Children.Select(c => c.SceneObject).ToDictionary(o => o.Name);
        foreach (var key in _menu.Data.weaponTable.Keys)
        {
            Assert.True(rifles.TryGetValue(key, out var rifle), $"no stage rifle for {key}");
            Assert.NotNull(rifle.GetComponent<GunVisualUpgrader>());
            Assert.NotNull(rifle.Transform.Find("player_weapon"));
        }
        // Vehicle models are named with capitals, as in Pickup, so the names are lowered to meet
        // the table's keys. Rifle names are compared as they stand.
        var vehicles = nav.Stage.statusVehicles!.Transform.Children.Select(c => c.SceneObject.Name.ToLowerInvariant()).ToHashSet();
        foreach (var key in _menu.Data.carsTable.Keys) Assert.Contains(key, vehicles);
    }

    [Fact]
    public void An_equipped_rifle_without_a_model_leaves_the_stage_empty_and_the_menu_working()
    {
        // Names a rifle that has no stage model, then goes to the arsenal and back so that the
        // status window is shown twice with it.
        var nav = _menu.Open(() => _menu.Data.gameStateTable["equippedGun"] = "Ghost Rifle");
        nav.playButtonPressed();
        nav.arsenalButtonPressed();
        nav.topBarBackButtonPressed();
        Assert.Equal("Status Menu", _menu.Window);
        Assert.Empty(nav.Stage.ShownStageItems());
        Assert.Empty(_menu.Logs.Errors);
    }

    [Fact]
    public void A_menu_opened_before_the_saved_game_is_in_shows_the_default_rifle_without_an_error()
    {
        // Loads the scene directly instead of through Open, so the menu is used without the saved
        // game.
        _menu.Load(Marksman.Game.Scenes.MainMenuScene.SceneName);
        _menu.Frames(1);
        _menu.Nav.playButtonPressed();
        Assert.Equal(["M24"], _menu.Nav.Stage.ShownStageItems());
        Assert.Empty(_menu.Logs.Errors);
    }

    [Fact]
    public void The_dump_names_the_history_the_stage_items_and_the_open_pop_ups()
    {
        var nav = _menu.Open();
        // Main, Status, then Vehicles: two steps fill both places of the history. The plus button
        // opens a pop-up and leaves the window as it is.
        nav.playButtonPressed();
        nav.vehiclesButtonPressed();
        nav.topBarPlusButtonPressed();
        string file = Path.Combine(_menu.Root, "dump.json");
        _menu.Play($"dump {file}\n");
        // The elements read below belong to this document and are valid until it is disposed at
        // the end of the test.
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        var game = json.RootElement.GetProperty("game");
        Assert.Equal("Vehicles Menu", game.GetProperty("window").GetString());
        Assert.Equal("Status Menu", game.GetProperty("previousWindow").GetString());
        Assert.Equal("Main Menu", game.GetProperty("pPreviousWindow").GetString());
        Assert.Equal(["Pickup"], game.GetProperty("stageItems").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(["Buy Currency Pop"], game.GetProperty("popups").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void Keys_and_the_on_screen_steps_turn_the_view_of_the_stage_item()
    {
        var nav = _menu.Open();
        _menu.Play("wait 0.5\nclick \"Canvas/Main Menu/Choices/Play Button\"\nwait 0.5\n");
        var viewer = nav.Stage.stageViewer!;
        Assert.True(viewer.SceneObject.ActiveInHierarchy);
        float turn = viewer.DesiredCameraTargetRotationY;
        _menu.Play("key a 0.5\n");
        // Half a second of the key turns the view by 30 degrees, or 60 a second. Precision 0
        // compares whole degrees, which leaves room for the length of a frame.
        Assert.Equal(turn + 30f, viewer.DesiredCameraTargetRotationY, 0);
        _menu.Play("click \"Canvas/Status Menu/View Controls/Zoom Out Button\"\n");
        Assert.True(viewer.DesiredCameraZoomDistance > nav.Stage.weaponView.Distance);
        // Dragging over the stage area must not count as a press that leads to another window.
        _menu.Play("drag \"Canvas/Status Menu/Stage Area\" 200 0 0.3\n");
        Assert.Equal("Status Menu", _menu.Window);

        nav.topBarBackButtonPressed();
        // Going back to the main window switches the stage viewer off.
        Assert.False(viewer.SceneObject.ActiveInHierarchy);
    }
}
