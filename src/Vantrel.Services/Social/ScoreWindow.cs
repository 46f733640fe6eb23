namespace Vantrel.Services.Social;

/// <summary>
/// The span of submission times a time scope counts, in UTC milliseconds: today and this week run from the player's
/// local midnight (of Monday for the week), so a board follows the player's own calendar.
/// </summary>
internal readonly record struct ScoreWindow(long FromUtcMs, long UntilUtcMs)
{
    public static readonly ScoreWindow AllTime = new(long.MinValue, long.MaxValue);

    public static ScoreWindow For(Vantrel.Engine.Platform.LeaderboardTimeScope scope, TimeProvider clock)
    {
        if (scope == Vantrel.Engine.Platform.LeaderboardTimeScope.AllTime)
        {
            return AllTime;
        }

        var zone = clock.LocalTimeZone;
        var localNow = TimeZoneInfo.ConvertTime(clock.GetUtcNow(), zone).DateTime;
        var start = localNow.Date;
        int days = 1;
        if (scope == Vantrel.Engine.Platform.LeaderboardTimeScope.Week)
        {
            start = start.AddDays(-(((int)start.DayOfWeek + 6) % 7));
            days = 7;
        }

        return new ScoreWindow(ToUtcMs(start, zone), ToUtcMs(start.AddDays(days), zone));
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
