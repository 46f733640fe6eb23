using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Game.Content;
using Vantrel.Game.Race;

namespace Vantrel.Game.Scenes;

/// <summary>
/// A built track: its objects in the scene and what the physics, the race and the menu need as plain data (the
/// world's bounds, barrier and gate boxes, the start pose, the racing line and the track picture). The road, verges,
/// kerbs and ground are solid where they are drawn.
/// </summary>
public sealed class Track_World
{
    public required Track_Data Data { get; init; }

    public required Track_Geometry Geometry { get; init; }

    /// <summary>The demo driver's line round the lap, worked out when first asked for and kept with the track's build.</summary>
    public Racing_Line Line => Line_Of(Track_Build_Cache.For(Data));

    internal static Racing_Line Line_Of(Track_Build_Cache cache) => cache.Get("racing line", () => Racing_Line.Build(cache.Geometry));

    /// <summary>Parent of everything the builder made.</summary>
    public required SceneObject Root { get; init; }

    public required IReadOnlyList<SceneObject> Road_Chunks { get; init; }

    public required SceneObject Ground { get; init; }

    public required SceneObject Gantry { get; init; }

    /// <summary>The object tagged "UI_Sektoren"; its children are the gates.</summary>
    public required SceneObject Sektoren { get; init; }

    /// <summary>Gates "1" to N, tagged "Sektor", in lap order.</summary>
    public required IReadOnlyList<SceneObject> Gates { get; init; }

    /// <summary>Each gate's volume, in the same order; in the gate's own space it is centred at (0, half height, 0).</summary>
    public required IReadOnlyList<Track_Box> Gate_Boxes { get; init; }

    public required SceneObject Start_Collider { get; init; }

    /// <summary>The start collider's box: across the road behind the waiting car.</summary>
    public required Track_Box Start_Collider_Box { get; init; }

    public required IReadOnlyList<StreckenPosten> Marshals { get; init; }

    public required SceneObject Sun { get; init; }

    public required IReadOnlyList<SceneObject> Scenery { get; init; }

    /// <summary>The room a car belongs in: the ground's extent, from below its lowest point to high above the road.</summary>
    public required Track_Bounds Bounds { get; init; }

    /// <summary>Barrier walls of both sides as boxes.</summary>
    public required IReadOnlyList<Track_Box> Barriers { get; init; }

    /// <summary>Where the car waits: on the road surface, just behind gate "1", facing the way of the lap.</summary>
    public required Vector3 Start_Position { get; init; }

    public required Quaternion Start_Rotation { get; init; }

    /// <summary>The centre line from 0 to 1 across a square, y down (menu tile, ghost browser header).</summary>
    public required Vector2[] Picture { get; init; }

    public required Color Sky_Color { get; init; }

    public required Color Fog_Color { get; init; }

    public bool Snow => Data.Theme.Snow;
}
