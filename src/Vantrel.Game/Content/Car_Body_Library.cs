namespace Vantrel.Game.Content;

/// <summary>
/// Reads the body files under the game's Content/Cars folder, one per <see cref="Car_Body_Style"/>. A file that
/// cannot be read or describes an impossible piece is refused with an <see cref="InvalidDataException"/> naming the
/// file and the fault.
/// </summary>
public static class Car_Body_Library
{
    private static readonly Dictionary<Car_Body_Style, Car_Body> Cache = [];
    private static readonly Lock Gate = new();

    /// <summary>Where the body files are, next to the game's assembly.</summary>
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "Content", "Cars");

    /// <summary>The checked shape of a style, read once per process.</summary>
    public static Car_Body Load(Car_Body_Style style)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(style, out var body))
            {
                body = Load_File(Path.Combine(Directory, style + ".json"));
                Cache[style] = body;
            }

            return body;
        }
    }

    public static Car_Body Load_File(string path) => Content_File.Load(path, "Car body", Check, Car_Body_File_Reader.Read);

    /// <summary>Reads and checks the text of a body file; <paramref name="source"/> names it in errors.</summary>
    public static Car_Body Parse(string json, string source) => Content_File.Parse(json, source, "Car body", Check, Car_Body_File_Reader.Read);

    /// <summary>What is wrong with a body, in words; empty when nothing is.</summary>
    public static IReadOnlyList<string> Check(Car_Body body)
    {
        var faults = new List<string>();
        var o = body.Outline;
        if (!(o.Rear < o.Front) || !(o.HalfRear > 0f) || !(o.HalfFront > 0f) || !(o.Bottom < o.TopRear) || !(o.Bottom < o.TopFront))
        {
            faults.Add("the outline must run from rear to front, be wider than nothing and have its tops above its bottom");
        }

        if (body.Roof.Length == 0)
        {
            faults.Add("a body needs a roof");
        }

        if (body.FrontBumperWidth is <= 0f)
        {
            faults.Add("frontBumperWidth must be above 0");
        }

        foreach (var (part, pieces) in new[] { ("body", body.Body), ("roof", body.Roof), ("windows", body.Windows), ("trim", body.Trim) })
        {
            for (int i = 0; i < pieces.Length; i++)
            {
                if (Piece_Fault(pieces[i]) is { } fault)
                {
                    faults.Add($"{part} piece {i + 1}: {fault}");
                }
            }
        }

        return faults;
    }

    private static string? Piece_Fault(Car_Piece? piece)
    {
        if (piece is null)
        {
            return "is empty";
        }

        int kinds = (piece.Taper is null ? 0 : 1) + (piece.Box is null ? 0 : 1) + (piece.Sphere is null ? 0 : 1);
        if (kinds != 1)
        {
            return "must be exactly one of taper, box or sphere";
        }

        if (piece.Taper is { } t)
        {
            return t.Half.Length != 2 || t.Z.Length != 2 || t.Top.Length != 2 ? "a taper's half, z and top take two numbers each (back, front)"
                : !(t.Z[0] < t.Z[1]) || !(t.Half[0] > 0f) || !(t.Half[1] > 0f) ? "a taper runs from back to front and is wider than nothing"
                : Finite(t.X, t.Bottom, t.Half[0], t.Half[1], t.Z[0], t.Z[1], t.Top[0], t.Top[1]) ? null : "a taper's numbers must be finite";
        }

        if (piece.Box is { } b)
        {
            return b.Center.Length != 3 || b.Size.Length != 3 ? "a box's center and size take three numbers each (x, y, z)"
                : !Finite(b.Center) || !Finite(b.Size) || b.Size.Any(s => !(s > 0f)) ? "a box's numbers must be finite and its size above 0"
                : null;
        }

        var s = piece.Sphere!;
        return s.Center.Length != 3 ? "a sphere's center takes three numbers (x, y, z)"
            : !Finite(s.Center) || !(s.Radius > 0f) || !float.IsFinite(s.Radius) ? "a sphere needs a finite center and a radius above 0"
            : s.Rings is < 2 or > 64 || s.Segments is < 3 or > 64 ? "a sphere has 2 to 64 rings and 3 to 64 segments"
            : null;
    }

    private static bool Finite(params float[] values) => values.All(float.IsFinite);
}
