namespace MeadowDash.Game;

/// <summary>
/// The local date and time as the game sees it: the system's instant, shifted by an amount that
/// a test or the command line (--now) sets, read in the local time zone with the offset that
/// zone has at the shifted instant (a summer date gets summer time whatever today is). Runs at
/// wall-clock speed from there.
/// </summary>
public static class GameClock
{
    /// <summary>Earliest moment <see cref="SetNow"/> takes: a day clear of the calendar's start.</summary>
    public static readonly DateTime Earliest = new(1, 1, 2, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Latest moment <see cref="SetNow"/> takes: a year clear of the calendar's end, for the clock to run on.</summary>
    public static readonly DateTime Latest = new(9998, 12, 31, 0, 0, 0, DateTimeKind.Unspecified);

    private static TimeProvider _provider = TimeProvider.System;
    private static TimeSpan _shift;

    public static DateTime Now => NowOffset.DateTime;

    public static DateTimeOffset NowOffset
    {
        get
        {
            var utc = DateTime.SpecifyKind(_provider.GetUtcNow().UtcDateTime + _shift, DateTimeKind.Utc);
            var offset = _provider.LocalTimeZone.GetUtcOffset(utc);
            return new DateTimeOffset(utc.Ticks + offset.Ticks, offset);
        }
    }

    /// <summary>The time zone local times are read in.</summary>
    public static TimeZoneInfo LocalTimeZone => _provider.LocalTimeZone;

    /// <summary>Makes the clock read <paramref name="localNow"/> at this moment and run on from it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The moment lies outside <see cref="Earliest"/>..<see cref="Latest"/>.</exception>
    public static void SetNow(DateTime localNow)
    {
        var local = DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified);
        if (local < Earliest || local > Latest)
            throw new ArgumentOutOfRangeException(nameof(localNow), localNow,
                $"the clock can be set from {Earliest:yyyy-MM-dd} to {Latest:yyyy-MM-dd}");
        // a local time that the zone skips (spring forward) or passes twice counts with the zone's standard offset
        var utc = local - LocalTimeZone.GetUtcOffset(local);
        _shift = utc - _provider.GetUtcNow().UtcDateTime;
    }

    /// <summary>Shifts the clock by <paramref name="by"/> (tests: "ten days later").</summary>
    public static void Advance(TimeSpan by) => _shift += by;

    /// <summary>Reads from another time source (tests use a fake one).</summary>
    public static void Use(TimeProvider provider)
    {
        _provider = provider ?? throw new ArgumentNullException(nameof(provider));
        _shift = TimeSpan.Zero;
    }

    public static void Reset()
    {
        _provider = TimeProvider.System;
        _shift = TimeSpan.Zero;
    }
}
