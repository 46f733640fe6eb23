using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// Paints the procedural textures as RGBA bytes: tileable value noise for asphalt, grass, sand, snow, dirt, water
/// and concrete, hard patterns for the checker and the kerb stripes. Pure arithmetic; the window uploads the result.
/// Textures are light and neutral so the material's colour tints them.
/// </summary>
public static class TexturePainter
{
    public const int Size = 128;

    /// <summary>Surface detail (noise) rather than a pattern that carries meaning, like the kerb's stripes.</summary>
    public static bool IsDetail(ProceduralTexture texture) =>
        texture is not (ProceduralTexture.None or ProceduralTexture.Checker or ProceduralTexture.KerbStripes);

    /// <summary>The average colour of a texture, for drawing its surface plain at the same brightness.</summary>
    public static (float R, float G, float B) Mean(ProceduralTexture texture)
    {
        var pixels = Paint(texture);
        double r = 0, g = 0, b = 0;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            r += pixels[i];
            g += pixels[i + 1];
            b += pixels[i + 2];
        }

        double n = pixels.Length / 4 * 255.0;
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    public static byte[] Paint(ProceduralTexture texture)
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b) = Texel(texture, x, y);
                int i = ((y * Size) + x) * 4;
                pixels[i] = ToByte(r);
                pixels[i + 1] = ToByte(g);
                pixels[i + 2] = ToByte(b);
                pixels[i + 3] = 255;
            }
        }

        return pixels;
    }

    private static (float R, float G, float B) Texel(ProceduralTexture texture, int x, int y)
    {
        float u = (float)x / Size;
        float v = (float)y / Size;
        switch (texture)
        {
            case ProceduralTexture.Checker:
                return ((x / (Size / 4)) + (y / (Size / 4))) % 2 == 0 ? (1f, 1f, 1f) : (0.08f, 0.08f, 0.08f);
            case ProceduralTexture.KerbStripes:
                // Stripes across the kerb, two per repeat along it: red and white.
                return v < 0.5f ? (0.85f, 0.1f, 0.1f) : (0.95f, 0.95f, 0.95f);
            case ProceduralTexture.Asphalt:
            {
                float n = (Noise(u, v, 32, 1) * 0.6f) + (Noise(u, v, 8, 2) * 0.4f);
                float grit = Hash(x, y, 3) > 0.93f ? 0.12f : 0f;
                float g = 0.78f + (n * 0.22f) + grit;
                return (g, g, g * 1.02f);
            }

            case ProceduralTexture.Grass:
            {
                float n = (Noise(u, v, 16, 4) * 0.55f) + (Noise(u, v, 4, 5) * 0.45f);
                float blade = Hash(x, y, 6) * 0.12f;
                return (0.72f + (n * 0.2f), 0.8f + (n * 0.2f) + blade, 0.66f + (n * 0.15f));
            }

            case ProceduralTexture.Sand:
            {
                float n = (Noise(u, v, 24, 7) * 0.5f) + (Hash(x, y, 8) * 0.5f);
                return (0.85f + (n * 0.15f), 0.8f + (n * 0.15f), 0.7f + (n * 0.12f));
            }

            case ProceduralTexture.Snow:
            {
                float n = Noise(u, v, 8, 9);
                float sparkle = Hash(x, y, 10) > 0.985f ? 0.1f : 0f;
                float g = 0.9f + (n * 0.1f) + sparkle;
                return (g, g, MathF.Min(1f, g + 0.04f));
            }

            case ProceduralTexture.Dirt:
            {
                float n = (Noise(u, v, 12, 11) * 0.6f) + (Hash(x, y, 12) * 0.4f);
                return (0.7f + (n * 0.3f), 0.62f + (n * 0.25f), 0.5f + (n * 0.2f));
            }

            case ProceduralTexture.Water:
            {
                float n = Noise(u, v, 6, 13);
                float ripple = MathF.Sin((v * MathF.Tau * 8f) + (n * 6f)) * 0.05f;
                return (0.8f + ripple, 0.88f + ripple, 1f);
            }

            case ProceduralTexture.Concrete:
            {
                float n = (Noise(u, v, 16, 14) * 0.5f) + (Hash(x, y, 15) * 0.3f);
                bool joint = x % (Size / 2) == 0 || y % (Size / 2) == 0;
                float g = joint ? 0.7f : 0.85f + (n * 0.15f);
                return (g, g, g);
            }

            default:
                return (1f, 1f, 1f);
        }
    }

    /// <summary>Value noise on a <paramref name="cells"/>-cell lattice that wraps at the texture's edge, from 0 to 1.</summary>
    private static float Noise(float u, float v, int cells, int seed)
    {
        float x = u * cells;
        float y = v * cells;
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0);
        float fy = Smooth(y - y0);
        float a = Hash(x0 % cells, y0 % cells, seed);
        float b = Hash((x0 + 1) % cells, y0 % cells, seed);
        float c = Hash(x0 % cells, (y0 + 1) % cells, seed);
        float d = Hash((x0 + 1) % cells, (y0 + 1) % cells, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)((x * 374761393) + (y * 668265263) + (seed * 2147483647));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
