namespace Vantrel.Engine.Raylib;

/// <summary>
/// A texture's smaller levels made on the CPU, each pixel the mean of the 2x2 it covers, in one buffer after the full
/// picture as raylib uploads a picture with its levels. Asking the GL to make them instead costs software rendering
/// about 0.1 s the first time, on the thread that opens the window.
/// </summary>
internal static class MipChain
{
    /// <summary>The levels of a <paramref name="width"/> x <paramref name="height"/> picture of <paramref name="channels"/> bytes per pixel, down to 1 x 1.</summary>
    public static byte[] Build(ReadOnlySpan<byte> picture, int width, int height, int channels, out int levels)
    {
        levels = 1;
        int total = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * channels;
        }

        var chain = new byte[total];
        picture[..(width * height * channels)].CopyTo(chain);
        int from = 0, to = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min((2 * y) + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min((2 * x) + 1, w - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = chain[from + (((y0 * w) + x0) * channels) + c] + chain[from + (((y0 * w) + x1) * channels) + c]
                            + chain[from + (((y1 * w) + x0) * channels) + c] + chain[from + (((y1 * w) + x1) * channels) + c];
                        chain[to + (((y * nw) + x) * channels) + c] = (byte)((sum + 2) / 4);
                    }
                }
            }

            from = to;
            to += nw * nh * channels;
            w = nw;
            h = nh;
        }

        return chain;
    }
}
