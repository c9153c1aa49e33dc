using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// A* over the grid's cells (eight neighbours, no cutting past a blocked corner), then the path is
/// pulled straight wherever the line between two of its points stays on walkable cells. Its arrays
/// are sized to the grid once and reused, so a search allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    private static readonly (int X, int Z, float Cost)[] Neighbours =
    {
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, Diagonal), (1, -1, Diagonal), (-1, 1, Diagonal), (-1, -1, Diagonal),
    };

    private readonly NavGrid _grid;
    private float[] _cost = [];
    private int[] _cameFrom = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private readonly MinHeap _open = new(0);
    private readonly List<int> _cells = new();
    private int _search;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        Fit();
    }

    /// <summary>Makes room for every cell of the grid, after it was laid anew; storage big enough is kept.</summary>
    public void Fit()
    {
        if (_cost.Length >= _grid.CellCount) return;
        // With the grid's own room to grow, so a longer scene after this one fits as well.
        int cells = _grid.CellCount + _grid.CellCount / 2;
        _cost = new float[cells];
        _cameFrom = new int[cells];
        // Stamps of earlier searches are all below the next one's, so fresh zeroes mean "not yet".
        _seen = new int[cells];
        _closed = new int[cells];
        _open.Reserve(cells);
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the corners from <paramref name="from"/> to
    /// <paramref name="to"/>, the last one the destination (moved onto the mesh if it was off it).
    /// False when either end is far from the mesh or no way connects them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        const int snapRings = 8;
        int start = _grid.NearestWalkable(from, snapRings);
        int goal = _grid.NearestWalkable(to, snapRings);
        if (start < 0 || goal < 0) return false;
        var end = _grid.IsWalkableAt(to) ? to with { Y = _grid.HeightOf(goal) } : _grid.CenterOf(goal);
        if (!Search(start, goal)) return false;
        _cells.Clear();
        for (int cell = goal; cell != start; cell = _cameFrom[cell]) _cells.Add(cell);
        _cells.Reverse();
        var corner = from;
        for (int i = 0; i < _cells.Count - 1; i++)
        {
            // Keep a cell centre only where the straight line from the last corner to the next one leaves the mesh.
            var next = _grid.CenterOf(_cells[i + 1]);
            if (_grid.IsClear(corner, next)) continue;
            corner = _grid.CenterOf(_cells[i]);
            path.Add(corner);
        }
        path.Add(end);
        return true;
    }

    private bool Search(int start, int goal)
    {
        _search++;
        _open.Clear();
        _cost[start] = 0f;
        _seen[start] = _search;
        _open.Push(start, Heuristic(start, goal));
        int width = _grid.Width, depth = _grid.Depth;
        while (_open.Count > 0)
        {
            int cell = _open.Pop();
            if (cell == goal) return true;
            if (_closed[cell] == _search) continue;
            _closed[cell] = _search;
            int x = _grid.X(cell), z = _grid.Z(cell);
            foreach (var (dx, dz, step) in Neighbours)
            {
                int nx = x + dx, nz = z + dz;
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                int next = nz * width + nx;
                if (!_grid.IsWalkable(next) || _closed[next] == _search) continue;
                if (dx != 0 && dz != 0 && (!_grid.IsWalkable(z * width + nx) || !_grid.IsWalkable(nz * width + x))) continue;
                float cost = _cost[cell] + step;
                if (_seen[next] == _search && cost >= _cost[next]) continue;
                _seen[next] = _search;
                _cost[next] = cost;
                _cameFrom[next] = cell;
                _open.Push(next, cost + Heuristic(next, goal));
            }
        }
        return false;
    }

    /// <summary>Octile distance in cells: exact on an open grid, so the search never overestimates.</summary>
    private float Heuristic(int cell, int goal)
    {
        int dx = Math.Abs(_grid.X(cell) - _grid.X(goal));
        int dz = Math.Abs(_grid.Z(cell) - _grid.Z(goal));
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    /// <summary>A binary heap of cells by priority; a cell may sit in it more than once (stale entries are skipped).</summary>
    private sealed class MinHeap(int capacity)
    {
        private (int Cell, float Priority)[] _items = new (int, float)[Math.Max(16, capacity)];

        public void Reserve(int cells)
        {
            if (_items.Length < cells) _items = new (int, float)[cells];
        }

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int cell, float priority)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            int i = Count++;
            while (i > 0)
            {
                int parent = (i - 1) / 2;
                if (_items[parent].Priority <= priority) break;
                _items[i] = _items[parent];
                i = parent;
            }
            _items[i] = (cell, priority);
        }

        public int Pop()
        {
            int top = _items[0].Cell;
            var last = _items[--Count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= Count) break;
                if (child + 1 < Count && _items[child + 1].Priority < _items[child].Priority) child++;
                if (_items[child].Priority >= last.Priority) break;
                _items[i] = _items[child];
                i = child;
            }
            if (Count > 0) _items[i] = last;
            return top;
        }
    }
}
