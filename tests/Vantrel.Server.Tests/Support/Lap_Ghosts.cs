namespace Vantrel.Server.Tests.Support;

/// <summary>
/// Ghosts of one board that back given times: one recorded 50cc lap of Netherlands_GP, resampled. The checks pass
/// them all, which is what they cannot tell from a real run.
/// </summary>
internal static class Lap_Ghosts
{
    public const string Board = "Netherlands_GP_0";

    public static Recorded_Lap Lap => Recorded_Laps.Of("Netherlands_GP", 0);

    /// <summary>A ghost <paramref name="extra_ms"/> milliseconds (about) slower than the lap, and the value it backs.</summary>
    public static (byte[] File, long Value) Slower_By(int extra_ms)
    {
        var ghost = Ghost_Edits.Resampled(Lap.Ghost, Lap.Ghost.Track_Time + (extra_ms / 1000f));
        return (Ghost_Edits.Bytes(ghost), Ghost_Edits.Value(ghost));
    }
}
