using Vantrel.Engine.Physics;

namespace Vantrel.Game.Vehicle;

/// <summary>One wheel set of the car: the two wheels it steers, drives or brakes, and the rear pair it shows.</summary>
public sealed class AxleInfo
{
    public WheelCollider leftWheel = null!;
    public WheelCollider rightWheel = null!;
    public WheelCollider leftWheel_back = null!;
    public WheelCollider rightWheel_back = null!;
    public bool motor;
    public bool steering;
    public bool brake;
}
