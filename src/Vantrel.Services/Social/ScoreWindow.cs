using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social;

/// <summary>
/// The span of submission times a time scope counts, in UTC milliseconds: today and this week run from the player's
/// local midnight (of Monday for the week), so a board follows the player's own calendar.
/// </summary>
internal readonly record struct ScoreWindow(long FromUtcMs, long UntilUtcMs)
{
    public static readonly ScoreWindow AllTime = new(long.MinValue, long.MaxValue);

    /// <summary>The window the scope names now, in the clock's time zone.</summary>
    public static ScoreWindow For(LeaderboardTimeScope scope, TimeProvider clock) =>
        scope == LeaderboardTimeScope.AllTime ? AllTime : Named(scope, clock.GetUtcNow(), clock.LocalTimeZone);

    /// <summary>
    /// The window of <paramref name="scope"/> (today or this week) that holds <paramref name="utcMs"/>: the one its local
    /// date names, or a neighbour where a clock change at midnight moved a boundary past it. The windows of one scope
    /// and zone follow each other without gap or overlap, so every time is in exactly one of them.
    /// </summary>
    public static ScoreWindow Holding(LeaderboardTimeScope scope, long utcMs, TimeZoneInfo zone)
    {
        var (start, days) = LocalStart(scope, DateTimeOffset.FromUnixTimeMilliseconds(utcMs), zone);
        var window = Starting(start, days, zone);
        for (int guard = 0; guard < 4 && utcMs < window.FromUtcMs; guard++)
        {
            start = start.AddDays(-days);
            window = Starting(start, days, zone);
        }

        for (int guard = 0; guard < 4 && utcMs >= window.UntilUtcMs; guard++)
        {
            start = start.AddDays(days);
            window = Starting(start, days, zone);
        }

        return window;
    }

    public bool Holds(long utcMs) => utcMs >= FromUtcMs && utcMs < UntilUtcMs;

    private static ScoreWindow Named(LeaderboardTimeScope scope, DateTimeOffset at, TimeZoneInfo zone)
    {
        var (start, days) = LocalStart(scope, at, zone);
        return Starting(start, days, zone);
    }

    private static ScoreWindow Starting(DateTime localStart, int days, TimeZoneInfo zone) =>
        new(ToUtcMs(localStart, zone), ToUtcMs(localStart.AddDays(days), zone));

    /// <summary>The local date the scope's window starts on at <paramref name="at"/>, and its length in days.</summary>
    private static (DateTime Start, int Days) LocalStart(LeaderboardTimeScope scope, DateTimeOffset at, TimeZoneInfo zone)
    {
        var start = TimeZoneInfo.ConvertTime(at, zone).DateTime.Date;
        return scope == LeaderboardTimeScope.Week ? (start.AddDays(-(((int)start.DayOfWeek + 6) % 7)), 7) : (start, 1);
    }

    /// <summary>A local wall-clock time as UTC; a midnight skipped by a clock change counts from the first hour that exists.</summary>
    private static long ToUtcMs(DateTime local, TimeZoneInfo zone)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        for (int guard = 0; guard < 48 && zone.IsInvalidTime(unspecified); guard++)
        {
            unspecified = unspecified.AddMinutes(30);
        }

        var utc = TimeZoneInfo.ConvertTimeToUtc(unspecified, zone);
        return new DateTimeOffset(utc, TimeSpan.Zero).ToUnixTimeMilliseconds();
    }
}
