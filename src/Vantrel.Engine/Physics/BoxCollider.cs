using System.Numerics;
using Jitter2.Collision.Shapes;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

/// <summary>
/// A box that collides. Under a <see cref="RigidBody"/> it is one of that body's shapes; anywhere else it is a static
/// shape (a wall, a barrier block) baked into the scene's static body where it stands when it is created.
/// </summary>
public sealed class BoxCollider : Component
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size in the object's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public override void Awake()
    {
        if (SceneObject.GetComponentInParent<RigidBody>() is not null)
        {
            return;
        }

        // The world first: it waits for the physics warm-up, whose shapes are numbered before any of a scene's.
        var world = PhysicsWorld.Of(Scene);
        var size = Size * Transform.LossyScale;
        var center = Transform.TransformPoint(Center);
        var shape = new TransformedShape(new BoxShape(size.X, size.Y, size.Z), center.ToJitter(), Transform.Rotation.ToJitterMatrix());
        world.AddStaticShapes([shape], PhysicsSurface.Tarmac);
    }
}
