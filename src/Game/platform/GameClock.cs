namespace MeadowDash.Game;

/// <summary>
/// The local date and time as the game sees it: the time source's instant, shifted so that the
/// clock read the given moment when it was made (a test or the command line, --now), read in
/// the source's local time zone with the offset that zone has at the shifted instant (a summer
/// date gets summer time whatever today is). Runs at the source's speed from there. A clock
/// does not change once made; each launch makes its own.
/// </summary>
public sealed class GameClock
{
    /// <summary>Earliest moment a clock can start from: a day clear of the calendar's start.</summary>
    public static readonly DateTime Earliest = new(1, 1, 2, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Latest moment a clock can start from: the last of 9998-12-31, a year clear of the calendar's end, for the clock to run on.</summary>
    public static readonly DateTime Latest = new DateTime(9999, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddTicks(-1);

    private readonly TimeProvider _provider;
    private readonly TimeSpan _shift;

    /// <summary>The system's local time.</summary>
    public GameClock() : this(TimeProvider.System) { }

    /// <summary>
    /// Reads from <paramref name="provider"/> (tests use a fake one); with <paramref name="startsAt"/>
    /// the clock reads that local moment now and runs on from it.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The moment lies outside <see cref="Earliest"/>..<see cref="Latest"/>.</exception>
    public GameClock(TimeProvider provider, DateTime? startsAt = null)
    {
        _provider = provider ?? throw new ArgumentNullException(nameof(provider));
        if (startsAt is not { } localNow) return;
        var local = DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified);
        if (local < Earliest || local > Latest)
            throw new ArgumentOutOfRangeException(nameof(startsAt), localNow,
                $"the clock can be set from {Earliest:yyyy-MM-dd} to {Latest:yyyy-MM-dd}");
        // a local time that the zone skips (spring forward) or passes twice counts with the zone's standard offset
        var utc = local - LocalTimeZone.GetUtcOffset(local);
        _shift = utc - _provider.GetUtcNow().UtcDateTime;
    }

    /// <summary>The system's local time, starting at <paramref name="localNow"/>.</summary>
    public static GameClock StartingAt(DateTime localNow) => new(TimeProvider.System, localNow);

    public DateTime Now => NowOffset.DateTime;

    public DateTimeOffset NowOffset
    {
        get
        {
            var utc = DateTime.SpecifyKind(_provider.GetUtcNow().UtcDateTime + _shift, DateTimeKind.Utc);
            var offset = _provider.LocalTimeZone.GetUtcOffset(utc);
            return new DateTimeOffset(utc.Ticks + offset.Ticks, offset);
        }
    }

    /// <summary>The time zone local times are read in.</summary>
    public TimeZoneInfo LocalTimeZone => _provider.LocalTimeZone;
}
