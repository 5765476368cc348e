/*
 * Claims daily rewards on made-up dates and compares the step paid, the purse and the saved game.
 * Claim takes the date as an argument, so days can be skipped or turned back without touching the
 * system clock. It returns the step paid, or null when nothing is due, and its outcome depends on
 * the claims made before it, so the order of calls in a test matters. Each test boots its own game
 * and counts days from Monday.
 */
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Progression;

/// <summary>The daily reward: one step a calendar day, a missed day restarts, a clock set back pays nothing twice.</summary>
public sealed class DailyRewardLadderTests : IDisposable
{
    private static readonly DateOnly Monday = new(2026, 3, 2);
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read afresh on each use; a copy kept in a local is a snapshot that compares by value with a
    /// later reading.
    /// </summary>
    private (int Money, int Gold) Purse => (_game.Controller.getMoney(), _game.Controller.getGold());

    [Fact]
    public void Each_day_pays_the_next_step_and_after_the_last_the_ladder_starts_again()
    {
        _game.Boot();
        var steps = DailyRewardLadder.Steps;
        Assert.Equal(7, steps.Count);
        var start = Purse;
        var paid = new List<DailyReward?>();
        // One claim more than there are steps: with seven steps, days 0 to 6 pay the whole ladder
        // and day 7 pays the first step again.
        for (int day = 0; day < steps.Count + 1; day++)
            paid.Add(DailyRewardLadder.Claim(Monday.AddDays(day)));
        Assert.Equal([.. steps, steps[0]], paid.Select(p => p!.Value));
        var all = steps.Concat([steps[0]]).ToList();
        Assert.Equal((start.Money + all.Sum(s => s.money), start.Gold + all.Sum(s => s.gold)), Purse);
    }

    [Fact]
    public void A_day_with_power_ups_adds_them_to_the_saved_game_and_the_pop_up_names_them()
    {
        _game.Boot();
        var steps = DailyRewardLadder.Steps;
        int day = steps.ToList().FindIndex(s => s.PowerUps.Count > 0);
        // FindIndex gives -1 when no step has power-ups, which this check turns into a readable
        // failure; it also requires that the first step has none.
        Assert.True(day > 0, "no day of the ladder brings a power-up");
        var (key, count) = steps[day].PowerUps.Single();
        int before = _game.Controller.getPowerupCount(key);
        // The ladder must be climbed day by day to reach the step. As it is the first with
        // power-ups, the earlier claims add none and the count rises by exactly this step's
        // amount.
        for (int i = 0; i <= day; i++) DailyRewardLadder.Claim(Monday.AddDays(i));

        Assert.Equal(before + count, _game.Controller.getPowerupCount(key));
        Assert.Equal(before + count, (int)((Dictionary<string, object>)_game.SavedFile()["powerups"])[key]);
        // Splitting first means a whole line of the pop-up must match, not just part of one.
        Assert.Contains($"{count} {PowerUp.For(key)!.Caption.ToLowerInvariant()}", Marksman.Game.Menus.DailyRewardPop.Describe(steps[day]).Split('\n'));
    }

    [Fact]
    public void One_claim_a_day_and_a_missed_day_starts_from_the_first_step()
    {
        _game.Boot();
        var steps = DailyRewardLadder.Steps;
        Assert.NotNull(DailyRewardLadder.Claim(Monday));
        Assert.Null(DailyRewardLadder.Claim(Monday));
        Assert.Equal(DailyRewardLadder.Status.ClaimedToday, DailyRewardLadder.StatusFor(Monday));
        Assert.Equal(steps[1], DailyRewardLadder.Claim(Monday.AddDays(1)));
        // Day 2 was skipped, so day 3 pays the first step; day 4 follows a claimed day and moves
        // on to the second.
        Assert.Equal(steps[0], DailyRewardLadder.Claim(Monday.AddDays(3)));
        Assert.Equal(steps[1], DailyRewardLadder.Claim(Monday.AddDays(4)));
    }

    [Fact]
    public void A_clock_set_back_pays_nothing_until_the_day_after_the_last_claim()
    {
        _game.Boot();
        var steps = DailyRewardLadder.Steps;
        DailyRewardLadder.Claim(Monday);
        DailyRewardLadder.Claim(Monday.AddDays(1));
        var purse = Purse;
        Assert.Null(DailyRewardLadder.Claim(Monday.AddDays(-5)));
        Assert.Null(DailyRewardLadder.Claim(Monday));
        Assert.Equal(DailyRewardLadder.Status.ClockBehind, DailyRewardLadder.StatusFor(Monday));
        Assert.Equal(purse, Purse);
        // The last accepted claim was on day 1, so day 2 still continues the run: the refused
        // claims changed neither the step nor the remembered date.
        Assert.Equal(steps[2], DailyRewardLadder.Claim(Monday.AddDays(2)));
    }

    [Fact]
    public void The_ladder_is_saved_with_its_pay_and_a_save_without_it_is_a_fresh_ladder()
    {
        _game.Boot();
        var steps = DailyRewardLadder.Steps;
        DailyRewardLadder.Claim(Monday);
        var saved = (Dictionary<string, object>)_game.SavedFile()["dailyReward"];
        Assert.Equal((1, "2026-03-02"), ((int)saved["claimed"], (string)saved["lastClaim"]));
        Assert.Equal(_game.Controller.getMoney(), Convert.ToInt32(_game.SavedFile()["money"]));

        _game.BootAgain();
        Assert.Equal(steps[1], DailyRewardLadder.Claim(Monday.AddDays(1)));

        // Monday's next day was claimed just above, so Ready for that same date shows that the
        // missing entry alone wipes the ladder's memory.
        _game.Data.gameStateTable.Remove("dailyReward");
        Assert.Equal(DailyRewardLadder.Status.Ready, DailyRewardLadder.StatusFor(Monday.AddDays(1)));
        // Both values have the wrong type, a word for the count and a number for the date; such an
        // entry must count as a fresh ladder and not throw.
        _game.Data.gameStateTable["dailyReward"] = new Dictionary<string, object> { ["claimed"] = "lots", ["lastClaim"] = 7 };
        Assert.Equal(steps[0], DailyRewardLadder.Claim(Monday.AddDays(1)));
    }
}
