using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Physics;

namespace Vantrel.Game.Race;

/// <summary>
/// Backspace (or F) puts the car back on the road at the last gate it passed, standing still and facing on along
/// the gate; before the start, back where it stood when the scene began. The clock runs on: a put-back costs time.
/// </summary>
public sealed class Car_Put_Back : Component
{
    /// <summary>How far above the gate's origin the car is set down, so it drops onto the road rather than into it.</summary>
    public float Lift = 0.6f;

    public Player? Race;

    /// <summary>How often the car was put back in this scene.</summary>
    public int Resets;

    private const float Key_Repeat_Pause = 0.4f;

    private float _last_key_time = float.NegativeInfinity;
    private Vector3 _spawn_position;
    private Quaternion _spawn_rotation = Quaternion.Identity;

    public override void Start()
    {
        Race ??= SceneObject.GetComponent<Player>() ?? Scene.FindComponent<Player>();
        _spawn_position = Transform.Position;
        _spawn_rotation = Transform.Rotation;
    }

    public override void Update()
    {
        // A held Backspace repeats like typing; one put-back per press is meant, not one per repeat.
        if ((Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.F)) && Time.UnscaledTime - _last_key_time >= Key_Repeat_Pause)
        {
            _last_key_time = Time.UnscaledTime;
            Put_Back();
        }
    }

    public void Put_Back()
    {
        if (Race is { finished: true } || Engine.Clock.Paused)
        {
            return;
        }

        var gate = Race is { start: true } ? Last_Gate(Race.Current_Sektor) : null;
        if (gate is null)
        {
            Place(_spawn_position, _spawn_rotation);
        }
        else
        {
            Place(gate.Transform.Position + (Vector3.UnitY * Lift), Facing_On(gate.Transform.Forward));
        }

        Resets++;
    }

    /// <summary>The heading of a gate's forward axis on the level: the car stands upright whatever the gate's tilt.</summary>
    public static Quaternion Facing_On(Vector3 gateForward)
    {
        var flat = new Vector3(gateForward.X, 0f, gateForward.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            return Quaternion.Identity;
        }

        float yaw = MathF.Atan2(flat.X, flat.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    private SceneObject? Last_Gate(int number)
    {
        string name = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var gate in Scene.FindAllWithTag("Sektor"))
        {
            if (gate.Name == name)
            {
                return gate;
            }
        }

        return null;
    }

    private void Place(Vector3 position, Quaternion rotation)
    {
        var body = SceneObject.GetComponent<RigidBody>();
        if (body is null)
        {
            Transform.SetPositionAndRotation(position, rotation);
            return;
        }

        // Set down standing still: the speed it carried into the wall is not carried on.
        body.Rotation = rotation;
        body.Position = position;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
