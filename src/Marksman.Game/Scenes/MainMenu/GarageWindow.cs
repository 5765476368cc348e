/*
 * Fills the garage window with a stats panel, an offer area and a vehicle carousel, then wires
 * them to the menu components that drive them. Build hands Fill to BuildInactive; Fill makes the
 * features panel first, then the garage menu, then the carousel and its scroll panel, because each
 * later piece holds references to earlier ones. The garage menu and the scroll panel end up
 * pointing at each other and share one vehicle rotator, read from navigator.Stage, which must be
 * set by then.
 */
using Marksman.Engine.Core;
using Marksman.Game.Menus;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Shop.Garage;
using Marksman.Game.Shop.Showcase;
using static Marksman.Game.Scenes.MainMenu.ShopWidgets;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>
/// The garage window: the vehicle carousel along the bottom, the selected vehicle's four features at
/// the left, its offer at the right, and the vehicle ring turning behind.
/// </summary>
public static class GarageWindow
{
    /// <summary>
    /// The order matters: a caption's index is also its cell's index in vehicleAttributes, so
    /// STEERING is cell 2.
    /// </summary>
    public static readonly string[] RowCaptions = ["SPEED", "ACCELERATION", "STEERING", "DURABILITY"];

    /// <summary>Fills <paramref name="window"/> (the window object, already named and sized) with its content.</summary>
    public static void Build(SceneObject window, MainMenuUINavigator navigator) => BuildInactive(window, () => Fill(window, navigator));

    private static void Fill(SceneObject window, MainMenuUINavigator navigator)
    {
        window.AddComponent<VehiclesMenu>();
        var features = Features(window);
        var garage = window.AddComponent<VehiclesMenuGarage>();
        garage.Offer = OfferArea(window, ArsenalWindow.OfferBottom, garage.equipButtonPressed, garage.buyButtonPressed, garage.buyWithgoldPressed,
            garage.buyButtonPressed, garage.buyWithgoldPressed);
        garage.vehicleShowcase = navigator.Stage.vhRotator;

        var view = Ui.Box(window, "Garage Scroll Panel", Sizes.Margin, CarouselTop, 1280 - 2 * Sizes.Margin, CarouselHeight);
        var scroll = view.SceneObject;
        var names = VehicleShowcaseUIRotator.RingNames;
        // Declared before the carousel because the press callback captures the variable, not its
        // value. The panel needs the carousel's parts, so it can only be created afterwards; a
        // press before that does nothing.
        VehiclesMenuGarageScrollPanelButtons? panel = null;
        var carousel = ItemCarousel(view, "Vehicles", names,
            names.Select(n => VehiclesMenuGarageScrollPanelButtons.Lower(n) + " Button").ToList(), t => panel?.carButtonPressed(t));
        panel = scroll.AddComponent<VehiclesMenuGarageScrollPanelButtons>();
        panel.scrollRectRef = carousel.Snap;
        panel.ownedButtons = carousel.Owned;
        panel.carButtons = carousel.Buttons;
        panel.featuresPanel = features;
        panel.garageMenu = garage;
        panel.showCase = navigator.Stage.vhRotator;
        garage.garagePanel = panel;
        garage.scrollRefRect = carousel.Snap;
    }

    private static VehicleMenuFeaturesPanel Features(SceneObject window)
    {
        var box = Ui.Panel(window, "Features Panel", Sizes.Margin, ContentTop, SideWidth, 300).SceneObject;
        var features = box.AddComponent<VehicleMenuFeaturesPanel>();
        var rows = Stack.Column(box, "Rows", 20, 16, SideWidth - 40, 270, spacing: 10);
        var head = rows.Next("Head", 40).SceneObject;
        features.vehicleName = Ui.Text(head, "Vehicle Name", 0, 0, 240, 40, "", MenuTheme.Heading);
        // Anchored top right, so x = 0 sets the box flush with the right edge of the row, opposite
        // the name.
        features.healthNumber = Ui.Text(head, "Health", 0, 6, 120, 30, "", MenuTheme.Body.Right, Anchor.TopRight);
        features.vehicleAttributes = new VehicleCell[RowCaptions.Length];
        for (int i = 0; i < RowCaptions.Length; i++)
        {
            var (row, value) = StatRow(rows, RowCaptions[i]);
            var cell = row.AddComponent<VehicleCell>();
            cell.text = value;
            // The track is added before the bar so that the bar is drawn over it.
            RowTrack(row);
            cell.progressBar = RowBar(row, "Bar", BarNow);
            features.vehicleAttributes[i] = cell;
        }
        return features;
    }
}
