using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Vehicle;

namespace Vantrel.Game.Scenes;

/// <summary>
/// A proving ground for the car: a long flat straight ending in a wall, a gentle slope beside it, and the race
/// camera over the car. The car starts at the origin facing +Z.
/// </summary>
public static class Test_Ground
{
    public const string Scene_Name = "Test_Ground";

    /// <summary>The wall across the straight: its near face is at this Z.</summary>
    public const float Wall_Z = 1800f;

    /// <summary>The slope lane: from here (x, z) it rises <see cref="Slope_Rise"/> over <see cref="Slope_Length"/>.</summary>
    public static readonly Vector3 Slope_Start = new(60f, 0f, 0f);

    public const float Slope_Length = 120f;
    public const float Slope_Rise = 9.6f;

    /// <summary>Camera offset from the car: high and steep, so the road reads whichever way the car points.</summary>
    public static readonly Vector3 Camera_Offset = new(0f, 19f, -14f);

    public static void Register(Engine.Hosting.GameEngine engine) => engine.Scenes.Register(Scene_Name, Build);

    public static void Build(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var ground = scene.CreateObject("Ground");
        var groundMesh = new MeshBuilder().Plane(new Vector3(0f, 0f, 900f), 800f, 2400f, 8f).Build("ground");
        ground.AddComponent(new MeshRenderer { Mesh = groundMesh, Material = new Material { Name = "grass", Color = new Color(0.45f, 0.7f, 0.35f, 1f), Texture = ProceduralTexture.Grass, TextureScale = 8f }, Underlay = true });
        ground.AddComponent(new MeshCollider { Mesh = groundMesh });

        var road = scene.CreateObject("Road");
        road.AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder().Plane(new Vector3(0f, 0.01f, 890f), 14f, 1820f, 6f).Build("road"),
            Material = new Material { Name = "asphalt", Color = new Color(0.38f, 0.38f, 0.4f, 1f), Texture = ProceduralTexture.Asphalt, TextureScale = 6f },
        });

        var slope = scene.CreateObject("Slope");
        var slopeMesh = SlopeMesh();
        slope.AddComponent(new MeshRenderer { Mesh = slopeMesh, Material = new Material { Name = "concrete", Color = new Color(0.7f, 0.7f, 0.68f, 1f), Texture = ProceduralTexture.Concrete, TextureScale = 4f } });
        slope.AddComponent(new MeshCollider { Mesh = slopeMesh });

        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, Wall_Z + 1f);
        var wallSize = new Vector3(60f, 4f, 2f);
        wall.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().Box(Vector3.Zero, wallSize).Build("wall"), Material = new Material { Name = "wall", Color = new Color(0.85f, 0.2f, 0.15f, 1f), Texture = ProceduralTexture.KerbStripes, TextureScale = 2f } });
        wall.AddComponent(new BoxCollider { Size = wallSize });

        var car = Car_Builder.Build(scene, null, Vector3.Zero, 0f);

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = Camera_Offset;
        camera.Transform.EulerAngles = new Vector3(54f, 0f, 0f);
        camera.AddComponent(new Camera { FieldOfView = 55f });
        camera.AddComponent<Cam_Resolution>();
        camera.AddComponent(new Cam { target = car });
    }

    /// <summary>A ramp of 8 % beside the straight, then a plateau, 20 m wide.</summary>
    private static Mesh SlopeMesh()
    {
        var mb = new MeshBuilder();
        var s = Slope_Start;
        float x0 = s.X - 10f;
        float x1 = s.X + 10f;
        var top = new Vector3(0f, Slope_Rise, Slope_Length);
        mb.AddQuad(new Vector3(x0, 0.02f, s.Z), new Vector3(x0, 0.02f, s.Z) + top, new Vector3(x1, 0.02f, s.Z) + top, new Vector3(x1, 0.02f, s.Z));
        float z2 = s.Z + Slope_Length + 200f;
        mb.AddQuad(new Vector3(x0, Slope_Rise + 0.02f, s.Z + Slope_Length), new Vector3(x0, Slope_Rise + 0.02f, z2), new Vector3(x1, Slope_Rise + 0.02f, z2), new Vector3(x1, Slope_Rise + 0.02f, s.Z + Slope_Length));
        return mb.Build("slope");
    }
}
