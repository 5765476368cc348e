using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Services;

namespace Marksman.Game.Menus;

/// <summary>The gold pop-up: the catalogue's gold packs, each bought with money.</summary>
public sealed class GoldBarsPop : Component
{
    /// <summary>One button per pack slot, in catalogue order; slots past the catalogue's packs are hidden.</summary>
    public Button[] packButtons = [];
    public Text[] packGold = [];
    public Text[] packPrice = [];

    protected override void OnEnable()
    {
        var packs = Packs;
        for (int i = 0; i < packButtons.Length; i++)
        {
            bool has = i < packs.Count;
            packButtons[i].SceneObject.SetActive(has);
            if (!has) continue;
            // The label arrays may be shorter than the buttons: with three packs, three buttons
            // and two gold labels, the third button still shows but its gold text is left alone.
            if (i < packGold.Length) packGold[i].Content = string.Format(CultureInfo.CurrentCulture, "{0:N0} GOLD", packs[i].gold);
            if (i < packPrice.Length) packPrice[i].Content = string.Format(CultureInfo.CurrentCulture, "{0:N0}", packs[i].money);
        }
    }

    public static IReadOnlyList<GoldPack> Packs => Economy.GoldPacks;

    /// <summary>Trades the money of pack <paramref name="index"/> for its gold, or says the money is short.</summary>
    public void buyPackPressed(int index)
    {
        var packs = Packs;
        if (index < 0 || index >= packs.Count) return;
        var pack = packs[index];
        var game = GlobalGameController.Instance;
        var info = MainMenuUINavigator.Instance?.Popups.infoPop;
        if (game.Economy.BuyGoldPack(index) != PurchaseResult.Bought)
        {
            info?.initWithMessage("NOT ENOUGH MONEY", string.Format(CultureInfo.CurrentCulture,
                "This pack costs {0:N0}; you have {1:N0}. Missions and the free video pay money.", pack.money, game.getMoney()), null);
            return;
        }
        info?.initWithMessage("GOLD BOUGHT", string.Format(CultureInfo.CurrentCulture, "+{0:N0} gold for {1:N0} money.", pack.gold, pack.money), null);
    }

    public void backButtonPressed() => SceneObject.SetActive(false);

    protected override void OnDisable() => SelectedButtonManager.ManualUpdate();
}
