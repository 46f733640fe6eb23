/*
 * Turns the JSON text of a track into a filled Track_Data, one property at a time. Read starts
 * Track on the root object; Track hands the theme to Theme, which in turn passes scenery, flag and
 * landmark to their own methods. One reader goes through them by ref, so each method has to finish
 * its own object before its caller asks for the next property. Values are stored without judging
 * their range or completeness, because Track_Library gives Content_File Track_Checks.Check
 * alongside Read.
 */
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Content;

/// <summary>
/// Reads a track file with <see cref="Content_Reader"/>: the properties of <see cref="Track_Data"/> and its theme
/// by their camelCase names. Null when the file holds anything the reader leaves to the serializer.
/// </summary>
internal static class Track_File_Reader
{
    public static Track_Data? Read(string json) => Content_Reader.Read(json, Track);

    /// <summary>
    /// Properties may come in any order, and one the file leaves out keeps the default of
    /// Track_Data: without "roadWidth" the road is 13 m wide, without "startBehindGate" the car
    /// waits 12 m back.
    /// </summary>
    private static Track_Data Track(ref Content_Reader r)
    {
        var data = new Track_Data();
        // Must come before the first Next_Property. The result belongs to this object alone, so a
        // nested object begins with its own.
        var seen = r.Begin_Object();
        while (r.Next_Property(seen, out string name))
        {
            // The match is exact, case included: "RoadWidth" does not reach "roadWidth" but ends
            // in the default branch.
            switch (name)
            {
                case "name": data.Name = r.String(); break;
                case "title": data.Title = r.String(); break;
                case "controlPoints": data.ControlPoints = r.Float_Rows(); break;
                // Rows stay in file order here; Track_Geometry.From sorts them by lap fraction
                // before use.
                case "elevation": data.Elevation = r.Float_Rows(); break;
                case "roadWidth": data.RoadWidth = r.Float(); break;
                case "gates": data.Gates = r.Floats(); break;
                case "goldTime": data.GoldTime = r.Float(); break;
                case "silverTime": data.SilverTime = r.Float(); break;
                case "bronzeTime": data.BronzeTime = r.Float(); break;
                case "upload150ccTime": data.Upload150ccTime = r.Float(); break;
                case "upload100ccTime": data.Upload100ccTime = r.Float(); break;
                case "upload50ccTime": data.Upload50ccTime = r.Float(); break;
                case "startBehindGate": data.StartBehindGate = r.Float(); break;
                case "theme": data.Theme = Theme(ref r); break;
                default: Content_Reader.Unknown(); break;
            }
        }

        return data;
    }

    private static Track_Theme Theme(ref Content_Reader r)
    {
        var theme = new Track_Theme();
        var seen = r.Begin_Object();
        while (r.Next_Property(seen, out string name))
        {
            switch (name)
            {
                case "ground": theme.Ground = r.String(); break;
                // The enum type is given twice, as an argument and as a cast, and the two must
                // agree.
                case "groundTexture": theme.GroundTexture = (ProceduralTexture)r.Enum(typeof(ProceduralTexture)); break;
                case "verge": theme.Verge = r.String(); break;
                case "vergeTexture": theme.VergeTexture = (ProceduralTexture)r.Enum(typeof(ProceduralTexture)); break;
                case "sky": theme.Sky = r.String(); break;
                case "fog": theme.Fog = r.String(); break;
                case "fogStart": theme.FogStart = r.Float(); break;
                case "fogEnd": theme.FogEnd = r.Float(); break;
                case "sunColor": theme.SunColor = r.String(); break;
                case "ambient": theme.Ambient = r.String(); break;
                case "sunPitch": theme.SunPitch = r.Float(); break;
                case "sunYaw": theme.SunYaw = r.Float(); break;
                case "barrier": theme.Barrier = r.String(); break;
                case "snow": theme.Snow = r.Bool(); break;
                // Scenery goes along as the method that reads one element of the list, while flag
                // and landmark are single objects read by a direct call.
                case "scenery": theme.Scenery = r.Objects(Scenery); break;
                case "flag": theme.Flag = Flag(ref r); break;
                case "landmark": theme.Landmark = Landmark(ref r); break;
                default: Content_Reader.Unknown(); break;
            }
        }

        return theme;
    }

    /// <summary>
    /// Shares the names "kind" and "scale" with Landmark; they cannot mix, as each object has its
    /// own loop.
    /// </summary>
    private static Track_Scenery Scenery(ref Content_Reader r)
    {
        var scenery = new Track_Scenery();
        var seen = r.Begin_Object();
        while (r.Next_Property(seen, out string name))
        {
            switch (name)
            {
                case "kind": scenery.Kind = (Scenery_Kind)r.Enum(typeof(Scenery_Kind)); break;
                case "count": scenery.Count = r.Int(); break;
                case "minDistance": scenery.MinDistance = r.Float(); break;
                case "maxDistance": scenery.MaxDistance = r.Float(); break;
                case "scale": scenery.Scale = r.Float(); break;
                default: Content_Reader.Unknown(); break;
            }
        }

        return scenery;
    }

    private static Track_Flag Flag(ref Content_Reader r)
    {
        var flag = new Track_Flag();
        var seen = r.Begin_Object();
        while (r.Next_Property(seen, out string name))
        {
            switch (name)
            {
                case "pattern": flag.Pattern = (Flag_Pattern)r.Enum(typeof(Flag_Pattern)); break;
                // The number of colours is not compared with the pattern here, since "pattern" may
                // still follow in the file; Track_Flag.Colours_Needed gives the number, such as 3
                // for Union.
                case "colours": flag.Colours = r.Strings(); break;
                default: Content_Reader.Unknown(); break;
            }
        }

        return flag;
    }

    /// <summary>
    /// A landmark without "side", "distance" or "scale" stands on the right, 10 m beyond the
    /// barrier, at scale 1.
    /// </summary>
    private static Track_Landmark Landmark(ref Content_Reader r)
    {
        var landmark = new Track_Landmark();
        var seen = r.Begin_Object();
        while (r.Next_Property(seen, out string name))
        {
            switch (name)
            {
                case "kind": landmark.Kind = (Scenery_Kind)r.Enum(typeof(Scenery_Kind)); break;
                case "at": landmark.At = r.Float(); break;
                // Stored as read, not reduced to -1 or 1.
                case "side": landmark.Side = r.Float(); break;
                case "distance": landmark.Distance = r.Float(); break;
                case "scale": landmark.Scale = r.Float(); break;
                default: Content_Reader.Unknown(); break;
            }
        }

        return landmark;
    }
}
