using System.Globalization;
using System.Numerics;
using System.Text;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Content;

/// <summary>
/// A track scene loaded again (a restart) reuses what its first build worked out; it must be the very scene a first
/// build gives: the same objects and meshes, the same solid ground, and the same drive.
/// </summary>
public sealed class TrackRestartTests
{
    [Theory]
    [InlineData("Netherlands_GP")]
    [InlineData("Finnland_GP")]
    public void A_track_loaded_again_is_the_scene_a_first_load_gives(string track)
    {
        using var game = new GameTestHost(options: new Game_Options { Autopilot = true });
        // Data read anew from the file has never been built, so its first load does every step.
        var data = Track_Library.Load_File(Path.Combine(Track_Library.Directory, track + ".json"));
        game.Engine.Scenes.Register("Restarted", scene => Track_Scene_Builder.Build(scene, data));
        Direct_Start.Prepare(game.Engine.Preferences, track, speed_class: 2, car: 1);

        var first = Run(game);
        var again = Run(game);
        var third = Run(game);

        Assert.Equal(first.Objects, again.Objects);
        Assert.Equal(first.Ground, again.Ground);
        Assert.Equal(first.Drive, again.Drive);
        Assert.Equal(again.Drive, third.Drive);
    }

    [Fact]
    public async Task A_track_whose_parts_were_made_ahead_on_other_threads_is_the_scene_a_plain_first_load_gives()
    {
        const string track = "Egypt_GP";
        using var game = new GameTestHost(options: new Game_Options { Autopilot = true });
        var file = Path.Combine(Track_Library.Directory, track + ".json");
        var plain = Track_Library.Load_File(file);
        var ahead = Track_Library.Load_File(file);
        Direct_Start.Prepare(game.Engine.Preferences, track, speed_class: 2, car: 1);
        game.Engine.Scenes.Register("Restarted", scene => Track_Scene_Builder.Build(scene, plain));
        var expected = Run(game);

        // The parts race the build, as at a start: some are done, some are being made, some not begun.
        var parts = Track_World_Builder.Parts_Ahead().Select(part => Task.Run(() => part(ahead))).ToArray();
        game.Engine.Scenes.Register("Restarted", scene => Track_Scene_Builder.Build(scene, ahead));
        var built = Run(game);
        await Task.WhenAll(parts);

        Assert.Equal(expected.Objects, built.Objects);
        Assert.Equal(expected.Ground, built.Ground);
        Assert.Equal(expected.Drive, built.Drive);
    }

    private static (string Objects, float[] Ground, Vector3[] Drive) Run(GameTestHost game)
    {
        var scene = game.Engine.Scenes.LoadImmediately("Restarted");
        var objects = new StringBuilder();
        foreach (var root in scene.Roots)
        {
            Describe(root, 0, objects);
        }

        // Straight down onto the road, the verges and the ground round the whole lap.
        var physics = (PhysicsWorld)scene.Physics!;
        var line = scene.FindComponent<Autopilot>()!.Line!;
        var ground = new List<float>();
        for (int i = 0; i < line.Count; i += 7)
        {
            foreach (float across in new[] { 0f, 9f, -15f, 60f })
            {
                var at = line.Points[i] + new Vector3(across, 50f, across * 0.5f);
                ground.Add(physics.RaycastStatic(at, -Vector3.UnitY, 200f, out var hit) ? hit.Point.Y : float.NaN);
            }
        }

        var car = scene.Find(Car_Builder.Car_Name)!;
        var drive = new List<Vector3>();
        for (int second = 0; second < 8; second++)
        {
            game.Host.RunFrames(60);
            drive.Add(car.Transform.Position);
        }

        return (objects.ToString(), ground.ToArray(), drive.ToArray());
    }

    private static void Describe(SceneObject obj, int depth, StringBuilder into)
    {
        into.Append(' ', depth).Append(obj.Name).Append(' ').Append(obj.Transform.Position.ToString("F3", CultureInfo.InvariantCulture));
        foreach (var component in obj.Components)
        {
            into.Append(' ').Append(component.GetType().Name);
            if (component is MeshRenderer { Mesh: { } mesh })
            {
                into.Append('(').Append(mesh.Vertices.Length).Append(',').Append(mesh.Indices.Length).Append(')');
            }
        }

        into.AppendLine();
        foreach (var child in obj.Children)
        {
            Describe(child, depth + 1, into);
        }
    }
}
