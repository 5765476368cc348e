/*
 * Lays out the repair window's one panel and hands its parts to the VehicleRpairMenu component on
 * that panel. Build passes Fill to BuildInactive, which runs it with the window switched off, so
 * the component wakes with its texts, price tag and marker object already set. The price button
 * calls back into the same component, and no state is kept here.
 */
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Menus;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Shop;
using Marksman.Game.Shop.Garage;
using static Marksman.Game.Scenes.MainMenu.ShopWidgets;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>The repair window: the equipped vehicle's health, what a full repair costs, and the button that pays it.</summary>
public static class RepairWindow
{
    /// <summary>Fills <paramref name="window"/> (the window object, already named and sized) with its content.</summary>
    public static void Build(SceneObject window, MainMenuUINavigator navigator) => BuildInactive(window, () => Fill(window));

    private static void Fill(SceneObject window)
    {
        var box = Ui.Panel(window, "Repair Panel", Sizes.Margin, ContentTop, SideWidth, 264).SceneObject;
        var repair = box.AddComponent<VehicleRpairMenu>();
        var rows = Stack.Column(box, "Rows", 20, 16, SideWidth - 40, 260, spacing: 8);
        repair.vehicleText = rows.Text("Vehicle", "", MenuTheme.Subheading, 32);
        rows.Text("Cost Caption", "FULL REPAIR", MenuTheme.Caption.Sized(14) with { Bold = true }, 20);
        var (_, price, tag) = PriceButton(rows.Next("Repair", 100).SceneObject, "Repair Button", 0, SideWidth - 40, Sprite.Coin, Currency.Money,
            repair.repairButtonPressed);
        repair.moneyText = price;
        repair.priceTag = tag;
        var fine = Ui.Panel(rows.Next("No Need Repair", 56).SceneObject, "Perfect Shape", 0, 0, SideWidth - 40, 56, color: Good).SceneObject;
        Ui.Text(fine, "Text", 0, 0, SideWidth - 40, 56, "IN PERFECT SHAPE", MenuTheme.Subheading.Centered);
        // The coloured panel's parent is the "No Need Repair" row slot made just above, so Parent
        // is never null here. Switching the slot hides the panel and its text together.
        repair.noNeedRepairGr = fine.Transform.Parent!.SceneObject;
        repair.noNeedRepairGr.SetActive(false);
    }
}
