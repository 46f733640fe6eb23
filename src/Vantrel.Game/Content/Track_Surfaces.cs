using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Content;

/// <summary>
/// What the ground beside the road is made of, as the tyres feel it, read from how it is drawn: off the tarmac the
/// car grips less and rolls harder, so leaving the road costs time, yet any throttle drives it back on.
/// </summary>
public static class Track_Surfaces
{
    public static PhysicsSurface Grass { get; } = new("Grass", 0.7f, 0.06f);

    public static PhysicsSurface Sand { get; } = new("Sand", 0.6f, 0.14f);

    public static PhysicsSurface Snow { get; } = new("Snow", 0.45f, 0.05f);

    public static PhysicsSurface Dirt { get; } = new("Dirt", 0.65f, 0.09f);

    /// <summary>The surface of ground drawn with <paramref name="texture"/>; sealed ground drives like tarmac.</summary>
    public static PhysicsSurface Of(ProceduralTexture texture) => texture switch
    {
        ProceduralTexture.Grass => Grass,
        ProceduralTexture.Sand => Sand,
        ProceduralTexture.Snow => Snow,
        ProceduralTexture.Dirt => Dirt,
        _ => PhysicsSurface.Tarmac,
    };
}
