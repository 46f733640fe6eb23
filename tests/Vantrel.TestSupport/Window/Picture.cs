/*
 * Reads pixels of a Raylib image through At to count those that pass a test, give their share of
 * an area, or count different colours. The image is not unloaded here and must stay loaded while
 * this is used.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantrel.TestSupport.Window;

/// <summary>Pixel questions about a loaded screenshot.</summary>
public sealed class Picture
{
    private readonly Image _image;

    public Picture(Image image)
    {
        _image = image;
    }

    public Color At(int x, int y) => RL.GetImageColor(_image, x, y);

    /// <summary>
    /// The right and bottom edges are exclusive: 0, 0, 10, 5 covers 50 pixels.
    /// </summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(At(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// The area must not be empty, since its size is the divisor.
    /// </summary>
    public double Share(int x0, int y0, int x1, int y1, Func<Color, bool> test) =>
        Count(x0, y0, x1, y1, test) / (double)((x1 - x0) * (y1 - y0));

    /// <summary>
    /// Looks at every step-th pixel both ways, so step must be positive. Alpha is ignored.
    /// </summary>
    public int DistinctColors(int step)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < _image.Height; y += step)
        {
            for (int x = 0; x < _image.Width; x += step)
            {
                var c = At(x, y);
                seen.Add((c.R << 16) | (c.G << 8) | c.B);
            }
        }

        return seen.Count;
    }
}
