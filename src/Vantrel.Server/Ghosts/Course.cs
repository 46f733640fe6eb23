using System.Numerics;
using Vantrel.Game.Content;
using Vantrel.Game.Scenes;

namespace Vantrel.Server.Ghosts;

/// <summary>What the ghost check needs of a track: its gates, gate "1" being the start and finish line.</summary>
internal sealed class Course
{
    private Course(string track, IReadOnlyList<Gate> gates)
    {
        Track = track;
        Gates = gates;
    }

    public string Track { get; }

    public IReadOnlyList<Gate> Gates { get; }

    /// <summary>The courses of all nine tracks, read once: requests share them and never change them.</summary>
    public static IReadOnlyDictionary<string, Course> LoadAll() =>
        Track_Library.Track_Names.ToDictionary(t => t, t => From(Track_Library.Load(t)), StringComparer.Ordinal);

    public static Course From(Track_Data data)
    {
        var boxes = Track_Gates.Boxes(Track_Geometry.From(data), data);
        return new Course(data.Name, [.. boxes.Select(b => new Gate(b.Center, b.HalfExtents, Quaternion.Inverse(b.Rotation)))]);
    }
}

/// <summary>A gate's box: centre, half sizes, and the turn from the world into the box's own axes.</summary>
internal readonly record struct Gate(Vector3 Center, Vector3 HalfExtents, Quaternion ToLocal)
{
    /// <summary>Where a put-back sets the car: the gate's own origin on the road.</summary>
    public Vector3 Origin => Center - new Vector3(0f, HalfExtents.Y, 0f);

    public bool Contains(Vector3 point, float margin)
    {
        var local = Vector3.Transform(point - Center, ToLocal);
        var reach = HalfExtents + new Vector3(margin);
        return MathF.Abs(local.X) <= reach.X && MathF.Abs(local.Y) <= reach.Y && MathF.Abs(local.Z) <= reach.Z;
    }

    /// <summary>Whether the straight step from <paramref name="a"/> to <paramref name="b"/> touches the box grown by <paramref name="margin"/>.</summary>
    public bool Crossed(Vector3 a, Vector3 b, float margin)
    {
        var p = Vector3.Transform(a - Center, ToLocal);
        var d = Vector3.Transform(b - Center, ToLocal) - p;
        var reach = HalfExtents + new Vector3(margin);
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = p[axis], delta = d[axis], half = reach[axis];
            if (MathF.Abs(delta) < 1e-9f)
            {
                if (MathF.Abs(start) > half)
                {
                    return false;
                }

                continue;
            }

            float t0 = (-half - start) / delta, t1 = (half - start) / delta;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }
}
