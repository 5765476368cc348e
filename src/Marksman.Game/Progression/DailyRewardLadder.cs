using Marksman.Engine.Core;
using Marksman.Game.Core;

namespace Marksman.Game.Progression;

/// <summary>
/// The daily reward: a ladder of money, gold and power-ups from the catalogue, one step a calendar day. A
/// missed day starts the ladder again from its first step, the last step leads back to the first,
/// and a clock set back before the last claim pays nothing until that day has passed.
/// </summary>
public static class DailyRewardLadder
{
    public enum Status { Ready, ClaimedToday, ClockBehind, NoLadder }

    /// <summary>The step (from 0) that a claim on <paramref name="today"/> pays, or would pay once it is allowed.</summary>
    public static int StepFor(DateOnly today)
    {
        int steps = Steps.Count;
        if (steps == 0) return 0;
        var (claimed, last) = GlobalDataHandler.Instance.Records.getDailyRewardState();
        if (last is not { } l) return 0;
        int gap = today.DayNumber - l.DayNumber;
        // Today's claim shows as done; tomorrow continues the run; a longer gap restarts it.
        if (gap <= 0) return Math.Max(0, claimed - 1) % steps;
        return gap == 1 ? claimed % steps : 0;
    }

    public static Status StatusFor(DateOnly today)
    {
        if (Steps.Count == 0) return Status.NoLadder;
        var (_, last) = GlobalDataHandler.Instance.Records.getDailyRewardState();
        if (last is not { } l || today > l) return Status.Ready;
        return today == l ? Status.ClaimedToday : Status.ClockBehind;
    }

    public static IReadOnlyList<DailyReward> Steps =>
        (IReadOnlyList<DailyReward>?)GlobalDataHandler.Instance.getMiscModel()?.dailyRewards ?? [];

    public static DateOnly Today => DateOnly.FromDateTime(Clock.Now);

    /// <summary>Pays today's step and saves; null when today's reward is not due.</summary>
    public static DailyReward? Claim() => Claim(Today);

    public static DailyReward? Claim(DateOnly today)
    {
        if (StatusFor(today) != Status.Ready) return null;
        var data = GlobalDataHandler.Instance;
        var (claimed, last) = data.Records.getDailyRewardState();
        bool continues = last is { } l && today.DayNumber - l.DayNumber == 1;
        int step = StepFor(today);
        var reward = Steps[step];
        // The claim and the power-ups ride on the grant's one save, so the pay and the claim land together.
        var game = GlobalGameController.Instance;
        game.Economy.Grant(reward.money, reward.gold, () =>
        {
            data.Records.setDailyRewardState(continues ? claimed + 1 : 1, today);
            foreach (var (key, count) in reward.PowerUps) game.incrementPowerup(key, count);
        });
        return reward;
    }
}
