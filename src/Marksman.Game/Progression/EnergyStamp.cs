using System.Globalization;

namespace Marksman.Game.Progression;

/// <summary>
/// The "energyTimer" stamp of the saved game: the moment the running energy timer started, as the
/// signed decimal text of a 64-bit number. Bit 63 marks a local time and the low 62 bits hold the
/// moment in 100 ns ticks since 0001-01-01 UTC, which is what <see cref="DateTime.ToBinary"/> makes of
/// a local time, so a stamp written in one time zone still means the same moment in another.
/// 0, empty text or no key mean no stamp.
/// </summary>
public static class EnergyStamp
{
    /// <summary>The stamp text of a moment, taken as local time.</summary>
    public static string Encode(DateTime moment) => AsLocal(moment).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stamp: true with the moment in local time; false with <paramref name="problem"/> null
    /// when there is no stamp, or naming what is wrong with a stamp that cannot be read.
    /// </summary>
    public static bool TryDecode(string? text, out DateTime moment, out string? problem)
    {
        moment = default;
        problem = null;
        if (string.IsNullOrEmpty(text)) return false;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            problem = $"\"{text}\" is not a number";
            return false;
        }
        if (value == 0) return false;
        try
        {
            moment = AsLocal(DateTime.FromBinary(value));
            return true;
        }
        catch (ArgumentException)
        {
            problem = $"{text} is not a date and time";
            return false;
        }
    }

    /// <summary>A universal time converted, a time of no stated kind taken to be local already.</summary>
    public static DateTime AsLocal(DateTime moment) => moment.Kind switch
    {
        DateTimeKind.Local => moment,
        DateTimeKind.Utc => moment.ToLocalTime(),
        _ => DateTime.SpecifyKind(moment, DateTimeKind.Local),
    };
}
