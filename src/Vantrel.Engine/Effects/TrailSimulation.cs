using System.Numerics;

namespace Vantrel.Engine.Effects;

/// <summary>
/// The points of one <see cref="TrailRenderer"/>: laid while emitting once the object moved far enough, aged, and
/// dropped after the trail's lifetime. Stopping and starting again leaves a gap rather than joining the pieces.
/// Stepped by the drawing layer once per frame; plain arithmetic, tested headless.
/// </summary>
public sealed class TrailSimulation
{
    private TrailPoint[] _points = new TrailPoint[64];
    private int _start;
    private int _count;
    private bool _wasEmitting;

    public int Count => _count;

    /// <summary>The i-th point, oldest first.</summary>
    public ref readonly TrailPoint this[int i] => ref _points[(_start + i) % _points.Length];

    public void Step(TrailRenderer trail, Vector3 position, float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f)
        {
            dt = 0f;
        }

        for (int i = 0; i < _count; i++)
        {
            _points[(_start + i) % _points.Length].Age += dt;
        }

        while (_count > 0 && _points[_start].Age >= trail.Lifetime)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }

        if (!trail.Emitting)
        {
            _wasEmitting = false;
            return;
        }

        bool resumed = !_wasEmitting;
        _wasEmitting = true;
        if (!resumed && _count > 0 && Vector3.Distance(Last.Position, position) < trail.MinVertexDistance)
        {
            return;
        }

        var side = Vector3.UnitX;
        if (!resumed && _count > 0)
        {
            var along = position - Last.Position;
            along.Y = 0f;
            if (along.LengthSquared() > 1e-8f)
            {
                along = Vector3.Normalize(along);
                side = new Vector3(along.Z, 0f, -along.X);
            }
            else
            {
                side = Last.Side;
            }

            if (_count == 1 || LastBreaks)
            {
                // The first point of a piece takes its direction from the second.
                LastRef.Side = side;
            }
        }

        Add(new TrailPoint { Position = position, Side = side, Age = 0f, BreakBefore = resumed && _count > 0 });
    }

    public void Clear()
    {
        _start = 0;
        _count = 0;
        _wasEmitting = false;
    }

    private ref TrailPoint LastRef => ref _points[(_start + _count - 1) % _points.Length];

    private TrailPoint Last => _points[(_start + _count - 1) % _points.Length];

    private bool LastBreaks => Last.BreakBefore;

    private void Add(TrailPoint point)
    {
        if (_count == _points.Length)
        {
            var bigger = new TrailPoint[_points.Length * 2];
            for (int i = 0; i < _count; i++)
            {
                bigger[i] = _points[(_start + i) % _points.Length];
            }

            _points = bigger;
            _start = 0;
        }

        _points[(_start + _count) % _points.Length] = point;
        _count++;
    }
}
