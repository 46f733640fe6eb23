namespace Vantrel.Game.Content;

/// <summary>
/// The one building a country is known by, set at a chosen place rather than scattered: a distance along the lap from
/// the start line, a side of the road and a distance beyond the barrier. Put near the start, it is in view while the
/// car waits.
/// </summary>
public sealed class Track_Landmark
{
    public Scenery_Kind Kind { get; set; }

    /// <summary>Metres along the lap from the start line; negative is behind it.</summary>
    public float At { get; set; }

    /// <summary>-1 left of the road in driving direction, 1 right.</summary>
    public float Side { get; set; } = 1f;

    /// <summary>Metres from the barrier to the edge of the landmark's footprint.</summary>
    public float Distance { get; set; } = 10f;

    public float Scale { get; set; } = 1f;
}
