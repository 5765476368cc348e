using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Menus;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Shop.Arsenal;

/// <summary>
/// The arsenal's offer area and its buttons: equip an owned rifle, or buy the shown one for money,
/// gold or either, after "Are you sure ?".
/// </summary>
public sealed class Arsenalmenu : Component
{
    public const string ConfirmText = "Are you sure ?";

    public SceneObject? equip, equipped, moneyButton, goldButton, mixButton;
    public ArsenalScrollPanel? arsenalScrollPanel;
    public WeaponShowCaseUIHandler? showCaseHandler;
    public WeaponsHowCaseUIRotator? showCase;
    public Text? moneyText, goldText, mixMoneyText, mixGoldText;

    /// <summary>The price tags of the money, gold, and the mixed offer's two halves.</summary>
    public PriceTag? moneyTag, goldTag, mixMoneyTag, mixGoldTag;

    /// <summary>What the offer area shows now: "equip", "equipped", "money", "gold" or "mixed".</summary>
    public string shownOffer = "";

    private static GlobalGameController Game => GlobalGameController.Instance;

    protected override void OnEnable() => weaponSelectionChanged(ArsenalScrollPanel.FirstKey);

    public void weaponSelectionChanged(string key)
    {
        foreach (var o in new[] { equip, equipped, moneyButton, goldButton, mixButton }) o?.SetActive(false);
        AnalyticsManager.ArsenalSelectionChanged(key);
        if (Game.isWeaponOwned(key))
        {
            bool isEquipped = Game.getEquipedWeaponKey() == key;
            (isEquipped ? equipped : equip)?.SetActive(true);
            shownOffer = isEquipped ? "equipped" : "equip";
            return;
        }
        var model = GlobalDataHandler.Instance.getWeaponModelForKey(key);
        if (model == null)
        {
            shownOffer = "";
            return;
        }
        shownOffer = ShowOffer(model.price, model.goldPrice,
            (moneyButton, moneyText, moneyTag), (goldButton, goldText, goldTag), (mixButton, mixMoneyText, mixGoldText, mixMoneyTag, mixGoldTag));
    }

    /// <summary>
    /// Shows the one offer that fits two prices, its labels and price tags, and names it: both prices
    /// give the mixed offer, a gold price alone the gold offer, no gold price the money offer (also at 0).
    /// </summary>
    public static string ShowOffer(int price, int goldPrice,
        (SceneObject? Button, Text? Label, PriceTag? Tag) money,
        (SceneObject? Button, Text? Label, PriceTag? Tag) gold,
        (SceneObject? Button, Text? Money, Text? Gold, PriceTag? MoneyTag, PriceTag? GoldTag) mix)
    {
        if (goldPrice != 0 && price != 0)
        {
            mix.Button?.SetActive(true);
            Label(mix.Money, mix.MoneyTag, price, Currency.Money);
            Label(mix.Gold, mix.GoldTag, goldPrice, Currency.Gold);
            return "mixed";
        }
        if (goldPrice != 0)
        {
            gold.Button?.SetActive(true);
            Label(gold.Label, gold.Tag, goldPrice, Currency.Gold);
            return "gold";
        }
        money.Button?.SetActive(true);
        Label(money.Label, money.Tag, price, Currency.Money);
        return "money";
    }

    private static void Label(Text? label, PriceTag? tag, int value, Currency currency)
    {
        if (label != null) label.Content = ShopFormat.Plain(value);
        tag?.Set(value, currency);
    }

    public void buyWithMoney() => Confirm("Buy With Money", Currency.Money);

    public void buyWithGold() => Confirm("Buy With Gold", Currency.Gold);

    public void buyButtonPressed() => Confirm("Buy", Currency.Money);

    private void Confirm(string button, Currency currency)
    {
        AnalyticsManager.ArsenalButton(button);
        // The rifle is the one on show now: the carousel may drift before the answer comes.
        string key = arsenalScrollPanel?.currentSelectedCellKey ?? "";
        var navigator = MainMenuUINavigator.Instance;
        navigator?.showConfirmPopup(ConfirmText, () => Buy(key, currency), No);
    }

    private static void No() => MainMenuUINavigator.Instance?.hideConfirmWindow();

    /// <summary>The "yes" of the confirmation: pays for <paramref name="key"/> and records it as bought.</summary>
    public void Buy(string key, Currency currency)
    {
        try
        {
            var model = GlobalDataHandler.Instance.getWeaponModelForKey(key);
            // An owned rifle is never paid for twice, whatever pressed the button.
            if (model == null || Game.isWeaponOwned(key)) return;
            bool gold = currency == Currency.Gold;
            int cost = gold ? model.goldPrice : model.price;
            if (!(gold ? Game.isEnoughGold(cost) : Game.isEnoughMoneyFor(cost)))
            {
                MainMenuUINavigator.Instance?.showCurrencyPop();
                return;
            }
            if (gold) Game.setGold(-cost); else Game.setMoney(-cost);
            Game.buyWeapon(key);
            weaponSelectionChanged(key);
            arsenalScrollPanel?.changeSelectedGun(key);
            SoundManager.Instance.PlaySFXOneShot(SoundManager.Instance.moneySound);
        }
        finally
        {
            MainMenuUINavigator.Instance?.hideConfirmWindow();
        }
    }

    public void equipButtonPressed()
    {
        AnalyticsManager.ArsenalButton("Equip");
        string key = arsenalScrollPanel?.currentSelectedCellKey ?? "";
        if (!Game.isWeaponOwned(key)) return;
        Game.equipThisWeapon(key);
        weaponSelectionChanged(Game.equippedWeaponKey);
    }
}
