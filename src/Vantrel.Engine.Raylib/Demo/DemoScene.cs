/*
 * Builds the demo scene in code, through the Build delegate that Register stores with the engine's
 * scenes under a name. Build sets up the camera and light, then the ground and scenery, then the
 * cars and their effects, and last the HUD. That order matters, because BuildHud takes the driver
 * that BuildCar returns and finds the confetti object by its name. The road mesh and both cars use
 * the same point array from DemoDriver.TrackPath, so the drawn road and the driven line agree.
 * Once built, the cars are moved by their DemoDriver components and button clicks go to DemoHud.
 */
using System.Numerics;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Core;
using Vantrel.Engine.Effects;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;
using static Vantrel.Engine.UI.UiKit;

namespace Vantrel.Engine.Raylib.Demo;

/// <summary>
/// A small scene that shows what the window draws: a lit, fogged ground with a looped road and kerbs, shaded
/// objects, a car laying skid marks and exhaust smoke, a ghost car, confetti, and a HUD with text, a badge, buttons,
/// a scroll view and the on-screen joystick. The camera looks along +Z, a red marker stands at +X and a blue one at -X.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color GroundColor = new(0.36f, 0.62f, 0.3f);
    public static readonly Color TitleColor = Color.White;

    /// <summary>A round badge with a star: a picture made of pieces, as a game draws its icons.</summary>
    public static readonly VectorPicture Badge = new("badge",
    [
        PicturePart.Circle(new Vector2(0f, 0.1f), 0.38f, shade: 0.75f),
        PicturePart.Circle(new Vector2(0f, 0.1f), 0.304f),
        PicturePart.Star(new Vector2(0f, 0.1f), 0.19f, shade: 1.25f),
    ]);

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // The view drops 9 over a distance of 36, about 14 degrees down. The ground's far edge at
        // z = 400 is 426 ahead of the camera, just past FogEnd, while the trees all stand within
        // 100, nearer than FogStart.
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 9f, -26f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 10f));
        camera.AddComponent(new Camera { FieldOfView = 55f, FogStart = 120f, FogEnd = 420f });

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent(new Light());

        BuildWorld(scene);
        // Must come before BuildHud, which needs this driver and the "Confetti" object made in the
        // same call.
        var car = BuildCar(scene);
        BuildHud(scene, car);
    }

    private static void BuildWorld(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.AddComponent(new MeshRenderer
        {
            Mesh = GroundGrid(),
            Material = new Material { Name = "grass", Color = GroundColor, Texture = ProceduralTexture.Grass },
            CastShadows = false,
            Underlay = true,
        });

        // This is the cached array the drivers also read, not a copy: changing a point here would
        // move the cars' line as well.
        var path = DemoDriver.TrackPath();
        var road = scene.CreateObject("Road");
        road.AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder().Strip(path, -4.5f, 4.5f, closed: true, lift: 0.02f, uvTile: 6f).Build("road"),
            Material = new Material { Name = "asphalt", Color = new Color(0.33f, 0.34f, 0.36f), Texture = ProceduralTexture.Asphalt },
            CastShadows = false,
        });
        // The kerbs start where the road ends, at 4.5 either side of the path. Ground, road, kerbs
        // and finish line sit at heights 0, 0.02, 0.04 and 0.05, since surfaces at one height
        // would flicker against each other in the depth test.
        var kerbs = new MeshBuilder()
            .Strip(path, -5.5f, -4.5f, closed: true, lift: 0.04f, uvTile: 2f)
            .Strip(path, 4.5f, 5.5f, closed: true, lift: 0.04f, uvTile: 2f)
            .Build("kerbs");
        scene.CreateObject("Kerbs").AddComponent(new MeshRenderer
        {
            Mesh = kerbs,
            Material = new Material { Name = "kerb", Texture = ProceduralTexture.KerbStripes },
            CastShadows = false,
        });

        var finish = scene.CreateObject("Finish_Line");
        finish.AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder().Plane(new Vector3(0f, 0.05f, 0f), 9f, 2f, 2f).Build("finish"),
            Material = new Material { Name = "checker", Texture = ProceduralTexture.Checker, TextureScale = 1f },
            CastShadows = false,
        });
        // The first path point is (0, 0, -6), the place where a driver with Lap 0 stands.
        finish.Transform.Position = path[0];

        // These meshes carry their own height, so their objects can be placed at y = 0: a box 3
        // high is centred at 1.5, and the ball of radius 2 at 2.
        Solid(scene, "Marker_Right", new MeshBuilder().Box(new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, 3f)).Build("box"), new Vector3(9f, 0f, 2f), new Color(0.85f, 0.12f, 0.1f));
        Solid(scene, "Marker_Left", new MeshBuilder().Box(new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, 3f)).Build("box"), new Vector3(-9f, 0f, 2f), new Color(0.12f, 0.3f, 0.9f));
        Solid(scene, "Ball", new MeshBuilder().Sphere(new Vector3(0f, 2f, 0f), 2f, 8, 14).Build("sphere"), new Vector3(0f, 0f, 22f), new Color(0.95f, 0.8f, 0.15f));
        Solid(scene, "Tank", new MeshBuilder().Cylinder(Vector3.Zero, 1.6f, 5f, 16).Build("cylinder"), new Vector3(16f, 0f, 30f), new Color(0.8f, 0.82f, 0.85f));

        var tree = new MeshBuilder();
        // VertexColor is builder state that applies to the shapes added after it, so it is set
        // before the trunk and again before the crown. The colours show only because the material
        // has UseVertexColors.
        tree.VertexColor = new Color(0.45f, 0.3f, 0.18f);
        tree.Cylinder(Vector3.Zero, 0.3f, 1.6f, 6);
        tree.VertexColor = new Color(0.16f, 0.45f, 0.2f);
        tree.Cone(new Vector3(0f, 1.2f, 0f), 1.6f, 4.2f, 8);
        var treeMesh = tree.Build("tree");
        var treeMaterial = new Material { Name = "tree", UseVertexColors = true };
        int n = 0;
        for (int i = 0; i < 48; i++)
        {
            // Trees stand 7.5 degrees apart on an oval ring, with sines in place of random numbers
            // so that each build gives the same layout. The radius runs from 43 to 61 and x is
            // stretched by 1.3, which keeps the ring outside the kerbs. For i = 0 the radius is 52
            // and the tree stands at (0, 0, 64).
            float a = MathF.Tau * i / 48f;
            float r = 52f + (9f * MathF.Sin(i * 2.3f));
            var p = new Vector3(MathF.Sin(a) * r * 1.3f, 0f, 12f + (MathF.Cos(a) * r));
            var obj = scene.CreateObject("Tree_" + n++);
            obj.Transform.Position = p;
            // One number scales all three axes, between 0.7 and 1.3. Mesh and material are shared
            // by all the trees, so changing either changes the whole ring.
            obj.Transform.LocalScale = new Vector3(1f + (0.3f * MathF.Sin(i)));
            obj.AddComponent(new MeshRenderer { Mesh = treeMesh, Material = treeMaterial, DetailLevel = i % 3 });
        }
    }

    private static Mesh GroundGrid()
    {
        // Cells of 40 m: fog is worked out per vertex, so a ground of two huge triangles would not fade.
        var builder = new MeshBuilder();
        const int cells = 20;
        // The cell size follows from the count, so more cells give a finer grid over the same 800.
        // The -400 used below is half of that 800 and has to change with it.
        const float cell = 800f / cells;
        for (int i = 0; i < cells; i++)
        {
            for (int j = 0; j < cells; j++)
            {
                // The half step gives the cell's centre: the first lies at -380 and the last at
                // 380, so with cells of 40 the ground reaches exactly from -400 to 400.
                builder.Plane(new Vector3(-400f + (cell * (i + 0.5f)), 0f, -400f + (cell * (j + 0.5f))), cell, cell, 6f);
            }
        }

        return builder.Build("ground");
    }

    private static void Solid(Scene scene, string name, Mesh mesh, Vector3 position, Color color)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = Material.Solid(color, name) });
    }

    /// <summary>
    /// Also makes the ghost car and the confetti, but returns only the red car's driver, the one
    /// the HUD follows.
    /// </summary>
    private static DemoDriver BuildCar(Scene scene)
    {
        var car = scene.CreateObject("Demo_Car");
        var body = new MeshBuilder();
        body.VertexColor = new Color(0.9f, 0.15f, 0.12f);
        // The car is modelled with its front towards +Z, the way DemoDriver turns it. The body
        // spans heights 0.25 to 0.85 and the cabin starts exactly at 0.85.
        body.Box(new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.6f, 4f));
        body.VertexColor = new Color(0.15f, 0.17f, 0.2f);
        body.Box(new Vector3(0f, 1.1f, -0.3f), new Vector3(1.5f, 0.5f, 1.8f));
        body.VertexColor = new Color(0.08f, 0.08f, 0.08f);
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
        {
            // With System.Numerics the left matrix applies first: the cylinder is laid on its side
            // and then moved. In the other order the turn would swing the offset round the origin.
            // The height 0.38 equals the wheel's radius, so the wheel touches the ground.
            body.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x - 0.15f, 0.38f, z);
            body.Cylinder(Vector3.Zero, 0.38f, 0.3f, 10);
        }

        body.Placement = Matrix4x4.Identity;
        var carMesh = body.Build("car");
        car.AddComponent(new MeshRenderer { Mesh = carMesh, Material = new Material { Name = "car", UseVertexColors = true } });
        var driver = car.AddComponent(new DemoDriver { Lap = 0f });

        foreach (var (name, x) in new[] { ("Skid_Left", -0.8f), ("Skid_Right", 0.8f) })
        {
            // As children of the car the two emitters move with it; z = -1.3 is the rear axle.
            var skid = scene.CreateObject(name, car);
            skid.Transform.LocalPosition = new Vector3(x, 0f, -1.3f);
            skid.AddComponent(new TrailRenderer { Emitting = true, Lifetime = 4f, Width = 0.3f, MinVertexDistance = 0.4f });
        }

        var exhaust = scene.CreateObject("Exhaust", car);
        exhaust.Transform.LocalPosition = new Vector3(0.5f, 0.4f, -2.1f);
        // The half turn points the cone out behind the car, just past the body's end at z = -2.
        // The smoke rises because its gravity is positive, and at 40 a second for 0.9 seconds
        // about 36 puffs are alive at once.
        exhaust.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        exhaust.AddComponent(new ParticleSystem
        {
            PlayOnAwake = true,
            RatePerSecond = 40f,
            Lifetime = 0.9f,
            StartSpeed = 1.5f,
            Shape = ParticleShape.Cone,
            ConeAngle = 18f,
            StartSize = 0.25f,
            EndSize = 0.9f,
            StartColor = new Color(0.55f, 0.55f, 0.58f, 0.6f),
            EndColor = new Color(0.7f, 0.7f, 0.72f, 0f),
            Gravity = new Vector3(0f, 0.8f, 0f),
        });
        var engineSound = car.AddComponent(new AudioSource { Clip = new AudioClip("engine", SynthesizedSound.Engine), Loop = true, Volume = 0.35f, PlayOnAwake = true });
        // From here the driver sets the pitch on each update: 1.2 at base speed, 0.9 at the
        // slowest and 1.5 at the fastest.
        driver.EngineSound = engineSound;

        var ghost = scene.CreateObject("Ghost_Car");
        ghost.AddComponent(new MeshRenderer
        {
            Mesh = carMesh,
            Material = new Material { Name = "ghost", Color = new Color(0.4f, 0.85f, 1f, 0.42f), Transparent = true, Unlit = true },
            CastShadows = false,
        });
        // Starts 6 % of a lap ahead. Both drivers read the same axis and frame time, so the gap
        // holds at any speed. It has no EngineSound, so the driver skips the pitch.
        ghost.AddComponent(new DemoDriver { Lap = 0.06f });

        var confetti = scene.CreateObject("Confetti");
        confetti.Transform.Position = new Vector3(0f, 8f, 8f);
        confetti.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        // Steady emission is off, so particles come only from explicit bursts such as the 160
        // emitted here while the scene is built. The quarter turn above aims the cone upwards.
        confetti.AddComponent(new ParticleSystem
        {
            Emitting = false,
            PlayOnAwake = true,
            Lifetime = 3.5f,
            StartSpeed = 9f,
            SpeedJitter = 3f,
            Shape = ParticleShape.Cone,
            ConeAngle = 40f,
            StartSize = 0.35f,
            EndSize = 0.3f,
            Gravity = new Vector3(0f, -6f, 0f),
            MaxParticles = 400,
            Palette = [new Color(1f, 0.2f, 0.3f), new Color(1f, 0.85f, 0.1f), new Color(0.2f, 0.7f, 1f), new Color(0.3f, 0.95f, 0.4f), Color.White],
            EndColor = new Color(1f, 1f, 1f, 0.6f),
        }).Emit(160);
        return driver;
    }

    /// <summary>
    /// In the layout calls the vectors run anchor, size, offset. Anchors are fractions of the
    /// parent from its top left and y grows downwards, so things held to the bottom or right edge
    /// have negative offsets.
    /// </summary>
    private static void BuildHud(Scene scene, DemoDriver car)
    {
        var canvas = Root(scene.CreateObject("Canvas"), CanvasOrder.Screen);

        var panel = Panel(scene, "Title_Panel", canvas, V(0f, 0f), V(700f, 290f), V(30f, 30f), new Color(0.05f, 0.07f, 0.1f, 0.72f), 22f);
        Text(scene, "Title_Text", panel, "VANTREL DEMO", 60f, V(0f, 0f), V(560f, 80f), V(30f, 18f), TitleColor, TextAlignment.Left, bold: true);
        var timeText = Text(scene, "Time_Text", panel, "00:00:000", 50f, V(0f, 0f), V(420f, 60f), V(34f, 104f), new Color(0.55f, 1f, 0.55f), TextAlignment.Left);
        var hint = Text(scene, "Hint_Text", panel, "Arrows or W/S change the speed. Drag the joystick, scroll the list and press the buttons.", 28f,
            V(0f, 0f), V(640f, 100f), V(34f, 176f), new Color(1f, 1f, 1f, 0.8f), TextAlignment.TopLeft);
        hint.Wrap = true;
        Picture(scene, "Badge", panel, Badge, V(1f, 0f), V(120f, 130f), V(-30f, 25f), new Color(1f, 0.8f, 0.2f));

        var speedBar = Panel(scene, "Speed_Bar", canvas, V(0.5f, 1f), V(600f, 26f), V(0f, -40f), new Color(0f, 0f, 0f, 0.45f), 13f);
        var fill = Panel(scene, "Speed_Fill", speedBar, V(0f, 0.5f), V(600f, 26f), default, new Color(1f, 0.55f, 0.1f, 0.95f), 13f).GetComponent<ImageWidget>()!;
        // The fill is as large as the bar behind it, and FillAmount sets how much of it shows.
        // Half is only the starting value; the widget is handed to DemoHud below.
        fill.FillAmount = 0.5f;

        SpriteShape[] shapes = [SpriteShape.ArrowLeft, SpriteShape.Circle, SpriteShape.Star, SpriteShape.Path, SpriteShape.ArrowRight];
        // Icons of 70 with gaps of 13 give a step of 83. The width is two margins of 25 plus five
        // steps less the last gap: 50 + 415 - 13 = 452.
        var sprites = Panel(scene, "Sprites", canvas, V(0.5f, 1f), V(50f + (shapes.Length * 83f) - 13f, 90f), V(0f, -90f), new Color(0.05f, 0.07f, 0.1f, 0.6f), 45f);
        for (int i = 0; i < shapes.Length; i++)
        {
            var icon = Shape(scene, "Sprite_" + shapes[i], sprites, shapes[i], V(0f, 0.5f), V(70f, 70f), V(25f + (i * 83f), 0f),
                shapes[i] == SpriteShape.Star ? new Color(1f, 0.8f, 0.2f) : Color.White).GetComponent<ImageWidget>()!;
            // Only the Path shape is given points, as fractions of the icon's box; the others get
            // an empty list.
            icon.Points = shapes[i] == SpriteShape.Path ? [new(0.1f, 0.5f), new(0.3f, 0.1f), new(0.9f, 0.2f), new(0.8f, 0.9f), new(0.4f, 0.7f)] : [];
            icon.LineWidth = 5f;
        }

        var confettiButton = Box(scene, "BTN_Confetti", canvas, V(1f, 1f), V(330f, 100f), V(-40f, -40f)).AddComponent(new ButtonWidget());
        Label(scene, "BTN_Confetti_Text", confettiButton.SceneObject, "Confetti!", 42f, Color.White);
        var quality = Box(scene, "BTN_Quality", canvas, V(1f, 1f), V(330f, 100f), V(-40f, -160f));
        var qualityButton = quality.AddComponent(new ButtonWidget { NormalColor = new Color(0.1f, 0.35f, 0.6f, 0.9f), HoverColor = new Color(0.15f, 0.45f, 0.75f, 0.95f) });
        var qualityLabel = Label(scene, "BTN_Quality_Text", quality, "Quality", 38f, Color.White);

        var list = Box(scene, "Leaderboard", canvas, V(1f, 0f), V(470f, 520f), V(-30f, 30f));
        var scroll = list.AddComponent(new ScrollViewWidget { Color = new Color(0.05f, 0.07f, 0.1f, 0.66f) });
        var content = scene.CreateObject("Content", list);
        const int rows = 16;
        // Anchored to the left and right of the list's top edge, so a width of 0 means the full
        // width. The height is 16 x 70 = 1120 against a view of 520, which leaves 600 to scroll.
        var contentRect = content.AddComponent(new RectTransform { AnchorMin = new Vector2(0f, 0f), AnchorMax = new Vector2(1f, 0f), Pivot = new Vector2(0.5f, 0f), SizeDelta = new Vector2(0f, rows * 70f) });
        scroll.Content = contentRect;
        // Needs at least as many names as there are rows, or the loop below runs past the end.
        string[] names = ["Kim", "Alex", "Sam", "Jo", "Mika", "Robin", "Toni", "Lou", "Eli", "Noa", "Kai", "Ari", "Sky", "Pat", "Max", "Ren"];
        for (int i = 0; i < rows; i++)
        {
            var row = Panel(scene, "Row_" + i, content, V(0f, 0f), V(430f, 60f), V(20f, 10f + (i * 70f)), i % 2 == 0 ? new Color(1f, 1f, 1f, 0.08f) : new Color(1f, 1f, 1f, 0.03f), 10f);
            // Seconds grow by one per row, so the times stay in ranking order whatever the
            // thousandths are. For i = 8 the row reads "9. Eli   01:31:096", as 8 x 137 = 1096
            // leaves 96.
            Text(scene, "Row_Text_" + i, row, $"{i + 1}. {names[i]}   01:{23 + i:00}:{(i * 137) % 1000:000}", 34f, V(0f, 0f), V(400f, 60f), V(16f, 0f), Color.White, TextAlignment.Left);
        }

        var joystick = Box(scene, "Joystick", canvas, V(0f, 1f), V(260f, 260f), V(60f, -60f));
        joystick.AddComponent(new JoystickWidget { Color = new Color(1f, 1f, 1f, 0.8f) });

        // The lookup by name throws if BuildCar has not run or the object is renamed there.
        var hud = canvas.AddComponent(new DemoHud
        {
            Driver = car,
            TimeText = timeText,
            SpeedFill = fill,
            QualityLabel = qualityLabel,
            Confetti = scene.Find("Confetti")!.GetComponent<ParticleSystem>(),
        });
        // The click handlers are methods of hud, so they can be attached only now, although the
        // buttons were made earlier.
        confettiButton.OnClick.Add(hud.Celebrate);
        qualityButton.OnClick.Add(hud.NextQuality);
    }
}
