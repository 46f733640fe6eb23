using System.Numerics;
using Vantrel.Game.Content;

namespace Vantrel.Game.Tests.Content;

/// <summary>The nearest centre-line sample, found through the cells round a point, is the one a scan of the lap finds.</summary>
public sealed class TrackNearestTests
{
    public static TheoryData<string> Tracks => new(Track_Library.Track_Names);

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Nearest_sample_is_what_a_scan_of_every_sample_gives(string track)
    {
        var g = Track_Geometry.From(Track_Library.Load(track));
        var random = new Random(17);
        var points = new List<Vector3>();
        float minX = g.Points.Min(p => p.X), maxX = g.Points.Max(p => p.X);
        float minZ = g.Points.Min(p => p.Z), maxZ = g.Points.Max(p => p.Z);
        for (int n = 0; n < 2000; n++)
        {
            // Over the track's ground, well beyond it, and on the samples themselves (exact ties of distance 0).
            float x = float.Lerp(minX - 600f, maxX + 600f, random.NextSingle());
            float z = float.Lerp(minZ - 600f, maxZ + 600f, random.NextSingle());
            points.Add(new Vector3(x, random.NextSingle() * 50f, z));
        }

        points.Add(new Vector3(minX - 5000f, 0f, maxZ + 3000f));
        for (int i = 0; i < g.Count; i += 37)
        {
            points.Add(g.Points[i]);
            // Halfway between two neighbours: equally near to both in exact arithmetic.
            points.Add((g.Points[i] + g.Points[g.Wrap(i + 1)]) * 0.5f);
        }

        foreach (var p in points)
        {
            Assert.Equal(Scan(g, p), g.Nearest(p));
        }
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(5, 30)] // the window starts before the start line
    [InlineData(2, 5)]
    [InlineData(-1, 30)] // the last sample: the window runs past the end (negative: counted from the end)
    [InlineData(-11, 30)]
    [InlineData(-3, 5)]
    [InlineData(400, 0)]
    public void A_windowed_search_picks_the_first_nearest_sample_in_window_order_across_the_ends_of_the_lap(int at, int window)
    {
        var g = Track_Geometry.From(Track_Library.Load(Track_Library.Track_Names[0]));
        int hint = at >= 0 ? at : g.Count + at;
        var random = new Random(hint & 0xffff);
        for (int n = 0; n < 200; n++)
        {
            // Near the hint, and on samples (ties with the same distance go to the first one in window order).
            var around = g.Points[g.Wrap(hint + random.Next(-2 * window - 2, 2 * window + 3))];
            var p = n % 4 == 0 ? around : around + new Vector3((random.NextSingle() - 0.5f) * 40f, 0f, (random.NextSingle() - 0.5f) * 40f);
            int best = g.Wrap(hint);
            float bestDistance = float.MaxValue;
            for (int k = hint - window; k <= hint + window; k++)
            {
                int i = g.Wrap(k);
                float dx = g.Points[i].X - p.X, dz = g.Points[i].Z - p.Z;
                if ((dx * dx) + (dz * dz) < bestDistance)
                {
                    bestDistance = (dx * dx) + (dz * dz);
                    best = i;
                }
            }

            Assert.Equal(best, g.Nearest(p, hint, window));
        }
    }

    [Theory]
    [InlineData(0, 40)]
    [InlineData(7, 40)] // the window starts before the start line
    [InlineData(-1, 40)] // the last sample (negative: counted from the end); the window runs past the end
    [InlineData(-20, 40)]
    [InlineData(300, 0)]
    public void The_racing_line_s_windowed_search_picks_the_first_nearest_point_in_window_order(int at, int window)
    {
        var line = Racing_Line.Build(Track_Geometry.From(Track_Library.Load(Track_Library.Track_Names[0])));
        var points = line.Points;
        int hint = at >= 0 ? at : points.Length + at;
        var random = new Random(hint);
        for (int n = 0; n < 200; n++)
        {
            var around = points[(hint + random.Next(-2 * window - 2, 2 * window + 3) + points.Length) % points.Length];
            var p = n % 4 == 0 ? around : around + new Vector3((random.NextSingle() - 0.5f) * 40f, (random.NextSingle() - 0.5f) * 4f, (random.NextSingle() - 0.5f) * 40f);
            int best = 0;
            float bestDistance = float.MaxValue;
            for (int k = hint - window; k <= hint + window; k++)
            {
                int i = ((k % points.Length) + points.Length) % points.Length;
                if (Vector3.DistanceSquared(points[i], p) < bestDistance)
                {
                    bestDistance = Vector3.DistanceSquared(points[i], p);
                    best = i;
                }
            }

            Assert.Equal(best, line.Nearest(p, hint, window));
        }

        // Without a hint the whole lap is searched.
        Assert.Equal(Enumerable.Range(0, points.Length).MinBy(i => Vector3.DistanceSquared(points[i], points[17])), line.Nearest(points[17]));
    }

    private static int Scan(Track_Geometry g, Vector3 position)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < g.Count; i++)
        {
            float dx = g.Points[i].X - position.X;
            float dz = g.Points[i].Z - position.Z;
            float d = (dx * dx) + (dz * dz);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }
}
