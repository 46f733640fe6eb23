/*
 * Pins how race times become text and which values the player settings start with. Times are
 * checked through the string methods of Player_Settings and through Time_Format, which fills a
 * caller's buffer and returns the length used. Fixed examples cover rounding, and a sweep compares
 * whole milliseconds with a plain format string.
 */
using Vantrel.Game.State;

namespace Vantrel.Game.Tests.State;

public class TimeFormatTests
{
    [Theory]
    [InlineData(0f, "00:00:000")]
    [InlineData(83.456f, "01:23:456")]
    [InlineData(75f, "01:15:000")]
    [InlineData(59.9996f, "01:00:000")] // rounding carries into the minutes
    [InlineData(3605.25f, "00:05:250")] // the hour is dropped
    [InlineData(0.0004f, "00:00:000")]
    [InlineData(0.0005f, "00:00:001")] // halves round away from zero
    public void Seconds_are_shown_as_minutes_seconds_milliseconds(float seconds, string expected)
    {
        Assert.Equal(expected, Player_Settings.Show_Time(seconds));

        // Only the first length characters are compared, as the buffer may be longer than the
        // text.
        Span<char> buffer = stackalloc char[Time_Format.MaxLength];
        int length = Time_Format.Seconds(seconds, buffer);
        Assert.Equal(expected, new string(buffer[..length]));
    }

    /// <summary>
    /// 65045 ms gives 1 minute, 65 % 60 = 5 seconds and 45 ms, padded to 045.
    /// </summary>
    [Theory]
    [InlineData(83456f, "01:23:456")]
    [InlineData(0f, "00:00:000")]
    [InlineData(65045f, "01:05:045")]
    public void Milliseconds_use_the_same_format(float milliseconds, string expected) =>
        Assert.Equal(expected, Player_Settings.Show_Time_Milliseconds(milliseconds));

    [Fact]
    public void Every_time_reads_as_the_documented_pattern_of_its_rounded_fields()
    {
        // Across every field's carries and widths, negative times (split differences before rounding) included.
        Span<char> buffer = stackalloc char[Time_Format.MaxLength];
        // Steps of 1 cover each value around zero; 997 shares no factor with 1000, so the
        // millisecond digits keep changing up to past two hours.
        for (long ms = -130_000; ms <= 7_300_000; ms += ms is > -2000 and < 2000 ? 1 : 997)
        {
            // Division truncates toward zero and each remainder keeps the sign, so -61001 reads
            // "-01:-01:-001".
            string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:000}", ms / 60000 % 60, ms / 1000 % 60, ms % 1000);
            int length = Time_Format.Milliseconds(ms, buffer);
            Assert.Equal(expected, new string(buffer[..length]));
        }
    }

    [Fact]
    public void Not_a_number_is_refused() =>
        Assert.Throws<OverflowException>(() => Player_Settings.Show_Time(float.NaN));

    [Fact]
    public void A_first_start_has_the_documented_defaults()
    {
        // These settings are static, so values left by an earlier test must be reset before
        // reading.
        Player_Settings.Restore_Initial_Values();
        Assert.Equal("Netherlands_GP", Player_Settings.Track);
        Assert.Equal(4, Player_Settings.Car_Count);
        Assert.Equal(0, Player_Settings.Mode_Count);
        Assert.Equal(2, Player_Settings.Quality_Index);
        Assert.Equal(0, Player_Settings.Ghost_Style);
        Assert.Equal("User", Player_Settings.Current_Player_Name);
        Assert.True(Player_Settings.Show_Player_Ghost);
        Assert.Equal((500, 300, 200, 100, 10), (Player_Settings.Free_Points, Player_Settings.Gold_Points, Player_Settings.Silber_Points, Player_Settings.Bronze_Points, Player_Settings.Normal_Points));
    }
}
