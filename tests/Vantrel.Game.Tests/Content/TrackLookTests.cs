/*
 * Checks the look of the tracks at three levels. One test builds each track's scene in a
 * GameTestHost and projects the landmark through the main camera. Others work on data alone,
 * comparing the themes in pairs or parsing edited copies of the Netherlands file that must be
 * refused. The flag test builds a mesh with Track_Models.Flag and finds the colour at a point by
 * testing its triangles, using Inside. The tests share no state, and each loads or builds what it
 * needs.
 */
using System.Numerics;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Content;

/// <summary>
/// Each track looks like its own country: its landmark stands where the start shows it, its flags carry its colours
/// in their pattern, and no two tracks share the palette a screenshot is mostly made of.
/// </summary>
public sealed class TrackLookTests
{
    /// <summary>
    /// One size serves both the engine's screen and the projection, so the bounds checked belong to
    /// the picture the scene was set up for.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    public static TheoryData<string, int> Tracks_And_Cameras
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var track in Track_Library.Track_Names)
            {
                data.Add(track, Camera_Choice.Fixed);
                data.Add(track, Camera_Choice.Chase);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Tracks_And_Cameras))]
    public void While_the_car_waits_at_the_start_the_camera_shows_the_countrys_landmark(string track, int camera)
    {
        using var game = new GameTestHost();
        game.Engine.Screen.Width = Width;
        game.Engine.Screen.Height = Height;
        // The screen size and the camera choice are set before the scene is loaded, so that they
        // are in place when it is built.
        game.Engine.Preferences.SetInt(Pref_Keys.Camera, camera);
        // The registered callback hands the built world out through this variable, which stays
        // null until the scene is built.
        Track_World? world = null;
        game.Engine.Scenes.Register(track, scene => world = Track_Scene_Builder.Build(scene, Track_Library.Load(track)));
        var scene = game.Engine.Scenes.LoadImmediately(track);
        // The camera is measured after a frame has run, not straight after the build.
        game.Host.RunFrame();

        var kind = world!.Data.Theme.Landmark!.Kind;
        var landmarks = world.Scenery.Where(o => o.Name.StartsWith("Landmark_", StringComparison.Ordinal)).ToList();
        var landmark = Assert.Single(landmarks);
        Assert.Equal("Landmark_" + kind, landmark.Name);
        Assert.Equal(0, landmark.GetComponent<MeshRenderer>()!.DetailLevel);

        // Its middle, half way up, lands inside the picture in front of the camera.
        var view = scene.Find("Main Camera")!.GetComponent<Camera>()!;
        var mesh = landmark.GetComponent<MeshRenderer>()!.Mesh!;
        // The bounds are in the mesh's own space, so their midpoint has to be moved into the
        // world. Bounds from (-4, 0, -4) to (4, 20, 4) give (0, 10, 0) before the move.
        var middle = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, landmark.Transform.LocalToWorld);
        var p = view.WorldToScreen(middle, Width, Height);
        // The depth test is needed because a point behind the camera can also project to
        // coordinates inside the picture.
        Assert.True(p.Z > view.NearClip && p.X is >= 0f and <= Width && p.Y is >= 0f and <= Height, $"the {kind} lands at {p}");
    }

    [Fact]
    public void No_two_tracks_share_a_landmark_a_flag_or_the_colours_of_ground_verge_and_barrier()
    {
        var themes = Track_Library.Track_Names.ToDictionary(t => t, t => Track_Library.Load(t).Theme);
        foreach (var (a, b) in Pairs(themes.Keys.ToList()))
        {
            var ta = themes[a];
            var tb = themes[b];
            Assert.NotEqual(ta.Landmark!.Kind, tb.Landmark!.Kind);
            // Flags count as the same only when the pattern and the ordered colours both match, so
            // the same three colours in Horizontal and in Vertical are two flags. Case is ignored
            // because #FFFFFF and #ffffff are one colour.
            Assert.False(ta.Flag!.Pattern == tb.Flag!.Pattern && ta.Flag.Colours.SequenceEqual(tb.Flag.Colours, StringComparer.OrdinalIgnoreCase), $"{a} and {b} fly the same flag");

            // Ground, verge and barrier fill most of a race picture from either camera.
            float apart = Distance(ta.Ground, tb.Ground) + Distance(ta.Verge, tb.Verge) + Distance(ta.Barrier, tb.Barrier);
            // The limit applies to the sum, so several small differences can add up: 0.1, 0.15 and
            // 0.12 make 0.37 and pass.
            Assert.True(apart > 0.35f, $"{a} and {b} are coloured alike ({apart:0.00})");
        }
    }

    /// <summary>
    /// The last value is an index into that row's colours. In the first row, a tenth of the way
    /// down lies in the top stripe, so index 0 is expected.
    /// </summary>
    public static TheoryData<Flag_Pattern, string[], float, float, int> Flag_Points => new()
    {
        // pattern, colours, where on the cloth (from the pole out, from the top down), which colour shows there
        { Flag_Pattern.Horizontal, ["#ae1c28", "#ffffff", "#21468b"], 0.5f, 0.1f, 0 },
        { Flag_Pattern.Horizontal, ["#ae1c28", "#ffffff", "#21468b"], 0.5f, 0.9f, 2 },
        { Flag_Pattern.Vertical, ["#009246", "#ffffff", "#ce2b37"], 0.1f, 0.5f, 0 },
        { Flag_Pattern.Vertical, ["#009246", "#ffffff", "#ce2b37"], 0.9f, 0.5f, 2 },
        { Flag_Pattern.Nordic_Cross, ["#ffffff", "#002f6c"], 0.36f, 0.5f, 1 },
        { Flag_Pattern.Nordic_Cross, ["#ffffff", "#002f6c"], 0.8f, 0.1f, 0 },
        { Flag_Pattern.Union, ["#012169", "#ffffff", "#c8102e"], 0.5f, 0.5f, 2 },
        { Flag_Pattern.Union, ["#012169", "#ffffff", "#c8102e"], 0.7f, 0.05f, 0 },
        { Flag_Pattern.Union, ["#012169", "#ffffff", "#c8102e"], 0.25f, 0.36f, 1 },
        { Flag_Pattern.Stripes_Canton, ["#b22234", "#ffffff", "#3c3b6e"], 0.1f, 0.1f, 2 },
        { Flag_Pattern.Stripes_Canton, ["#b22234", "#ffffff", "#3c3b6e"], 0.9f, 0.95f, 0 },
        { Flag_Pattern.Stripes_Canton, ["#b22234", "#ffffff", "#3c3b6e"], 0.9f, 0.2f, 1 },
    };

    [Theory]
    [MemberData(nameof(Flag_Points))]
    public void A_flag_shows_its_colours_where_its_pattern_puts_them(Flag_Pattern pattern, string[] colours, float u, float v, int expected)
    {
        var mesh = Track_Models.Flag(new Track_Flag { Pattern = pattern, Colours = [.. colours] }, 0);

        // The first layer covers the whole cloth; its front face gives the cloth's corners. The front face nearest a
        // viewer on +Z at that point is the colour seen there.
        var field = mesh.Vertices.Where(p => p.X > 0.11f && MathF.Abs(p.Z - 0.025f) < 1e-3f).ToList();
        // Min throws on an empty list, so moving the cloth's front away from Z 0.025 stops the
        // test here, before any colour is compared.
        float x0 = field.Min(p => p.X);
        float x1 = field.Max(p => p.X);
        float y0 = field.Min(p => p.Y);
        float y1 = field.Max(p => p.Y);
        // Y is interpolated from top to bottom because v counts downwards. On a cloth from Y 4 to
        // 6, v = 0.1 gives 5.8.
        var at = new Vector2(float.Lerp(x0, x1, u), float.Lerp(y1, y0, v));
        // Stays null when no front face covers the point, and the final comparison then fails.
        Color? seen = null;
        float nearest = float.MinValue;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            // The cross product points to the side from which the corners run anticlockwise, so
            // its sign tells front from back.
            var n = Vector3.Cross(b - a, c - a);
            // Keeps faces whose normal lies within about 26 degrees of +Z. A triangle without area
            // has a zero normal and is skipped, since 0 <= 0. At equal depth the earlier triangle
            // wins.
            if (n.Z <= 0.9f * n.Length() || !Inside(at, a, b, c) || a.Z <= nearest)
            {
                continue;
            }

            nearest = a.Z;
            // The first corner's colour stands for the whole triangle, which relies on its three
            // corners being coloured alike.
            seen = mesh.Colors![mesh.Indices[t]];
        }

        Assert.Equal(Track_Checks.ParseColor(colours[expected]), seen);
    }

    /// <summary>
    /// Each row breaks one rule by editing the shipped Netherlands file. The search texts include
    /// its line breaks and indentation, so reformatting that file means updating them.
    /// </summary>
    [Theory]
    [InlineData("\"colours\": [\"#ae1c28\", \"#ffffff\", \"#21468b\"]", "\"colours\": [\"#ae1c28\", \"orange\"]", "flag colour 'orange'")]
    [InlineData("\"colours\": [\"#ae1c28\", \"#ffffff\", \"#21468b\"]", "\"colours\": []", "the flag needs")]
    [InlineData("\"kind\": \"Windmill\",\n      \"at\": 20,\n      \"side\": 1,", "\"kind\": \"Windmill\",\n      \"at\": 20,\n      \"side\": 0,", "the landmark needs")]
    [InlineData("\"distance\": 2,", "\"distance\": 9000,", "the landmark needs")]
    [InlineData("\"kind\": \"Windmill\",\n      \"at\"", "\"kind\": \"Flag\",\n      \"at\"", "the landmark needs")]
    public void A_bad_flag_or_landmark_is_refused_with_the_fault_named(string find, string replace, string fault)
    {
        string json = File.ReadAllText(Path.Combine(Track_Library.Directory, "Netherlands_GP.json"));
        Assert.Contains(find, json);
        var e = Assert.Throws<InvalidDataException>(() => Track_Library.Parse(json.Replace(find, replace), "Netherlands_GP.json"));
        Assert.Contains("Netherlands_GP.json", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void Flags_by_the_road_without_the_themes_flag_are_refused()
    {
        string json = File.ReadAllText(Path.Combine(Track_Library.Directory, "Netherlands_GP.json"));
        int start = json.IndexOf("\"flag\": {", StringComparison.Ordinal);
        // The first closing brace ends the flag only while the flag holds no nested object; its
        // colours sit in brackets.
        int end = json.IndexOf('}', start) + 1;
        Assert.True(start > 0);
        // The extra 1 takes the comma after the flag as well, which keeps the JSON valid. With
        // start 100 and the brace at 180, end is 181 and 82 characters go, the last at 181. This
        // needs the flag to be followed directly by a comma.
        var e = Assert.Throws<InvalidDataException>(() => Track_Library.Parse(json.Remove(start, end - start + 1), "Netherlands_GP.json"));
        Assert.Contains("flags by the road need the theme's flag", e.Message);
    }

    /// <summary>
    /// Tests the point in X and Y only, ignoring Z. It is inside when it lies on the same side of
    /// all three edges, for either winding, and a point on an edge counts. For (0,0), (1,0), (0,1),
    /// the point (0.2, 0.2) gives 0.2, 0.6 and 0.2; (1, 1) gives 1, -1 and 1, so it is outside.
    /// </summary>
    private static bool Inside(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        static float Side(Vector2 p, Vector3 from, Vector3 to) => ((to.X - from.X) * (p.Y - from.Y)) - ((to.Y - from.Y) * (p.X - from.X));
        float d0 = Side(p, a, b);
        float d1 = Side(p, b, c);
        float d2 = Side(p, c, a);
        return (d0 >= 0f && d1 >= 0f && d2 >= 0f) || (d0 <= 0f && d1 <= 0f && d2 <= 0f);
    }

    /// <summary>
    /// Straight-line distance between two colours over R, G and B, with each channel weighing the
    /// same.
    /// </summary>
    private static float Distance(string x, string y)
    {
        var a = Track_Checks.ParseColor(x);
        var b = Track_Checks.ParseColor(y);
        return MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));
    }

    /// <summary>
    /// Gives each unordered pair once and never a name with itself, because j starts after i. Four
    /// names make six pairs; fewer than two make none.
    /// </summary>
    private static IEnumerable<(string, string)> Pairs(List<string> names)
    {
        for (int i = 0; i < names.Count; i++)
        {
            for (int j = i + 1; j < names.Count; j++)
            {
                yield return (names[i], names[j]);
            }
        }
    }
}
