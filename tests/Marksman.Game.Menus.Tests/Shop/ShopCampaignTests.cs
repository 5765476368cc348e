/*
 * Plays one stretch of a campaign through a single running game: a mission is won, its money buys
 * a rifle and a muzzle step, and the next mission is checked for that rifle and its damage. Clicks
 * and waits go through automation scripts run on the host, while results come from live objects or
 * from a JSON dump of the game. The steps form one chain, each needing the window, the balance and
 * the equipped rifle that the step before it left.
 */
using System.Text.Json;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Game.MenuFrame;
using Marksman.Game.Menus;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Mission;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Shop;

/// <summary>The money of a won mission spent in the shops, and the next mission played with what it bought.</summary>
public sealed class ShopCampaignTests : IDisposable
{
    private const string Arsenal = "Canvas/Status Menu - Arsenal";
    private const string Yes = "Popup Canvas/Confirm Window/Panel/Yes Button";

    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    private JsonElement Dump()
    {
        // A new GUID in each name keeps the dumps of one run apart, so a later read can't pick up
        // an earlier state.
        string file = Path.Combine(_game.Root, "dump-" + Guid.NewGuid().ToString("N") + ".json");
        Play($"dump \"{file}\"\n");
        return JsonDocument.Parse(File.ReadAllText(file)).RootElement;
    }

    [Fact]
    public void A_won_mission_buys_the_SV98_and_a_muzzle_step_and_the_next_mission_shoots_with_them()
    {
        var marksman = PatientMarksman.Enter(_game, RunningGame.Mission);
        var manager = marksman.Manager;
        marksman.ClearLevel("Head");
        marksman.WalkTo($"{manager.currentLevel!.SceneObject.Name}/{Level.EndPointName}");
        Play("wait 3\n");
        Assert.True(manager.Result);
        int money = _game.Controller.getMoney();
        // These are the two prices spent below, 4500 for the rifle and 300 for the muzzle step.
        // Checking them here reports a poor win by its amount instead of as a purchase that fails
        // later.
        Assert.True(money >= 4500 + 300, $"the win left {money}");

        // The result screen's rifle shop opens the arsenal.
        Play($"click \"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.SuccessMenuName}/Panel/Gun Shop Button\"\nwait 2\n");
        Assert.Equal(MainMenuScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.Equal(MenuWindows.ArsenalMenuName, MainMenuUINavigator.Instance!.WindowName);

        Play($"click \"{Arsenal}/Arsenal Scroll Panel/Weapons/SV-98 Tactical Button\"\nwait 1\n" +
             $"click \"{Arsenal}/Offers/Money Button\"\nwait 0.5\nclick \"{Yes}\"\nwait 0.5\n" +
             $"click \"{Arsenal}/Offers/Equip Button\"\nwait 0.5\n" +
             $"expect \"{Arsenal}/Offers/Equipped\" active\n");
        var game = Dump().GetProperty("game");
        Assert.Equal("SV-98 Tactical", game.GetProperty("equippedWeapon").GetString());
        Assert.Equal("equipped", game.GetProperty("shopOffer").GetString());
        Assert.Equal(175, game.GetProperty("equippedStats").GetProperty("damage").GetDouble());

        // Back from a shop opened by the result screen leads home; the upgrades are under PLAY.
        Play("click \"Back Button\"\nwait 1\n");
        Assert.Equal(MenuWindows.MainMenuName, MainMenuUINavigator.Instance.WindowName);
        Play("click \"Play Button\"\nwait 1\nclick \"Upgrades Button\"\nwait 1\n" +
             "click \"Canvas/Status Menu - Upgrades/Upgrade Offers/Money Button\"\nwait 0.5\n" +
             $"click \"{Yes}\"\nwait 0.5\n" +
             "expect \"Canvas/Status Menu - Upgrades/Buttons panel/Muzzle Button/Level\" text \"Lvl 2\"\n");
        game = Dump().GetProperty("game");
        // The stored level counts from zero and the button's text from one, so "Lvl 2" and 1 are
        // the same step.
        Assert.Equal(1, game.GetProperty("equippedUpgrades").GetProperty("bu").GetInt32());
        // The muzzle step adds 12 to the rifle's 175.
        Assert.Equal(187, game.GetProperty("equippedStats").GetProperty("damage").GetDouble());
        Assert.Equal(money - 4500 - 300, _game.Controller.getMoney());

        // The next mission, started from the menu.
        _game.Controller.setThisLevel("1-standard-2");
        MainMenuUINavigator.Instance!.startButtonPressedFromRecPop();
        Play("wait 6\n");
        Assert.Equal("1-standard-2", SceneManager.ActiveScene.Name);
        // Dumped objects may lack a "gun" property, so TryGetProperty skips them where GetProperty
        // would throw.
        var guns = Dump().GetProperty("objects").EnumerateArray()
            .Where(o => o.TryGetProperty("gun", out var g) && g.GetString() == "SV-98 Tactical").ToList();
        // Assert.All passes on an empty list, so this line is what proves that the rifle is in the
        // mission at all.
        Assert.NotEmpty(guns);
        Assert.All(guns, g => Assert.Equal(187, g.GetProperty("damage").GetDouble()));
        Assert.Empty(_game.Logs.Errors);
    }
}
