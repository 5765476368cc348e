using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Game.Menus;
using Marksman.Game.Scenes.Layout;
using Marksman.Game.Shop.Arsenal;
using Marksman.Game.Shop.Showcase;
using static Marksman.Game.Scenes.MainMenu.ShopWidgets;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>
/// The arsenal window: the rifle carousel along the bottom, the selected rifle's statistics at the
/// left, its offer at the right, and the rifle ring turning behind it all.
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
        var menu = window.AddComponent<Arsenalmenu>();
        menu.Offer = OfferArea(window, OfferBottom, menu.equipButtonPressed, menu.buyButtonPressed, menu.buyWithGold, menu.buyWithMoney, menu.buyWithGold);
        menu.showCase = navigator.wpRotator;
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
        panel.weaponShowCase = navigator.wpRotator;
        menu.arsenalScrollPanel = panel;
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
