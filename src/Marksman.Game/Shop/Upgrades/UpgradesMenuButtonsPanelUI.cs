using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Audio;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using Marksman.Game.Shop.Showcase;
using static Marksman.Game.Core.Utilities;

namespace Marksman.Game.Shop.Upgrades;

/// <summary>
/// The upgrades window's eight kind buttons with their "Lvl n" labels, the offer of the selected
/// kind's next step, and its purchase after "Are you sure ?".
/// </summary>
public sealed class UpgradesMenuButtonsPanelUI : Component
{
    public const string ConfirmText = "Are you sure ?";

    public Text[] upgradeLevelText = [];
    public Text? moneyForUpgrade, mixMoneyForUpgrade, mixGoldForUpgrade;
    public SceneObject? maximisedButton, moneyButton, mixMoneyGoldButton;
    public WeaponState? myCurrentWeaponState;
    public SceneObject[] allUpgradeButtons = [];
    public UpgradesMenuFeaturesPanelUI? myFeaturesPanel;
    public int currentSelectedUpgradeNumber;
    public string[] keyArray = [];

    /// <summary>Price tags of the money offer and of the mixed offer's two halves.</summary>
    public PriceTag? moneyTag, mixMoneyTag, mixGoldTag;

    /// <summary>What the offer area shows now: "money", "mixed" or "maximised".</summary>
    public string shownOffer = "";

    private static GlobalGameController Game => GlobalGameController.Instance;

    protected override void Awake() => keyArray = ["bu", "au", "su", "pu", "sc", "cu", "nv", "sp"];

    protected override void OnEnable()
    {
        if (UpgradeShowcase.Instance is { } showcase) showcase.upgradeMenu = this;
        myCurrentWeaponState = Game.equippedWeaponState;
        if (myCurrentWeaponState == null) return;
        setMoney();
        setAllTexts();
        UpgradeShowcase.Instance?.currentB?.OnClick.Invoke();
    }

    protected override void Update()
    {
        if (UpgradeShowcase.Instance is { } showcase && currentSelectedUpgradeNumber < allUpgradeButtons.Length)
            showcase.currentB = allUpgradeButtons[currentSelectedUpgradeNumber].GetComponent<Button>();
    }

    /// <summary>The selected kind: the kind of the key at the selected position.</summary>
    public UpgradeType SelectedKind => getTypeOfUpgradeEnum(keyArray[Math.Clamp(currentSelectedUpgradeNumber, 0, keyArray.Length - 1)]);

    public void setAllTexts()
    {
        if (myCurrentWeaponState == null) return;
        for (int i = 0; i < upgradeLevelText.Length && i < keyArray.Length; i++)
            upgradeLevelText[i].Content = "Lvl " + (myCurrentWeaponState.getCurrentUpgradeState(getTypeOfUpgradeEnum(keyArray[i])) + 1);
    }

    /// <summary>The next step of the selected kind, or null when the ladder is climbed (or the saved level is past its end).</summary>
    public GenericUpgradeModel? NextStep()
    {
        var state = myCurrentWeaponState;
        if (state?.myWeaponModel is not { } model) return null;
        var kind = SelectedKind;
        int next = state.getCurrentUpgradeState(kind) + 1;
        return model.isUpgradeValid(kind, next) ? model.getUpgradeModelForKey(kind, next) : null;
    }

    public void setMoney()
    {
        var step = NextStep();
        moneyButton?.SetActive(false);
        mixMoneyGoldButton?.SetActive(false);
        maximisedButton?.SetActive(false);
        if (step == null)
        {
            maximisedButton?.SetActive(true);
            shownOffer = "maximised";
            return;
        }
        int price = (int)step.price;
        if (step.goldPrice != 0)
        {
            if (mixMoneyForUpgrade != null) mixMoneyForUpgrade.Content = ShopFormat.General(step.price);
            if (mixGoldForUpgrade != null) mixGoldForUpgrade.Content = ShopFormat.Plain(step.goldPrice);
            mixMoneyTag?.Set(price, Currency.Money);
            mixGoldTag?.Set(step.goldPrice, Currency.Gold);
            mixMoneyGoldButton?.SetActive(true);
            shownOffer = "mixed";
        }
        else
        {
            if (moneyForUpgrade != null) moneyForUpgrade.Content = ShopFormat.General(step.price);
            moneyTag?.Set(price, Currency.Money);
            moneyButton?.SetActive(true);
            shownOffer = "money";
        }
    }

    public void upgradeButtonClicked(SceneObject button)
    {
        int i = Array.IndexOf(allUpgradeButtons, button);
        if (i >= 0)
        {
            currentSelectedUpgradeNumber = i;
            setMoney();
            setAllTexts();
            myFeaturesPanel?.ChangeUpgradeValues(SelectedKind);
        }
        UpgradeShowcase.Instance?.SetCorrectPieceData();
    }

    public void buyButtonPressed() => Confirm(Currency.Money);

    public void buyMoneyPressed() => Confirm(Currency.Money);

    public void buyGoldPressed() => Confirm(Currency.Gold);

    private void Confirm(Currency currency)
    {
        // The step is the one on offer now; the answer buys it or nothing.
        var kind = SelectedKind;
        int level = myCurrentWeaponState?.getCurrentUpgradeState(kind) ?? 0;
        string text = ConfirmText;
        if (myCurrentWeaponState?.myWeaponModel is { } model && model.getUpgradeModelForKey(kind, level + 1) is { } step)
        {
            string name = string.IsNullOrEmpty(step.myName) ? model.DisplayName + " " + kind.ToString().ToUpperInvariant() : step.myName;
            text = ShopFormat.Purchase(ConfirmText, name, currency == Currency.Gold ? step.goldPrice : (int)step.price, currency);
        }
        MenuPopups.Instance?.showConfirmPopup(text, () => Buy(kind, level, currency), No);
    }

    private static void No() => MenuPopups.Instance?.hideConfirmWindow();

    /// <summary>
    /// The "yes": buys step <paramref name="level"/> + 1 of <paramref name="kind"/> for the step
    /// record's price. Nothing happens when that step is no longer the next one (already bought, or
    /// the ladder ends).
    /// </summary>
    public void Buy(UpgradeType kind, int level, Currency currency)
    {
        MenuPopups.Instance?.hideConfirmWindow();
        var result = Game.Economy.BuyUpgradeStep(kind, level, currency);
        if (result == PurchaseResult.NotEnough) MenuPopups.Instance?.showCurrencyPop();
        if (result != PurchaseResult.Bought) return;
        myCurrentWeaponState = Game.equippedWeaponState;
        setMoney();
        setAllTexts();
        myFeaturesPanel?.initOriginalValues();
        var statusUpgrades = MenuWindows.Instance?.statusUpgrades?.GetComponent<StatusmenuUpgrades>();
        if (statusUpgrades?.panel is { IsActiveAndEnabled: true } && statusUpgrades.IsActiveAndEnabled) statusUpgrades.displayReqPanel();
        myFeaturesPanel?.ChangeUpgradeValues(kind);
        UpgradeShowcase.Instance?.doAnUpgradeNinjaStyle();
        SoundManager.Instance.PlaySFXOneShot(SoundManager.Instance.moneySound);
    }
}
