using Vantrel.Launch;
using Vantrel.Settings;

namespace Vantrel.Game.Tests.Launch;

/// <summary>
/// The composed game's frame loop makes no garbage on the main thread in steady play: over a lap driven headless
/// from the warm-up to the finish, and over the menu once it has settled, while its banner arrives. The count is the
/// main thread's own (the report's figure, unrounded), so the game's background work and the test runner's threads
/// are not in it, and a fixed-step headless run is the same on every machine.
/// </summary>
public sealed class FrameAllocationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-alloc-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string[]> Runs() => new()
    {
        { "Austria_GP", ["--autopilot", "--class", "2"] },
        { "Egypt_GP", ["--autopilot", "--class", "0"] },
        // Ten seconds: the banner's answer comes after a second and a half.
        { "Menu", ["--frames", "600"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Steady_frames_allocate_nothing_on_the_main_thread(string scene, string[] more)
    {
        var options = LaunchOptions.TryParse(["--headless", "--data-dir", _dir, "--scene", scene, .. more], out var error);
        Assert.True(options is not null, error);
        using var game = GameComposition.Compose(options, new VantrelSettings(), _dir);
        Assert.True(FirstScene.TryLoad(game.Engine, options, TextWriter.Null));
        bool race = scene != "Menu";
        var finish = race ? new FinishWatcher(game.Engine) : null;

        var stats = HeadlessRunner.Run(game.Engine, options.Frames ?? HeadlessRunner.DefaultFrameLimit, finish);
        // The finish's files are written behind the frames; the directory is removed after the test.
        game.Engine.FinishWrites();

        if (race)
        {
            Assert.True(finish!.Finished, $"{scene}: the lap did not finish in {stats.Frames} frames");
        }

        Assert.True(stats.ManagedBytesPerFrame == 0, $"{scene}: {stats.ManagedBytesPerFrame} B per frame allocated on the main thread in steady play");
    }
}
