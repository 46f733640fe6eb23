using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vantrel.Engine.Physics;

/// <summary>
/// Keeps the scene's static shapes (road, ground and barrier triangles, barrier blocks) in square cells across the
/// ground, and puts into Jitter2's broad phase only the cells that a moving body or a ray can reach. A track holds
/// 10,000-16,000 static triangles; with all of them in the broad-phase tree, every step's wheel rays and every move
/// of a body walk a deep tree, and a scene's load inserts them all, each with an overlap search.
/// Collisions are unchanged: a shape is filed under every cell its bounds cross, on the finest of a few levels of
/// cell size where that is at most two cells each way, so that the shapes near a box are found from the cells it
/// overlaps. A shape is in the tree whenever its bounds come within <see cref="Margin"/> of a moving body's
/// broad-phase bounds (which already reach ahead by the body's speed), and before a ray is cast through the tree
/// every shape along it goes in. A shape comes out once no moving body comes within <see cref="KeepMargin"/> of it.
/// Shape by shape rather than cell by cell, the tree holds a few dozen shapes, not a hundred, and a lap puts in
/// half as many.
/// </summary>
internal sealed class StaticShapeGrid
{
    /// <summary>What a ray cast from the cells found; undecided leaves the ray to the tree.</summary>
    public enum CellRay
    {
        Miss,
        Hit,
        Undecided,
    }

    /// <summary>Side of a cell of the finest level in metres; each level above is <see cref="LevelFactor"/> times coarser.</summary>
    public const float CellSize = 8f;

    public const int LevelFactor = 4;

    /// <summary>Levels of cells: 8 m to 2 km. A shape wider than two cells of the coarsest stays in the tree for good.</summary>
    public const int LevelCount = 5;

    /// <summary>Room beyond a moving body's broad-phase bounds in which every static shape is in the tree.</summary>
    public const float Margin = 0.5f;

    /// <summary>How near a moving body must stay for a shape to be kept; more than <see cref="Margin"/>, so shapes do not come and go every step.</summary>
    public const float KeepMargin = Margin + 4f;

    /// <summary>
    /// Shapes put in and taken out once when the first shapes are filed, so that the broad phase's and the body's
    /// lists have grown to their size before play: a lap holds about a hundred streamed shapes in at a time.
    /// </summary>
    public const int Rehearsal = 512;

    private readonly Jitter2.Dynamics.RigidBody _body;
    private readonly Jitter2.Dynamics.RigidBody _streamed;
    private readonly List<RigidBodyShape> _pending = [];
    private readonly Level[] _levels = new Level[LevelCount];
    private readonly List<Entry> _inTree = new(256);

    // The moving bodies' reach this step, grown by the margins.
    private readonly List<JBoundingBox> _near = new(8);
    private readonly List<JBoundingBox> _keep = new(8);
    private bool _keepAll;
    private bool _rehearsed;
    private int _ray;

    /// <summary>Shapes that wait before <see cref="FileAhead"/> hands them to the filer.</summary>
    public const int FilerBatch = 256;

    // The filer: a pool thread that files the shapes handed to it (the first _handed of _pending) into their cells
    // while the colliders are still being made and the first frame begins. The cells are its own until SortPending,
    // which every reader of the grid calls first, waits for it. What it leaves to the main thread: the shapes that
    // stay in the tree for good (too wide for any level, or without finite bounds), in their order, and its count.
    private Task _filer = Task.CompletedTask;
    private int _handed;
    private readonly List<RigidBodyShape> _wide = [];
    private int _filedAhead;
    private Exception? _filerFault;

    // Changes whenever shapes are filed or let go, so that a ray neighbourhood gathered before is gathered again.
    private int _filing;
    private readonly List<RayNeighbourhood.Candidate> _gathered = new(64);

    /// <param name="body">The static body that keeps the shapes which stay in the tree for good.</param>
    /// <param name="streamed">
    /// The static body the streamed shapes sit on while they are in: taking a shape off a body is linear in its shape
    /// count, so they are kept apart from the many on <paramref name="body"/>.
    /// </param>
    public StaticShapeGrid(Jitter2.Dynamics.RigidBody body, Jitter2.Dynamics.RigidBody streamed)
    {
        _body = body;
        _streamed = streamed;
        float size = CellSize;
        for (int i = 0; i < LevelCount; i++, size *= LevelFactor)
        {
            _levels[i] = new Level(size);
        }
    }

    /// <summary>Shapes filed in cells, in the tree or not.</summary>
    public int StreamedShapeCount { get; private set; }

    /// <summary>Shapes in the tree now, streamed or kept for good.</summary>
    public int ShapesInTree { get; private set; }

    /// <summary>
    /// Every cell in the tree for good, as if there were no cells: the reference the streamed tree is held to. Turned
    /// on, it puts every cell in at once.
    /// </summary>
    public bool KeepAll
    {
        get => _keepAll;
        set
        {
            _keepAll = value;
            if (value)
            {
                SortPending();
                LoadAll();
            }
        }
    }

    /// <summary>
    /// Takes every shape off its body as the world ends, so that a scene loaded again can hand the same shapes to its
    /// new world (a shape belongs to one body at a time).
    /// </summary>
    public void Release()
    {
        WaitForFiler();
        _handed = 0;
        _wide.Clear();
        _filedAhead = 0;
        foreach (var body in new[] { _streamed, _body })
        {
            for (int i = body.Shapes.Count - 1; i >= 0; i--)
            {
                body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
            }
        }

        for (int i = 0; i < _inTree.Count; i++)
        {
            _inTree[i].Index = -1;
        }

        _inTree.Clear();
        _pending.Clear();
        _filing++;
    }

    /// <summary>Takes a static shape (in world space, its static body at the origin) to be filed into cells.</summary>
    public void Add(RigidBodyShape shape) => _pending.Add(shape);

    /// <summary>
    /// Hands the shapes added since the last hand-over to the filer once <see cref="FilerBatch"/> of them wait: a
    /// scene's colliders add 10,000-17,000 triangles, and filing them all in the first frame's first ray took 5-7 ms
    /// of it. Shapes are filed in the order they were added, as <see cref="SortPending"/> would file them.
    /// </summary>
    public void FileAhead()
    {
        if (_pending.Count - _handed < FilerBatch)
        {
            return;
        }

        var batch = _pending.GetRange(_handed, _pending.Count - _handed).ToArray();
        _handed = _pending.Count;
        _filer = _filer.ContinueWith(_ => FileBehind(batch), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void FileBehind(RigidBodyShape[] batch)
    {
        try
        {
            foreach (var shape in batch)
            {
                if (TryFile(shape))
                {
                    _filedAhead++;
                }
                else
                {
                    _wide.Add(shape);
                }
            }
        }
        catch (Exception e)
        {
            _filerFault ??= e;
        }
    }

    private void WaitForFiler()
    {
        _filer.Wait();
        if (_filerFault is { } fault)
        {
            _filerFault = null;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(fault).Throw();
        }
    }

    /// <summary>Files shapes added since the last call; one in a cell that is in the tree goes in at once.</summary>
    public void SortPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        WaitForFiler();
        Rehearse();
        StreamedShapeCount += _filedAhead;
        _filedAhead = 0;
        foreach (var shape in _wide)
        {
            _body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ShapesInTree++;
        }

        _wide.Clear();
        for (int i = _handed; i < _pending.Count; i++)
        {
            File(_pending[i]);
        }

        _pending.Clear();
        _handed = 0;
        _filing++;
        foreach (var level in _levels)
        {
            level.Flatten();
        }

        if (_keepAll)
        {
            LoadAll();
        }
    }

    private void File(RigidBodyShape shape)
    {
        if (TryFile(shape))
        {
            StreamedShapeCount++;
        }
        else
        {
            _body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ShapesInTree++;
        }
    }

    /// <summary>Files a shape under the cells its bounds cross; false for one too wide for any level or without finite bounds.</summary>
    private bool TryFile(RigidBodyShape shape)
    {
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        float wide = MathF.Max(box.Max.X - box.Min.X, box.Max.Z - box.Min.Z);
        Level? level = null;
        for (int i = 0; i < _levels.Length && level is null; i++)
        {
            level = wide <= _levels[i].Size ? _levels[i] : null;
        }

        if (level is null || !float.IsFinite(box.Min.X + box.Max.X + box.Min.Z + box.Max.Z + box.Min.Y + box.Max.Y))
        {
            return false;
        }

        var entry = new Entry(shape, box);
        int x0 = level.Column(box.Min.X), x1 = level.Column(box.Max.X);
        int z0 = level.Column(box.Min.Z), z1 = level.Column(box.Max.Z);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                var cell = level.GetOrAdd(x, z, box.Min.Y, box.Max.Y);
                cell.Entries.Add(entry);
            }
        }

        return true;
    }

    /// <summary>The first shapes put in and taken out again before any is filed, so nothing in play grows a list.</summary>
    private void Rehearse()
    {
        if (_rehearsed || _keepAll)
        {
            return;
        }

        _rehearsed = true;
        int count = 0;
        for (int i = 0; i < _pending.Count && count < Rehearsal; i++)
        {
            if (_pending[i].RigidBody is null)
            {
                _streamed.AddShape(_pending[i], MassInertiaUpdateMode.Preserve);
                count++;
            }
        }

        for (int i = _streamed.Shapes.Count - 1; i >= 0; i--)
        {
            _streamed.RemoveShape(_streamed.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    private void LoadAll()
    {
        foreach (var level in _levels)
        {
            foreach (var cell in level.Cells)
            {
                var entries = cell.Entries;
                for (int i = 0; i < entries.Count; i++)
                {
                    Take(entries[i]);
                }
            }
        }
    }

    /// <summary>
    /// Before a step: every shape within <see cref="Margin"/> of a moving body's broad-phase bounds goes in, and
    /// shapes that no moving body comes within <see cref="KeepMargin"/> of come out.
    /// </summary>
    public void Refresh(IReadOnlyList<RigidBody> bodies, DynamicTree tree)
    {
        SortPending();
        if (StreamedShapeCount == 0)
        {
            return;
        }

        var nodes = tree.Nodes;
        _near.Clear();
        _keep.Clear();
        for (int b = 0; b < bodies.Count; b++)
        {
            if (Reach(bodies[b].Body, nodes, out var box))
            {
                _near.Add(Grow(box, Margin));
                _keep.Add(Grow(box, KeepMargin));
            }
        }

        for (int b = 0; b < _near.Count; b++)
        {
            LoadOverlapping(_near[b]);
        }

        // Dropping one moves the last shape into its place, already looked at: the list's array stays the same.
        var inTree = CollectionsMarshal.AsSpan(_inTree);
        for (int i = inTree.Length - 1; i >= 0 && !_keepAll; i--)
        {
            if (!NearAny(inTree[i].Box))
            {
                Drop(i);
            }
        }
    }

    private bool NearAny(in JBoundingBox box)
    {
        var keep = CollectionsMarshal.AsSpan(_keep);
        for (int b = 0; b < keep.Length; b++)
        {
            if (!Disjoint(box, keep[b]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts in every shape that a ray from <paramref name="origin"/> could meet within <paramref name="length"/>.</summary>
    public void LoadAlong(in JVector origin, in JVector direction, float length)
    {
        SortPending();
        if (StreamedShapeCount == 0)
        {
            return;
        }

        if (!float.IsFinite(length))
        {
            length = 1e7f;
        }

        var end = origin + (direction * length);
        LoadOverlapping(new JBoundingBox(JVector.Min(origin, end), JVector.Max(origin, end)));
    }

    /// <summary>
    /// Room around a ray in which shapes are tested: one that a ray meets lies on it, up to rounding, and more than
    /// covers that.
    /// </summary>
    public const float RayRoom = 0.01f;

    /// <summary>Shapes kept in the tree for good that a ray from the cells still tests one by one; with more it leaves the ray to the tree.</summary>
    public const int MaxKeptForCellRays = 16;

    /// <summary>
    /// Casts a ray against every static shape, filed or kept, from the cells alone, with nothing put into the tree:
    /// the nearest hit with <paramref name="minLambda"/> &lt; lambda &lt; <paramref name="maxLambda"/>, as the tree's
    /// ray cast with every static shape in would give it. Where the tree's answer could depend on how it is built,
    /// the answer is <see cref="CellRay.Undecided"/> and the caller asks the tree: two shapes met at the same lambda
    /// (the tree takes the first it reaches), a nearest shape whose bounds the tree's box test would reach only after
    /// a farther one, every shape in for good (the reference), or too many shapes kept for good.
    /// </summary>
    public CellRay CastRay(in JVector origin, in JVector direction, float maxLambda, float minLambda, out RigidBodyShape? shape, out JVector normal, out float lambda) =>
        CastRay(origin, direction, maxLambda, minLambda, null, out shape, out normal, out lambda);

    /// <summary>
    /// As <see cref="CastRay(in JVector, in JVector, float, float, out RigidBodyShape?, out JVector, out float)"/>,
    /// taking the shapes to test from <paramref name="around"/> while the ray stays inside the region it holds, and
    /// gathering them there again from the cells once it leaves: a wheel's rays step by less than a metre.
    /// </summary>
    public CellRay CastRay(in JVector origin, in JVector direction, float maxLambda, float minLambda, RayNeighbourhood? around, out RigidBodyShape? shape, out JVector normal, out float lambda)
    {
        shape = null;
        normal = JVector.Zero;
        lambda = maxLambda;
        SortPending();
        var kept = _body.Shapes;
        if (_keepAll || kept.Count > MaxKeptForCellRays || !float.IsFinite(maxLambda) || !AtOrigin(_body) || !AtOrigin(_streamed))
        {
            return CellRay.Undecided;
        }

        // The ray as each shape's own ray test sees it, on a static body at the origin (both bodies are there).
        ref var data = ref _streamed.Data;
        var localDirection = JVector.ConjugatedTransform(direction, data.Orientation);
        var localOrigin = JVector.ConjugatedTransform(origin - data.Position, data.Orientation);
        var end = origin + (direction * maxLambda);
        var room = new JVector(RayRoom, RayRoom, RayRoom);
        var reach = new JBoundingBox(JVector.Min(origin, end) - room, JVector.Max(origin, end) + room);
        var nearest = new Nearest(maxLambda, minLambda);
        for (int i = 0; i < kept.Count; i++)
        {
            var keptShape = kept[i];
            if (!Disjoint(keptShape.WorldBoundingBox, reach))
            {
                nearest.Test(keptShape, keptShape.WorldBoundingBox, localOrigin, localDirection);
            }
        }

        if (around is null)
        {
            Gather(reach, null);
        }
        else if (around.Grid != this || around.Filing != _filing || !JBoundingBox.Contains(around.Region, reach))
        {
            var room2 = new JVector(RayNeighbourhood.Room, RayNeighbourhood.Room, RayNeighbourhood.Room);
            around.Region = new JBoundingBox(reach.Min - room2, reach.Max + room2);
            around.Grid = this;
            around.Filing = _filing;
            around.Shapes.Clear();
            Gather(around.Region, around.Shapes);
        }

        // Spans, not the lists' indexers: precompiled code calls those, and this runs for every candidate of every ray.
        var candidates = CollectionsMarshal.AsSpan(around is null ? _gathered : around.Shapes);
        for (int i = 0; i < candidates.Length; i++)
        {
            ref readonly var candidate = ref candidates[i];
            if (!Disjoint(candidate.Box, reach))
            {
                nearest.Test(candidate.Shape, candidate.Box, localOrigin, localDirection);
            }
        }

        if (nearest.Shape is null)
        {
            return CellRay.Miss;
        }

        // The tree reaches a shape only through its bounds, and passes over bounds that the ray enters beyond the
        // nearest hit found so far; a nearest shape entered no later than its hit is reached whatever the order.
        if (nearest.Tie || !new TreeBox(nearest.Box).RayIntersect(origin, direction, out float enter) || enter > nearest.Lambda)
        {
            return CellRay.Undecided;
        }

        shape = nearest.Shape;
        lambda = nearest.Lambda;
        JVector.Transform(nearest.Normal, data.Orientation, out normal);
        return CellRay.Hit;
    }

    /// <summary>
    /// Jitter2's <c>JBoundingBox.Disjoint</c>, comparison for comparison (so NaN bounds meet everything alike), here so
    /// that the precompiled loops that call it for every candidate have it inlined: across assemblies they call it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Disjoint(in JBoundingBox left, in JBoundingBox right) =>
        left.Max.X < right.Min.X || left.Min.X > right.Max.X || left.Max.Y < right.Min.Y || left.Min.Y > right.Max.Y
        || left.Max.Z < right.Min.Z || left.Min.Z > right.Max.Z;

    private static bool AtOrigin(Jitter2.Dynamics.RigidBody body) =>
        body.Data.Position == JVector.Zero && body.Data.Orientation == JQuaternion.Identity;

    /// <summary>Every filed shape whose bounds meet <paramref name="box"/>, each once, into <paramref name="into"/> (or the grid's own list).</summary>
    private void Gather(in JBoundingBox box, List<RayNeighbourhood.Candidate>? into)
    {
        into ??= _gathered;
        into.Clear();
        int ray = ++_ray;
        foreach (var level in _levels)
        {
            if (level.Cells.Count == 0)
            {
                continue;
            }

            if (level.Flat.Length == 0)
            {
                foreach (var cell in level.Cells)
                {
                    GatherCell(cell, box, ray, into);
                }

                continue;
            }

            level.Span(box, out int x0, out int z0, out int x1, out int z1);
            for (int x = x0; x <= x1; x++)
            {
                int row = (x - level.X0) * level.Rows;
                for (int z = z0; z <= z1; z++)
                {
                    if (level.Flat[row + z - level.Z0] is { } cell)
                    {
                        GatherCell(cell, box, ray, into);
                    }
                }
            }
        }
    }

    private static void GatherCell(Cell cell, in JBoundingBox box, int ray, List<RayNeighbourhood.Candidate> into)
    {
        if (!Overlap(cell, box))
        {
            return;
        }

        var entries = CollectionsMarshal.AsSpan(cell.Entries);
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry.Ray == ray)
            {
                continue;
            }

            entry.Ray = ray;
            if (!Disjoint(entry.Box, box))
            {
                into.Add(new RayNeighbourhood.Candidate(entry.Shape, entry.Box));
            }
        }
    }

    /// <summary>The nearest accepted hit of a ray so far, and whether another shape was met at the same lambda.</summary>
    private struct Nearest(float maxLambda, float minLambda)
    {
        public RigidBodyShape? Shape;
        public JBoundingBox Box;
        public JVector Normal;
        public float Lambda = maxLambda;
        public bool Tie;

        public void Test(RigidBodyShape shape, in JBoundingBox box, in JVector localOrigin, in JVector localDirection)
        {
            if (!shape.LocalRayCast(localOrigin, localDirection, out var normal, out float lambda) || !(lambda > minLambda))
            {
                return;
            }

            if (lambda < Lambda)
            {
                Shape = shape;
                Box = box;
                Normal = normal;
                Lambda = lambda;
                Tie = false;
            }
            else if (lambda == Lambda && Shape is not null)
            {
                Tie = true;
            }
        }
    }

    private void LoadOverlapping(in JBoundingBox box)
    {
        foreach (var level in _levels)
        {
            if (level.Flat.Length == 0)
            {
                foreach (var cell in level.Cells)
                {
                    TakeOverlapping(cell, box);
                }

                continue;
            }

            level.Span(box, out int x0, out int z0, out int x1, out int z1);
            for (int x = x0; x <= x1; x++)
            {
                int row = (x - level.X0) * level.Rows;
                for (int z = z0; z <= z1; z++)
                {
                    if (level.Flat[row + z - level.Z0] is { } cell)
                    {
                        TakeOverlapping(cell, box);
                    }
                }
            }
        }
    }

    /// <summary>Puts in the cell's shapes whose bounds meet <paramref name="box"/>.</summary>
    private void TakeOverlapping(Cell cell, in JBoundingBox box)
    {
        if (!Overlap(cell, box))
        {
            return;
        }

        var entries = CollectionsMarshal.AsSpan(cell.Entries);
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry.Index < 0 && !Disjoint(entry.Box, box))
            {
                Take(entry);
            }
        }
    }

    private void Take(Entry entry)
    {
        if (entry.Index >= 0)
        {
            return;
        }

        _streamed.AddShape(entry.Shape, MassInertiaUpdateMode.Preserve);
        entry.Index = _inTree.Count;
        _inTree.Add(entry);
        ShapesInTree++;
    }

    private void Drop(int index)
    {
        var entry = _inTree[index];
        _streamed.RemoveShape(entry.Shape, MassInertiaUpdateMode.Preserve);
        ShapesInTree--;
        int lastIndex = _inTree.Count - 1;
        if (index != lastIndex)
        {
            var last = _inTree[lastIndex];
            _inTree[index] = last;
            last.Index = index;
        }

        _inTree.RemoveAt(lastIndex);
        entry.Index = -1;
    }

    /// <summary>The union of a moving body's shapes' bounds and the broad phase's enlarged bounds of them.</summary>
    private static bool Reach(Jitter2.Dynamics.RigidBody? body, ReadOnlySpan<DynamicTree.Node> nodes, out JBoundingBox box)
    {
        box = default;
        if (body is null || body.MotionType == MotionType.Static)
        {
            return false;
        }

        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var own = shape.WorldBoundingBox;
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if ((uint)node < (uint)nodes.Length)
            {
                var enlarged = nodes[node].ExpandedBox;
                own = JBoundingBox.CreateMerged(own, new JBoundingBox(enlarged.Min, enlarged.Max));
            }

            box = i == 0 ? own : JBoundingBox.CreateMerged(box, own);
        }

        // A body without shapes collides with nothing; its wheels' rays put in what they cross.
        return shapes.Count > 0;
    }

    private static JBoundingBox Grow(in JBoundingBox box, float by)
    {
        var d = new JVector(by, by, by);
        return new JBoundingBox(box.Min - d, box.Max + d);
    }

    /// <summary>
    /// The cell's square, from its lowest shape to its highest, against a box. A shape whose bounds meet the box meets
    /// it inside one of the squares it is filed under, so no shape is missed.
    /// </summary>
    private static bool Overlap(Cell cell, in JBoundingBox box) =>
        cell.MinX <= box.Max.X && cell.MinX + cell.Size >= box.Min.X &&
        cell.MinY <= box.Max.Y && cell.MaxY >= box.Min.Y &&
        cell.MinZ <= box.Max.Z && cell.MinZ + cell.Size >= box.Min.Z;

    /// <summary>A streamed shape, its bounds (as the tree holds them while it is in) and where it stands among the shapes in the tree.</summary>
    private sealed class Entry(RigidBodyShape shape, in JBoundingBox box)
    {
        public readonly RigidBodyShape Shape = shape;
        public readonly JBoundingBox Box = box;

        /// <summary>Its place in the list of streamed shapes in the tree; -1 while out.</summary>
        public int Index = -1;

        /// <summary>The last ray that tested this shape: a shape under several cells is tested once per ray.</summary>
        public int Ray;
    }

    private sealed class Cell(float size, int x, int z, float minY, float maxY)
    {
        public readonly float Size = size;
        public readonly float MinX = x * size;
        public readonly float MinZ = z * size;
        public readonly int X = x;
        public readonly int Z = z;
        public readonly List<Entry> Entries = [];
        public float MinY = minY;
        public float MaxY = maxY;
    }

    /// <summary>The cells of one size, kept by key while shapes are filed and in a flat array over their bounds for the lookups of every step.</summary>
    private sealed class Level(float size)
    {
        public readonly float Size = size;
        private readonly Dictionary<long, Cell> _byKey = [];

        public Dictionary<long, Cell>.ValueCollection Cells => _byKey.Values;

        public Cell?[] Flat { get; private set; } = [];

        public int X0 { get; private set; }

        public int Z0 { get; private set; }

        public int Columns { get; private set; }

        public int Rows { get; private set; }

        public int Column(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate / Size), -1_000_000f, 1_000_000f);

        /// <summary>
        /// The columns and rows of <see cref="Flat"/> that <paramref name="box"/> spans, within the array's bounds. The
        /// ray's gathering and the streaming's loading walk them in loops of their own: one walk with a visitor for
        /// both measured 4-6 % slower in steady play.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Span(in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
        {
            x0 = Math.Max(Column(box.Min.X), X0);
            z0 = Math.Max(Column(box.Min.Z), Z0);
            x1 = Math.Min(Column(box.Max.X), X0 + Columns - 1);
            z1 = Math.Min(Column(box.Max.Z), Z0 + Rows - 1);
        }

        public Cell GetOrAdd(int x, int z, float minY, float maxY)
        {
            long key = ((long)x << 32) | (uint)z;
            if (!_byKey.TryGetValue(key, out var cell))
            {
                cell = new Cell(Size, x, z, minY, maxY);
                _byKey.Add(key, cell);
            }
            else
            {
                cell.MinY = MathF.Min(cell.MinY, minY);
                cell.MaxY = MathF.Max(cell.MaxY, maxY);
            }

            return cell;
        }

        public void Flatten()
        {
            int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
            foreach (var cell in _byKey.Values)
            {
                minX = Math.Min(minX, cell.X);
                maxX = Math.Max(maxX, cell.X);
                minZ = Math.Min(minZ, cell.Z);
                maxZ = Math.Max(maxZ, cell.Z);
            }

            if (_byKey.Count == 0 || (long)(maxX - minX + 1) * (maxZ - minZ + 1) > 4_000_000)
            {
                // None, or spread too far for an array: the lookups walk the cells instead.
                Flat = [];
                Columns = Rows = 0;
                return;
            }

            X0 = minX;
            Z0 = minZ;
            Columns = maxX - minX + 1;
            Rows = maxZ - minZ + 1;
            var flat = new Cell?[Columns * Rows];
            foreach (var cell in _byKey.Values)
            {
                flat[((cell.X - minX) * Rows) + (cell.Z - minZ)] = cell;
            }

            Flat = flat;
        }
    }
}

/// <summary>
/// The static shapes around the spot where a caller casts its rays, kept between its casts (one per wheel): while a
/// ray stays inside <see cref="Region"/>, its shapes are those of the region, not the cells'.
/// </summary>
internal sealed class RayNeighbourhood
{
    /// <summary>Metres the region reaches beyond the ray that gathered it: a wheel at top speed moves about a metre a step.</summary>
    public const float Room = 2f;

    /// <summary>Room for the shapes of a crowded spot from the start, so that play never grows the list.</summary>
    public const int InitialRoom = 256;

    internal readonly List<Candidate> Shapes = new(InitialRoom);
    internal JBoundingBox Region;
    internal StaticShapeGrid? Grid;
    internal int Filing;

    internal readonly struct Candidate(RigidBodyShape shape, in JBoundingBox box)
    {
        public readonly RigidBodyShape Shape = shape;
        public readonly JBoundingBox Box = box;
    }
}
