/*
 * Loads track data into scenes through Track_World_Builder and checks that the built world keeps
 * the rules the race relies on: gate order, start place, solid faces, scenery clearance and the
 * racing line. Most world tests go through Open, which builds inside a scene load and hands back
 * both host and world, and they run once per track name. Two further groups need no scene: one
 * feeds spoilt JSON to the parser, the other measures tree meshes straight from Track_Models. The
 * caller of Open owns the host and must dispose it.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Content;

public class TrackWorldTests
{
    /// <summary>
    /// One case per library name, so a track added to the library is checked without a change here.
    /// </summary>
    public static TheoryData<string> Tracks => [.. Track_Library.Track_Names];

    /// <summary>
    /// The build runs in the callback that LoadImmediately calls, which is why the captured world
    /// is set by the time it is returned. The extra action runs after the build in the same scene,
    /// so it can add objects before the first frame.
    /// </summary>
    private static (GameTestHost Host, Track_World World) Open(string track, Action<Scene>? more = null)
    {
        var host = new GameTestHost();
        Track_World? world = null;
        host.Engine.Scenes.Register(track + "_World", scene =>
        {
            world = Track_World_Builder.Build(scene, track);
            more?.Invoke(scene);
        });
        host.Engine.Scenes.LoadImmediately(track + "_World");
        return (host, world!);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_built_track_has_every_named_and_tagged_object_the_race_uses(string track)
    {
        var (host, world) = Open(track);
        using var _ = host;
        var scene = host.Engine.ActiveScene;
        int n = world.Data.Gates.Length;

        var gates = scene.FindAllWithTag("Sektor");
        // Compares names and order together: with five gates the tag search must give 1, 2, 3, 4,
        // 5. The loop below depends on that order when it pairs gates[k] with Data.Gates[k].
        Assert.Equal(Enumerable.Range(1, n).Select(i => i.ToString()), gates.Select(o => o.Name));
        var holder = scene.FindWithTag("UI_Sektoren");
        Assert.NotNull(holder);
        Assert.Equal(n, holder.Children.Count);
        Assert.NotNull(scene.Find("Start_Collider"));
        Assert.True(world.Marshals.Count >= 4);
        // Counts the marshal components in the scene itself, so a marshal that was built but not
        // listed, or listed twice, breaks the equality.
        Assert.Equal(world.Marshals.Count, scene.Roots.Sum(r => Count<StreckenPosten>(r)));
        Assert.NotNull(scene.FindComponent<Light>());
        Assert.Equal(n, world.Gate_Boxes.Count);

        // The gates lie across the road in lap order: each one's forward axis runs along the road.
        for (int k = 0; k < n; k++)
        {
            int i = world.Geometry.IndexAt(world.Data.Gates[k]);
            // For unit vectors a dot product above 0.95 allows about 18 degrees between the gate's
            // axis and the road's direction.
            Assert.True(Vector3.Dot(gates[k].Transform.Forward, world.Geometry.Forward[i]) > 0.95f);
            // Gate positions must rise strictly, so two gates at one place fail too. The test for
            // k == 0 comes first and keeps index -1 from being read.
            Assert.True(k == 0 || world.Data.Gates[k] > world.Data.Gates[k - 1]);
        }

        // The car waits behind gate 1, on the road, facing it.
        var toGate = gates[0].Transform.Position - world.Start_Position;
        Assert.InRange(toGate.Length(), world.Data.StartBehindGate - 1f, world.Data.StartBehindGate + 1f);
        // Start_Rotation turns local +Z into the car's heading; 0.9 lets it be about 26 degrees
        // off the line to the gate.
        Assert.True(Vector3.Dot(Vector3.Normalize(toGate), Vector3.Transform(Vector3.UnitZ, world.Start_Rotation)) > 0.9f);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Scenery_road_and_barriers_keep_apart_and_the_data_for_physics_fits_the_road(string track)
    {
        var (host, world) = Open(track);
        using var _ = host;
        var g = world.Geometry;
        float barrier = Track_Layout.Barrier_Outer(world.Data.RoadWidth);

        Assert.NotEmpty(world.Scenery);
        foreach (var obj in world.Scenery)
        {
            var renderer = obj.GetComponent<MeshRenderer>()!;
            Assert.InRange(renderer.DetailLevel, 0, 2);
            // The model's own footprint (its mesh's horizontal reach, scaled) stays outside the barriers.
            var mesh = renderer.Mesh!;
            // The farthest the mesh reaches from its own origin along X or Z. Minimum bounds are
            // negated to become distances: X from -2 to 3 and Z from -1 to 4 give 4.
            float reach = MathF.Max(MathF.Max(-mesh.BoundsMin.X, mesh.BoundsMax.X), MathF.Max(-mesh.BoundsMin.Z, mesh.BoundsMax.Z));
            // What is left between the centre line and the model's near side: 20 m out with a
            // reach of 4 at scale 1.5 leaves 14 m. The check below lets this fall up to 2 m short
            // of the barrier's outer edge.
            float clearance = g.DistanceToCentre(obj.Transform.Position) - (reach * obj.Transform.LocalScale.X);
            Assert.True(clearance > barrier - 2f, $"{obj.Name} reaches {clearance:0.0} m from the centre line");
        }

        // Both ends of the range must occur, since a build that gave everything one level would
        // still pass the range check in the loop.
        Assert.Contains(world.Scenery, o => o.GetComponent<MeshRenderer>()!.DetailLevel == 0);
        Assert.Contains(world.Scenery, o => o.GetComponent<MeshRenderer>()!.DetailLevel == 2);
        // A chunk with no renderer or no mesh compares null with 0, which is false, so it drops
        // out of the count and the equality fails.
        Assert.Equal(world.Road_Chunks.Count, world.Road_Chunks.Count(c => c.GetComponent<MeshRenderer>()?.Mesh?.TriangleCount > 0));

        // Triangles are solid from their front only: the ground's face up, the barriers' faces look at the road.
        // Barrier boxes sit behind the faces, never on the road.
        var solid = new List<MeshCollider>();
        world.Root.GetComponentsInChildren(solid);
        Assert.Contains(solid, c => c.SceneObject == world.Ground);
        Assert.Equal(2, solid.Count(c => c.SceneObject.Name.StartsWith("Barrier_Face", StringComparison.Ordinal)));
        foreach (var collider in solid)
        {
            bool wall = collider.SceneObject.Name.StartsWith("Barrier_Face", StringComparison.Ordinal);
            var mesh = collider.Mesh!;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Vertices[mesh.Indices[t]];
                var b = mesh.Vertices[mesh.Indices[t + 1]];
                var c = mesh.Vertices[mesh.Indices[t + 2]];
                // The order of the corners decides the sign: (0,0,0), (0,0,1), (1,0,0) gives
                // (0,1,0), which is up. A triangle with no area gives a zero vector and fails
                // either strict check below.
                var normal = Vector3.Cross(b - a, c - a);
                if (wall)
                {
                    var centre = (a + b + c) / 3f;
                    var road = g.Points[g.Nearest(centre)] - centre;
                    // Only X and Z count, so a height difference between the wall and the nearest
                    // road point cannot sway the result.
                    Assert.True((normal.X * road.X) + (normal.Z * road.Z) > 0f, $"{collider.SceneObject.Name}: triangle {t / 3} faces away from the road");
                }
                else
                {
                    Assert.True(normal.Y > 0f, $"{collider.SceneObject.Name}: triangle {t / 3} faces down");
                }
            }
        }

        // Distance from the centre line to the barrier's face; the boxes' centres are measured
        // from it, and the lower bound keeps them behind the face.
        float face = g.HalfWidth + Track_Layout.Barrier_Offset;
        foreach (var box in world.Barriers)
        {
            float d = g.DistanceToCentre(box.Center);
            Assert.InRange(d, face + Track_Layout.Barrier_Setback, face + Track_Layout.Barrier_Thickness + Track_Layout.Barrier_Backing);
        }

        // The racing line stays on the road and asks for less speed in tight curves than on straights.
        Assert.Equal(g.Count, world.Line.Count);
        // The line may swing to either side but must leave at least 1 m to the road's edge.
        Assert.All(world.Line.Offsets, o => Assert.InRange(MathF.Abs(o), 0f, g.HalfWidth - 1f));
        // A line with one constant speed would fail: if the fastest target is 80, the slowest must
        // be under 56.
        Assert.True(world.Line.Target_Speed.Min() < world.Line.Target_Speed.Max() * 0.7f);

        // Picture points are fractions of the picture's width and height. NaN fails as well,
        // because comparisons with it are false.
        Assert.All(world.Picture, p => Assert.True(p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f));
    }

    [Fact]
    public void A_marshal_turns_to_face_the_car_as_it_goes_by()
    {
        // The car is added after the build, so the marshal has to pick it up while frames run, not
        // while the track is built.
        var (host, world) = Open("Austria_GP", scene =>
        {
            var car = scene.CreateObject("Car_1");
            car.Transform.Position = new Vector3(0f, 1f, 0f);
        });
        using var _ = host;
        var car = host.Engine.ActiveScene.Find("Car_1")!;
        var marshal = world.Marshals[0];
        host.Host.RunFrames(2);
        Assert.Same(car, marshal.Target);

        var start = marshal.Transform.Position;
        // The car is placed level, well above and below the marshal, so turning about the vertical
        // alone is not enough: for (30, 12, -5) a level gaze gives a dot product of only about
        // 0.93.
        foreach (var offset in new[] { new Vector3(-30f, 0f, 5f), new Vector3(30f, 12f, -5f), new Vector3(0f, -3f, 40f) })
        {
            car.Transform.Position = start + offset;
            host.Host.RunFrames(2);
            var facing = marshal.Transform.Forward;
            Assert.True(Vector3.Dot(facing, Vector3.Normalize(offset)) > 0.999f);
            // World up stays up: no roll.
            Assert.True(MathF.Abs(marshal.Transform.Right.Y) < 1e-4f);
        }
    }

    /// <summary>
    /// Each case gives a text to find, its replacement and words the message must hold. The
    /// goldTime case stays valid JSON by handing the old value to an unknown key, and "gate 3"
    /// counts from one: 0.2 comes after 0.4.
    /// </summary>
    [Theory]
    [InlineData("\"roadWidth\": 13,", "\"roadWidth\": 30,", "road width")]
    [InlineData("\"goldTime\":", "\"goldTime\": 999, \"unused\":", "unused")]
    [InlineData("\"gates\": [ 0, 0.2, 0.4, 0.6, 0.8 ]", "\"gates\": [ 0, 0.4, 0.2, 0.6, 0.8 ]", "gate 3")]
    [InlineData("\"gates\": [ 0, 0.2, 0.4, 0.6, 0.8 ]", "\"gates\": [ 0, 0.2, 0.4 ]", "5 to 8 gates")]
    [InlineData("[0.2, 6.9]", "[0.2, 60]", "grade")]
    [InlineData("[300, 0]", "[300, 0], [0, 600], [300, 600]", "")]
    [InlineData("\"sky\": \"#7fb4ea\"", "\"sky\": \"blue\"", "sky colour")]
    public void A_bad_track_file_is_refused_with_the_fault_named(string find, string replace, string fault)
    {
        string json = File.ReadAllText(Path.Combine(Track_Library.Directory, "Austria_GP.json"));
        // Replace leaves the text alone when nothing matches, so a case gone stale through an edit
        // of the track file is caught here, at its cause.
        Assert.Contains(find, json);
        var e = Assert.Throws<InvalidDataException>(() => Track_Library.Parse(json.Replace(find, replace), "Austria_GP.json"));
        Assert.Contains("Austria_GP.json", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Theory]
    [InlineData(Scenery_Kind.Pine)]
    [InlineData(Scenery_Kind.Birch)]
    [InlineData(Scenery_Kind.Oak)]
    [InlineData(Scenery_Kind.Cypress)]
    [InlineData(Scenery_Kind.Palm)]
    public void Trees_stay_low_poly_and_face_outwards(Scenery_Kind kind)
    {
        foreach (bool snow in new[] { false, true })
        {
            for (int variant = 0; variant < 3; variant++)
            {
                var mesh = Track_Models.Build(kind, variant, snow);
                Assert.InRange(mesh.Vertices.Length, 24, 72);
                // Every face that points sideways points away from the trunk.
                for (int t = 0; t < mesh.Indices.Length; t += 3)
                {
                    var a = mesh.Vertices[mesh.Indices[t]];
                    var b = mesh.Vertices[mesh.Indices[t + 1]];
                    var c = mesh.Vertices[mesh.Indices[t + 2]];
                    var n = Vector3.Cross(b - a, c - a);
                    var centre = (a + b + c) / 3f;
                    var outward = new Vector3(centre.X, 0f, centre.Z);
                    // Picks faces whose normal is within 30 degrees of level and whose centre is
                    // over 0.1 from the trunk's axis, where "outwards" has a clear direction.
                    // Palms skip this check but still have to meet the vertex range.
                    if (kind != Scenery_Kind.Palm && outward.LengthSquared() > 0.01f && MathF.Abs(n.Y) < 0.5f * n.Length())
                    {
                        Assert.True(Vector3.Dot(n, outward) > 0f, $"{kind} face {t / 3} points inwards");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Gathers from one root's hierarchy; callers sum over the scene's roots to cover the whole
    /// scene.
    /// </summary>
    private static int Count<T>(SceneObject o) where T : class
    {
        var list = new List<T>();
        o.GetComponentsInChildren(list);
        return list.Count;
    }
}
