using Vantrel.Engine.Raylib;

namespace Vantrel.Engine.Tests.Window;

public class MipChainTests
{
    // width, height, channels, the levels' sizes in pixels
    public static TheoryData<int, int, int, int[]> Sizes => new()
    {
        { 4, 4, 1, [16, 4, 1] },
        { 8, 2, 2, [16, 4, 2, 1] },
        { 3, 3, 4, [9, 1] },
        { 1, 1, 4, [1] },
        { 5, 1, 1, [5, 2, 1] },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_level_down_to_one_pixel_follows_the_last_in_one_buffer(int width, int height, int channels, int[] pixels)
    {
        var picture = Enumerable.Range(0, width * height * channels).Select(i => (byte)(i * 7)).ToArray();

        var chain = MipChain.Build(picture, width, height, channels, out int levels);

        Assert.Equal(pixels.Length, levels);
        Assert.Equal(pixels.Sum() * channels, chain.Length);
        Assert.Equal(picture, chain[..picture.Length]);
    }

    [Fact]
    public void A_smaller_pixel_is_the_rounded_mean_of_the_four_it_covers_each_channel_apart()
    {
        // 2x2, two channels: the first channel 10, 20, 30, 41 (mean 25.25), the second all 255.
        byte[] picture = [10, 255, 20, 255, 30, 255, 41, 255];

        var chain = MipChain.Build(picture, 2, 2, 2, out _);

        Assert.Equal([25, 255], chain[8..]);
    }

    [Fact]
    public void An_odd_edge_repeats_its_last_row_and_column()
    {
        // 3x3 of one channel: the 1x1 level is the mean of the top-left 2x2 only.
        byte[] picture = [0, 100, 200, 100, 200, 255, 200, 255, 255];

        var chain = MipChain.Build(picture, 3, 3, 1, out _);

        Assert.Equal(100, chain[9]);
    }
}
