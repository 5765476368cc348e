/*
 * Checks the upgrades window's prices, level labels, previews and requirement marks against a
 * catalogue small enough to work out by hand. The constructor writes that catalogue, opens the
 * game on it, selects a mission and only then shows the window, because each of these steps needs
 * the one before. Tests then pick a kind with Select, pay through Buy, and read the result from
 * the menu panel, the features panel and the controller. Buttons and labels are found by index: 0
 * is the muzzle and 4 the scope.
 */
using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Menus.Missions;
using Marksman.Game.Progression;
using Marksman.Game.Shop;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Shop.Upgrades;
using Marksman.Game.Tests.Core;
using static Marksman.Game.Core.Utilities;

namespace Marksman.Game.Tests.Shop.Upgrades;

/// <summary>
/// The upgrades window on a small catalogue: the M24 (damage 100, range 800, zoom 4) has three
/// muzzle steps — 100 money (+10 damage, +40 range), 1500 money or 20 gold (+10 damage), 0 money
/// (+5 damage) — and one scope step (+2 zoom). The selected mission recommends 65 damage, so a
/// bandit of it takes two body shots from the bare rifle and one after the first muzzle step.
/// </summary>
public sealed class UpgradesTests : IDisposable
{
    private readonly ShopWorld _world = new();
    private readonly GlobalGameController _game;

    public UpgradesTests()
    {
        // Adds a price to a step. The gold key is written only for a nonzero amount, and its
        // presence is what turns the offer from "money" into "mixed".
        static Dictionary<string, object> Priced(Dictionary<string, object> step, string price, int gold = 0)
        {
            step["price"] = price;
            if (gold != 0) step["priceGold"] = gold;
            return step;
        }
        // The first ring name is skipped here because the M24 goes in at the head with its own
        // ladder, which keeps the list in ring order without a second M24.
        var rifles = WeaponsHowCaseUIRotator.RingNames.Skip(1).Select(k => CatalogueBuilder.Weapon(k)).ToList();
        rifles.Insert(0, CatalogueBuilder.Weapon("M24", new Dictionary<string, List<object>>
        {
            ["BarrelUpgrade"] =
            [
                Priced(CatalogueBuilder.Step("bu1", ("damage", "10"), ("range", "40")), "100"),
                Priced(CatalogueBuilder.Step("bu2", ("damage", "10")), "1500", gold: 20),
                Priced(CatalogueBuilder.Step("bu3", ("damage", "5")), "0"),
            ],
            ["ScopeUpgrades"] = [CatalogueBuilder.Step("sc1", ("zoom", "2"))],
        }));
        var region = CatalogueBuilder.Region(("standard", 2));
        // Every level of the region gets the same mark, so the 65 holds whichever standard mission
        // is selected.
        foreach (Dictionary<string, object> level in (List<object>)region["standard"]) level["reqDamage"] = "65";
        var cars = VehicleShowcaseUIRotator.RingNames.Select(n => CatalogueBuilder.Car(n.ToLowerInvariant()));
        // The catalogue must be on disk before the world opens; the assertion stops the test here
        // if the write fails.
        Assert.True(PropertyListWriter.Save(CatalogueBuilder.Catalogue(cars, rifles, [region]), _world.ShippedCatalogue));
        _game = _world.Open();
        _game.setThisLevel("1-standard-1");
        _world.Show(ShopWorld.UpgradesName);
    }

    public void Dispose() => _world.Dispose();

    private UpgradesMenuButtonsPanelUI Menu => _world.Get<UpgradesMenuButtonsPanelUI>();
    private UpgradesMenuFeaturesPanelUI Features => _world.Get<UpgradesMenuFeaturesPanelUI>();

    /// <summary>
    /// Clicks the button of a kind and lets one frame pass, so the panels are read after they have
    /// had an update.
    /// </summary>
    private void Select(int index)
    {
        Menu.upgradeButtonClicked(Menu.allUpgradeButtons[index]);
        _world.Frames(1);
    }

    /// <summary>
    /// Reads the present level at the moment of the call, so repeated calls climb the ladder one
    /// step at a time.
    /// </summary>
    private void Buy(Currency currency) => Menu.Buy(Menu.SelectedKind, _game.equippedWeaponState!.getCurrentUpgradeState(Menu.SelectedKind), currency);

    [Fact]
    public void The_muzzle_ladder_climbs_Lvl_1_to_Lvl_4_and_then_is_maximised()
    {
        Select(0);
        Assert.Equal(("Lvl 1", "money", "100"), (Menu.upgradeLevelText[0].Content, Menu.shownOffer, Menu.moneyForUpgrade!.Content));
        int money = _game.getMoney(), gold = _game.getGold();

        Buy(Currency.Money);
        // A label is one ahead of the number of steps bought, and the offer beside it belongs to
        // the next step: after one purchase "Lvl 2" stands with the second step's 1500 or 20.
        Assert.Equal(("Lvl 2", "mixed"), (Menu.upgradeLevelText[0].Content, Menu.shownOffer));
        Assert.Equal(("1500", "20"), (Menu.mixMoneyForUpgrade!.Content, Menu.mixGoldForUpgrade!.Content));
        Assert.Equal(money - 100, _game.getMoney());

        Buy(Currency.Gold);
        Assert.Equal((money - 100, gold - 20), (_game.getMoney(), _game.getGold()));
        // A price of 0 is still an offer: the step is shown with "0" and must be bought like the
        // others.
        Assert.Equal(("Lvl 3", "money", "0"), (Menu.upgradeLevelText[0].Content, Menu.shownOffer, Menu.moneyForUpgrade.Content));

        Buy(Currency.Money);
        Assert.Equal(("Lvl 4", "maximised"), (Menu.upgradeLevelText[0].Content, Menu.shownOffer));
        Assert.True(Menu.maximisedButton!.ActiveSelf);
        // 100 from the bare rifle plus 10, 10 and 5 from the three steps.
        Assert.Equal(125f, _game.equippedWeaponState!.currentWeaponStats.damage);
        Assert.Equal("3", Convert.ToString(((Dictionary<string, object>)((Dictionary<string, object>)_world.SavedFile()["upgradedWeapons"])["M24"])["bu"]));

        // State 3 has no step after it, so a further purchase must leave the damage at 125.
        Buy(Currency.Money);
        Assert.Equal(125f, _game.equippedWeaponState.currentWeaponStats.damage);
    }

    [Fact]
    public void The_money_half_of_a_mixed_step_takes_money_only_and_the_price_comes_from_the_step_not_its_label()
    {
        Select(0);
        Buy(Currency.Money);
        int money = _game.getMoney(), gold = _game.getGold();
        // The label is falsified on purpose: 1500 must still be taken, not 1.
        Menu.mixMoneyForUpgrade!.Content = "1";
        Buy(Currency.Money);
        Assert.Equal((money - 1500, gold), (_game.getMoney(), _game.getGold()));
    }

    [Fact]
    public void A_step_the_player_cannot_pay_changes_nothing()
    {
        Select(0);
        // setMoney adds to the balance, so this lands on 99, one short of the first step's 100.
        _game.setMoney(99 - _game.getMoney());
        _world.Frames(1);
        Assert.Equal("need 1 more", Menu.moneyTag!.need!.Content);
        Buy(Currency.Money);
        Assert.Equal((99, 0), (_game.getMoney(), _game.equippedWeaponState!.getCurrentUpgradeState(UpgradeType.Muzzle)));
    }

    [Fact]
    public void A_confirmation_answered_after_its_step_was_bought_buys_nothing_more()
    {
        Select(0);
        var kind = Menu.SelectedKind;
        // Both calls name level 0. The first raises the state to 1, so the second no longer
        // matches the rifle and must take no money.
        Menu.Buy(kind, 0, Currency.Money);
        int money = _game.getMoney();
        Menu.Buy(kind, 0, Currency.Money);
        Assert.Equal(money, _game.getMoney());
        Assert.Equal(1, _game.equippedWeaponState!.getCurrentUpgradeState(kind));
    }

    [Fact]
    public void A_saved_level_past_the_ladder_shows_the_kind_maximised()
    {
        // No step record stands past the ladder: the statistics say so once, the window shows the kind maximised.
        LoggedErrors.Expect("A Generic Model for an upgrade was not found");
        // Writes 7 where the ladder has three steps, then has the running state read it again. The
        // label still follows the number, 7 + 1 = 8, while the offer falls back to maximised.
        _world.Data.saveWeaponUpgradeState("M24", "bu", "7");
        _game.equippedWeaponState!.parseWeaponState();
        Select(1);
        Select(0);
        Assert.Equal(("Lvl 8", "maximised"), (Menu.upgradeLevelText[0].Content, Menu.shownOffer));
    }

    [Fact]
    public void The_scope_preview_sets_its_bar_at_once_while_the_present_values_tween()
    {
        Select(4);
        var zoom = Features.cells[3];
        Assert.True(zoom.upgradePanel!.ActiveSelf);
        // The bar shows the total after the step, 4 + 2 = 6 on a scale of 25, while the text
        // beside it shows just the gain.
        Assert.Equal(6f / 25f, zoom.upgradedBar!.FillAmount, 5);
        Assert.Equal("2x", zoom.upgraded!.Content);
        Assert.All(Features.cells.Where((_, i) => i != 3), c => Assert.False(c.upgradePanel!.ActiveSelf));

        var damage = Features.cells[0].originalBar!;
        damage.FillAmount = 0f;
        Features.initOriginalValues();
        _world.Frames(2);
        // After two frames the bar must have left zero without reaching 100/850, about 0.118; a
        // value at either end would mean it had not moved or had jumped.
        Assert.InRange(damage.FillAmount, 0.001f, 100f / 850f - 0.001f);
        _world.Seconds(0.6);
        Assert.Equal(100f / 850f, Features.cells[0].originalBar!.FillAmount, 4);
    }

    [Fact]
    public void The_muzzle_preview_shows_damage_and_range_and_says_what_it_means_in_the_mission()
    {
        Select(0);
        // Cells 0 and 1 are damage and range, and both preview the gain of the step, not the new
        // total.
        Assert.Equal(("10", "40m"), (Features.cells[0].upgraded!.Content, Features.cells[1].upgraded!.Content));
        Assert.Equal("+10 damage, +40 m range: one body shot now drops a standard 1 bandit", Features.effectText!.Content);
    }

    [Fact]
    public void A_step_that_saves_no_shot_says_so_and_steps_without_damage_name_no_bandit()
    {
        Select(0);
        Buy(Currency.Money);
        // The first step already brought the kill down to one shot, so the next one, from 110 to
        // 120 damage, saves none.
        Assert.Equal("+10 damage: one body shot still drops a standard 1 bandit", Features.effectText!.Content);
        Select(4);
        Assert.Equal("+2x zoom", Features.effectText.Content);
    }

    [Fact]
    public void The_requirements_panel_shows_the_selected_missions_marks_until_the_plain_way_in_hides_it()
    {
        // The object is made inactive before its components are added, so this missions menu
        // supplies the marks without being shown.
        var missions = new SceneObject("Missions Menu");
        missions.SetActive(false);
        var rec = missions.AddComponent<missionRecommendations>();
        missions.AddComponent<MissionsMenuUI>().rec = rec;
        _world.Navigator.Windows.missionsMenu = missions;
        var status = _world.Get<StatusmenuUpgrades>();

        // Met or not, the marks of the mission the player came from stay beside the shop through a purchase.
        rec.areRequirementsMet = true;
        status.displayReqPanel();
        Assert.True(status.panel!.SceneObject.ActiveSelf);
        Select(0);
        Buy(Currency.Money);
        Assert.True(status.panel.SceneObject.ActiveSelf);

        // With the marks unmet the panel's background image is on as well, and its first cell
        // shows the 65 written into the catalogue by the constructor.
        rec.areRequirementsMet = false;
        status.displayReqPanel();
        Assert.True(status.panel.SceneObject.ActiveSelf && status.panel.bgImage!.ActiveSelf);
        Assert.Equal("65", status.panel.requirementsCells[0]!.reqValue!.Content);
        status.unDisplayReqPanel();
        Assert.False(status.panel.SceneObject.ActiveSelf);
    }
}
