/*
 * Paints the daily reward ladder from what DailyRewardLadder reports; the component itself holds
 * only its bound widgets and the close button's resting place. Refresh works out the display
 * afresh from the ladder's date, steps and status, on enabling and after a press of the claim
 * button. That press claims first and repaints second, so the cells and buttons show the state the
 * claim left behind.
 */
using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Menus;

/// <summary>
/// The daily reward pop-up: the seven days of the ladder, today's step lit, and the claim button
/// while today's reward is due. A claim opens the navigator's first mini pop-up with what it paid.
/// </summary>
public sealed class DailyRewardPop : Component
{
    /// <summary>
    /// Sets how many cells Refresh walks; dayRewards and dayIcons are matched to it by index and
    /// may be shorter, which leaves the cells past their end without text or icon.
    /// </summary>
    public Image[] dayCells = [];
    public Text[] dayRewards = [];
    public Image[] dayIcons = [];
    public Button? claimButton;

    /// <summary>CLOSE: beside CLAIM while there is a reward to claim, in the middle of the panel alone.</summary>
    public Button? closeButton;
    /// <summary>
    /// The close button's laid-out X, kept from the first Refresh that finds the button, before
    /// centring can overwrite it; a later reading could pick up the centred place instead.
    /// </summary>
    private float? _closeX;
    public Text? statusText;
    public Text? claimedText;

    public static readonly Color DoneColor = new(0.2f, 0.45f, 0.28f, 0.95f);
    public static readonly Color TodayColor = new(0.78f, 0.56f, 0.12f, 0.98f);
    public static readonly Color LaterColor = new(0.16f, 0.19f, 0.26f, 0.94f);

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var today = DailyRewardLadder.Today;
        var steps = DailyRewardLadder.Steps;
        var status = DailyRewardLadder.StatusFor(today);
        int step = DailyRewardLadder.StepFor(today);
        for (int i = 0; i < dayCells.Length; i++)
        {
            bool has = i < steps.Count;
            dayCells[i].SceneObject.SetActive(has);
            if (!has) continue;
            // With step 2 and status Ready, cells 0 and 1 are done, cell 2 is lit and the rest are
            // later; with step 2 and another status, cell 2 counts as done too.
            bool done = i < step || (i == step && status != DailyRewardLadder.Status.Ready);
            dayCells[i].Color = done ? DoneColor : i == step ? TodayColor : LaterColor;
            if (i < dayRewards.Length) dayRewards[i].Content = Describe(steps[i]);
            if (i < dayIcons.Length) dayIcons[i].Sprite = steps[i].gold > 0 ? Sprite.GoldBar : Sprite.Coin;
        }
        bool ready = status == DailyRewardLadder.Status.Ready;
        claimButton?.SceneObject.SetActive(ready);
        if (closeButton?.Transform is RectTransform close && close.Parent is RectTransform panel)
        {
            _closeX ??= close.AnchoredPosition.X;
            close.AnchoredPosition = new System.Numerics.Vector2(ready ? _closeX.Value : (panel.Width - close.Width) * 0.5f, close.AnchoredPosition.Y);
        }
        if (statusText != null)
            statusText.Content = status switch
            {
                DailyRewardLadder.Status.Ready => "Today's reward is ready. Come back every day: a missed day starts the ladder again.",
                DailyRewardLadder.Status.ClaimedToday => "Claimed for today. Come back tomorrow for the next day's reward.",
                DailyRewardLadder.Status.ClockBehind => "Your clock is behind your last claim. Rewards return once that day has passed.",
                _ => "No daily rewards are on offer.",
            };
    }

    public void claimButtonPressed()
    {
        // Claim stands first in the condition, so it runs even when no claimedText is bound; the
        // text and the mini pop-up need both a reward and that text.
        if (DailyRewardLadder.Claim() is { } reward && claimedText != null)
        {
            claimedText.Content = "+" + Describe(reward);
            MainMenuUINavigator.Instance?.showMiniRewardPop(0);
        }
        Refresh();
    }

    public void closeButtonPressed() => SceneObject.SetActive(false);

    /// <summary>One line for each thing the day pays: the money, the gold, each power-up ("1 spotter").</summary>
    public static string Describe(Core.DailyReward r)
    {
        var lines = new List<string>();
        var c = CultureInfo.CurrentCulture;
        // The money line also stands in for a reward with no gold and no power-up entries, which
        // reads "0 money"; 5 gold alone gives just "5 gold".
        if (r.money > 0 || r.gold == 0 && r.PowerUps.Count == 0) lines.Add(string.Format(c, "{0:N0} money", r.money));
        if (r.gold > 0) lines.Add(string.Format(c, "{0:N0} gold", r.gold));
        foreach (var (key, count) in r.PowerUps)
            if (count > 0 && PowerUp.For(key) is { } p) lines.Add(string.Format(c, "{0:N0} {1}", count, p.Caption.ToLowerInvariant()));
        return string.Join("\n", lines);
    }
}
