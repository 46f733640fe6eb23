using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantrel.Game.Content;

/// <summary>
/// The centre line of a track sampled evenly along the lap: a closed centripetal Catmull-Rom curve through the
/// control points, lifted by the height profile. Sample 0 lies on the start and finish line; samples run in driving
/// order. Everything the builder, the racing line and the checks need is read from here.
/// </summary>
public sealed class Track_Geometry
{
    private const int Dense_Steps = 48;

    private Track_Sample_Grid? _grid;

    private Track_Geometry(Vector3[] points, float length, float halfWidth, float[][] elevation)
    {
        Points = points;
        Length = length;
        Spacing = length / points.Length;
        HalfWidth = halfWidth;
        Elevation = elevation;
        Forward = new Vector3[points.Length];
        Right = new Vector3[points.Length];
        Up = new Vector3[points.Length];
        Curvature = new float[points.Length];
        Grade = new float[points.Length];
        Frame();
    }

    /// <summary>Centre line samples, about <see cref="Track_Layout.Sample_Spacing"/> apart, on the road surface.</summary>
    public Vector3[] Points { get; }

    /// <summary>Unit direction of travel at each sample (climbing with the road).</summary>
    public Vector3[] Forward { get; }

    /// <summary>Horizontal unit vector to the right of the direction of travel.</summary>
    public Vector3[] Right { get; }

    /// <summary>The road surface's normal at each sample.</summary>
    public Vector3[] Up { get; }

    /// <summary>Signed horizontal curvature in 1/m; positive turns right.</summary>
    public float[] Curvature { get; }

    /// <summary>Rise per metre along the road.</summary>
    public float[] Grade { get; }

    public int Count => Points.Length;

    /// <summary>Lap length in metres.</summary>
    public float Length { get; }

    /// <summary>Distance between neighbouring samples.</summary>
    public float Spacing { get; }

    public float HalfWidth { get; }

    private float[][] Elevation { get; }

    // One per data object, made by the first thread that asks: the track's checks and its build share it. Track data
    // is not changed once read.
    private static readonly ConditionalWeakTable<Track_Data, Lazy<Track_Geometry>> Made = new();

    /// <summary>The geometry of <paramref name="data"/>, made once per data object (<see cref="From"/> makes a new one).</summary>
    public static Track_Geometry Of(Track_Data data) =>
        Made.GetValue(data, static d => new Lazy<Track_Geometry>(() => From(d), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    public static Track_Geometry From(Track_Data data)
    {
        var dense = DenseCurve(data.ControlPoints);
        var (flat, length) = Resample(dense, Track_Layout.Sample_Spacing);
        var elevation = data.Elevation.OrderBy(k => k[0]).ToArray();
        var points = new Vector3[flat.Length];
        for (int i = 0; i < flat.Length; i++)
        {
            float h = HeightAt(elevation, (float)i / flat.Length);
            points[i] = new Vector3(flat[i].X, h, flat[i].Y);
        }

        return new Track_Geometry(points, length, data.RoadWidth * 0.5f, elevation);
    }

    /// <summary>The sample index nearest to a fraction of the lap.</summary>
    public int IndexAt(float fraction)
    {
        float f = fraction - MathF.Floor(fraction);
        return (int)MathF.Round(f * Count) % Count;
    }

    /// <summary>The index taken round the lap; one within a lap of either end (the common case, every step) skips the divisions.</summary>
    public int Wrap(int index)
    {
        int n = Count;
        int i = index < 0 ? index + n : index >= n ? index - n : index;
        return (uint)i < (uint)n ? i : ((index % n) + n) % n;
    }

    /// <summary>A point on the centre line <paramref name="distance"/> metres from the start line, between samples.</summary>
    public Vector3 PointAt(float distance)
    {
        float s = distance / Spacing;
        float floor = MathF.Floor(s);
        int i = Wrap((int)floor);
        return Vector3.Lerp(Points[i], Points[Wrap(i + 1)], s - floor);
    }

    /// <summary>Heading at a sample, in degrees (0 along +Z, 90 along +X).</summary>
    public float YawAt(int index)
    {
        var f = Forward[Wrap(index)];
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    /// <summary>The height profile at a fraction of the lap.</summary>
    public float HeightAtFraction(float fraction) => HeightAt(Elevation, fraction);

    /// <summary>
    /// The centre line as <paramref name="count"/> points from 0 to 1 across a square, north up and y down as pictures
    /// are drawn, keeping the track's proportions and centred; the first point is the start line.
    /// </summary>
    public Vector2[] Picture(int count = 128)
    {
        var picture = new Vector2[count];
        for (int k = 0; k < count; k++)
        {
            picture[k] = Picture_Point(Points[(int)((long)k * Count / count)]);
        }

        return picture;
    }

    /// <summary>Where a world position lies in the <see cref="Picture"/> square (the race's map puts the cars there).</summary>
    public Vector2 Picture_Point(Vector3 p)
    {
        var (min, size) = _frame ??= Picture_Frame();
        return new Vector2((p.X - min.X) / size, 1f - ((p.Z - min.Y) / size));
    }

    private (Vector2 Min, float Size)? _frame;

    /// <summary>The square round the centre line: its lower corner (x, z) and side, the track centred in it.</summary>
    private (Vector2 Min, float Size) Picture_Frame()
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in Points)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }

        float size = MathF.Max(maxX - minX, maxZ - minZ);
        return (new Vector2(minX - ((size - (maxX - minX)) * 0.5f), minZ - ((size - (maxZ - minZ)) * 0.5f)), size);
    }

    /// <summary>Index of the sample nearest to <paramref name="position"/> (horizontally); of equally near ones, the first.</summary>
    public int Nearest(Vector3 position) => (_grid ??= new Track_Sample_Grid(Points)).Nearest(position);

    /// <summary>
    /// The nearest sample within <paramref name="window"/> samples of <paramref name="hint"/> (horizontally), for
    /// something that moves a little each step; the whole lap is searched without a hint.
    /// </summary>
    public int Nearest(Vector3 position, int hint, int window)
    {
        if (hint < 0)
        {
            return Nearest(position);
        }

        int best = Wrap(hint);
        float bestDistance = float.MaxValue;
        // The samples from hint - window on, in that order, wrapping at the end of the lap (the wall guard searches
        // every step: one wrap per sample and the property read were most of it).
        var points = Points;
        int i = Wrap(hint - window);
        for (int k = -window; k <= window; k++)
        {
            float dx = points[i].X - position.X;
            float dz = points[i].Z - position.Z;
            float d = (dx * dx) + (dz * dz);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }

            if (++i == points.Length)
            {
                i = 0;
            }
        }

        return best;
    }

    /// <summary>Horizontal distance from <paramref name="position"/> to the nearest centre line sample.</summary>
    public float DistanceToCentre(Vector3 position)
    {
        var p = Points[Nearest(position)];
        return new Vector2(p.X - position.X, p.Z - position.Z).Length();
    }

    private static float HeightAt(float[][] keys, float fraction)
    {
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (keys.Length == 1)
        {
            return keys[0][1];
        }

        fraction -= MathF.Floor(fraction);
        int next = 0;
        while (next < keys.Length && keys[next][0] <= fraction)
        {
            next++;
        }

        var a = keys[(next - 1 + keys.Length) % keys.Length];
        var b = keys[next % keys.Length];
        float from = a[0] > fraction ? a[0] - 1f : a[0];
        float to = b[0] <= from ? b[0] + 1f : b[0];
        float t = (fraction - from) / (to - from);
        float eased = (1f - MathF.Cos(t * MathF.PI)) * 0.5f;
        return a[1] + ((b[1] - a[1]) * eased);
    }

    private static List<Vector2> DenseCurve(float[][] controls)
    {
        int n = controls.Length;
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            p[i] = new Vector2(controls[i][0], controls[i][1]);
        }

        var dense = new List<Vector2>(n * Dense_Steps);
        for (int i = 0; i < n; i++)
        {
            var p0 = p[(i - 1 + n) % n];
            var p1 = p[i];
            var p2 = p[(i + 1) % n];
            var p3 = p[(i + 2) % n];
            // Centripetal knots: no cusps or loops inside a segment, whatever the spacing of the points.
            float t0 = 0f;
            float t1 = t0 + MathF.Sqrt(Vector2.Distance(p0, p1));
            float t2 = t1 + MathF.Sqrt(Vector2.Distance(p1, p2));
            float t3 = t2 + MathF.Sqrt(Vector2.Distance(p2, p3));
            for (int k = 0; k < Dense_Steps; k++)
            {
                float t = t1 + ((t2 - t1) * k / Dense_Steps);
                var a1 = Blend(p0, p1, t0, t1, t);
                var a2 = Blend(p1, p2, t1, t2, t);
                var a3 = Blend(p2, p3, t2, t3, t);
                var b1 = Blend(a1, a2, t0, t2, t);
                var b2 = Blend(a2, a3, t1, t3, t);
                dense.Add(Blend(b1, b2, t1, t2, t));
            }
        }

        return dense;
    }

    private static Vector2 Blend(Vector2 a, Vector2 b, float ta, float tb, float t) =>
        tb - ta < 1e-6f ? a : (a * ((tb - t) / (tb - ta))) + (b * ((t - ta) / (tb - ta)));

    private static (Vector2[] Points, float Length) Resample(List<Vector2> dense, float spacing)
    {
        int n = dense.Count;
        var cumulative = new float[n + 1];
        for (int i = 0; i < n; i++)
        {
            cumulative[i + 1] = cumulative[i] + Vector2.Distance(dense[i], dense[(i + 1) % n]);
        }

        float length = cumulative[n];
        int count = Math.Max(8, (int)MathF.Round(length / spacing));
        float step = length / count;
        var result = new Vector2[count];
        int j = 0;
        for (int k = 0; k < count; k++)
        {
            float s = k * step;
            while (cumulative[j + 1] < s)
            {
                j++;
            }

            float span = cumulative[j + 1] - cumulative[j];
            float f = span > 0f ? (s - cumulative[j]) / span : 0f;
            result[k] = Vector2.Lerp(dense[j], dense[(j + 1) % n], f);
        }

        return (result, length);
    }

    private void Frame()
    {
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            var along = Points[Wrap(i + 1)] - Points[Wrap(i - 1)];
            Forward[i] = Vector3.Normalize(along);
            var flat = Vector3.Normalize(new Vector3(along.X, 0f, along.Z));
            Right[i] = new Vector3(flat.Z, 0f, -flat.X);
            Up[i] = Vector3.Normalize(Vector3.Cross(Forward[i], Right[i]));
            Grade[i] = along.Y / new Vector2(along.X, along.Z).Length();
        }

        // Curvature over a few metres each way, so the sampling's small wobbles do not show.
        const int reach = 3;
        for (int i = 0; i < n; i++)
        {
            var a = Forward[Wrap(i - reach)];
            var b = Forward[Wrap(i + reach)];
            float turn = MathF.Atan2((a.Z * b.X) - (a.X * b.Z), (a.X * b.X) + (a.Z * b.Z));
            Curvature[i] = turn / (2 * reach * Spacing);
        }
    }
}
