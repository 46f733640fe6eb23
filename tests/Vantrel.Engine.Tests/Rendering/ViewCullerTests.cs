using System.Numerics;
using Vantrel.Engine.Raylib;

namespace Vantrel.Engine.Tests.Rendering;

public class ViewCullerTests
{
    // A camera at the origin looking along +Z, 60 degrees high, 16:9: at 11 m ahead the view spans about
    // +-11.3 m across and +-6.35 m up and down.
    private static readonly ViewCuller View = new(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 1000f);

    private static Vector3[] Box(Vector3 min, Vector3 max)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        }

        return corners;
    }

    [Theory]
    [InlineData(-1f, -1f, 9f, 1f, 1f, 11f, true)] // ahead, in the middle
    [InlineData(9f, -1f, 9f, 12f, 1f, 11f, true)] // across the right side
    [InlineData(12f, -1f, 9f, 14f, 1f, 11f, false)] // just beyond the right side
    [InlineData(-14f, -1f, 9f, -12f, 1f, 11f, false)] // just beyond the left side
    [InlineData(-1f, 6.5f, 9f, 1f, 8f, 11f, false)] // above the top
    [InlineData(-1f, -8f, 9f, 1f, -6.5f, 11f, false)] // below the bottom
    [InlineData(-1f, -1f, -11f, 1f, 1f, -9f, false)] // behind
    [InlineData(-50f, -1f, -50f, 50f, 1f, 50f, true)] // a ground round the camera: no side has all its corners
    [InlineData(12f, 6.5f, 9f, 14f, 8f, 11f, false)] // beyond the right side and above the top
    public void A_box_is_left_out_only_when_all_its_corners_lie_beyond_one_side(float x0, float y0, float z0, float x1, float y1, float z1, bool seen)
    {
        Assert.Equal(seen, View.MaySee(Box(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1))));
    }

    [Fact]
    public void The_sides_turn_with_the_camera()
    {
        // Turned a quarter to the right, the camera looks along +X: what was ahead is now beyond its left side.
        var turned = new ViewCuller(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), 60f, 16f / 9f, 1000f);
        Assert.True(turned.MaySee(Box(new Vector3(9f, -1f, -1f), new Vector3(11f, 1f, 1f))));
        Assert.False(turned.MaySee(Box(new Vector3(-1f, -1f, 9f), new Vector3(1f, 1f, 11f))));
    }
}
