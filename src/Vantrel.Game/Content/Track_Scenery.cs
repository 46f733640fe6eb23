namespace Vantrel.Game.Content;

/// <summary>A kind of scenery and how many to scatter, between two distances from the barriers in metres.</summary>
public sealed class Track_Scenery
{
    public Scenery_Kind Kind { get; set; }

    public int Count { get; set; }

    public float MinDistance { get; set; } = 8f;

    public float MaxDistance { get; set; } = 120f;

    /// <summary>Size factor of the models of this entry.</summary>
    public float Scale { get; set; } = 1f;
}
