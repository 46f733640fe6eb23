using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Physics;
using Vantrel.Game.Content;
using Vantrel.Game.Scenes;

namespace Vantrel.Game.Race;

/// <summary>
/// The demo driver: steers the car along the track's racing line through the same two axes and the brake key a
/// player uses. It never moves the car itself and never puts it back on the road. Its object must come before the
/// car in the scene so that each frame's input is set before the car reads it.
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

    private RigidBody? _body;
    private int _nearest = -1;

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

        float look_ahead = Math.Clamp(6f + (speed * 0.55f), 8f, 40f);
        var target = Point_Ahead(_nearest, look_ahead);
        Input.SetAxis(InputState.Horizontal, Steer_Towards(Car_Object.Transform, target));

        float wanted = Wanted_Speed(_nearest, speed) * Pace;
        bool brake = speed > wanted + 3f;
        Input.SetAxis(InputState.Vertical, brake ? 0f : speed < wanted - 1f ? 1f : 0.35f);
        Input.SetKey(Key.Space, brake && speed > wanted + 6f);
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
            int next = (i + 1) % line.Count;
            travelled += Vector3.Distance(line.Points[i], line.Points[next]);
            i = next;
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
            int next = (i + 1) % line.Count;
            travelled += Vector3.Distance(line.Points[i], line.Points[next]);
            i = next;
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
