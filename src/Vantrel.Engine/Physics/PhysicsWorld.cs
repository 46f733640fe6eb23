using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

/// <summary>
/// The physics of one scene on Jitter2: rigid bodies, one static body that carries every static collider, wheel
/// colliders and trigger volumes. The scene steps it after its components' physics steps. It solves in the
/// deterministic mode, single-threaded, so the same inputs replay the same run. It never draws.
/// </summary>
public sealed class PhysicsWorld : IPhysicsWorld, IDisposable
{
    private readonly World _world;
    private readonly List<RigidBody> _bodies = [];
    private readonly List<WheelCollider> _wheels = [];
    private readonly List<TriggerVolume> _triggers = [];
    // Room for a car's components up front: the first gate passed during a race grows nothing.
    private readonly List<Component> _callTargets = new(32);
    private readonly Dictionary<IDynamicTreeProxy, PhysicsSurface> _surfaces = new(ReferenceEqualityComparer.Instance);
    private Jitter2.Dynamics.RigidBody? _static;
    private StaticShapeGrid? _staticShapes;

    private static readonly Lock WarmUpGate = new();
    private static bool _warmedUp;

    public PhysicsWorld()
    {
        WarmUp();
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Deactivation stays on: with it off every static shape's bounds are refreshed every step.
            AllowDeactivation = true,
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        PairSetSizing.Shrink(_world);
        _world.DynamicTree.Filter = BroadPhasePair;

        // The tree holds a car's shapes and the few dozen static shapes streamed in around it, and each insertion
        // already balances its path; re-inserting a leaf from the root every step besides was 4 % of a headless frame.
        _world.DynamicTree.EnableAutomaticOptimization = false;
    }

    /// <summary>
    /// Jitter2's own pair rule (shapes of different bodies), and never two static shapes: the scene's static shapes
    /// sit on several static bodies, and such a pair could never touch anything.
    /// </summary>
    private static bool BroadPhasePair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b)
        && !(a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody?.Tag == StaticTag && sb.RigidBody?.Tag == StaticTag);

    /// <summary>
    /// Runs one box-on-box and one box-on-triangle contact in a throw-away world, once per process, so that the
    /// first real crash of a race does not stall on compiling the contact code. A call while another thread runs it
    /// waits for it: Jitter2 numbers every shape from one process-wide counter, so the warm-up's shapes must all be
    /// made before a scene's, or a replayed run could number its shapes differently.
    /// </summary>
    public static void WarmUp()
    {
        lock (WarmUpGate)
        {
            if (!_warmedUp)
            {
                RunWarmUp();
                _warmedUp = true;
            }
        }
    }

    /// <summary>Starts <see cref="WarmUp"/> on a pool thread, for a start-up that has other work to do first.</summary>
    public static void WarmUpInBackground() => ThreadPool.UnsafeQueueUserWorkItem(_ => WarmUp(), null);

    private static void RunWarmUp()
    {
        using var world = new World { SolveMode = SolveMode.Deterministic, NarrowPhaseFilter = new TriangleEdgeCollisionFilter() };
        var ground = world.CreateRigidBody();
        ReadOnlySpan<JVector> vertices = [new(-5f, 0f, -5f), new(-5f, 0f, 5f), new(5f, 0f, 5f), new(5f, 0f, -5f)];
        ReadOnlySpan<int> indices = [0, 1, 2, 0, 2, 3];
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(vertices, indices, true)), MassInertiaUpdateMode.Preserve);
        ground.AddShape(new TransformedShape(new BoxShape(1f, 1f, 1f), new JVector(3f, 0.5f, 0f)), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f, 1f, 1f));
        box.Position = new JVector(2.2f, 0.45f, 0f);
        box.Velocity = new JVector(3f, 0f, 0f);
        for (int i = 0; i < 3; i++)
        {
            world.Step(0.02f, false);
        }
    }

    /// <summary>The scene's physics world, made and hooked into the scene on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        var world = scene.Services.GetOrAdd(() => new PhysicsWorld());
        scene.Physics ??= world;
        return world;
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Changes whenever the bodies may have moved for the trigger volumes: every step and every entry reported.</summary>
    internal long BoxEpoch { get; private set; }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    internal World World => _world;

    internal DynamicTree Tree
    {
        get
        {
            AddPendingStatic();
            return _world.DynamicTree;
        }
    }

    /// <summary>The scene's first static body; <see cref="StaticShapes"/> keeps the shapes that never leave the tree on it.</summary>
    internal Jitter2.Dynamics.RigidBody StaticBody
    {
        get
        {
            _static ??= CreateStaticBody();
            return _static;
        }
    }

    /// <summary>Marks every static body of the scene: the first one and those the streamed shapes sit on.</summary>
    private static readonly object StaticTag = new();

    private Jitter2.Dynamics.RigidBody CreateStaticBody()
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = 0.3f;
        body.Tag = StaticTag;
        return body;
    }

    /// <summary>
    /// Whether the static shapes enter the broad phase only where a moving body or a ray can reach them (the default),
    /// or all of them for good. Both collide alike; streaming keeps the broad phase small. Turning it off is the
    /// reference to compare against.
    /// </summary>
    public bool StreamStaticShapes
    {
        get => !StaticShapes.KeepAll;
        set => StaticShapes.KeepAll = !value;
    }

    /// <summary>The scene's static shapes, in the broad phase only where something can reach them.</summary>
    internal StaticShapeGrid StaticShapes => _staticShapes ??= new StaticShapeGrid(StaticBody, CreateStaticBody());

    /// <summary>
    /// Adds static shapes (already in world space), made of <paramref name="surface"/>. They are filed into
    /// <see cref="StaticShapes"/> before anything asks the world, and enter the broad phase where something can reach them.
    /// </summary>
    internal void AddStaticShapes(IReadOnlyList<RigidBodyShape> shapes, PhysicsSurface surface)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            StaticShapes.Add(shapes[i]);
        }

        StaticShapes.FileAhead();

        if (surface != PhysicsSurface.Tarmac)
        {
            for (int i = 0; i < shapes.Count; i++)
            {
                _surfaces[shapes[i]] = surface;
            }

            SurfaceFiling++;
        }
    }

    /// <summary>Changes whenever a shape's surface may have changed, for answers of <see cref="SurfaceOf"/> kept by a wheel.</summary>
    internal int SurfaceFiling { get; private set; }

    private void AddPendingStatic() => _staticShapes?.SortPending();

    /// <summary>Puts every static shape a ray could meet into the broad phase before it is cast.</summary>
    internal void LoadStaticAlong(Vector3 origin, Vector3 direction, float length) =>
        _staticShapes?.LoadAlong(origin.ToJitter(), direction.ToJitter(), length);

    /// <summary>
    /// A wheel's ray: the nearest shape of anything but <paramref name="own"/> (whose shapes <paramref name="notOwn"/>
    /// leaves out) with <paramref name="minLambda"/> &lt; lambda &lt; <paramref name="length"/>, which
    /// <paramref name="accept"/> also tells. With nothing in the broad phase but static shapes and the wheel's own body,
    /// the static shapes' cells answer it without putting anything into the tree; otherwise, or where the cells leave
    /// it open, the tree does, with every static shape along the ray put in first.
    /// </summary>
    internal bool CastWheelRay(in JVector origin, in JVector direction, float length, Jitter2.Dynamics.RigidBody own, DynamicTree.RayCastFilterPre notOwn,
        float minLambda, DynamicTree.RayCastFilterPost accept, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        CastWheelRay(origin, direction, length, own, notOwn, minLambda, accept, null, out proxy, out normal, out lambda);

    /// <summary>As the other overload, with the static shapes around the wheel kept in <paramref name="around"/> between its rays.</summary>
    internal bool CastWheelRay(in JVector origin, in JVector direction, float length, Jitter2.Dynamics.RigidBody own, DynamicTree.RayCastFilterPre notOwn,
        float minLambda, DynamicTree.RayCastFilterPost accept, RayNeighbourhood? around, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        AddPendingStatic();
        if (_staticShapes is { } grid && _world.DynamicTree.Proxies.Count == grid.ShapesInTree + own.Shapes.Count)
        {
            switch (grid.CastRay(origin, direction, length, minLambda, around, out var shape, out normal, out lambda))
            {
                case StaticShapeGrid.CellRay.Hit:
                    proxy = shape;
                    return true;
                case StaticShapeGrid.CellRay.Miss:
                    proxy = null;
                    return false;
            }
        }

        _staticShapes?.LoadAlong(origin, direction, length);
        return _world.DynamicTree.RayCast(origin, direction, length, notOwn, accept, out proxy, out normal, out lambda);
    }

    /// <summary>The surface of the static shape a ray met; tarmac for anything else.</summary>
    internal PhysicsSurface SurfaceOf(IDynamicTreeProxy? proxy) =>
        proxy is not null && _surfaces.TryGetValue(proxy, out var surface) ? surface : PhysicsSurface.Tarmac;

    public void Step(float step)
    {
        AddPendingStatic();
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].BeforeStep(step);
        }

        for (int i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            if (wheel.IsActiveAndEnabled)
            {
                wheel.Simulate(step);
            }
        }

        for (int i = 0; i < _wheels.Count; i++)
        {
            _wheels[i].ApplyForces();
        }

        _staticShapes?.Refresh(_bodies, _world.DynamicTree);
        _world.Step(step, false);
        StepCount++;
        BoxEpoch++;

        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].AfterStep();
        }

        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            if (trigger.IsActiveAndEnabled)
            {
                trigger.Detect(_bodies, this);
            }
        }
    }

    /// <summary>
    /// Casts a ray against every collider; <paramref name="ignore"/> (if given) is left out. Returns the nearest hit
    /// within <paramref name="maxDistance"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RigidBody? ignore = null)
    {
        _rayIgnore = ignore?.Body;
        try
        {
            return CastRay(origin, direction, maxDistance, _rayFilter ??= IgnoreFilter, out hit);
        }
        finally
        {
            _rayIgnore = null;
        }
    }

    /// <summary>
    /// Casts a ray against the static colliders only (road, ground, barriers), never a body, so a car or a ghost in
    /// the way does not hide the ground under it. Returns the nearest hit within <paramref name="maxDistance"/>.
    /// </summary>
    public bool RaycastStatic(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        CastRay(origin, direction, maxDistance, _staticFilter ??= StaticFilter, out hit);

    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, DynamicTree.RayCastFilterPre filter, out RaycastHit hit) =>
        CastRay(origin, direction, maxDistance, filter, out hit, out _);

    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, DynamicTree.RayCastFilterPre filter, out RaycastHit hit, out IDynamicTreeProxy? proxy)
    {
        hit = default;
        proxy = null;
        if (direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        direction = Vector3.Normalize(direction);
        LoadStaticAlong(origin, direction, maxDistance);
        if (!Tree.RayCast(origin.ToJitter(), direction.ToJitter(), maxDistance, filter, null, out proxy, out var normal, out var lambda))
        {
            return false;
        }

        var body = (proxy as RigidBodyShape)?.RigidBody?.Tag as RigidBody;
        hit = new RaycastHit(origin + (direction * lambda), normal.ToNumerics(), lambda, body);
        return true;
    }

    /// <summary>As <see cref="RaycastStatic(Vector3, Vector3, float, out RaycastHit)"/>, also telling the surface it met.</summary>
    public bool RaycastStatic(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, out PhysicsSurface surface)
    {
        bool found = CastRay(origin, direction, maxDistance, _staticFilter ??= StaticFilter, out hit, out var proxy);
        surface = found ? SurfaceOf(proxy) : PhysicsSurface.Tarmac;
        return found;
    }

    public void Dispose()
    {
        if (!_world.IsDisposed)
        {
            _staticShapes?.Release();
        }

        _surfaces.Clear();
        SurfaceFiling++;
        _bodies.Clear();
        _wheels.Clear();
        _triggers.Clear();
        _world.Dispose();
    }

    internal void Register(RigidBody body) => _bodies.Add(body);

    internal void Unregister(RigidBody body)
    {
        _bodies.Remove(body);
        foreach (var trigger in _triggers)
        {
            trigger.Forget(body);
        }
    }

    internal void Register(WheelCollider wheel) => _wheels.Add(wheel);

    internal void Unregister(WheelCollider wheel) => _wheels.Remove(wheel);

    internal void Register(TriggerVolume trigger) => _triggers.Add(trigger);

    internal void Unregister(TriggerVolume trigger) => _triggers.Remove(trigger);

    /// <summary>Tells every live component on the body's object that it entered <paramref name="volume"/>.</summary>
    internal void ReportEntry(RigidBody body, TriggerVolume volume)
    {
        // What hears of the entry may move a body.
        BoxEpoch++;
        var obj = body.SceneObject;
        _callTargets.Clear();
        for (int i = 0; i < obj.Components.Count; i++)
        {
            _callTargets.Add(obj.Components[i]);
        }

        for (int i = 0; i < _callTargets.Count; i++)
        {
            var c = _callTargets[i];
            if (c.IsActiveAndEnabled && !c.Destroyed)
            {
                try
                {
                    c.OnTriggerEnter(volume.SceneObject);
                }
                catch (Exception e)
                {
                    c.Scene.ReportFault(c, nameof(Component.OnTriggerEnter), e);
                }
            }
        }

        _callTargets.Clear();
    }

    private Jitter2.Dynamics.RigidBody? _rayIgnore;
    private DynamicTree.RayCastFilterPre? _rayFilter;
    private DynamicTree.RayCastFilterPre? _staticFilter;

    private bool IgnoreFilter(IDynamicTreeProxy proxy) => proxy is not RigidBodyShape shape || shape.RigidBody != _rayIgnore;

    private static bool StaticFilter(IDynamicTreeProxy proxy) => proxy is RigidBodyShape shape && shape.RigidBody?.Tag == StaticTag;
}
