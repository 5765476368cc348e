/*
 * Drives the arsenal and upgrades windows inside the main menu, partly through navigator methods
 * and partly through scripted clicks, and checks the pop-ups, the money, the ownership and the
 * rifle on the stage. A purchase runs from the offer's money button to the confirmation window,
 * and only its Yes button can take money. xUnit builds a new instance, and so a new menu, for each
 * test, but the showcase's rotation flag is static and outlives the menu, which is why Dispose
 * sets it back.
 */
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Audio;
using Marksman.Game.MenuFrame;
using Marksman.Game.Menus;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Shop;
using Marksman.Game.Shop.Arsenal;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Shop.Upgrades;
using Marksman.Game.Tests.Menus;

namespace Marksman.Game.Tests.Shop;

/// <summary>The shops in the real main menu, through its navigator and its confirmation and currency pop-ups.</summary>
public sealed class ShopInMenuTests : IDisposable
{
    private const string Yes = "Popup Canvas/Confirm Window/Panel/Yes Button";
    private const string No = "Popup Canvas/Confirm Window/Panel/No Button";

    private const string ArsenalMoney = "Canvas/Status Menu - Arsenal/Offers/Money Button";
    private const string UpgradeMoney = "Canvas/Status Menu - Upgrades/Upgrade Offers/Money Button";

    private readonly MainMenu _menu = new();

    public void Dispose()
    {
        // The upgrades window turns this static flag off, so a test that ends or fails there would
        // leave the rifles still for the next test.
        UpgradeShowcase.canRotateWeapon = true;
        _menu.Dispose();
    }

    /// <summary>
    /// Searches the scene at each use, so it needs the arsenal window to be open already.
    /// </summary>
    private ArsenalScrollPanel Panel => SceneObject.FindObjectOfType<ArsenalScrollPanel>()!;

    /// <summary>
    /// Presses the carousel button at the given place through its label, which is what the panel's
    /// handler takes, then waits a second for the carousel to settle. Index 1 is the SV-98
    /// Tactical.
    /// </summary>
    private void Centre(int index)
    {
        Panel.scrollButtonPressed(Panel.scrollRectRef!.bttn[index].Transform.Find("Text")!.SceneObject.GetComponent<Text>()!);
        _menu.Seconds(1);
    }

    /// <summary>
    /// Follows the player's way, PLAY first and then the arsenal, and lets two frames pass before
    /// the test touches the window.
    /// </summary>
    private MainMenuUINavigator OpenArsenal()
    {
        var nav = _menu.Open();
        nav.playButtonPressed();
        nav.arsenalButtonPressed();
        _menu.Frames(2);
        return nav;
    }

    [Fact]
    public void No_only_closes_and_yes_buys_the_rifle_that_was_on_show_when_buy_was_pressed()
    {
        var nav = OpenArsenal();
        var game = _menu.Controller;
        int money = game.getMoney();
        Centre(1);
        _menu.Play($"click \"{ArsenalMoney}\"\nwait 0.5\n");
        Assert.True(nav.Popups.confirmWindow!.ActiveSelf);
        // The question names what is bought and its price.
        Assert.Equal("Are you sure ?\nSV-98 Tactical for " + Marksman.Game.Shop.ShopFormat.Grouped(4500), nav.Popups.confirmWindowText!.Content);
        _menu.Play($"click \"{No}\"\nwait 0.5\n");
        Assert.False(nav.Popups.confirmWindow.ActiveSelf);
        Assert.Equal(money, game.getMoney());
        Assert.False(game.isWeaponOwned("SV-98 Tactical"));

        // Dropping the sounds of the cancelled attempt lets the check for a single money sound
        // count the real purchase alone.
        _menu.Sound.Played.Clear();
        _menu.Play($"click \"{ArsenalMoney}\"\nwait 0.5\n");
        // The carousel drifts to another rifle before the answer.
        Centre(2);
        _menu.Play($"click \"{Yes}\"\nwait 0.5\n");
        Assert.False(nav.Popups.confirmWindow.ActiveSelf);
        Assert.True(game.isWeaponOwned("SV-98 Tactical"));
        Assert.False(game.isWeaponOwned("QBU-88"));
        Assert.Equal(money - 4500, game.getMoney());
        Assert.Single(_menu.Sound.Clips, SoundLibrary.MoneySound);
        var events = _menu.Analytics.Events.Where(e => e.Name == "Arsenal").Select(e => (e.Parameter, e.Text)).ToList();
        Assert.Contains(("Button", "Buy"), events);
        Assert.Contains(("Weapon SelectionChanged", "SV-98 Tactical"), events);
        Assert.Empty(_menu.Logs.Errors);
    }

    [Fact]
    public void The_carousel_keeps_its_button_selected_but_lets_the_keys_move_to_the_offer()
    {
        OpenArsenal();
        Centre(1);
        Assert.Equal("SV-98 Tactical Button", EventSystem.SelectedObject?.Name);
        // A short press moves the selection off the carousel, and the three frames after it would
        // reveal a carousel that takes the selection back.
        _menu.Play("key right 0.1\nframes 3\n");
        Assert.NotEqual("SV-98 Tactical Button", EventSystem.SelectedObject?.Name);
        var offer = SceneObject.Find(ArsenalMoney)!;
        EventSystem.SetSelected(offer);
        _menu.Frames(5);
        Assert.Same(offer, EventSystem.SelectedObject);
    }

    [Fact]
    public void Short_of_the_price_yes_opens_the_currency_pop_up_and_takes_nothing()
    {
        var nav = OpenArsenal();
        var game = _menu.Controller;
        // setMoney takes a change, not a new total: from a balance of 1000 this passes 3499 and
        // leaves 4499, one short of the price.
        game.setMoney(4499 - game.getMoney());
        Centre(1);
        _menu.Play($"expect \"{ArsenalMoney}/Need\" text \"need 1 more\"\nclick \"{ArsenalMoney}\"\nwait 0.5\n" +
                   $"click \"{Yes}\"\nwait 0.5\n");
        Assert.Equal(4499, game.getMoney());
        Assert.False(game.isWeaponOwned("SV-98 Tactical"));
        // Yes closes the question and opens the currency pop-up in its place, so exactly one of
        // the two names may be in the list.
        Assert.Contains(nav.Popups.buyCurrencyPop!.Name, nav.Popups.OpenPopups());
        Assert.DoesNotContain(nav.Popups.confirmWindow!.Name, nav.Popups.OpenPopups());
    }

    [Fact]
    public void The_upgrades_window_shows_the_rifle_equipped_since_it_was_last_open_name_and_values()
    {
        var nav = _menu.Open();
        nav.playButtonPressed();
        // Opening and leaving the window once first means the second opening has to refresh what
        // it already shows. Without this visit the test would pass even if the window filled its
        // texts only the first time.
        _menu.Play("click \"Upgrades Button\"\nwait 1\nclick \"Back Button\"\nwait 0.5\n");
        var game = _menu.Controller;
        game.equipThisWeapon("SV-98 Tactical");
        _menu.Play("click \"Upgrades Button\"\nwait 1\n");
        var features = SceneObject.FindObjectOfType<UpgradesMenuFeaturesPanelUI>()!;
        var model = _menu.Data.getWeaponModelForKey("SV-98 Tactical")!;
        Assert.Equal(model.DisplayName, features.nameOfGun!.Content);
        var stats = game.equippedWeaponState!.currentWeaponStats;
        // The first cell holds damage and the second range, which carries its unit in the text.
        Assert.Equal(ShopFormat.General(stats.damage), features.cells[0].original!.Content);
        Assert.Equal(ShopFormat.General(stats.range) + "m", features.cells[1].original!.Content);
    }

    [Fact]
    public void An_upgrade_bought_in_the_window_raises_its_level_and_the_rifle_and_slides_its_piece_in()
    {
        var nav = _menu.Open();
        nav.playButtonPressed();
        _menu.Play("click \"Upgrades Button\"\nwait 1\n");
        Assert.Equal(MenuWindows.UpgradesMenuName, nav.WindowName);
        var showcase = UpgradeShowcase.Instance!;
        Assert.False(UpgradeShowcase.canRotateWeapon);
        Assert.Equal("muzzle_brake1", showcase.theObj!.SceneObject.Name);

        var game = _menu.Controller;
        int money = game.getMoney();
        // Damage and money are read before the purchase, as the checks below compare the new
        // values with them: 200 less money and 10 more damage.
        float damage = game.equippedWeaponState!.currentWeaponStats.damage;
        var buttons = SceneObject.FindObjectOfType<UpgradesMenuButtonsPanelUI>()!;
        _menu.Play($"click \"{UpgradeMoney}\"\nwait 0.5\n");
        // Step 1 is the one after the stock level 0, and its name is what the question has to
        // show.
        var step = game.equippedWeaponState.myWeaponModel!.getUpgradeModelForKey(Marksman.Game.Core.Utilities.UpgradeType.Muzzle, 1)!;
        Assert.Equal($"Are you sure ?\n{step.myName} for {Marksman.Game.Shop.ShopFormat.Grouped(200)}", nav.Popups.confirmWindowText!.Content);
        _menu.Play($"click \"{Yes}\"\nwait 0.5\n");
        // The text counts levels from one and barrelUpgrade from zero, so both describe the same
        // single step.
        Assert.Equal("Lvl 2", buttons.upgradeLevelText[0].Content);
        Assert.Equal(money - 200, game.getMoney());
        Assert.Equal(damage + 10, game.equippedWeaponState.currentWeaponStats.damage);
        Assert.Equal(1, game.equippedWeaponState.myUpgradeStatus.barrelUpgrade);

        var rifle = nav.Stage.statusWeapons!.Transform.Find("M24")!.SceneObject.GetComponent<GunVisualUpgrader>()!;
        // The rifle on the stage must swap its pieces too: the new brake is shown and the stock
        // one hidden, not both at once.
        Assert.True(rifle.muzzleUpgrades[1].ActiveSelf);
        Assert.False(rifle.muzzleUpgrades[0].ActiveSelf);

        // Choosing another part moves the showcase's focus without buying anything.
        _menu.Play("click \"Scope Button\"\nwait 0.5\n");
        Assert.Equal("scope5", showcase.theObj!.SceneObject.Name);
        _menu.Play("click \"Back Button\"\nwait 0.5\n");
        Assert.True(UpgradeShowcase.canRotateWeapon);
        Assert.Empty(_menu.Logs.Errors);
    }
}
