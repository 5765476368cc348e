using System.Globalization;
using Marksman.Game.Core;

namespace Marksman.Game.Progression;

/// <summary>What the player did in one mission, as the rating reads it.</summary>
/// <param name="won">The mission ended in success.</param>
/// <param name="shots">Shots the player fired.</param>
/// <param name="hits">Of those, shots that hurt a living character.</param>
/// <param name="damageTaken">Health points the player lost.</param>
/// <param name="headshotKills">Enemies of the level dropped by a shot to the head.</param>
/// <param name="enemies">Enemies the level held.</param>
public readonly record struct MissionTally(bool won, int shots, int hits, int damageTaken, int headshotKills, int enemies);

/// <summary>
/// A mission's rating: one star for the win, one for accuracy (hits per shot at or above the type's
/// threshold), one for taking little damage (at most the type's limit) or for dropping every enemy
/// with a headshot. Only a won mission earns stars, and training is not rated: its targets never
/// shoot back. Each star pays a bonus the first time the mission earns it, so the best rating kept
/// in the saved game only ever pays for what it gains.
/// </summary>
public sealed class MissionRating
{
    public MissionTally tally;
    public StarThresholds thresholds;
    public bool winStar;
    public bool accuracyStar;
    public bool careStar;

    /// <summary>The best rating the saved game held before this one.</summary>
    public int previousBest;

    /// <summary>Money paid for the stars this rating gained over the best before.</summary>
    public int bonus;

    /// <summary>Whether star <paramref name="index"/> (0 the win, 1 accuracy, 2 care) is earned: only a win earns any.</summary>
    public bool Earned(int index) => winStar && index switch { 0 => true, 1 => accuracyStar, 2 => careStar, _ => false };

    public int Stars => (Earned(0) ? 1 : 0) + (Earned(1) ? 1 : 0) + (Earned(2) ? 1 : 0);

    /// <summary>Stars gained over the best before: the ones <see cref="bonus"/> pays for.</summary>
    public int NewStars => Math.Max(0, Stars - previousBest);

    /// <summary>The stars of <paramref name="tally"/> against <paramref name="thresholds"/>, nothing recorded.</summary>
    public static MissionRating Rate(MissionTally tally, StarThresholds thresholds)
    {
        // Whole numbers on both sides: 3 hits of 5 is exactly 60 %, never a hair below it.
        bool accurate = tally.shots > 0 && (long)tally.hits * 100 >= (long)thresholds.accuracyPercent * tally.shots;
        bool allHeadshots = tally.enemies > 0 && tally.headshotKills >= tally.enemies;
        return new MissionRating
        {
            tally = tally,
            thresholds = thresholds,
            winStar = tally.won,
            accuracyStar = accurate,
            careStar = tally.damageTaken <= thresholds.damageLimit || allHeadshots,
        };
    }

    /// <summary>
    /// Rates a mission that ended, keeps a better rating as the mission's best (the file is written
    /// then), and works out the bonus for the new stars; the caller pays it. A lost mission earns
    /// nothing and changes nothing.
    /// </summary>
    public static MissionRating Settle(string levelKey, MissionTally tally, int moneyReward)
    {
        var data = GlobalDataHandler.Instance;
        var rating = Rate(tally, ThresholdsFor(levelKey));
        rating.previousBest = data.Records.getMissionStars(levelKey);
        if (!tally.won) return rating;
        data.Records.recordMissionStars(levelKey, rating.Stars);
        rating.bonus = rating.NewStars * StarBonus(moneyReward, RulesNow().starBonusPercent);
        return rating;
    }

    /// <summary>What one star pays the first time: the percent of the mission's money, to the nearest 10.</summary>
    public static int StarBonus(int moneyReward, int percent) =>
        (int)Math.Clamp(((long)Math.Max(0, moneyReward) * percent + 500) / 1000 * 10, 0, int.MaxValue);

    /// <summary>True for the missions that are rated: every one but the training lessons.</summary>
    public static bool IsRated(string levelKey) => !Campaign.IsTutorial(levelKey);

    /// <summary>What the mission's second and third star ask for, by its type.</summary>
    public static StarThresholds ThresholdsFor(string levelKey) => RulesNow().For(TypeOf(levelKey));

    /// <summary>The rules of the catalogue loaded, or the defaults before it is.</summary>
    public static MissionRatingRules RulesNow() => GlobalDataHandler.Instance.getMiscModel()?.missionRating ?? MissionRatingRules.Defaults;

    /// <summary>
    /// Stars kept in a region's rated missions, and the most the region can hold (three a mission
    /// of the catalogue).
    /// </summary>
    public static (int Earned, int Possible) RegionTotal(int region)
    {
        var data = GlobalDataHandler.Instance;
        int earned = 0, possible = 0;
        foreach (var type in Campaign.MissionTypes)
        {
            int count = data.getTotalNumberOfPlistLevels(type, region);
            possible += count * SavedRecords.MaxStars;
            for (int n = 1; n <= count; n++) earned += data.Records.getMissionStars(Campaign.Key(region, type, n));
        }
        return (earned, possible);
    }

    // ---- what the result screen says ----

    public const string WinAsk = "Win the mission";

    /// <summary>What each missing star asked for and how far the player got, one line a star, in star order.</summary>
    public IEnumerable<string> MissingAsks(CultureInfo culture)
    {
        if (!Earned(0)) yield return WinAsk;
        if (!Earned(1)) yield return AccuracyAsk(culture);
        if (!Earned(2)) yield return CareAsk(culture);
    }

    /// <summary>"Accuracy 60 % or better: you hit 4 of 9", with no line break inside "60 %" or "4 of 9".</summary>
    public string AccuracyAsk(CultureInfo culture) => tally.shots == 0
        ? string.Format(culture, "Accuracy {0}\u00A0% or better: you fired no shot", thresholds.accuracyPercent)
        : string.Format(culture, "Accuracy {0}\u00A0% or better: you hit {1:N0}\u00A0of\u00A0{2:N0}", thresholds.accuracyPercent, tally.hits, tally.shots);

    /// <summary>"The win · accuracy 60 % or better · damage 30 hp or less, or all headshots": what a mission's stars ask, before it is played.</summary>
    public static string Goals(StarThresholds t, CultureInfo culture) =>
        string.Format(culture, "The win \u00B7 accuracy {0}\u00A0% or better \u00B7 damage {1:N0}\u00A0hp or less, or all headshots", t.accuracyPercent, t.damageLimit);

    /// <summary>"Damage 30 hp or less, or all headshots: you took 45 hp".</summary>
    public string CareAsk(CultureInfo culture) =>
        string.Format(culture, "Damage {0:N0}\u00A0hp or less, or all headshots: you took {1:N0}\u00A0hp", thresholds.damageLimit, tally.damageTaken);

    /// <summary>The rating for the state dump.</summary>
    public Dictionary<string, object?> Report() => new()
    {
        ["stars"] = Stars,
        ["win"] = winStar,
        ["accuracy"] = Earned(1),
        ["care"] = Earned(2),
        ["hits"] = tally.hits,
        ["shots"] = tally.shots,
        ["accuracyPercent"] = thresholds.accuracyPercent,
        ["damageLimit"] = thresholds.damageLimit,
        ["previousBest"] = previousBest,
        ["newStars"] = NewStars,
        ["bonus"] = bonus,
    };

    private static string TypeOf(string levelKey)
    {
        try { return Utilities.getMeLevelStruct(levelKey).levelType; }
        catch (FormatException) { return Campaign.Standard; }
    }
}
