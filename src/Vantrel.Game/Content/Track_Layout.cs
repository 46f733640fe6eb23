namespace Vantrel.Game.Content;

/// <summary>Measures every track shares: what lies beside the road and how steep and tight a road may be.</summary>
public static class Track_Layout
{
    /// <summary>Spacing of the centre line's samples, in metres.</summary>
    public const float Sample_Spacing = 2f;

    /// <summary>Run-off between the road edge and the barrier's face.</summary>
    public const float Barrier_Offset = 3.5f;

    public const float Barrier_Height = 1.0f;

    public const float Barrier_Thickness = 0.6f;

    /// <summary>How far a barrier's solid box reaches behind the drawn wall, away from the road.</summary>
    public const float Barrier_Backing = 1.4f;

    /// <summary>How far behind a barrier's solid face its boxes begin.</summary>
    public const float Barrier_Setback = 0.3f;

    /// <summary>How far a barrier is solid above its drawn top, so no car rides over it.</summary>
    public const float Barrier_Fence = 0.3f;

    /// <summary>How far the barrier reaches below the road, so no gap shows where the ground dips.</summary>
    public const float Barrier_Depth = 0.8f;

    public const float Kerb_Width = 1.2f;

    /// <summary>Curves tighter than this radius get kerbs.</summary>
    public const float Kerb_Radius = 140f;

    public const float Min_Length = 1500f;

    public const float Max_Length = 4000f;

    /// <summary>Steepest climb a car can take in every speed class.</summary>
    public const float Max_Grade = 0.08f;

    /// <summary>Tightest radius of the centre line; the inner barrier must never fold over itself.</summary>
    public const float Min_Radius = 20f;

    /// <summary>Space kept free between two parts of the circuit beyond their barriers.</summary>
    public const float Section_Gap = 4f;

    /// <summary>Length of road along which the centre line counts as one section.</summary>
    public const float Local_Section = 60f;

    /// <summary>Length of one drawn road chunk.</summary>
    public const float Chunk_Length = 75f;

    /// <summary>The distance from the centre line to a barrier's outer face, for a road of <paramref name="roadWidth"/>.</summary>
    public static float Barrier_Outer(float roadWidth) => (roadWidth * 0.5f) + Barrier_Offset + Barrier_Thickness;
}
