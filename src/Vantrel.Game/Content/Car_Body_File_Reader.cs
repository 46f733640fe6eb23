/*
 * Turns the JSON text of a car body into a Car_Body in one walk over the text. Read starts at
 * Body, which hands the same Content_Reader by ref to Outline and, through Pieces and Piece, to
 * Taper, Box and Sphere, so that a nested method carries on where its caller stopped. The object
 * methods share one pattern: create the object, call Begin_Object, then loop on Next_Property and
 * switch on the name. Values are only stored here; array lengths, ranges and the
 * one-kind-per-piece rule are left to Car_Body_Library.Check. A new property needs a case here
 * too, or its name falls to Unknown.
 */
namespace Vantrel.Game.Content;

/// <summary>
/// Reads a car body file with <see cref="Content_Reader"/>: the properties of <see cref="Car_Body"/> and its pieces
/// by their camelCase names. Null when the file holds anything the reader leaves to the serializer.
/// </summary>
internal static class Car_Body_File_Reader
{
    public static Car_Body? Read(string json) => Content_Reader.Read(json, Body);

    private static Car_Body Body(ref Content_Reader r)
    {
        // A property missing from the file keeps the class's default: Sills stays true, and
        // FrontBumperWidth stays null, which makes Car_Models.Trim derive the width from the nose.
        var body = new Car_Body();
        // What Begin_Object returns belongs to this one object and goes back into each of its
        // Next_Property calls; nested objects get their own.
        var seen = r.Begin_Object();
        while (r.Next_Property(seen, out string name))
        {
            switch (name)
            {
                case "about": body.About = r.String(); break;
                case "outline": body.Outline = Outline(ref r); break;
                case "body": body.Body = Pieces(ref r); break;
                case "roof": body.Roof = Pieces(ref r); break;
                case "roofInTrim": body.RoofInTrim = r.Bool(); break;
                case "windows": body.Windows = Pieces(ref r); break;
                case "frontBumperWidth": body.FrontBumperWidth = r.Float(); break;
                case "sills": body.Sills = r.Bool(); break;
                case "trim": body.Trim = Pieces(ref r); break;
                // The switch compares names exactly, case included, so "Roof" ends up here and not
                // at "roof".
                default: Content_Reader.Unknown(); break;
            }
        }

        return body;
    }

    private static Car_Outline Outline(ref Content_Reader r)
    {
        // An outline left out or empty has zeros throughout, which Check refuses because Rear <
        // Front fails for 0 and 0.
        var outline = new Car_Outline();
        var seen = r.Begin_Object();
        while (r.Next_Property(seen, out string name))
        {
            switch (name)
            {
                case "rear": outline.Rear = r.Float(); break;
                case "front": outline.Front = r.Float(); break;
                case "halfRear": outline.HalfRear = r.Float(); break;
                case "halfFront": outline.HalfFront = r.Float(); break;
                case "bottom": outline.Bottom = r.Float(); break;
                case "topRear": outline.TopRear = r.Float(); break;
                case "topFront": outline.TopFront = r.Float(); break;
                default: Content_Reader.Unknown(); break;
            }
        }

        return outline;
    }

    private static Car_Piece[] Pieces(ref Content_Reader r) => [.. r.Objects(Piece)];

    private static Car_Piece Piece(ref Content_Reader r)
    {
        // Two kinds in one piece are both stored, and none leaves all three null; Check counts
        // them and refuses anything but one.
        var piece = new Car_Piece();
        var seen = r.Begin_Object();
        while (r.Next_Property(seen, out string name))
        {
            switch (name)
            {
                case "taper": piece.Taper = Taper(ref r); break;
                case "box": piece.Box = Box(ref r); break;
                case "sphere": piece.Sphere = Sphere(ref r); break;
                default: Content_Reader.Unknown(); break;
            }
        }

        return piece;
    }

    private static Car_Taper Taper(ref Content_Reader r)
    {
        var taper = new Car_Taper();
        var seen = r.Begin_Object();
        while (r.Next_Property(seen, out string name))
        {
            switch (name)
            {
                case "x": taper.X = r.Float(); break;
                // Arrays of whatever length are taken as they come; Check wants two numbers, back
                // first, before Car_Models indexes them.
                case "half": taper.Half = r.Floats(); break;
                case "z": taper.Z = r.Floats(); break;
                case "bottom": taper.Bottom = r.Float(); break;
                case "top": taper.Top = r.Floats(); break;
                default: Content_Reader.Unknown(); break;
            }
        }

        return taper;
    }

    private static Car_Box Box(ref Content_Reader r)
    {
        var box = new Car_Box();
        var seen = r.Begin_Object();
        while (r.Next_Property(seen, out string name))
        {
            switch (name)
            {
                case "center": box.Center = r.Floats(); break;
                case "size": box.Size = r.Floats(); break;
                default: Content_Reader.Unknown(); break;
            }
        }

        return box;
    }

    private static Car_Sphere Sphere(ref Content_Reader r)
    {
        var sphere = new Car_Sphere();
        var seen = r.Begin_Object();
        while (r.Next_Property(seen, out string name))
        {
            switch (name)
            {
                case "center": sphere.Center = r.Floats(); break;
                case "radius": sphere.Radius = r.Float(); break;
                // Rings and segments are read as whole numbers; Check then holds them to 2 to 64
                // and 3 to 64.
                case "rings": sphere.Rings = r.Int(); break;
                case "segments": sphere.Segments = r.Int(); break;
                default: Content_Reader.Unknown(); break;
            }
        }

        return sphere;
    }
}
