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
/// Collisions are unchanged: a shape is filed under every cell its bounds cross, a cell is in the tree whenever it
/// comes within <see cref="Margin"/> of a moving body's broad-phase bounds (which already reach ahead by the body's
/// speed), and before a ray is cast every cell along it goes in. A cell comes out once no moving body comes within
/// <see cref="KeepMargin"/> of it, and a shape leaves the tree when none of its cells is in.
/// </summary>
internal sealed class StaticShapeGrid
{
    /// <summary>Side of a cell in metres.</summary>
    public const float CellSize = 8f;

    /// <summary>Room beyond a moving body's broad-phase bounds in which every static shape is in the tree.</summary>
    public const float Margin = 0.5f;

    /// <summary>How near a moving body must stay for a cell to be kept; more than <see cref="Margin"/>, so cells do not come and go every step.</summary>
    public const float KeepMargin = Margin + (CellSize * 0.5f);

    /// <summary>A shape crossing more cells than this (a huge ground plane) stays in the tree for good.</summary>
    public const int MaxCellsPerShape = 256;

    /// <summary>
    /// Shapes put in and taken out once when the first shapes are filed, so that the broad phase's and the body's
    /// lists have grown to their size before play: a lap holds about a hundred streamed shapes in at a time.
    /// </summary>
    public const int Rehearsal = 512;

    private readonly Jitter2.Dynamics.RigidBody _body;
    private readonly Jitter2.Dynamics.RigidBody _streamed;
    private readonly List<RigidBodyShape> _pending = [];
    private readonly Dictionary<long, Cell> _cells = [];
    // The same cells in a flat array over their bounds, for the lookups of every step.
    private Cell?[] _flat = [];
    private int _flatX, _flatZ, _flatColumns, _flatRows;
    private readonly List<Cell> _loaded = new(256);

    /// <param name="body">The static body that keeps the shapes which stay in the tree for good.</param>
    /// <param name="streamed">
    /// The static body the streamed shapes sit on while they are in: taking a shape off a body is linear in its shape
    /// count, so they are kept apart from the many on <paramref name="body"/>.
    /// </param>
    public StaticShapeGrid(Jitter2.Dynamics.RigidBody body, Jitter2.Dynamics.RigidBody streamed)
    {
        _body = body;
        _streamed = streamed;
    }

    /// <summary>Cells whose shapes are in the broad phase now.</summary>
    public int LoadedCellCount => _loaded.Count;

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

    private bool _keepAll;

    /// <summary>Takes a static shape (in world space, its static body at the origin) to be filed into cells.</summary>
    public void Add(RigidBodyShape shape) => _pending.Add(shape);

    /// <summary>Files shapes added since the last call; one in a cell that is in the tree goes in at once.</summary>
    public void SortPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _pending.Count; i++)
        {
            var shape = _pending[i];
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            int x0 = Column(box.Min.X), x1 = Column(box.Max.X);
            int z0 = Column(box.Min.Z), z1 = Column(box.Max.Z);
            if (!float.IsFinite(box.Min.X + box.Max.X + box.Min.Z + box.Max.Z) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerShape)
            {
                _body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                ShapesInTree++;
                continue;
            }

            var entry = new Entry(shape);
            StreamedShapeCount++;
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    long key = Key(x, z);
                    if (!_cells.TryGetValue(key, out var cell))
                    {
                        cell = new Cell(x, z, box.Min.Y, box.Max.Y);
                        _cells.Add(key, cell);
                    }
                    else
                    {
                        cell.MinY = MathF.Min(cell.MinY, box.Min.Y);
                        cell.MaxY = MathF.Max(cell.MaxY, box.Max.Y);
                    }

                    cell.Entries.Add(entry);
                    if (cell.Loaded)
                    {
                        Take(entry, cell);
                    }
                }
            }
        }

        Rehearse();
        _pending.Clear();
        Flatten();
        if (_keepAll)
        {
            LoadAll();
        }
    }

    private void LoadAll()
    {
        var everywhere = new JBoundingBox(new JVector(float.MinValue), new JVector(float.MaxValue));
        foreach (var cell in _cells.Values)
        {
            LoadIfOverlapping(cell, everywhere);
        }
    }

    private bool _rehearsed;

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

    private void Flatten()
    {
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        foreach (var cell in _cells.Values)
        {
            minX = Math.Min(minX, cell.X);
            maxX = Math.Max(maxX, cell.X);
            minZ = Math.Min(minZ, cell.Z);
            maxZ = Math.Max(maxZ, cell.Z);
        }

        if (_cells.Count == 0 || (long)(maxX - minX + 1) * (maxZ - minZ + 1) > 16_000_000)
        {
            _flat = [];
            _flatColumns = _flatRows = 0;
            return;
        }

        _flatX = minX;
        _flatZ = minZ;
        _flatColumns = maxX - minX + 1;
        _flatRows = maxZ - minZ + 1;
        _flat = new Cell?[_flatColumns * _flatRows];
        foreach (var cell in _cells.Values)
        {
            _flat[((cell.X - minX) * _flatRows) + (cell.Z - minZ)] = cell;
        }
    }

    /// <summary>
    /// Before a step: every cell within <see cref="Margin"/> of a moving body's broad-phase bounds goes in, and cells
    /// that no moving body comes within <see cref="KeepMargin"/> of come out.
    /// </summary>
    public void Refresh(IReadOnlyList<RigidBody> bodies, DynamicTree tree)
    {
        SortPending();
        if (_cells.Count == 0)
        {
            return;
        }

        var nodes = tree.Nodes;
        for (int b = 0; b < bodies.Count; b++)
        {
            if (Reach(bodies[b].Body, nodes, out var box))
            {
                LoadOverlapping(Grow(box, Margin));
            }
        }

        for (int i = _loaded.Count - 1; i >= 0 && !_keepAll; i--)
        {
            var cell = _loaded[i];
            if (!NearAnyBody(cell, bodies, nodes))
            {
                Unload(cell);
                _loaded[i] = _loaded[^1];
                _loaded.RemoveAt(_loaded.Count - 1);
            }
        }
    }

    /// <summary>Puts in every cell whose shapes a ray from <paramref name="origin"/> could meet within <paramref name="length"/>.</summary>
    public void LoadAlong(in JVector origin, in JVector direction, float length)
    {
        SortPending();
        if (_cells.Count == 0)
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

    private void LoadOverlapping(in JBoundingBox box)
    {
        int x0 = Column(box.Min.X), x1 = Column(box.Max.X);
        int z0 = Column(box.Min.Z), z1 = Column(box.Max.Z);
        if (_flat.Length == 0)
        {
            foreach (var cell in _cells.Values)
            {
                LoadIfOverlapping(cell, box);
            }

            return;
        }

        x0 = Math.Max(x0, _flatX);
        z0 = Math.Max(z0, _flatZ);
        x1 = Math.Min(x1, _flatX + _flatColumns - 1);
        z1 = Math.Min(z1, _flatZ + _flatRows - 1);
        for (int x = x0; x <= x1; x++)
        {
            int row = (x - _flatX) * _flatRows;
            for (int z = z0; z <= z1; z++)
            {
                if (_flat[row + z - _flatZ] is { } cell)
                {
                    LoadIfOverlapping(cell, box);
                }
            }
        }
    }

    private void LoadIfOverlapping(Cell cell, in JBoundingBox box)
    {
        if (cell.Loaded || !Overlap(cell, box))
        {
            return;
        }

        cell.Loaded = true;
        _loaded.Add(cell);
        var entries = cell.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            Take(entries[i], cell);
        }
    }

    private void Take(Entry entry, Cell cell)
    {
        if (entry.Cells++ == 0)
        {
            _streamed.AddShape(entry.Shape, MassInertiaUpdateMode.Preserve);
            ShapesInTree++;
        }
    }

    private void Unload(Cell cell)
    {
        cell.Loaded = false;
        var entries = cell.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (--entry.Cells == 0)
            {
                entry.Shape.RigidBody.RemoveShape(entry.Shape, MassInertiaUpdateMode.Preserve);
                ShapesInTree--;
            }
        }
    }

    private static bool NearAnyBody(Cell cell, IReadOnlyList<RigidBody> bodies, ReadOnlySpan<DynamicTree.Node> nodes)
    {
        for (int b = 0; b < bodies.Count; b++)
        {
            if (Reach(bodies[b].Body, nodes, out var box) && Overlap(cell, Grow(box, KeepMargin)))
            {
                return true;
            }
        }

        return false;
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
        (cell.X * CellSize) <= box.Max.X && ((cell.X + 1) * CellSize) >= box.Min.X &&
        cell.MinY <= box.Max.Y && cell.MaxY >= box.Min.Y &&
        (cell.Z * CellSize) <= box.Max.Z && ((cell.Z + 1) * CellSize) >= box.Min.Z;

    private static int Column(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate / CellSize), -1_000_000f, 1_000_000f);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>A streamed shape and how many of its cells are in the tree.</summary>
    private sealed class Entry(RigidBodyShape shape)
    {
        public readonly RigidBodyShape Shape = shape;
        public int Cells;
    }

    private sealed class Cell(int x, int z, float minY, float maxY)
    {
        public readonly int X = x;
        public readonly int Z = z;
        public readonly List<Entry> Entries = [];
        public float MinY = minY;
        public float MaxY = maxY;
        public bool Loaded;
    }
}
