/*
 * Turns a Car_Design into named meshes with materials, and builds the wheel mesh separately. Parts
 * looks the design up in a weak table and on a miss runs Make_Parts, which loads the style's
 * checked shape and lets one method per part fill a MeshBuilder. Body, trim, lamps, stripes and
 * spoiler take their positions from the Car_Outline, so a changed outline moves them together,
 * while roof and windows come only from the pieces in the body file. Pieces and Taper are the
 * shared helpers underneath. The results are shared between cars, so meshes and materials must not
 * be altered after they are built.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Content;

/// <summary>
/// Builds the parts of a car design from its body style's shape (<see cref="Car_Body_Library"/>), its colours, stripes
/// and spoiler, in the car's local space: ground at y = 0, +Z forward, about 4.2 m long and 1.7 m wide so that every
/// design fits the same wheels.
/// </summary>
public static class Car_Models
{
    private static readonly Material Glass = new() { Name = "car_glass", Color = new Color(0.1f, 0.14f, 0.2f, 1f) };
    /// <summary>
    /// White with vertex colours on, so that one mesh can hold both the pale front lamps and the
    /// red rear ones that Lights colours.
    /// </summary>
    private static readonly Material Lamps = new() { Name = "car_lamps", Color = Color.White, UseVertexColors = true, Unlit = true };

    // Made once per design and process, then shared by every car of that design (the menu's, the race's, the ghost's,
    // the next load's): nothing changes a part once it is made. Any thread may ask; the start-up makes them ahead.
    private static readonly ConditionalWeakTable<Car_Design, IReadOnlyList<(string Name, Mesh Mesh, Material Material)>> Made = new();

    /// <summary>The named parts of one design with their meshes and materials.</summary>
    public static IReadOnlyList<(string Name, Mesh Mesh, Material Material)> Parts(Car_Design design) => Made.GetValue(design, Make_Parts);

    /// <summary>
    /// The table compares keys by reference, so two equal Car_Design records get parts of their
    /// own. GetValue may run this more than once when threads race for the same key and keeps one
    /// result, so it must do nothing that would hurt if repeated.
    /// </summary>
    private static IReadOnlyList<(string Name, Mesh Mesh, Material Material)> Make_Parts(Car_Design design)
    {
        var paint = Material.Solid(design.Paint, $"paint_{design.Number}");
        var trim = Material.Solid(design.Trim, $"trim_{design.Number}");
        var stripe = Material.Solid(design.Stripe_Color, $"stripe_{design.Number}");
        // Throws when the body file is refused. Its checks are what let Pieces index the arrays
        // without testing their lengths.
        var body = Car_Body_Library.Load(design.Style);
        var shape = body.Outline;
        var parts = new List<(string, Mesh, Material)>
        {
            ("Body", Body(body).Build($"{design.Name}_body"), paint),
            ("Roof", Pieces(body.Roof).Build($"{design.Name}_roof"), body.RoofInTrim ? trim : paint),
            ("Glass", Pieces(body.Windows).Build($"{design.Name}_glass"), Glass),
            ("Trim", Trim(body).Build($"{design.Name}_trim"), trim),
            ("Lights", Lights(shape).Build($"{design.Name}_lights"), Lamps),
        };

        // Stripes and spoiler are left out rather than added empty, so a design has five to seven
        // parts.
        if (design.Stripes != Car_Stripes.None)
        {
            parts.Add(("Stripes", Stripes(shape, design.Stripes).Build($"{design.Name}_stripes"), stripe));
        }

        if (design.Spoiler != Car_Spoiler.None)
        {
            parts.Add(("Spoiler", Spoiler(shape, design.Spoiler).Build($"{design.Name}_spoiler"), trim));
        }

        return parts;
    }

    /// <summary>A tyre with a light rim and five spokes, its axle along X, centred on the origin.</summary>
    public static Mesh Wheel(float radius, float width)
    {
        var mb = new MeshBuilder { VertexColor = new Color(0.08f, 0.08f, 0.09f, 1f) };
        // The cylinder starts at -width/2 and rises by width along Y; the quarter turn about Z
        // lays that axis along X and keeps the wheel centred.
        mb.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        mb.Cylinder(new Vector3(0f, -width * 0.5f, 0f), radius, width, 14);
        mb.VertexColor = new Color(0.78f, 0.78f, 0.8f, 1f);
        // The rim is 0.02 longer than the tyre and starts 0.01 earlier, so it stands out 0.01 on
        // both sides instead of being hidden inside.
        mb.Cylinder(new Vector3(0f, -width * 0.5f - 0.01f, 0f), radius * 0.62f, width + 0.02f, 10);
        mb.VertexColor = new Color(0.25f, 0.25f, 0.28f, 1f);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f;
            // Replaces the quarter turn, since the spoke box already has its width along X. The
            // angles are 0, 72, 144, 216 and 288 degrees.
            mb.Placement = Matrix4x4.CreateRotationX(a);
            // Reaches from 0.07 to 0.57 of the radius, inside the rim's 0.62, and 0.01 beyond the
            // rim on each side so that it shows.
            mb.Box(new Vector3(0f, radius * 0.32f, 0f), new Vector3(width + 0.04f, radius * 0.5f, 0.07f));
        }

        return mb.Build("wheel");
    }

    public static Material Wheel_Material { get; } = new() { Name = "wheel", Color = Color.White, UseVertexColors = true };

    private static MeshBuilder Body(Car_Body body)
    {
        var o = body.Outline;
        var mb = new MeshBuilder();
        // The outline goes in first and the file's pieces join the same builder, so the whole body
        // is one mesh in the paint colour.
        Taper(mb, 0f, o.HalfRear, o.HalfFront, o.Rear, o.Front, o.Bottom, o.TopRear, o.TopFront);
        return Pieces(body.Body, mb);
    }

    /// <summary>Bumpers and sills in the trim colour, so designs of one silhouette still differ.</summary>
    private static MeshBuilder Trim(Car_Body body)
    {
        var o = body.Outline;
        var mb = new MeshBuilder();
        // The + binds tighter than the ??, so the extra 0.04 belongs to the fallback only:
        // HalfFront 0.8 gives 1.64, while a given width of 1.5 stays 1.5.
        float width = body.FrontBumperWidth ?? (o.HalfFront * 2f) + 0.04f;
        // Runs from 0.02 inside the nose to 0.10 ahead of it; the overlap leaves no gap. The rear
        // bumper mirrors this.
        mb.Box(new Vector3(0f, o.Bottom + 0.08f, o.Front + 0.04f), new Vector3(width, 0.16f, 0.12f));
        mb.Box(new Vector3(0f, o.Bottom + 0.1f, o.Rear - 0.04f), new Vector3((o.HalfRear * 2f) + 0.04f, 0.2f, 0.12f));
        if (body.Sills)
        {
            // Sills sit at the rear half width and run from z = -1.1 to 1.1, whatever the
            // outline's length or its width at the nose.
            mb.Box(new Vector3(-o.HalfRear - 0.01f, o.Bottom + 0.05f, 0f), new Vector3(0.06f, 0.1f, 2.2f));
            mb.Box(new Vector3(o.HalfRear + 0.01f, o.Bottom + 0.05f, 0f), new Vector3(0.06f, 0.1f, 2.2f));
        }

        return Pieces(body.Trim, mb);
    }

    /// <summary>The pieces a body file lists for a part, added in order.</summary>
    private static MeshBuilder Pieces(IEnumerable<Car_Piece> pieces, MeshBuilder? into = null)
    {
        // With a builder given, the pieces are appended to it and that same builder is returned.
        var mb = into ?? new MeshBuilder();
        foreach (var piece in pieces)
        {
            if (piece.Taper is { } t)
            {
                Taper(mb, t.X, t.Half[0], t.Half[1], t.Z[0], t.Z[1], t.Bottom, t.Top[0], t.Top[1]);
            }
            else if (piece.Box is { } b)
            {
                mb.Box(b.Center_At, b.Size_Of);
            }
            else if (piece.Sphere is { } sphere)
            {
                mb.Sphere(sphere.Center_At, sphere.Radius, sphere.Rings, sphere.Segments);
            }
        }

        return mb;
    }

    private static MeshBuilder Lights(Car_Outline o)
    {
        var mb = new MeshBuilder { VertexColor = new Color(1f, 0.96f, 0.78f, 1f) };
        // Lamp heights are a share of the body's height at that end: with Bottom 0.2 and TopFront
        // 0.7 the front lamps sit at 0.5.
        float frontY = o.Bottom + ((o.TopFront - o.Bottom) * 0.6f);
        float rearY = o.Bottom + ((o.TopRear - o.Bottom) * 0.65f);
        // Keeps a lamp 0.05 inside the edge: HalfFront 0.8 gives 0.62, so it spans 0.49 to 0.75.
        // On a narrow nose the floor of 0.08 holds, and the two lamps overlap in the middle.
        float fx = Math.Max(o.HalfFront - 0.18f, 0.08f);
        mb.Box(new Vector3(-fx, frontY, o.Front + 0.005f), new Vector3(0.26f, 0.1f, 0.04f));
        mb.Box(new Vector3(fx, frontY, o.Front + 0.005f), new Vector3(0.26f, 0.1f, 0.04f));
        mb.VertexColor = new Color(0.9f, 0.05f, 0.05f, 1f);
        float rx = Math.Max(o.HalfRear - 0.18f, 0.1f);
        mb.Box(new Vector3(-rx, rearY, o.Rear - 0.005f), new Vector3(0.3f, 0.1f, 0.04f));
        mb.Box(new Vector3(rx, rearY, o.Rear - 0.005f), new Vector3(0.3f, 0.1f, 0.04f));
        return mb;
    }

    /// <summary>Stripes follow the body: narrow copies of its outline standing a little proud of it.</summary>
    private static MeshBuilder Stripes(Car_Outline o, Car_Stripes stripes)
    {
        var mb = new MeshBuilder();
        // Without this offset the stripe's faces would lie in the same planes as the body's and
        // flicker against them.
        const float proud = 0.012f;
        switch (stripes)
        {
            case Car_Stripes.Center:
                // The fixed widths hold on wide bodies and the shares on narrow ones: HalfFront
                // 0.2 gives 0.12 instead of 0.16.
                Taper(mb, 0f, Math.Min(0.18f, o.HalfRear * 0.4f), Math.Min(0.16f, o.HalfFront * 0.6f), o.Rear - proud, o.Front + proud, o.Bottom + 0.05f, o.TopRear + proud, o.TopFront + proud);
                break;
            case Car_Stripes.Twin:
                // Both limits scale with the nose, so the pair stays apart and on it: HalfFront
                // 0.2 puts each stripe between 0.05 and 0.15 from the middle.
                float x = Math.Min(0.3f, o.HalfFront * 0.5f);
                float half = Math.Min(0.08f, o.HalfFront * 0.25f);
                Taper(mb, -x, half, half, o.Rear - proud, o.Front + proud, o.Bottom + 0.05f, o.TopRear + proud, o.TopFront + proud);
                Taper(mb, x, half, half, o.Rear - proud, o.Front + proud, o.Bottom + 0.05f, o.TopRear + proud, o.TopFront + proud);
                break;
            case Car_Stripes.Side:
                // Measured against the lower of the two tops so that the level band fits under a
                // sloping one: Bottom 0.2 with tops 0.8 and 0.7 gives 0.425 to 0.525.
                float low = o.Bottom + ((Math.Min(o.TopRear, o.TopFront) - o.Bottom) * 0.45f);
                Taper(mb, 0f, o.HalfRear + proud, o.HalfFront + proud, o.Rear + 0.1f, o.Front - 0.1f, low, low + 0.1f, low + 0.1f);
                break;
        }

        return mb;
    }

    private static MeshBuilder Spoiler(Car_Outline o, Car_Spoiler spoiler)
    {
        var mb = new MeshBuilder();
        float z = o.Rear + 0.2f;
        float top = o.TopRear;
        switch (spoiler)
        {
            case Car_Spoiler.Lip:
                mb.Box(new Vector3(0f, top + 0.05f, z), new Vector3(o.HalfRear * 1.8f, 0.08f, 0.3f));
                break;
            case Car_Spoiler.Wing:
                // The posts end at top + 0.28 and the blade begins at top + 0.27, so they meet;
                // moving one means moving the other.
                mb.Box(new Vector3(-0.5f, top + 0.14f, z), new Vector3(0.07f, 0.28f, 0.12f));
                mb.Box(new Vector3(0.5f, top + 0.14f, z), new Vector3(0.07f, 0.28f, 0.12f));
                mb.Box(new Vector3(0f, top + 0.3f, z - 0.05f), new Vector3(1.6f, 0.06f, 0.42f));
                break;
            // Takes whatever is neither Lip nor Wing, None included, so Make_Parts has to test for
            // None before calling.
            default:
                mb.Box(new Vector3(-0.3f, top + 0.26f, z - 0.1f), new Vector3(0.08f, 0.52f, 0.12f));
                mb.Box(new Vector3(0.3f, top + 0.26f, z - 0.1f), new Vector3(0.08f, 0.52f, 0.12f));
                mb.Box(new Vector3(0f, top + 0.55f, z - 0.15f), new Vector3(1.7f, 0.07f, 0.5f));
                mb.Box(new Vector3(-0.86f, top + 0.48f, z - 0.15f), new Vector3(0.04f, 0.3f, 0.6f));
                mb.Box(new Vector3(0.86f, top + 0.48f, z - 0.15f), new Vector3(0.04f, 0.3f, 0.6f));
                break;
        }

        return mb;
    }

    /// <summary>A box whose top slopes from the back to the front and whose sides narrow towards the front.</summary>
    private static void Taper(MeshBuilder mb, float centerX, float halfRear, float halfFront, float rear, float front, float bottom, float topRear, float topFront)
    {
        // Picks a corner by signs: sx for the side, sy for floor or top, sz for rear or front.
        // P(-1, 1, -1) is the rear top corner on the negative X side.
        Vector3 P(int sx, int sy, int sz)
        {
            float half = sz < 0 ? halfRear : halfFront;
            float y = sy < 0 ? bottom : (sz < 0 ? topRear : topFront);
            return new Vector3(centerX + (sx * half), y, sz < 0 ? rear : front);
        }

        // Top, bottom, front, rear, then the +X and -X sides. The corners of each quad run so that
        // the cross product of its first two edges points out of the box; swapping two would turn
        // that face inwards.
        mb.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));
        mb.AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        mb.AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        mb.AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1));
        mb.AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));
        mb.AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1));
    }
}
