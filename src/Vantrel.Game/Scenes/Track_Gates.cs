using System.Numerics;
using Vantrel.Game.Content;

namespace Vantrel.Game.Scenes;

/// <summary>
/// Where a track's timing gates stand: one upright box across the road and its run-off per gate, gate "1" first.
/// The track scene's trigger volumes and the leaderboard server's ghost check both take them from here.
/// </summary>
public static class Track_Gates
{
    public const float Height = 6f;

    /// <summary>Half the depth of a gate along the road.</summary>
    public const float Half_Depth = 0.75f;

    public static List<Track_Box> Boxes(Track_Geometry g, Track_Data data)
    {
        var boxes = new List<Track_Box>(data.Gates.Length);
        float halfAcross = g.HalfWidth + Track_Layout.Barrier_Offset;
        foreach (float fraction in data.Gates)
        {
            int i = g.IndexAt(fraction);
            boxes.Add(new Track_Box(g.Points[i] + new Vector3(0f, Height * 0.5f, 0f), new Vector3(halfAcross, Height * 0.5f, Half_Depth), g.YawAt(i)));
        }

        return boxes;
    }
}
