using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Physics;
using Vantrel.Game.Content;
using Vantrel.Game.Scenes;

namespace Vantrel.Game.Race;

/// <summary>
/// The demo driver: steers the car along the track's racing line through the same two axes and the brake key a
/// player uses. It never moves the car itself and never puts it back on the road: a car it finds stuck (nose in a
/// wall, or turned across the road) it backs out with the wheels turned the other way, as a driver would. Its object
/// must come before the car in the scene so that each frame's input is set before the car reads it.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>The line to follow; set by the track scene.</summary>
    public Racing_Line? Line;

    /// <summary>The car to drive; the player's car when not set.</summary>
    public SceneObject? Car_Object;

    /// <summary>Steering angle at full lock, to turn a wanted angle into an axis value.</summary>
    public float Max_Steering_Angle = 28f;

    /// <summary>Fraction of the line's target speed driven; below 1 the demo driver leaves time on the table.</summary>
    public float Pace = 0.92f;

    /// <summary>How long the car may stand still under throttle before the driver backs it out.</summary>
    private const float Stuck_Seconds = 0.8f;

    /// <summary>How long one backing-out lasts.</summary>
    private const float Reverse_Seconds = 2.5f;

    /// <summary>With the line further round than this (degrees), the car is turned round before it drives on.</summary>
    private const float Turning_Bearing = 75f;

    /// <summary>The speed (m/s) of a turn round: slow enough for the tightest circle.</summary>
    private const float Turning_Speed = 5f;

    /// <summary>Backing out ends once the line is within this many degrees of straight ahead.</summary>
    private const float Clear_Bearing = 35f;

    /// <summary>Below this speed (m/s) a car under throttle counts as standing still.</summary>
    private const float Stuck_Speed = 1f;

    /// <summary>Farther than this from the line point it last followed, the car is looked for on the whole line.</summary>
    private const float Lost_Distance = 25f;

    private RigidBody? _body;
    private int _nearest = -1;
    private float _stuck;
    private float _reversing;
    private float _reversed;

    public override void Start()
    {
        Car_Object ??= Scene.Find(Car_Builder.Car_Name);
        _body = Car_Object?.GetComponent<RigidBody>();
    }

    public override void Update()
    {
        if (Line is null || _body is null || Car_Object is null)
        {
            return;
        }

        var position = _body.Position;
        var velocity = _body.Velocity;
        float speed = new Vector2(velocity.X, velocity.Z).Length();
        _nearest = Line.Nearest(position, _nearest);
        if (Vector3.DistanceSquared(Line.Points[_nearest], position) > Lost_Distance * Lost_Distance)
        {
            // Put back, or handed a car someone else drove: look for the line on the whole lap.
            _nearest = Line.Nearest(position);
        }

        float look_ahead = Math.Clamp(6f + (speed * 0.55f), 8f, 40f);
        var target = Point_Ahead(_nearest, look_ahead);
        float steer = Steer_Towards(Car_Object.Transform, target);
        var local = Car_Object.Transform.InverseTransformPoint(target);
        float bearing = MathF.Abs(MathF.Atan2(local.X, local.Z)) * (180f / MathF.PI);
        if (Backing_Out(speed, bearing))
        {
            // Backwards, the opposite lock swings the nose toward the line.
            Input.SetAxis(InputState.Horizontal, steer >= 0f ? -1f : 1f);
            Input.SetAxis(InputState.Vertical, -1f);
            Input.SetKey(Key.Space, false);
            return;
        }

        Input.SetAxis(InputState.Horizontal, steer);
        float wanted = Wanted_Speed(_nearest, speed) * Pace;
        if (bearing > Turning_Bearing)
        {
            // Facing away from the line: turn round slowly, in the tightest circle the car has.
            wanted = MathF.Min(wanted, Turning_Speed);
        }

        bool brake = speed > wanted + 3f;
        float throttle = brake ? 0f : speed < wanted - 1f ? 1f : 0.35f;
        Input.SetAxis(InputState.Vertical, throttle);
        Input.SetKey(Key.Space, brake && speed > wanted + 6f);
        _stuck = throttle > 0.5f && speed < Stuck_Speed ? _stuck + Time.DeltaTime : 0f;
    }

    /// <summary>
    /// Whether the driver is backing out now: it starts once the car stood stuck long enough, and lasts until the
    /// line is ahead again, the car stands stuck backwards too, or a while has passed.
    /// </summary>
    private bool Backing_Out(float speed, float bearing)
    {
        if (_reversing > 0f)
        {
            _reversing -= Time.DeltaTime;
            _reversed += Time.DeltaTime;
            bool stuck_backwards = _reversed > Reverse_Seconds * 0.6f && speed < Stuck_Speed * 0.5f;
            if (stuck_backwards || bearing < Clear_Bearing)
            {
                _reversing = 0f;
            }

            return true;
        }

        if (_stuck > Stuck_Seconds)
        {
            _stuck = 0f;
            _reversed = 0f;
            _reversing = Reverse_Seconds;
            return true;
        }

        return false;
    }

    /// <summary>Lets go of the controls, so the next scene does not start with the throttle held.</summary>
    public override void OnDestroy()
    {
        Input.SetAxis(InputState.Horizontal, 0f);
        Input.SetAxis(InputState.Vertical, 0f);
        Input.SetKey(Key.Space, false);
    }

    /// <summary>The racing line point about <paramref name="distance"/> metres past sample <paramref name="from"/>.</summary>
    private Vector3 Point_Ahead(int from, float distance)
    {
        var line = Line!;
        int i = from;
        float travelled = 0f;
        for (int steps = 0; steps < line.Count && travelled < distance; steps++)
        {
            travelled += line.Segment_Length[i];
            i = (i + 1) % line.Count;
        }

        return line.Points[i];
    }

    /// <summary>The slowest target speed over the braking distance ahead, so the car slows before a bend, not in it.</summary>
    private float Wanted_Speed(int from, float speed)
    {
        var line = Line!;
        float horizon = 15f + (speed * speed / 12f);
        float wanted = line.Target_Speed[from];
        float travelled = 0f;
        int i = from;
        for (int steps = 0; steps < line.Count && travelled < horizon; steps++)
        {
            travelled += line.Segment_Length[i];
            i = (i + 1) % line.Count;
            wanted = MathF.Min(wanted, line.Target_Speed[i] + (travelled * 0.35f));
        }

        return wanted;
    }

    private float Steer_Towards(Transform car, Vector3 target)
    {
        var local = car.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, MathF.Max(local.Z, 0.1f)) * (180f / MathF.PI);
        return Math.Clamp(angle / Max_Steering_Angle * 1.3f, -1f, 1f);
    }
}
