using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Content;

/// <summary>How a track's country looks: ground, sky, fog, sun, snow, the scenery along the road, its flag and its landmark.</summary>
public sealed class Track_Theme
{
    /// <summary>Colours are "#rrggbb".</summary>
    public string Ground { get; set; } = "#5f8f3e";

    public ProceduralTexture GroundTexture { get; set; } = ProceduralTexture.Grass;

    /// <summary>The strip between the road edge and the barriers.</summary>
    public string Verge { get; set; } = "#6a9a45";

    public ProceduralTexture VergeTexture { get; set; } = ProceduralTexture.Grass;

    public string Sky { get; set; } = "#8cbdf0";

    public string Fog { get; set; } = "#bcd6ee";

    public float FogStart { get; set; } = 250f;

    public float FogEnd { get; set; } = 900f;

    public string SunColor { get; set; } = "#fff6e5";

    public string Ambient { get; set; } = "#6b7380";

    /// <summary>Degrees the sun stands above the horizon.</summary>
    public float SunPitch { get; set; } = 50f;

    /// <summary>Compass direction the sunlight travels towards, in degrees.</summary>
    public float SunYaw { get; set; } = 30f;

    public string Barrier { get; set; } = "#d9d9d9";

    /// <summary>Winter track: the camera's snow falls and trees carry snow.</summary>
    public bool Snow { get; set; }

    public List<Track_Scenery> Scenery { get; set; } = [];

    /// <summary>The flag of the poles by the road; needed when the scenery has flags.</summary>
    public Track_Flag? Flag { get; set; }

    public Track_Landmark? Landmark { get; set; }
}
