using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Physics;

/// <summary>
/// Static triangles that collide (road, ground, ramps), baked into the scene's static body where the object stands
/// when it is created. Triangles are solid from the side their normal points to.
/// </summary>
public sealed class MeshCollider : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>What the triangles are made of, for the wheels that roll on them.</summary>
    public PhysicsSurface Surface { get; set; } = PhysicsSurface.Tarmac;

    public override void Awake()
    {
        if (Mesh is null || Mesh.TriangleCount == 0)
        {
            return;
        }

        var matrix = Transform.LocalToWorld;
        var vertices = new JVector[Mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = System.Numerics.Vector3.Transform(Mesh.Vertices[i], matrix).ToJitter();
        }

        var triangles = new TriangleMesh(vertices.AsSpan(), Mesh.Indices.AsSpan(), true);
        PhysicsWorld.Of(Scene).AddStaticShapes(new List<RigidBodyShape>(TriangleShape.CreateAllShapes(triangles)), Surface);
    }
}
