/*
 * Assembles the player's car as one object tree and returns its root. Build makes the root with
 * its body, box and sound, then the designs, the wheel colliders, the throttle effect and the
 * trails. The Car controller comes last because it holds references to those parts. Each private
 * helper adds one child to the car and returns the piece Build still needs. Helper positions are
 * local to the car: negative x is left, y is up and positive z is forward. Nothing is kept between
 * calls.
 */
using System.Numerics;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Core;
using Vantrel.Engine.Effects;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;
using Vantrel.Game.Vehicle;

namespace Vantrel.Game.Scenes;

/// <summary>
/// Builds the player's car "Car_1": the rigid body with its box, four wheel colliders and four visible wheels, the
/// design holder with all nineteen designs, the throttle effect, two drift trails, the engine sound and the
/// <see cref="Car"/> controller. Menu, test ground and every track use it.
/// </summary>
public static class Car_Builder
{
    /// <summary>
    /// StreckenPosten looks the car up by the literal "Car_1", so a rename here alone leaves the
    /// marshal without a target and he stops turning.
    /// </summary>
    public const string Car_Name = "Car_1";
    public const string Design_Holder_Tag = "UI_Car_Design";

    /// <summary>Builds the car standing at <paramref name="position"/> (world) facing <paramref name="heading"/> degrees from +Z.</summary>
    public static SceneObject Build(Scene scene, SceneObject? parent, Vector3 position, float heading, Car_Tuning? tuning = null)
    {
        // A null tuning falls back to the default, so the code below can read it without further
        // checks.
        tuning ??= Car_Tuning.Default;
        var car = scene.CreateObject(Car_Name, parent);
        car.Tag = "Player";
        car.Transform.Position = position;
        car.Transform.EulerAngles = new Vector3(0f, heading, 0f);

        car.AddComponent(new RigidBody
        {
            Mass = tuning.Mass,
            CenterOfMass = tuning.Center_Of_Mass,
            QuadraticDrag = tuning.Air_Drag,
            Drag = tuning.Rolling_Drag,
            AngularDrag = tuning.Angular_Drag,
            NeverSleep = true,
            ContinuousCollision = false,
            Friction = 0.15f,
        });
        car.AddComponent(new BoxCollider { Center = tuning.Body_Center, Size = tuning.Body_Size });
        car.AddComponent(new AudioSource { Clip = new AudioClip("Engine", SynthesizedSound.Engine), Loop = true, Volume = 0.6f });

        var holder = scene.CreateObject("Car_Designs", car);
        holder.Tag = Design_Holder_Tag;
        // Every design is built, not just a chosen one: each gets an object of its own under the
        // tagged holder, with one child and renderer per part.
        foreach (var design in Car_Designs.All)
        {
            var model = scene.CreateObject(design.Name, holder);
            foreach (var (name, mesh, material) in Car_Models.Parts(design))
            {
                scene.CreateObject(name, model).AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
            }
        }

        // All four visible wheels share this one mesh, so a change to it shows on each of them.
        var wheelMesh = Car_Models.Wheel(tuning.Wheel_Radius, tuning.Wheel_Width);
        // The colliders must exist before the Model calls below, which read their position and
        // travel. Front and rear pairs differ only in z and in their sideways grip.
        var fl = Wheel(scene, car, tuning, "FL", -1f, tuning.Wheel_Base_Front, tuning.Front_Sideways);
        var fr = Wheel(scene, car, tuning, "FR", 1f, tuning.Wheel_Base_Front, tuning.Front_Sideways);
        var rl = Wheel(scene, car, tuning, "RL", -1f, tuning.Wheel_Base_Rear, tuning.Rear_Sideways);
        var rr = Wheel(scene, car, tuning, "RR", 1f, tuning.Wheel_Base_Rear, tuning.Rear_Sideways);

        var effect = scene.CreateObject("Effect", car);
        effect.Transform.LocalPosition = new Vector3(0.45f, 0.35f, -2.2f);
        // The half turn points the cone towards the car's rear instead of along its heading.
        effect.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // The system plays from the start but releases nothing until Emitting is set, and the
        // controller receives it for that. At 30 particles a second living 0.6 s, about 18 exist
        // at once, well under the cap of 40.
        var particles = effect.AddComponent(new ParticleSystem
        {
            PlayOnAwake = true,
            Emitting = false,
            RatePerSecond = 30f,
            Lifetime = 0.6f,
            StartSpeed = 2f,
            StartSize = 0.15f,
            EndSize = 0.5f,
            StartColor = new Color(0.55f, 0.55f, 0.58f, 0.6f),
            EndColor = new Color(0.7f, 0.7f, 0.72f, 0f),
            Shape = ParticleShape.Cone,
            ConeAngle = 12f,
            MaxParticles = 40,
        });

        var driftLeft = Trail(scene, car, "Drift_Left", -tuning.Wheel_Track, tuning.Wheel_Base_Rear, tuning.Wheel_Width);
        var driftRight = Trail(scene, car, "Drift_Right", tuning.Wheel_Track, tuning.Wheel_Base_Rear, tuning.Wheel_Width);

        // The initializer is evaluated before AddComponent runs, so the four visible wheels are
        // already created when the controller is attached. The rear axle is listed first. Both
        // axles drive and brake, only the front one steers, and both name the rear colliders as
        // their back wheels.
        car.AddComponent(new Car
        {
            axleInfos =
            [
                new AxleInfo { leftWheel = rl, rightWheel = rr, leftWheel_back = rl, rightWheel_back = rr, motor = true, brake = true },
                new AxleInfo { leftWheel = fl, rightWheel = fr, leftWheel_back = rl, rightWheel_back = rr, motor = true, steering = true, brake = true },
            ],
            maxMotorTorque = tuning.maxMotorTorque,
            maxSteeringAngle = tuning.maxSteeringAngle,
            maxBrakeMotor = tuning.maxBrakeMotor,
            maxSpeed = tuning.maxSpeed,
            Left_Wheel_Object = Model(scene, car, "Wheel_FL", wheelMesh, fl).Transform,
            Right_Wheel_Object = Model(scene, car, "Wheel_FR", wheelMesh, fr).Transform,
            Left_Wheel_Object_Back = Model(scene, car, "Wheel_RL", wheelMesh, rl).Transform,
            Right_Wheel_Object_Back = Model(scene, car, "Wheel_RR", wheelMesh, rr).Transform,
            effect = particles,
            drift_left = driftLeft,
            drift_right = driftRight,
        });
        return car;
    }

    /// <summary>
    /// Takes the side as -1 for left or 1 for right, and returns the collider rather than its
    /// object, since the axles and the visible wheels refer to it.
    /// </summary>
    private static WheelCollider Wheel(Scene scene, SceneObject car, Car_Tuning tuning, string corner, float side, float z, WheelFrictionCurve sideways)
    {
        var obj = scene.CreateObject("WheelCollider_" + corner, car);
        // Wheel_Track is measured from the centre line, not from wheel to wheel: a value of 0.8
        // puts the wheels at x -0.8 and 0.8, 1.6 apart.
        obj.Transform.LocalPosition = new Vector3(side * tuning.Wheel_Track, tuning.Suspension_Top, z);
        return obj.AddComponent(new WheelCollider
        {
            Radius = tuning.Wheel_Radius,
            SuspensionDistance = tuning.Suspension_Travel,
            Spring = tuning.Spring,
            Damper = tuning.Damper,
            Mass = tuning.Wheel_Mass,
            ForceAppPointDistance = tuning.Force_Height,
            ForwardFriction = tuning.Forward_Friction,
            SidewaysFriction = sideways,
        });
    }

    /// <summary>A visible wheel, placed where its collider hangs at rest until the first frame moves it.</summary>
    private static SceneObject Model(Scene scene, SceneObject car, string name, Mesh mesh, WheelCollider collider)
    {
        var obj = scene.CreateObject(name, car);
        // Collider and model are both direct children of the car, so their local positions can be
        // compared. With a travel of 0.2 the wheel starts 0.12 below the collider.
        obj.Transform.LocalPosition = collider.Transform.LocalPosition - new Vector3(0f, collider.SuspensionDistance * 0.6f, 0f);
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = Car_Models.Wheel_Material });
        return obj;
    }

    /// <summary>
    /// The x given here is already signed by the caller, unlike in Wheel. The strip lies 0.03 above
    /// the car's origin and is a tenth narrower than the wheel.
    /// </summary>
    private static TrailRenderer Trail(Scene scene, SceneObject car, string name, float x, float z, float width)
    {
        var obj = scene.CreateObject(name, car);
        obj.Transform.LocalPosition = new Vector3(x, 0.03f, z);
        return obj.AddComponent(new TrailRenderer { Width = width * 0.9f, Lifetime = 4f, Color = new Color(0.06f, 0.06f, 0.06f, 0.75f) });
    }
}
