using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;

namespace Marksman.Game.Shop;

/// <summary>The five objects of a shop's offer area (rifles and vehicles alike), their price labels and tags.</summary>
public sealed record ShopOffer(
    SceneObject? Equip, SceneObject? Equipped,
    SceneObject? Money, Text? MoneyText, PriceTag? MoneyTag,
    SceneObject? Gold, Text? GoldText, PriceTag? GoldTag,
    SceneObject? Mix, Text? MixMoneyText, PriceTag? MixMoneyTag, Text? MixGoldText, PriceTag? MixGoldTag)
{
    /// <summary>
    /// Shows the one object that fits, and names it: an owned item shows "equipped" or "equip"; one
    /// for sale shows the mixed offer for both prices, the gold offer for a gold price alone, and the
    /// money offer otherwise (also at 0); an item the catalogue lacks (no prices) shows nothing.
    /// </summary>
    public string Show(bool owned, bool isEquipped, (int Price, int GoldPrice)? prices)
    {
        var (shown, name) = Choose(owned, isEquipped, prices);
        // Each object is switched only when it changes: the garage shows its offer every frame, and
        // a button switched off and on again would drop the press the player is making on it.
        foreach (var o in new[] { Equip, Equipped, Money, Gold, Mix })
            if (o != null && o.ActiveSelf != (o == shown)) o.SetActive(o == shown);
        if (name == "mixed")
        {
            Label(MixMoneyText, MixMoneyTag, prices!.Value.Price, Currency.Money);
            Label(MixGoldText, MixGoldTag, prices.Value.GoldPrice, Currency.Gold);
        }
        else if (name == "gold") Label(GoldText, GoldTag, prices!.Value.GoldPrice, Currency.Gold);
        else if (name == "money") Label(MoneyText, MoneyTag, prices!.Value.Price, Currency.Money);
        return name;
    }

    private (SceneObject? Shown, string Name) Choose(bool owned, bool isEquipped, (int Price, int GoldPrice)? prices)
    {
        if (owned) return isEquipped ? (Equipped, "equipped") : (Equip, "equip");
        if (prices is not var (price, goldPrice)) return (null, "");
        if (goldPrice != 0 && price != 0) return (Mix, "mixed");
        return goldPrice != 0 ? (Gold, "gold") : (Money, "money");
    }

    private static void Label(Text? label, PriceTag? tag, int value, Currency currency)
    {
        string text = ShopFormat.Plain(value);
        if (label != null && label.Content != text) label.Content = text;
        tag?.Set(value, currency);
    }
}

/// <summary>
/// A shop component with an offer area: the equip button, the equipped indicator and the money,
/// gold and mixed offers with their labels, as the arsenal and the garage both have them.
/// </summary>
public abstract class ShopOfferArea : Component
{
    public SceneObject? equip, equipped, moneyButton, goldButton, mixButton;
    public Text? moneyText, goldText, mixMoneyText, mixGoldText;
    public PriceTag? moneyTag, goldTag, mixMoneyTag, mixGoldTag;

    /// <summary>What the offer area shows now: "equip", "equipped", "money", "gold" or "mixed".</summary>
    public string shownOffer = "";

    /// <summary>The offer area as one piece.</summary>
    public ShopOffer Offer
    {
        get => new(equip, equipped, moneyButton, moneyText, moneyTag, goldButton, goldText, goldTag,
            mixButton, mixMoneyText, mixMoneyTag, mixGoldText, mixGoldTag);
        set => (equip, equipped, moneyButton, moneyText, moneyTag, goldButton, goldText, goldTag,
            mixButton, mixMoneyText, mixMoneyTag, mixGoldText, mixGoldTag) = value;
    }

    /// <summary>Shows the offer for an item and remembers which it is.</summary>
    protected void ShowOffer(bool owned, bool isEquipped, (int Price, int GoldPrice)? prices) =>
        shownOffer = Offer.Show(owned, isEquipped, prices);
}
