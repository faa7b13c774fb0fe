using System.Globalization;

namespace MeadowDash.Game;

/// <summary>
/// How "LastDate" keeps a local moment: the decimal text of a 64-bit number whose top two bits
/// say "local time" (bit 63 set, bit 62 clear) and whose low 62 bits hold the same instant in
/// UTC as 100-ns ticks since 0001-01-01 (a negative count is stored plus 2^62).
/// </summary>
public static class DailyBonusDate
{
    private const long LocalKind = unchecked((long)0x8000_0000_0000_0000UL);
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFFL;
    private const long TicksCeiling = 0x4000_0000_0000_0000L;

    /// <summary>The text for the instant <paramref name="utcTicks"/> (UTC ticks).</summary>
    public static string Encode(long utcTicks)
    {
        var ticks = utcTicks < 0 ? utcTicks + TicksCeiling : utcTicks;
        return ((ticks & TicksMask) | LocalKind).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The text for the current moment of <paramref name="clock"/>.</summary>
    public static string EncodeNow(GameClock clock) => Encode(clock.NowOffset.UtcTicks);

    /// <summary>
    /// Reads <paramref name="text"/> back as a local date and time in <paramref name="zone"/>.
    /// False when it is not a decimal 64-bit number or names no representable moment.
    /// </summary>
    public static bool TryDecode(string? text, TimeZoneInfo zone, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var data)) return false;
        var ticks = data & TicksMask;
        if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        try
        {
            local = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(ticks, DateTimeKind.Utc), zone);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
