/*
 * Buys one night vision step and one silencer step on the M24 by running click scripts against the
 * built main menu. The balance is first set to the sum of the two prices, so the silencer can be
 * paid only from what the night vision purchase leaves. After each purchase the test compares the
 * controller's state, the window's labels, the rifle on the stage and the saved file, which must
 * all tell the same level.
 */
using Marksman.Engine.Core;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Shop.Upgrades;
using Marksman.Game.Tests.Menus;
using static Marksman.Game.Core.Utilities;

namespace Marksman.Game.Tests.Shop.Upgrades;

/// <summary>
/// Night vision and the silencer bought in the real main menu's upgrades window, through its two
/// extra buttons, the offer and the confirmation, as a player clicks them.
/// </summary>
public sealed class NightGearInMenuTests : IDisposable
{
    private const string Window = "Canvas/Status Menu - Upgrades";
    private const string Yes = "Popup Canvas/Confirm Window/Panel/Yes Button";

    private readonly MainMenu _menu = new();

    public void Dispose()
    {
        // This flag is static and outlives the menu, so it is put back to true before the next
        // test.
        UpgradeShowcase.canRotateWeapon = true;
        _menu.Dispose();
    }

    private Dictionary<string, object> SavedLevels() =>
        (Dictionary<string, object>)((Dictionary<string, object>)_menu.SavedFile()["upgradedWeapons"])["M24"];

    [Fact]
    public void A_night_vision_step_and_a_silencer_are_bought_with_their_buttons_and_fitted_on_the_rifle()
    {
        var nav = _menu.Open();
        var game = _menu.Controller;
        var rifle = _menu.Data.getWeaponModelForKey("M24")!;
        var nightVision = rifle.getUpgradeModelForKey(UpgradeType.NightVision, 1)!;
        var silencer = rifle.getUpgradeModelForKey(UpgradeType.Silencer, 1)!;
        // setMoney adds its argument to the balance, so the current money is subtracted to land
        // exactly on the two prices.
        game.setMoney((int)(nightVision.price + silencer.price) - game.getMoney());
        nav.playButtonPressed();
        _menu.Play("click \"Upgrades Button\"\nwait 1\n");
        var buttons = SceneObject.FindObjectOfType<UpgradesMenuButtonsPanelUI>()!;
        var showcase = UpgradeShowcase.Instance!;
        var stage = nav.Stage.statusWeapons!.Transform.Find("M24")!.SceneObject.GetComponent<GunVisualUpgrader>()!;
        Assert.Equal(("Lvl 1", "Lvl 1"), (buttons.upgradeLevelText[6].Content, buttons.upgradeLevelText[7].Content));
        Assert.True(stage.nightVisionUpgrades[0].ActiveSelf && stage.silencerUpgrades[0].ActiveSelf);

        // Night vision: a money step. The camera goes to the unit's place before the scope.
        _menu.Play($"click \"Night Vision Button\"\nwait 0.5\n" +
                   $"expect \"{Window}/Upgrade Offers/Money Button/Price\" text \"{ShopFormatted(nightVision.price)}\"\n" +
                   $"click \"{Window}/Upgrade Offers/Money Button\"\nwait 0.5\nclick \"{Yes}\"\nwait 0.6\n");
        // The camera's object is the piece of the highest level, whichever level was just bought.
        Assert.Equal("night_vision" + RifleModels.MaxNightVisionLevel, showcase.theObj!.SceneObject.Name);
        Assert.Equal((int)silencer.price, game.getMoney());
        // The state counts bought steps from 0 while the label counts from 1: state 1 reads "Lvl
        // 2" and shows the piece at index 1.
        Assert.Equal(1, game.equippedWeaponState!.myUpgradeStatus.nightVision);
        Assert.Equal("Lvl 2", buttons.upgradeLevelText[6].Content);
        Assert.True(stage.nightVisionUpgrades[1].ActiveSelf && !stage.nightVisionUpgrades[0].ActiveSelf);
        Assert.Equal("1", Convert.ToString(SavedLevels()["nv"]));

        // The silencer: a step that may also be paid in gold; the player pays its money half.
        _menu.Play("click \"Silencer Button\"\nwait 0.5\n" +
                   $"expect \"{Window}/Upgrade Offers/Mix Button/Mix Money Button/Price\" text \"{ShopFormatted(silencer.price)}\"\n" +
                   $"click \"{Window}/Upgrade Offers/Mix Button/Mix Money Button\"\nwait 0.5\nclick \"{Yes}\"\nwait 0.6\n");
        Assert.Equal("suppressor" + RifleModels.MaxSilencerLevel, showcase.theObj!.SceneObject.Name);
        Assert.Equal(0, game.getMoney());
        Assert.Equal((1, 1), (game.equippedWeaponState.myUpgradeStatus.nightVision, game.equippedWeaponState.myUpgradeStatus.silencerUpgrade));
        // The silencer's ladder has a single step, so one purchase takes its offer straight to
        // maximised.
        Assert.Equal(("Lvl 2", "maximised"), (buttons.upgradeLevelText[7].Content, buttons.shownOffer));
        Assert.True(stage.silencerUpgrades[1].ActiveSelf);
        // Convert.ToString makes the comparison hold whether the file gives the level back as a
        // number or as text.
        Assert.Equal(("1", "1"), (Convert.ToString(SavedLevels()["nv"]), Convert.ToString(SavedLevels()["sp"])));
        // Neither step changes a statistic.
        Assert.Equal(rifle.modelWeaponStats, game.equippedWeaponState.currentWeaponStats);
        Assert.Empty(_menu.Logs.Errors);
    }

    /// <summary>
    /// Uses the shop's own formatter, so the expected price text follows any change of format.
    /// </summary>
    private static string ShopFormatted(float price) => Marksman.Game.Shop.ShopFormat.General(price);
}
