namespace MeadowDash.Game;

/// <summary>
/// The local date and time as the game sees it: the system's, shifted by an offset that a
/// test or the command line (--now) sets. Runs at wall-clock speed from there.
/// </summary>
public static class GameClock
{
    private static TimeProvider _provider = TimeProvider.System;
    private static TimeSpan _offset;

    public static DateTime Now => _provider.GetLocalNow().DateTime + _offset;

    public static DateTimeOffset NowOffset => _provider.GetLocalNow() + _offset;

    /// <summary>The time zone local times are read in.</summary>
    public static TimeZoneInfo LocalTimeZone => _provider.LocalTimeZone;

    /// <summary>Makes the clock read <paramref name="localNow"/> at this moment and run on from it.</summary>
    public static void SetNow(DateTime localNow) => _offset = localNow - _provider.GetLocalNow().DateTime;

    /// <summary>Shifts the clock by <paramref name="by"/> (tests: "ten days later").</summary>
    public static void Advance(TimeSpan by) => _offset += by;

    /// <summary>Reads from another time source (tests use a fake one).</summary>
    public static void Use(TimeProvider provider)
    {
        _provider = provider ?? throw new ArgumentNullException(nameof(provider));
        _offset = TimeSpan.Zero;
    }

    public static void Reset()
    {
        _provider = TimeProvider.System;
        _offset = TimeSpan.Zero;
    }
}
