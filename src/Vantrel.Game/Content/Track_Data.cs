namespace Vantrel.Game.Content;

/// <summary>
/// One circuit as its data file describes it: the centre line's control points (x, z in metres, a smooth closed
/// curve runs through them in order), the height profile along the lap, the road width, the timing gates, the
/// medal and upload times, where the car waits, and how the country looks.
/// </summary>
public sealed class Track_Data
{
    /// <summary>The track's scene name; keys every record of the track.</summary>
    public string Name { get; set; } = "";

    /// <summary>The country as the menu shows it.</summary>
    public string Title { get; set; } = "";

    /// <summary>Points the centre line passes through, as [x, z] in metres; the first is the start and finish line.</summary>
    public float[][] ControlPoints { get; set; } = [];

    /// <summary>Heights as [fraction of the lap, metres], eased between; the profile wraps round the lap.</summary>
    public float[][] Elevation { get; set; } = [];

    public float RoadWidth { get; set; } = 13f;

    /// <summary>Where gates "1" to N sit, as fractions of the lap in driving order; gate "1" is at 0.</summary>
    public float[] Gates { get; set; } = [];

    public float GoldTime { get; set; }

    public float SilverTime { get; set; }

    public float BronzeTime { get; set; }

    public float Upload150ccTime { get; set; }

    public float Upload100ccTime { get; set; }

    public float Upload50ccTime { get; set; }

    /// <summary>How far behind gate "1" the car waits, in metres along the road.</summary>
    public float StartBehindGate { get; set; } = 12f;

    public Track_Theme Theme { get; set; } = new();
}
