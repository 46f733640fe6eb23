using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Effects;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;
using Vantrel.Game.Ghost;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Race;
using Vantrel.Game.State;
using Vantrel.Game.Vehicle;

namespace Vantrel.Game.Scenes;

/// <summary>
/// Builds a track scene from the track's data: the world, its colliders and timing gates, the player's car with the
/// race controller and the ghost recorder, the ghost car, the race camera, the race screens, the track's
/// configuration and the leaderboard bridge.
/// </summary>
public static class Track_Scene_Builder
{
    /// <summary>
    /// The fixed camera's offset from the car before it is turned to the start heading. It never turns and keeps its
    /// height, so it sits high and steep: at 1280x720 about 83 m of road show ahead while the road runs up the screen,
    /// 33 m behind and over 60 m to each side, and the car is about 32 px long; still 60 m ahead where the road has
    /// climbed 10 m under it.
    /// </summary>
    public static readonly Vector3 Camera_Offset = new(0f, 72f, -39f);

    public const float Camera_Pitch = 58f;

    public const float Camera_Field_Of_View = 55f;

    /// <summary>Adds the demo driver to every track scene of this run (--autopilot).</summary>
    public static bool Autopilot_Enabled => Game_Start.Options.Autopilot;

    public static void Register_All(GameEngine engine)
    {
        foreach (var name in Track_Library.Track_Names)
        {
            engine.Scenes.Register(name, scene => Build(scene, Track_Library.Load(name)));
        }
    }

    public static Track_World Build(Scene scene, Track_Data data)
    {
        // The demo driver's object comes first, so that it sets each frame's input before the car reads it.
        var autopilot = Autopilot_Enabled ? scene.CreateObject("Autopilot") : null;

        var world = Track_World_Builder.Build(scene, data);
        Add_Colliders(scene, world);
        Add_Game_Manager(scene, data);
        scene.CreateObject("GooglePlayScript").AddComponent<GooglePlayScript>();

        var ui = Race_Ui_Builder.Build(scene);
        float heading = EulerAngles.FromQuaternion(world.Start_Rotation).Y;
        var car = Car_Builder.Build(scene, null, world.Start_Position, heading);
        car.AddComponent(new Player { Finish_UI = ui.Finish_UI });
        car.AddComponent(new Ghost_Recorder { ghost = Ghost_Assets.Record });
        car.AddComponent(new Car_Put_Back());
        car.AddComponent(new Car_Safety_Net { Bounds = world.Bounds });
        car.AddComponent(new Car_Wall_Guard { Geometry = world.Geometry });

        var ghost = Add_Ghost_Car(scene, world.Start_Position, heading);
        var view = Add_Camera(scene, world, car, heading);
        Race_Overlay_Builder.Build_Map(scene, ui.Anzeige, world, car, ghost);
        Race_Overlay_Builder.Build_Ghost_Plate(scene, ghost, view);

        if (autopilot is not null)
        {
            var tuning = Car_Tuning.Default;
            autopilot.AddComponent(new Autopilot { Line = world.Line, Car_Object = car, Max_Steering_Angle = tuning.maxSteeringAngle });
        }

        return world;
    }

    /// <summary>The barriers as static colliders (the ground is solid already); the gates as trigger volumes.</summary>
    private static void Add_Colliders(Scene scene, Track_World world)
    {
        var barriers = scene.CreateObject("Barrier_Colliders", world.Root);
        for (int i = 0; i < world.Barriers.Count; i++)
        {
            var box = world.Barriers[i];
            var block = scene.CreateObject("Barrier", barriers);
            block.Transform.Position = box.Center;
            block.Transform.Rotation = box.Rotation;
            block.AddComponent(new BoxCollider { Size = box.Size });
        }

        for (int i = 0; i < world.Gates.Count; i++)
        {
            var gate = world.Gates[i];
            var box = world.Gate_Boxes[i];
            gate.AddComponent(new TriggerVolume { Center = gate.Transform.InverseTransformPoint(box.Center), Size = box.Size });
        }
    }

    private static void Add_Game_Manager(Scene scene, Track_Data data)
    {
        var manager = scene.CreateObject("Game_Manager");
        manager.Tag = "UI_Game_Manager";
        manager.AddComponent(new GameManager
        {
            Track_Name = data.Name,
            Gold_Time = data.GoldTime,
            Silver_Time = data.SilverTime,
            Bronze_Time = data.BronzeTime,
            Upload_150cc_Time = data.Upload150ccTime,
            Upload_100cc_Time = data.Upload100ccTime,
            Upload_50cc_Time = data.Upload50ccTime,
        });
    }

    /// <summary>
    /// The ghost car: the chosen design's shape, every part in the ghost's own translucent colour, with no body of its
    /// own, moved by the replay.
    /// </summary>
    private static Ghost_Player Add_Ghost_Car(Scene scene, Vector3 position, float heading)
    {
        var ghost = scene.CreateObject("Ghost_Car");
        ghost.Transform.Position = position;
        ghost.Transform.EulerAngles = new Vector3(0f, heading, 0f);
        var model = scene.CreateObject("Ghost_Mesh", ghost);
        var design = Car_Designs.All[Math.Clamp(Player_Settings.Car_Count, 1, Car_Designs.All.Count) - 1];
        var seeThrough = Ghost_Look.Material("car");
        foreach (var (name, mesh, _) in Car_Models.Parts(design))
        {
            scene.CreateObject(name, model).AddComponent(new MeshRenderer { Mesh = mesh, Material = seeThrough, CastShadows = false });
        }

        var player = ghost.AddComponent(new Ghost_Player { Ghost_Mesh = model, ghost = Ghost_Assets.Replay });
        ghost.AddComponent<Race_Watch>();
        return player;
    }

    private static Camera Add_Camera(Scene scene, Track_World world, SceneObject car, float heading)
    {
        var turn = EulerAngles.ToQuaternion(new Vector3(0f, heading, 0f));
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        // The follow offset is the camera's own position when the race starts (the car's height is added to it).
        camera.Transform.Position = Vector3.Transform(Camera_Offset, turn);
        camera.Transform.EulerAngles = new Vector3(Camera_Pitch, heading, 0f);
        var theme = world.Data.Theme;
        bool chase = Camera_Choice.Read(scene.Engine.Preferences) == Camera_Choice.Chase;
        var view = camera.AddComponent(new Camera
        {
            FieldOfView = chase ? Chase_Cam.Field_Of_View : Camera_Field_Of_View,
            Background = world.Sky_Color,
            FogColor = world.Fog_Color,
            FogStart = theme.FogStart,
            FogEnd = theme.FogEnd,
        });
        camera.AddComponent<Cam_Resolution>();

        var snow = scene.CreateObject("Snow", camera).AddComponent(new ParticleSystem
        {
            Emitting = true,
            LocalSpace = false,
            RatePerSecond = 220f,
            Lifetime = 3.5f,
            StartSpeed = 0.5f,
            SpeedJitter = 0.4f,
            StartSize = 0.12f,
            EndSize = 0.12f,
            StartColor = Color.White,
            EndColor = Color.White.WithAlpha(0.2f),
            Gravity = new Vector3(0.4f, -2.2f, 0f),
            Shape = ParticleShape.Box,
            ShapeSize = new Vector3(60f, 2f, 60f),
            MaxParticles = 900,
        });
        snow.Transform.LocalPosition = new Vector3(0f, 4f, 18f);
        if (chase)
        {
            camera.AddComponent(new Chase_Cam { target = car, snow = snow, show_snow = world.Snow });
        }
        else
        {
            camera.AddComponent(new Cam { target = car, snow = snow, show_snow = world.Snow });
        }

        return view;
    }
}
