using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.Progression;
using Marksman.Game.Services;

namespace Marksman.Game.Mission;

/// <summary>
/// The result screen: the mission's totals and reward, replay and the roads back to the main menu,
/// and on success a one-time bonus for watching a video.
/// </summary>
public class MissionMenu : Component
{
    public const string MainMenuScene = "MainMenu";
    public const int VideoBonus = 100;
    public const string SuccessHeading = "Mission Success";
    public const string FailureHeading = "Mission Failed";

    public const string KillsCaption = "ENEMIES KILLED";
    public const string TargetsCaption = "TARGETS HIT";

    public Text? enemyKilled;

    /// <summary>The kills row's caption: "TARGETS HIT" in training, where nobody is killed.</summary>
    public Text? enemyKilledCaption;

    /// <summary>Under the heading: why a mission failed; empty on success.</summary>
    public Text? reasonText;
    public Text? bulletsFired;
    public Text? damageTaken;
    public Text? totalReward;
    public Text? HeadingText;
    public SceneObject? doubleRewardButton;

    /// <summary>WATCH REPLAY: shown when this run was recorded.</summary>
    public SceneObject? watchReplayButton;

    public const string WatchReplayName = "Watch Replay Button";
    public const string WatchReplayCaption = "WATCH REPLAY";

    /// <summary>Whether the result screen of a level key has a recorded run to show; the scene's builder sets it, and without it the button stays hidden.</summary>
    public Func<string, bool>? canWatchReplay;

    /// <summary>The headshot bonus paid on top of the mission's money.</summary>
    public Text? headshotReward;

    /// <summary>The experience the mission granted.</summary>
    public Text? xpReward;

    /// <summary>Shown when the win paid nothing: a replay of a tutorial already won.</summary>
    public Text? rewardNote;

    /// <summary>The stars the mission earned and what the missing ones asked for.</summary>
    public MissionRatingView? ratingView;

    public const string ReplayPaysNothing = "Training already completed: replays pay no reward.";

    public virtual void Init(bool isSuccess)
    {
        doubleRewardButton?.SetActive(isSuccess);
        watchReplayButton?.SetActive(canWatchReplay?.Invoke(GameManager.instance?.levelKey ?? "") ?? false);
        if (HeadingText != null) HeadingText.Content = isSuccess ? SuccessHeading : FailureHeading;
        var m = GameManager.instance;
        if (reasonText != null) reasonText.Content = isSuccess ? "" : m?.failureReason ?? "";
        if (enemyKilledCaption != null) enemyKilledCaption.Content = m is { IsTraining: true } ? TargetsCaption : KillsCaption;
        ShowReward(m);
        ratingView?.Show(m?.rating);
        int kills = m?.totalKills ?? 0, shots = m?.totalBulletsFired ?? 0, damage = m?.totalDamageTaken ?? 0;
        if (enemyKilled != null) enemyKilled.Content = kills.ToString(CultureInfo.InvariantCulture);
        if (bulletsFired != null) bulletsFired.Content = shots.ToString(CultureInfo.InvariantCulture);
        if (damageTaken != null) damageTaken.Content = damage.ToString(CultureInfo.InvariantCulture) + "hp";
        if (headshotReward != null) headshotReward.Content = FormatMoney(m?.totalHeadshotReward ?? 0, CultureInfo.CurrentCulture);
        if (xpReward != null) xpReward.Content = $"+{(m?.totalXpReward ?? 0).ToString(CultureInfo.InvariantCulture)} XP";
        if (rewardNote != null)
        {
            bool withheld = isSuccess && m is { rewardWithheld: true };
            rewardNote.Content = withheld ? ReplayPaysNothing : "";
            rewardNote.SceneObject.SetActive(withheld);
        }
    }

    /// <summary>The mission's money with a watched video's bonus on top, as it reached the player's purse.</summary>
    private void ShowReward(GameManager? m)
    {
        if (totalReward != null) totalReward.Content = FormatMoney((m?.totalMissionReward ?? 0) + (m?.totalVideoBonus ?? 0), CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Money the way the player's own region writes it, whole units. A machine with no region set
    /// has only the generic currency sign ("¤"), which players read as a glitch: there the amount
    /// goes out as a plain grouped number.
    /// </summary>
    public static string FormatMoney(int amount, CultureInfo culture) =>
        culture.NumberFormat.CurrencySymbol == CultureInfo.InvariantCulture.NumberFormat.CurrencySymbol
            ? amount.ToString("N0", culture)
            : amount.ToString("C0", culture);

    public virtual void BtnReplayPressed()
    {
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
    }

    public virtual void BtnNextPressed()
    {
        Time.TimeScale = 1f;
        SceneManager.LoadScene(MainMenuScene);
    }

    public virtual void GunShopPressed()
    {
        Time.TimeScale = 1f;
        GlobalGameController.Instance.openToArsenal = true;
        SceneManager.LoadScene(MainMenuScene);
    }

    public virtual void GoToMainMenu()
    {
        Time.TimeScale = 1f;
        var controller = GlobalGameController.Instance;
        controller.openToArsenal = false;
        controller.openToMainMenu = true;
        // After a win the missions window shows what comes next; otherwise the mission just played.
        string played = controller.getSelectedLevel();
        controller.missionToShow = Campaign.IsTutorial(played) ? null
            : GameManager.instance?.Result == true ? Campaign.MissionAfter(played) : played;
        SceneManager.LoadScene(MainMenuScene);
    }

    public virtual void DoubleRewardPressed()
    {
        if (!AdsManager.IsRewardedVideoAvailable(AdPlacements.MissionBonusVideo))
        {
            GamePlayUIManager.instance?.ShowMessage("Sorry Honey", "No Video Ads Available", false, null);
            return;
        }
        AdsManager.ShowRewardedVideo(AdPlacements.MissionBonusVideo);
        AdsManager.RequestRewardedVideo(AdPlacements.MissionBonusVideo);
        // Granted as the video starts; its end is not awaited.
        GlobalGameController.Instance.setMoney(VideoBonus);
        if (GameManager.instance is { } m) m.totalVideoBonus += VideoBonus;
        ShowReward(GameManager.instance);
        doubleRewardButton?.SetActive(false);
    }
}

/// <summary>
/// The pause screen: the result screen's buttons, plus resume and the store page. Leaving a mission
/// that took energy asks first: the energy is not given back.
/// </summary>
public sealed class MissionPauseMenu : MissionMenu
{
    public const string LeaveHeading = "LEAVE MISSION";
    public const string LeaveQuestion = "Leave the mission? Its energy is spent.";

    public override void Init(bool isSuccess) => doubleRewardButton?.SetActive(false);

    public override void GoToMainMenu() => AskToLeave(base.GoToMainMenu);

    public override void GunShopPressed() => AskToLeave(base.GunShopPressed);

    private static void AskToLeave(Action leave)
    {
        // A restart pays nothing again, yet the energy of its start is as spent: only the free lessons go at once.
        bool paid = GameManager.instance is { IsTraining: false } && GlobalGameController.Instance.selectedLevel is { energyRequired: > 0 };
        if (!paid || GamePlayUIManager.instance is not { } ui)
        {
            leave();
            return;
        }
        ui.ShowMessage(LeaveHeading, LeaveQuestion, false, yes => { if (yes) leave(); });
    }

    /// <summary>Resumes the mission.</summary>
    public override void BtnNextPressed() => GamePlayUIManager.instance?.TogglePauseMenuPressed();

    /// <summary>Opens the game's page in the store.</summary>
    public override void DoubleRewardPressed() => Application.OpenStorePage();
}
