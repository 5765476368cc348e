/*
 * Tests the vehicle shop and the repair menu that works on the same cars. The constructor opens a
 * fresh world on the garage; shop tests centre a vehicle in the carousel first, because the buy
 * and equip buttons act on the selected one. Repair tests store a health for the pickup and then
 * switch to the repair screen, which shows the price for it. Balances are reached by adding a
 * difference, since the money setter adds to what is there.
 */
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Shop.Garage;

namespace Marksman.Game.Tests.Shop.Garage;

/// <summary>
/// The garage on the shipped catalogue: sedan 4000 money, SUV 9000, coupé 15000 or 40 gold, limo 60
/// gold; the pickup is owned and equipped at 70 % health.
/// </summary>
public sealed class GarageTests : IDisposable
{
    private readonly ShopWorld _world = new();
    private readonly GlobalGameController _game;

    public GarageTests()
    {
        _game = _world.Open();
        _world.Show(ShopWorld.GarageName);
    }

    public void Dispose() => _world.Dispose();

    private VehiclesMenuGarage Garage => _world.Get<VehiclesMenuGarage>();
    private VehiclesMenuGarageScrollPanelButtons Panel => _world.Get<VehiclesMenuGarageScrollPanelButtons>();

    /// <summary>Presses the carousel's button <paramref name="index"/> and lets the list settle on it.</summary>
    private void Centre(int index)
    {
        Panel.carButtonPressed(Panel.scrollRectRef!.bttn[index].Transform.Find("Text")!.SceneObject.GetComponent<Engine.UI.Text>()!);
        _world.Seconds(1);
        Assert.Equal(index, Panel.scrollRectRef!.minButtonNum);
    }

    [Theory]
    [InlineData(1, "suv", "money", "9000", "")]
    [InlineData(2, "coupé", "mixed", "15000", "40")]
    [InlineData(4, "limo", "gold", "", "60")]
    [InlineData(5, "pickup", "equipped", "", "")]
    public void The_centred_vehicle_shows_its_offer_by_its_lower_case_key(int index, string key, string offer, string money, string gold)
    {
        // Passes through the coupé first, so its two-currency button has been shown and the pickup
        // row can prove that it is hidden again. It also makes the pickup row a real change of
        // selection.
        Centre(2);
        Centre(index);
        Assert.Equal((key, offer), (Panel.currentSelectedCarKey, Garage.shownOffer));
        if (offer == "money") Assert.Equal(money, Garage.moneyText!.Content);
        if (offer == "mixed") Assert.Equal((money, gold), (Garage.mixMoneyText!.Content, Garage.mixGoldText!.Content));
        if (offer == "gold") Assert.Equal(gold, Garage.goldText!.Content);
        if (offer == "equipped") Assert.False(Garage.mixButton!.ActiveSelf);
    }

    [Fact]
    public void Too_little_money_buys_nothing_and_enough_buys_at_once_without_equipping()
    {
        Centre(1);
        // One short of the SUV's 9000; adding 1 below makes the price exact and the purchase
        // leaves 0.
        _game.setMoney(8999 - _game.getMoney());
        Garage.buyButtonPressed();
        Assert.Equal(8999, _game.getMoney());
        Assert.False(_game.isCarOwned("suv"));

        _game.setMoney(1);
        Garage.buyButtonPressed();
        Assert.Equal(0, _game.getMoney());
        Assert.True(_game.isCarOwned("suv"));
        Assert.Equal("equip", Garage.shownOffer);
        Assert.True(Panel.ownedButtons[1].SceneObject.ActiveSelf);
        // Buying leaves the pickup equipped; only the separate equip press further down changes
        // the car in use.
        Assert.Equal("pickup", _game.equippedCarKey);

        Garage.equipButtonPressed();
        Assert.Equal(("suv", "equipped"), (_game.equippedCarKey, Garage.shownOffer));
    }

    [Fact]
    public void The_feature_rows_read_speed_seconds_steering_and_durability()
    {
        var rows = VehicleMenuFeaturesPanel.Rows(new CarModel { speed = 190, acceleration = 5, steering = 45, durability = 120 });
        // An acceleration of 5 reads as 6 seconds and fills 6/11 of its bar, so that row shows a
        // converted figure and not the stored one. Steering and durability are shown against
        // maximums of 60 and 250.
        Assert.Equal(["190mph", "6s", "45/60", "120/250"], rows.Select(r => r.Text));
        Assert.Equal(6f / 11f, rows[1].Fill, 5);
        Assert.Equal(45f / 60f, rows[2].Fill, 5);
    }

    /// <summary>
    /// Each missing point of health costs 15 money: at 70 health, 30 points are missing and the
    /// repair costs 450.
    /// </summary>
    [Theory]
    [InlineData(0, 1500f)]
    [InlineData(50, 750f)]
    [InlineData(70, 450f)]
    [InlineData(100, 0f)]
    public void Repair_costs_fall_from_1500_at_wreck_to_nothing_at_full_health(int health, float cost) =>
        Assert.Equal(cost, VehicleRpairMenu.RepairCost(health), 3);

    [Fact]
    public void A_repair_at_half_health_charges_750_and_then_there_is_nothing_to_repair()
    {
        // The health is stored before the repair screen is shown, so the screen opens with the
        // price for 50 missing points, 750.
        _world.Data.saveCarHealth("pickup", 50);
        _world.Show(ShopWorld.RepairName);
        var repair = _world.Get<VehicleRpairMenu>();
        Assert.Equal("750", repair.moneyText!.Content);
        Assert.False(repair.noNeedRepairGr!.ActiveSelf);
        int money = _game.getMoney();
        repair.repairButtonPressed();
        Assert.Equal(money - 750, _game.getMoney());
        Assert.Equal(100, _world.Data.getCarHealth("pickup"));
        Assert.Equal("0", repair.moneyText.Content);
        Assert.True(repair.noNeedRepairGr.ActiveSelf);

        // A second press at full health costs nothing, so the balance stays at a single charge of
        // 750.
        repair.repairButtonPressed();
        Assert.Equal(money - 750, _game.getMoney());
    }

    [Fact]
    public void A_repair_the_player_cannot_pay_changes_nothing()
    {
        _world.Data.saveCarHealth("pickup", 0);
        // A wreck costs 1500 to repair, so 1499 is the largest balance that must be refused,
        // leaving both money and health as they were.
        _game.setMoney(1499 - _game.getMoney());
        _world.Show(ShopWorld.RepairName);
        _world.Get<VehicleRpairMenu>().repairButtonPressed();
        Assert.Equal((1499, 0), (_game.getMoney(), _world.Data.getCarHealth("pickup")));
    }
}
