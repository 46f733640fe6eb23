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
    private List<RigidBody> _inside = new(4);
    private PhysicsWorld? _world;

    // The volume's box in the world, kept while its transform and every parent's stay as they were (the gates
    // stand still; making the box every step was half of the gates' work): each with its change count then.
    private const int KeptDepth = 8;
    private Transform?[] _keptChain = new Transform?[KeptDepth];
    private int[] _keptChanges = new int[KeptDepth];
    private int _keptDepth = -1;
    private OrientedBox _keptBox;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _keptDepth = -1;
        }
    }

    /// <summary>Size in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _keptDepth = -1;
        }
    }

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
        // A copy shares the original's fields: it gets lists of its own.
        _world = null;
        _keptChain = new Transform?[KeptDepth];
        _keptChanges = new int[KeptDepth];
        _keptDepth = -1;
        _inside = new List<RigidBody>(4);
    }

    internal void Forget(RigidBody body) => _inside.Remove(body);

    internal void Detect(List<RigidBody> bodies, PhysicsWorld world)
    {
        var box = WorldBox();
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

    private OrientedBox WorldBox()
    {
        if (_keptDepth >= 0 && ChainUnchanged())
        {
            return _keptBox;
        }

        var t = Transform;
        _keptBox = new OrientedBox(t.TransformPoint(_center), _size * t.LossyScale * 0.5f, t.Rotation);
        int depth = 0;
        for (var level = t; level is not null; level = level.Parent)
        {
            if (depth == KeptDepth)
            {
                _keptDepth = -1;
                return _keptBox;
            }

            _keptChain[depth] = level;
            _keptChanges[depth] = level.Changes;
            depth++;
        }

        _keptDepth = depth;
        return _keptBox;
    }

    private bool ChainUnchanged()
    {
        int depth = 0;
        for (var level = Transform; level is not null; level = level.Parent, depth++)
        {
            if (depth == _keptDepth || !ReferenceEquals(_keptChain[depth], level) || _keptChanges[depth] != level.Changes)
            {
                return false;
            }
        }

        return depth == _keptDepth;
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
