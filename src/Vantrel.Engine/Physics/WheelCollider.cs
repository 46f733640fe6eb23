using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Physics;

/// <summary>
/// A ray-cast wheel of the <see cref="RigidBody"/> above it. Each physics step it casts a ray down the body's up axis
/// from its object's position (the top of the suspension), pushes the body up with a spring and damper, and puts
/// the tyre's longitudinal and lateral grip on the body from the slip curves, the motor torque and the brake torque.
/// The wheel's spin is simulated against the road, implicitly, so stiff tyres stay stable at the 0.02 s step.
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Below this speed the slips are measured against it, so a car at rest neither jitters nor creeps.</summary>
    private const float SlipReferenceSpeed = 3f;

    /// <summary>Below this speed rolling resistance fades out, so it brakes a rolling car but never holds a standing one.</summary>
    private const float RollingFadeSpeed = 1f;

    /// <summary>
    /// A ray that starts inside a shape (a wheel pushed into a wall) meets it at distance zero. Read as the ground,
    /// that is full compression and throws the car up the wall; such hits are passed over for the ground below.
    /// </summary>
    private const float FromInside = 1e-3f;

    private static readonly DynamicTree.RayCastFilterPost NotFromInside = result => result.Lambda > FromInside;

    // The static shapes under the wheel, kept from ray to ray.
    private RayNeighbourhood _around = new();
    private RigidBody? _rigid;
    private PhysicsWorld? _world;

    // The surface of the shape the last ray met: a wheel meets the same triangle for several steps running, and the
    // dictionary lookup was 1 % of a headless lap.
    private IDynamicTreeProxy? _surfaceShape;
    private PhysicsSurface _surfaceOfShape;
    private PhysicsWorld? _surfaceWorld;
    private int _surfaceFiling;
    private DynamicTree.RayCastFilterPre? _filter;
    private Jitter2.Dynamics.RigidBody? _ownBody;
    private float _length;
    private float _lastCompression;
    private bool _hadContact;
    private float _angularVelocity;
    private float _spin;
    private bool _pending;
    private Vector3 _suspensionImpulse;
    private Vector3 _suspensionPoint;
    private Vector3 _tyreImpulse;
    private Vector3 _tyrePoint;

    public float Radius { get; set; } = 0.35f;

    /// <summary>Suspension travel in metres from full extension to full compression.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate in newtons per metre of compression.</summary>
    public float Spring { get; set; } = 25000f;

    /// <summary>Damper rate in newtons per metre per second.</summary>
    public float Damper { get; set; } = 3000f;

    /// <summary>Mass of the wheel in kilograms, for its spin.</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>How far above the contact point the tyre forces act; raising it towards the centre of mass rolls the body less.</summary>
    public float ForceAppPointDistance { get; set; }

    public WheelFrictionCurve ForwardFriction { get; set; } = new(0.15f, 1.0f, 0.6f, 0.75f);

    public WheelFrictionCurve SidewaysFriction { get; set; } = new(0.2f, 1.0f, 0.6f, 0.8f);

    /// <summary>Drive torque in newton-metres; positive drives forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>
    /// The tyre's surface speed (m/s) up to which the motor winds the wheel: an engine's rev limit. Without it, a
    /// tyre that cannot hold the motor's torque (on a slippery surface, or in the air) spins up without end, and a
    /// wheel spinning forwards that fast keeps pushing the car long after the driver has put it in reverse.
    /// </summary>
    public float MaxSpinSpeed { get; set; } = 60f;

    /// <summary>Brake torque in newton-metres, always against the spin.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    public bool IsGrounded { get; private set; }

    /// <summary>Revolutions per minute; positive rolls forward.</summary>
    public float Rpm => _angularVelocity * 60f / MathF.Tau;

    /// <summary>Spin angle in degrees, in [0, 360).</summary>
    public float SpinAngle => _spin;

    /// <summary>Load on the tyre in newtons after the last step.</summary>
    public float Load { get; private set; }

    public float ForwardSlip { get; private set; }

    public float SidewaysSlip { get; private set; }

    /// <summary>Point where the tyre touched the ground in the last step.</summary>
    public Vector3 ContactPoint { get; private set; }

    /// <summary>What the tyre rolled on in the last step (tarmac while in the air).</summary>
    public PhysicsSurface Surface { get; private set; } = PhysicsSurface.Tarmac;

    /// <summary>The wheel's body.</summary>
    public RigidBody? AttachedBody => _rigid;

    private float Inertia => 0.5f * MathF.Max(Mass, 0.1f) * Radius * Radius;

    /// <summary>Centre of the wheel on its suspension and its rotation with steer and spin, in world space.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var bodyRotation = _rigid?.Transform.Rotation ?? Transform.Rotation;
        var down = Vector3.Transform(-Vector3.UnitY, bodyRotation);
        position = Transform.Position + (down * _length);
        const float degToRad = MathF.PI / 180f;
        rotation = bodyRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * degToRad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin * degToRad);
    }

    public override void Awake()
    {
        _rigid = SceneObject.GetComponentInParent<RigidBody>();
        _length = SuspensionDistance;
        if (_rigid is null)
        {
            Log.Warning($"wheel collider on '{SceneObject.Name}' has no rigid body above it");
            return;
        }

        _ownBody = _rigid.Body;
        _rigid.WheelCount++;
        _filter = NotOwnBody;
        _world = PhysicsWorld.Of(Scene);
        _world.Register(this);
    }

    public override void OnDestroy()
    {
        _world?.Unregister(this);
        if (_rigid is not null)
        {
            _rigid.WheelCount--;
        }

        _world = null;
        _rigid = null;
    }

    protected override void OnCopied(Component original, CopyMap map)
    {
        _around = new RayNeighbourhood();
        _world = null;
        _rigid = null;
        _filter = null;
        _ownBody = null;
        _hadContact = false;
        _angularVelocity = 0f;
    }

    internal void Simulate(float dt)
    {
        var rigid = _rigid;
        if (rigid?.Body is not { } body || _world is null || _filter is null)
        {
            return;
        }

        _ownBody = body;
        _pending = false;
        var rotation = body.Orientation.ToNumerics();
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var origin = Transform.Position;
        float reach = SuspensionDistance + Radius;
        bool hit = _world.CastWheelRay(origin.ToJitter(), (-up).ToJitter(), reach, body, _filter, FromInside, NotFromInside, _around, out var proxy, out var hitNormal, out var lambda);
        if (!hit)
        {
            SpinFree(dt);
            return;
        }

        IsGrounded = true;
        if (proxy is null || !ReferenceEquals(proxy, _surfaceShape) || !ReferenceEquals(_world, _surfaceWorld) || _surfaceFiling != _world.SurfaceFiling)
        {
            _surfaceShape = proxy;
            _surfaceOfShape = _world.SurfaceOf(proxy);
            _surfaceWorld = _world;
            _surfaceFiling = _world.SurfaceFiling;
        }

        var surface = _surfaceOfShape;
        Surface = surface;
        _length = Math.Clamp(lambda - Radius, 0f, SuspensionDistance);
        float compression = SuspensionDistance - (lambda - Radius);
        float compressionSpeed = _hadContact ? (compression - _lastCompression) / dt : 0f;
        _lastCompression = compression;
        _hadContact = true;
        float load = MathF.Max(0f, (Spring * compression) + (Damper * compressionSpeed));
        Load = load;

        var normal = hitNormal.ToNumerics();
        normal = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : up;
        if (Vector3.Dot(normal, up) < 0f)
        {
            normal = -normal;
        }

        var contact = origin - (up * lambda);
        ContactPoint = contact;
        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f));
        var forward = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rotation), steer);
        forward -= normal * Vector3.Dot(forward, normal);
        if (forward.LengthSquared() < 1e-8f)
        {
            SpinFree(dt);
            return;
        }

        forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(normal, forward);
        var pointVelocity = rigid.GetPointVelocity(contact);
        float vLong = Vector3.Dot(pointVelocity, forward);
        float vLat = Vector3.Dot(pointVelocity, side);
        float shareOfMass = rigid.Mass / Math.Max(1, rigid.WheelCount);

        // The surface's grip scales the load the tyre's friction works with; the spring still carries all of it.
        float gripLoad = load * surface.Grip;
        float fx = LongitudinalForce(gripLoad, vLong, dt);
        float fy = LateralForce(gripLoad, vLong, vLat, shareOfMass, dt);

        // One friction circle for both directions: a tyre braking hard has less grip to turn with.
        float limit = gripLoad * MathF.Max(ForwardFriction.Peak, SidewaysFriction.Peak);
        float total = MathF.Sqrt((fx * fx) + (fy * fy));
        if (total > limit && total > 0f)
        {
            float scale = limit / total;
            fx *= scale;
            fy *= scale;
        }

        _spin = WrapDegrees(_spin + (_angularVelocity * dt * (180f / MathF.PI)));
        var applyAt = contact + (up * ForceAppPointDistance);
        _suspensionImpulse = up * (load * dt);
        _suspensionPoint = contact;
        float rolling = RollingResistance(surface, load, vLong, shareOfMass, dt);
        _tyreImpulse = ((forward * (fx + rolling)) + (side * fy)) * dt;
        _tyrePoint = applyAt;
        _pending = true;
    }

    /// <summary>The wheel's spin against the road this step, and the force the road takes from it.</summary>
    private float LongitudinalForce(float load, float vLong, float dt)
    {
        float inertia = Inertia;
        float r = Radius;
        float w = Driven(dt, inertia);
        float brake = MathF.Abs(BrakeTorque) * dt / inertia;
        w = MathF.Abs(w) <= brake ? 0f : w - (MathF.Sign(w) * brake);

        float reference = MathF.Max(MathF.Abs(vLong), SlipReferenceSpeed);
        float slope = load * ForwardFriction.InitialSlope / reference;
        float a = dt * r / inertia;
        // Solved for the end of the step: the spin that the tyre force of the straight part of the curve leaves.
        float wNew = (w + (a * slope * vLong)) / (1f + (a * slope * r));
        float slip = ((wNew * r) - vLong) / reference;
        float fx;
        if (MathF.Abs(slip) <= ForwardFriction.ExtremumSlip)
        {
            fx = slope * reference * slip;
        }
        else
        {
            fx = MathF.Sign(slip) * load * ForwardFriction.Evaluate(slip);
            wNew = w - (a * fx);
        }

        ForwardSlip = slip;
        _angularVelocity = wNew;
        return fx;
    }

    /// <summary>The surface holding the rolling wheel back: never more than stops it within this step.</summary>
    private static float RollingResistance(PhysicsSurface surface, float load, float vLong, float shareOfMass, float dt)
    {
        if (surface.RollingResistance <= 0f)
        {
            return 0f;
        }

        float force = surface.RollingResistance * load * Math.Clamp(vLong / RollingFadeSpeed, -1f, 1f);
        float stop = shareOfMass * MathF.Abs(vLong) / dt;
        return -Math.Clamp(force, -stop, stop);
    }

    private float LateralForce(float load, float vLong, float vLat, float shareOfMass, float dt)
    {
        float slip = vLat / MathF.Max(MathF.Abs(vLong), SlipReferenceSpeed);
        SidewaysSlip = slip;
        float fy = -MathF.Sign(vLat) * load * SidewaysFriction.Evaluate(slip);
        // Never more than stops the sideways motion within this step.
        float stop = shareOfMass * MathF.Abs(vLat) / dt;
        return Math.Clamp(fy, -stop, stop);
    }

    /// <summary>
    /// Puts the forces of the last <see cref="Simulate"/> on the body. All wheels measure first and push afterwards,
    /// so no wheel sees the body already moved by another in the same step.
    /// </summary>
    internal void ApplyForces()
    {
        if (!_pending || _rigid is null)
        {
            return;
        }

        _pending = false;
        _rigid.AddImpulse(_suspensionImpulse, _suspensionPoint);
        _rigid.AddImpulse(_tyreImpulse, _tyrePoint);
    }

    private void SpinFree(float dt)
    {
        IsGrounded = false;
        Surface = PhysicsSurface.Tarmac;
        Load = 0f;
        _hadContact = false;
        _length = SuspensionDistance;
        float inertia = Inertia;
        float w = Driven(dt, inertia);
        float brake = MathF.Abs(BrakeTorque) * dt / inertia;
        w = MathF.Abs(w) <= brake ? 0f : w - (MathF.Sign(w) * brake);
        _angularVelocity = w * 0.99f;
        _spin = WrapDegrees(_spin + (_angularVelocity * dt * (180f / MathF.PI)));
    }

    /// <summary>The wheel's spin after the motor's torque for one step, never wound past <see cref="MaxSpinSpeed"/>.</summary>
    private float Driven(float dt, float inertia)
    {
        float w = _angularVelocity + (dt * MotorTorque / inertia);
        float limit = MaxSpinSpeed / Radius;
        if (MathF.Abs(w) > limit && MathF.Abs(w) > MathF.Abs(_angularVelocity))
        {
            w = MathF.Sign(w) * MathF.Max(limit, MathF.Abs(_angularVelocity));
        }

        return w;
    }

    private bool NotOwnBody(IDynamicTreeProxy proxy) => proxy is not RigidBodyShape shape || shape.RigidBody != _ownBody;

    private static float WrapDegrees(float degrees)
    {
        float r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }
}
