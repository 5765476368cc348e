using System.Globalization;

namespace Marksman.Game.Core;

/// <summary>
/// The catalogue breaks its own rules at <see cref="Key"/>, a path such as
/// "Weapons/allWeapons[2] (M107)/Upgrades/ScopeUpgrades[0]/price".
/// </summary>
public sealed class CatalogueException(string key, string problem) : Exception($"{key}: {problem}")
{
    /// <summary>
    /// Empty when the fault is the element itself, in which case Within uses the outer name without
    /// a slash. Otherwise "price" within "allCars[2]" within "Cars" becomes
    /// "Cars/allCars[2]/price".
    /// </summary>
    public string Key { get; } = key;
    /// <summary>
    /// Kept apart from Message, which already starts with the key, so that Within can build a
    /// longer path without repeating the old one.
    /// </summary>
    public string Problem { get; } = problem;

    /// <summary>The same fault seen from one level further out.</summary>
    public CatalogueException Within(string outer) => new(Key.Length == 0 ? outer : outer + "/" + Key, Problem);
}

/// <summary>Typed reads of catalogue dictionaries: each key must hold exactly the kind the catalogue promises.</summary>
internal static class CatalogueValues
{
    /// <summary>
    /// Thousands separators and exponents are left out, so "1,500" and "1e3" are rejected rather
    /// than read as numbers.
    /// </summary>
    private const NumberStyles DecimalText =
        NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    private const NumberStyles IntegerText =
        NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    public static string RequireString(Dictionary<string, object> d, string key) => Require<string>(d, key, "a string");

    public static string? OptionalString(Dictionary<string, object> d, string key) =>
        d.ContainsKey(key) ? Require<string>(d, key, "a string") : null;

    public static int RequireInt(Dictionary<string, object> d, string key) => Require<int>(d, key, "an integer");

    public static int OptionalInt(Dictionary<string, object> d, string key, int fallback) =>
        d.ContainsKey(key) ? Require<int>(d, key, "an integer") : fallback;

    /// <summary>
    /// The stored value must itself be a float; a boxed int such as 2 throws instead of being
    /// converted.
    /// </summary>
    public static float OptionalReal(Dictionary<string, object> d, string key, float fallback) =>
        d.ContainsKey(key) ? Require<float>(d, key, "a real") : fallback;

    public static bool RequireBool(Dictionary<string, object> d, string key) => Require<bool>(d, key, "a boolean");

    public static Dictionary<string, object> RequireDict(Dictionary<string, object>? d, string key) =>
        Require<Dictionary<string, object>>(d, key, "a dictionary");

    public static List<object> RequireArray(Dictionary<string, object>? d, string key) => Require<List<object>>(d, key, "an array");

    /// <summary>A string element holding a decimal number with "." as its point, such as "1.25".</summary>
    public static float RequireTextDecimal(Dictionary<string, object> d, string key) => ParseDecimal(RequireText(d, key), key);

    /// <summary>A string element holding a whole number, such as "1500".</summary>
    public static int RequireTextInteger(Dictionary<string, object> d, string key) => ParseInteger(RequireText(d, key), key);

    public static int OptionalTextInteger(Dictionary<string, object> d, string key, int fallback) =>
        d.ContainsKey(key) ? RequireTextInteger(d, key) : fallback;

    public static float ParseDecimal(string text, string key)
    {
        // The finite check is needed because TryParse can succeed with infinity for a huge number,
        // and also accepts the culture's NaN and infinity symbols.
        if (!float.TryParse(text, DecimalText, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            throw new CatalogueException(key, $"\"{text}\" is not a decimal number");
        return value;
    }

    public static int ParseInteger(string text, string key)
    {
        // A number outside the int range, such as "3000000000", fails here too and gets the same
        // message.
        if (!int.TryParse(text, IntegerText, CultureInfo.InvariantCulture, out int value))
            throw new CatalogueException(key, $"\"{text}\" is not a whole number");
        return value;
    }

    /// <summary><paramref name="value"/> when it is at least <paramref name="min"/>; else the record is refused at <paramref name="key"/>.</summary>
    public static int AtLeast(int value, int min, string key) =>
        value >= min ? value : throw new CatalogueException(key, string.Create(CultureInfo.InvariantCulture, $"{value} is below {min}, the least it may be"));

    /// <summary>A decimal of at least <paramref name="min"/> (above it when <paramref name="above"/>); else the record is refused.</summary>
    public static float AtLeast(float value, float min, string key, bool above = false) =>
        (above ? value > min : value >= min) ? value
            : throw new CatalogueException(key, string.Create(CultureInfo.InvariantCulture, $"{value} must be {(above ? "above" : "at least")} {min}"));

    /// <summary>An array element that must be a dictionary.</summary>
    public static Dictionary<string, object> ElementDict(object element, string where) =>
        element as Dictionary<string, object>
        ?? throw new CatalogueException(where, $"expected a dictionary, found {PropertyListReader.KindOf(element)}");

    private static string RequireText(Dictionary<string, object> d, string key) => Require<string>(d, key, "a string holding a number");

    private static T Require<T>(Dictionary<string, object>? d, string key, string kind)
    {
        // A null dictionary is reported as a missing key, so RequireDict and RequireArray can take
        // a section that was not found.
        if (d == null || !d.TryGetValue(key, out var value)) throw new CatalogueException(key, $"missing (it must be {kind})");
        // The type test does no numeric conversion, and a stored null fails it as well.
        if (value is not T typed) throw new CatalogueException(key, $"expected {kind}, found {PropertyListReader.KindOf(value)}");
        return typed;
    }
}
