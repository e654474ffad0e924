using Engine;
using Game.Grid;

namespace MeshHelpers;

/// <summary>
/// The rectangle search of <see cref="FieldMeshDataBuilder"/>, made fast for boards edited live.
/// Two facts keep every result identical to growing each seed on a fresh copy of the map:
/// <list type="bullet">
/// <item>The marks growing leaves on its scratch map lie inside the rectangle being grown and are
/// never read again, so no copy is needed.</item>
/// <item>Cells only go from free to covered. A check that passed read cells of the seed's final
/// rectangle; a check that failed saw a covered cell, which stays covered. So a seed's rectangle
/// stays what it was until a newly covered rectangle overlaps it; only those seeds grow again.</item>
/// </list>
/// Column and row counts of covered cells turn "is this stretch free" into two lookups.
/// </summary>
internal sealed class FieldQuadSearch
{
    private readonly bool[,] _field;
    private readonly int _width;
    private readonly int _height;
    private readonly bool[] _covered;
    private readonly int[] _columnCounts; // per column x: covered cells below row y, at x * (height + 1) + y
    private readonly int[] _rowCounts;    // per row y: covered cells left of column x, at y * (width + 1) + x
    private readonly int[] _minX, _minY, _maxX, _maxY, _area;
    private readonly bool[] _known;
    private int _free;
    private bool _hasLast;
    private int _lastMinX, _lastMinY, _lastMaxX, _lastMaxY;

    public FieldQuadSearch(bool[,] field, GridSize size)
    {
        _field = field;
        _width = size.Width;
        _height = size.Height;
        var n = _width * _height;
        _covered = new bool[n];
        _columnCounts = new int[_width * (_height + 1)];
        _rowCounts = new int[_height * (_width + 1)];
        _minX = new int[n];
        _minY = new int[n];
        _maxX = new int[n];
        _maxY = new int[n];
        _area = new int[n];
        _known = new bool[n];
        for (var x = 0; x < _width; x++)
        for (var y = 0; y < _height; y++)
        {
            var c = field[x, y];
            _covered[x * _height + y] = c;
            if (!c) _free++;
        }
        for (var x = 0; x < _width; x++) RecountColumn(x, 0);
        for (var y = 0; y < _height; y++) RecountRow(y, 0);
    }

    public bool HasFreeCell => _free > 0;

    /// <summary>Finds the biggest rectangle of this round, covers it and returns its lowest and highest cells.</summary>
    public (Vec2i Min, Vec2i Max) TakeBiggest()
    {
        var best = -1;
        var bestArea = 0;
        for (var s = 0; s < _covered.Length; s++)
        {
            if (_covered[s]) continue;
            if (!_known[s] || TouchesLast(s)) Grow(s);
            if (_area[s] < bestArea) continue;
            bestArea = _area[s];
            best = s;
        }
        if (best < 0) throw new InvalidOperationException("No free cell is left to cover.");

        int x0 = _minX[best], y0 = _minY[best], x1 = _maxX[best], y1 = _maxY[best];
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        {
            _covered[x * _height + y] = true;
            _field[x, y] = true;
        }
        _free -= bestArea;
        for (var x = x0; x <= x1; x++) RecountColumn(x, y0);
        for (var y = y0; y <= y1; y++) RecountRow(y, x0);
        _hasLast = true;
        (_lastMinX, _lastMinY, _lastMaxX, _lastMaxY) = (x0, y0, x1, y1);
        return (new Vec2i(x0, y0), new Vec2i(x1, y1));
    }

    private bool TouchesLast(int s) =>
        _hasLast && _minX[s] <= _lastMaxX && _maxX[s] >= _lastMinX && _minY[s] <= _lastMaxY && _maxY[s] >= _lastMinY;

    // Same passes as GetMin then GetMax: x step before y step, the low corner settled first.
    private void Grow(int s)
    {
        var sx = s / _height;
        var sy = s - sx * _height;
        int minX = sx, minY = sy, maxX = sx, maxY = sy;
        bool changed;
        do
        {
            changed = false;
            if (minX > 0 && ColumnFree(minX - 1, minY, maxY))
            {
                minX--;
                changed = true;
            }
            if (minY > 0 && RowFree(minY - 1, minX, maxX))
            {
                minY--;
                changed = true;
            }
        } while (changed);
        do
        {
            changed = false;
            if (maxX + 1 < _width && ColumnFree(maxX + 1, minY, maxY))
            {
                maxX++;
                changed = true;
            }
            if (maxY + 1 < _height && RowFree(maxY + 1, minX, maxX))
            {
                maxY++;
                changed = true;
            }
        } while (changed);
        _minX[s] = minX;
        _minY[s] = minY;
        _maxX[s] = maxX;
        _maxY[s] = maxY;
        _area[s] = (maxX - minX + 1) * (maxY - minY + 1);
        _known[s] = true;
    }

    private bool ColumnFree(int x, int fromY, int toY)
    {
        var b = x * (_height + 1);
        return _columnCounts[b + toY + 1] == _columnCounts[b + fromY];
    }

    private bool RowFree(int y, int fromX, int toX)
    {
        var b = y * (_width + 1);
        return _rowCounts[b + toX + 1] == _rowCounts[b + fromX];
    }

    private void RecountColumn(int x, int fromY)
    {
        var b = x * (_height + 1);
        var cells = x * _height;
        for (var y = fromY; y < _height; y++)
            _columnCounts[b + y + 1] = _columnCounts[b + y] + (_covered[cells + y] ? 1 : 0);
    }

    private void RecountRow(int y, int fromX)
    {
        var b = y * (_width + 1);
        for (var x = fromX; x < _width; x++)
            _rowCounts[b + x + 1] = _rowCounts[b + x] + (_covered[x * _height + y] ? 1 : 0);
    }
}
