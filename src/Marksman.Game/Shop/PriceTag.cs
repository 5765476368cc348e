using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;

namespace Marksman.Game.Shop;

/// <summary>
/// On an offer button: while the player cannot pay its price the offer is dimmed and says what is
/// missing ("need 1,200 more"). It follows the balance, so money won in a pop-up lights it up again.
/// </summary>
public sealed class PriceTag : Component
{
    public int price;
    public Currency currency;

    /// <summary>The line under the price that tells the shortfall; hidden while the price is affordable.</summary>
    public Text? need;

    /// <summary>The graphics dimmed with the offer.</summary>
    public Graphic[] dimmed = [];

    private int? _shownShortfall;

    /// <summary>What the player lacks for the price, 0 when it is affordable.</summary>
    public int Shortfall
    {
        get
        {
            var game = GlobalGameController.Instance;
            long have = currency == Currency.Gold ? game.getGold() : game.getMoney();
            return (int)Math.Clamp(price - have, 0, int.MaxValue);
        }
    }

    public bool Affordable => Shortfall == 0;

    /// <summary>Gives <paramref name="graphics"/> the dimmed look of an offer the player cannot take, or takes it away.</summary>
    public static void Dim(IReadOnlyList<Graphic> graphics, bool dim)
    {
        // Indexed, not enumerated: tags dim every frame, and an array's enumerator is garbage.
        for (int i = 0; i < graphics.Count; i++) graphics[i].Dimmed = dim;
    }

    public void Set(int value, Currency kind)
    {
        price = value;
        currency = kind;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (!GlobalGameController.Instance.IsDataLoaded) return;
        int shortfall = Shortfall;
        // Every frame: the button's theme repaints its caption when it starts, after the first refresh.
        Dim(dimmed, shortfall > 0);
        if (_shownShortfall == shortfall) return;
        _shownShortfall = shortfall;
        if (need == null) return;
        need.SceneObject.SetActive(shortfall > 0);
        need.Content = "need " + ShopFormat.Grouped(shortfall) + " more";
    }
}
