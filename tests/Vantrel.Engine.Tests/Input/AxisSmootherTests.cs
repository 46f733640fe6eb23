/*
 * Feeds key values and frame times to an AxisSmoother, which keeps its value between steps and
 * moves it by 3 per second.
 */
using Vantrel.Engine.Input;

namespace Vantrel.Engine.Tests.Input;

public sealed class AxisSmootherTests
{
    [Fact]
    public void Holding_a_key_rises_to_full_in_a_third_of_a_second_and_letting_go_falls_back()
    {
        var axis = new AxisSmoother();
        Assert.Equal(0.5f, axis.Step(1f, 1f / 6f), 3);
        Assert.Equal(1f, axis.Step(1f, 0.5f), 3);
        Assert.Equal(0.7f, axis.Step(0f, 0.1f), 3);
        Assert.Equal(0f, axis.Step(0f, 1f), 3);
    }

    [Fact]
    public void Reversing_snaps_through_zero_and_bad_frame_times_change_nothing()
    {
        var axis = new AxisSmoother();
        axis.Step(1f, 1f);
        // Reversal drops the held 1 to 0 at once, then moves 0.1 s * 3 towards -1.
        Assert.Equal(-0.3f, axis.Step(-1f, 0.1f), 3);
        Assert.Equal(-0.3f, axis.Step(-1f, float.NaN), 3);
        Assert.Equal(-0.3f, axis.Step(-1f, -1f), 3);
    }
}
