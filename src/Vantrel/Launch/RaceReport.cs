using System.Text.Json;
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;

namespace Vantrel.Launch;

/// <summary>The race's part of --report: what the lap did, what it stored and which ghost it raced.</summary>
public static class RaceReport
{
    /// <summary>A ghost car that covered less than this over the run did not really race.</summary>
    public const float Moved_Metres = 1f;

    public static void Write(Utf8JsonWriter json, GameEngine engine)
    {
        var scene = engine.ActiveScene;
        var car = scene.Find(Car_Builder.Car_Name);
        var race = car?.GetComponent<Player>();
        json.WriteNumber("speedClass", Player_Settings.Mode_Count);
        json.WriteNumber("car", Player_Settings.Car_Count);
        WritePlacement(json, car);
        if (race is null)
        {
            json.WriteBoolean("finished", false);
            return;
        }

        json.WriteBoolean("finished", race.finished);
        json.WriteNumber("lapTime", Math.Round(race.Lap_Time_Count, 3));
        json.WriteStartArray("splits");
        foreach (var split in race.Sektor_Time.zeiten_list)
        {
            json.WriteNumberValue(Math.Round(split, 3));
        }

        json.WriteEndArray();
        if (race.finished)
        {
            json.WriteString("medal", race.Medal);
        }
        else
        {
            json.WriteNull("medal");
        }

        json.WriteBoolean("newRecord", race.New_Record);
        json.WriteNumber("resets", car!.GetComponent<Car_Put_Back>()?.Resets ?? 0);
        if (race.Personal_Best_File is { } file)
        {
            json.WriteString("ghostFile", file);
        }
        else
        {
            json.WriteNull("ghostFile");
        }

        var watch = scene.FindComponent<Race_Watch>();
        if (watch?.Ghost_Name is null)
        {
            json.WriteNull("ghostRaced");
            return;
        }

        json.WriteStartObject("ghostRaced");
        json.WriteString("name", watch.Ghost_Name);
        json.WriteString("time", watch.Ghost_Time);
        json.WriteNumber("samples", watch.Ghost_Samples);
        json.WriteBoolean("moved", watch.Ghost_Travelled > Moved_Metres);
        json.WriteEndObject();
    }

    /// <summary>Where the car ended: its body's position and its height above the ground under it (null without either).</summary>
    private static void WritePlacement(Utf8JsonWriter json, SceneObject? car)
    {
        if (car is null)
        {
            json.WriteNull("carPosition");
            json.WriteNull("carHeightAboveGround");
            return;
        }

        var body = car.GetComponent<RigidBody>();
        var position = body?.Position ?? car.Transform.Position;
        json.WriteStartArray("carPosition");
        json.WriteNumberValue(Millimetres(position.X));
        json.WriteNumberValue(Millimetres(position.Y));
        json.WriteNumberValue(Millimetres(position.Z));
        json.WriteEndArray();
        if (car.Scene.Physics is PhysicsWorld world && GroundHeight.Above(world, position) is { } height)
        {
            json.WriteNumber("carHeightAboveGround", Millimetres(height));
        }
        else
        {
            json.WriteNull("carHeightAboveGround");
        }
    }

    // Adding 0 turns a rounded -0 into 0, which readers of the report should not have to tell apart.
    private static double Millimetres(float metres) => Math.Round(metres, 3) + 0.0;
}
