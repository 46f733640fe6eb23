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
/// One whole lap of Austria in the 150cc class, driven by the demo driver headless at 60 frames a second, from the
/// direct start to the finish line; the scene's building is not counted. From the second lap on the driver races the
/// ghost of its first (the same time, so no new record is written). The lap is about 73 simulated seconds: a mean of
/// 146 ms is 500 times real time. The allocation is the ghost recorder's samples plus the finish screen.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 6, iterationCount: 10)]
public class HeadlessLapBenchmark
{
    private const string Track = "Austria_GP";

    private string _dataDirectory = null!;
    private HeadlessHost _host = null!;
    private Player _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        Game_Start.Start_Fresh(new Game_Options { Autopilot = true });
        _dataDirectory = Directory.CreateTempSubdirectory("vantrel-lap-").FullName;
        _host = new HeadlessHost(_dataDirectory);
        Game_Platform.Attach(_host.Engine);
        _host.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        Track_Scene_Builder.Register_All(_host.Engine);
    }

    [IterationSetup]
    public void Load()
    {
        Direct_Start.Prepare(_host.Engine.Preferences, Track, speed_class: 2, car: 1);
        _host.Engine.Scenes.LoadImmediately(Track);
        _player = _host.Scene.Find("Car_1")!.GetComponent<Player>()!;
    }

    [Benchmark]
    public void Lap()
    {
        if (!_host.RunUntil(() => _player.finished, maxFrames: 60 * 60 * 5))
        {
            throw new InvalidOperationException("The demo driver did not finish the lap.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Game_Start.Start_Fresh();
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }
}
