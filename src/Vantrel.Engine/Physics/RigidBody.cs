using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

/// <summary>
/// A moving body simulated by the scene's physics. Its shapes are the <see cref="BoxCollider"/>s on its object and
/// below it, taken when it is created. After every physics step its pose is written to its object's transform; a
/// transform moved by someone else (a put-back, a kept-upright rule) is carried into the body before the next step.
/// The Jitter body is made in <see cref="Awake"/>, so every copy of a template gets its own.
/// </summary>
public sealed class RigidBody : Component
{
    private readonly List<BoxCollider> _boxes = [];
    private Jitter2.Dynamics.RigidBody? _body;
    private bool _continuous;
    private PhysicsWorld? _world;
    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation;
    private OrientedBox[] _worldBoxes = [];
    private long _worldBoxesEpoch = -1;

    /// <summary>Mass in kilograms.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Centre of mass in the object's local space (metres from its origin).</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>Share of the velocity lost per second (like air friction on everything).</summary>
    public float Drag { get; set; }

    /// <summary>Share of the angular velocity lost per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Air resistance growing with the square of the speed: force = this × speed².</summary>
    public float QuadraticDrag { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved by its transform only, pushes dynamic bodies, feels nothing.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Friction of its shapes against others (Jitter combines both bodies' values).</summary>
    public float Friction { get; set; } = 0.2f;

    public float Restitution { get; set; }

    /// <summary>
    /// Swept collision against fast impacts. It costs every step it is on, even with nothing near, so a body may turn
    /// it on only where it can meet something; a change takes effect at the next step.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (_body is not null)
            {
                _body.EnableCcd = value;
            }
        }
    }

    /// <summary>A body that never falls asleep (a car whose wheels push it every step).</summary>
    public bool NeverSleep { get; set; }

    /// <summary>World position of the object (not of the centre of mass); a transform moved since the last step is taken over first.</summary>
    public Vector3 Position
    {
        get
        {
            CarryMovedTransform();
            return _body is null ? Transform.Position : _body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, _body.Orientation.ToNumerics());
        }

        set
        {
            Transform.Position = value;
            PushTransform();
        }
    }

    /// <summary>World rotation; a transform turned since the last step is taken over first.</summary>
    public Quaternion Rotation
    {
        get
        {
            CarryMovedTransform();
            return _body is null ? Transform.Rotation : _body.Orientation.ToNumerics();
        }

        set
        {
            var position = Position;
            Transform.Rotation = value;
            Transform.Position = position;
            PushTransform();
        }
    }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => _body is null ? Vector3.Zero : _body.Velocity.ToNumerics();
        set
        {
            if (_body is not null && _body.MotionType != MotionType.Static)
            {
                _body.Velocity = value.ToJitter();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _body is null ? Vector3.Zero : _body.AngularVelocity.ToNumerics();
        set
        {
            if (_body is not null && _body.MotionType != MotionType.Static)
            {
                _body.AngularVelocity = value.ToJitter();
            }
        }
    }

    public Vector3 WorldCenterOfMass => _body is null ? Transform.TransformPoint(CenterOfMass) : _body.Position.ToNumerics();

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>A force in newtons at the centre of mass, felt in the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (_body is not null)
        {
            var f = force.ToJitter();
            _body.AddForce(f);
        }
    }

    /// <summary>An impulse in newton-seconds at a world point, felt in the coming step.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (_body is not null)
        {
            var j = impulse.ToJitter();
            var p = worldPoint.ToJitter();
            _body.ApplyImpulse(j, p);
        }
    }

    internal Jitter2.Dynamics.RigidBody? Body => _body;

    internal IReadOnlyList<BoxCollider> Boxes => _boxes;

    /// <summary>
    /// The boxes where they stand, made once per <paramref name="epoch"/> of the world (a step, or a trigger's
    /// callback that may have moved something): every trigger volume tests the same boxes.
    /// </summary>
    internal ReadOnlySpan<OrientedBox> WorldBoxes(long epoch)
    {
        if (_worldBoxes.Length != _boxes.Count)
        {
            _worldBoxes = new OrientedBox[_boxes.Count];
            _worldBoxesEpoch = -1;
        }

        if (_worldBoxesEpoch != epoch)
        {
            for (int i = 0; i < _boxes.Count; i++)
            {
                var collider = _boxes[i];
                var t = collider.Transform;
                _worldBoxes[i] = new OrientedBox(t.TransformPoint(collider.Center), collider.Size * t.LossyScale * 0.5f, t.Rotation);
            }

            _worldBoxesEpoch = epoch;
        }

        return _worldBoxes;
    }

    /// <summary>Wheels that push this body; the wheels share its mass between them.</summary>
    internal int WheelCount { get; set; }

    public override void Awake()
    {
        _world = PhysicsWorld.Of(Scene);
        _body = _world.World.CreateRigidBody();
        _body.Tag = this;
        _boxes.Clear();
        SceneObject.GetComponentsInChildren(_boxes, includeInactive: true);
        _boxes.RemoveAll(b => b.SceneObject.GetComponentInParent<RigidBody>() != this);

        var rotation = Transform.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        var shapes = new List<RigidBodyShape>();
        foreach (var box in _boxes)
        {
            var size = box.Size * box.Transform.LossyScale;
            var center = Vector3.Transform(box.Transform.TransformPoint(box.Center) - Transform.Position, inverse) - CenterOfMass;
            var local = inverse * box.Transform.Rotation;
            shapes.Add(new TransformedShape(new BoxShape(size.X, size.Y, size.Z), center.ToJitter(), local.ToJitterMatrix()));
        }

        if (shapes.Count > 0)
        {
            _body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }

        _body.SetMassInertia(Math.Max(Mass, 1e-4f));
        float dt = Engine.Clock.FixedDeltaTime;
        _body.Damping = (Math.Clamp(Drag * dt, 0f, 1f), Math.Clamp(AngularDrag * dt, 0f, 1f));
        _body.AffectedByGravity = UseGravity;
        _body.Friction = Friction;
        _body.Restitution = Restitution;
        _body.EnableCcd = ContinuousCollision;
        if (NeverSleep)
        {
            _body.DeactivationTime = TimeSpan.FromDays(3650);
        }

        if (IsKinematic)
        {
            _body.MotionType = MotionType.Kinematic;
        }

        PushTransform();
        _world.Register(this);
    }

    public override void OnDestroy()
    {
        if (_world is not null && _body is not null)
        {
            _world.Unregister(this);
            if (!_world.World.IsDisposed)
            {
                _world.World.Remove(_body);
            }
        }

        _body = null;
        _world = null;
    }

    /// <summary>A copy starts without a Jitter body of its own; it makes one when it is created.</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        _body = null;
        _world = null;
        _boxes.Clear();
        WheelCount = 0;
    }

    internal void BeforeStep(float step)
    {
        if (_body is null)
        {
            return;
        }

        CarryMovedTransform();
        if (QuadraticDrag > 0f && _body.MotionType == MotionType.Dynamic)
        {
            var v = _body.Velocity;
            float speed = v.Length();
            if (speed > 1e-4f)
            {
                // Never more than the speed itself, so drag cannot turn the body round.
                float loss = Math.Min(QuadraticDrag * speed * speed * step / Mass, speed);
                var impulse = v * (-loss * Mass / speed);
                _body.ApplyImpulse(impulse);
            }
        }
    }

    internal void AfterStep()
    {
        if (_body is null || _body.MotionType == MotionType.Static)
        {
            return;
        }

        var rotation = _body.Orientation.ToNumerics();
        Transform.Rotation = rotation;
        Transform.Position = _body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, rotation);
        _writtenPosition = Transform.Position;
        _writtenRotation = Transform.Rotation;
    }

    /// <summary>A transform moved by someone else since the body last wrote it is carried into the body.</summary>
    private void CarryMovedTransform()
    {
        if (_body is not null && (Transform.Position != _writtenPosition || Transform.Rotation != _writtenRotation))
        {
            PushTransform();
        }
    }

    private void PushTransform()
    {
        if (_body is null)
        {
            return;
        }

        var rotation = Transform.Rotation;
        // The orientation goes in with the position: each of Jitter's setters moves the body's shapes in the broad
        // phase, and the car's kept-upright rule pushes its pose every frame.
        _body.Data.Orientation = rotation.ToJitter();
        _body.Position = (Transform.Position + Vector3.Transform(CenterOfMass, rotation)).ToJitter();
        _writtenPosition = Transform.Position;
        _writtenRotation = Transform.Rotation;
    }
}
