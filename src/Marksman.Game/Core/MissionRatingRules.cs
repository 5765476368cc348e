using System.Globalization;
using static Marksman.Game.Core.CatalogueValues;

namespace Marksman.Game.Core;

/// <summary>What one mission type asks for its second and third star.</summary>
/// <param name="accuracyPercent">Hits per hundred shots the accuracy star needs, at least.</param>
/// <param name="damageLimit">Health points of damage the care star allows, at most.</param>
public readonly record struct StarThresholds(int accuracyPercent, int damageLimit);

/// <summary>
/// The rating's rules from the catalogue's "Misc/missionRating" entry: per mission type the
/// accuracy and damage a star asks for ("types": {"standard": {"accuracy": 60, "damage": 30}, …}),
/// and what a star is worth the first time it is earned ("starBonusPercent" of the mission's money
/// reward). A catalogue without the entry, or a type it leaves out, plays by the defaults here.
/// </summary>
public sealed class MissionRatingRules
{
    public const int DefaultAccuracyPercent = 60;
    public const int DefaultDamageLimit = 30;
    public const int DefaultStarBonusPercent = 20;

    public static readonly StarThresholds DefaultThresholds = new(DefaultAccuracyPercent, DefaultDamageLimit);

    public int starBonusPercent = DefaultStarBonusPercent;
    public Dictionary<string, StarThresholds> types = new(StringComparer.Ordinal);

    public static MissionRatingRules Defaults => new();

    /// <summary>The thresholds of a mission type; the defaults for a type the catalogue does not name.</summary>
    public StarThresholds For(string type) => types.TryGetValue(type, out var t) ? t : DefaultThresholds;

    /// <summary>Reads the entry; a mistyped or out-of-range value throws <see cref="CatalogueException"/> naming it.</summary>
    public static MissionRatingRules FromDictionary(Dictionary<string, object>? table)
    {
        var rules = new MissionRatingRules();
        if (table == null) return rules;
        rules.starBonusPercent = InRange(OptionalInt(table, "starBonusPercent", DefaultStarBonusPercent), 0, 100, "starBonusPercent");
        if (!table.ContainsKey("types")) return rules;
        foreach (var (type, value) in RequireDict(table, "types"))
        {
            string where = "types/" + type;
            var d = value as Dictionary<string, object>
                ?? throw new CatalogueException(where, $"expected a dictionary, found {PropertyListReader.KindOf(value)}");
            try
            {
                rules.types[type] = new StarThresholds(
                    InRange(OptionalInt(d, "accuracy", DefaultAccuracyPercent), 0, 100, "accuracy"),
                    InRange(OptionalInt(d, "damage", DefaultDamageLimit), 0, int.MaxValue, "damage"));
            }
            catch (CatalogueException e) { throw e.Within(where); }
        }
        return rules;
    }

    private static int InRange(int value, int min, int max, string key) =>
        value >= min && value <= max
            ? value
            : throw new CatalogueException(key, max == int.MaxValue
                ? string.Create(CultureInfo.InvariantCulture, $"{value} must not be below {min}")
                : string.Create(CultureInfo.InvariantCulture, $"{value} must be from {min} to {max}"));
}
