using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Menus;
using Marksman.Game.Services;
using static Marksman.Game.Menus.DialogBuilder;
using static Marksman.Game.Scenes.UiBuilder;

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

    private static readonly Color Failure = new(0.92f, 0.32f, 0.28f);
    private static readonly Color Shop = new(0.85f, 0.55f, 0.15f);

    /// <summary>Builds the screens and their hub; <paramref name="manager"/> talks to the hub from then on.</summary>
    public static GamePlayUIManager Build(GameManager? manager, SceneObject? hud = null)
    {
        var canvas = Canvas.Create(CanvasName, sortOrder: 10);
        var root = canvas.SceneObject;
        var success = ResultMenu(root, SuccessMenuName, Gold);
        var fail = ResultMenu(root, FailMenuName, Failure);
        var pause = PauseMenu(root, out var pauseMenu);
        var message = Message(root);
        var options = Options(root);
        var rate = RateUs(root);
        // Up as the scene opens; it takes itself down at once, or after a moment in a vehicle mission.
        LoadingScreenUIHandler.Build(root).SceneObject.SetActive(true);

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
        pauseMenu.optionsButton?.OnClick.AddListener(hub.OptionsPressed);
        if (manager != null) manager.gamePlayUI = hub;
        return hub;
    }

    private static MissionMenu ResultMenu(SceneObject parent, string name, Color accent)
    {
        var (root, panel) = Modal(parent, name, 760f, 560f);
        var menu = root.AddComponent<MissionMenu>();
        menu.HeadingText = Label(panel, "Heading", 30, 22, 700, 56, "", 40, accent, TextAlign.Center, bold: true);
        Img(panel, "Rule", 80, 86, 600, 3, accent.WithAlpha(0.6f), Sprite.Bar);
        menu.enemyKilled = Row(panel, "Enemies Killed", "ENEMIES KILLED", 106);
        menu.bulletsFired = Row(panel, "Bullets Fired", "BULLETS FIRED", 150);
        menu.damageTaken = Row(panel, "Damage Taken", "DAMAGE TAKEN", 194);
        menu.totalReward = Row(panel, "Total Reward", "MISSION REWARD", 250, Gold, 28);
        menu.headshotReward = Row(panel, "Headshot Reward", "HEADSHOT BONUS", 298, Gold);
        menu.xpReward = Row(panel, "XP Reward", "EXPERIENCE", 342, new Color(0.55f, 0.8f, 1f));
        menu.rewardNote = Label(panel, "Reward Note", 60, 448, 640, 24, "", 17, Muted, TextAlign.Center);
        menu.rewardNote.SceneObject.SetActive(false);

        var bonus = MakeButton(panel, "Double Reward Button", 230, 392, 300, 54, "WATCH VIDEO  +100", Shop, 20);
        bonus.OnClick.AddListener(menu.DoubleRewardPressed);
        menu.doubleRewardButton = bonus.SceneObject;

        MakeButton(panel, "Replay Button", 30, 474, 165, 58, "REPLAY", Neutral, 19).OnClick.AddListener(menu.BtnReplayPressed);
        MakeButton(panel, "Missions Button", 210, 474, 165, 58, "MISSIONS", Neutral, 19).OnClick.AddListener(menu.GoToMainMenu);
        MakeButton(panel, "Gun Shop Button", 390, 474, 165, 58, "RIFLE SHOP", Neutral, 19).OnClick.AddListener(menu.GunShopPressed);
        MakeButton(panel, "Next Button", 570, 474, 160, 58, "CONTINUE", Confirm, 19).OnClick.AddListener(menu.BtnNextPressed);
        return menu;
    }

    private static Text Row(SceneObject panel, string name, string caption, float y, Color? valueColor = null, int size = 22)
    {
        var row = Box(panel, name + " Row", 110, y, 540, 40).SceneObject;
        Label(row, "Caption", 0, 0, 320, 40, caption, 20, Muted, TextAlign.Left, bold: true);
        return Label(row, name, 320, 0, 220, 40, "", size, valueColor ?? Ink, TextAlign.Right, bold: true);
    }

    /// <summary>What the pause screen's builder hands back besides its object.</summary>
    private sealed class PauseParts
    {
        public Button? optionsButton;
    }

    private static SceneObject PauseMenu(SceneObject parent, out PauseParts parts)
    {
        var (root, panel) = Modal(parent, PauseMenuName, 520f, 470f);
        var menu = root.AddComponent<MissionPauseMenu>();
        Label(panel, "Heading", 30, 22, 460, 52, "PAUSED", 40, Gold, TextAlign.Center, bold: true);
        MakeButton(panel, "Resume Button", 110, 92, 300, 60, "RESUME", Confirm, 22).OnClick.AddListener(menu.BtnNextPressed);
        MakeButton(panel, "Replay Button", 110, 164, 300, 50, "RESTART MISSION", Neutral, 19).OnClick.AddListener(menu.BtnReplayPressed);
        MakeButton(panel, "Missions Button", 110, 224, 300, 50, "MISSIONS", Neutral, 19).OnClick.AddListener(menu.GoToMainMenu);
        MakeButton(panel, "Gun Shop Button", 110, 284, 300, 50, "RIFLE SHOP", Neutral, 19).OnClick.AddListener(menu.GunShopPressed);
        parts = new PauseParts { optionsButton = MakeButton(panel, "Options Button", 110, 352, 145, 50, "OPTIONS", Neutral, 18) };
        MakeButton(panel, "Rate Button", 265, 352, 145, 50, "RATE US", Shop, 18).OnClick.AddListener(menu.DoubleRewardPressed);
        return root;
    }
}
