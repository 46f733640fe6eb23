namespace Vantrel.Server.Boards;

/// <summary>
/// The UTC span a time scope covers on the player's own calendar: today from the player's midnight, this week from
/// the player's Monday midnight. The player's clock is the server's UTC time shifted by the offset they send.
/// </summary>
internal static class TimeWindow
{
    /// <summary>The widest offset of a real time zone, in minutes.</summary>
    public const int MaxOffsetMinutes = 14 * 60;

    public static (long FromUtcMs, long UntilUtcMs) For(string scope, DateTimeOffset utcNow, int offsetMinutes)
    {
        if (scope == "all")
        {
            return (long.MinValue, long.MaxValue);
        }

        var offset = TimeSpan.FromMinutes(offsetMinutes);
        var localDay = (utcNow.UtcDateTime + offset).Date;
        int days = 1;
        if (scope == "week")
        {
            localDay = localDay.AddDays(-(((int)localDay.DayOfWeek + 6) % 7));
            days = 7;
        }

        var from = new DateTimeOffset(localDay - offset, TimeSpan.Zero);
        return (from.ToUnixTimeMilliseconds(), from.AddDays(days).ToUnixTimeMilliseconds());
    }
}
