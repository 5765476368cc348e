using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Audio;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Progression;
using Marksman.Game.Services;

namespace Marksman.Game.Shop.Arsenal;

/// <summary>
/// The arsenal's power-up counter: each power-up with how many the player has and its gold price
/// from the catalogue ("Misc/powerUpPrices"); a press buys one. Short of gold, the gold pop-up opens.
/// A power-up the catalogue prices not is not on sale.
/// </summary>
public sealed class PowerUpShop : Component
{
    /// <summary>Per power-up, in <see cref="PowerUp.All"/>'s order: its row, its count and its buy button's price tag and price.</summary>
    public SceneObject[] rows = [];
    public Text[] counts = [];
    public PriceTag[] tags = [];
    public Text[] prices = [];

    private readonly int[] _shown = Enumerable.Repeat(-1, PowerUp.All.Count).ToArray();

    /// <summary>The catalogue's gold price of <paramref name="key"/>, or null when it is not on sale.</summary>
    public static int? PriceOf(string key) =>
        GlobalDataHandler.Instance.getMiscModel()?.powerUpPrices is { } table && table.TryGetValue(key, out int price) ? price : null;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var game = GlobalGameController.Instance;
        if (!game.IsDataLoaded) return;
        for (int i = 0; i < PowerUp.All.Count && i < rows.Length; i++)
        {
            var p = PowerUp.All[i];
            int? price = PriceOf(p.Key);
            if (rows[i].ActiveSelf != price.HasValue) rows[i].SetActive(price.HasValue);
            if (price is not { } gold) continue;
            if (tags[i].price != gold)
            {
                tags[i].Set(gold, Currency.Gold);
                prices[i].Content = ShopFormat.Grouped(gold);
            }
            int have = game.getPowerupCount(p.Key);
            if (have != _shown[i]) counts[i].Content = string.Create(CultureInfo.CurrentCulture, $"×{_shown[i] = have}");
        }
    }

    /// <summary>Buys one <paramref name="key"/> for its gold price and saves; without the gold, the gold pop-up opens instead.</summary>
    public void buyPowerUpPressed(string key)
    {
        var game = GlobalGameController.Instance;
        if (PowerUp.For(key) == null || PriceOf(key) is not { } price) return;
        if (game.Economy.BuyPowerup(key, 1, price, Currency.Gold) == PurchaseResult.NotEnough)
        {
            MenuPopups.Instance?.showCurrencyPop();
            return;
        }
        Log.Info($"1988: bought a {key} for {price} gold; {game.getPowerupCount(key)} now");
        SoundManager.Instance.PlaySFXOneShot(SoundManager.Instance.moneySound);
        Refresh();
    }
}
