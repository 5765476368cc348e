using System.Globalization;
using Marksman.Game.Progression;

namespace Marksman.Game.Shop;

/// <summary>How the shops write their numbers, in the player's culture.</summary>
public static class ShopFormat
{
    private static CultureInfo Culture => CultureInfo.CurrentCulture;

    /// <summary>A float as it reads by default: up to seven significant digits, no trailing zeros, no group separators.</summary>
    public static string General(float value) => value.ToString("G7", Culture);

    /// <summary>A difference of two statistics: rounded to thousandths first, so float noise (3.58 − 3.6) reads −0.02, not −0.0199998.</summary>
    public static string Change(float value) => General(MathF.Round(value, 3));

    public static string F1(float value) => value.ToString("F1", Culture);

    public static string F2(float value) => value.ToString("F2", Culture);

    /// <summary>A whole number with no separators, the way price labels show it.</summary>
    public static string Plain(int value) => value.ToString(Culture);

    /// <summary>A whole number with group separators ("1,200").</summary>
    public static string Grouped(float value) => value.ToString("N0", Culture);

    /// <summary>
    /// A purchase's confirmation: the question, and under it what is bought and for how much
    /// ("SV-98 Tactical for 4,500", "SV-98 Tactical for 45 gold").
    /// </summary>
    public static string Purchase(string question, string item, int price, Currency currency) =>
        $"{question}\n{item} for {Grouped(price)}{(currency == Currency.Gold ? " gold" : "")}";
}
