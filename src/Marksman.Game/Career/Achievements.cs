using System.Globalization;

namespace Marksman.Game.Career;

/// <summary>What the achievements read: the career record and what the saved game holds besides it.</summary>
public sealed record CareerFacts
{
    public CareerRecord Record { get; init; } = new();
    public int TotalStars { get; init; }
    public int Region1Stars { get; init; }

    /// <summary>Stars region 1 has to give: three for each of its rated missions.</summary>
    public int Region1MaxStars { get; init; }
    public int RiflesOwned { get; init; }
    public int RiflesInCatalogue { get; init; }

    /// <summary>True when some owned rifle has bought every step of every upgrade it has.</summary>
    public bool RifleMaxed { get; init; }
    public int TrainingWon { get; init; }
    public int ThreeStarMissions { get; init; }
}

/// <summary>One achievement: earned once its progress reaches its target, never lost after.</summary>
/// <param name="TargetOf">A target the game's data decide (every rifle of the catalogue); null for <paramref name="Target"/>.</param>
/// <param name="Unit">What the progress counts in, after its numbers (" m", " min"); empty for a count.</param>
public sealed record Achievement(string Id, string Name, string Description, int Target, Func<CareerFacts, int> Measure,
    Func<CareerFacts, int>? TargetOf = null, string Unit = "")
{
    public int TargetFor(CareerFacts facts) => Math.Max(1, TargetOf?.Invoke(facts) ?? Target);

    /// <summary>How far the player is, capped at the target.</summary>
    public int Progress(CareerFacts facts) => Math.Clamp(Measure(facts), 0, TargetFor(facts));

    public bool IsMet(CareerFacts facts) => Measure(facts) >= TargetFor(facts);

    /// <summary>"3 / 10", or "" for a one-off.</summary>
    public string ProgressText(CareerFacts facts) => TargetFor(facts) <= 1 ? "" :
        string.Create(CultureInfo.CurrentCulture, $"{Progress(facts):N0} / {TargetFor(facts):N0}{Unit}");
}

/// <summary>The thirty achievements, in the order the career window lists them.</summary>
public static class Achievements
{
    public const string SaveKey = "achievements";

    public static readonly Achievement[] All =
    [
        new("first-kill", "First Blood", "Drop your first gunman.", 1, f => f.Record.kills),
        new("first-headshot", "Clean Shot", "Drop a gunman with a headshot.", 1, f => f.Record.headshots),
        new("headshots-50", "Headhunter", "Score 50 headshot kills.", 50, f => f.Record.headshots),
        new("kills-100", "Centurion", "Drop 100 gunmen.", 100, f => f.Record.kills),
        new("kills-500", "Train Wrecker", "Drop 500 gunmen.", 500, f => f.Record.kills),
        new("kill-300", "Long Reach", "Make a kill past 300 m.", 300, f => (int)f.Record.longestKill, Unit: " m"),
        new("kill-500", "Beyond the Bend", "Make a kill past 500 m.", 500, f => (int)f.Record.longestKill, Unit: " m"),
        new("kill-800", "Ghost of the Valley", "Make a kill past 800 m.", 800, f => (int)f.Record.longestKill, Unit: " m"),
        new("first-win", "Ticket Punched", "Win a mission.", 1, f => f.Record.Won - f.Record.WonOf(CareerBook.TrainingType)),
        new("wins-10", "Regular", "Win 10 missions.", 10, f => f.Record.Won - f.Record.WonOf(CareerBook.TrainingType)),
        new("wins-50", "Old Hand", "Win 50 missions.", 50, f => f.Record.Won - f.Record.WonOf(CareerBook.TrainingType)),
        new("untouched", "Untouched", "Win a mission without taking damage.", 1, f => f.Record.untouchedWins),
        new("flawless", "One Shot, One Kill", "Win a mission with every shot a hit.", 1, f => f.Record.flawlessWins),
        new("all-heads", "Headmaster", "Win a mission with every gunman dropped by a headshot.", 1, f => f.Record.allHeadshotWins),
        new("three-stars", "Gold Standard", "Earn three stars in a mission.", 1, f => f.ThreeStarMissions),
        new("stars-30", "Star Collector", "Earn 30 stars.", 30, f => f.TotalStars),
        new("region-1", "Region 1 Mastered", "Earn every star of region 1.", 1, f => f.Region1MaxStars > 0 && f.Region1Stars >= f.Region1MaxStars ? 1 : 0),
        new("night-silenced", "Silent Night", "Win a night mission with a silencer on your rifle.", 1, f => f.Record.silencedNightWins),
        new("night-5", "Night Owl", "Win 5 night missions.", 5, f => f.Record.nightWins),
        new("driving", "Road Warrior", "Win a driving mission.", 1, f => f.Record.WonOf("driving")),
        new("boss", "Giant Slayer", "Win a boss mission.", 1, f => f.Record.WonOf("boss")),
        new("support", "Guardian Angel", "Win a support mission.", 1, f => f.Record.WonOf("support")),
        new("mayor", "The Mayor's Shield", "Win a mayor mission.", 1, f => f.Record.WonOf("mayor")),
        new("all-types", "Jack of All Trades", "Win a mission of each of the five types.", 5,
            f => Progression.Campaign.MissionTypes.Count(t => f.Record.WonOf(t) > 0)),
        new("training", "Schooled", "Win all three training lessons.", 3, f => f.TrainingWon),
        new("every-rifle", "Collector", "Own every rifle.", 1, f => f.RiflesOwned, f => f.RiflesInCatalogue),
        new("rifle-maxed", "Fully Tuned", "Buy every upgrade of one rifle.", 1, f => f.RifleMaxed ? 1 : 0),
        new("shots-1000", "Trigger Time", "Fire 1,000 shots.", 1000, f => f.Record.shots),
        new("earned-100k", "Deep Pockets", "Earn 100,000 money.", 100_000, f => f.Record.moneyEarned),
        new("hours-2", "Veteran", "Spend two hours (120 minutes) in missions.", 120, f => (int)(f.Record.secondsPlayed / 60f), Unit: " min"),
    ];

    /// <summary>The achievement with <paramref name="id"/>, or null.</summary>
    public static Achievement? Find(string id) => Array.Find(All, a => a.Id == id);
}
