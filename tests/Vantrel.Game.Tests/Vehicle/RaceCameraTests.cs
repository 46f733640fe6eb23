/*
 * Measures what the fixed and the chase camera put on the screen, and checks how a camera is
 * chosen and how the chase camera moves. The view tests start a Race_View, set its car down at
 * every fifth sample of the lap, bring the camera up to date by hand and project road points to
 * pixels. No frame runs between those steps, so the car stays where it was put, but the camera
 * must be moved explicitly before anything is projected. The remaining tests load a scene and look
 * at its components or at the camera's motion over frames.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Game.Vehicle;

namespace Vantrel.Game.Tests.Vehicle;

/// <summary>
/// What the race cameras show at 1280x720, found by projecting the track's own road points through the camera of
/// the real track scene with the car set down at points all round the lap.
/// </summary>
public sealed class RaceCameraTests
{
    /// <summary>
    /// Used both for the engine's screen and for the projection, so pixel checks match the rendered
    /// view. 1280x720 is exactly 16:9, which leaves no bars at the edges.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    public static TheoryData<string> Tracks => new(Track_Library.Track_Names);

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_fixed_camera_shows_sixty_metres_up_the_screen_thirty_all_round_and_a_car_thirty_pixels_long(string track)
    {
        using var race = Race_View.Start(track, Camera_Choice.Fixed);
        var cam = race.Camera.SceneObject.GetComponent<Cam>()!;
        var g = race.World.Geometry;
        int upTheScreen = 0;
        for (int i = 0; i < g.Count; i += 5)
        {
            // Put_Car only moves the car. Without the two calls after it the camera would still
            // stand at the previous sample and the projections would be wrong.
            race.Put_Car(i);
            cam.Update();
            cam.LateUpdate();

            var car = race.Car.Transform.Position;
            for (int degrees = 0; degrees < 360; degrees += 15)
            {
                // Sine goes to X and cosine to Z, so 0 degrees points along +Z and 90 along +X,
                // giving 24 points on a level circle around the car.
                float a = degrees * (MathF.PI / 180f);
                race.Assert_On_Screen(car + (new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 30f), $"30 m at {degrees} degrees from point {i}");
            }

            foreach (var p in race.Road(i, -30f, 30f))
            {
                race.Assert_On_Screen(p, $"road within 30 m of point {i}");
            }

            var here = race.Project(car);
            var on = race.Project(car + (g.Forward[i] * 10f));
            // The road's direction on the screen, from the car to a point 10 m along the tangent.
            // Screen Y grows downwards, so a road running straight up gives (0, -1), and -0.7
            // accepts headings within about 45 degrees of that.
            var direction = Vector2.Normalize(new Vector2(on.X - here.X, on.Y - here.Y));
            if (direction.Y < -0.7f)
            {
                upTheScreen++;
                foreach (var p in race.Road(i, 0f, 60f))
                {
                    race.Assert_On_Screen(p, $"road up to 60 m ahead of point {i}");
                }
            }

            float length = race.Car_Length_In_Pixels();
            Assert.True(length >= 30f, $"the car is {length:0.0} px long at point {i}");
        }

        // Without this the 60 m check could pass on a track where its condition was never met.
        Assert.True(upTheScreen > 0, "the road never runs up the screen");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_chase_camera_shows_the_next_two_seconds_of_road_at_the_racing_speed(string track)
    {
        using var race = Race_View.Start(track, Camera_Choice.Chase);
        var chase = race.Camera.SceneObject.GetComponent<Chase_Cam>()!;
        // The chase camera must replace the fixed one, since two of them on one object would both
        // be moving it.
        Assert.Null(race.Camera.SceneObject.GetComponent<Cam>());
        var g = race.World.Geometry;
        var line = race.World.Line;
        for (int i = 0; i < g.Count; i += 5)
        {
            race.Put_Car(i);
            // In driving, the chase camera swings round over many frames. The cut puts it in place
            // behind the car at once, so the view does not depend on the sample before.
            chase.Cut();
            // The road the car covers in the next two seconds at the speeds the racing line drives, braking included.
            float ahead = 0f;
            // Walks the road one sample at a time, adding the time each step takes at the line's
            // speed there. With samples 2 m apart and 50 m/s a step takes 0.04 s, so two seconds
            // come to about 100 m. The step that crosses two seconds is still counted, so the
            // distance is never cut short. Wrap carries the index over the finish line.
            for (float seconds = 0f; seconds < 2f; ahead += g.Spacing)
            {
                seconds += g.Spacing / line.Target_Speed[line.Nearest(g.Points[g.Wrap(i + (int)(ahead / g.Spacing))])];
            }

            // The check begins 5 m ahead, so the road beside and behind the car may lie outside
            // the view.
            foreach (var p in race.Road(i, 5f, ahead))
            {
                race.Assert_On_Screen(p, $"road {ahead:0} m ahead of point {i}");
            }

            var car = race.Project(race.Car.Transform.Position);
            // Screen Y grows downwards, so a value above half the height is the lower half, which
            // leaves the upper part for the road ahead.
            Assert.True(car.Y > Height * 0.5f, $"the car is in the upper half at point {i}");
        }
    }

    [Fact]
    public void Both_cameras_cap_the_frame_rate_and_start_the_snow_where_it_snows()
    {
        // First throws when no track has snow, so the test fails instead of passing with nothing
        // checked.
        string snowy = Track_Library.Track_Names.First(t => Track_Library.Load(t).Theme.Snow);
        foreach (int choice in new[] { Camera_Choice.Fixed, Camera_Choice.Chase })
        {
            using var race = Race_View.Start(snowy, choice);
            Assert.Equal(Cam.Frame_Rate_Cap, race.Game.Engine.Clock.TargetFrameRate);
            Assert.True(race.Scene.Find("Snow")!.GetComponent<Engine.Effects.ParticleSystem>()!.IsPlaying, $"no snow with camera {choice}");
        }
    }

    /// <summary>
    /// Null leaves the preference unset. Only 1 gives the chase camera; a missing value and numbers
    /// outside the known choices, such as 2 and -1, fall back to the fixed one.
    /// </summary>
    [Theory]
    [InlineData(null, typeof(Cam))]
    [InlineData(0, typeof(Cam))]
    [InlineData(1, typeof(Chase_Cam))]
    [InlineData(2, typeof(Cam))]
    [InlineData(-1, typeof(Cam))]
    public void The_stored_choice_picks_the_camera(int? stored, Type expected)
    {
        using var game = new GameTestHost();
        if (stored is int value)
        {
            // Stored before the scene is loaded, because the camera is picked while the scene is
            // built.
            game.Engine.Preferences.SetInt(Pref_Keys.Camera, value);
        }

        game.Engine.Scenes.Register("Austria_GP", scene => Track_Scene_Builder.Build(scene, Track_Library.Load("Austria_GP")));
        var scene = game.Engine.Scenes.LoadImmediately("Austria_GP");
        var camera = scene.Find("Main Camera")!;
        // Compares the exact type, and the line after it makes sure the other camera was not added
        // as well.
        Assert.NotNull(camera.Components.FirstOrDefault(c => c.GetType() == expected));
        Assert.Single(camera.Components, c => c is Cam or Chase_Cam);
    }

    [Fact]
    public void The_chase_camera_turns_after_the_car_smoothly_and_cuts_to_it_after_a_put_back()
    {
        using var game = new GameTestHost();
        Chase_Cam chase = null!;
        SceneObject car = null!;
        game.Engine.Scenes.Register("Chase", scene =>
        {
            // The car stands at the origin facing +Z, so the camera should be straight behind it
            // at Z = -Distance with a heading of 0.
            car = scene.CreateObject("Car");
            var camera = scene.CreateObject("Main Camera");
            camera.AddComponent<Camera>();
            chase = camera.AddComponent(new Chase_Cam { target = car });
        });
        game.Engine.Scenes.LoadImmediately("Chase");
        game.Host.RunFrame();
        Assert.Equal(0f, Heading(chase.Transform.Forward), 2);
        Assert.Equal(-Chase_Cam.Distance, chase.Transform.Position.Z, 3);
        Assert.Equal(Chase_Cam.Height, chase.Transform.Position.Y, 3);

        car.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        game.Host.RunFrame();
        float first = Heading(chase.Transform.Forward);
        // One frame after a quarter turn the camera must have begun to turn, by at least 1 degree,
        // without jumping: 15 degrees is the most one frame may bring.
        Assert.InRange(first, 1f, 15f);
        var turns = new List<float> { first };
        for (int k = 0; k < 120; k++)
        {
            game.Host.RunFrame();
            turns.Add(Heading(chase.Transform.Forward));
        }

        // Pairs each heading with the next one. The turn may not go back, apart from rounding of a
        // thousandth of a degree, and no frame may add 15 degrees or more.
        Assert.True(turns.Zip(turns.Skip(1)).All(t => t.Second >= t.First - 1e-3f && t.Second - t.First < 15f), "the turn is not smooth");
        Assert.Equal(90f, turns[^1], 0);

        // A jump of 500 m stands for the put-back. Cut is not called here: the camera has to
        // notice the jump and be in place after a single frame. The car still faces +X, so behind
        // it now means a smaller X.
        car.Transform.Position = new Vector3(500f, 3f, 0f);
        game.Host.RunFrame();
        Assert.Equal(500f - Chase_Cam.Distance, chase.Transform.Position.X, 2);
        Assert.Equal(3f + Chase_Cam.Height, chase.Transform.Position.Y, 2);
    }

    /// <summary>
    /// Degrees from +Z towards +X, between -180 and 180: (0, 0, 1) gives 0 and (1, 0, 0) gives 90.
    /// </summary>
    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);

    /// <summary>A real track scene at 1280x720 whose car can be set down anywhere on the centre line.</summary>
    private sealed class Race_View : IDisposable
    {
        /// <summary>
        /// How far the car's origin lies above the centre line at the start position. Put_Car adds
        /// it at every sample, so the car stands as high over the road as it does on the grid.
        /// </summary>
        private float _lift;

        private Race_View(GameTestHost game) => Game = game;

        public GameTestHost Game { get; }

        public Track_World World { get; private set; } = null!;

        public Scene Scene { get; private set; } = null!;

        public SceneObject Car { get; private set; } = null!;

        public Camera Camera { get; private set; } = null!;

        /// <summary>
        /// Order matters here. Screen size and camera choice are set before the load because the
        /// scene is built from them, World is filled by the builder during the load, and one frame
        /// runs before the car and camera are looked up. The lift comes last, since it needs World.
        /// </summary>
        public static Race_View Start(string track, int camera)
        {
            var view = new Race_View(new GameTestHost());
            view.Game.Engine.Screen.Width = Width;
            view.Game.Engine.Screen.Height = Height;
            view.Game.Engine.Preferences.SetInt(Pref_Keys.Camera, camera);
            view.Game.Engine.Scenes.Register(track, scene => view.World = Track_Scene_Builder.Build(scene, Track_Library.Load(track)));
            view.Scene = view.Game.Engine.Scenes.LoadImmediately(track);
            view.Game.Host.RunFrame();
            view.Car = view.Scene.FindComponent<Player>()!.SceneObject;
            view.Camera = view.Scene.Find("Main Camera")!.GetComponent<Camera>()!;
            var g = view.World.Geometry;
            view._lift = view.World.Start_Position.Y - g.Points[g.Nearest(view.World.Start_Position)].Y;
            return view;
        }

        public void Put_Car(int index)
        {
            var g = World.Geometry;
            Car.Transform.Position = g.Points[index] + (Vector3.UnitY * _lift);
            // Only the yaw follows the road. The car is set down level even where the road climbs.
            Car.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(0f, g.YawAt(index), 0f));
        }

        /// <summary>Centre-line points from <paramref name="from"/> to <paramref name="to"/> metres along the lap from a sample.</summary>
        public IEnumerable<Vector3> Road(int index, float from, float to)
        {
            var g = World.Geometry;
            for (float s = from; s <= to; s += 2.5f)
            {
                // The lap length is added so that a negative offset near the start stays positive:
                // on a 5000 m lap, sample 0 at -30 m becomes 4970. Other samples give distances
                // beyond one lap, which PointAt has to wrap.
                yield return g.PointAt((index * g.Spacing) + s + g.Length);
            }
        }

        public Vector3 Project(Vector3 world) => Camera.WorldToScreen(world, Width, Height);

        public void Assert_On_Screen(Vector3 world, string what)
        {
            var p = Project(world);
            // The depth test is needed because a point behind the camera can still project to
            // coordinates inside the screen. The edges themselves count as on the screen.
            Assert.True(p.Z > Camera.NearClip && p.X >= 0f && p.X <= Width && p.Y >= 0f && p.Y <= Height, $"{what}: {world} lands at {p}");
        }

        /// <summary>The distance on screen between the car's nose and tail.</summary>
        public float Car_Length_In_Pixels()
        {
            // Started at the opposite extremes, so the first corner sets both.
            float rear = float.MaxValue, front = float.MinValue;
            var renderers = new List<MeshRenderer>();
            Car.GetComponentsInChildren(renderers);
            foreach (var renderer in renderers)
            {
                var mesh = renderer.Mesh!;
                var min = mesh.BoundsMin;
                var max = mesh.BoundsMax;
                for (int c = 0; c < 8; c++)
                {
                    // The three low bits of c pick the minimum or maximum on X, Y and Z: c = 5
                    // takes max X, min Y, max Z. All eight corners are needed because a part may
                    // be rotated against the car, and then any of them can reach furthest.
                    var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                    // From the part's own space to the world and on into the car's space, where Z
                    // runs along the car whatever way it is facing.
                    var local = Car.Transform.InverseTransformPoint(Vector3.Transform(corner, renderer.Transform.LocalToWorld));
                    rear = MathF.Min(rear, local.Z);
                    front = MathF.Max(front, local.Z);
                }
            }

            var nose = Project(Car.Transform.Position + (Car.Transform.Forward * front));
            var tail = Project(Car.Transform.Position + (Car.Transform.Forward * rear));
            return new Vector2(nose.X - tail.X, nose.Y - tail.Y).Length();
        }

        public void Dispose() => Game.Dispose();
    }
}
