/*
 * Offers the rifle selected in the arsenal for equipping or purchase. The scroll panel reports
 * each selection to weaponSelectionChanged, which redraws the offer from ownership, equipped key
 * and catalogue prices. The buy buttons go through Confirm, whose pop-up calls Buy only on a yes;
 * equipping needs no confirmation. Both act on the scroll panel's current key, so this class keeps
 * no selection of its own.
 */
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Audio;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Shop.Arsenal;

/// <summary>
/// The arsenal's offer area and its buttons: equip an owned rifle, or buy the shown one for money,
/// gold or either, after "Are you sure ?".
/// </summary>
public sealed class Arsenalmenu : ShopOfferArea
{
    public const string ConfirmText = "Are you sure ?";

    public ArsenalScrollPanel? arsenalScrollPanel;
    public WeaponShowCaseUIHandler? showCaseHandler;
    public WeaponsHowCaseUIRotator? showCase;

    private static GlobalGameController Game => GlobalGameController.Instance;

    protected override void OnEnable()
    {
        if (Game.IsDataLoaded) weaponSelectionChanged(ArsenalScrollPanel.FirstKey);
    }

    /// <summary>
    /// A key the catalogue does not know passes null instead of a price pair to ShowOffer.
    /// </summary>
    public void weaponSelectionChanged(string key)
    {
        AnalyticsManager.ArsenalSelectionChanged(key);
        var model = GlobalDataHandler.Instance.getWeaponModelForKey(key);
        ShowOffer(Game.isWeaponOwned(key), Game.getEquipedWeaponKey() == key,
            model == null ? null : (model.price, model.goldPrice));
    }

    public void buyWithMoney() => Confirm("Buy With Money", Currency.Money);

    public void buyWithGold() => Confirm("Buy With Gold", Currency.Gold);

    /// <summary>
    /// Pays in money just as buyWithMoney does; only the button name sent to analytics differs.
    /// </summary>
    public void buyButtonPressed() => Confirm("Buy", Currency.Money);

    private void Confirm(string button, Currency currency)
    {
        AnalyticsManager.ArsenalButton(button);
        // The rifle is the one on show now: the carousel may drift before the answer comes.
        string key = arsenalScrollPanel?.currentSelectedCellKey ?? "";
        var popups = MenuPopups.Instance;
        var model = GlobalDataHandler.Instance.getWeaponModelForKey(key);
        string text = model == null ? ConfirmText
            : ShopFormat.Purchase(ConfirmText, model.DisplayName, currency == Currency.Gold ? model.goldPrice : model.price, currency);
        // The lambda holds the key and currency read at the press, so a later selection change
        // cannot alter what is bought.
        popups?.showConfirmPopup(text, () => Buy(key, currency), No);
    }

    private static void No() => MenuPopups.Instance?.hideConfirmWindow();

    /// <summary>The "yes" of the confirmation: pays for <paramref name="key"/> and records it as bought.</summary>
    public void Buy(string key, Currency currency)
    {
        try
        {
            var result = Game.Economy.BuyRifle(key, currency);
            if (result == PurchaseResult.NotEnough) MenuPopups.Instance?.showCurrencyPop();
            if (result != PurchaseResult.Bought) return;
            weaponSelectionChanged(key);
            // The one-argument overload has no same-key early return, so the statistics and owned
            // markers refresh even though this rifle is already selected.
            arsenalScrollPanel?.changeSelectedGun(key);
            SoundManager.Instance.PlaySFXOneShot(SoundManager.Instance.moneySound);
        }
        finally
        {
            // Runs on every way out, the early return and exceptions included, so the confirmation
            // never stays open after a yes.
            MenuPopups.Instance?.hideConfirmWindow();
        }
    }

    public void equipButtonPressed()
    {
        AnalyticsManager.ArsenalButton("Equip");
        string key = arsenalScrollPanel?.currentSelectedCellKey ?? "";
        // Ownership is checked again here, so pressing equip on an unowned rifle changes nothing.
        if (!Game.isWeaponOwned(key)) return;
        Game.equipThisWeapon(key);
        weaponSelectionChanged(Game.equippedWeaponKey);
    }
}
