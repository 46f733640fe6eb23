using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;
using Vantrel.Game.Race;

namespace Vantrel.Game.Scenes;

/// <summary>
/// Builds a track's world from its data: road chunks with edge lines, verges, kerbs and barriers, the ground, the
/// start gantry, the gates "1" to N under the object tagged "UI_Sektoren", the start collider, the marshals, the
/// sun and the country's scenery. The car, the camera and the race objects are added by the track scene.
/// Everything a car can drive on collides with the very triangles that are drawn, so no wheel floats above the
/// picture or sinks into it; the barriers collide as boxes.
/// </summary>
public static class Track_World_Builder
{
    private const float Marshal_Spacing = 230f;
    /// <summary>
    /// Only the drawn bands skip samples. The collision surface uses each one, so a larger stride
    /// lets the visible road drift from the driven one in curves.
    /// </summary>
    private const int Visual_Stride = 2;

    /// <summary>Builds the track named <paramref name="trackName"/> from its file.</summary>
    public static Track_World Build(Scene scene, string trackName) => Build(scene, Track_Library.Load(trackName));

    public static Track_World Build(Scene scene, Track_Data data)
    {
        var cache = Track_Build_Cache.For(data);
        var g = cache.Geometry;
        var theme = data.Theme;
        var root = scene.CreateObject("Track");
        var materials = new Track_Materials(theme);

        var chunks = BuildRoad(scene, root, cache, materials);
        BuildBarrierFaces(scene, root, cache);
        var barriers = Barrier_Boxes(cache);
        var terrain = Terrain(cache);
        var ground = BuildGround(scene, root, cache, terrain, materials);
        var gantry = BuildGantry(scene, root, cache, materials);
        var (sektoren, gates, gateBoxes) = BuildGates(scene, root, g, data);
        var (startCollider, startBox) = BuildStartCollider(scene, root, g, data);
        var marshals = BuildMarshals(scene, root, g, terrain);
        var sun = BuildSun(scene, root, theme);
        var scenery = Track_Scenery_Placer.Place(scene, root, Scenery_Plan(cache, data), materials.Scenery, materials.Fronds);

        int startIndex = g.Wrap(-(int)MathF.Round(data.StartBehindGate / g.Spacing));
        return new Track_World
        {
            Data = data,
            Geometry = g,
            Root = root,
            Road_Chunks = chunks,
            Ground = ground,
            Gantry = gantry,
            Sektoren = sektoren,
            Gates = gates,
            Gate_Boxes = gateBoxes,
            Start_Collider = startCollider,
            Start_Collider_Box = startBox,
            Marshals = marshals,
            Sun = sun,
            Scenery = scenery,
            Bounds = terrain.Bounds,
            Barriers = barriers,
            Start_Position = g.Points[startIndex],
            Start_Rotation = Yaw(g.YawAt(startIndex)),
            Picture = Track_Build_Cache.Picture(data),
            Sky_Color = Track_Checks.ParseColor(theme.Sky),
            Fog_Color = Track_Checks.ParseColor(theme.Fog),
        };
    }

    /// <summary>
    /// What <see cref="Build(Scene, Track_Data)"/> takes from the track's build cache, as independent steps that a
    /// start-up knowing its track may run on other threads before the scene is built: the road in shares of its
    /// chunks, the barrier faces and boxes, the ground, each solid mesh with its collider's triangles baked where it
    /// stands, where the scenery stands with its models, and the demo driver's racing line. The build takes each part when it gets to it, waiting for one still
    /// being made; a part whose making failed is made again there, and fails there.
    /// </summary>
    public static IEnumerable<Action<Track_Data>> Parts_Ahead()
    {
        for (int share = 0; share < Road_Shares; share++)
        {
            int first = share;
            yield return data =>
            {
                var cache = Track_Build_Cache.For(data);
                for (int c = first; c < Chunk_Count(cache.Geometry); c += Road_Shares)
                {
                    var chunk = Road_Chunk_Of(cache, c);
                    Bake_Ahead(chunk.Road_Solid);
                    Bake_Ahead(chunk.Verge);
                    if (chunk.Kerbs is { } kerbs)
                    {
                        Bake_Ahead(kerbs);
                    }
                }
            };
        }

        yield return data =>
        {
            var cache = Track_Build_Cache.For(data);
            Bake_Ahead(Ground_Mesh(cache, Terrain(cache)));
        };
        yield return data =>
        {
            var cache = Track_Build_Cache.For(data);
            foreach (var face in Barrier_Faces(cache))
            {
                Bake_Ahead(face);
            }

            Barrier_Boxes(cache);
        };
        yield return data => Scenery_Plan(Track_Build_Cache.For(data), data);
        yield return data => Track_World.Line_Of(Track_Build_Cache.For(data));
    }

    /// <summary>The road's chunks are made ahead by this many steps, each taking every so-many-th chunk.</summary>
    private const int Road_Shares = 4;

    /// <summary>Every solid part of the world stands where its mesh says: its object sits at the origin, unturned.</summary>
    private static void Bake_Ahead(Mesh mesh) => MeshCollider.BakeAhead(mesh, Matrix4x4.Identity);

    private static List<Road_Chunk> Road_Parts(Track_Build_Cache cache) => cache.Get("road chunks", () =>
    {
        int count = Chunk_Count(cache.Geometry);
        var chunks = new List<Road_Chunk>(count);
        for (int c = 0; c < count; c++)
        {
            chunks.Add(Road_Chunk_Of(cache, c));
        }

        return chunks;
    });

    private static Road_Chunk Road_Chunk_Of(Track_Build_Cache cache, int chunk) =>
        cache.Get("road chunk " + chunk.ToString(System.Globalization.CultureInfo.InvariantCulture), () => Road_Meshes(cache.Geometry, Kerbed(cache), chunk));

    private static bool[] Kerbed(Track_Build_Cache cache) => cache.Get("kerb samples", () => KerbSamples(cache.Geometry));

    private static Mesh[] Barrier_Faces(Track_Build_Cache cache) => cache.Get("barrier faces", () => Barrier_Face_Meshes(cache.Geometry));

    private static List<Track_Box> Barrier_Boxes(Track_Build_Cache cache) => cache.Get("barrier boxes", () => BarrierBoxes(cache.Geometry));

    private static Track_Terrain Terrain(Track_Build_Cache cache) => cache.Get("terrain", () => new Track_Terrain(cache.Geometry));

    private static Mesh Ground_Mesh(Track_Build_Cache cache, Track_Terrain terrain) => cache.Get("ground", terrain.BuildMesh);

    private static List<Track_Scenery_Placer.Placement> Scenery_Plan(Track_Build_Cache cache, Track_Data data) =>
        cache.Get("scenery", () => Track_Scenery_Placer.Plan(data, cache.Geometry, Terrain(cache)));

    /// <summary>
    /// Turns about the vertical axis only, so objects placed with it stay level on a slope. Zero
    /// faces +Z and 90 faces +X, the same convention as the Atan2 in BarrierBoxes.
    /// </summary>
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    private static List<SceneObject> BuildRoad(Scene scene, SceneObject root, Track_Build_Cache cache, Track_Materials m)
    {
        var road = scene.CreateObject("Road", root);
        var meshes = Road_Parts(cache);
        var chunks = new List<SceneObject>(meshes.Count);
        for (int c = 0; c < meshes.Count; c++)
        {
            var chunk = scene.CreateObject("Road_" + (c + 1), road);
            var made = meshes[c];
            Draw(chunk, made.Road, m.Road);
            chunk.AddComponent(new MeshCollider { Mesh = made.Road_Solid, Surface = PhysicsSurface.Tarmac });
            Solid(Draw(scene.CreateObject("Verge", chunk), made.Verge, m.Verge), Track_Surfaces.Of(m.Verge.Texture));
            Draw(scene.CreateObject("Barrier", chunk), made.Barrier, m.Barrier);
            if (made.Kerbs is { } kerbs)
            {
                Solid(Draw(scene.CreateObject("Kerbs", chunk), kerbs, m.Kerb), PhysicsSurface.Tarmac);
            }

            chunks.Add(chunk);
        }

        return chunks;
    }

    private sealed record Road_Chunk(Mesh Road, Mesh Road_Solid, Mesh Verge, Mesh Barrier, Mesh? Kerbs);

    /// <summary>Samples per road chunk: the road is drawn and made solid in pieces of about the chunk length.</summary>
    private static int Chunk_Samples(Track_Geometry g) => Math.Max(4, (int)MathF.Round(Track_Layout.Chunk_Length / g.Spacing));

    private static int Chunk_Count(Track_Geometry g) => Math.Max(1, g.Count / Chunk_Samples(g));

    /// <summary>Road chunk <paramref name="c"/>: its drawn surface, its solid band, verges, barrier walls and kerbs.</summary>
    private static Road_Chunk Road_Meshes(Track_Geometry g, bool[] kerbed, int c)
    {
        int per = Chunk_Samples(g);
        int chunkCount = Chunk_Count(g);
        float hw = g.HalfWidth;
        const float line = 0.35f;
        int from = c * per;
        int to = c == chunkCount - 1 ? g.Count : from + per;
        var surface = new MeshBuilder { VertexColor = new Color(0.34f, 0.34f, 0.36f) };
        Ribbon(surface, g, from, to, -hw + line, hw - line, 0f);
        surface.VertexColor = new Color(0.95f, 0.95f, 0.95f);
        Ribbon(surface, g, from, to, -hw, -hw + line, 0f);
        Ribbon(surface, g, from, to, hw - line, hw, 0f);
        // The road and its edge lines lie on one straight line across, so one band of the same samples is the
        // drawn surface, solid with a third of the triangles.
        var solid = new MeshBuilder();
        Ribbon(solid, g, from, to, -hw, hw, 0f);

        var verge = new MeshBuilder();
        float outer = hw + Track_Layout.Barrier_Offset + 0.1f;
        Ribbon(verge, g, from, to, -outer, -hw, -0.03f);
        Ribbon(verge, g, from, to, hw, outer, -0.03f);

        var barrier = new MeshBuilder();
        Wall(barrier, g, from, to, -1f);
        Wall(barrier, g, from, to, 1f);

        var kerbs = new MeshBuilder();
        int run = -1;
        for (int i = from; i <= to; i++)
        {
            bool on = i < to && kerbed[g.Wrap(i)];
            if (on && run < 0)
            {
                run = i;
            }
            else if (!on && run >= 0)
            {
                Ribbon(kerbs, g, run, i, -hw - Track_Layout.Kerb_Width, -hw + 0.05f, 0.04f);
                Ribbon(kerbs, g, run, i, hw - 0.05f, hw + Track_Layout.Kerb_Width, 0.04f);
                run = -1;
            }
        }

        return new Road_Chunk(surface.Build("Road"), solid.Build("Road_Solid"), verge.Build("Verge"), barrier.Build("Barrier"), kerbs.VertexCount > 0 ? kerbs.Build("Kerbs") : null);
    }

    /// <summary>Samples inside a curve tighter than the kerb radius, widened a little so kerbs run into and out of it.</summary>
    private static bool[] KerbSamples(Track_Geometry g)
    {
        var tight = new bool[g.Count];
        // Samples within 8 m before and after a tight one are marked too; at 2 m spacing that is 4
        // each way. Wrap lets the widening cross the start of the lap.
        int reach = (int)(8f / g.Spacing);
        for (int i = 0; i < g.Count; i++)
        {
            if (MathF.Abs(g.Curvature[i]) > 1f / Track_Layout.Kerb_Radius)
            {
                for (int k = -reach; k <= reach; k++)
                {
                    tight[g.Wrap(i + k)] = true;
                }
            }
        }

        return tight;
    }

    /// <summary>A band along samples <paramref name="from"/> to <paramref name="to"/> (inclusive, wrapping) between two offsets across the road; u and v in metres.</summary>
    private static void Ribbon(MeshBuilder b, Track_Geometry g, int from, int to, float left, float right, float lift)
    {
        // Serves only as a flag that an earlier pair exists. The triangles reach back with l - 2
        // and l - 1, so no other vertices may be added between two pairs.
        int first = -1;
        for (int i = from; i <= to; i = Next(i, to))
        {
            int s = g.Wrap(i);
            var p = g.Points[s] + (g.Up[s] * lift);
            // Uses the unwrapped index, so the texture runs on smoothly where the last chunk
            // returns to sample 0.
            float v = i * g.Spacing;
            int l = b.AddVertex(p + (g.Right[s] * left), g.Up[s], new Vector2(left, v));
            b.AddVertex(p + (g.Right[s] * right), g.Up[s], new Vector2(right, v));
            if (first >= 0)
            {
                b.AddTriangle(l - 2, l, l + 1);
                b.AddTriangle(l - 2, l + 1, l - 1);
            }

            first = l;
        }
    }

    /// <summary>
    /// Drawn bands take every other sample (4 m): the tightest curve then bends by a tenth of a metre between them,
    /// and half the vertices is what software rendering feels. The last sample of a range is always taken.
    /// </summary>
    private static int Next(int i, int to) => i == to ? to + 1 : Math.Min(i + Visual_Stride, to);

    /// <summary>One barrier wall on the side given by <paramref name="side"/> (-1 left, +1 right).</summary>
    private static void Wall(MeshBuilder b, Track_Geometry g, int from, int to, float side)
    {
        float inner = g.HalfWidth + Track_Layout.Barrier_Offset;
        float outer = inner + Track_Layout.Barrier_Thickness;
        float top = Track_Layout.Barrier_Height;
        // Negative, so the wall starts below the road surface and shows no gap underneath.
        float bottom = -Track_Layout.Barrier_Depth;
        // The face toward the road and the top; the barrier's material draws both sides of a face, so the wall
        // seen from across the infield needs no far face of its own.
        if (side > 0f)
        {
            // The order of the two edges decides where the face looks. With forward +Z and right
            // +X, going up on the right side gives a normal of -X, toward the road; the left side
            // therefore goes down instead.
            Face(b, g, from, to, inner, bottom, inner, top);
            Face(b, g, from, to, inner, top, outer, top);
        }
        else
        {
            Face(b, g, from, to, -outer, top, -inner, top);
            Face(b, g, from, to, -inner, top, -inner, bottom);
        }
    }

    /// <summary>A band from (across a, height ha) to (across c, height hc) along the samples, facing right of a-to-c.</summary>
    private static void Face(MeshBuilder b, Track_Geometry g, int from, int to, float a, float ha, float c, float hc)
    {
        for (int i = from; i <= to; i = Next(i, to))
        {
            int s = g.Wrap(i);
            // Heights are added along world Y and not along the road's own up, so the wall stands
            // upright on banked road.
            var p0 = g.Points[s] + (g.Right[s] * a) + new Vector3(0f, ha, 0f);
            var p1 = g.Points[s] + (g.Right[s] * c) + new Vector3(0f, hc, 0f);
            var edge = p1 - p0;
            var normal = Vector3.Normalize(Vector3.Cross(g.Forward[s], edge));
            float v = i * g.Spacing;
            int k = b.AddVertex(p0, normal, new Vector2(0f, v));
            b.AddVertex(p1, normal, new Vector2(edge.Length(), v));
            if (i > from)
            {
                b.AddTriangle(k - 2, k, k + 1);
                b.AddTriangle(k - 2, k + 1, k - 1);
            }
        }
    }

    private static MeshRenderer Draw(SceneObject obj, Mesh mesh, Material material, int detail = 0, float distance = 0f)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.DetailLevel = detail;
        r.DrawDistance = distance;
        return r;
    }

    /// <summary>Makes what <paramref name="drawn"/> shows solid, made of <paramref name="surface"/>.</summary>
    private static void Solid(MeshRenderer drawn, PhysicsSurface surface) =>
        drawn.SceneObject.AddComponent(new MeshCollider { Mesh = drawn.Mesh, Surface = surface });

    /// <summary>Samples of the drawn walls in lap order, chunk by chunk as <see cref="BuildRoad"/> draws them, each once.</summary>
    private static List<int> Wall_Samples(Track_Geometry g)
    {
        int per = Math.Max(4, (int)MathF.Round(Track_Layout.Chunk_Length / g.Spacing));
        int chunkCount = Math.Max(1, g.Count / per);
        var samples = new List<int>();
        for (int c = 0; c < chunkCount; c++)
        {
            int from = c * per;
            int to = c == chunkCount - 1 ? g.Count : from + per;
            for (int i = from; i < to; i = Next(i, to))
            {
                samples.Add(i);
            }
        }

        return samples;
    }

    /// <summary>
    /// The faces of both barriers toward the road as one unbroken triangle strip each, on the drawn wall's corners and
    /// a little higher than it. A car sliding along one strip meets no edge where boxes would join and catch its nose.
    /// </summary>
    private static void BuildBarrierFaces(Scene scene, SceneObject root, Track_Build_Cache cache)
    {
        var faces = Barrier_Faces(cache);
        foreach (var mesh in faces)
        {
            scene.CreateObject(mesh.Name, root).AddComponent(new MeshCollider { Mesh = mesh });
        }
    }

    private static Mesh[] Barrier_Face_Meshes(Track_Geometry g)
    {
        var faces = new Mesh[2];
        var samples = Wall_Samples(g);
        float face = g.HalfWidth + Track_Layout.Barrier_Offset;
        float top = Track_Layout.Barrier_Height + Track_Layout.Barrier_Fence;
        float bottom = -Track_Layout.Barrier_Depth;
        foreach (float side in new[] { -1f, 1f })
        {
            int n = samples.Count;
            var vertices = new Vector3[n * 2];
            var indices = new int[n * 6];
            for (int k = 0; k < n; k++)
            {
                int s = g.Wrap(samples[k]);
                var p = g.Points[s] + (g.Right[s] * (side * face));
                vertices[2 * k] = p + new Vector3(0f, bottom, 0f);
                vertices[(2 * k) + 1] = p + new Vector3(0f, top, 0f);
                int b0 = 2 * k;
                int t0 = b0 + 1;
                int b1 = 2 * ((k + 1) % n);
                int t1 = b1 + 1;
                // Wound so that the solid side faces the road: right for the left wall, left for the right one.
                int[] quad = side < 0f ? [b0, t0, t1, b0, t1, b1] : [b0, t1, t0, b0, b1, t1];
                quad.CopyTo(indices, 6 * k);
            }

            string name = side < 0f ? "Barrier_Face_Left" : "Barrier_Face_Right";
            faces[side < 0f ? 0 : 1] = new Mesh(vertices, new Vector3[vertices.Length], new Vector2[vertices.Length], indices) { Name = name };
        }

        return faces;
    }

    /// <summary>
    /// Both barriers' bodies as boxes behind their faces: runs of samples joined while they stay on one straight,
    /// level line. A box starts a little behind the face, so a car sliding along the face never meets the box ends,
    /// and reaches well back: a car at top speed moves a metre in one physics step, and a wall thinner than that
    /// could let its nose through to the far side before the contact pushes back.
    /// </summary>
    private static List<Track_Box> BarrierBoxes(Track_Geometry g)
    {
        var boxes = new List<Track_Box>();
        float depth = Track_Layout.Barrier_Thickness + Track_Layout.Barrier_Backing - Track_Layout.Barrier_Setback;
        float across = g.HalfWidth + Track_Layout.Barrier_Offset + Track_Layout.Barrier_Setback + (depth * 0.5f);
        float halfHeight = (Track_Layout.Barrier_Height + Track_Layout.Barrier_Depth) * 0.5f;
        float lift = (Track_Layout.Barrier_Height - Track_Layout.Barrier_Depth) * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 At(int i) => g.Points[g.Wrap(i)] + (g.Right[g.Wrap(i)] * (side * across));
            int start = 0;
            while (start < g.Count)
            {
                int end = start + 1;
                while (end - start < 12 && end < g.Count && Straight(At, start, end + 1))
                {
                    end++;
                }

                var a = At(start);
                var b = At(end);
                var d = b - a;
                float length = new Vector2(d.X, d.Z).Length();
                var center = ((a + b) * 0.5f) + new Vector3(0f, lift, 0f);
                float yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
                boxes.Add(new Track_Box(center, new Vector3(depth * 0.5f, halfHeight + Track_Layout.Barrier_Fence, (length * 0.5f) + 0.25f), yaw));
                start = end;
            }
        }

        return boxes;
    }

    /// <summary>
    /// Accepts a run when its ends differ by at most 0.4 m in height and each sample between lies
    /// within 0.12 m of the chord, seen from above.
    /// </summary>
    private static bool Straight(Func<int, Vector3> at, int from, int to)
    {
        var a = at(from);
        var b = at(to);
        var chord = b - a;
        if (MathF.Abs(chord.Y) > 0.4f)
        {
            return false;
        }

        var flat = Vector3.Normalize(new Vector3(chord.X, 0f, chord.Z));
        for (int i = from + 1; i < to; i++)
        {
            var p = at(i) - a;
            // The cross product with a unit direction is the sideways distance: for a chord along
            // +Z, a point at X 0.1 and Z 4 is 0.1 m off and passes.
            float off = MathF.Abs((p.X * flat.Z) - (p.Z * flat.X));
            if (off > 0.12f)
            {
                return false;
            }
        }

        return true;
    }

    private static SceneObject BuildGround(Scene scene, SceneObject root, Track_Build_Cache cache, Track_Terrain terrain, Track_Materials m)
    {
        var ground = scene.CreateObject("Ground", root);
        var drawn = Draw(ground, Ground_Mesh(cache, terrain), m.Ground);
        drawn.Underlay = true;
        Solid(drawn, Track_Surfaces.Of(m.Ground.Texture));
        return ground;
    }

    private static SceneObject BuildGantry(Scene scene, SceneObject root, Track_Build_Cache cache, Track_Materials m)
    {
        var g = cache.Geometry;
        var gantry = scene.CreateObject("Start_Gantry", root);
        gantry.Transform.Position = g.Points[0];
        gantry.Transform.Rotation = Yaw(g.YawAt(0));
        float span = (g.HalfWidth + Track_Layout.Barrier_Offset) * 2f;
        Draw(gantry, cache.Get("gantry", () => Track_Models.Gantry(span)), m.Scenery);

        var band = cache.Get("checker band", () =>
        {
            var b = new MeshBuilder();
            float x = (span * 0.5f) + 0.6f;
            b.Box(new Vector3(0f, 7.9f, 0f), new Vector3((2f * x) + 0.95f, 0.45f, 1.15f));
            return b.Build("Checker_Band");
        });
        Draw(scene.CreateObject("Checker_Band", gantry), band, m.Checker);

        Draw(scene.CreateObject("Finish_Line", gantry), cache.Get("finish line", () => Finish_Line(g.HalfWidth)), m.Scenery);
        return gantry;
    }

    /// <summary>Two rows of black and white squares across the road, in geometry so no texture filtering greys them out.</summary>
    private static Mesh Finish_Line(float halfWidth)
    {
        var b = new MeshBuilder();
        // Picks squares close to 1 m, then stretches them to fill the width exactly: a 10.5 m road
        // rounds to 10 squares of 1.05 m.
        int cells = (int)MathF.Round(halfWidth * 2f);
        float size = halfWidth * 2f / cells;
        for (int row = 0; row < 2; row++)
        {
            for (int c = 0; c < cells; c++)
            {
                b.VertexColor = (row + c) % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.05f, 0.05f, 0.05f);
                float x0 = -halfWidth + (c * size);
                // Row 0 lies behind the origin and row 1 ahead of it, so the line is centred on
                // sample 0.
                float z0 = (row - 1) * size;
                b.AddQuad(new Vector3(x0, 0.02f, z0), new Vector3(x0, 0.02f, z0 + size), new Vector3(x0 + size, 0.02f, z0 + size), new Vector3(x0 + size, 0.02f, z0));
            }
        }

        return b.Build("Finish_Line");
    }

    private static (SceneObject Parent, List<SceneObject> Gates, List<Track_Box> Boxes) BuildGates(Scene scene, SceneObject root, Track_Geometry g, Track_Data data)
    {
        var parent = scene.CreateObject("Sektoren", root);
        parent.Tag = "UI_Sektoren";
        var gates = new List<SceneObject>();
        var boxes = Track_Gates.Boxes(g, data);
        for (int k = 0; k < data.Gates.Length; k++)
        {
            int i = g.IndexAt(data.Gates[k]);
            var gate = scene.CreateObject((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
            gate.Tag = "Sektor";
            gate.Transform.Position = g.Points[i];
            gate.Transform.Rotation = Yaw(g.YawAt(i));
            gates.Add(gate);
        }

        return (parent, gates, boxes);
    }

    /// <summary>
    /// Sits 8 m further back than the start position, using the same rounding and wrapping. Only
    /// the pose goes on the object, and the returned box is 4 m high and 1 m deep.
    /// </summary>
    private static (SceneObject Collider, Track_Box Box) BuildStartCollider(Scene scene, SceneObject root, Track_Geometry g, Track_Data data)
    {
        // Behind the waiting car, so it cannot set off the wrong way round before the start.
        int i = g.Wrap(-(int)MathF.Round((data.StartBehindGate + 8f) / g.Spacing));
        var obj = scene.CreateObject("Start_Collider", root);
        obj.Transform.Position = g.Points[i];
        float yaw = g.YawAt(i);
        obj.Transform.Rotation = Yaw(yaw);
        var box = new Track_Box(g.Points[i] + new Vector3(0f, 2f, 0f), new Vector3(g.HalfWidth + Track_Layout.Barrier_Offset, 2f, 0.5f), yaw);
        return (obj, box);
    }

    private static List<StreckenPosten> BuildMarshals(Scene scene, SceneObject root, Track_Geometry g, Track_Terrain terrain)
    {
        var parent = scene.CreateObject("StreckenPosten", root);
        var mesh = Track_Models.Marshal();
        var material = new Material { Name = "Marshal", UseVertexColors = true };
        var marshals = new List<StreckenPosten>();
        // Whole spacings that fit the lap, with a minimum of 4 for short tracks; 4600 m gives 20.
        int count = Math.Max(4, (int)(g.Length / Marshal_Spacing));
        float across = Track_Layout.Barrier_Outer(g.HalfWidth * 2f) + 1.8f;
        for (int k = 0; k < count; k++)
        {
            // The half step puts each marshal in the middle of an equal share of the lap: with
            // 2300 samples and 10 marshals, the first stands at 115 and the last at 2185.
            int i = g.Wrap((int)((k + 0.5f) * g.Count / count));
            // Zero curvature counts as positive, so on a dead straight the marshal stands on the
            // left.
            float side = MathF.Sign(g.Curvature[i]) >= 0f ? -1f : 1f;
            var position = g.Points[i] + (g.Right[i] * (side * across));
            // The sideways offset keeps the road's height, so Y is replaced by the terrain's at
            // that spot. This has to happen before LookAt, which aims from the final position.
            position.Y = terrain.HeightAt(position);
            var obj = scene.CreateObject("Posten_" + (k + 1), parent);
            obj.Transform.Position = position;
            obj.Transform.LookAt(g.Points[i]);
            Draw(obj, mesh, material);
            marshals.Add(obj.AddComponent<StreckenPosten>());
        }

        return marshals;
    }

    /// <summary>
    /// The theme sets the direction through rotation alone, and this one light carries both the
    /// sun's colour and the ambient colour.
    /// </summary>
    private static SceneObject BuildSun(Scene scene, SceneObject root, Track_Theme theme)
    {
        var sun = scene.CreateObject("Sun", root);
        sun.Transform.LocalEulerAngles = new Vector3(theme.SunPitch, theme.SunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Track_Checks.ParseColor(theme.SunColor);
        light.Ambient = Track_Checks.ParseColor(theme.Ambient);
        return sun;
    }
}
