using Vantrel.Engine.Platform;
using Vantrel.Services.Social;

namespace Vantrel.Services.Tests.Social;

/// <summary>
/// A score is kept under the day and the week that hold its time. Around clock changes at midnight the local date of
/// a moment and the window that date names can disagree (a midnight that happens twice counts from its second
/// occurrence), so the span a score is kept under must be the one that holds it, and the one a board asks for at
/// that moment whenever that one holds it.
/// </summary>
public sealed class LocalSpanTests
{
    public static TheoryData<string> Zones => ["fixed", "forward at midnight", "back over midnight"];

    [Theory]
    [MemberData(nameof(Zones))]
    public void Every_moment_is_held_by_the_span_it_is_kept_under(string zoneName)
    {
        var zone = Zone(zoneName);
        var clock = new TestClock(new DateTimeOffset(2026, 3, 20, 0, 0, 0, TimeSpan.Zero), zone);
        var end = new DateTimeOffset(2026, 4, 12, 0, 0, 0, TimeSpan.Zero);
        foreach (var scope in new[] { LeaderboardTimeScope.Today, LeaderboardTimeScope.Week })
        {
            for (clock.Now = new DateTimeOffset(2026, 3, 20, 0, 0, 0, TimeSpan.Zero); clock.Now < end; clock.Now = clock.Now.AddMinutes(15))
            {
                long at = clock.Now.ToUnixTimeMilliseconds();
                var kept = ScoreWindow.Holding(scope, at, zone);
                Assert.True(kept.Holds(at), $"{scope} at {clock.Now:u} is kept under {kept}, which does not hold it");
                var asked = ScoreWindow.For(scope, clock);
                if (asked.Holds(at))
                {
                    Assert.Equal(asked, kept);
                }
            }
        }
    }

    private static TimeZoneInfo Zone(string name)
    {
        if (name == "fixed")
        {
            return TestClock.PlusFive;
        }

        // Summer time from the last Sunday of March to the first Sunday of April 2026, both changes at midnight.
        var start = TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, name == "forward at midnight" ? 0 : 2, 0, 0), 3, 29);
        var stop = TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, name == "forward at midnight" ? 3 : 1, 0, 0), 4, 5);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2026, 1, 1), new DateTime(2026, 12, 31), TimeSpan.FromHours(1), start, stop);
        return TimeZoneInfo.CreateCustomTimeZone("Test " + name, TimeSpan.FromHours(1), name, "standard", "summer", [rule]);
    }
}
