/*
 * Builds the trackside scenery, marshals, flags and start gantry as meshes put together from a few
 * simple solids. Build picks a method by kind, and that method adds its parts to one MeshBuilder
 * through Box, Beam, Prism, Spike, Blob and Tri. The builder carries two pieces of shared state,
 * VertexColor and Placement: code that changes them puts back white and identity afterwards,
 * because later parts would otherwise take on the colour or the transform. Models stand around the
 * origin with +Y up and, where they have a front, it looks along +Z. The variant number is
 * expected to be zero or more, since it is reduced with % and used as an array index.
 */
using System.Numerics;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;

namespace Vantrel.Game.Scenes;

/// <summary>
/// Low-poly models of the scenery, the marshals and the start gantry, flat-shaded with vertex colours. Trees stay
/// between 24 and 72 vertices: on software rendering the vertex count is what a frame costs.
/// </summary>
public static class Track_Models
{
    private static readonly Color Bark = new(0.36f, 0.25f, 0.16f);
    private static readonly Color Needle = new(0.13f, 0.33f, 0.17f);
    private static readonly Color Leaf = new(0.25f, 0.5f, 0.2f);
    /// <summary>
    /// Shared by snowy trees and roofs, the snow mound and the mountain's peak.
    /// </summary>
    private static readonly Color Snowy = new(0.93f, 0.95f, 0.98f);

    /// <summary>Radius of a model's footprint at scale 1, kept clear of the barriers.</summary>
    public static float Footprint(Scenery_Kind kind) => kind switch
    {
        Scenery_Kind.Pine => 2.6f,
        Scenery_Kind.Birch => 2.2f,
        Scenery_Kind.Oak => 3.6f,
        Scenery_Kind.Cypress => 1.2f,
        Scenery_Kind.Palm => 3.2f,
        Scenery_Kind.Bush => 1.6f,
        Scenery_Kind.Rock => 1.8f,
        Scenery_Kind.Snow_Mound => 2.4f,
        Scenery_Kind.Windmill => 8f,
        Scenery_Kind.Tulip_Field => 34f,
        Scenery_Kind.Pyramid => 62f,
        Scenery_Kind.Dune => 32f,
        Scenery_Kind.Mountain => 220f,
        Scenery_Kind.Grandstand => 21f,
        Scenery_Kind.Billboard => 5f,
        Scenery_Kind.Tower => 14f,
        Scenery_Kind.House => 6.5f,
        Scenery_Kind.Hedge => 6.5f,
        Scenery_Kind.Onion_Dome => 9f,
        Scenery_Kind.Flag => 3.4f,
        Scenery_Kind.Phone_Box => 1f,
        Scenery_Kind.Cactus => 1.8f,
        Scenery_Kind.Cabin => 6.5f,
        Scenery_Kind.Butte => 31f,
        Scenery_Kind.Ferris_Wheel => 18f,
        Scenery_Kind.Clock_Tower => 7f,
        Scenery_Kind.Leaning_Tower => 12f,
        Scenery_Kind.City_Gate => 20f,
        Scenery_Kind.Ski_Jump => 31f,
        Scenery_Kind.Cathedral => 17f,
        _ => 3f,
    };

    /// <summary>Landmarks are drawn on every quality level; small things thin out on the lower ones.</summary>
    public static bool Is_Landmark(Scenery_Kind kind) => kind is Scenery_Kind.Windmill or Scenery_Kind.Tulip_Field or Scenery_Kind.Pyramid
        or Scenery_Kind.Dune or Scenery_Kind.Mountain or Scenery_Kind.Grandstand or Scenery_Kind.Tower or Scenery_Kind.Onion_Dome
        or Scenery_Kind.Billboard or Scenery_Kind.House or Scenery_Kind.Flag or Scenery_Kind.Cabin or Scenery_Kind.Butte
        or Scenery_Kind.Ferris_Wheel or Scenery_Kind.Clock_Tower or Scenery_Kind.Leaning_Tower or Scenery_Kind.City_Gate
        or Scenery_Kind.Ski_Jump or Scenery_Kind.Cathedral;

    /// <summary>Models that turn their front (+Z) to the road.</summary>
    public static bool Faces_Road(Scenery_Kind kind) => kind is Scenery_Kind.Grandstand or Scenery_Kind.Billboard or Scenery_Kind.House
        or Scenery_Kind.Hedge or Scenery_Kind.Tulip_Field or Scenery_Kind.Phone_Box or Scenery_Kind.Cabin or Scenery_Kind.Ferris_Wheel
        or Scenery_Kind.Clock_Tower or Scenery_Kind.City_Gate or Scenery_Kind.Ski_Jump or Scenery_Kind.Cathedral;

    /// <summary>Models that turn their front (+Z) to the cars coming towards them, like a flag's cloth.</summary>
    public static bool Faces_Traffic(Scenery_Kind kind) => kind is Scenery_Kind.Flag;

    /// <summary>A few variants of each kind; <paramref name="variant"/> picks colours and proportions.</summary>
    public static Mesh Build(Scenery_Kind kind, int variant, bool snow)
    {
        var b = new MeshBuilder();
        // A kind without a case adds nothing to the builder. Flag is one of these: its cloth needs
        // a Track_Flag, which this method does not receive, so it has its own public method.
        switch (kind)
        {
            case Scenery_Kind.Pine: Pine(b, snow, variant); break;
            case Scenery_Kind.Birch: Birch(b, snow, variant); break;
            case Scenery_Kind.Oak: Oak(b, variant); break;
            case Scenery_Kind.Cypress: Cypress(b, variant); break;
            case Scenery_Kind.Palm: Palm(b, variant); break;
            // The blob is widest at its centre height of 0.7 and reaches from -0.3 to 1.7, so its
            // lower tip is sunk in the ground. The rock and the snow mound are sunk in the same
            // way.
            case Scenery_Kind.Bush: Blob(b, new Vector3(0f, 0.7f, 0f), new Vector3(1.5f, 1f, 1.4f), Shade(Leaf, variant, 0.15f)); break;
            case Scenery_Kind.Rock: Blob(b, new Vector3(0f, 0.6f, 0f), new Vector3(1.7f, 1.2f, 1.3f), Shade(new Color(0.5f, 0.48f, 0.45f), variant, 0.1f)); break;
            case Scenery_Kind.Snow_Mound: Blob(b, new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 1.1f, 1.9f), Snowy); break;
            case Scenery_Kind.Windmill: Windmill(b); break;
            case Scenery_Kind.Tulip_Field: Tulips(b, variant); break;
            // The 45 degree turn puts the corners at about (±31.1, ±31.1), so the base is a square
            // with sides along X and Z. Without it the corners would lie on the axes.
            case Scenery_Kind.Pyramid: Spike(b, Vector3.Zero, 44f, 56f, 4, new Color(0.86f, 0.72f, 0.47f), 45f); break;
            // The centre is 1 below ground and the height radius is 9, so the crest stands 8 above
            // it.
            case Scenery_Kind.Dune: Blob(b, new Vector3(0f, -1f, 0f), new Vector3(32f, 9f, 20f), new Color(0.87f, 0.73f, 0.5f)); break;
            case Scenery_Kind.Mountain: Mountain(b, variant); break;
            case Scenery_Kind.Grandstand: Grandstand(b, variant); break;
            case Scenery_Kind.Billboard: Billboard(b, variant); break;
            case Scenery_Kind.Tower: Tower(b, variant); break;
            case Scenery_Kind.House: House(b, snow, variant); break;
            case Scenery_Kind.Hedge: Box(b, new Vector3(0f, 0.8f, 0f), new Vector3(12f, 1.6f, 1.3f), new Color(0.17f, 0.38f, 0.17f)); break;
            case Scenery_Kind.Onion_Dome: Onion(b); break;
            case Scenery_Kind.Phone_Box: Phone_Box(b); break;
            case Scenery_Kind.Cactus: Cactus(b, variant); break;
            // A cabin is the house with its own wall colours and with corner boards and a door
            // added.
            case Scenery_Kind.Cabin: House(b, snow, variant, Cabin_Walls, corners: true); break;
            case Scenery_Kind.Butte: Butte(b, variant); break;
            case Scenery_Kind.Ferris_Wheel: Ferris_Wheel(b); break;
            case Scenery_Kind.Clock_Tower: Clock_Tower(b); break;
            case Scenery_Kind.Leaning_Tower: Leaning_Tower(b); break;
            case Scenery_Kind.City_Gate: City_Gate(b); break;
            case Scenery_Kind.Ski_Jump: Ski_Jump(b); break;
            case Scenery_Kind.Cathedral: Cathedral(b); break;
        }

        return b.Build(kind.ToString());
    }

    /// <summary>A marshal in an orange vest holding a flag forward (+Z), feet at the origin.</summary>
    public static Mesh Marshal()
    {
        var b = new MeshBuilder();
        // Legs, vest and head are stacked without gaps: 0 to 0.9, 0.9 to 1.6 and 1.6 to 1.9. The
        // arm and the flag then reach out along +Z at the side.
        Box(b, new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.9f, 0.28f), new Color(0.15f, 0.17f, 0.22f));
        Box(b, new Vector3(0f, 1.25f, 0f), new Vector3(0.56f, 0.7f, 0.34f), new Color(1f, 0.45f, 0.05f));
        Box(b, new Vector3(0f, 1.75f, 0f), new Vector3(0.28f, 0.3f, 0.28f), new Color(0.93f, 0.76f, 0.6f));
        Box(b, new Vector3(0.34f, 1.4f, 0.3f), new Vector3(0.12f, 0.12f, 0.6f), new Color(1f, 0.45f, 0.05f));
        Box(b, new Vector3(0.34f, 1.62f, 0.62f), new Vector3(0.04f, 0.4f, 0.55f), new Color(1f, 0.85f, 0.1f));
        return b.Build("Marshal");
    }

    /// <summary>Two pillars and a beam across a road of <paramref name="span"/> metres, with a sponsor band.</summary>
    public static Mesh Gantry(float span)
    {
        var b = new MeshBuilder();
        // Centre of a pillar. For a span of 14 it is 7.6, and as a pillar is 0.9 wide its inner
        // face stands at 7.15, which is 0.15 outside the road's edge.
        float x = (span * 0.5f) + 0.6f;
        var pillar = new Color(0.25f, 0.27f, 0.3f);
        Box(b, new Vector3(-x, 3.8f, 0f), new Vector3(0.9f, 7.6f, 0.9f), pillar);
        Box(b, new Vector3(x, 3.8f, 0f), new Vector3(0.9f, 7.6f, 0.9f), pillar);
        // Adding one pillar width makes the beam end flush with the outer faces: 2 * 7.6 + 0.9 =
        // 16.1 for a span of 14. It rests on the pillar tops at 7.6.
        Box(b, new Vector3(0f, 7.9f, 0f), new Vector3((2f * x) + 0.9f, 0.6f, 1.1f), pillar);
        // The band keeps its width of 8 whatever the span, and sits on the beam's top at 8.2.
        Box(b, new Vector3(0f, 8.6f, 0f), new Vector3(8f, 0.8f, 0.3f), new Color(0.8f, 0.1f, 0.12f));
        return b.Build("Gantry");
    }

    private static Color Shade(Color c, int variant, float spread)
    {
        // Variants cycle through darker, plain and lighter: with a spread of 0.15, variants 0, 1
        // and 2 give factors of 0.85, 1 and 1.15. A negative variant would fall outside that
        // range, as -1 % 3 is -1 in C#.
        float f = 1f + (((variant % 3) - 1) * spread);
        return new Color(c.R * f, c.G * f, c.B * f);
    }

    private static void Pine(MeshBuilder b, bool snow, int variant)
    {
        // Height factor of 1, 1.15 or 1.3. The heights and vertical positions below are multiplied
        // by it while the radii are not, so taller pines are also slimmer.
        float h = 1f + ((variant % 3) * 0.15f);
        Prism(b, Vector3.Zero, 0.32f, 0.22f, 2.2f * h, 4, Bark);
        var green = Shade(Needle, variant, 0.12f);
        var tips = snow ? Snowy : green;
        // The three tiers overlap, so that a lower tip is hidden inside the tier above: at factor
        // 1 they span 1.4 to 5.4, 3.4 to 6.8 and 5.4 to 8.2. Snow grows with height, from a blend
        // of 0.35 through 0.55 to a fully white top.
        Spike(b, new Vector3(0f, 1.4f * h, 0f), 2.5f, 4f * h, 6, snow ? Color.Lerp(green, Snowy, 0.35f) : green, 0f);
        // Turned by 30 degrees, half of a six-sided cone's 60 degree step, so its edges fall
        // between those of the tiers above and below.
        Spike(b, new Vector3(0f, 3.4f * h, 0f), 1.9f, 3.4f * h, 6, snow ? Color.Lerp(green, Snowy, 0.55f) : green, 30f);
        Spike(b, new Vector3(0f, 5.4f * h, 0f), 1.2f, 2.8f * h, 6, tips, 0f);
    }

    private static void Birch(MeshBuilder b, bool snow, int variant)
    {
        Prism(b, Vector3.Zero, 0.22f, 0.16f, 5.5f, 4, new Color(0.9f, 0.9f, 0.86f));
        // The snowy crown has a fixed colour, so in snow the variants of a birch look alike;
        // without snow they differ in shade alone.
        var crown = snow ? new Color(0.62f, 0.66f, 0.6f) : Shade(new Color(0.45f, 0.62f, 0.25f), variant, 0.12f);
        // An underside of 0.6 flattens the lower half: the crown reaches 2.6 up to 7.2 but just
        // 1.56 down to 3.04. The trunk, 5.5 high, ends inside it.
        Blob(b, new Vector3(0f, 4.6f, 0f), new Vector3(1.8f, 2.6f, 1.8f), crown, 0.6f);
        Blob(b, new Vector3(0.4f, 6.6f, 0.3f), new Vector3(1.3f, 1.8f, 1.3f), snow ? Snowy : crown.Scaled(1.1f), 0.6f);
    }

    private static void Oak(MeshBuilder b, int variant)
    {
        Prism(b, Vector3.Zero, 0.45f, 0.32f, 3f, 4, Bark);
        var crown = Shade(Leaf, variant, 0.15f);
        Blob(b, new Vector3(0f, 4.2f, 0f), new Vector3(3.4f, 2.6f, 3.2f), crown, 0.45f);
        // Set off centre and a little lighter, so the crown is lopsided instead of a plain stack
        // of two.
        Blob(b, new Vector3(0.8f, 5.9f, -0.4f), new Vector3(2.2f, 1.8f, 2.2f), crown.Scaled(1.12f), 0.45f);
    }

    private static void Cypress(MeshBuilder b, int variant)
    {
        // Length of the foliage cone: 8, 9.5 or 11. It starts at 0.8, below the trunk's top at
        // 1.2, so no gap shows between them.
        float h = 8f + ((variant % 3) * 1.5f);
        Prism(b, Vector3.Zero, 0.25f, 0.2f, 1.2f, 4, Bark);
        Spike(b, new Vector3(0f, 0.8f, 0f), 1.15f, h, 6, Shade(new Color(0.12f, 0.3f, 0.14f), variant, 0.1f), 0f);
    }

    private static void Palm(MeshBuilder b, int variant)
    {
        float h = 6.5f + (variant % 3);
        Prism(b, Vector3.Zero, 0.32f, 0.2f, h, 4, new Color(0.55f, 0.42f, 0.28f));
        var frond = Shade(new Color(0.28f, 0.55f, 0.2f), variant, 0.12f);
        var top = new Vector3(0f, h, 0f);
        for (int k = 0; k < 6; k++)
        {
            // Six fronds 60 degrees apart. The turn uses the whole variant, not its remainder, so
            // variants 0 and 3 share height and shade but point their fronds differently.
            float a = (MathF.Tau * k / 6f) + (variant * 0.4f);
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            // Half the frond's width, level and at right angles to its direction: for dir (0, 0,
            // 1) it is (0.7, 0, 0).
            var side = new Vector3(dir.Z, 0f, -dir.X) * 0.7f;
            var tip = top + (dir * 3.6f) - new Vector3(0f, 1.3f, 0f);
            // The middle lies 0.35 above the trunk's top and the tip 1.3 below it, which gives the
            // frond its arch.
            var mid = top + (dir * 1.8f) + new Vector3(0f, 0.35f, 0f);
            // The fronds' material draws both faces, so one layer is seen from above and below.
            Tri(b, top, mid + side, tip, frond);
            // The second half is darker, so the fold along the middle of the frond can be seen.
            Tri(b, top, tip, mid - side, frond.Scaled(0.85f));
        }
    }

    private static void Windmill(MeshBuilder b)
    {
        Prism(b, Vector3.Zero, 3.2f, 2f, 11f, 8, new Color(0.45f, 0.3f, 0.22f));
        // The cap's radius of 2.4 is wider than the body's top of 2, so it overhangs and covers
        // the open end of the prism.
        Spike(b, new Vector3(0f, 11f, 0f), 2.4f, 2.6f, 8, new Color(0.25f, 0.25f, 0.27f), 0f);
        Box(b, new Vector3(0f, 10.5f, 2.4f), new Vector3(0.6f, 0.6f, 1f), new Color(0.2f, 0.2f, 0.2f));
        var sail = new Color(0.92f, 0.9f, 0.84f);
        for (int k = 0; k < 4; k++)
        {
            // Starting at 45 degrees makes the sails stand as an X, not as an upright cross.
            float a = (MathF.PI / 4f) + (k * MathF.PI / 2f);
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            // System.Numerics applies the left matrix first, so the sail is turned about its own
            // centre and then moved out along its direction. The other order would swing the
            // offset round too. With its centre 4.5 out and a length of 8.4, a sail covers 0.3 to
            // 8.7 from the axle.
            b.Placement = Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(new Vector3(0f, 10.5f, 2.9f) + (dir * 4.5f));
            Box(b, Vector3.Zero, new Vector3(8.4f, 1.4f, 0.12f), sail);
            b.Placement = Matrix4x4.Identity;
        }
    }

    private static void Tulips(MeshBuilder b, int variant)
    {
        Color[] colours = [new(0.9f, 0.12f, 0.15f), new(0.98f, 0.85f, 0.15f), new(0.95f, 0.45f, 0.7f), new(0.97f, 0.5f, 0.1f), new(0.95f, 0.95f, 0.95f), new(0.55f, 0.2f, 0.6f)];
        const float width = 60f;
        const float depth = 30f;
        const int rows = 6;
        for (int r = 0; r < rows; r++)
        {
            // Beds start 5 apart, the depth of 30 shared by 6 rows: the first runs from -15 to
            // -10.8, and the 0.8 taken off its end leaves a path before the next.
            float z0 = (-depth * 0.5f) + (r * depth / rows);
            float z1 = z0 + (depth / rows) - 0.8f;
            // The variant moves the colours along by that many rows. With six rows and six
            // colours, none is repeated within a field.
            b.VertexColor = colours[(r + variant) % colours.Length];
            var y = new Vector3(0f, 0.35f, 0f);
            // A bed is one flat quad at height 0.35, with no sides.
            b.AddQuad(new Vector3(-width * 0.5f, 0f, z0) + y, new Vector3(-width * 0.5f, 0f, z1) + y, new Vector3(width * 0.5f, 0f, z1) + y, new Vector3(width * 0.5f, 0f, z0) + y);
        }

        b.VertexColor = Color.White;
    }

    private static void Mountain(MeshBuilder b, int variant)
    {
        float r = 200f + ((variant % 3) * 20f);
        float h = 150f + ((variant % 3) * 45f);
        const int sides = 7;
        var rock = Shade(new Color(0.42f, 0.45f, 0.42f), variant, 0.08f);
        // The base is sunk 10 below ground and the height is raised by the same 10, so the rock
        // ends at 0.62 of h. For variant 0 that is 93, with a radius of 76.
        Prism(b, new Vector3(0f, -10f, 0f), r, r * 0.38f, (h * 0.62f) + 10f, sides, rock);
        // The snow cone takes over at the same height, radius and number of sides, so the corners
        // meet the rock's. Changing one of these numbers here means changing it in the line above;
        // the peak ends at exactly h.
        Spike(b, new Vector3(0f, h * 0.62f, 0f), r * 0.38f, h * 0.38f, sides, Snowy, 0f);
    }

    private static void Grandstand(MeshBuilder b, int variant)
    {
        Color[] crowd = [new(0.75f, 0.2f, 0.2f), new(0.2f, 0.35f, 0.75f), new(0.9f, 0.75f, 0.2f)];
        var frame = new Color(0.6f, 0.62f, 0.65f);
        for (int step = 0; step < 4; step++)
        {
            // Steps go back from the road by 2 and rise by 1.6, with tops at 1, 2.6, 4.2 and 5.8.
            // They are solid down to the ground, as their centre lies at half their height.
            float z = -step * 2f;
            float top = 1f + (step * 1.6f);
            Box(b, new Vector3(0f, top * 0.5f, z), new Vector3(40f, top, 2f), frame);
            // The spectators are one coloured bar per step, resting on its top; the colours rotate
            // with step and variant.
            Box(b, new Vector3(0f, top + 0.35f, z + 0.3f), new Vector3(39f, 0.7f, 1.2f), crowd[(step + variant) % crowd.Length]);
        }

        Box(b, new Vector3(0f, 10.5f, -3f), new Vector3(42f, 0.4f, 9f), new Color(0.85f, 0.86f, 0.88f));
        // The posts stand just outside the 40 wide steps and end at 10.55, inside the roof slab,
        // which spans 10.3 to 10.7.
        Box(b, new Vector3(-20.5f, 5.3f, -6.5f), new Vector3(0.5f, 10.5f, 0.5f), frame);
        Box(b, new Vector3(20.5f, 5.3f, -6.5f), new Vector3(0.5f, 10.5f, 0.5f), frame);
    }

    private static void Billboard(MeshBuilder b, int variant)
    {
        Color[] boards = [new(0.85f, 0.1f, 0.1f), new(0.1f, 0.3f, 0.8f), new(0.95f, 0.75f, 0.1f), new(0.1f, 0.6f, 0.3f)];
        var post = new Color(0.3f, 0.3f, 0.32f);
        // The posts reach 3 high while the board starts at 2.6, so they overlap it and no gap is
        // left.
        Box(b, new Vector3(-3.5f, 1.5f, 0f), new Vector3(0.3f, 3f, 0.3f), post);
        Box(b, new Vector3(3.5f, 1.5f, 0f), new Vector3(0.3f, 3f, 0.3f), post);
        Box(b, new Vector3(0f, 4f, 0f), new Vector3(9f, 2.8f, 0.25f), boards[variant % boards.Length]);
        // The white strip's face lies at z 0.165, which is 0.04 in front of the board's 0.125.
        // Level faces would flicker against each other.
        Box(b, new Vector3(0f, 4f, 0.14f), new Vector3(6f, 0.8f, 0.05f), new Color(0.97f, 0.97f, 0.97f));
    }

    private static void Tower(MeshBuilder b, int variant)
    {
        // Height of the main block: 60, 95 or 130. The smaller block on the roof adds 10 to it.
        float h = 60f + ((variant % 3) * 35f);
        var glass = Shade(new Color(0.45f, 0.55f, 0.68f), variant, 0.1f);
        Box(b, new Vector3(0f, h * 0.5f, 0f), new Vector3(18f, h, 18f), glass);
        Box(b, new Vector3(0f, h + 5f, 0f), new Vector3(10f, 10f, 10f), glass.Scaled(0.85f));
    }

    private static readonly Color[] House_Walls = [new(0.92f, 0.88f, 0.78f), new(0.7f, 0.18f, 0.15f), new(0.85f, 0.7f, 0.45f)];

    /// <summary>The falu red of a northern wooden cottage, in three shades.</summary>
    private static readonly Color[] Cabin_Walls = [new(0.6f, 0.12f, 0.09f), new(0.52f, 0.1f, 0.08f), new(0.66f, 0.16f, 0.11f)];

    /// <summary>
    /// The plain house: shared walls and roof, without trim or door.
    /// </summary>
    private static void House(MeshBuilder b, bool snow, int variant) => House(b, snow, variant, House_Walls, corners: false);

    private static void House(MeshBuilder b, bool snow, int variant, Color[] walls, bool corners)
    {
        Box(b, new Vector3(0f, 2f, 0f), new Vector3(9f, 4f, 7f), walls[variant % walls.Length]);
        if (corners)
        {
            // White corner boards and a white door: what makes the red cottage.
            var trim = new Color(0.95f, 0.95f, 0.93f);
            // The boards stand 0.1 outside the walls, reaching 4.6 where the wall ends at 4.5, so
            // they are not hidden in it. They are put on the +Z corners, the side turned to the
            // road.
            Box(b, new Vector3(-4.45f, 2f, 3.45f), new Vector3(0.3f, 4f, 0.3f), trim);
            Box(b, new Vector3(4.45f, 2f, 3.45f), new Vector3(0.3f, 4f, 0.3f), trim);
            Box(b, new Vector3(0f, 1.2f, 3.52f), new Vector3(1.4f, 2.4f, 0.1f), trim);
        }

        var roof = snow ? Snowy : new Color(0.55f, 0.22f, 0.15f);
        // Eaves at wall height, reaching 0.3 past the walls in X and 0.5 in Z. The ridge runs
        // along Z at height 7, so a gable looks at the road.
        var l0 = new Vector3(-4.8f, 4f, -4f);
        var l1 = new Vector3(-4.8f, 4f, 4f);
        var r0 = new Vector3(4.8f, 4f, -4f);
        var r1 = new Vector3(4.8f, 4f, 4f);
        var t0 = new Vector3(0f, 7f, -4f);
        var t1 = new Vector3(0f, 7f, 4f);
        b.VertexColor = roof;
        b.AddQuad(l0, l1, t1, t0);
        b.AddQuad(r1, r0, t0, t1);
        b.VertexColor = Color.White;
        // The gables close both ends of the roof. Their corners run in opposite order so that the
        // normals Tri computes point outwards, to +Z here and to -Z on the next line.
        Tri(b, l1, r1, t1, roof);
        Tri(b, r0, l0, t0, roof);
    }

    private static void Onion(MeshBuilder b)
    {
        var wall = new Color(0.93f, 0.9f, 0.84f);
        Box(b, new Vector3(0f, 5f, 0f), new Vector3(12f, 10f, 12f), wall);
        Prism(b, new Vector3(0f, 10f, 0f), 3.2f, 3.2f, 6f, 8, wall);
        // The dome spans 13.8 to 22.2, so it swallows the drum's open top at 16; its radius of 4.4
        // against the drum's 3.2 gives the bulge.
        Blob(b, new Vector3(0f, 18f, 0f), new Vector3(4.4f, 4.2f, 4.4f), new Color(0.15f, 0.45f, 0.3f));
        // Starts 0.7 below the dome's tip so that the spike grows out of it without a gap.
        Spike(b, new Vector3(0f, 21.5f, 0f), 1.2f, 5f, 6, new Color(0.95f, 0.78f, 0.2f), 0f);
    }

    /// <summary>
    /// A flag on a pole, feet at the origin, its cloth spread along +X in the plane facing +Z (so it is turned to the
    /// cars coming towards it); <paramref name="variant"/> changes the pole's height a little.
    /// </summary>
    public static Mesh Flag(Track_Flag flag, int variant)
    {
        var b = new MeshBuilder();
        float pole = 7f + ((variant % 3) * 0.6f);
        Prism(b, Vector3.Zero, 0.1f, 0.07f, pole + 0.3f, 4, new Color(0.78f, 0.79f, 0.82f));
        // The patterns index into this array without checking its length: Nordic_Cross reads two
        // colours, Union and Stripes_Canton three. A flag with fewer throws an index error.
        var colours = flag.Colours.Select(Track_Checks.ParseColor).ToArray();
        // The cloth starts 0.12 from the pole's axis, just outside the pole's radius of 0.1, and
        // hangs down from the height in pole; the pole itself goes 0.3 higher.
        var cloth = new Flag_Cloth(b, new Vector3(0.12f, pole, 0f), 3.3f, 2.2f);
        int n = colours.Length;
        // A pattern with no case here would leave a bare pole.
        switch (flag.Pattern)
        {
            case Flag_Pattern.Horizontal:
                // Equal bands from the top down: with three colours the second covers v from 1/3
                // to 2/3.
                for (int k = 0; k < n; k++)
                {
                    cloth.Part(0f, (float)k / n, 1f, (k + 1f) / n, 0, colours[k]);
                }

                break;
            case Flag_Pattern.Vertical:
                for (int k = 0; k < n; k++)
                {
                    cloth.Part((float)k / n, 0f, (k + 1f) / n, 1f, 0, colours[k]);
                }

                break;
            case Flag_Pattern.Nordic_Cross:
                cloth.Part(0f, 0f, 1f, 1f, 0, colours[0]);
                // Both arms share layer 1. They are level where they cross, which does no harm as
                // they have the same colour. The upright arm sits nearer the pole, from 5/18 to
                // 8/18 of the width.
                cloth.Part(5f / 18f, 0f, 8f / 18f, 1f, 1, colours[1]);
                cloth.Part(0f, 4f / 11f, 1f, 7f / 11f, 1, colours[1]);
                break;
            case Flag_Pattern.Union:
                cloth.Part(0f, 0f, 1f, 1f, 0, colours[0]);
                // Three layers: the field, then diagonals and a broad cross in the second colour,
                // then a narrow cross in the third. The narrow cross needs the higher layer to
                // show on the broad one.
                cloth.Diagonals(0.2f, 1, colours[1]);
                cloth.Part(0.4f, 0f, 0.6f, 1f, 1, colours[1]);
                cloth.Part(0f, 1f / 3f, 1f, 2f / 3f, 1, colours[1]);
                cloth.Part(0.45f, 0f, 0.55f, 1f, 2, colours[2]);
                cloth.Part(0f, 0.4f, 1f, 0.6f, 2, colours[2]);
                break;
            case Flag_Pattern.Stripes_Canton:
                const int stripes = 7;
                for (int k = 0; k < stripes; k++)
                {
                    // Even rows take the first colour and odd rows the second, so seven stripes
                    // begin and end with the first.
                    cloth.Part(0f, (float)k / stripes, 1f, (k + 1f) / stripes, 0, colours[k % 2]);
                }

                // The height of 4 / 7 ends the canton exactly on the lower edge of the fourth
                // stripe; it follows the stripe count if that changes.
                cloth.Part(0f, 0f, 0.42f, 4f / stripes, 1, colours[2]);
                break;
        }

        return b.Build("Flag");
    }

    /// <summary>The parts of a flag's cloth as thin boxes, later layers a little thicker so they show over earlier ones.</summary>
    private readonly struct Flag_Cloth(MeshBuilder b, Vector3 topAtPole, float width, float height)
    {
        /// <summary>A rectangle from (u0, v0) to (u1, v1): u from the pole out, v from the top down, both 0 to 1.</summary>
        public void Part(float u0, float v0, float u1, float v1, int layer, Color colour)
        {
            // v grows downwards while Y grows upwards, hence the minus sign. The whole cloth, 0 to
            // 1 both ways, is centred 1.65 out and 1.1 below its top corner.
            var centre = topAtPole + new Vector3((u0 + u1) * 0.5f * width, -(v0 + v1) * 0.5f * height, 0f);
            // Layers 0, 1 and 2 are 0.05, 0.08 and 0.11 thick around the same plane, so a later
            // one stands out by 0.015 on both faces and the pattern shows from behind too.
            Box(b, centre, new Vector3((u1 - u0) * width, (v1 - v0) * height, 0.05f + (layer * 0.03f)), colour);
        }

        /// <summary>Both corner-to-corner bands, <paramref name="thickness"/> a share of the height.</summary>
        public void Diagonals(float thickness, int layer, Color colour)
        {
            var centre = topAtPole + new Vector3(width * 0.5f, -height * 0.5f, 0f);
            // The bands are as long as the cloth's diagonal: for 3.3 by 2.2 that is about 3.97,
            // tilted by about 33.7 degrees one way and then the other.
            float length = MathF.Sqrt((width * width) + (height * height));
            float angle = MathF.Atan2(height, width);
            foreach (float turn in new[] { angle, -angle })
            {
                // Turned about its own centre first and moved to the middle of the cloth second,
                // so the two bands cross there.
                b.Placement = Matrix4x4.CreateRotationZ(turn) * Matrix4x4.CreateTranslation(centre);
                Box(b, Vector3.Zero, new Vector3(length, thickness * height, 0.05f + (layer * 0.03f)), colour);
                b.Placement = Matrix4x4.Identity;
            }
        }
    }

    private static void Phone_Box(MeshBuilder b)
    {
        var red = new Color(0.78f, 0.06f, 0.05f);
        Box(b, new Vector3(0f, 1.3f, 0f), new Vector3(1.1f, 2.6f, 1.1f), red);
        Box(b, new Vector3(0f, 2.72f, 0f), new Vector3(1.3f, 0.26f, 1.3f), red.Scaled(0.85f));
        // The glass and the sign above it are set into the +Z side and stand slightly in front of
        // its face at 0.55.
        Box(b, new Vector3(0f, 1.5f, 0.56f), new Vector3(0.78f, 1.5f, 0.05f), new Color(0.75f, 0.82f, 0.8f));
        Box(b, new Vector3(0f, 2.42f, 0.57f), new Vector3(0.8f, 0.18f, 0.05f), new Color(0.95f, 0.95f, 0.92f));
    }

    private static void Cactus(MeshBuilder b, int variant)
    {
        var green = Shade(new Color(0.24f, 0.46f, 0.22f), variant, 0.12f);
        float h = 4.2f + ((variant % 3) * 0.6f);
        Prism(b, Vector3.Zero, 0.42f, 0.36f, h, 4, green);
        // Prism leaves its ends open, so a low cone closes the trunk, and others close the arms.
        Spike(b, new Vector3(0f, h, 0f), 0.36f, 0.3f, 4, green, 0f);
        // An arm is a level box that reaches into the trunk, with a prism rising from its outer
        // end.
        Box(b, new Vector3(0.8f, 1.9f, 0f), new Vector3(1.1f, 0.5f, 0.5f), green);
        Prism(b, new Vector3(1.25f, 1.9f, 0f), 0.28f, 0.24f, 1.8f, 4, green);
        Spike(b, new Vector3(1.25f, 3.7f, 0f), 0.24f, 0.25f, 4, green, 0f);
        // Variants with remainder 1 keep a single arm; the others get a second one, higher up on
        // the other side.
        if (variant % 3 != 1)
        {
            Box(b, new Vector3(-0.7f, 2.6f, 0f), new Vector3(0.9f, 0.45f, 0.45f), green);
            Prism(b, new Vector3(-1.05f, 2.6f, 0f), 0.26f, 0.22f, 1.3f, 4, green);
            Spike(b, new Vector3(-1.05f, 3.9f, 0f), 0.22f, 0.2f, 4, green, 0f);
        }
    }

    /// <summary>A flat-topped desert rock tower on its scree.</summary>
    private static void Butte(MeshBuilder b, int variant)
    {
        float h = 30f + ((variant % 3) * 8f);
        var rock = Shade(new Color(0.64f, 0.3f, 0.17f), variant, 0.08f);
        Prism(b, new Vector3(0f, -2f, 0f), 30f, 22f, 9f, 7, new Color(0.74f, 0.42f, 0.26f));
        // The rock starts at 6 while the scree ends at 7, so it is sunk 1 into it. Its bottom
        // radius of 21 nearly fills the scree's open top of 22.
        Prism(b, new Vector3(0f, 6f, 0f), 21f, 18f, h, 7, rock);
        // A cone just 0.6 high acts as the lid, because Prism has no top face.
        Spike(b, new Vector3(0f, 6f + h, 0f), 18f, 0.6f, 7, rock.Scaled(1.1f), 0f);
    }

    /// <summary>A big wheel with red cabins on two A-frames; its face turns to the road.</summary>
    private static void Ferris_Wheel(MeshBuilder b)
    {
        const float radius = 16f;
        const int segments = 12;
        // Puts the bottom of the rim 3.5 above the ground, which leaves room for the cabins
        // hanging below it.
        var hub = new Vector3(0f, radius + 3.5f, 0f);
        var steel = new Color(0.82f, 0.84f, 0.86f);
        foreach (float z in new[] { -2.2f, 2.2f })
        {
            Beam(b, new Vector3(-9f, 0f, z), hub + new Vector3(0f, 0f, z), 0.7f, 0.7f, steel.Scaled(0.8f));
            Beam(b, new Vector3(9f, 0f, z), hub + new Vector3(0f, 0f, z), 0.7f, 0.7f, steel.Scaled(0.8f));
        }

        // The axle is 5 long and so passes through both frames at z -2.2 and 2.2.
        Box(b, hub, new Vector3(1.6f, 1.6f, 5f), steel.Scaled(0.6f));
        for (int k = 0; k < segments; k++)
        {
            float a0 = MathF.Tau * k / segments;
            float a1 = MathF.Tau * (k + 1) / segments;
            var p0 = hub + (new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * radius);
            var p1 = hub + (new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * radius);
            // The rim is made of straight beams from one of the twelve points to the next, 30
            // degrees apart.
            Beam(b, p0, p1, 0.6f, 1.2f, steel);
            if (k % 2 == 0)
            {
                // The far end is p0 mirrored through the hub, so one beam spans the whole
                // diameter. Odd points carry no spoke.
                Beam(b, p0, hub + (hub - p0), 0.25f, 0.25f, steel);
            }

            // The cabin is moved straight down and never turned, so it hangs upright all round the
            // wheel. The lowest one ends at 3.5 - 1.3 - 0.85 = 1.35 above the ground.
            Box(b, p0 - new Vector3(0f, 1.3f, 0f), new Vector3(1.9f, 1.7f, 2.4f), new Color(0.78f, 0.12f, 0.1f));
        }
    }

    /// <summary>A stone clock tower with four clock faces and a slate spire.</summary>
    private static void Clock_Tower(MeshBuilder b)
    {
        var stone = new Color(0.8f, 0.71f, 0.5f);
        // The blocks are stacked face to face: shaft to 32, ledge to 32.8, clock room to 40.2 and
        // upper block to 43.8. A change to one height means moving what stands above it.
        Box(b, new Vector3(0f, 16f, 0f), new Vector3(7f, 32f, 7f), stone);
        Box(b, new Vector3(0f, 32.4f, 0f), new Vector3(7.8f, 0.8f, 7.8f), stone.Scaled(0.85f));
        Box(b, new Vector3(0f, 36.5f, 0f), new Vector3(8.4f, 7.4f, 8.4f), stone.Scaled(1.06f));
        var face = new Color(0.97f, 0.95f, 0.86f);
        var hand = new Color(0.08f, 0.08f, 0.1f);
        for (int k = 0; k < 4; k++)
        {
            // Turning about the tower's own axis carries the same three boxes to its four sides,
            // so they are written for the +Z side alone.
            b.Placement = Matrix4x4.CreateRotationY(k * MathF.PI / 2f);
            Box(b, new Vector3(0f, 36.5f, 4.25f), new Vector3(5.8f, 5.8f, 0.2f), face);
            // The hands start at z 4.35, where the clock face ends, so they lie on it and are not
            // buried.
            Box(b, new Vector3(0f, 37.3f, 4.4f), new Vector3(0.35f, 2f, 0.1f), hand);
            Box(b, new Vector3(0.7f, 36.5f, 4.4f), new Vector3(1.6f, 0.3f, 0.1f), hand);
            b.Placement = Matrix4x4.Identity;
        }

        Box(b, new Vector3(0f, 42f, 0f), new Vector3(7.2f, 3.6f, 7.2f), stone);
        // With four corners turned by 45 degrees, a radius of 5.1 gives half sides of about 3.6,
        // which matches the 7.2 wide block below.
        Spike(b, new Vector3(0f, 43.8f, 0f), 5.1f, 13f, 4, new Color(0.22f, 0.3f, 0.3f), 45f);
        Spike(b, new Vector3(0f, 56.5f, 0f), 0.5f, 3f, 4, new Color(0.85f, 0.7f, 0.25f), 45f);
    }

    /// <summary>A round marble bell tower of ledged storeys, leaning.</summary>
    private static void Leaning_Tower(MeshBuilder b)
    {
        var marble = new Color(0.95f, 0.93f, 0.86f);
        var ledge = new Color(0.82f, 0.8f, 0.72f);
        // Stays set for the whole tower, so it leans as one piece: 4.5 degrees towards +X, about
        // 3.4 sideways at a height of 43.4. Prism and Spike leave Placement alone, but Beam resets
        // it, so using Beam in here would straighten what follows.
        b.Placement = Matrix4x4.CreateRotationZ(-4.5f * MathF.PI / 180f);
        const float radius = 6.5f;
        const float storey = 6.2f;
        for (int k = 0; k < 7; k++)
        {
            var at = new Vector3(0f, k * storey, 0f);
            Prism(b, at, radius, radius, storey, 8, k == 0 ? marble.Scaled(0.95f) : marble);
            // The ledge fills the top 0.6 of its storey and stands out by 0.5.
            Prism(b, at + new Vector3(0f, storey - 0.6f, 0f), radius + 0.5f, radius + 0.5f, 0.6f, 8, ledge);
        }

        var top = new Vector3(0f, 7 * storey, 0f);
        Prism(b, top, 4.6f, 4.6f, 5f, 8, marble);
        Spike(b, top + new Vector3(0f, 5f, 0f), 4.8f, 0.8f, 8, ledge, 0f);
        // Closes the open top of the last storey around the narrower belfry: a flat cone from the
        // bottom of the last ledge, at the ledge's radius, up to the belfry's foot.
        Spike(b, top - new Vector3(0f, 0.6f, 0f), radius + 0.5f, 0.6f, 8, ledge, 0f);
        b.Placement = Matrix4x4.Identity;
    }

    /// <summary>A classical city gate: two rows of columns under a broad beam, a bronze group on top.</summary>
    private static void City_Gate(MeshBuilder b)
    {
        var stone = new Color(0.86f, 0.8f, 0.66f);
        Box(b, new Vector3(0f, 0.5f, 0f), new Vector3(38f, 1f, 9f), stone.Scaled(0.9f));
        for (int k = 0; k < 6; k++)
        {
            // Six columns per row, 6 apart and centred on the gate, from -15 to 15.
            float x = -15f + (k * 6f);
            Box(b, new Vector3(x, 8f, 2.6f), new Vector3(1.7f, 14f, 1.7f), stone);
            Box(b, new Vector3(x, 8f, -2.6f), new Vector3(1.7f, 14f, 1.7f), stone);
        }

        // The beam's underside at 14.9 lies slightly below the column tops at 15, so they meet
        // without a gap.
        Box(b, new Vector3(0f, 16.2f, 0f), new Vector3(38f, 2.6f, 9f), stone);
        Box(b, new Vector3(0f, 18.6f, 0f), new Vector3(20f, 2.2f, 6f), stone.Scaled(1.04f));
        var bronze = new Color(0.3f, 0.46f, 0.38f);
        Box(b, new Vector3(0f, 21f, 0f), new Vector3(6f, 2.6f, 2.6f), bronze);
        Box(b, new Vector3(0f, 23.4f, 0f), new Vector3(1.2f, 2.4f, 1f), bronze);
    }

    /// <summary>A ski jump seen from the side: the tower, the in-run on its legs, the landing slope, along X.</summary>
    private static void Ski_Jump(MeshBuilder b)
    {
        var concrete = new Color(0.9f, 0.9f, 0.92f);
        var run = new Color(0.14f, 0.3f, 0.62f);
        Box(b, new Vector3(-26f, 21f, 0f), new Vector3(6f, 42f, 6f), concrete);
        Box(b, new Vector3(-26f, 44f, 0f), new Vector3(8f, 4f, 8f), new Color(0.28f, 0.33f, 0.42f));
        // The in-run leaves the tower at the edge of its +X side, at the shaft's full height.
        var top = new Vector3(-23f, 42f, 0f);
        var lip = new Vector3(4f, 12f, 0f);
        Beam(b, top, lip, 1.2f, 4.5f, run);
        for (int k = 1; k <= 3; k++)
        {
            // Takes points at a quarter, half and three quarters of the in-run; the middle one is
            // (-9.5, 27).
            var on = Vector3.Lerp(top, lip, k / 4f);
            // The leg ends 0.6 below the in-run's centre line, half its thickness, so it does not
            // come through the track.
            Beam(b, new Vector3(on.X, 0f, 0f), on - new Vector3(0f, 0.6f, 0f), 1f, 1f, concrete.Scaled(0.85f));
        }

        // The landing slope is a separate beam that starts 3 beyond the lip and 4 lower, leaving
        // the gap that is jumped.
        Beam(b, new Vector3(7f, 8f, 0f), new Vector3(28f, 0f, 0f), 1.5f, 14f, new Color(0.82f, 0.88f, 0.96f));
    }

    /// <summary>A brick church crowned by a tent spire and four onion domes, each in two colours like stripes.</summary>
    private static void Cathedral(MeshBuilder b)
    {
        var brick = new Color(0.64f, 0.2f, 0.16f);
        var gold = new Color(0.95f, 0.77f, 0.2f);
        Box(b, new Vector3(0f, 4f, 0f), new Vector3(22f, 8f, 22f), brick);
        Prism(b, new Vector3(0f, 8f, 0f), 4.2f, 3.6f, 14f, 8, brick.Scaled(1.1f));
        Spike(b, new Vector3(0f, 22f, 0f), 4f, 11f, 8, new Color(0.2f, 0.5f, 0.32f), 0f);
        // The ball spans 32.4 to 35.6 and hides the tip of the spire at 33.
        Blob(b, new Vector3(0f, 34f, 0f), new Vector3(1.4f, 1.6f, 1.4f), gold);
        Color[] domes = [new(0.82f, 0.14f, 0.14f), new(0.15f, 0.55f, 0.3f), new(0.16f, 0.36f, 0.78f), gold];
        // Read with the same index as domes, so both lists need one entry per tower.
        Color[] stripes = [new(0.95f, 0.92f, 0.85f), gold, new(0.95f, 0.92f, 0.85f), new(0.15f, 0.55f, 0.3f)];
        for (int k = 0; k < 4; k++)
        {
            // The index's parity chooses the side in X and its half the side in Z, which puts one
            // tower at each corner: 0 at (-, -), 1 at (+, -), 2 at (-, +) and 3 at (+, +).
            float x = k % 2 == 0 ? -6.5f : 6.5f;
            float z = k < 2 ? -6.5f : 6.5f;
            // Towers grow by 1.5 in turn, from 8 to 12.5, so no two domes are at the same height.
            float h = 8f + (k * 1.5f);
            Prism(b, new Vector3(x, 8f, z), 2.4f, 2.2f, h, 8, k % 2 == 0 ? new Color(0.93f, 0.9f, 0.84f) : brick.Scaled(1.15f));
            // The dome's lower half is 2.8 * 0.8 = 2.24 deep, so a centre 2.2 above the drum lets
            // its tip just dip into the open top.
            var dome = new Vector3(x, 8f + h + 2.2f, z);
            Blob(b, dome, new Vector3(3.2f, 2.8f, 3.2f), domes[k], 0.8f);
            // The same dome turned by an eighth in the other colour: the faces alternate like a dome's stripes.
            b.Placement = Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(dome);
            // Built around zero because Placement moves it to the dome. Its corners at 3.1 stick
            // out past the first dome's edges, which come in to about 2.26 halfway between
            // corners, so both colours show.
            Blob(b, Vector3.Zero, new Vector3(3.1f, 2.75f, 3.1f), stripes[k], 0.8f);
            b.Placement = Matrix4x4.Identity;
            Spike(b, dome + new Vector3(0f, 2.6f, 0f), 0.7f, 2.6f, 4, gold, 0f);
        }
    }

    /// <summary>A box from <paramref name="from"/> to <paramref name="to"/>, <paramref name="thick"/> by <paramref name="wide"/> across.</summary>
    private static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thick, float wide, Color color)
    {
        var along = to - from;
        float length = along.Length();
        // The two ends must differ: with a length of zero the division gives NaN, and the
        // placement below would carry it into the whole box.
        var x = along / length;
        // The cross product with UnitY shrinks to nothing as the beam nears vertical, so an
        // upright one, like a ski jump leg, is measured against UnitZ instead.
        var up = MathF.Abs(x.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ;
        // With UnitY as the reference this axis is level, so wide lies flat and thick points
        // upwards, as the ski jump's track needs.
        var z = Vector3.Normalize(Vector3.Cross(x, up));
        var y = Vector3.Cross(z, x);
        var centre = (from + to) * 0.5f;
        // System.Numerics multiplies row vectors, so the first three rows are where the box's X, Y
        // and Z axes go, and the last row is its centre.
        b.Placement = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, centre.X, centre.Y, centre.Z, 1f);
        Box(b, Vector3.Zero, new Vector3(length, thick, wide), color);
        // Resets to identity and does not restore what was there, so a beam cannot be used inside
        // another placement.
        b.Placement = Matrix4x4.Identity;
    }

    private static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color color)
    {
        // Set before the geometry is added and put back to white after it, so that the colour does
        // not run on into later parts.
        b.VertexColor = color;
        b.Box(center, size);
        b.VertexColor = Color.White;
    }

    private static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color color)
    {
        // The corner order decides which way the normal points: p1 - p0 crossed with p2 - p0.
        // Swapping two corners turns the face's normal round.
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        // A triangle with no area has a zero cross product, and normalizing that would give NaN,
        // so its normal falls back to straight up.
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        b.VertexColor = color;
        // The triangle gets three vertices of its own with one normal between them, which keeps
        // the faces flat-shaded; sharing corners with a neighbour would need a common normal.
        int a = b.AddVertex(p0, n, Vector2.Zero);
        int c = b.AddVertex(p1, n, Vector2.UnitX);
        int d = b.AddVertex(p2, n, Vector2.One);
        b.AddTriangle(a, c, d);
        b.VertexColor = Color.White;
    }

    /// <summary>Sides of a cut cone with no caps, one flat quad per side.</summary>
    private static void Prism(MeshBuilder b, Vector3 baseCenter, float bottom, float top, float height, int sides, Color color)
    {
        b.VertexColor = color;
        for (int i = 0; i < sides; i++)
        {
            var d0 = Around(i, sides, 0f);
            // For the last side i + 1 equals sides, a full turn, which comes back to the first
            // corner and closes the ring.
            var d1 = Around(i + 1, sides, 0f);
            var up = new Vector3(0f, height, 0f);
            // With bottom and top radii equal this is a straight column. Both ends stay open, so
            // callers cover them with a Spike or Blob, or sink them into another part.
            b.AddQuad(baseCenter + (d0 * bottom), baseCenter + (d1 * bottom), baseCenter + up + (d1 * top), baseCenter + up + (d0 * top));
        }

        b.VertexColor = Color.White;
    }

    /// <summary>A cone with no base, one flat triangle per side.</summary>
    private static void Spike(MeshBuilder b, Vector3 baseCenter, float radius, float height, int sides, Color color, float turnDegrees)
    {
        var apex = baseCenter + new Vector3(0f, height, 0f);
        float turn = turnDegrees * (MathF.PI / 180f);
        for (int i = 0; i < sides; i++)
        {
            // The base stays open. A side is a single Tri, so a six-sided cone costs 18 vertices.
            Tri(b, baseCenter + (Around(i, sides, turn) * radius), baseCenter + (Around(i + 1, sides, turn) * radius), apex, color);
        }
    }

    /// <summary>An octahedron stretched to <paramref name="radii"/>: a crown, a bush, a rock.</summary>
    private static void Blob(MeshBuilder b, Vector3 center, Vector3 radii, Color color, float underside = 1f)
    {
        var top = center + new Vector3(0f, radii.Y, 0f);
        // Scales the lower half alone: 1 keeps it as deep as the upper one, and 0.45 gives a crown
        // with a flatter bottom.
        var bottom = center - new Vector3(0f, radii.Y * underside, 0f);
        for (int i = 0; i < 4; i++)
        {
            // The unit direction is multiplied axis by axis, so the ring becomes a diamond with
            // its corners on X and Z at the two radii.
            var e0 = center + (Around(i, 4, 0f) * new Vector3(radii.X, 0f, radii.Z));
            var e1 = center + (Around(i + 1, 4, 0f) * new Vector3(radii.X, 0f, radii.Z));
            Tri(b, e0, e1, top, color);
            // The ring's corners are swapped compared with the upper face so that the normal still
            // points outwards, and the darker colour suggests shade below.
            Tri(b, e1, e0, bottom, color.Scaled(0.85f));
        }
    }

    private static Vector3 Around(int i, int sides, float turn)
    {
        // Angles start at +Z and turn towards +X: with 4 sides and no turn, i = 0 gives (0, 0, 1)
        // and i = 1 gives (1, 0, 0). The turn is in radians. Prism, Spike and Blob rely on this
        // direction for faces that point outwards.
        float a = (MathF.Tau * i / sides) + turn;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
