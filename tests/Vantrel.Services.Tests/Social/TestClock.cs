namespace Vantrel.Services.Tests.Social;

/// <summary>A clock the test sets, in a fixed time zone of its own choosing.</summary>
internal sealed class TestClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    /// <summary>A zone five hours ahead of UTC without clock changes, so local days differ from UTC days.</summary>
    public static TimeZoneInfo PlusFive { get; } = TimeZoneInfo.CreateCustomTimeZone("Test+05", TimeSpan.FromHours(5), "Test+05", "Test+05");
}
