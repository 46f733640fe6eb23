using System.Numerics;
using Vantrel.Engine.Raylib;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Window;

public sealed class GlSpaceTests
{
    [Theory]
    [InlineData(5f, 0f, 20f, true, null)]    // +X: right of centre
    [InlineData(-5f, 0f, 20f, false, null)]  // -X: left of centre
    [InlineData(0f, 5f, 20f, null, true)]    // +Y: above centre
    [InlineData(0f, -5f, 20f, null, false)]  // -Y: below centre
    public void A_camera_looking_along_plus_z_sees_the_engine_axes_the_right_way_round(float x, float y, float z, bool? right, bool? above)
    {
        var pixel = GlSpace.ProjectToPixels(new Vector3(x, y, z), Vector3.Zero, Quaternion.Identity, 60f, 1280f, 720f);

        Assert.NotNull(pixel);
        if (right is { } r)
        {
            Assert.Equal(r, pixel.Value.X > 640f);
        }

        if (above is { } a)
        {
            Assert.Equal(a, pixel.Value.Y < 360f);
        }
    }

    [Fact]
    public void A_point_behind_the_camera_is_not_on_screen_and_a_turned_camera_turns_the_picture()
    {
        Assert.Null(GlSpace.ProjectToPixels(new Vector3(0f, 0f, -10f), Vector3.Zero, Quaternion.Identity, 60f, 1280f, 720f));

        // Turned 90 degrees right (yaw +90) the camera looks along +X; +Z is then on its left.
        var yawRight = Mathematics.EulerAngles.ToQuaternion(new Vector3(0f, 90f, 0f));
        var p = GlSpace.ProjectToPixels(new Vector3(20f, 0f, 5f), Vector3.Zero, yawRight, 60f, 1280f, 720f);
        Assert.NotNull(p);
        Assert.True(p.Value.X < 640f);
    }

    [Fact]
    public void Outward_faces_stay_front_faces_after_the_mirror_and_the_reversed_winding()
    {
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build();
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            var a = box.Vertices[box.Indices[t]];
            var b = box.Vertices[box.Indices[t + 1]];
            var c = box.Vertices[box.Indices[t + 2]];
            var outward = Vector3.Normalize(Vector3.Cross(b - a, c - a));

            // Uploaded as (a, c, b) in mirrored space; OpenGL's front faces are counter-clockwise,
            // so the right-handed cross product of that order must point out of the mirrored box.
            var ga = GlSpace.ToGl(a);
            var gb = GlSpace.ToGl(c);
            var gc = GlSpace.ToGl(b);
            var glNormal = Vector3.Normalize(Vector3.Cross(gb - ga, gc - ga));
            Assert.True(Vector3.Dot(glNormal, GlSpace.ToGl(outward)) > 0.99f);
        }
    }

    [Fact]
    public void A_transform_converted_to_gl_space_moves_mirrored_points_like_the_engine_does()
    {
        var engine = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(3f, 1f, 7f);
        var point = new Vector3(1f, 2f, 3f);

        var viaEngine = GlSpace.ToGl(Vector3.Transform(point, engine));
        var viaGl = Vector3.Transform(GlSpace.ToGl(point), GlSpace.ToGl(engine));

        Assert.True(Vector3.Distance(viaEngine, viaGl) < 1e-4f);
    }
}
