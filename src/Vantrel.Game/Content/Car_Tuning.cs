using System.Numerics;
using Vantrel.Engine.Physics;

namespace Vantrel.Game.Content;

/// <summary>
/// The driving model shared by every design: body, suspension, tyres and the values the car controller reads.
/// Top speed comes from the motor against the air drag; the rear tyres grip harder sideways than the front ones,
/// so full lock at speed pushes the nose wide instead of spinning the car.
/// </summary>
public sealed record Car_Tuning
{
    public float Mass { get; init; } = 1200f;
    public Vector3 Center_Of_Mass { get; init; } = new(0f, 0.35f, 0.05f);
    public float Air_Drag { get; init; } = 3.44f;
    public float Rolling_Drag { get; init; } = 0.01f;
    public float Angular_Drag { get; init; } = 1.5f;
    public Vector3 Body_Center { get; init; } = new(0f, 0.78f, 0f);
    public Vector3 Body_Size { get; init; } = new(1.7f, 0.75f, 4.2f);

    public float maxMotorTorque { get; init; } = 700f;
    public float maxSteeringAngle { get; init; } = 28f;
    public float maxBrakeMotor { get; init; } = 1100f;
    public float maxSpeed { get; init; } = 170f;

    public float Wheel_Radius { get; init; } = 0.36f;
    public float Wheel_Width { get; init; } = 0.3f;
    public float Wheel_Track { get; init; } = 0.95f;
    public float Wheel_Base_Front { get; init; } = 1.35f;
    public float Wheel_Base_Rear { get; init; } = -1.3f;
    public float Suspension_Top { get; init; } = 0.56f;
    public float Suspension_Travel { get; init; } = 0.3f;
    public float Spring { get; init; } = 30000f;
    public float Damper { get; init; } = 3800f;
    public float Wheel_Mass { get; init; } = 20f;
    public float Force_Height { get; init; } = 0.3f;

    public WheelFrictionCurve Forward_Friction { get; init; } = new(0.15f, 1.15f, 0.6f, 0.9f);
    public WheelFrictionCurve Front_Sideways { get; init; } = new(0.2f, 1.5f, 0.8f, 1.35f);
    public WheelFrictionCurve Rear_Sideways { get; init; } = new(0.18f, 1.75f, 0.8f, 1.6f);

    public static Car_Tuning Default { get; } = new();
}
