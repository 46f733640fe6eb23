using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Physics;
using Vantrel.Game.Content;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Game.Vehicle;

namespace Vantrel.Game.Tests.Race;

/// <summary>
/// A real track scene with the real car, driven through the axes and the brake key as a person drives, with the demo
/// driver standing by (switched off) to take over from wherever the person left the car.
/// </summary>
internal sealed class Track_Drive : IDisposable
{
    public Track_Drive(string track, int speedClass = 2)
    {
        Game = new GameTestHost(options: new Game_Options { Autopilot = true });
        Track_Scene_Builder.Register_All(Game.Engine);
        Direct_Start.Prepare(Game.Engine.Preferences, track, speedClass, car: 4);
        Scene = Game.Engine.Scenes.LoadImmediately(track);
        Autopilot = Scene.FindComponent<Autopilot>()!;
        Autopilot.Enabled = false;
        CarObject = Scene.Find(Car_Builder.Car_Name)!;
        Body = CarObject.GetComponent<RigidBody>()!;
        Car = CarObject.GetComponent<Car>()!;
        Race = CarObject.GetComponent<Player>()!;
        Put_Back = CarObject.GetComponent<Car_Put_Back>()!;
        Bounds = CarObject.GetComponent<Car_Safety_Net>()!.Bounds;
        Geometry = Track_Geometry.From(Track_Library.Load(track));
        Physics = (PhysicsWorld)Scene.Physics!;
    }

    public GameTestHost Game { get; }

    public Scene Scene { get; }

    public Autopilot Autopilot { get; }

    public SceneObject CarObject { get; }

    public RigidBody Body { get; }

    public Car Car { get; }

    public Player Race { get; }

    public Car_Put_Back Put_Back { get; }

    public Track_Bounds Bounds { get; }

    public Track_Geometry Geometry { get; }

    public PhysicsWorld Physics { get; }

    public InputState Input => Game.Engine.Input;

    public float Kmh => Body.Velocity.Length() * 3.6f;

    /// <summary>Whether any wheel touched something other than tarmac since the drive began.</summary>
    public bool Went_Off_Road { get; private set; }

    /// <summary>The furthest any corner of the body box reached past a barrier's face toward the wall, in metres.</summary>
    public float Deepest_Into_Barrier { get; private set; } = float.NegativeInfinity;

    public void Controls(float throttle, float steer = 0f, bool brake = false)
    {
        Input.SetAxis(InputState.Vertical, throttle);
        Input.SetAxis(InputState.Horizontal, steer);
        Input.SetKey(Key.Space, brake);
    }

    public void Seconds(float seconds)
    {
        for (int i = (int)MathF.Round(seconds * 60f); i > 0; i--)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> ran out first.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        for (int i = (int)(maxSeconds * 60f); i > 0; i--)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    /// <summary>The car's height over the first static collider straight below it (null when there is none).</summary>
    public float? Height_Above_Ground()
    {
        var position = Body.Position;
        return Physics.RaycastStatic(position + (Vector3.UnitY * 50f), -Vector3.UnitY, 500f, out var hit, out _)
            ? position.Y - hit.Point.Y
            : null;
    }

    /// <summary>Where the car is along the lap (sample index) and across it (metres right of the centre line).</summary>
    public (int Sample, float Across) Place(Vector3 position)
    {
        int i = Geometry.Nearest(position);
        return (i, Vector3.Dot(position - Geometry.Points[i], Geometry.Right[i]));
    }

    /// <summary>The road's direction of travel where the car is.</summary>
    public Vector3 Road_Forward => Geometry.Forward[Geometry.Nearest(Body.Position)];

    /// <summary>Sets the car down standing on the road at <paramref name="sample"/>, turned <paramref name="yaw"/> degrees right of the road and moving at <paramref name="kmh"/>.</summary>
    public void Set_Down(int sample, float across, float yaw, float kmh)
    {
        var g = Geometry;
        int i = g.Wrap(sample);
        float heading = g.YawAt(i) + yaw;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * (MathF.PI / 180f));
        Body.Rotation = rotation;
        Body.Position = g.Points[i] + (g.Right[i] * across) + new Vector3(0f, 0.05f, 0f);
        Body.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The sample in the first stretch of the lap (after gate 1, well before gate 2) where the road runs straightest.</summary>
    public int Straightest_Sample_Before_Gate_2()
    {
        var g = Geometry;
        var data = Track_Library.Load(Scene.Name);
        int last = g.IndexAt(data.Gates[1]) - 60;
        int best = 40;
        float bestBend = float.MaxValue;
        for (int i = 40; i < last; i++)
        {
            float bend = 0f;
            for (int k = -30; k <= 30; k++)
            {
                bend = MathF.Max(bend, MathF.Abs(g.Curvature[g.Wrap(i + k)]));
            }

            if (bend < bestBend)
            {
                bestBend = bend;
                best = i;
            }
        }

        return best;
    }

    public void Dispose() => Game.Dispose();

    private void Frame()
    {
        Game.Host.RunFrame();
        foreach (var axle in Car.axleInfos)
        {
            Went_Off_Road |= axle.leftWheel.IsGrounded && axle.leftWheel.Surface != PhysicsSurface.Tarmac;
            Went_Off_Road |= axle.rightWheel.IsGrounded && axle.rightWheel.Surface != PhysicsSurface.Tarmac;
        }

        Deepest_Into_Barrier = MathF.Max(Deepest_Into_Barrier, Into_Barrier());
    }

    private float Into_Barrier()
    {
        var tuning = Car_Tuning.Default;
        float face = Geometry.HalfWidth + Track_Layout.Barrier_Offset;
        var half = tuning.Body_Size * 0.5f;
        float deepest = float.NegativeInfinity;
        for (int corner = 0; corner < 4; corner++)
        {
            var local = tuning.Body_Center + new Vector3((corner & 1) == 0 ? -half.X : half.X, 0f, (corner & 2) == 0 ? -half.Z : half.Z);
            var (_, across) = Place(CarObject.Transform.TransformPoint(local));
            deepest = MathF.Max(deepest, MathF.Abs(across) - face);
        }

        return deepest;
    }
}
