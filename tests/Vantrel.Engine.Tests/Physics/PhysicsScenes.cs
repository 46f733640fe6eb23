/*
 * Supplies the ground, the cart and the scene loading that the physics tests share. A test calls
 * Load with a build callback that places Ground and Cart, then finds the cart by name and fetches
 * its wheels through Wheels.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Physics;

/// <summary>Small physics scenes: flat ground and a four-wheeled box of 1,000 kg.</summary>
internal static class PhysicsScenes
{
    /// <summary>
    /// The settling test derives its expected sag from Mass and Spring: 1000 * 9.81 / 4 / 25000 =
    /// 0.098 m.
    /// </summary>
    public const float Mass = 1000f;
    public const float Spring = 25000f;

    public static Scene Load(HeadlessHost host, Action<Scene> build)
    {
        host.Engine.Scenes.Register("physics", build);
        return host.Engine.Scenes.LoadImmediately("physics");
    }

    public static void Ground(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.AddComponent(new MeshCollider { Mesh = new MeshBuilder().Plane(Vector3.Zero, 400f, 400f).Build() });
    }

    public static SceneObject Cart(Scene scene, Vector3 position)
    {
        var cart = scene.CreateObject("Cart");
        cart.Transform.Position = position;
        cart.AddComponent(new RigidBody { Mass = Mass, CenterOfMass = new Vector3(0f, 0.4f, 0f), NeverSleep = true, AngularDrag = 0.5f });
        cart.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.8f, 0f), Size = new Vector3(1.8f, 0.6f, 4f) });
        // The wheels sit symmetrically around the centre of mass, so each carries a quarter of the
        // weight. Keep the order front left, front right, rear left, rear right: the steering test
        // takes wheels 0 and 1 as the front pair.
        foreach (var (name, x, z) in new[] { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f) })
        {
            var w = scene.CreateObject("Wheel_" + name, cart);
            w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
            w.AddComponent(new WheelCollider { Spring = Spring, Damper = 3000f, ForceAppPointDistance = 0.35f });
        }

        return cart;
    }

    public static List<WheelCollider> Wheels(SceneObject cart)
    {
        var list = new List<WheelCollider>();
        cart.GetComponentsInChildren(list);
        return list;
    }
}
