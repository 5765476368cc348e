using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Menus;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Shop;
using Marksman.Game.Shop.Arsenal;
using Marksman.Game.Shop.Showcase;
using static Marksman.Game.Scenes.MainMenu.ShopWidgets;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>
/// The arsenal window: the rifle carousel along the bottom, the selected rifle's statistics at the
/// left, its offer at the right, the power-ups for gold along the top, and the rifle ring turning behind it all.
/// </summary>
public static class ArsenalWindow
{
    /// <summary>Each rifle's name as every window writes it; a key the catalogue lacks stands for itself.</summary>
    private static List<string> RifleNames(IReadOnlyList<string> keys) =>
        keys.Select(k => (GlobalDataHandler.Instance.isReady ? GlobalDataHandler.Instance.getWeaponModelForKey(k)?.DisplayName : null) ?? k).ToList();

    public static readonly string[] RowCaptions = ["DAMAGE", "RANGE", "STABILITY", "ZOOM", "CLIP SIZE", "RELOAD"];

    /// <summary>The offer area's distance from the bottom of the screen: above the carousel, with room for the shortfall line.</summary>
    public const float OfferBottom = Sizes.Margin + CarouselHeight + Sizes.Gap + 28f;

    /// <summary>Fills <paramref name="window"/> (the window object, already named and sized) with its content.</summary>
    public static void Build(SceneObject window, MainMenuUINavigator navigator) => BuildInactive(window, () => Fill(window, navigator));

    private static void Fill(SceneObject window, MainMenuUINavigator navigator)
    {
        var features = Features(window);
        PowerUps(window);
        var menu = window.AddComponent<Arsenalmenu>();
        menu.Offer = OfferArea(window, OfferBottom, menu.equipButtonPressed, menu.buyButtonPressed, menu.buyWithGold, menu.buyWithMoney, menu.buyWithGold);
        menu.showCase = navigator.Stage.wpRotator;
        menu.showCaseHandler = window.AddComponent<WeaponShowCaseUIHandler>();

        var view = Ui.Box(window, "Arsenal Scroll Panel", Sizes.Margin, CarouselTop, 1280 - 2 * Sizes.Margin, CarouselHeight);
        var scroll = view.SceneObject;
        var keys = WeaponsHowCaseUIRotator.RingNames;
        ArsenalScrollPanel? panel = null;
        var carousel = ItemCarousel(view, "Weapons", keys, keys.Select(k => k + " Button").ToList(), t => panel?.scrollButtonPressed(t), RifleNames(keys));
        panel = scroll.AddComponent<ArsenalScrollPanel>();
        panel.scrollRectRef = carousel.Snap;
        panel.ownedButtons = carousel.Owned;
        panel.myFeaturesPanel = features;
        panel.myArsenalMenu = menu;
        panel.weaponShowCase = navigator.Stage.wpRotator;
        menu.arsenalScrollPanel = panel;
    }

    private const float PowerUpWidth = 262f, PowerUpHeight = 58f, PowerUpGap = 10f;

    /// <summary>
    /// The power-ups for gold, along the top right beside the heading, clear of the rifle on show: a
    /// button each with its name, the count owned, what it does and its price.
    /// </summary>
    private static void PowerUps(SceneObject window)
    {
        int count = PowerUp.All.Count;
        float width = count * PowerUpWidth + (count - 1) * PowerUpGap;
        var strip = Ui.Box(window, "Power-Ups", Sizes.Margin, Sizes.WindowTop + 4f, width, PowerUpHeight + 18f, Anchor.TopRight).SceneObject;
        var shop = strip.AddComponent<PowerUpShop>();
        shop.rows = new SceneObject[count];
        shop.counts = new Text[count];
        shop.tags = new PriceTag[count];
        shop.prices = new Text[count];
        for (int i = 0; i < count; i++)
        {
            var p = PowerUp.All[i];
            string key = p.Key;
            var button = Ui.Button(strip, p.Caption + " Button", i * (PowerUpWidth + PowerUpGap), 0, PowerUpWidth, PowerUpHeight, "", MenuTheme.Offer);
            button.OnClick.AddListener(() => shop.buyPowerUpPressed(key));
            var o = button.SceneObject;
            var name = Ui.Text(o, "Name", 12, 5, 150, 24, p.Caption, MenuTheme.Subheading.Sized(16));
            shop.counts[i] = Ui.Text(o, "Count", 160, 5, 40, 24, "", MenuTheme.Subheading.Sized(16));
            var effect = Ui.Text(o, "Effect", 12, 31, 186, 20, p.Effect, MenuTheme.Body.Sized(12));
            var icon = Ui.Image(o, "Icon", PowerUpWidth - 58, 8, 24, 24, Sprite.GoldBar, Color.White);
            shop.prices[i] = Ui.Text(o, "Price", PowerUpWidth - 62, 30, 32, 24, "", MenuTheme.Number.Sized(18).Centered);
            var need = Ui.Text(o, "Need", 0, PowerUpHeight + 2, PowerUpWidth, 16, "", MenuTheme.Caption.Sized(13).In(Warn).Centered with { Bold = true });
            need.SceneObject.SetActive(false);
            var tag = o.AddComponent<PriceTag>();
            tag.currency = Currency.Gold;
            tag.need = need;
            tag.dimmed = [o.GetComponent<Image>()!, icon, shop.prices[i], name, shop.counts[i], effect];
            shop.tags[i] = tag;
            shop.rows[i] = o;
        }
    }

    private static ArsenalFeaturesPanel Features(SceneObject window)
    {
        var box = Ui.Panel(window, "Features Panel", Sizes.Margin, ContentTop, SideWidth, 400).SceneObject;
        var features = box.AddComponent<ArsenalFeaturesPanel>();
        var rows = Stack.Column(box, "Rows", 20, 16, SideWidth - 40, 370, spacing: 6);
        features.gunName = rows.Text("Gun Name", "", MenuTheme.Heading, 40);
        features.arsenalCells = new ArsenalCell[RowCaptions.Length];
        for (int i = 0; i < RowCaptions.Length; i++)
        {
            var (row, value) = StatRow(rows, RowCaptions[i]);
            var cell = row.AddComponent<ArsenalCell>();
            cell.text = value;
            RowTrack(row);
            cell.incProgressBar = RowBar(row, "Upgraded Bar", BarMore);
            cell.progressBar = RowBar(row, "Bar", BarNow);
            features.arsenalCells[i] = cell;
        }
        return features;
    }
}
