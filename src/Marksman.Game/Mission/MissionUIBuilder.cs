/*
 * Builds the mission's canvas, its modal screens and the hub that holds them. Build makes the two
 * result screens through one shared layout, then the pause screen and the dialogs, and hands them
 * all to a new GamePlayUIManager. ResultMenu and PauseMenu place their parts at fixed panel
 * coordinates and bind the buttons to a menu component on the screen's root. The pause screen's
 * options button is the exception: it needs the hub, which is made last, so it travels back in
 * PauseParts and is bound at the end.
 */
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Services;
using static Marksman.Game.Dialogs.DialogBuilder;
using static Marksman.Game.SceneKit.Layout.MenuTheme;

namespace Marksman.Game.Mission;

/// <summary>
/// Lays out the mission's screens on their own canvas above the heads-up display: the success and
/// failure screens, the pause screen, then the dialogs (message, options, rating) on top of them all.
/// </summary>
public static class MissionUIBuilder
{
    public const string CanvasName = "Mission Canvas";
    public const string SuccessMenuName = "Mission Success Menu";
    public const string FailMenuName = "Mission Fail Menu";
    public const string PauseMenuName = "Pause Menu";

    /// <summary>
    /// Builds the screens and their hub, which the mission's manager is then made with. The result
    /// screens' WATCH REPLAY plays <paramref name="watchReplay"/> and shows when <paramref name="canWatchReplay"/> says so.
    /// </summary>
    public static GamePlayUIManager Build(SceneObject? hud = null, Action? watchReplay = null, Func<string, bool>? canWatchReplay = null)
    {
        var canvas = Canvas.Create(CanvasName, sortOrder: 10);
        var root = canvas.SceneObject;
        var success = ResultMenu(root, SuccessMenuName, Gold, watchReplay, canWatchReplay);
        var fail = ResultMenu(root, FailMenuName, Danger, watchReplay, canWatchReplay);
        var pause = PauseMenu(root, out var pauseMenu);
        var message = Message(root);
        var options = Options(root);
        var rate = RateUs(root);
        // Up as the scene opens; it takes itself down at once, or after a moment in a vehicle mission.
        LoadingScreenUIHandler.Build(root).SceneObject.SetActive(true);

        // The hub gets its screens before it is attached to an object, so anything that runs on
        // attaching finds the fields set. hud goes in as passed and may be null.
        var hub = new GamePlayUIManager
        {
            missionSuccessMenu = success.SceneObject,
            missionFailMenu = fail.SceneObject,
            pauseMenu = pause,
            messageUI = message.SceneObject,
            message = message,
            rateUsPop = rate.SceneObject,
            options = options,
            hud = hud,
        };
        new SceneObject("GamePlayUIManager").AddComponent(hub);
        // Bound only here because the hub takes the finished pause screen as a field, so it can't
        // exist while that screen is being built.
        pauseMenu.optionsButton?.OnClick.AddListener(hub.OptionsPressed);
        return hub;
    }

    /// <summary>
    /// Both result screens share this layout and differ in name and accent colour. Headings and
    /// values start empty and are reached later through the fields set on the menu.
    /// </summary>
    private static MissionMenu ResultMenu(SceneObject parent, string name, Color accent, Action? watchReplay, Func<string, bool>? canWatchReplay)
    {
        var (root, panel) = Modal(parent, name, 760f, 560f);
        // The component sits on the modal's root, not its panel, so menu.SceneObject is the whole
        // screen; Build gives that object to the hub.
        var menu = root.AddComponent<MissionMenu>();
        menu.HeadingText = Ui.Text(panel, "Heading", 30, 14, 700, 50, "", Title.In(accent).Sized(40).Centered);
        menu.reasonText = Ui.Text(panel, "Reason", 30, 62, 700, 24, "", Caption.Sized(18).Centered);
        Ui.Image(panel, "Rule", 80, 92, 600, 3, Sprite.Bar, accent.WithAlpha(0.6f));
        menu.enemyKilled = Row(panel, "Enemies Killed", "ENEMIES KILLED", 106);
        // Row returns just the value text, so the caption is found by path. The path repeats Row's
        // naming (name + " Row", then "Caption"); if either changes, this field silently becomes
        // null.
        menu.enemyKilledCaption = panel.Transform.Find("Enemies Killed Row/Caption")?.SceneObject.GetComponent<Text>();
        menu.bulletsFired = Row(panel, "Bullets Fired", "BULLETS FIRED", 150);
        menu.damageTaken = Row(panel, "Damage Taken", "DAMAGE TAKEN", 194);
        menu.totalReward = Row(panel, "Total Reward", "MISSION REWARD", 250, Gold, 28);
        menu.headshotReward = Row(panel, "Headshot Reward", "HEADSHOT BONUS", 298, Gold);
        menu.xpReward = Row(panel, "XP Reward", "EXPERIENCE", 342, new Color(0.55f, 0.8f, 1f));
        menu.rewardNote = Ui.Text(panel, "Reward Note", 60, 448, 640, 24, "", Caption.Sized(17).Centered);
        // Starts hidden. Its strip, 448 to 472, just fits between the offer buttons ending at 446
        // and the bottom row at 474.
        menu.rewardNote.SceneObject.SetActive(false);
        // Fills the space right of the rows, which end at x 440, and stops at y 382, level with
        // the XP row's bottom (342 + 40).
        menu.ratingView = MissionRatingView.Build(panel, 460, 104, 270, 278);

        var bonus = Ui.Button(panel, "Double Reward Button", 230, 392, 300, 54, "WATCH VIDEO  +100", Offer.Sized(20));
        bonus.OnClick.AddListener(menu.DoubleRewardPressed);
        menu.doubleRewardButton = bonus.SceneObject;
        var watch = Ui.Button(panel, MissionMenu.WatchReplayName, 545, 392, 185, 54, MissionMenu.WatchReplayCaption, Quiet.Sized(17));
        // The button exists even without a replay action; it then simply gets no listener here.
        if (watchReplay != null) watch.OnClick.AddListener(watchReplay);
        menu.watchReplayButton = watch.SceneObject;
        menu.canWatchReplay = canWatchReplay;

        // The bottom row steps by 180: 165 wide plus a gap of 15. The last button is 160 wide and
        // ends at 730, matching the left margin of 30 in the 760 panel.
        Ui.Button(panel, "Replay Button", 30, 474, 165, 58, "REPLAY", Quiet.Sized(19)).OnClick.AddListener(menu.BtnReplayPressed);
        Ui.Button(panel, "Missions Button", 210, 474, 165, 58, "MISSIONS", Quiet.Sized(19)).OnClick.AddListener(menu.GoToMainMenu);
        Ui.Button(panel, "Gun Shop Button", 390, 474, 165, 58, "RIFLE SHOP", Quiet.Sized(19)).OnClick.AddListener(menu.GunShopPressed);
        var next = Ui.Button(panel, "Next Button", 570, 474, 160, 58, "CONTINUE", Confirm.Sized(19));
        next.OnClick.AddListener(menu.BtnNextPressed);
        // No Esc action is given here, whereas the pause screen passes its resume handler.
        Keys(root, null, next);
        return menu;
    }

    /// <summary>
    /// Adds a caption and a right-aligned value in a 400-wide box and returns the value text for
    /// the caller to keep. A null valueColor means Ink.
    /// </summary>
    private static Text Row(SceneObject panel, string name, string caption, float y, Color? valueColor = null, int size = 22)
    {
        // The left of the panel: the rating stands at its right.
        var row = Ui.Box(panel, name + " Row", 40, y, 400, 40).SceneObject;
        Ui.Text(row, "Caption", 0, 0, 240, 40, caption, Caption.Strong.Sized(20));
        return Ui.Text(row, name, 240, 0, 160, 40, "", Subheading.In(valueColor ?? Ink).Sized(size).Right);
    }

    /// <summary>What the pause screen's builder hands back besides its object.</summary>
    private sealed class PauseParts
    {
        public Button? optionsButton;
    }

    private static SceneObject PauseMenu(SceneObject parent, out PauseParts parts)
    {
        var (root, panel) = Modal(parent, PauseMenuName, 520f, 434f);
        var menu = root.AddComponent<MissionPauseMenu>();
        Ui.Text(panel, "Heading", 30, 22, 460, 52, "PAUSED", Heading.Sized(40).Centered);
        var resume = Ui.Button(panel, "Resume Button", 110, 92, 300, 60, "RESUME", Confirm.Sized(22));
        // On this menu BtnNextPressed is the resume action, shared by the button and Esc.
        resume.OnClick.AddListener(menu.BtnNextPressed);
        // Esc resumes, as it paused.
        Keys(root, menu.BtnNextPressed, resume);
        Ui.Button(panel, "Replay Button", 110, 164, 300, 50, "RESTART MISSION", Quiet.Sized(19)).OnClick.AddListener(menu.BtnReplayPressed);
        Ui.Button(panel, "Missions Button", 110, 224, 300, 50, "MISSIONS", Quiet.Sized(19)).OnClick.AddListener(menu.GoToMainMenu);
        Ui.Button(panel, "Gun Shop Button", 110, 284, 300, 50, "RIFLE SHOP", Quiet.Sized(19)).OnClick.AddListener(menu.GunShopPressed);
        // This half-width pair fills the column above it: 145 + 10 + 145 = 300.
        parts = new PauseParts { optionsButton = Ui.Button(panel, "Options Button", 110, 352, 145, 50, "OPTIONS", Quiet) };
        Ui.Button(panel, "Rate Button", 265, 352, 145, 50, "RATE US", Offer).OnClick.AddListener(menu.DoubleRewardPressed);
        return root;
    }
}
