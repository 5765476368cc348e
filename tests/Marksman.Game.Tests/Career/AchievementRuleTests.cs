/*
 * Checks the achievement rules against a table holding, for each id, career facts that earn it and
 * facts that fall short. With builds facts around a changed record, while Base supplies those that
 * depend on stars, rifles or training. The theory runs each row through Achievements, and another
 * test makes sure that no achievement lacks a row. The last test covers the progress text shown to
 * the player.
 */
using Marksman.Game.Career;

namespace Marksman.Game.Tests.Career;

/// <summary>Each achievement's rule: the facts that just earn it and the facts one short of it.</summary>
public sealed class AchievementRuleTests
{
    /// <summary>
    /// Applies the change to a new record and puts it into a copy of the facts, so rows never share
    /// a record and one row's counts cannot leak into another.
    /// </summary>
    private static CareerFacts With(Action<CareerRecord> change, CareerFacts? facts = null)
    {
        var r = new CareerRecord();
        change(r);
        return (facts ?? new CareerFacts { RiflesInCatalogue = 7, Region1MaxStars = 54 }) with { Record = r };
    }

    /// <summary>
    /// Rows vary this with copies, so it stays unchanged itself. Its totals of 7 rifles and 54
    /// stars are the ones the "every-rifle" and "region-1" rows reach exactly and then miss by one.
    /// </summary>
    private static readonly CareerFacts Base = new() { RiflesInCatalogue = 7, Region1MaxStars = 54 };

    /// <summary>Id, the facts that earn it, the facts one short.</summary>
    public static TheoryData<string, CareerFacts, CareerFacts> Rules => new()
    {
        { "first-kill", With(r => r.kills = 1), With(_ => { }) },
        { "first-headshot", With(r => r.headshots = 1), With(r => r.kills = 5) },
        { "headshots-50", With(r => r.headshots = 50), With(r => r.headshots = 49) },
        { "kills-100", With(r => r.kills = 100), With(r => r.kills = 99) },
        { "kills-500", With(r => r.kills = 500), With(r => r.kills = 499) },
        { "kill-300", With(r => r.longestKill = 300.2f), With(r => r.longestKill = 299.9f) },
        { "kill-500", With(r => r.longestKill = 500f), With(r => r.longestKill = 499f) },
        { "kill-800", With(r => r.longestKill = 812f), With(r => r.longestKill = 799f) },
        { "first-win", With(r => CareerRecord.Add(r.won, "boss")), With(r => CareerRecord.Add(r.won, CareerBook.TrainingType, 3)) },
        { "wins-10", With(r => CareerRecord.Add(r.won, "standard", 10)), With(r => { CareerRecord.Add(r.won, "standard", 9); CareerRecord.Add(r.won, CareerBook.TrainingType); }) },
        { "wins-50", With(r => CareerRecord.Add(r.won, "driving", 50)), With(r => CareerRecord.Add(r.won, "driving", 49)) },
        { "untouched", With(r => r.untouchedWins = 1), With(r => r.flawlessWins = 1) },
        { "flawless", With(r => r.flawlessWins = 1), With(r => r.untouchedWins = 1) },
        { "all-heads", With(r => r.allHeadshotWins = 1), With(r => r.headshots = 40) },
        { "three-stars", Base with { ThreeStarMissions = 1 }, Base with { TotalStars = 20 } },
        { "stars-30", Base with { TotalStars = 30 }, Base with { TotalStars = 29 } },
        { "region-1", Base with { Region1Stars = 54 }, Base with { Region1Stars = 53 } },
        { "night-silenced", With(r => r.silencedNightWins = 1), With(r => r.nightWins = 3) },
        { "night-5", With(r => r.nightWins = 5), With(r => r.nightWins = 4) },
        { "driving", With(r => CareerRecord.Add(r.won, "driving")), With(r => CareerRecord.Add(r.lost, "driving")) },
        { "boss", With(r => CareerRecord.Add(r.won, "boss")), With(r => CareerRecord.Add(r.played, "boss")) },
        { "support", With(r => CareerRecord.Add(r.won, "support")), With(r => CareerRecord.Add(r.won, "mayor")) },
        { "mayor", With(r => CareerRecord.Add(r.won, "mayor")), With(r => CareerRecord.Add(r.won, "support")) },
        { "all-types", With(r => { foreach (var t in Marksman.Game.Progression.Campaign.MissionTypes) CareerRecord.Add(r.won, t); }),
            With(r => { foreach (var t in Marksman.Game.Progression.Campaign.MissionTypes.Skip(1)) CareerRecord.Add(r.won, t, 4); }) },
        { "training", Base with { TrainingWon = 3 }, Base with { TrainingWon = 2 } },
        { "every-rifle", Base with { RiflesOwned = 7 }, Base with { RiflesOwned = 6 } },
        { "rifle-maxed", Base with { RifleMaxed = true }, Base with { RiflesOwned = 7 } },
        { "shots-1000", With(r => r.shots = 1000), With(r => r.shots = 999) },
        { "earned-100k", With(r => r.moneyEarned = 100_000), With(r => { r.moneyEarned = 99_999; r.moneySpent = 500_000; }) },
        { "hours-2", With(r => r.secondsPlayed = 7200f), With(r => r.secondsPlayed = 7199f) },
    };

    /// <summary>
    /// The short facts are often one less than needed, as with 49 headshots for 50. Elsewhere they
    /// are a near neighbour that must not count, such as a boss mission played but not won, or
    /// training wins offered for "first-win".
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_rule_is_met_by_its_facts_and_not_one_short(string id, CareerFacts earns, CareerFacts short_)
    {
        var a = Achievements.Find(id)!;
        Assert.True(a.IsMet(earns), $"{a.Name} should be earned");
        Assert.False(a.IsMet(short_), $"{a.Name} should not be earned yet");
        // Progress stops at the target: the "kill-800" row earns with a kill at 812, and its
        // progress must still equal the target.
        Assert.Equal(a.TargetFor(earns), a.Progress(earns));
        // Progress and rule have to agree, so facts that don't meet the rule may not show a full
        // count, one-off achievements included.
        Assert.True(a.Progress(short_) < a.TargetFor(short_));
    }

    /// <summary>
    /// Comparing the distinct counts with the total rules out duplicate ids and names. The number
    /// is fixed, so adding an achievement means changing it here and giving the new one a row in
    /// the table.
    /// </summary>
    [Fact]
    public void There_are_thirty_each_with_its_own_id_name_and_description_and_a_rule_in_the_table()
    {
        Assert.Equal(30, Achievements.All.Length);
        Assert.Equal(30, Achievements.All.Select(a => a.Id).Distinct().Count());
        Assert.Equal(30, Achievements.All.Select(a => a.Name).Distinct().Count());
        Assert.All(Achievements.All, a => Assert.False(string.IsNullOrWhiteSpace(a.Description)));
        // Collects the ids in the first column of the table; an achievement whose id is missing
        // from them would have an untested rule.
        var tested = Rules.Select(row => (string)row[0]).ToHashSet();
        Assert.All(Achievements.All, a => Assert.Contains(a.Id, tested));
    }

    [Fact]
    public void Progress_reads_as_a_count_of_its_target_and_a_one_off_reads_as_nothing()
    {
        // The same 37 kills serve two cases: a partial count towards 100, and "first-kill", which
        // has no count to show and gives an empty text.
        var facts = With(r => r.kills = 37);
        Assert.Equal("37 / 100", Achievements.Find("kills-100")!.ProgressText(facts).Replace(",", "", StringComparison.Ordinal));
        Assert.Equal("", Achievements.Find("first-kill")!.ProgressText(facts));
        Assert.Equal("3 / 7", Achievements.Find("every-rifle")!.ProgressText(Base with { RiflesOwned = 3 }));
        // The distance is cut down to whole metres, not rounded: 212.7 reads as 212, so the text
        // can't claim a metre not yet reached.
        Assert.Equal("212 / 500 m", Achievements.Find("kill-500")!.ProgressText(With(r => r.longestKill = 212.7f)));
    }
}
