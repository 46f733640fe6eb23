/*
 * Runs small scenes in a GameTestHost, one frame at a time, and checks what the camera and two
 * moving effects have become afterwards. A test sets the screen size or the frame time, loads its
 * scene, runs a known number of frames and only then reads transforms, because the values it
 * checks are worked out while frames run. Fixed frame times turn the expected results into plain
 * arithmetic. The slope test goes through Test_Drive instead, which supplies the car, the throttle
 * and waiting on a condition.
 */
using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;
using Vantrel.Game.Scenes;
using Vantrel.Game.Tests.Support;
using Vantrel.Game.Vehicle;

namespace Vantrel.Game.Tests.Vehicle;

public sealed class CameraTests
{
    /// <summary>
    /// Bars take up whatever 16:9 leaves over, shared equally between the two sides. At 1024x768
    /// the full width needs 576 rows, which is 0.75 of the height, so y is 0.125. At 2160x1080 the
    /// full height needs 1920 columns, which is 0.8889 of the width, so x is 0.0556.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(2160, 1080, 0.0556f, 0f, 0.8889f, 1f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f)]
    public void The_viewport_keeps_sixteen_by_nine(int width, int height, float x, float y, float w, float h)
    {
        using var host = new GameTestHost();
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        host.Engine.Scenes.Register(Test_Ground.Scene_Name, Test_Ground.Build);
        var scene = host.Engine.Scenes.LoadImmediately(Test_Ground.Scene_Name);
        host.Host.RunFrame();
        var viewport = scene.Find("Main Camera")!.GetComponent<Camera>()!.Viewport;
        Assert.Equal(x, viewport.X, 4);
        Assert.Equal(y, viewport.Y, 4);
        Assert.Equal(w, viewport.Width, 4);
        Assert.Equal(h, viewport.Height, 4);
    }

    [Fact]
    public void The_camera_follows_the_car_up_a_slope_at_a_fixed_height_and_never_turns()
    {
        using var drive = new Test_Drive();
        var camera = drive.Scene.Find("Main Camera")!;
        var rotation = camera.Transform.Rotation;
        // The car starts 30 m short of the slope, so the height read after one frame belongs to
        // the level ground and can be compared with the height on the plateau.
        drive.CarObject.Transform.Position = Test_Ground.Slope_Start - new Vector3(0f, 0f, 30f);
        drive.Frames(1);
        Assert.Equal(90, drive.Host.Engine.Clock.TargetFrameRate);
        float height = camera.Transform.Position.Y;
        Assert.Equal(Test_Ground.Camera_Offset.Y, height, 3);

        drive.Drive(1f);
        // A gentle slope: the car climbs it at full throttle onto the plateau.
        Assert.True(drive.Until(() => drive.CarObject.Transform.Position.Z > Test_Ground.Slope_Length + 20f, 30f));
        var car = drive.CarObject.Transform.Position;
        Assert.True(car.Y > Test_Ground.Slope_Rise - 0.5f, $"car at {car}");
        Assert.True(drive.Speed > 60f, $"only {drive.Speed} km/h on the plateau");
        var cam = camera.Transform.Position;
        // Compared without tolerance: the camera's height may not take up even a trace of the
        // car's climb, while X and Z follow the car.
        Assert.Equal(height, cam.Y);
        Assert.Equal(car.X + Test_Ground.Camera_Offset.X, cam.X, 3);
        Assert.Equal(car.Z + Test_Ground.Camera_Offset.Z, cam.Z, 3);
        Assert.Equal(rotation, camera.Transform.Rotation);
    }

    [Fact]
    public void The_pulse_is_half_wide_after_one_and_a_half_seconds_and_flat_after_two()
    {
        using var host = new GameTestHost();
        // An eighth of a second is exact in binary, so 12 frames add up to exactly 1.5 s and the
        // scales can be compared for equality.
        host.Host.FrameTime = 0.125f;
        host.Engine.Scenes.Register("pulse", s =>
        {
            var obj = s.CreateObject("Pulse");
            obj.Transform.LocalScale = new Vector3(1f, 2f, 3f);
            obj.AddComponent<Ping_Pong_Effect>();
        });
        var scene = host.Engine.Scenes.LoadImmediately("pulse");
        var pulse = scene.Find("Pulse")!.Transform;
        host.Host.RunFrames(12);
        Assert.Equal(new Vector3(0.5f, 2f, 3f), pulse.LocalScale);
        host.Host.RunFrames(4);
        Assert.Equal(new Vector3(0f, 2f, 3f), pulse.LocalScale);
        // Two more frames make 2.25 s: the width grows again from zero, to 0.25, instead of
        // staying flat or going negative.
        host.Host.RunFrames(2);
        Assert.Equal(0.25f, pulse.LocalScale.X, 5);
    }

    [Fact]
    public void A_points_element_moves_by_the_rate_times_the_frame_time_towards_its_target()
    {
        using var host = new GameTestHost();
        // With the rate of 1.5, one frame of 0.1 s covers 0.15 of the way from (0, 0, 0) to (100,
        // 50, 0), which is (15, 7.5, 0).
        host.Host.FrameTime = 0.1f;
        host.Engine.Scenes.Register("points", s =>
        {
            var start = s.CreateObject("Start");
            var end = s.CreateObject("End");
            end.Transform.Position = new Vector3(100f, 50f, 0f);
            var element = s.CreateObject("Points");
            element.AddComponent<RectTransform>();
            element.AddComponent(new UI_Points { current_pos = start.Transform, target_pos = end.Transform });
        });
        var scene = host.Engine.Scenes.LoadImmediately("points");
        host.Host.RunFrame();
        var points = scene.Find("Points")!;
        Assert.Equal(1.5f, points.GetComponent<UI_Points>()!.duration);
        Assert.True(Vector3.Distance(new Vector3(15f, 7.5f, 0f), points.Transform.Position) < 1e-4f);

        // A stalled frame of a whole second moves it as far as the game time of one frame goes (eight physics steps).
        host.Host.FrameTime = 1f;
        host.Host.RunFrame();
        // The expected place is measured from the start point, not from the (15, 7.5) of the frame
        // before: each frame sets the position afresh and does not add to the last one.
        float step = 1.5f * host.Engine.Clock.MaximumDeltaTime;
        Assert.True(Vector3.Distance(new Vector3(100f * step, 50f * step, 0f), points.Transform.Position) < 1e-4f);
    }
}
