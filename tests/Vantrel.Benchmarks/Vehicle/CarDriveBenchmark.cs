using BenchmarkDotNet.Attributes;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;

namespace Vantrel.Benchmarks.Vehicle;

/// <summary>
/// One second of driving on the test ground (50 physics steps, 60 frames): the car's frame step, four wheel rays and
/// tyres, the Jitter2 step and the camera. Allocation per run should read 0 B.
/// </summary>
[MemoryDiagnoser]
public class CarDriveBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Game_Platform.Attach(_host.Engine);
        Player_Settings.Mode_Count = 2;
        Player_Settings.Car_Count = 1;
        Test_Ground.Register(_host.Engine);
        _host.Engine.Scenes.LoadImmediately(Test_Ground.Scene_Name);
        _host.Input.SetAxis(InputState.Vertical, 1f);
        _host.Input.SetAxis(InputState.Horizontal, 0.35f);
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void DriveOneSecond() => _host.RunFrames(60);
}
