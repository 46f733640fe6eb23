using System.Buffers;
using System.Numerics;
using Vantrel.Game.Ghost;
using Vantrel.Game.Race;

namespace Vantrel.Server.Tests.Support;

/// <summary>Ghosts made from recorded laps: copies to forge, and laps resampled to another duration.</summary>
internal static class Ghost_Edits
{
    public const float Step = 0.02f;

    public static byte[] Bytes(Ghost_Save ghost)
    {
        var buffer = new ArrayBufferWriter<byte>();
        Recorded_Laps.Serializer.Serialize(ghost.To_Record(), buffer);
        return buffer.WrittenSpan.ToArray();
    }

    public static long Value(Ghost_Save ghost) => Finish_Rules.Leaderboard_Milliseconds(ghost.Track_Time);

    public static Vector3 At(Ghost_Save ghost, int i) => new(ghost.position[i].x, ghost.position[i].y, ghost.position[i].z);

    public static void Set(Ghost_Save ghost, int i, Vector3 p) => ghost.position[i] = new Vector3_Serial(p.X, p.Y, p.Z);

    /// <summary>
    /// The lap driven along the same line in <paramref name="seconds"/>: one sample per step, the positions taken
    /// where the lap was at the same share of its time. Slower than the lap, it is as plausible as the lap itself.
    /// </summary>
    public static Ghost_Save Resampled(Ghost_Save lap, float seconds)
    {
        float scale = lap.Track_Time / seconds;
        // The last step reaches the finish, as the game's last sample is taken in the step that crosses it.
        int samples = (int)MathF.Ceiling((seconds / Step) - 1e-3f);
        var made = new Ghost_Save
        {
            Track_Name = lap.Track_Name,
            Track_Time = seconds,
            Player_Name = lap.Player_Name,
            Speed_Level = lap.Speed_Level,
            sektor_time = lap.sektor_time,
        };
        int at = 0;
        for (int j = 1; j <= samples; j++)
        {
            float t = j * Step;
            float source = t * scale;
            while (at + 1 < lap.timeStamp.Count - 1 && lap.timeStamp[at + 1] < source)
            {
                at++;
            }

            float t0 = lap.timeStamp[at], t1 = lap.timeStamp[Math.Min(at + 1, lap.timeStamp.Count - 1)];
            float share = t1 > t0 ? Math.Clamp((source - t0) / (t1 - t0), 0f, 1f) : 0f;
            var p = Vector3.Lerp(At(lap, at), At(lap, Math.Min(at + 1, lap.position.Count - 1)), share);
            made.timeStamp.Add(t);
            made.position.Add(new Vector3_Serial(p.X, p.Y, p.Z));
            made.rotation.Add(lap.rotation[at]);
        }

        return made;
    }

    /// <summary>A deep copy to change.</summary>
    public static Ghost_Save Copy(Ghost_Save ghost) => new()
    {
        Track_Name = ghost.Track_Name,
        Track_Time = ghost.Track_Time,
        Player_Name = ghost.Player_Name,
        Speed_Level = ghost.Speed_Level,
        sektor_time = ghost.sektor_time,
        timeStamp = [.. ghost.timeStamp],
        position = [.. ghost.position.Select(p => new Vector3_Serial(p.x, p.y, p.z))],
        rotation = [.. ghost.rotation.Select(r => new Vector3_Serial(r.x, r.y, r.z))],
    };
}
