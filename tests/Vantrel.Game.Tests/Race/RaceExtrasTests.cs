/*
 * Plays short pieces of a race in a small built scene and checks the split difference plate,
 * pausing, restarting and putting the car back. Tests that need the game create their own host and
 * let RaceTestScene.Start load the track. They write Lap_Time_Count first, then call Pass, which
 * runs the gate's trigger entry directly, and then run a frame so that the display catches up. Two
 * theories need no host and call the static helpers Format_Delta and Facing_On directly.
 */
using System.Numerics;
using Vantrel.Engine.Input;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;
using Vantrel.Game.Race;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Race;

public class RaceExtrasTests
{
    /// <summary>
    /// Searches the active scene on each call, so the text widget read belongs to whichever scene
    /// is loaded at that moment.
    /// </summary>
    private static TextWidget Delta(RaceTestScene race) => race.Scene.FindComponent<Split_Delta_Display>()!.Delta_Text!;

    /// <summary>
    /// The sign is chosen after rounding: -0.0004 rounds to zero at three decimals and must read
    /// "+0.000", not "-0.000". 12.3456 rounds up to 12.346, and 61.5 seconds stay seconds instead
    /// of turning into minutes.
    /// </summary>
    [Theory]
    [InlineData(-0.412f, "-0.412")]
    [InlineData(0.218f, "+0.218")]
    [InlineData(0f, "+0.000")]
    [InlineData(-0.0004f, "+0.000")]
    [InlineData(12.3456f, "+12.346")]
    [InlineData(-61.5f, "-61.500")]
    public void A_split_difference_reads_as_signed_seconds_to_the_millisecond(float seconds, string expected)
    {
        // Format_Delta returns how many characters it wrote, so only that part of the buffer is
        // compared.
        Span<char> text = stackalloc char[24];
        int length = Split_Delta_Display.Format_Delta(seconds, text);
        Assert.Equal(expected, new string(text[..length]));
    }

    /// <summary>
    /// The best split is 10 s, so 9.588 gives -0.412 in green and 10.218 gives +0.218 in red.
    /// Equalling the best is no gain and is red too.
    /// </summary>
    [Theory]
    [InlineData(9.588f, "-0.412", "green")]
    [InlineData(10.218f, "+0.218", "red")]
    [InlineData(10f, "+0.000", "red")]
    public void At_a_gate_the_difference_to_the_best_split_stays_on_its_plate_until_the_next_gate(float split, string text, string colour)
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        // The second gate has no best split: passing it takes the plate away.
        race.Player.Best_Time.zeiten_list.AddRange([10f, 0f, 30f]);
        var plate = race.Scene.FindComponent<Split_Delta_Display>()!.Plate!.SceneObject;
        // Gate "1" starts the lap and has no split to compare, so the plate must stay hidden.
        race.Pass("1");
        game.Host.RunFrame();
        Assert.Equal("", Delta(race).Text);
        Assert.False(plate.ActiveSelf);

        // The split is taken from the clock at the moment of the pass, so it has to be set before
        // Pass. Gate "2" compares with the first entry of zeiten_list, gate "3" with the second.
        race.Player.Lap_Time_Count = split;
        race.Pass("2");
        game.Host.RunFrame();

        var expected = colour == "green" ? Color.Green : Color.Red;
        Assert.Equal(text, Delta(race).Text);
        Assert.Equal(expected, Delta(race).Color);
        Assert.True(plate.ActiveInHierarchy);
        Assert.Equal(expected, plate.GetComponent<ImageWidget>()!.OutlineColor);
        // 1800 frames without another gate show that no timeout hides the plate.
        game.Host.RunFrames(60 * 30);
        Assert.Equal(text, Delta(race).Text);
        Assert.True(plate.ActiveInHierarchy);

        race.Player.Lap_Time_Count = 45f;
        race.Pass("3");
        game.Host.RunFrame();
        Assert.False(plate.ActiveInHierarchy);
    }

    [Fact]
    public void A_gate_without_a_best_split_shows_no_difference()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        // The only entry is 0, which means no time. Gate "2" finds that zero and gate "3" finds no
        // entry at all; neither may fail or show a text.
        race.Player.Best_Time.zeiten_list.AddRange([0f]);
        race.Pass("1");
        race.Player.Lap_Time_Count = 5f;
        race.Pass("2");
        race.Player.Lap_Time_Count = 6f;
        race.Pass("3");
        game.Host.RunFrame();

        Assert.Equal("", Delta(race).Text);
    }

    [Fact]
    public void Escape_stops_clock_and_physics_and_resume_goes_on()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        race.Pass("1");
        game.Host.RunFrames(30);

        game.Host.Input.PressKey(Key.Escape);
        game.Host.RunFrame();
        // Both values are read after the frame that handled Escape, so the 60 frames that follow
        // must leave them exactly equal.
        float clock = race.Player.Lap_Time_Count;
        long steps = game.Engine.Clock.PhysicsStepCount;
        Assert.True(game.Engine.Clock.Paused);
        Assert.True(race.Ui.Pause_Panel.ActiveSelf);
        game.Host.RunFrames(60);
        Assert.Equal(clock, race.Player.Lap_Time_Count);
        Assert.Equal(steps, game.Engine.Clock.PhysicsStepCount);

        game.Host.Input.PressKey(Key.Escape);
        game.Host.RunFrame();
        Assert.False(game.Engine.Clock.Paused);
        Assert.False(race.Ui.Pause_Panel.ActiveSelf);
        game.Host.RunFrames(30);
        // 30 frames of 1/60 s add about 0.5 s; the limit of 0.4 s leaves room for the frame that
        // resumes.
        Assert.True(race.Player.Lap_Time_Count > clock + 0.4f);
    }

    [Fact]
    public void Restart_from_the_pause_screen_reloads_the_track_running()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        // The reloaded scene has the same name, so only a different object proves that a reload
        // took place.
        var before = game.Engine.ActiveScene;
        game.Host.Input.PressKey(Key.Escape);
        game.Host.RunFrame();

        race.Ui.Pause_Panel.GetComponentInParent<Pause_Menu>()!.Restart();
        game.Host.RunFrames(5);

        Assert.NotSame(before, game.Engine.ActiveScene);
        Assert.Equal(RaceTestScene.Track, game.Engine.ActiveScene.Name);
        // The pause belongs to the engine's clock and not to the scene, so it would outlast the
        // reload if Restart did not lift it.
        Assert.False(game.Engine.Clock.Paused);
    }

    [Fact]
    public void R_restarts_the_track_at_once()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        var before = game.Engine.ActiveScene;
        race.Pass("1");

        game.Host.Input.PressKey(Key.R);
        game.Host.RunFrames(5);

        Assert.NotSame(before, game.Engine.ActiveScene);
        Assert.Equal(RaceTestScene.Track, game.Engine.ActiveScene.Name);
    }

    [Fact]
    public void The_put_back_key_sets_the_car_at_the_last_gate_facing_on_while_the_clock_runs()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        var car = race.Player.Transform;
        // With no gate passed yet, the car goes back to where it stood at the start.
        var spawn = car.Position;
        car.Position = new Vector3(50f, 3f, 50f);

        game.Host.Input.PressKey(Key.Backspace);
        game.Host.RunFrame();
        Assert.Equal(spawn, car.Position);
        car.Position = new Vector3(50f, 3f, 50f);
        // A second press straight after the first is ignored: the car stays where it was moved to
        // and the count stays at 1. The 30 frames below let the key work again.
        game.Host.Input.PressKey(Key.Backspace);
        game.Host.RunFrame();
        Assert.Equal(new Vector3(50f, 3f, 50f), car.Position);
        Assert.Equal(1, race.Put_Back.Resets);
        game.Host.RunFrames(30);

        race.Pass("1");
        race.Player.Lap_Time_Count = 5f;
        race.Pass("2");
        // The car is moved away and tipped over, so position, heading and upright stance must all
        // be restored. F does the same as Backspace.
        car.Position = new Vector3(-40f, 1f, 7f);
        car.EulerAngles = new Vector3(30f, 10f, 80f);
        game.Host.Input.PressKey(Key.F);
        game.Host.RunFrame();

        var gate = race.Gate("2").Transform;
        // Gate "2" stands at (20, 0, 200), turned 90 degrees about Y. Height is left out of the
        // comparison.
        Assert.Equal(gate.Position.X, car.Position.X, 3);
        Assert.Equal(gate.Position.Z, car.Position.Z, 3);
        Assert.True(Vector3.Dot(car.Forward, gate.Forward) > 0.999f);
        Assert.True(Vector3.Dot(car.Up, Vector3.UnitY) > 0.999f);
        Assert.Equal(2, race.Put_Back.Resets);
        // Putting the car back costs no progress and gives no time back: the gate count stays and
        // the clock runs on from 5 s.
        Assert.Equal(2, race.Player.Current_Sektor);
        Assert.True(race.Player.Lap_Time_Count > 5f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0.5f, -1f)]
    public void Facing_on_keeps_the_gate_heading_on_the_level(float x, float y, float z)
    {
        var forward = Vector3.Normalize(new Vector3(x, y, z));
        // Forward is +Z, so turning UnitZ by the result gives the direction the car would face.
        // For (-1, 0.5, -1) that is about (-0.707, 0, -0.707): the climb is dropped and the
        // heading kept.
        var facing = Vector3.Transform(Vector3.UnitZ, Car_Put_Back.Facing_On(forward));
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        Assert.True(Vector3.Dot(facing, flat) > 0.9999f);
        Assert.Equal(0f, facing.Y, 4);
    }
}
