/*
 * Checks ghost playback and recording at two levels. The first tests call the static helpers of
 * Ghost_Player directly: finding the two samples around a time, interpolating the position, taking
 * the rotation and wrapping angles. The later ones build a scene through Ghost_Scene.Start and
 * advance it frame by frame, switching isReplay or isRecord on the ghost objects that the
 * components share with the test. Two more tests compare the halving search with the plain scan,
 * and check the test for rising stamps that the halving relies on.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Ghost;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using GhostRun = Vantrel.Game.Ghost.Ghost;

namespace Vantrel.Game.Tests.Ghost;

public class GhostPlaybackTests
{
    /// <summary>
    /// Entries with the same index in these three lists form one sample. The lists are shared by
    /// the tests, so they are copied into a ghost and never changed.
    /// </summary>
    private static readonly List<float> Stamps = [0.02f, 0.04f, 0.06f, 0.08f];
    private static readonly List<Vector3> Positions = [new(0f, 0f, 0f), new(10f, 0f, 0f), new(20f, 2f, 0f), new(30f, 4f, -2f)];
    private static readonly List<Vector3> Rotations = [new(0f, 10f, 0f), new(0f, 20f, 0f), new(0f, 300f, 5f), new(350f, 270f, 0f)];

    /// <summary>
    /// At 0.05 the pair is (1, 2), and an exact hit such as 0.04 gives the same index twice. Times
    /// outside the recording, and also 0.06 and 0.07 near its end, give the last two samples in
    /// reverse order, (3, 2).
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1, 2)]
    [InlineData(0.04f, 1, 1)]
    [InlineData(0.02f, 0, 0)]
    [InlineData(0.07f, 3, 2)]
    [InlineData(0.5f, 3, 2)]
    [InlineData(0.01f, 3, 2)]
    [InlineData(0.06f, 3, 2)]
    public void Get_Index_scans_for_the_pair_around_the_time_and_falls_back_to_the_last_two(float t, int first, int second)
    {
        Assert.Equal((first, second), Ghost_Player.Find_Pair(Stamps, t));
    }

    /// <summary>
    /// With the reversed pair (3, 2), 0.07 is halfway from 0.08 back to 0.06, so X is 25. Times
    /// beyond the pair are clamped: 0.5 stays on sample 3 with X 30, and 0.01 stops at sample 2
    /// with X 20. The pair (1, 1) spans no time and must still give X 10. The yaw is not
    /// interpolated; sample 3 has 270, which wraps to -90.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 15f, 1f, 0f, 20f)]
    [InlineData(0.04f, 10f, 0f, 0f, 20f)]
    [InlineData(0.07f, 25f, 3f, -1f, -90f)]
    [InlineData(0.5f, 30f, 4f, -2f, -90f)]
    [InlineData(0.01f, 20f, 2f, 0f, -90f)]
    public void Set_Transform_interpolates_the_position_and_takes_the_rotation_of_the_first_sample(float t, float x, float y, float z, float yaw)
    {
        var (first, second) = Ghost_Player.Find_Pair(Stamps, t);

        var position = Ghost_Player.Position_Between(Stamps, Positions, first, second, t);
        var rotation = Ghost_Player.Rotation_Of(Rotations, first);

        Assert.Equal(x, position.X, 3);
        Assert.Equal(y, position.Y, 3);
        Assert.Equal(z, position.Z, 3);
        Assert.Equal(yaw, rotation.Y, 3);
    }

    [Fact]
    public void A_ghost_of_two_samples_interpolates_between_them_with_the_fallback_pair()
    {
        List<float> stamps = [0.02f, 0.04f];
        List<Vector3> positions = [new(0f, 0f, 0f), new(4f, 0f, 0f)];

        var pair = Ghost_Player.Find_Pair(stamps, 0.03f);

        // The reversed pair works as well as a forward one: 0.03 is halfway from 0.04 to 0.02, so
        // X goes halfway from 4 to 0.
        Assert.Equal((1, 0), pair);
        Assert.Equal(2f, Ghost_Player.Position_Between(stamps, positions, pair.First, pair.Second, 0.03f).X, 3);
    }

    /// <summary>
    /// Whole turns are dropped first, then anything above 180 loses another 360: 710 becomes 350
    /// and then -10. Exactly 180 stays, and the negative inputs -30 and -200 come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(270f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(710f, -10f)]
    [InlineData(-30f, -30f)]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-200f, -200f)]
    public void WrapAngle_brings_angles_into_minus_180_to_180(float angle, float expected)
    {
        Assert.Equal(expected, Ghost_Player.WrapAngle(angle), 4);
    }

    /// <summary>
    /// Holds the two ghosts and the objects built around them, so that a test can change the data a
    /// component works on while the scene runs.
    /// </summary>
    private sealed class Ghost_Scene
    {
        public GhostRun Replay { get; } = new();

        public GhostRun Record { get; } = new();

        public Ghost_Player Player { get; set; } = null!;

        public SceneObject Car { get; set; } = null!;

        /// <summary>
        /// The callback runs before the scene is built, so a test can give the ghosts a state that
        /// the components already find when they are created.
        /// </summary>
        public static Ghost_Scene Start(GameTestHost game, Action<Ghost_Scene>? before = null)
        {
            var built = new Ghost_Scene();
            before?.Invoke(built);
            game.Engine.Scenes.Register("Ghosts", scene =>
            {
                var ghostCar = scene.CreateObject("Ghost_Car");
                // Starts at 2, a size that styles 0 and 1 do not produce, so the style 7 case can
                // show that an unlisted style leaves the scale alone.
                ghostCar.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                built.Player = ghostCar.AddComponent(new Ghost_Player { ghost = built.Replay, Ghost_Mesh = scene.CreateObject("Ghost_Mesh", ghostCar) });
                built.Car = scene.CreateObject("Car_1");
                built.Car.AddComponent(new Ghost_Recorder { ghost = built.Record });
            });
            game.Engine.Scenes.LoadImmediately("Ghosts");
            return built;
        }
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.1f)]
    [InlineData(7, 2f)]
    public void The_ghost_style_scales_the_ghost_car_and_its_model_starts_hidden(int style, float height)
    {
        using var game = new GameTestHost();
        Player_Settings.Ghost_Style = style;

        var ghosts = Ghost_Scene.Start(game);

        Assert.Equal(height, ghosts.Player.Transform.LocalScale.Y);
        Assert.False(ghosts.Player.Ghost_Mesh!.ActiveSelf);
    }

    [Fact]
    public void The_replay_shows_the_model_at_the_first_replayed_step_already_on_its_pose()
    {
        using var game = new GameTestHost();
        var ghosts = Ghost_Scene.Start(game);
        ghosts.Replay.timeStamp.AddRange(Stamps);
        ghosts.Replay.position.AddRange(Positions);
        ghosts.Replay.rotation.AddRange(Rotations);
        // One frame of this length makes one physics step. With the replay off, the three frames
        // must not advance timeValue.
        game.Host.FrameTime = 0.02f;
        game.Host.RunFrames(3);
        Assert.False(ghosts.Player.Ghost_Mesh!.ActiveSelf);
        Assert.Equal(0f, ghosts.Player.timeValue);

        ghosts.Replay.isReplay = true;
        game.Host.RunFrame();

        Assert.True(ghosts.Player.Ghost_Mesh.ActiveSelf);
        Assert.Equal(0.02f, ghosts.Player.timeValue);
        // The first step already adds 0.02, which hits the first stamp exactly, hence (0, 0). The
        // model becomes visible in the same step as it takes its pose, so it is not seen at its
        // old place. The next step reaches 0.04 and sample 1.
        Assert.Equal((0, 0), ghosts.Player.Index_Pair);
        Assert.Equal(Positions[0], ghosts.Player.Transform.Position);
        game.Host.RunFrame();
        Assert.Equal(Positions[1].X, ghosts.Player.Transform.Position.X, 3);
        Assert.Equal(20f, ghosts.Player.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_ghost_of_one_sample_or_of_unequal_lists_is_not_replayed()
    {
        using var game = new GameTestHost();
        var ghosts = Ghost_Scene.Start(game);
        ghosts.Replay.isReplay = true;
        ghosts.Replay.timeStamp.Add(0.02f);
        ghosts.Replay.position.Add(Vector3.One);
        ghosts.Replay.rotation.Add(Vector3.Zero);
        game.Host.RunFrames(10);
        Assert.False(ghosts.Player.Ghost_Mesh!.ActiveSelf);

        // Now there are two stamps and two positions but still one rotation, so the count is
        // sufficient and only the unequal lengths stand in the way.
        ghosts.Replay.timeStamp.Add(0.04f);
        ghosts.Replay.position.Add(Vector3.One);
        game.Host.RunFrames(10);
        Assert.False(ghosts.Player.Ghost_Mesh.ActiveSelf);
        Assert.Equal(0f, ghosts.Player.timeValue);
    }

    [Fact]
    public void The_recorder_takes_one_sample_per_physics_step_while_recording_is_on()
    {
        using var game = new GameTestHost();
        var ghosts = Ghost_Scene.Start(game);
        game.Host.FrameTime = 0.02f;
        game.Host.RunFrames(5);
        Assert.Empty(ghosts.Record.timeStamp);

        ghosts.Record.isRecord = true;
        for (int i = 0; i < 3; i++)
        {
            ghosts.Car.Transform.Position = new Vector3(i, 0f, 0f);
            ghosts.Car.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            game.Host.RunFrame();
        }

        // A frame longer than a physics step can contain several steps, so a recorder that sampled
        // per frame would fall behind the count below.
        game.Host.FrameTime = 0.05f;
        game.Host.RunFrame();

        // The five frames before recording made one step each and are subtracted. The first stamp
        // is 0.02 and not 0, because time is added before the sample is taken.
        Assert.Equal(game.Engine.Clock.PhysicsStepCount - 5, ghosts.Record.timeStamp.Count);
        Assert.Equal(0.02f, ghosts.Record.timeStamp[0]);
        Assert.Equal(0.04f, ghosts.Record.timeStamp[1], 5);
        Assert.Equal(new Vector3(1f, 0f, 0f), ghosts.Record.position[1]);
        Assert.Equal(90f, ghosts.Record.rotation[1].Y, 3);
        Assert.Equal(ghosts.Record.timeStamp.Count, ghosts.Record.position.Count);
        Assert.Equal(ghosts.Record.timeStamp.Count, ghosts.Record.rotation.Count);
    }

    [Fact]
    public void A_recorder_created_while_the_shared_ghost_still_records_starts_it_afresh()
    {
        using var game = new GameTestHost();
        // Leaves the ghost as an interrupted recording would: still switched on and holding old
        // samples. Creating the recorder must clear both, or new samples would be appended to the
        // old run.
        var ghosts = Ghost_Scene.Start(game, g =>
        {
            g.Record.isRecord = true;
            g.Record.timeStamp.AddRange([0.02f, 0.04f]);
            g.Record.position.AddRange([Vector3.Zero, Vector3.Zero]);
            g.Record.rotation.AddRange([Vector3.Zero, Vector3.Zero]);
        });

        Assert.False(ghosts.Record.isRecord);
        Assert.Empty(ghosts.Record.timeStamp);
    }

    [Fact]
    public void Halving_on_rising_stamps_finds_the_pair_the_scan_finds()
    {
        // Covers empty, one-sample and two-sample lists too, where both searches must still agree
        // on the pair they return.
        for (int n = 0; n <= 7; n++)
        {
            var stamps = Enumerable.Range(1, n).Select(i => i * 0.02f).ToList();
            Assert.True(Ghost_Player.Rises(stamps));
            // Tries each stamp, points about midway to its neighbours and the next float above it,
            // where an off-by-one in the halving would show, and then times outside the list and
            // NaN.
            var times = stamps.SelectMany(s => new[] { s, s + 0.01f, s - 0.01f, MathF.BitIncrement(s) }).Concat([-1f, 0f, 99f, float.NaN]);
            foreach (float t in times)
            {
                Assert.Equal(Ghost_Player.Find_Pair(stamps, t), Ghost_Player.Find_Pair_In_Rising(stamps, t));
            }
        }
    }

    /// <summary>
    /// Equal neighbours already count as not rising, since halving could land on either of them.
    /// NaN fails too, because each comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.02f, 0.04f, 0.04f, 0.06f })]
    [InlineData(new[] { 0.02f, 0.06f, 0.04f, 0.08f })]
    [InlineData(new[] { 0.02f, float.NaN, 0.06f })]
    public void Stamps_that_do_not_rise_are_told_apart(float[] stamps) => Assert.False(Ghost_Player.Rises([.. stamps]));
}
