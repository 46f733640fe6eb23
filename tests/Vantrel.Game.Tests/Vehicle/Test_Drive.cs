/*
 * Sets up a car on the test ground and gives the vehicle tests short calls to steer it and to let
 * time pass. The constructor starts a fresh game, writes the settings, loads the scene and looks
 * up the car; after that a test alternates Drive, which only sets input, with Frames, Seconds or
 * Until, which run the engine. Input stays in force until the next Drive. Disposing it disposes
 * the host.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Physics;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Game.Vehicle;

namespace Vantrel.Game.Tests.Vehicle;

/// <summary>The real car on the real test ground, driven through the joystick axes and the brake key.</summary>
internal sealed class Test_Drive : IDisposable
{
    public Test_Drive(int speedClass = 2, int car = 1, string sceneName = Test_Ground.Scene_Name)
    {
        Host = new GameTestHost();
        // The settings go after GameTestHost, whose constructor resets the shared state, and
        // before the scene is loaded, which builds the car from them.
        Player_Settings.Mode_Count = speedClass;
        Player_Settings.Car_Count = car;
        Host.Engine.Scenes.Register(sceneName, Test_Ground.Build);
        Scene = Host.Engine.Scenes.LoadImmediately(sceneName);
        CarObject = Scene.Find(Car_Builder.Car_Name)!;
        Car = CarObject.GetComponent<Car>()!;
        Body = CarObject.GetComponent<RigidBody>()!;
    }

    public GameTestHost Host { get; }

    public Scene Scene { get; }

    public SceneObject CarObject { get; }

    public Car Car { get; }

    public RigidBody Body { get; }

    public InputState Input => Host.Engine.Input;

    /// <summary>
    /// Metres per second to km/h, from the full velocity: it includes vertical motion and is
    /// positive in reverse too.
    /// </summary>
    public float Speed => Body.Velocity.Length() * 3.6f;

    public float SimulatedSeconds => Host.Engine.Clock.Time;

    /// <summary>
    /// Writes all three inputs on each call, so Drive(1f) also centres the steering and releases
    /// the brake.
    /// </summary>
    public void Drive(float vertical, float horizontal = 0f, bool brake = false)
    {
        Input.SetAxis(InputState.Vertical, vertical);
        Input.SetAxis(InputState.Horizontal, horizontal);
        Input.SetKey(Key.Space, brake);
    }

    public void Frames(int count) => Host.Host.RunFrames(count);

    /// <summary>
    /// Counts 60 frames to a second, so 0.25 s runs 15 frames; a changed host frame time would
    /// alter the length.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    public bool Until(Func<bool> condition, float maxSeconds) => Host.Host.RunUntil(condition, (int)(maxSeconds * 60f));

    /// <summary>Full throttle on the straight until the speed stops rising (or the time runs out).</summary>
    public float TopSpeed(float maxSeconds = 60f)
    {
        Drive(1f);
        float best = 0f;
        float lastCheck = 0f;
        for (int second = 0; second < maxSeconds; second++)
        {
            Seconds(1f);
            best = MathF.Max(best, Speed);
            // The first eleven seconds never end the run; after that it stops once a whole second
            // has raised the best speed by less than 0.3 km/h.
            if (second > 10 && best - lastCheck < 0.3f)
            {
                break;
            }

            lastCheck = best;
        }

        return best;
    }

    public Vector3 Heading => CarObject.Transform.Forward;

    public void Dispose() => Host.Dispose();
}
