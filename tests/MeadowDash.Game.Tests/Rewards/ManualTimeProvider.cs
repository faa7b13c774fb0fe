namespace MeadowDash.Game.Tests.Rewards;

/// <summary>A clock that stands still until told to move, in a chosen time zone.</summary>
public sealed class ManualTimeProvider(DateTimeOffset utcNow, TimeZoneInfo zone) : TimeProvider
{
    public DateTimeOffset UtcNow { get; set; } = utcNow;

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public override TimeZoneInfo LocalTimeZone => zone;

    public void Advance(TimeSpan by) => UtcNow += by;
}
