/*
 * Converts float colours to raylib's byte colours, optionally scaling alpha.
 */
using RlColor = Raylib_cs.Color;

namespace Vantrel.Engine.Raylib;

internal static class Colors
{
    public static RlColor ToRaylib(Mathematics.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor ToRaylib(Mathematics.Color c, float alphaFactor) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaFactor));

    /// <summary>
    /// Non-finite input becomes 0; 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
}
