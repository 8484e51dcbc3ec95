namespace Downdraft.Tests.Settings;

/// <summary>A clock stopped at one moment, in UTC, so the names of set-aside files are known.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public static readonly FixedClock Christmas = new(new DateTimeOffset(2026, 12, 23, 10, 30, 0, TimeSpan.Zero));

    public const string ChristmasStamp = "20261223-103000";

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
