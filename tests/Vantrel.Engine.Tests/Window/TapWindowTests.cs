using Vantrel.TestSupport.Window;

namespace Vantrel.Engine.Tests.Window;

/// <summary>Clicks and keys through the real window under Xvfb, sent by the X server's test extension (<see cref="TapProbe"/>).</summary>
public sealed class TapWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-tap-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_tap_sent_in_one_piece_a_slow_click_a_quick_double_click_and_a_key_tapped_within_a_frame_each_count()
    {
        var output = RunProbe();

        Assert.Contains("clicks 4 escapes 1", output, StringComparison.Ordinal);
    }

    private string RunProbe() => WindowProcess.RunProbe(typeof(TapProbe).Assembly, [TapProbe.Argument, Path.Combine(_dir, "data")]);
}
