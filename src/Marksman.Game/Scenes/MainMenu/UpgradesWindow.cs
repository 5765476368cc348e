/*
 * Builds the upgrades window and connects three components: the kind buttons' menu, the features
 * panel and the mission requirements. Build runs Fill while the window is switched off, so they
 * wake with their references set. Fill makes the features panel first because the menu points to
 * it, then the menu, then the offers whose buttons call the menu's methods, and last the
 * requirements. What a press does is up to the menu component; this class only places objects and
 * hands them over.
 */
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.MenuFrame;
using Marksman.Game.Menus;
using Marksman.Game.Menus.Missions;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Shop;
using Marksman.Game.Shop.Showcase;
using Marksman.Game.Shop.Upgrades;
using static Marksman.Game.Scenes.MainMenu.ShopWidgets;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>
/// The upgrades window: the eight kinds down the left with their levels (the six parts, then night
/// vision and the silencer), the equipped rifle's
/// statistics and the next step's change at the right with the offer under them, and the camera on
/// the selected part of the rifle in between. The mission's needs show under the kinds when the
/// player came here short of them.
/// </summary>
public static class UpgradesWindow
{
    /// <summary>
    /// Runs in step with UpgradeShowcase.PartNames: index i gives the caption here and the object's
    /// name there. Adding or moving an entry in one list without the other puts a caption on the
    /// wrong part, or runs past the end of the names.
    /// </summary>
    public static readonly string[] ButtonCaptions = ["MUZZLE", "AMMO", "BODY", "GRIP", "SCOPE", "CLIP", "NIGHT VISION", "SILENCER"];

    /// <summary>One kind button's height and the space under it: the eight fill the column the six once did.</summary>
    private const float KindHeight = 42f, KindSpacing = 5f;

    /// <summary>The kind column's height, over the requirements panel.</summary>
    private const float KindsHeight = 6 * 62;

    /// <summary>Fills <paramref name="window"/> (the window object, already named and sized) with its content.</summary>
    public static void Build(SceneObject window, MainMenuUINavigator navigator) => BuildInactive(window, () => Fill(window));

    private static void Fill(SceneObject window)
    {
        var features = Features(window);
        // Eight buttons of 42 and the seven gaps of 5 between them take 371 of the column's 372. A
        // ninth kind would need 418 and reach into the requirements panel below unless the heights
        // change too.
        var column = Stack.Column(window, "Buttons panel", Sizes.Margin, ContentTop, 260, KindsHeight, spacing: KindSpacing);
        var menu = column.Root.AddComponent<UpgradesMenuButtonsPanelUI>();
        menu.myFeaturesPanel = features;
        int kinds = ButtonCaptions.Length;
        // Both arrays share the loop's index, so slot i of each belongs to the same kind.
        menu.allUpgradeButtons = new SceneObject[kinds];
        menu.upgradeLevelText = new Text[kinds];
        for (int i = 0; i < kinds; i++)
        {
            var b = column.Button(UpgradeShowcase.PartNames[i] + " Button", "", MenuTheme.Secondary, KindHeight);
            Ui.Text(b.SceneObject, "Text", 18, 0, 170, KindHeight, ButtonCaptions[i], MenuTheme.Subheading);
            menu.upgradeLevelText[i] = Ui.Text(b.SceneObject, "Level", 14, 0, 70, KindHeight, "Lvl 1", MenuTheme.Body.In(MenuTheme.PaleGold).Right with { Bold = true }, Anchor.TopRight);
            // Declared inside the loop, so each button's listener captures its own object and
            // tells the menu which kind was pressed.
            var o = b.SceneObject;
            b.OnClick.AddListener(() => menu.upgradeButtonClicked(o));
            menu.allUpgradeButtons[i] = o;
        }

        // The money button, the mixed pair and the maximised mark are stacked on the same spot, so
        // they are meant to show one at a time. The box is 100 high because a price button is 72
        // and its shortfall line below it ends at 98.
        var offers = Ui.Box(window, "Upgrade Offers", Sizes.Margin, Sizes.Margin + 28f, SideWidth, 100, Anchor.BottomRight).SceneObject;
        var (money, moneyText, moneyTag) = PriceButton(offers, "Money Button", 0, SideWidth, Sprite.Coin, Currency.Money, menu.buyButtonPressed);
        var mix = Ui.Box(offers, "Mix Button", 0, 0, SideWidth, 100).SceneObject;
        float half = (SideWidth - Sizes.Gap) / 2;
        var (_, mixMoney, mixMoneyTag) = PriceButton(mix, "Mix Money Button", 0, half, Sprite.Coin, Currency.Money, menu.buyMoneyPressed);
        var (_, mixGold, mixGoldTag) = PriceButton(mix, "Mix Gold Button", half + Sizes.Gap, half, Sprite.GoldBar, Currency.Gold, menu.buyGoldPressed);
        var maxed = Ui.Panel(offers, "Maximised", 0, 0, SideWidth, 72, color: MenuTheme.PanelLight).SceneObject;
        Ui.Text(maxed, "Text", 0, 0, SideWidth, 72, "MAXIMISED", MenuTheme.Subheading.In(MenuTheme.Gold).Sized(24).Centered);
        // Hidden before the menu wakes, so no two offers overlap at the start. Hiding the mix box
        // hides both of its halves.
        foreach (var o in new[] { money, mix, maxed }) o.SetActive(false);
        (menu.moneyButton, menu.moneyForUpgrade, menu.moneyTag) = (money, moneyText, moneyTag);
        (menu.mixMoneyGoldButton, menu.mixMoneyForUpgrade, menu.mixMoneyTag, menu.mixGoldForUpgrade, menu.mixGoldTag) = (mix, mixMoney, mixMoneyTag, mixGold, mixGoldTag);
        menu.maximisedButton = maxed;

        // The panel must be set before unInit is called through it.
        var status = window.AddComponent<StatusmenuUpgrades>();
        status.panel = Requirements(window);
        status.panel.unInit();
    }

    private static UpgradesMenuFeaturesPanelUI Features(SceneObject window)
    {
        // ContentTop less 64 is Sizes.WindowTop: this panel starts level with the title, not under
        // it, since it stands at the opposite side of the screen.
        var box = Ui.Panel(window, "Features Panel", Sizes.Margin, ContentTop - 64f, SideWidth, 470, Anchor.TopRight).SceneObject;
        var features = box.AddComponent<UpgradesMenuFeaturesPanelUI>();
        var rows = Stack.Column(box, "Rows", 20, 14, SideWidth - 40, 446, spacing: 6);
        features.nameOfGun = rows.Text("Gun Name", "", MenuTheme.Heading, 38);
        // Six statistics, not the eight kinds: the rows follow ArsenalWindow.RowCaptions, so a
        // cell's index is a statistic and not an upgrade.
        features.cells = new UpgradesMenuUICell[6];
        for (int i = 0; i < 6; i++)
        {
            var (row, value) = StatRow(rows, ArsenalWindow.RowCaptions[i]);
            var cell = row.AddComponent<UpgradesMenuUICell>();
            // The present value is moved 70 to the left, which leaves the row's right end free for
            // the 70 wide upgraded value.
            cell.original = value;
            ((RectTransform)value.Transform).AnchoredPosition -= new System.Numerics.Vector2(70f, 0f);
            // The drawing order matters, as later children lie over earlier ones: track, then the
            // preview bar, then the present bar.
            RowTrack(row);
            // Holds the upgraded number and its bar, so one switch shows or hides the whole
            // preview while the present value stays.
            var change = Ui.Box(row, "Upgrade Panel", 0, 0, SideWidth - 40, 48).SceneObject;
            cell.upgradePanel = change;
            cell.upgraded = Ui.Text(change, "Upgraded", 0, 0, 70, 24, "", MenuTheme.Body.In(Upgrade).Sized(17).Right with { Bold = true }, Anchor.TopRight);
            cell.upgradedBar = RowBar(change, "Upgraded Bar", BarMore);
            // The present value lies over the preview of the next step.
            cell.originalBar = RowBar(row, "Bar", BarNow);
            change.SetActive(false);
            features.cells[i] = cell;
        }
        // The text wraps within the 56 high line, so a long description runs on to more lines
        // instead of out of the panel's side.
        var effect = rows.Text("Effect", "", MenuTheme.Body.Sized(15), 56);
        effect.Wrap = true;
        features.effectText = effect;
        return features;
    }

    /// <summary>The selected mission's recommendations against the rifle, shown only when the player came here short of them.</summary>
    private static UpgradesMenuRequirementsPanel Requirements(SceneObject window)
    {
        // Starts one gap under the kind column, and the height below is whatever is left of the
        // 720 high layout above the bottom margin.
        float top = ContentTop + KindsHeight + Sizes.Gap;
        // The background is a sibling of the content box, not its parent, so hiding one does not
        // hide the other; the panel component holds it as bgImage to control both.
        var bg = Ui.Panel(window, "Requirements Background", Sizes.Margin, top, 340, 720 - top - Sizes.Margin).SceneObject;
        var box = Ui.Box(window, "Requirements Panel", Sizes.Margin, top, 340, 720 - top - Sizes.Margin).SceneObject;
        var panel = box.AddComponent<UpgradesMenuRequirementsPanel>();
        panel.bgImage = bg;
        var rows = Stack.Column(box, "Rows", 16, 8, 308, 170, spacing: 2);
        rows.Text("Title", "THE MISSION NEEDS", MenuTheme.Caption.In(MenuTheme.Gold).Sized(13) with { Bold = true }, 16);
        // Writes into the component's own requirementsCells, which is not created here, so that
        // array needs a slot for every entry of RequirementsCell.Rows.
        for (int i = 0; i < RequirementsCell.Rows.Count; i++)
        {
            var row = rows.Next(RequirementsCell.Rows[i].Caption + " Requirement", 20).SceneObject;
            Ui.Text(row, "Caption", 0, 0, 110, 20, RequirementsCell.Rows[i].Caption, MenuTheme.Caption.Sized(13) with { Bold = true });
            var cell = row.AddComponent<RequirementsCell>();
            cell.currentValue = Ui.Text(row, "Current", 110, 0, 80, 20, "", MenuTheme.Body.Sized(14).Right);
            cell.reqValue = Ui.Text(row, "Required", 196, 0, 76, 20, "", MenuTheme.Body.Sized(14).In(MenuTheme.Gold).Right with { Bold = true });
            // The tick and the warning share one place at the row's end, so a row has room for one
            // of them at a time.
            cell.tick = Ui.Image(row, "Tick", 286, 1, 20, 20, Sprite.Tick, new Color(0.35f, 0.85f, 0.45f)).SceneObject;
            cell.warningSign = Ui.Image(row, "Warning", 286, 1, 20, 20, Sprite.Warning, Color.White);
            panel.requirementsCells[i] = cell;
        }
        return panel;
    }
}
