using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Platform;

namespace Vantrel.Game.Race;

/// <summary>
/// Backspace (or F) puts the car back on the road at the last gate it passed, standing still and facing on along
/// the gate; before the start, back where it stood when the scene began. The clock runs on: a put-back costs time.
/// The safety net (<see cref="Car_Safety_Net"/>) puts a lost car back the same way. Every put-back is logged with
/// its reason.
/// </summary>
public sealed class Car_Put_Back : Component
{
    /// <summary>Where no road is found under a gate: how far above the gate's origin the car is set down.</summary>
    public float Lift = 0.6f;

    public Player? Race;

    /// <summary>How often the car was put back in this scene.</summary>
    public int Resets;

    private const float Key_Repeat_Pause = 0.4f;

    private float _last_key_time = float.NegativeInfinity;
    private float _clearance;
    private Vector3 _spawn_position;
    private Quaternion _spawn_rotation = Quaternion.Identity;

    public override void Start()
    {
        Race ??= SceneObject.GetComponent<Player>() ?? Scene.FindComponent<Player>();
        _spawn_position = Transform.Position;
        _spawn_rotation = Transform.Rotation;

        // The car is set down as high over the road as it stood at the start, wherever the gate's own origin is.
        _clearance = Ground_Below(_spawn_position, out var ground) ? _spawn_position.Y - ground.Y : Lift;
    }

    public override void Update()
    {
        // A held Backspace repeats like typing; one put-back per press is meant, not one per repeat.
        if ((Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.F)) && Time.UnscaledTime - _last_key_time >= Key_Repeat_Pause)
        {
            _last_key_time = Time.UnscaledTime;
            Put_Back("the player's key");
        }
    }

    /// <summary>
    /// Puts the car back and logs <paramref name="reason"/>; false (and nothing done) once the race is finished or
    /// while the game is paused.
    /// </summary>
    public bool Put_Back(string reason)
    {
        if (Race is { finished: true } || Engine.Clock.Paused)
        {
            return false;
        }

        var gate = Race is { start: true } ? Last_Gate(Race.Current_Sektor) : null;
        if (gate is null)
        {
            Place(_spawn_position, _spawn_rotation);
        }
        else
        {
            var at = gate.Transform.Position;
            var position = Ground_Below(at, out var ground) ? ground + (Vector3.UnitY * _clearance) : at + (Vector3.UnitY * Lift);
            Place(position, Facing_On(gate.Transform.Forward));
        }

        Resets++;
        Log.Info($"car put back {(gate is null ? "at the start" : "at gate " + gate.Name)}: {reason}");
        return true;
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

    /// <summary>The road surface straight below (or a little above) <paramref name="at"/>.</summary>
    private bool Ground_Below(Vector3 at, out Vector3 ground)
    {
        ground = default;
        if (Scene.Physics is not PhysicsWorld world)
        {
            return false;
        }

        var origin = at + (Vector3.UnitY * Probe_Above);
        // Static colliders only: neither the car itself nor a ghost passing the gate is ground.
        if (!world.RaycastStatic(origin, -Vector3.UnitY, Probe_Above + Probe_Below, out var hit))
        {
            return false;
        }

        ground = hit.Point;
        return true;
    }

    private const float Probe_Above = 3f;
    private const float Probe_Below = 50f;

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
