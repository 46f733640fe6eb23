using System.Numerics;

namespace Vantrel.Game.Content;

/// <summary>
/// A smooth line round the lap inside the road, one point per centre line sample, with the speed a car can carry
/// at each point: from the line's curvature and a cornering grip, then lowered before corners so a car braking
/// at <c>braking</c> reaches each corner at its speed. The autopilot steers along it and follows its speeds.
/// </summary>
public sealed class Racing_Line
{
    private Racing_Line(Vector3[] points, float[] offsets, float[] speeds, float[] curvature)
    {
        Points = points;
        Offsets = offsets;
        Target_Speed = speeds;
        Curvature = curvature;
        Segment_Length = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            Segment_Length[i] = Vector3.Distance(points[i], points[(i + 1) % points.Length]);
        }
    }

    /// <summary>Points of the line on the road surface, in driving order; point i lies across the road from centre sample i.</summary>
    public Vector3[] Points { get; }

    /// <summary>Metres right of the centre line at each sample.</summary>
    public float[] Offsets { get; }

    /// <summary>Speed to hold at each point, in m/s.</summary>
    public float[] Target_Speed { get; }

    /// <summary>Unsigned curvature of the line at each point, in 1/m.</summary>
    public float[] Curvature { get; }

    /// <summary>Metres from point i to the next one round the lap: the autopilot walks them ahead every frame.</summary>
    public float[] Segment_Length { get; }

    public int Count => Points.Length;

    /// <param name="margin">Space kept between the line and the road edge, in metres.</param>
    /// <param name="grip">Sideways acceleration the car can hold in a curve, in m/s².</param>
    /// <param name="braking">Deceleration the car can brake at, in m/s².</param>
    /// <param name="topSpeed">Highest speed the line ever asks for, in m/s.</param>
    public static Racing_Line Build(Track_Geometry g, float margin = 2.2f, float grip = 9f, float braking = 7f, float topSpeed = 70f)
    {
        int n = g.Count;
        float limit = MathF.Max(0f, g.HalfWidth - margin);
        var offsets = new float[n];
        var points = new Vector3[n];
        Place(g, offsets, points);

        // Straighten the line by pulling each point towards the middle of its neighbours, first over long reaches
        // (the line through a whole corner), then short ones (smoothness).
        foreach (int reach in new[] { 24, 12, 6, 3 })
        {
            for (int pass = 0; pass < 120; pass++)
            {
                for (int i = 0; i < n; i++)
                {
                    var middle = (points[g.Wrap(i - reach)] + points[g.Wrap(i + reach)]) * 0.5f;
                    float shift = Vector3.Dot(middle - points[i], g.Right[i]);
                    offsets[i] = Math.Clamp(offsets[i] + (shift * 0.5f), -limit, limit);
                    points[i] = g.Points[i] + (g.Right[i] * offsets[i]);
                }
            }
        }

        var curvature = LineCurvature(g, points);
        var speeds = new float[n];
        for (int i = 0; i < n; i++)
        {
            speeds[i] = curvature[i] > 1e-5f ? MathF.Min(topSpeed, MathF.Sqrt(grip / curvature[i])) : topSpeed;
        }

        // Brake in time: walk backwards round the lap (twice, so the start line is covered too).
        for (int k = 0; k < 2 * n; k++)
        {
            int i = n - 1 - (k % n);
            int next = g.Wrap(i + 1);
            float ds = Vector3.Distance(points[i], points[next]);
            speeds[i] = MathF.Min(speeds[i], MathF.Sqrt((speeds[next] * speeds[next]) + (2f * braking * ds)));
        }

        return new Racing_Line(points, offsets, speeds, curvature);
    }

    /// <summary>Index of the line point nearest <paramref name="position"/>, searched near <paramref name="hint"/> (or everywhere when negative).</summary>
    public int Nearest(Vector3 position, int hint = -1, int window = 40)
    {
        var points = Points;
        int n = points.Length;
        int from = hint < 0 ? 0 : hint - window;
        int to = hint < 0 ? n - 1 : hint + window;
        int best = 0;
        float bestDistance = float.MaxValue;
        if (from > to)
        {
            return best;
        }

        // The samples from `from` on, in that order, wrapping at the end of the lap: one wrap, not one per sample.
        int i = ((from % n) + n) % n;
        for (int k = from; k <= to; k++)
        {
            float d = Vector3.DistanceSquared(points[i], position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }

            if (++i == n)
            {
                i = 0;
            }
        }

        return best;
    }

    private static void Place(Track_Geometry g, float[] offsets, Vector3[] points)
    {
        for (int i = 0; i < g.Count; i++)
        {
            points[i] = g.Points[i] + (g.Right[i] * offsets[i]);
        }
    }

    private static float[] LineCurvature(Track_Geometry g, Vector3[] points)
    {
        const int reach = 4;
        var result = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var a = Flat(points[g.Wrap(i - reach)]);
            var b = Flat(points[i]);
            var c = Flat(points[g.Wrap(i + reach)]);
            float ab = Vector2.Distance(a, b);
            float bc = Vector2.Distance(b, c);
            float ca = Vector2.Distance(c, a);
            float cross = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X)));
            // Circle through three points: curvature = 4 * area / (product of the sides).
            result[i] = ab * bc * ca > 1e-6f ? 2f * cross / (ab * bc * ca) : 0f;
        }

        return result;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
