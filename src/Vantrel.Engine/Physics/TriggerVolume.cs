using System.Numerics;
using System.Runtime.InteropServices;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

/// <summary>
/// A box that detects bodies without stopping them (a timing gate). When a body's boxes come to overlap it, every
/// component on the body's object hears <see cref="Component.OnTriggerEnter"/> with this volume's object, once per
/// entry: it must leave the box before it can enter again. The volume may move; it is tested where it stands.
/// </summary>
public sealed class TriggerVolume : Component
{
    // Made with room, so the first body to drive through makes nothing new mid-race.
    private readonly List<RigidBody> _inside = new(4);
    private PhysicsWorld? _world;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size in the object's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Bodies inside the volume after the last step.</summary>
    public IReadOnlyList<RigidBody> Inside => _inside;

    public override void Awake()
    {
        _world = PhysicsWorld.Of(Scene);
        _world.Register(this);
    }

    public override void OnDestroy()
    {
        _world?.Unregister(this);
        _world = null;
        _inside.Clear();
    }

    protected override void OnCopied(Component original, CopyMap map)
    {
        _world = null;
        _inside.Clear();
    }

    internal void Forget(RigidBody body) => _inside.Remove(body);

    internal void Detect(List<RigidBody> bodies, PhysicsWorld world)
    {
        var box = new OrientedBox(Transform.TransformPoint(Center), Size * Transform.LossyScale * 0.5f, Transform.Rotation);
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            bool overlapping = body.IsActiveAndEnabled && Touches(body, box, world.BoxEpoch);
            int index = IndexInside(body);
            if (overlapping && index < 0)
            {
                _inside.Add(body);
                world.ReportEntry(body, this);
            }
            else if (!overlapping && index >= 0)
            {
                _inside.RemoveAt(index);
            }
        }
    }

    // By reference, as List.IndexOf finds a body (components compare by reference), without its shared generic
    // code's type lookups at every step.
    private int IndexInside(RigidBody body)
    {
        var inside = CollectionsMarshal.AsSpan(_inside);
        for (int i = 0; i < inside.Length; i++)
        {
            if (ReferenceEquals(inside[i], body))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool Touches(RigidBody body, in OrientedBox volume, long epoch)
    {
        if (body.Boxes.Count == 0)
        {
            return volume.Contains(body.Transform.Position);
        }

        var boxes = body.WorldBoxes(epoch);
        for (int i = 0; i < boxes.Length; i++)
        {
            if (boxes[i].Overlaps(volume))
            {
                return true;
            }
        }

        return false;
    }
}
