using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Services.Serialization;

namespace Vantrel.Benchmarks.Race;

/// <summary>
/// What the R key costs headless: the track scene built again (it was loaded before, as a restart finds it) and
/// its first frame. The window adds the upload of meshes it has not drawn before.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MinColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 5, iterationCount: 20)]
public class TrackRestartBenchmark
{
    private string _dataDirectory = null!;
    private HeadlessHost _host = null!;

    [Params("Austria_GP", "Netherlands_GP", "Egypt_GP")]
    public string Track { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Game_Start.Start_Fresh(new Game_Options());
        _dataDirectory = Directory.CreateTempSubdirectory("vantrel-restart-").FullName;
        _host = new HeadlessHost(_dataDirectory);
        Game_Platform.Attach(_host.Engine);
        _host.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        Track_Scene_Builder.Register_All(_host.Engine);
        Direct_Start.Prepare(_host.Engine.Preferences, Track, speed_class: 2, car: 1);
        _host.Engine.Scenes.LoadImmediately(Track);
        _host.RunFrames(30);
    }

    [Benchmark]
    public void Restart()
    {
        _host.Engine.Scenes.LoadImmediately(Track);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Game_Start.Start_Fresh();
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }
}
