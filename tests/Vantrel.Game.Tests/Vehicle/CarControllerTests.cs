/*
 * Checks what the car sets on its wheels, trails, effect and engine sound for a given input and
 * speed. Most tests take a car from HeldAt, which lets it settle, pauses the clock and writes the
 * velocity; Drive then sets the input and Frames(1) lets the car react once. With the clock paused
 * the speed stays as written, so limits can be tested right at their edge. The tests for the knock
 * and for the visible wheels start from a plain Test_Drive instead, because they need the physics
 * to move.
 */
using System.Numerics;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Physics;

namespace Vantrel.Game.Tests.Vehicle;

/// <summary>The frame step of the car, read off its wheel colliders at an exact speed (the physics held still).</summary>
public sealed class CarControllerTests
{
    /// <summary>
    /// The factor is a share of maxMotorTorque. In class 0 the torque is divided by 1.7 above 70
    /// km/h, in class 1 by 1.3, and in class 2 not at all; at exactly 70 there is no cut. Reverse
    /// is halved first, so -1 at 80 km/h in class 0 gives -0.5 / 1.7.
    /// </summary>
    [Theory]
    [InlineData(0, 71f, 1f, 1f / 1.7f)]
    [InlineData(0, 70f, 1f, 1f)]
    [InlineData(1, 100f, 1f, 1f / 1.3f)]
    [InlineData(1, 70f, 1f, 1f)]
    [InlineData(2, 150f, 1f, 1f)]
    [InlineData(2, 30f, 0.4f, 0.4f)]
    [InlineData(0, 80f, -1f, -0.5f / 1.7f)]
    [InlineData(0, 30f, -0.5f, -0.5f)]
    [InlineData(1, 80f, -0.6f, -0.3f / 1.3f)]
    [InlineData(0, 60f, -1f, -0.5f)]
    public void Motor_torque_follows_throttle_reverse_and_the_speed_class_limit(int speedClass, float speed, float vertical, float factor)
    {
        using var drive = HeldAt(speedClass, speed);
        drive.Drive(vertical);
        drive.Frames(1);
        float expected = drive.Car.maxMotorTorque * factor;
        foreach (var axle in drive.Car.axleInfos)
        {
            Assert.Equal(expected, axle.leftWheel.MotorTorque, 2);
            Assert.Equal(expected, axle.rightWheel.MotorTorque, 2);
        }
    }

    [Fact]
    public void Released_throttle_brakes_with_one_and_a_half_motor_torques_and_stops_the_effect()
    {
        using var drive = HeldAt(2, 50f);
        drive.Drive(0f, 0f, brake: false);
        drive.Frames(1);
        // The braking force comes from the motor torque here, not from maxBrakeMotor, which
        // belongs to the brake key under throttle.
        AssertWheels(drive, motor: 0f, brake: 1.5f * drive.Car.maxMotorTorque);
        Assert.False(drive.Car.effect.Emitting);

        // The brake key changes nothing while the throttle is released.
        drive.Drive(0f, 0f, brake: true);
        drive.Frames(1);
        AssertWheels(drive, motor: 0f, brake: 1.5f * drive.Car.maxMotorTorque);
    }

    [Fact]
    public void Braking_while_throttling_brakes_and_drives_the_same_wheels()
    {
        using var drive = HeldAt(2, 50f);
        drive.Drive(0.3f, 0f, brake: true);
        drive.Frames(1);
        // The brake key does not cut the drive: 0.3 of the motor torque stays on while
        // maxBrakeMotor is applied.
        AssertWheels(drive, motor: 0.3f * drive.Car.maxMotorTorque, brake: drive.Car.maxBrakeMotor);
        Assert.True(drive.Car.effect.Emitting);

        // Colliders keep the torque last set on them, so letting go of the key has to write a
        // zero.
        drive.Drive(0.3f, 0f, brake: false);
        drive.Frames(1);
        AssertWheels(drive, motor: 0.3f * drive.Car.maxMotorTorque, brake: 0f);
    }

    /// <summary>
    /// Half lock is not enough on either side, as the rows with 0.5 show. Beyond it, positive
    /// steering leaves trails even at a standstill, while negative steering needs more than a
    /// quarter of the top speed: 42 km/h gives none, 43 does.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, true)]
    [InlineData(0.6f, 120f, true)]
    [InlineData(-0.6f, 0f, false)]
    [InlineData(-0.6f, 42f, false)]
    [InlineData(-0.6f, 43f, true)]
    [InlineData(0.5f, 120f, false)]
    [InlineData(-0.5f, 120f, false)]
    public void Drift_trails_follow_the_steering_side_and_the_speed(float horizontal, float speed, bool emitting)
    {
        // maxSpeed is 170 km/h: a quarter is 42.5 km/h.
        using var drive = HeldAt(2, speed);
        Assert.Equal(170f, drive.Car.maxSpeed);
        drive.Drive(1f, horizontal);
        drive.Frames(1);
        Assert.Equal(emitting, drive.Car.drift_left.Emitting);
        Assert.Equal(emitting, drive.Car.drift_right.Emitting);
        // Only the axle set at index 1 steers, so the order of axleInfos matters; the wheel of set
        // 0 stays straight.
        Assert.Equal(drive.Car.maxSteeringAngle * horizontal, drive.Car.axleInfos[1].leftWheel.SteerAngle, 3);
        Assert.Equal(0f, drive.Car.axleInfos[0].leftWheel.SteerAngle);
    }

    [Fact]
    public void The_engine_plays_from_creation_and_its_pitch_keeps_its_value_at_rest()
    {
        using var drive = HeldAt(2, 0f);
        Assert.True(drive.Car.engine_sound.IsPlaying);
        // An arbitrary pitch is planted as a marker: if the car wrote the pitch at zero speed, the
        // marker would be gone after the frames.
        drive.Car.engine_sound.Pitch = 0.77f;
        drive.Drive(0f);
        drive.Frames(3);
        Assert.Equal(0.77f, drive.Car.engine_sound.Pitch);

        drive.Body.Velocity = new Vector3(0f, 0f, Exact(50f));
        drive.Frames(1);
        Assert.Equal(0.5f, drive.Car.engine_sound.Pitch, 5);
    }

    [Fact]
    public void After_a_knock_tilts_the_body_the_next_frame_has_no_pitch_and_no_roll()
    {
        using var drive = new Test_Drive();
        drive.Frames(30);
        // A yaw of 40 degrees is set so the test can tell levelling from a full reset: pitch and
        // roll must go to zero while the heading stays.
        drive.CarObject.Transform.EulerAngles = new Vector3(0f, 40f, 0f);
        drive.Frames(2);
        // A hard knock: the body spins about its pitch and roll axes through a physics step.
        drive.Body.AngularVelocity = new Vector3(4f, 0f, -5f);
        drive.Host.Engine.Clock.Paused = false;
        drive.Frames(2);
        var euler = drive.CarObject.Transform.EulerAngles;
        Assert.Equal(0f, Signed(euler.X), 2);
        Assert.Equal(0f, Signed(euler.Z), 2);
        Assert.Equal(40f, euler.Y, 0);
        // The physics body is read as well, since levelling only the transform would leave the
        // body tilted for the next step.
        Assert.Equal(0f, Signed(EulerAngles.FromQuaternion(drive.Body.Rotation).X), 2);
    }

    [Fact]
    public void The_visible_wheels_sit_in_the_pose_of_the_last_axle_set()
    {
        using var drive = new Test_Drive();
        drive.Drive(1f, 0.8f);
        drive.Seconds(1f);
        // There is one group of four wheel models but a list of axle sets, so the models can match
        // only one set: the last.
        var last = drive.Car.axleInfos[^1];
        Check(last.leftWheel, drive.Car.Left_Wheel_Object);
        Check(last.rightWheel, drive.Car.Right_Wheel_Object);
        Check(last.leftWheel_back, drive.Car.Left_Wheel_Object_Back);
        Check(last.rightWheel_back, drive.Car.Right_Wheel_Object_Back);
        // Makes sure the wheels have rolled and steered, otherwise untouched models could pass the
        // comparison.
        Assert.True(last.leftWheel.SpinAngle != 0f && last.leftWheel.SteerAngle > 0f);

        static void Check(WheelCollider wheel, Engine.Core.Transform model)
        {
            wheel.GetWorldPose(out var position, out var rotation);
            Assert.True(Vector3.Distance(position, model.Position) < 1e-3f);
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is ignored.
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, model.Rotation)) > 0.9999f);
        }
    }

    /// <summary>
    /// Returns a settled car held at a speed in km/h; the caller disposes it. The clock is paused
    /// before the velocity is written, so no physics step can change it, and the rotation is zeroed
    /// so that the motion along Z is straight ahead.
    /// </summary>
    private static Test_Drive HeldAt(int speedClass, float speed)
    {
        var drive = new Test_Drive(speedClass);
        drive.Frames(20);
        drive.Host.Engine.Clock.Paused = true;
        drive.CarObject.Transform.EulerAngles = Vector3.Zero;
        drive.Body.Velocity = new Vector3(0f, 0f, Exact(speed));
        drive.Body.AngularVelocity = Vector3.Zero;
        return drive;
    }

    /// <summary>A speed in metres per second whose km/h reading (× 3.6) is <paramref name="kmh"/>, exactly where a float allows.</summary>
    private static float Exact(float kmh)
    {
        // Dividing by 3.6 and multiplying back can miss the number by a rounding step, so v is
        // moved to neighbouring floats, at most eight times. A reading just above 70 would trigger
        // the torque cut and fail the rows for 70.
        float v = kmh / 3.6f;
        for (int i = 0; i < 8 && v * 3.6f != kmh; i++)
        {
            v = v * 3.6f < kmh ? MathF.BitIncrement(v) : MathF.BitDecrement(v);
        }

        // The boundary of the speed-class test must be met exactly, or the case tests nothing.
        if (kmh == 70f)
        {
            Assert.Equal(kmh, new Vector3(0f, 0f, v).Length() * 3.6f);
        }

        return v;
    }

    private static void AssertWheels(Test_Drive drive, float motor, float brake)
    {
        foreach (var axle in drive.Car.axleInfos)
        {
            Assert.Equal(motor, axle.leftWheel.MotorTorque, 3);
            Assert.Equal(motor, axle.rightWheel.MotorTorque, 3);
            Assert.Equal(brake, axle.leftWheel.BrakeTorque, 3);
            Assert.Equal(brake, axle.rightWheel.BrakeTorque, 3);
        }
    }

    /// <summary>
    /// Maps angles from 0 to 360 onto -180 to 180: 359.9 becomes -0.1, so a tiny tilt either way
    /// compares close to zero.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
