namespace Vantrel.Services.Tests.Social;

/// <summary>A clock the test sets, in a time zone of its own choosing that the test may change, as a traveller's does.</summary>
internal sealed class TestClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public TimeZoneInfo Zone { get; set; } = zone;

    public override TimeZoneInfo LocalTimeZone => Zone;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    /// <summary>A zone five hours ahead of UTC without clock changes, so local days differ from UTC days.</summary>
    public static TimeZoneInfo PlusFive { get; } = Fixed(5);

    /// <summary>A zone a whole number of hours from UTC without clock changes.</summary>
    public static TimeZoneInfo Fixed(int hours)
    {
        string name = $"Test{hours:+00;-00}";
        return TimeZoneInfo.CreateCustomTimeZone(name, TimeSpan.FromHours(hours), name, name);
    }
}
