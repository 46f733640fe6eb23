using System.Numerics;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Core;
using Vantrel.Engine.Effects;
using Vantrel.Engine.Input;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;

namespace Vantrel.Game.Vehicle;

/// <summary>
/// The player's car: every frame the joystick becomes steering, motor torque and brake torque for the wheel
/// colliders, the motor weakens above 70 km/h in the small classes, the visible wheels follow the colliders, the
/// body is kept upright, and the throttle effect, drift trails and engine sound follow the driving.
/// </summary>
public sealed class Car : Component
{
    public List<AxleInfo> axleInfos = [];
    /// <summary>
    /// Sets more than the drive: with the throttle at zero, Update brakes with 1.5 times this
    /// value, so raising it also makes the car stop harder.
    /// </summary>
    public float maxMotorTorque;
    public float maxSteeringAngle;
    public float maxBrakeMotor;
    public float maxSpeed;
    public Transform Left_Wheel_Object = null!;
    public Transform Right_Wheel_Object = null!;
    public Transform Left_Wheel_Object_Back = null!;
    public Transform Right_Wheel_Object_Back = null!;
    public RigidBody rigid = null!;
    public ParticleSystem effect = null!;
    public TrailRenderer drift_left = null!;
    public TrailRenderer drift_right = null!;
    public AudioSource engine_sound = null!;

    public override void Awake()
    {
        string design = "Car_" + Player_Settings.Car_Count;
        if (Engine.ActiveScene.Name == Menu_Scene_Builder.Scene_Name)
        {
            Set_Design_Menu(design);
        }
        else
        {
            Set_Design_Game(design);
        }

        rigid = SceneObject.GetComponent<RigidBody>()!;
        engine_sound = SceneObject.GetComponent<AudioSource>()!;
        if (engine_sound.Enabled)
        {
            engine_sound.Play();
        }
    }

    public override void Start()
    {
    }

    public override void Update()
    {
        float v = Input.GetAxis(InputState.Vertical);
        float h = Input.GetAxis(InputState.Horizontal);
        float motor = maxMotorTorque * v;
        float speed = rigid.Velocity.Length() * 3.6f;

        if (v < -0.5f)
        {
            motor *= 0.5f;
        }

        if (Speed_Classes.Of(Player_Settings.Mode_Count) is { } speed_class)
        {
            motor = speed_class.Motor(motor, speed);
        }

        float brake = Input.GetKey(Key.Space) ? maxBrakeMotor : 0f;
        if (speed > 0f)
        {
            engine_sound.Pitch = speed / 100f;
        }

        if (v == 0f)
        {
            brake = 1.5f * maxMotorTorque;
            effect.Emitting = false;
        }
        else
        {
            effect.Emitting = true;
        }

        float steering = maxSteeringAngle * h;
        foreach (var axleInfo in axleInfos)
        {
            if (axleInfo.steering)
            {
                axleInfo.leftWheel.SteerAngle = steering;
                axleInfo.rightWheel.SteerAngle = steering;
            }

            if (axleInfo.motor)
            {
                axleInfo.leftWheel.MotorTorque = motor;
                axleInfo.rightWheel.MotorTorque = motor;
            }

            if (axleInfo.brake)
            {
                axleInfo.leftWheel.BrakeTorque = brake;
                axleInfo.rightWheel.BrakeTorque = brake;
            }

            bool drifting = steering > 0.5f * maxSteeringAngle || (steering < -0.5f * maxSteeringAngle && speed > 0.25f * maxSpeed);
            drift_left.Emitting = drifting;
            drift_right.Emitting = drifting;
        }

        // The visible wheels follow the last axle's colliders: each axle's pass used to place all four, and only the
        // last pass's poses were ever seen.
        if (axleInfos.Count > 0)
        {
            var last = axleInfos[^1];
            UpdateWheelPos(last.leftWheel, Left_Wheel_Object);
            UpdateWheelPos(last.rightWheel, Right_Wheel_Object);
            UpdateWheelPos(last.leftWheel_back, Left_Wheel_Object_Back);
            UpdateWheelPos(last.rightWheel_back, Right_Wheel_Object_Back);
        }

        // Only the heading survives: pitch and roll from bumps and crashes are cleared every frame.
        var euler = EulerAngles.FromQuaternion(rigid.Rotation);
        rigid.Rotation = EulerAngles.ToQuaternion(new Vector3(0f, euler.Y, 0f));
    }

    public override void OnTriggerEnter(SceneObject volume)
    {
    }

    public void UpdateWheelPos(WheelCollider wheelCollider, Transform trans)
    {
        wheelCollider.GetWorldPose(out var position, out var rotation);
        trans.Rotation = rotation;
        trans.Position = position;
    }

    /// <summary>Shows the chosen design and hides the others (the menu steps through them).</summary>
    public void Set_Design_Menu(string design_name)
    {
        var holder = Scene.FindWithTag("UI_Car_Design")!;
        foreach (var design in holder.Children.ToArray())
        {
            if (design.Name == design_name)
            {
                design.SetActive(true);
                foreach (var part in design.Children)
                {
                    part.GetComponent<MeshRenderer>()!.Enabled = true;
                }
            }
            else
            {
                foreach (var part in design.Children)
                {
                    part.GetComponent<MeshRenderer>()!.Enabled = false;
                }

                design.SetActive(false);
            }
        }
    }

    /// <summary>Keeps the chosen design for the race and destroys the others.</summary>
    public void Set_Design_Game(string design_name)
    {
        var holder = Scene.FindWithTag("UI_Car_Design")!;
        // Loops over a snapshot, since Destroy may change the holder's children. If no name
        // matches, no design survives.
        foreach (var design in holder.Children.ToArray())
        {
            if (design.Name == design_name)
            {
                design.SetActive(true);
            }
            else
            {
                Destroy(design);
            }
        }
    }

    public int Car_Count() => Scene.FindWithTag("UI_Car_Design")!.Children.Count;

    /// <summary>A copied car gets wheel sets of its own, pointing at the copy's wheel colliders.</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        // AxleInfo is a class, so keeping the old entries would let the copy steer the first car's
        // wheels. The fields are listed by hand: one added to AxleInfo must be added here too, or
        // copies get its default.
        axleInfos = axleInfos.Select(a => new AxleInfo
        {
            leftWheel = map.Map(a.leftWheel),
            rightWheel = map.Map(a.rightWheel),
            leftWheel_back = map.Map(a.leftWheel_back),
            rightWheel_back = map.Map(a.rightWheel_back),
            motor = a.motor,
            steering = a.steering,
            brake = a.brake,
        }).ToList();
    }
}
