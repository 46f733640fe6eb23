/*
 * Lets the demo driver race on full tracks and compares what the display shows with the state of
 * the car, the ghost and the camera. Autopilot_Game sets up the host, then Direct_Start.Prepare
 * stores the choice of track, class and car, which must happen before the scene is loaded.
 * RunUntil then runs frames until a condition holds or the frame limit is reached. Run_Lap
 * finishes a whole lap first, so that the next race in the same host has a ghost. The Dumped
 * helpers read widgets from the JSON that UiDump writes.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Serialization;

namespace Vantrel.Game.Tests.Race;

/// <summary>
/// The race display on the real track scenes, driven by the demo driver: the speed readout, the track map's dots
/// and the ghost's name plate, read back the way a player or a script sees them.
/// </summary>
public sealed class RaceOverlayTests
{
    [Theory]
    [InlineData("Netherlands_GP", 0)]
    [InlineData("Egypt_GP", 2)]
    public void Mid_lap_the_ui_dump_shows_the_cars_speed_in_kmh(string track, int speed_class)
    {
        using var game = Autopilot_Game();
        Direct_Start.Prepare(game.Engine.Preferences, track, speed_class, car: 4);
        game.Engine.Scenes.LoadImmediately(track);
        var race = game.Engine.ActiveScene.FindComponent<Player>()!;
        // Two gates in, the car is well under way. RunUntil gives false after 5400 frames, so a
        // stuck driver fails here.
        Assert.True(game.Host.RunUntil(() => race.Current_Sektor >= 2, maxFrames: 60 * 90));

        var speed = Dumped_Text(game, "UI_Speed_Text");
        var match = Regex.Match(speed, @"^(\d+) km/h$");
        Assert.True(match.Success, $"the speed reads '{speed}'");
        // Velocity is in metres per second: 20 m/s times 3.6 is 72 km/h. The readout has whole
        // numbers only, hence the tolerance of 1 km/h below.
        float actual = race.SceneObject.GetComponent<RigidBody>()!.Velocity.Length() * 3.6f;
        Assert.InRange(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), actual - 1f, actual + 1f);
        // Keeps a standing car with a readout of 0 from passing the test.
        Assert.True(actual > 40f, $"mid-lap at only {actual:0} km/h");
    }

    [Fact]
    public void The_map_shows_the_car_at_each_gate_it_passes_and_the_ghost_only_while_it_races()
    {
        using var game = Autopilot_Game();
        // The finished lap becomes the ghost of the second race, which uses the same host, track,
        // class and car.
        Run_Lap(game, "Italy_GP", 1);

        Direct_Start.Prepare(game.Engine.Preferences, "Italy_GP", 1, car: 4);
        game.Engine.Scenes.LoadImmediately("Italy_GP");
        var scene = game.Engine.ActiveScene;
        var race = scene.FindComponent<Player>()!;
        var map = scene.FindComponent<Track_Map>()!;
        var plate = scene.FindComponent<Ghost_Name_Plate>()!;
        game.Host.RunFrames(2);
        Assert.False(map.Ghost_Dot!.SceneObject.ActiveSelf, "the ghost's dot shows before the start");
        Assert.False(plate.Plate!.SceneObject.ActiveSelf, "the ghost's name shows before the start");

        int gatesSeen = 0;
        // Starts from the present count, so only a change during the run is treated as a gate
        // passed.
        int seen = race.Current_Sektor;
        Assert.True(game.Host.RunUntil(() =>
        {
            // The condition is evaluated as the frames run, so the dot is compared while the car
            // is still close to the gate it has just passed. The 4 map units allow for crossing
            // beside the gate's centre and for the way driven since.
            if (race.Current_Sektor != seen && !race.finished)
            {
                seen = race.Current_Sektor;
                var gate = scene.Find("Track_Map_Gate_" + seen)!.GetComponent<RectTransform>()!;
                float off = Vector2.Distance(gate.AnchoredPosition, map.Car_Dot!.AnchoredPosition);
                Assert.True(off < 4f, $"at gate {seen} the car's dot is {off:0.0} map units from the gate's mark");
                gatesSeen++;
            }

            return race.Current_Sektor >= 3;
        }, maxFrames: 60 * 90));
        // Gates 1, 2 and 3 must each have been compared; a count that jumped over one would leave
        // fewer than three.
        Assert.True(gatesSeen >= 3);

        // Mid-lap the ghost races: its dot sits where the ghost car is, and its name hangs just above it on screen.
        var ghost = scene.FindComponent<Ghost_Player>()!;
        Assert.True(map.Ghost_Dot!.SceneObject.ActiveSelf);
        // Exact equality holds because the dot is placed by the same Place call from the ghost's
        // position in the last frame.
        Assert.Equal(map.Place(ghost.Transform.Position), map.Ghost_Dot.AnchoredPosition);
        Assert.True(plate.Plate!.SceneObject.ActiveSelf);
        Assert.Equal("Personal Best", plate.Name_Text!.Text);
        var camera = scene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        // Uses the same screen size as the dump, so the projected point and the plate's rectangle
        // share one pixel space.
        var car = camera.WorldToScreen(ghost.Transform.Position, game.Engine.Screen.Width, game.Engine.Screen.Height);
        var rect = Dumped_Rect(game, "Ghost_Name_Plate");
        Assert.InRange(car.X, rect.X, rect.X + rect.Width);
        // Screen Y grows downwards. With the plate at Y 200 and 20 high, a ghost at Y 240 lies 20
        // pixels below its lower edge, within the 60 allowed.
        Assert.InRange(car.Y - (rect.Y + rect.Height), 0f, 60f);
    }

    [Fact]
    public void A_race_without_a_ghost_never_shows_its_dot_or_name()
    {
        using var game = Autopilot_Game();
        // No lap has been finished in this new host, so there is no personal best to race against.
        Direct_Start.Prepare(game.Engine.Preferences, "USA_GP", 2, car: 1);
        game.Engine.Scenes.LoadImmediately("USA_GP");
        var scene = game.Engine.ActiveScene;
        var race = scene.FindComponent<Player>()!;
        var map = scene.FindComponent<Track_Map>()!;
        var plate = scene.FindComponent<Ghost_Name_Plate>()!;
        // The checks sit inside the condition so that a dot or name flashing up briefly on the way
        // to gate 2 is caught as well.
        Assert.True(game.Host.RunUntil(() =>
        {
            Assert.False(map.Ghost_Dot!.SceneObject.ActiveSelf);
            Assert.False(plate.Plate!.SceneObject.ActiveSelf);
            return race.Current_Sektor >= 2;
        }, maxFrames: 60 * 90));
    }

    /// <summary>
    /// The serializer and the tracks must be registered before a scene is loaded. The caller owns
    /// the host and disposes it.
    /// </summary>
    private static GameTestHost Autopilot_Game()
    {
        var game = new GameTestHost(options: new Game_Options { Autopilot = true });
        game.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        Track_Scene_Builder.Register_All(game.Engine);
        return game;
    }

    private static void Run_Lap(GameTestHost game, string track, int speed_class)
    {
        Direct_Start.Prepare(game.Engine.Preferences, track, speed_class, car: 4);
        game.Engine.Scenes.LoadImmediately(track);
        var race = game.Engine.ActiveScene.FindComponent<Player>()!;
        // The limit is 21600 frames, six minutes at 60 frames a second.
        Assert.True(game.Host.RunUntil(() => race.finished, maxFrames: 60 * 60 * 6));
        game.Host.RunFrames(3);
    }

    private static JsonElement Dumped(GameTestHost game, string name)
    {
        using var stream = new MemoryStream();
        UiDump.Write(stream, game.Engine.ActiveScene, game.Engine.Screen.Width, game.Engine.Screen.Height);
        using var doc = JsonDocument.Parse(stream.ToArray());
        // Clone is needed because the document is disposed on return, which would make the element
        // unusable. The first widget of that name is taken, and a missing one throws.
        return doc.RootElement.GetProperty("widgets").EnumerateArray().First(w => w.GetProperty("name").GetString() == name).Clone();
    }

    private static string Dumped_Text(GameTestHost game, string name) => Dumped(game, name).GetProperty("text").GetString()!;

    private static Vantrel.Engine.Mathematics.Rect Dumped_Rect(GameTestHost game, string name)
    {
        var r = Dumped(game, name).GetProperty("rect");
        // The dump holds the corner and the size, in the order the Rect constructor is given them
        // here.
        return new(r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("width").GetSingle(), r.GetProperty("height").GetSingle());
    }
}
