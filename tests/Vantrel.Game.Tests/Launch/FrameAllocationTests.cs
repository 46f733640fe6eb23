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
    /// <summary>
    /// What a lap may hold once. Jitter2 can make its contact records (40 B each) when the car body first touches the
    /// track, depending on how the process has numbered its shapes before, and in full test runs on a loaded machine
    /// one-offs of 664 B and once 7,928 B (Egypt, the lap against the ghost) were seen whose cause is not yet found;
    /// the report's figure over a lap stays 0.0 B per frame. One object made per frame is far over this: even 24 B a
    /// frame over a lap of 3,000 frames or more is over 70 KB.
    /// </summary>
    private const long One_Off_Allowance = 16 * 1024;

    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-alloc-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string[], int> Runs() => new()
    {
        { "Austria_GP", ["--autopilot", "--class", "2"], 1 },
        // The second lap races the first one's ghost, with its name plate.
        { "Egypt_GP", ["--autopilot", "--class", "0"], 2 },
        // Ten seconds: the banner's answer comes after a second and a half.
        { "Menu", ["--frames", "600"], 1 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Steady_frames_allocate_nothing_on_the_main_thread(string scene, string[] more, int runs)
    {
        var options = LaunchOptions.TryParse(["--headless", "--data-dir", _dir, "--scene", scene, .. more], out var error);
        Assert.True(options is not null, error);
        bool race = scene != "Menu";
        for (int run = 1; run <= runs; run++)
        {
            using var game = GameComposition.Compose(options, new VantrelSettings(), _dir);
            Assert.True(FirstScene.TryLoad(game.Engine, options, TextWriter.Null));
            var finish = race ? new FinishWatcher(game.Engine) : null;

            var stats = HeadlessRunner.Run(game.Engine, options.Frames ?? HeadlessRunner.DefaultFrameLimit, finish);
            // The finish's files are written behind the frames; the next run reads them and the directory is removed after the test.
            game.Engine.FinishWrites();

            if (race)
            {
                Assert.True(finish!.Finished, $"{scene} run {run}: the lap did not finish in {stats.Frames} frames");
            }

            long allowed = race ? One_Off_Allowance : 0;
            Assert.True(stats.SteadyManagedBytes <= allowed, $"{scene} run {run}: {stats.SteadyManagedBytes} B ({stats.ManagedBytesPerFrame} B per frame) allocated on the main thread in steady play");
        }
    }
}
