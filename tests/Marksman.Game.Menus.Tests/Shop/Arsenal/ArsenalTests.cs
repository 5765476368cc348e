/*
 * Tests the rifle shop and the power-up shop beside it, from browsing through buying to equipping.
 * The constructor opens a fresh world and shows the arsenal, and the tests then move the carousel,
 * whose settled button decides the selected rifle and the offer shown for it. Purchases go through
 * the menu's handlers or through scripted clicks and are checked on the controller, the buttons,
 * the sounds played and sometimes the saved file. Selection follows the carousel only after it has
 * settled, so tests let time pass before reading it. The gold and money setters add to the
 * balance.
 */
using Marksman.Engine.Core;
using Marksman.Game.Audio;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Scenes.MainMenu;
using Marksman.Game.Services;
using Marksman.Game.Shop;
using Marksman.Game.Shop.Arsenal;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Tests.Shop.Arsenal;

/// <summary>
/// The arsenal on the shipped catalogue: the M24 (owned, equipped), the SV-98 Tactical for 4500
/// money, the QBU-88 for 10000 money or 30 gold, the M107 for 45 gold.
/// </summary>
public sealed class ArsenalTests : IDisposable
{
    private readonly ShopWorld _world = new();
    private readonly GlobalGameController _game;

    public ArsenalTests()
    {
        _game = _world.Open();
        _world.Show(ShopWorld.ArsenalName);
    }

    public void Dispose() => _world.Dispose();

    private Arsenalmenu Menu => _world.Get<Arsenalmenu>();
    private ArsenalScrollPanel Panel => _world.Get<ArsenalScrollPanel>();

    /// <summary>Presses the carousel's button <paramref name="index"/> (off screen ones too) and lets the list settle on it.</summary>
    private void Centre(int index)
    {
        // Calls the press handler with the button's caption rather than clicking on the screen,
        // which is why buttons out of view work too.
        Panel.scrollButtonPressed(Panel.scrollRectRef!.bttn[index].Transform.Find("Text")!.SceneObject.GetComponent<Engine.UI.Text>()!);
        _world.Seconds(1);
        // Fails here, at the cause, if the list did not settle on the requested button, before a
        // caller goes on to read offers of the wrong rifle.
        Assert.Equal(index, Panel.scrollRectRef!.minButtonNum);
    }

    [Theory]
    [InlineData(0, "equipped", "M24")]
    [InlineData(1, "money", "SV-98 Tactical")]
    [InlineData(2, "mixed", "QBU-88")]
    [InlineData(3, "gold", "M107")]
    public void The_centred_rifle_shows_its_one_offer_with_plain_prices(int index, string offer, string key)
    {
        Centre(index);
        Assert.Equal(key, Panel.currentSelectedCellKey);
        Assert.Equal(offer, Menu.shownOffer);
        // The five controls are alternatives for the same rifle, so exactly one may be active; a
        // leftover from the previous rifle would make this fail.
        var shown = new[] { Menu.equip, Menu.equipped, Menu.moneyButton, Menu.goldButton, Menu.mixButton }.Where(o => o!.ActiveSelf).ToList();
        Assert.Single(shown);
        if (offer == "money") Assert.Equal("4500", Menu.moneyText!.Content);
        if (offer == "gold") Assert.Equal("45", Menu.goldText!.Content);
        if (offer == "mixed") Assert.Equal(("10000", "30"), (Menu.mixMoneyText!.Content, Menu.mixGoldText!.Content));
    }

    [Fact]
    public void Short_by_one_the_purchase_takes_nothing_and_with_the_price_exactly_it_buys_marks_and_rings()
    {
        Centre(1);
        // Brings the money to 4499 against a price of 4500, so the tag must say that 1 more is
        // needed. The frame that follows lets the tag catch up with the new balance.
        _game.setMoney(4499 - _game.getMoney());
        _world.Frames(1);
        Assert.Equal("need 1 more", Menu.moneyTag!.need!.Content);
        Menu.Buy("SV-98 Tactical", Currency.Money);
        Assert.Equal(4499, _game.getMoney());
        Assert.False(_game.isWeaponOwned("SV-98 Tactical"));

        _game.setMoney(1);
        _world.Frames(1);
        Assert.False(Menu.moneyTag.need.SceneObject.ActiveSelf);
        // Emptied just before the purchase, so the clip check further down hears only what the
        // successful purchase plays.
        _world.Sound.Played.Clear();
        Menu.Buy("SV-98 Tactical", Currency.Money);
        Assert.Equal(0, _game.getMoney());
        Assert.True(_game.isWeaponOwned("SV-98 Tactical"));
        Assert.Equal("equip", Menu.shownOffer);
        Assert.True(Panel.ownedButtons[1].SceneObject.ActiveSelf);
        Assert.Equal([SoundLibrary.MoneySound], _world.Sound.Clips);
        // Buying does not equip: the offer turns to "equip" while the M24 stays in use until the
        // player asks for the change.
        Assert.Equal("M24", _game.getEquipedWeaponKey());
    }

    /// <summary>The catalogue's prices: a spotter 3 gold, a slow motion 5, a steady 4.</summary>
    [Theory]
    [InlineData("spotter", "SPOTTER", 3)]
    [InlineData("slowmo", "SLOW MOTION", 5)]
    [InlineData("stable", "STEADY", 4)]
    public void A_power_up_costs_its_catalogue_gold_and_short_of_it_the_gold_pop_up_opens(string key, string caption, int price)
    {
        var shop = _world.Get<PowerUpShop>();
        // This world has no pop-ups of the menu's: a stand-in shows whether the gold one was asked for.
        var pop = new SceneObject("Buy Currency Pop");
        pop.SetActive(false);
        _world.Navigator.Popups.buyCurrencyPop = pop;
        // The path is built from the shop's place in the hierarchy, so the script keeps finding
        // the button if the shop is moved under another parent.
        string button = $"{shop.Transform.HierarchyPath}/{caption} Button";
        Assert.Equal(price, PowerUpShop.PriceOf(key));
        // One gold below the price: for the spotter at 3 gold this leaves 2, the button shows
        // "need 1 more", and a click opens the currency pop-up without changing the gold or the
        // count.
        _game.setGold(price - 1 - _game.getGold());
        _world.Frames(1);
        int before = _game.getPowerupCount(key);
        _world.Play($"expect \"{button}/Price\" text \"{price}\"\nexpect \"{button}/Count\" text \"×{before}\"\n" +
                    $"expect \"{button}/Need\" text \"need 1 more\"\nclick \"{button}\"\nframes 1\n");
        Assert.Equal((price - 1, before), (_game.getGold(), _game.getPowerupCount(key)));
        Assert.True(pop.ActiveSelf);

        // Adds the missing gold, so the balance equals the price exactly and the purchase takes it
        // to 0 while the count rises by one, both in memory and in the saved file.
        _game.setGold(1);
        _world.Sound.Played.Clear();
        shop.buyPowerUpPressed(key);
        _world.Frames(1);
        Assert.Equal((0, before + 1), (_game.getGold(), _game.getPowerupCount(key)));
        var saved = _world.SavedFile();
        Assert.Equal((0, before + 1), (Convert.ToInt32(saved["gold"]), (int)((Dictionary<string, object>)saved["powerups"])[key]));
        Assert.Equal([SoundLibrary.MoneySound], _world.Sound.Clips);
        _world.Play($"expect \"{button}/Count\" text \"×{before + 1}\"\n");
    }

    [Fact]
    public void A_rifle_already_owned_is_never_paid_for_again()
    {
        int money = _game.getMoney();
        Menu.Buy("M24", Currency.Money);
        Assert.Equal(money, _game.getMoney());
    }

    [Fact]
    public void Gold_pays_the_gold_price_and_leaves_the_money()
    {
        // Sets the gold to exactly the M107's 45, so the purchase must end at 0 gold with the
        // money untouched.
        _game.setGold(45 - _game.getGold());
        int money = _game.getMoney();
        Menu.Buy("M107", Currency.Gold);
        Assert.Equal((0, money), (_game.getGold(), _game.getMoney()));
        Assert.True(_game.isWeaponOwned("M107"));
    }

    [Fact]
    public void Equipping_shows_equipped_and_survives_a_restart()
    {
        // Adds 10000 to the starting money, comfortably more than the 4500 price, since this test
        // is about equipping and not about the balance.
        _game.setMoney(10000);
        Menu.Buy("SV-98 Tactical", Currency.Money);
        Centre(1);
        Menu.equipButtonPressed();
        Assert.Equal("equipped", Menu.shownOffer);
        Assert.Equal(175f, _game.equippedWeaponState!.currentWeaponStats.damage);
        // Everything after this is read from the controller of the second boot, so the rifle and
        // its damage of 175 must have come from what was saved.
        var again = _world.BootAgain();
        Assert.Equal("SV-98 Tactical", again.equippedWeaponKey);
        Assert.Equal(175f, again.equippedWeaponState!.currentWeaponStats.damage);
    }

    [Fact]
    public void While_the_carousel_is_dragged_nothing_follows_it_and_on_release_it_settles_on_the_centred_rifle()
    {
        var snap = Panel.scrollRectRef!;
        snap.StartDrag();
        // Places the list two spacings to the left by hand, which puts the button with index 2,
        // the QBU-88, nearest the centre.
        snap.panel!.AnchoredPosition = snap.panel.AnchoredPosition with { X = -2 * ShopWidgets.CarouselSpacing };
        _world.Frames(5);
        // The nearest button is tracked during the drag, but the selection and its offer stay on
        // the M24 until the drag ends and the list settles.
        Assert.Equal(2, snap.minButtonNum);
        Assert.Equal(("M24", "equipped"), (Panel.currentSelectedCellKey, Menu.shownOffer));
        snap.EndDrag();
        _world.Seconds(1);
        Assert.Equal(("QBU-88", "mixed"), (Panel.currentSelectedCellKey, Menu.shownOffer));
    }

    [Fact]
    public void Dragging_the_carousel_left_brings_the_next_rifles_to_the_centre()
    {
        _world.Play($"drag \"Canvas/{ShopWorld.ArsenalName}/Arsenal Scroll Panel/Weapons/M24 Button\" -690 0 0.5\nwait 1.5\n");
        Assert.Equal(("QBU-88", "mixed"), (Panel.currentSelectedCellKey, Menu.shownOffer));
        // The list must come to rest on the slot itself, two spacings along and within one unit,
        // and not wherever the pointer let go.
        Assert.Equal(-2 * ShopWidgets.CarouselSpacing, Panel.scrollRectRef!.panel!.AnchoredPosition.X, 1f);
    }

    [Fact]
    public void A_click_on_a_far_rifle_glides_all_the_way_to_it()
    {
        _world.Play($"click \"Canvas/{ShopWorld.ArsenalName}/Arsenal Scroll Panel/Weapons/SV-98 Tactical Button\"\nwait 1\n");
        Assert.Equal("SV-98 Tactical", Panel.currentSelectedCellKey);
        // Runs from index 1 to 5 and then back to 0, so the glide has to pass several rifles in
        // both directions without stopping at one on the way.
        Centre(5);
        Assert.Equal("Thunder2000", Panel.currentSelectedCellKey);
        Centre(0);
        Assert.Equal("M24", Panel.currentSelectedCellKey);
    }

    [Fact]
    public void The_statistics_rows_compare_the_rifle_with_its_fully_upgraded_self()
    {
        Centre(1);
        _world.Seconds(0.6);
        var cells = _world.Get<ArsenalFeaturesPanel>().arsenalCells;
        Assert.StartsWith("175<color=#A0A0A0> /", cells[0].text!.Content);
        // The damage bar is measured against 850, so 175 fills about 0.206 of it. The second bar
        // shows the fully upgraded value and must reach further.
        Assert.Equal(175f / 850f, cells[0].progressBar!.FillAmount, 3);
        Assert.True(cells[0].incProgressBar!.FillAmount > cells[0].progressBar!.FillAmount);
        Assert.Equal("SV-98 Tactical", _world.Get<ArsenalFeaturesPanel>().gunName!.Content);
    }

    /// <summary>
    /// The current value drops an empty decimal, so 72 reads "72%" and 72.5 reads "72.5%", while
    /// the maximum keeps one decimal and 80 reads "80.0%". Stability is the third row, index 2.
    /// </summary>
    [Theory]
    [InlineData(72f, 80f, "72%<color=#A0A0A0> /80.0%</color>")]
    [InlineData(72.5f, 80f, "72.5%<color=#A0A0A0> /80.0%</color>")]
    public void Stability_shows_a_decimal_only_when_it_has_one_and_the_maximum_always(float now, float max, string text)
    {
        var rows = ArsenalFeaturesPanel.Texts(new WeaponStats { stability = now, reloadTime = 1 }, new WeaponStats { stability = max, reloadTime = 1 });
        Assert.Equal(text, rows[2]);
    }

    /// <summary>
    /// The fraction is 1.5 divided by the reload time and is not capped here: 0.75 seconds gives 2,
    /// 3 seconds gives 0.5 and 1.5 seconds gives exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 2f)]
    [InlineData(3f, 0.5f)]
    [InlineData(1.5f, 1f)]
    public void A_shorter_reload_fills_the_reload_bar_more(float reload, float fill) =>
        Assert.Equal(fill, ArsenalFeaturesPanel.Fractions(new WeaponStats { reloadTime = reload })[5], 4);

    [Fact]
    public void Every_carousel_caption_is_a_catalogue_rifle_in_ring_order()
    {
        // The carousel and the ring share one index, so their names must match in order; a swapped
        // pair would turn the ring to a different rifle from the one selected.
        Assert.Equal(WeaponsHowCaseUIRotator.RingNames, Panel.weaponTxts);
        Assert.All(Panel.weaponTxts, k => Assert.NotNull(_world.Data.getWeaponModelForKey(k)));
        Assert.Empty(_world.Logs.Errors);
    }

    [Fact]
    public void Selecting_a_rifle_turns_the_ring_to_it()
    {
        Centre(3);
        // Allows the ring further time to finish its turn after the carousel has settled.
        _world.Seconds(1.1);
        var ring = _world.Navigator.Stage.wpRotator!;
        Assert.Equal(3, ring.currentButtonIndex);
        // The ring divides the circle into seven equal slots, so index 3 sits at 3 × 360 / 7,
        // about 154.29 degrees. Wrapping first makes the check independent of how the same angle
        // is expressed.
        Assert.Equal(154.28571f, Rotations.Wrap360(ring.Transform.EulerAngles.Y), 2);
        Assert.Equal("M107", ring.GetSetArsenalLastWeaponName());
    }
}
