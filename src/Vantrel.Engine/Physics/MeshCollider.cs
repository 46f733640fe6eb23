using System.Numerics;
using System.Runtime.CompilerServices;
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
    // A mesh baked where it stood, kept with the mesh: a scene loaded again with the same meshes in the same places
    // (a restart) skips the transform and Jitter's edge search, and takes the same triangle shapes again once the
    // ended scene's world has let them go. The baked triangles are only read by the shapes.
    private static readonly ConditionalWeakTable<Mesh, Slot> BakedMeshes = new();

    public Mesh? Mesh { get; set; }

    /// <summary>What the triangles are made of, for the wheels that roll on them.</summary>
    public PhysicsSurface Surface { get; set; } = PhysicsSurface.Tarmac;

    public override void Awake()
    {
        if (Mesh is null || Mesh.TriangleCount == 0)
        {
            return;
        }

        // The world first: it waits for the physics warm-up, whose shapes are numbered before any of a scene's.
        var world = PhysicsWorld.Of(Scene);
        var baked = BakedAt(Mesh, Transform.LocalToWorld);

        if (baked.Shapes is not { } shapes || !Array.TrueForAll(shapes, s => s.RigidBody is null))
        {
            // The first load, or the shapes are still held by a world that has not ended.
            shapes = [.. TriangleShape.CreateAllShapes(baked.Triangles)];
            baked.Shapes = shapes;
        }

        world.AddStaticShapes(shapes, Surface);
    }

    /// <summary>
    /// Bakes <paramref name="mesh"/> as a collider standing at <paramref name="matrix"/> will, on any thread, so that
    /// the collider finds its triangles ready: a start-up bakes a track's meshes while the scene is still being
    /// built. Only the triangles are made here; the shapes, which Jitter2 numbers as they are made, are made by the
    /// collider in the scene's order. A collider that comes first bakes the mesh itself, and this waits for it.
    /// </summary>
    public static void BakeAhead(Mesh mesh, Matrix4x4 matrix)
    {
        if (mesh.TriangleCount > 0)
        {
            BakedAt(mesh, matrix);
        }
    }

    private static Baked BakedAt(Mesh mesh, Matrix4x4 matrix)
    {
        var slot = BakedMeshes.GetValue(mesh, static _ => new Slot());
        lock (slot)
        {
            if (slot.Baked is not { } baked || baked.Matrix != matrix || baked.VertexCount != mesh.Vertices.Length)
            {
                baked = new Baked(matrix, mesh.Vertices.Length, Bake(mesh, matrix));
                slot.Baked = baked;
            }

            return baked;
        }
    }

    private static TriangleMesh Bake(Mesh mesh, Matrix4x4 matrix)
    {
        var vertices = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(mesh.Vertices[i], matrix).ToJitter();
        }

        return new TriangleMesh(vertices.AsSpan(), mesh.Indices.AsSpan(), true);
    }

    /// <summary>A mesh's latest bake; locked while it is made, so a bake ahead and the collider never both make it.</summary>
    private sealed class Slot
    {
        public Baked? Baked { get; set; }
    }

    private sealed record Baked(Matrix4x4 Matrix, int VertexCount, TriangleMesh Triangles)
    {
        /// <summary>The shapes made from the triangles last time; a world that ends takes its shapes off its bodies.</summary>
        public RigidBodyShape[]? Shapes { get; set; }
    }
}
