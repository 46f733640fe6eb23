using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrel.Engine.Hosting;
using Vantrel.Game.Ghost;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using GhostRun = Vantrel.Game.Ghost.Ghost;

namespace Vantrel.Benchmarks.Race;

/// <summary>
/// One frame of a running race with the race logic alone (no car physics): the clock and its text, the split
/// difference, pause and put-back keys, and the ghost car replaying a five-minute ghost at its far end, where the
/// sample scan is longest. Recording is off: the recorder's growing lists are the one allocation a race may make.
/// </summary>
[MemoryDiagnoser]
public class RaceFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private Player _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Game_Platform.Attach(_host.Engine);
        var record = new GhostRun();
        var replay = new GhostRun();

        _host.Engine.Scenes.Register("Bench_GP", scene =>
        {
            var manager = scene.CreateObject("Game_Manager");
            manager.Tag = "UI_Game_Manager";
            manager.AddComponent(new GameManager { Track_Name = "Bench_GP", Gold_Time = 60f, Silver_Time = 70f, Bronze_Time = 80f });
            var sektoren = scene.CreateObject("Sektoren");
            sektoren.Tag = "UI_Sektoren";
            for (int i = 1; i <= 4; i++)
            {
                scene.CreateObject("S" + i, sektoren);
                scene.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Tag = "Sektor";
            }

            var ui = Race_Ui_Builder.Build(scene);
            var car = scene.CreateObject("Car_1");
            _player = car.AddComponent(new Player { Finish_UI = ui.Finish_UI, Car_Ghost_Record = record, Car_Ghost_Replay = replay });
            car.AddComponent(new Ghost_Recorder { ghost = record });
            car.AddComponent<Car_Put_Back>();
            var ghost = scene.CreateObject("Ghost_Car");
            ghost.AddComponent(new Ghost_Player { ghost = replay, Ghost_Mesh = scene.CreateObject("Ghost_Mesh", ghost) });
        });
        _host.Engine.Scenes.LoadImmediately("Bench_GP");
        _host.RunFrame();

        // Filled after the set-up, which loads the (here absent) chosen ghost into the replay ghost.
        for (int i = 1; i <= 15_000; i++)
        {
            replay.timeStamp.Add(i * 0.02f);
            replay.position.Add(new Vector3(i, 0f, i));
            replay.rotation.Add(new Vector3(0f, i % 360, 0f));
        }

        _player.OnTriggerEnter(_host.Scene.FindAllWithTag("Sektor")[0]);
        replay.isReplay = true;
        record.isRecord = false;
        _host.Scene.FindComponent<Ghost_Player>()!.timeValue = 299f;
        _host.RunFrames(120);
        if (!_host.Scene.Find("Ghost_Mesh")!.ActiveSelf)
        {
            throw new InvalidOperationException("The ghost car is not replaying.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Race_frame() => _host.RunFrame();
}
