/*
 * Builds the main menu's pop-ups on one canvas and records them in the navigator's Popups, through
 * which they are opened later. Build runs once through them all; the order matters, because a
 * pop-up built later lies above the earlier ones. Most builders follow one pattern: Popup makes
 * the dim root and the panel, a component on the root receives the texts and buttons it has to
 * fill, and EscPresses ties the Esc key to the button that leads out.
 */
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Dialogs;
using Marksman.Game.Menus;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Services;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>
/// The main menu's pop-ups, each a dim over the whole screen with a panel that pops in: options,
/// currency (with the money and gold pop-ups), energy, level-up, the daily reward with its mini
/// pop-up, the confirmation and, above them all, the information pop-up.
/// </summary>
public static class PopupBuilder
{
    /// <summary>
    /// Needs a navigator whose Popups object already exists. Most builders return their root for
    /// Build to record; the requirements pop-up and the confirmation record themselves, so their
    /// calls stand alone.
    /// </summary>
    public static void Build(SceneObject canvas, MainMenuUINavigator nav)
    {
        nav.Popups.optionsPop = DialogBuilder.Options(canvas).SceneObject;
        // The options and information dialogs come from DialogBuilder and do not pass through
        // Popup, so their pop-in is added here. Both must have a child named "Panel"; without it
        // the lookup gives null and building fails.
        Ui.Animate(nav.Popups.optionsPop.Transform.Find("Panel")!.SceneObject, TransitionType.pop, 0.25f);
        nav.Popups.buyCurrencyPop = CurrencyPop(canvas, nav);
        nav.Popups.buyMoneyPop = MoneyPopup(canvas, nav);
        nav.Popups.buyGoldPop = GoldPopup(canvas);
        nav.Popups.energyPop = EnergyPopup(canvas);
        nav.Popups.lvlupPop = LevelUpPopup(canvas);
        (nav.Popups.dailyRewardPop, nav.Popups.dailyRewardMiniPops) = DailyRewardPopup(canvas, nav);
        MissionsWindow.RequirementsPop(canvas, nav);
        Confirm(canvas, nav);
        nav.Popups.infoPop = DialogBuilder.Info(canvas);
        Ui.Animate(nav.Popups.infoPop.Transform.Find("Panel")!.SceneObject, TransitionType.pop, 0.2f);
    }

    /// <summary>A hidden pop-up: the dim, and a panel of <paramref name="w"/> × <paramref name="h"/> with its heading.</summary>
    public static (SceneObject Root, SceneObject Panel) Popup(SceneObject canvas, string name, float w, float h, string heading)
    {
        // Components that run a pop-up go on the root, its visible contents on the panel. Only the
        // panel is animated, so the dim does not grow along with it.
        var (root, panel) = DialogBuilder.Modal(canvas, name, w, h);
        Ui.Text(panel, "Heading", 0, 22, w, 40, heading, MenuTheme.Heading.Centered);
        Ui.Animate(panel, TransitionType.pop, 0.25f);
        return (root, panel);
    }

    /// <summary>Esc on the pop-up at <paramref name="root"/> presses <paramref name="button"/>, its way out.</summary>
    public static Button EscPresses(SceneObject root, Button button)
    {
        // Binds to the button's click event, not to the listeners it has now. Callers can
        // therefore add theirs after this call, as they do with the returned button, and Esc will
        // run them too.
        DialogBuilder.Keys(root, button.OnClick.Invoke);
        return button;
    }

    private static SceneObject CurrencyPop(SceneObject canvas, MainMenuUINavigator nav)
    {
        var (root, panel) = Popup(canvas, "Buy Currency Pop", 560, 330, "GET MORE");
        Ui.Text(panel, "Message", 40, 72, 480, 50, "Gold buys the finest rifles and vehicles. Money buys the rest.", MenuTheme.Body.Centered).Wrap = true;
        var choices = Stack.Row(panel, "Choices", 40, 140, 480, 96, spacing: 20);
        var money = choices.Button("Money Button", "MONEY", MenuTheme.Secondary, 230);
        Ui.Image(money.SceneObject, "Icon", 14, 24, 48, 48, Sprite.Coin, Color.White);
        // Popups.buyMoneyPop is still unset while this runs, since Build makes the money pop-up
        // next. The lambda reads the field at the click, when it has been filled; passing its
        // value now would pass null. The gold button relies on the same.
        money.OnClick.AddListener(() => Open(nav.Popups.buyMoneyPop));
        var gold = choices.Button("Gold Button", "GOLD", MenuTheme.Offer, 230);
        Ui.Image(gold.SceneObject, "Icon", 14, 22, 52, 52, Sprite.GoldBar, Color.White);
        gold.OnClick.AddListener(() => Open(nav.Popups.buyGoldPop));
        // Closing goes through the navigator's handler instead of hiding the root here, so the
        // navigator learns of it.
        EscPresses(root, Ui.Button(panel, "Close Button", 180, 258, 200, 50, "CLOSE", MenuTheme.Quiet)).OnClick.AddListener(nav.topBarPlusButtonPressed);
        return root;
    }

    private static SceneObject MoneyPopup(SceneObject canvas, MainMenuUINavigator nav)
    {
        var (root, panel) = Popup(canvas, "Money Pop", 560, 300, "FREE MONEY");
        var pop = root.AddComponent<MoneyPop>();
        Ui.Text(panel, "Message", 40, 72, 480, 60, "Watch a short video and get 100 money.", MenuTheme.Body.Centered).Wrap = true;
        // The amount stands as plain text in both the message and this caption, so a change to the
        // reward has to be made in both.
        var watch = Ui.Button(panel, "Watch Button", 130, 146, 300, 60, "WATCH  +100", MenuTheme.Offer);
        watch.OnClick.AddListener(nav.earnGoldButtonPressed);
        var none = Ui.Text(panel, "No Video", 40, 156, 480, 40, "No video is ready right now. Try again in a moment.", MenuTheme.Caption.Centered);
        none.Wrap = true;
        // The watch button and the "no video" text occupy the same place. This component holds
        // both, one as its target and one as the alternative, so they take turns.
        var ready = root.AddComponent<ShowWhenVideoReady>();
        ready.target = watch.SceneObject;
        ready.otherwise = none.SceneObject;
        EscPresses(root, Ui.Button(panel, "Back Button", 180, 228, 200, 50, "BACK", MenuTheme.Quiet)).OnClick.AddListener(pop.backButtonPressed);
        return root;
    }

    /// <summary>
    /// Length of the three arrays GoldBarsPop receives. The button width in GoldPopup is written
    /// out for four packs, (640 - 48) / 4 = 148, and the contents of a button are 148 wide too, so
    /// another count means changing those numbers as well.
    /// </summary>
    public const int GoldPackSlots = 4;

    private static SceneObject GoldPopup(SceneObject canvas)
    {
        var (root, panel) = Popup(canvas, "Gold Pop", 720, 340, "BUY GOLD");
        var pop = root.AddComponent<GoldBarsPop>();
        Ui.Text(panel, "Message", 40, 68, 640, 30, "Trade money for gold bars.", MenuTheme.Body.Centered);
        var packs = Stack.Row(panel, "Packs", 40, 110, 640, 140, spacing: 16);
        var buttons = new Button[GoldPackSlots];
        var golds = new Text[GoldPackSlots];
        var prices = new Text[GoldPackSlots];
        for (int i = 0; i < GoldPackSlots; i++)
        {
            // A copy for the listener: capturing i would make all the buttons report 4, its value
            // after the loop.
            int index = i;
            var b = packs.Button($"Pack {i} Button", "", MenuTheme.Secondary, (640 - 3 * 16) / 4f);
            Ui.Image(b.SceneObject, "Icon", 0, 12, 148, 48, Sprite.GoldBar, Color.White, Anchor.Top);
            golds[i] = Ui.Text(b.SceneObject, "Gold", 0, 66, 148, 28, "", MenuTheme.Subheading.Centered.In(MenuTheme.Gold), Anchor.Top);
            var price = Ui.Box(b.SceneObject, "Price", 0, 104, 148, 26, Anchor.Top).SceneObject;
            Ui.Image(price, "Coin", 0, 3, 20, 20, Sprite.Coin, Color.White);
            prices[i] = Ui.Text(price, "Amount", 24, 0, 124, 26, "", MenuTheme.Body.In(MenuTheme.Money));
            b.OnClick.AddListener(() => pop.buyPackPressed(index));
            buttons[i] = b;
        }
        // The three arrays run in step: index i is the same pack in each, and is also the number
        // buyPackPressed gets. The gold and price texts are still empty here.
        pop.packButtons = buttons;
        pop.packGold = golds;
        pop.packPrice = prices;
        EscPresses(root, Ui.Button(panel, "Back Button", 260, 270, 200, 50, "BACK", MenuTheme.Quiet)).OnClick.AddListener(pop.backButtonPressed);
        return root;
    }

    private static SceneObject EnergyPopup(SceneObject canvas)
    {
        var (root, panel) = Popup(canvas, "Energy Pop", 560, 340, "ENERGY");
        var ui = root.AddComponent<EnergyConsumedUI>();
        var cost = Stack.Row(panel, "Cost", 122, 78, 340, 34, spacing: 8);
        cost.Text("Label", "The selected mission costs", MenuTheme.Body, 250);
        ui.energyRequired = cost.Text("Energy Required", "", MenuTheme.Number.In(MenuTheme.Energy), 40);
        cost.Image("Icon", Sprite.EnergyPip, MenuTheme.Energy, 20);
        var next = Stack.Row(panel, "Next Energy", 150, 122, 260, 34, spacing: 8);
        next.Text("Label", "Next energy in", MenuTheme.Caption.Sized(18), 150);
        ui.timer = next.Text("Timer", "", MenuTheme.Number, 100);
        // The timer row and the "full" note below lie at the same height, 122. The component gets
        // both, so it can show the one that fits the current energy.
        ui.timerRow = next.Root;
        ui.fullNote = Ui.Text(panel, "Full", 40, 122, 480, 34, "Your energy is full.", MenuTheme.Subheading.Centered.In(MenuTheme.Energy)).SceneObject;
        Ui.Text(panel, "Refill Label", 40, 172, 480, 26, "Fill the bar now:", MenuTheme.Caption.Centered);
        // The price is part of the caption and is not read from anywhere, so it has to be kept
        // equal to what buyEnergyPressed charges.
        var refill = Ui.Button(panel, "Refill Button", 150, 202, 260, 56, "REFILL   15", MenuTheme.Offer);
        Ui.Image(refill.SceneObject, "Gold Icon", 16, 10, 36, 36, Sprite.GoldBar, Color.White, Anchor.TopRight);
        refill.OnClick.AddListener(ui.buyEnergyPressed);
        EscPresses(root, Ui.Button(panel, "Close Button", 180, 272, 200, 50, "CLOSE", MenuTheme.Quiet)).OnClick.AddListener(ui.backButtonPressed);
        return root;
    }

    private static SceneObject LevelUpPopup(SceneObject canvas)
    {
        var (root, panel) = Popup(canvas, "Level Up Pop", 520, 320, "LEVEL UP!");
        var ui = root.AddComponent<NewLevelWindow>();
        // With the top anchor an x of 0 means centred, so the badge needs no offset worked out
        // from the panel's width of 520.
        var badge = Ui.Image(panel, "Badge", 0, 70, 84, 84, Sprite.Circle, new Color(0.25f, 0.52f, 0.9f), Anchor.Top);
        badge.SceneObject.AddComponent<Outline>().Color = MenuTheme.Gold;
        ui.badgeText = Ui.Text(badge.SceneObject, "Number", 0, 0, 84, 84, "", MenuTheme.Heading.Sized(36).Centered, Anchor.Top);
        ui.levelText = Ui.Text(panel, "Level", 0, 164, 520, 30, "", MenuTheme.Subheading.Centered, Anchor.Top);
        ui.rewardText = Ui.Text(panel, "Reward", 0, 198, 520, 26, "", MenuTheme.Caption.Centered, Anchor.Top);
        // Esc runs okButtonPressed as well, so leaving by the key takes the same path as COLLECT.
        EscPresses(root, Ui.Button(panel, "OK Button", 0, 244, 220, 54, "COLLECT", MenuTheme.Primary, Anchor.Top)).OnClick.AddListener(ui.okButtonPressed);
        return root;
    }

    /// <summary>
    /// Cells in the daily ladder. The cell width is written out for seven, (840 - 72) / 7, about
    /// 109.7, which the 110 wide texts inside match; changing the count means changing both.
    /// </summary>
    public const int LadderDays = 7;

    private static (SceneObject Root, SceneObject[] Minis) DailyRewardPopup(SceneObject canvas, MainMenuUINavigator nav)
    {
        var (root, panel) = Popup(canvas, "Daily Reward Pop", 900, 400, "DAILY REWARD");
        var ui = root.AddComponent<DailyRewardPop>();
        var days = Stack.Row(panel, "Days", 30, 80, 840, 150, spacing: 12);
        var cells = new Image[LadderDays];
        var rewards = new Text[LadderDays];
        var icons = new Image[LadderDays];
        for (int i = 0; i < LadderDays; i++)
        {
            var cell = days.Image($"Day {i + 1}", null, DailyRewardPop.LaterColor, (840 - 6 * 12) / 7f);
            // Today's cell is gold: its words turn dark on it.
            CaptionInk.Follow(cell);
            Ui.Paint(cell, DailyRewardPop.LaterColor);
            cell.KeepAspect = false;
            Ui.Text(cell.SceneObject, "Day", 0, 10, 110, 24, $"DAY {i + 1}", MenuTheme.Caption.Centered with { Bold = true }, Anchor.Top);
            icons[i] = Ui.Image(cell.SceneObject, "Icon", 0, 40, 48, 48, Sprite.Coin, Color.White, Anchor.Top);
            var text = Ui.Text(cell.SceneObject, "Reward", 0, 94, 110, 48, "", MenuTheme.Body.Sized(15).Centered, Anchor.Top);
            text.Wrap = true;
            // Index i stands for day i + 1 in all three arrays, so they must be filled together.
            cells[i] = cell;
            rewards[i] = text;
        }
        ui.dayCells = cells;
        ui.dayRewards = rewards;
        ui.dayIcons = icons;
        ui.statusText = Ui.Text(panel, "Status", 40, 244, 820, 30, "", MenuTheme.Caption.Centered.Sized(17));
        ui.statusText.Wrap = true;
        ui.claimButton = Ui.Button(panel, "Claim Button", 230, 298, 240, 60, "CLAIM", MenuTheme.Primary);
        ui.claimButton.OnClick.AddListener(ui.claimButtonPressed);
        // Esc belongs to CLOSE and not to CLAIM, so pressing it never claims the reward.
        ui.closeButton = EscPresses(root, Ui.Button(panel, "Close Button", 500, 304, 170, 50, "CLOSE", MenuTheme.Quiet));
        ui.closeButton.OnClick.AddListener(ui.closeButtonPressed);

        // The mini pop-up is a second root on the canvas, made after the first so that it lies
        // above it. Its text is still run by the DailyRewardPop on the first root, which is why ui
        // receives claimedText.
        var (mini, miniPanel) = Popup(canvas, "Daily Reward Mini Pop", 420, 230, "REWARD CLAIMED");
        ui.claimedText = Ui.Text(miniPanel, "Amount", 0, 76, 420, 60, "", MenuTheme.Number.Centered.In(MenuTheme.Gold));
        ui.claimedText.Wrap = true;
        EscPresses(mini, Ui.Button(miniPanel, "OK Button", 110, 156, 200, 52, "GREAT", MenuTheme.Primary)).OnClick.AddListener(() => nav.showMiniRewardPop(0));
        return (root, [mini]);
    }

    /// <summary>
    /// One window for all questions: the text is empty and neither button has a listener yet, so
    /// whoever asks must supply all three. Esc presses NO and so runs whatever listeners that
    /// button has at the time.
    /// </summary>
    private static void Confirm(SceneObject canvas, MainMenuUINavigator nav)
    {
        var (root, panel) = Popup(canvas, "Confirm Window", 560, 260, "PLEASE CONFIRM");
        nav.Popups.confirmWindow = root;
        nav.Popups.confirmWindowText = Ui.Text(panel, "Text", 40, 74, 480, 80, "", MenuTheme.Body.Centered);
        nav.Popups.confirmWindowText.Wrap = true;
        nav.Popups.noButton = EscPresses(root, Ui.Button(panel, "No Button", 50, 178, 210, 54, "NO", MenuTheme.Quiet.Sized(20)));
        nav.Popups.yesButton = Ui.Button(panel, "Yes Button", 300, 178, 210, 54, "YES", MenuTheme.Confirm);
    }

    /// <summary>
    /// Shows the pop-up without closing the one it was opened from. A null pop-up is passed over in
    /// silence.
    /// </summary>
    private static void Open(SceneObject? popup) => popup?.SetActive(true);
}
