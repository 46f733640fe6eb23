using System.Numerics;

namespace Vantrel.Game.Content;

/// <summary>
/// A track's centre-line samples sorted into square cells on the ground, so that the nearest sample to a point is
/// found by looking at the cells round it instead of the whole lap. Building a track asks this for every ground
/// vertex, scenery model and marshal. It answers exactly what a scan of every sample answers, ties included: of
/// samples equally near, the first in lap order.
/// </summary>
internal sealed class Track_Sample_Grid
{
    private const float Cell = 32f;

    private readonly Vector3[] _points;
    private readonly float _minX;
    private readonly float _minZ;
    private readonly int _columns;
    private readonly int _rows;
    private readonly int[] _cellStart;
    private readonly int[] _samples;

    public Track_Sample_Grid(Vector3[] points)
    {
        _points = points;
        float maxX = float.MinValue;
        float maxZ = float.MinValue;
        _minX = float.MaxValue;
        _minZ = float.MaxValue;
        foreach (var p in points)
        {
            _minX = MathF.Min(_minX, p.X);
            _minZ = MathF.Min(_minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }

        _columns = (int)((maxX - _minX) / Cell) + 1;
        _rows = (int)((maxZ - _minZ) / Cell) + 1;
        _cellStart = new int[(_columns * _rows) + 1];
        var cellOf = new int[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            cellOf[i] = (Row(points[i].Z) * _columns) + Column(points[i].X);
            _cellStart[cellOf[i] + 1]++;
        }

        for (int c = 0; c < _columns * _rows; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        _samples = new int[points.Length];
        var fill = (int[])_cellStart.Clone();
        for (int i = 0; i < points.Length; i++)
        {
            _samples[fill[cellOf[i]]++] = i;
        }
    }

    public int Nearest(Vector3 position)
    {
        // The cell the point is in, counted on past the grid's edges for a point outside it.
        int cx = (int)MathF.Floor((position.X - _minX) / Cell);
        int cz = (int)MathF.Floor((position.Z - _minZ) / Cell);
        int best = -1;
        float bestDistance = float.MaxValue;
        int reach = Math.Max(Math.Max(cx, _columns - 1 - cx), Math.Max(cz, _rows - 1 - cz));
        for (int ring = 0; ring <= reach; ring++)
        {
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= _rows)
                {
                    continue;
                }

                bool edgeRow = z == cz - ring || z == cz + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : Math.Max(1, 2 * ring))
                {
                    if (x >= 0 && x < _columns)
                    {
                        Scan((z * _columns) + x, position, ref best, ref bestDistance);
                    }
                }
            }

            // Every cell further out is at least this far from the point.
            float clear = ring * Cell;
            if (best >= 0 && bestDistance < clear * clear)
            {
                break;
            }
        }

        return best;
    }

    private void Scan(int cell, Vector3 position, ref int best, ref float bestDistance)
    {
        for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
        {
            int i = _samples[k];
            float dx = _points[i].X - position.X;
            float dz = _points[i].Z - position.Z;
            float d = (dx * dx) + (dz * dz);
            if (d < bestDistance || (d == bestDistance && i < best))
            {
                bestDistance = d;
                best = i;
            }
        }
    }

    private int Column(float x) => Math.Clamp((int)((x - _minX) / Cell), 0, _columns - 1);

    private int Row(float z) => Math.Clamp((int)((z - _minZ) / Cell), 0, _rows - 1);
}
