using Vantrel.Engine.Raylib;

namespace Vantrel.Engine.Tests.Rendering;

public class OverlapChooserTests
{
    private const int Try = 2 * OverlapChooser.Turn * OverlapChooser.TurnsEach;

    /// <summary>Draws <paramref name="frames"/> frames that take <paramref name="with"/> ms flushed in parts and <paramref name="without"/> ms otherwise; returns how many were flushed in parts.</summary>
    private static int Run(OverlapChooser chooser, int frames, Func<int, double> with, Func<int, double> without)
    {
        int overlapped = 0;
        for (int i = 0; i < frames; i++)
        {
            bool overlap = chooser.Overlap;
            overlapped += overlap ? 1 : 0;
            chooser.FrameDrawn(overlap ? with(i) : without(i));
        }

        return overlapped;
    }

    [Theory]
    [InlineData(4.0, 5.0, true)]
    [InlineData(6.0, 5.0, false)]
    public void After_a_try_the_way_with_the_shorter_frames_is_kept(double with, double without, bool kept)
    {
        var chooser = new OverlapChooser();
        int tried = Run(chooser, Try, _ => with, _ => without);
        Assert.Equal(Try / 2, tried);

        int overlapped = Run(chooser, OverlapChooser.Keep, _ => with, _ => without);
        Assert.Equal(kept ? OverlapChooser.Keep : 0, overlapped);
    }

    [Fact]
    public void A_few_long_frames_do_not_decide_and_a_changed_machine_is_followed_at_the_next_try()
    {
        var chooser = new OverlapChooser();
        // Flushing in parts is faster, but every fifth of its frames stalls (another program took the cores).
        Run(chooser, Try, i => i % 5 == 0 ? 40.0 : 4.0, _ => 5.0);
        Assert.True(chooser.Overlap);

        // Then the machine gets busy and the other way becomes the faster: the next try finds it.
        Run(chooser, OverlapChooser.Keep, _ => 4.0, _ => 5.0);
        Run(chooser, Try, _ => 7.0, _ => 5.0);
        Assert.False(chooser.Overlap);
        Assert.Equal(0, Run(chooser, OverlapChooser.Keep, _ => 7.0, _ => 5.0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fixed_way_is_kept_whatever_the_frames_take(bool way)
    {
        // The pictures of the two ways are compared with the way fixed: a try must not switch it.
        var chooser = OverlapChooser.Fixed(way);
        int overlapped = Run(chooser, Try + OverlapChooser.Keep + Try, _ => way ? 9.0 : 1.0, _ => way ? 1.0 : 9.0);
        Assert.Equal(way ? Try + OverlapChooser.Keep + Try : 0, overlapped);
    }

    [Fact]
    public void Frame_times_that_are_not_numbers_are_left_out()
    {
        var chooser = new OverlapChooser();
        Run(chooser, Try, _ => double.NaN, _ => 5.0);
        // No usable frame flushed in parts: the way that was measured is kept.
        Assert.False(chooser.Overlap);
    }
}
