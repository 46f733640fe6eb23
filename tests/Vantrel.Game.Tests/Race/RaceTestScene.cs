using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Ghost;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Serialization;
using GhostRun = Vantrel.Game.Ghost.Ghost;

namespace Vantrel.Game.Tests.Race;

/// <summary>
/// A small real track scene: gates "1".."N" along +Z, the sector list, the start collider, the car with its race
/// controller, recorder and put-back, the ghost car, a camera and the race screens of the game's own builder.
/// Gate entries are handed to the car the way the physics layer does, by calling its trigger entry.
/// </summary>
internal sealed class RaceTestScene
{
    public const string Track = "Netherlands_GP";

    private RaceTestScene(GameTestHost game) => Game = game;

    public GameTestHost Game { get; }

    public GhostRun Record { get; } = new();

    public GhostRun Replay { get; } = new();

    public Player Player { get; private set; } = null!;

    public GameManager Manager { get; private set; } = null!;

    public Ghost_Player Ghost_Car { get; private set; } = null!;

    public Car_Put_Back Put_Back { get; private set; } = null!;

    public Race_Ui Ui { get; private set; } = null!;

    public Scene Scene => Game.Engine.ActiveScene;

    /// <summary>Builds and starts the scene; <paramref name="configure"/> may change the track's times first.</summary>
    public static RaceTestScene Start(GameTestHost game, int gates = 4, Action<GameManager>? configure = null, GhostRun? record = null, GhostRun? replay = null,
        bool physics = false)
    {
        Use_Serializer(game);
        Player_Settings.Track = Track;
        var race = new RaceTestScene(game);
        var recordGhost = record ?? race.Record;
        var replayGhost = replay ?? race.Replay;
        game.Engine.Scenes.Register(Track, scene => race.Build(scene, gates, configure, recordGhost, replayGhost, physics));
        game.Engine.Scenes.LoadImmediately(Track);
        game.Host.RunFrame();
        return race;
    }

    /// <summary>The record files of the game are written with the executable's serializer.</summary>
    public static void Use_Serializer(GameTestHost game)
    {
        if (game.Engine.Services.TryGet<IObjectSerializer>() is null)
        {
            game.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        }
    }

    public SceneObject Gate(string name) => Scene.FindAllWithTag("Sektor").Single(g => g.Name == name);

    /// <summary>Passes a gate; like a test host's frame, it returns once the file steps it queued are done.</summary>
    public void Pass(string gate)
    {
        Player.OnTriggerEnter(Gate(gate));
        if (Game.Host.WaitsForWrites)
        {
            Game.Engine.Writer.Drain();
        }
    }

    /// <summary>Passes the gates in order with the clock set to the given times, then gate "1" at <paramref name="finish"/>.</summary>
    public void Drive_Lap(float finish, params float[] splits)
    {
        Pass("1");
        for (int i = 0; i < splits.Length; i++)
        {
            Player.Lap_Time_Count = splits[i];
            Pass((i + 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Player.Lap_Time_Count = finish;
        Pass("1");
    }

    private void Build(Scene scene, int gates, Action<GameManager>? configure, GhostRun record, GhostRun replay, bool physics)
    {
        var managerObject = scene.CreateObject("Game_Manager");
        managerObject.Tag = "UI_Game_Manager";
        Manager = managerObject.AddComponent(new GameManager
        {
            Track_Name = Track,
            Gold_Time = 60f,
            Silver_Time = 70f,
            Bronze_Time = 80f,
            Upload_50cc_Time = 90f,
            Upload_100cc_Time = 85f,
            Upload_150cc_Time = 75f,
        });
        configure?.Invoke(Manager);

        var sektoren = scene.CreateObject("Sektoren");
        sektoren.Tag = "UI_Sektoren";
        for (int i = 1; i <= gates; i++)
        {
            scene.CreateObject("Sektor_" + i, sektoren);
            var gate = scene.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            gate.Tag = "Sektor";
            if (physics)
            {
                // Straight on along +Z, thin trigger volumes across the way.
                gate.Transform.Position = new Vector3(0f, 1f, 20f * i);
                gate.AddComponent(new TriggerVolume { Size = new Vector3(20f, 4f, 0.4f) });
            }
            else
            {
                gate.Transform.Position = new Vector3(10f * i, 0f, 100f * i);
                gate.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            }
        }

        scene.CreateObject("Start_Collider");

        var camera = scene.CreateObject("Main_Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -8f);

        Ui = Race_Ui_Builder.Build(scene);

        var car = scene.CreateObject("Car_1");
        car.Transform.Position = new Vector3(0f, 1f, physics ? 5f : -5f);
        if (physics)
        {
            car.AddComponent(new RigidBody { Mass = 1000f, UseGravity = false, NeverSleep = true });
            car.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 4f) });
        }

        Player = car.AddComponent(new Player { Finish_UI = Ui.Finish_UI, Car_Ghost_Record = record, Car_Ghost_Replay = replay });
        car.AddComponent(new Ghost_Recorder { ghost = record });
        Put_Back = car.AddComponent<Car_Put_Back>();

        var ghostCar = scene.CreateObject("Ghost_Car");
        var mesh = scene.CreateObject("Ghost_Mesh", ghostCar);
        Ghost_Car = ghostCar.AddComponent(new Ghost_Player { ghost = replay, Ghost_Mesh = mesh });
    }
}
