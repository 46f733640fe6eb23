namespace Vantrel.Game.State;

/// <summary>
/// The one display format of a time: "{0:00}:{1:00}:{2:000}" of minutes modulo 60, seconds and milliseconds,
/// rounded to the nearest millisecond with halves away from zero. The span forms write into a caller's buffer so the
/// race clock can show the time every frame without making a string.
/// </summary>
public static class Time_Format
{
    /// <summary>Characters the longest result can need (negative fields included).</summary>
    public const int MaxLength = 16;

    public static string Seconds(float time)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        int length = Seconds(time, buffer);
        return new string(buffer[..length]);
    }

    public static string Milliseconds(float milliseconds)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        int length = Milliseconds(milliseconds, buffer);
        return new string(buffer[..length]);
    }

    /// <summary>Writes the text of <paramref name="time"/> seconds into <paramref name="into"/>; returns its length.</summary>
    public static int Seconds(float time, Span<char> into)
    {
        double widened = time;
        return Format(RoundToMilliseconds(widened * 1000.0), into);
    }

    /// <summary>Writes the text of <paramref name="milliseconds"/> into <paramref name="into"/>; returns its length.</summary>
    public static int Milliseconds(float milliseconds, Span<char> into) => Format(RoundToMilliseconds(milliseconds), into);

    private static long RoundToMilliseconds(double milliseconds)
    {
        if (double.IsNaN(milliseconds))
        {
            throw new OverflowException("A time that is not a number cannot be shown.");
        }

        double rounded = milliseconds >= 0 ? milliseconds + 0.5 : milliseconds - 0.5;
        return checked((long)rounded);
    }

    private static int Format(long totalMilliseconds, Span<char> into)
    {
        long minutes = totalMilliseconds / 60000 % 60;
        long seconds = totalMilliseconds / 1000 % 60;
        long millis = totalMilliseconds % 1000;
        int at = 0;
        at += Write(minutes, 2, into[at..]);
        into[at++] = ':';
        at += Write(seconds, 2, into[at..]);
        into[at++] = ':';
        at += Write(millis, 3, into[at..]);
        return at;
    }

    /// <summary>
    /// <paramref name="value"/> with at least <paramref name="digits"/> digits, as the "00" and "000" patterns write
    /// it. The race clock writes a time every frame: the pattern's general formatting was 2 % of a headless lap.
    /// </summary>
    private static int Write(long value, int digits, Span<char> into)
    {
        if (value < 0)
        {
            value.TryFormat(into, out int written, digits == 2 ? "00" : "000", System.Globalization.CultureInfo.InvariantCulture);
            return written;
        }

        int length = 1;
        for (long rest = value / 10; rest > 0; rest /= 10)
        {
            length++;
        }

        length = Math.Max(length, digits);
        for (int i = length - 1; i >= 0; i--)
        {
            into[i] = (char)('0' + (int)(value % 10));
            value /= 10;
        }

        return length;
    }
}
