/*
 * Checks how transforms turn Euler angles, parent chains and look-at targets into positions and
 * directions. The angle tests convert degrees to a quaternion and back without a scene. The scene
 * tests build objects in a HeadlessHost, write one side of the transform (local or world) and read
 * the other, so both directions of the conversion are covered.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 270f, 359f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(80f, 200f, 120f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        // The pitch inputs stay within 90 degrees of level (350 counts as -10), so a rotation has
        // one set of angles to read back.
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(x, y, z)));
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(z, back.Z, 0.01f);
    }

    [Fact]
    public void Negative_angles_read_back_positive_and_yaw_turns_forward_towards_plus_x()
    {
        // Each negative angle comes back one turn higher: -10 + 360 = 350 and -90 + 360 = 270.
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(-10f, -90f, 0f)));
        Assert.Equal(350f, back.X, 0.01f);
        Assert.Equal(270f, back.Y, 0.01f);

        var forward = Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(new Vector3(0f, 90f, 0f)));
        Assert.Equal(1f, forward.X, 1e-5f);
    }

    [Fact]
    public void World_position_and_rotation_follow_the_parent()
    {
        using var host = new HeadlessHost();
        var scene = Support.TestScenes.Load(host, "S", _ => { });
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = scene.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        // The child's offset (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2,
        // 0, 0) and added to the parent's x of 10, giving 12.
        Assert.Equal(12f, child.Transform.Position.X, 1e-4f);
        Assert.Equal(0f, child.Transform.Position.Z, 1e-4f);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 0.01f);

        // Setting the world position runs the same chain backwards: the offset (0, 4, 0) is
        // unchanged by undoing the yaw and halved by the scale.
        child.Transform.Position = new Vector3(10f, 4f, 0f);
        Assert.Equal(new Vector3(0f, 2f, 0f), child.Transform.LocalPosition, new ApproximateVector(1e-4f));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_keeping_up()
    {
        using var host = new HeadlessHost();
        var scene = Support.TestScenes.Load(host, "S", _ => { });
        var marshal = scene.CreateObject("marshal");
        marshal.Transform.Position = new Vector3(0f, 0f, 0f);
        marshal.Transform.LookAt(new Vector3(5f, 5f, 5f));
        var forward = marshal.Transform.Forward;
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 1f, 1f)), forward, new ApproximateVector(1e-4f));
        Assert.True(marshal.Transform.Up.Y > 0f);
        // A level right vector means the look rotation added no roll.
        Assert.Equal(0f, marshal.Transform.Right.Y, 1e-4f);
    }

    private sealed class ApproximateVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, so the hash
        /// can't depend on the value.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
