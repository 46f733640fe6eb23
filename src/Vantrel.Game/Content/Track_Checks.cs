/*
 * Turns a parsed track into a list of faults in words, adding to one shared list instead of
 * stopping at the first fault, so an author sees several at once. Check runs in two stages:
 * CheckNumbers and CheckTheme judge the raw values, and only if both add nothing is a
 * Track_Geometry built and measured by CheckShape. The later checks rely on that order, since they
 * index and divide without testing the input again. The colour parsing and the closest-approach
 * search keep no state and can be called on their own.
 */
using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Game.Content;

/// <summary>
/// The rules a track file must keep so that it can be raced: a closed circuit of sensible length that never runs
/// into itself, climbs a car can take, gates in lap order, medal times in order and a theme that can be drawn.
/// </summary>
public static class Track_Checks
{
    /// <summary>Every fault of the data, in words; empty when the track is sound.</summary>
    public static List<string> Check(Track_Data data)
    {
        var faults = new List<string>();
        CheckNumbers(data, faults);
        CheckTheme(data.Theme, faults);
        if (faults.Count > 0)
        {
            // The shape cannot be measured from broken numbers.
            return faults;
        }

        CheckShape(Track_Geometry.Of(data), data, faults);
        return faults;
    }

    /// <summary>Parses "#rrggbb" (or "#rrggbbaa").</summary>
    public static bool TryParseColor(string? text, out Color color)
    {
        // The out value is white on each failing path, so only the returned bool tells a bad text
        // from a real white.
        color = Color.White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        // Alpha starts at 255 because a seven-character text fills only three bytes: "#ff8000"
        // gives 255, 128, 0 and stays opaque, while "#ff800080" runs a fourth round and sets alpha
        // to 128.
        var bytes = new byte[4] { 0, 0, 0, 255 };
        for (int i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + (i * 2), 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out bytes[i]))
            {
                return false;
            }
        }

        color = Color.FromBytes(bytes[0], bytes[1], bytes[2], bytes[3]);
        return true;
    }

    /// <summary>
    /// For callers that cannot go on without a colour: null or a malformed text throws the same
    /// exception type that Content_File uses to refuse a file.
    /// </summary>
    public static Color ParseColor(string text) =>
        TryParseColor(text, out var color) ? color : throw new InvalidDataException($"'{text}' is not a colour.");

    /// <summary>The closest two parts of the circuit come to each other, centre to centre, in metres.</summary>
    public static float ClosestApproach(Track_Geometry g)
    {
        // Samples this few steps apart are neighbours on the same stretch, close by nature, and
        // must not count as two parts meeting. Rounding up keeps the skipped stretch at least
        // Local_Section long: 50 m at a spacing of 1.5 m gives 34 samples.
        int local = (int)MathF.Ceiling(Track_Layout.Local_Section / g.Spacing);
        float best = float.MaxValue;
        for (int i = 0; i < g.Count; i++)
        {
            for (int j = i + local; j < g.Count; j++)
            {
                // The way from j on through the start to i counts as well. It only shrinks as j
                // grows, so the loop can stop here: with 100 samples, local 10 and i 0, j runs
                // from 10 to 90.
                if (g.Count - (j - i) < local)
                {
                    break;
                }

                float dx = g.Points[i].X - g.Points[j].X;
                float dz = g.Points[i].Z - g.Points[j].Z;
                // Distances stay squared until the single root at the end. Height is left out, so
                // a road passing over another counts as meeting it. When no pair is far enough
                // apart along the lap, best keeps its huge start value and the gap check passes.
                best = MathF.Min(best, (dx * dx) + (dz * dz));
            }
        }

        return MathF.Sqrt(best);
    }

    private static void CheckNumbers(Track_Data d, List<string> faults)
    {
        // The second search starts just past the first '_', so "a_b" passes, "ab" fails with -1
        // and "a_b_c" fails on the second one.
        if (string.IsNullOrWhiteSpace(d.Name) || d.Name.IndexOf('_') is var underscore && (underscore < 0 || d.Name.IndexOf('_', underscore + 1) >= 0))
        {
            faults.Add($"the name '{d.Name}' must hold exactly one '_'");
        }

        if (d.ControlPoints.Length < 4 || d.ControlPoints.Any(p => p is null || p.Length != 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1])))
        {
            faults.Add("the centre line needs at least four control points of [x, z]");
        }
        else
        {
            for (int i = 0; i < d.ControlPoints.Length; i++)
            {
                var a = d.ControlPoints[i];
                var b = d.ControlPoints[(i + 1) % d.ControlPoints.Length];
                // The modulo pairs the last point with the first, so a list that repeats its first
                // point at the end to close the loop is refused. The distance is the sum of both
                // axis differences, not the straight line.
                if (MathF.Abs(a[0] - b[0]) + MathF.Abs(a[1] - b[1]) < 1f)
                {
                    faults.Add($"control points {i} and {(i + 1) % d.ControlPoints.Length} coincide");
                }
            }
        }

        if (d.Elevation.Any(k => k is null || k.Length != 2 || !float.IsFinite(k[1]) || !(k[0] >= 0f && k[0] < 1f)))
        {
            faults.Add("elevation keys are [fraction from 0 to below 1, height]");
        }
        else if (Shares_A_Fraction(d.Elevation))
        {
            faults.Add("two elevation keys share a fraction");
        }

        // Written as a negated "inside" test, here and in the checks below, because each
        // comparison with NaN is false: NaN then lands among the faults, where "below 10 or above
        // 16" would let it through.
        if (!(d.RoadWidth >= 10f && d.RoadWidth <= 16f))
        {
            faults.Add($"road width {d.RoadWidth} m is outside 10 to 16 m");
        }

        CheckGates(d.Gates, faults);
        if (!(d.GoldTime > 0f && d.GoldTime < d.SilverTime && d.SilverTime < d.BronzeTime))
        {
            faults.Add($"medal times must rise from gold to bronze ({d.GoldTime}, {d.SilverTime}, {d.BronzeTime})");
        }

        // Unlike the medal times, neighbouring upload times may be equal.
        if (!(d.Upload150ccTime > 0f && d.Upload150ccTime <= d.Upload100ccTime && d.Upload100ccTime <= d.Upload50ccTime))
        {
            faults.Add("upload times must rise from 150cc to 50cc");
        }

        if (!(d.StartBehindGate >= 4f && d.StartBehindGate <= 40f))
        {
            faults.Add($"the car must wait 4 to 40 m behind gate 1, not {d.StartBehindGate}");
        }
    }

    private static void CheckGates(float[] gates, List<string> faults)
    {
        if (gates.Length is < 5 or > 8)
        {
            faults.Add($"a track has 5 to 8 gates, not {gates.Length}");
            // Leaving here also keeps an empty array from being indexed below.
            return;
        }

        if (gates[0] != 0f)
        {
            faults.Add("gate 1 is the start line at fraction 0");
        }

        for (int i = 1; i < gates.Length; i++)
        {
            // Each gate needs more than 0.04 of the lap after the one before: after a gate at 0.5,
            // 0.53 fails and 0.55 passes. Messages count gates from 1, the array from 0.
            if (!(gates[i] > gates[i - 1] + 0.04f && gates[i] < 0.96f))
            {
                faults.Add($"gate {i + 1} must lie after gate {i} in lap order and before the finish");
            }
        }
    }

    private static void CheckTheme(Track_Theme? theme, List<string> faults)
    {
        if (theme is null)
        {
            faults.Add("the theme is missing");
            return;
        }

        foreach (var (what, text) in new[]
        {
            ("ground", theme.Ground), ("verge", theme.Verge), ("sky", theme.Sky), ("fog", theme.Fog),
            ("sun", theme.SunColor), ("ambient", theme.Ambient), ("barrier", theme.Barrier),
        })
        {
            if (!TryParseColor(text, out _))
            {
                faults.Add($"the {what} colour '{text}' is not #rrggbb");
            }
        }

        if (!(theme.FogStart >= 0f && theme.FogEnd > theme.FogStart))
        {
            faults.Add("fog must end beyond where it starts");
        }

        if (!(theme.SunPitch > 5f && theme.SunPitch < 90f))
        {
            faults.Add("the sun must stand above the horizon");
        }

        foreach (var s in theme.Scenery)
        {
            // Enum.IsDefined is needed because an enum variable can hold a number that has no
            // name. A count of 0 is allowed.
            if (s is null || !Enum.IsDefined(typeof(Scenery_Kind), s.Kind) || s.Count is < 0 or > 600 || !(s.MinDistance >= 2f && s.MaxDistance >= s.MinDistance) || !(s.Scale > 0f))
            {
                faults.Add($"scenery entry {s?.Kind} needs a known kind, 0 to 600 models, 2 m <= min <= max distance and a scale above 0");
            }
        }

        if (theme.Flag is { } flag)
        {
            if (!Enum.IsDefined(typeof(Flag_Pattern), flag.Pattern) || flag.Colours is null || flag.Colours.Count < Track_Flag.Colours_Needed(flag.Pattern) || flag.Colours.Count > 8)
            {
                faults.Add($"the flag needs a known pattern and {Track_Flag.Colours_Needed(flag.Pattern)} to 8 colours");
            }
            else if (flag.Colours.FirstOrDefault(c => !TryParseColor(c, out _)) is { } bad)
            {
                faults.Add($"the flag colour '{bad}' is not #rrggbb");
            }
        }
        else if (theme.Scenery.Any(s => s?.Kind == Scenery_Kind.Flag))
        {
            faults.Add("flags by the road need the theme's flag");
        }

        // A theme without a landmark passes. The side must be exactly -1 or 1, so 0, 0.5 and NaN
        // are refused.
        if (theme.Landmark is { } landmark
            && (!Enum.IsDefined(typeof(Scenery_Kind), landmark.Kind) || landmark.Kind == Scenery_Kind.Flag || MathF.Abs(landmark.Side) != 1f
                || !(landmark.Distance >= 2f && landmark.Distance <= 400f) || !(landmark.Scale > 0f && landmark.Scale <= 4f) || !float.IsFinite(landmark.At)))
        {
            faults.Add("the landmark needs a known kind other than a flag, a side of -1 or 1, 2 to 400 m from the barrier and a scale above 0 up to 4");
        }
    }

    private static void CheckShape(Track_Geometry g, Track_Data d, List<string> faults)
    {
        if (g.Length is < Track_Layout.Min_Length or > Track_Layout.Max_Length)
        {
            faults.Add($"the lap is {g.Length:0} m, outside {Track_Layout.Min_Length:0} to {Track_Layout.Max_Length:0} m");
        }

        float tightest = Largest_Size(g.Curvature);
        // Radius is one over curvature, so the limit is inverted and a straight with curvature 0
        // is never divided by. A curvature of -0.05 counts as 0.05, a radius of 20 m.
        if (tightest > 1f / Track_Layout.Min_Radius)
        {
            faults.Add($"a curve of radius {1f / tightest:0.0} m is tighter than {Track_Layout.Min_Radius} m");
        }

        float steepest = Largest_Size(g.Grade);
        if (steepest > Track_Layout.Max_Grade)
        {
            faults.Add($"a grade of {steepest * 100f:0.0} % is steeper than {Track_Layout.Max_Grade * 100f:0} %");
        }

        // The distance is measured between centre lines, so it must hold the barrier reach of both
        // parts plus the gap: a reach of 8 m and a gap of 4 m need 20 m.
        float needed = (2f * Track_Layout.Barrier_Outer(d.RoadWidth)) + Track_Layout.Section_Gap;
        float closest = ClosestApproach(g);
        if (closest < needed)
        {
            faults.Add($"two parts of the circuit come within {closest:0.0} m of each other; {needed:0.0} m keeps their barriers apart");
        }

        // The first and last samples must meet like any others: the curve is closed.
        var gap = Vector3.Distance(g.Points[0], g.Points[^1]);
        if (gap > g.Spacing * 1.5f)
        {
            faults.Add("the centre line does not close");
        }
    }

    // The checks run on every track read before a race can start, so they keep to plain loops: the library's
    // generic code over numbers is not in the precompiled build and would be compiled first.
    private static bool Shares_A_Fraction(float[][] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            for (int j = i + 1; j < keys.Length; j++)
            {
                // Only exactly equal fractions count; keys that merely lie close together pass.
                if (keys[i][0] == keys[j][0])
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The largest magnitude among <paramref name="values"/>; a NaN is passed over, as a maximum leaves it.</summary>
    private static float Largest_Size(float[] values)
    {
        // An empty array returns negative infinity, which exceeds no limit.
        float largest = float.NegativeInfinity;
        foreach (float value in values)
        {
            largest = MathF.Abs(value) > largest ? MathF.Abs(value) : largest;
        }

        return largest;
    }
}
