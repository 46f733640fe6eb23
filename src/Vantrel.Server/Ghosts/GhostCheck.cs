using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Timing;
using Vantrel.Game.Ghost;
using Vantrel.Game.Race;
using Vantrel.Server.Boards;

namespace Vantrel.Server.Ghosts;

/// <summary>
/// Whether a ghost file backs a claimed time on a board. The ghost is read with the game's own NRBF reader within
/// its limits and compared with the track: a forged time has to be physically plausible to pass. This does not prove
/// who drove, nor that a person did.
/// </summary>
internal sealed class GhostCheck(IReadOnlyDictionary<string, Course> courses, IObjectSerializer reader, Func<int, float> topSpeedKmh)
{
    /// <summary>One physics step: the recorder takes one sample per step.</summary>
    public const float Step = GameClock.DefaultFixedStep;

    /// <summary>How far a stamp may stray from a whole number of steps (the stamps are sums of 32-bit floats).</summary>
    public const float StampTolerance = 0.002f;

    /// <summary>How far the last stamp may lie from the claimed time: the lap clock counts frames, the stamps steps.</summary>
    public const float FinishTolerance = 0.1f;

    /// <summary>Room around a gate's box: the car's body sets the gate off before its centre is inside.</summary>
    public const float GateMargin = 3f;

    /// <summary>How far a put-back may set the car from the gate's origin.</summary>
    public const float PutBackRadius = 3f;

    /// <summary>A step may be this much faster than the class's top speed (downhill, a push off a wall).</summary>
    public const float SpeedMargin = 1.5f;

    /// <summary>
    /// The score the ghost backs on <paramref name="board"/> and null, or the first check that fails. A claimed
    /// <paramref name="value"/> must be the ghost's own time, cut to milliseconds as the game cuts it.
    /// </summary>
    public (long Value, string? Fault) Check(Board board, long? value, ReadOnlySpan<byte> file)
    {
        Ghost_Save? ghost;
        try
        {
            ghost = file.Length <= reader.MaxMessageBytes ? Ghost_Save.From_Record(reader.Deserialize(file)) : null;
        }
        catch (InvalidDataException e)
        {
            return (0, $"the body is not a ghost file: {e.Message}");
        }

        if (ghost is null)
        {
            return (0, "the ghost file is damaged: its samples do not make a run");
        }

        float time = ghost.Track_Time;
        long backed = float.IsFinite(time) && time > 0f ? Finish_Rules.Leaderboard_Milliseconds(time) : 0;
        return (backed, Fault(board, value, ghost, backed));
    }

    private string? Fault(Board board, long? value, Ghost_Save ghost, long backed)
    {
        if (ghost.Track_Name != board.Track || ghost.Speed_Level != board.SpeedClass)
        {
            return $"the ghost is of {ghost.Track_Name ?? "no track"} in class {ghost.Speed_Level}, not of board {board.Id}";
        }

        float time = ghost.Track_Time;
        if (backed <= 0 || (value is long claimed && claimed != backed))
        {
            return $"the score {value} is not the ghost's time of {time.ToString(CultureInfo.InvariantCulture)} s";
        }

        var stamps = ghost.timeStamp;
        if (stamps.Count < 2)
        {
            return "the ghost has fewer than two samples";
        }

        if (StampFault(stamps, time) is { } stampFault)
        {
            return stampFault;
        }

        if (time + 1e-4f < (stamps.Count - 2) * Step)
        {
            return $"the ghost claims {time.ToString(CultureInfo.InvariantCulture)} s but its {stamps.Count} samples cover more";
        }

        var course = courses[board.Track];
        var positions = ghost.position;
        var start = course.Gates[0];
        if (!start.Contains(At(positions, 0), GateMargin + (Speed(board) * stamps[0])))
        {
            return "the first sample is not at the start line";
        }

        return PathFault(course, positions, stamps, Speed(board));
    }

    private float Speed(Board board) => topSpeedKmh(board.SpeedClass) / 3.6f * SpeedMargin;

    private static Vector3 At(List<Vector3_Serial> positions, int i) => new(positions[i].x, positions[i].y, positions[i].z);

    private static string? StampFault(List<float> stamps, float time)
    {
        float last = 0f;
        for (int i = 0; i < stamps.Count; i++)
        {
            float steps = (stamps[i] - last) / Step;
            float whole = MathF.Round(steps);
            if (whole < 1f || MathF.Abs(steps - whole) * Step > StampTolerance)
            {
                return $"sample {i} is not a whole number of 0.02 s steps after the one before";
            }

            last = stamps[i];
        }

        if (MathF.Abs(last - time) > FinishTolerance)
        {
            return $"the samples end at {last.ToString(CultureInfo.InvariantCulture)} s, not at the finish";
        }

        return null;
    }

    /// <summary>Gates 2 to N in order, then gate 1 again at the finish; no step faster than the class allows.</summary>
    private static string? PathFault(Course course, List<Vector3_Serial> positions, List<float> stamps, float metresPerSecond)
    {
        var gates = course.Gates;
        int next = gates.Count > 1 ? 1 : 0;
        int passed = 0;
        bool finished = false;
        for (int i = 1; i < positions.Count; i++)
        {
            var a = At(positions, i - 1);
            var b = At(positions, i);
            float seconds = stamps[i] - stamps[i - 1];
            if (Vector3.Distance(a, b) > metresPerSecond * seconds && !PutBack(gates[passed], b))
            {
                return $"the car moves {Vector3.Distance(a, b).ToString("F1", CultureInfo.InvariantCulture)} m in {seconds.ToString("F2", CultureInfo.InvariantCulture)} s after sample {i - 1}, faster than its class can";
            }

            if (!finished && gates[next].Crossed(a, b, GateMargin))
            {
                passed = next;
                finished = next == 0;
                next = (next + 1) % gates.Count;
            }
        }

        return finished ? null : $"the run does not pass gate {(next + 1).ToString(CultureInfo.InvariantCulture)} after gate {(passed + 1).ToString(CultureInfo.InvariantCulture)}";
    }

    private static bool PutBack(Gate lastPassed, Vector3 at)
    {
        var origin = lastPassed.Origin;
        float across = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(origin.X, origin.Z));
        return across <= PutBackRadius && MathF.Abs(at.Y - origin.Y) <= 2f * lastPassed.HalfExtents.Y;
    }
}
