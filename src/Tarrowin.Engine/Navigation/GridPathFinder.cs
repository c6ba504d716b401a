using System.Numerics;

namespace Tarrowin.Engine.Navigation;

/// <summary>
/// A* over a navigation grid with reusable scratch arrays (nothing is allocated per query
/// once the arrays fit the grid), followed by string pulling: the cell path is cut down to
/// the corners where the straight line of sight breaks.
/// </summary>
internal sealed class GridPathFinder
{
    internal static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    internal static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];
    private const float Diagonal = 1.41421356f;
    // A slightly inflated heuristic breaks ties toward the goal; it keeps searches narrow on
    // open ground, and the string pulling straightens what little detour it costs.
    private const float HeuristicWeight = 1.001f;

    private NavigationGrid? _grid;
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _generation;
    private int[] _heapNode = new int[1024];
    private float[] _heapKey = new float[1024];
    private int _heapCount;
    private int[] _cells = new int[256];
    private int _cellCount;

    public int LastExpanded { get; private set; }

    private void Prepare(NavigationGrid grid)
    {
        if (_grid == grid && _g.Length == grid.CellCount) return;
        _grid = grid;
        int n = grid.CellCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _generation = 0;
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="goal"/> (both inside walkable
    /// cells of one region) and writes its corners, start and goal included.
    /// </summary>
    public bool FindCorners(NavigationGrid grid, Vector3 start, Vector3 goal, NavigationPath path)
    {
        path.Clear();
        int s = grid.CellIndexOf(start), t = grid.CellIndexOf(goal);
        if (s < 0 || t < 0 || grid.Regions[s] != grid.Regions[t]) return false;
        if (s == t || grid.LineOfSight(start, goal))
        {
            path.Add(start);
            path.Add(goal);
            return true;
        }
        if (!Search(grid, s, t)) return false;
        Pull(grid, start, goal, path);
        return true;
    }

    private bool Search(NavigationGrid grid, int start, int goal)
    {
        Prepare(grid);
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        _heapCount = 0;
        _seen[start] = gen;
        _g[start] = 0;
        _parent[start] = -1;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        int expanded = 0;
        bool found = false;
        while (_heapCount > 0)
        {
            int node = Pop();
            if (_closed[node] == gen) continue;
            _closed[node] = gen;
            expanded++;
            if (node == goal) { found = true; break; }
            int x = node % w, z = node / w;
            float gNode = _g[node];
            for (int d = 0; d < 8; d++)
            {
                int nx = x + Dx[d], nz = z + Dz[d];
                if (!grid.CanStep(x, z, nx, nz)) continue;
                int ni = nz * w + nx;
                if (_closed[ni] == gen) continue;
                float ng = gNode + (d < 4 ? 1f : Diagonal);
                if (_seen[ni] == gen && ng >= _g[ni]) continue;
                _seen[ni] = gen;
                _g[ni] = ng;
                _parent[ni] = node;
                Push(ni, ng + Heuristic(nx, nz, gx, gz));
            }
        }
        LastExpanded = expanded;
        if (!found) return false;
        _cellCount = 0;
        for (int c = goal; c >= 0; c = _parent[c])
        {
            if (_cellCount == _cells.Length) Array.Resize(ref _cells, _cellCount * 2);
            _cells[_cellCount++] = c;
        }
        Array.Reverse(_cells, 0, _cellCount);
        return true;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Diagonal) * HeuristicWeight;
    }

    /// <summary>String pulling: keep a cell only where the line of sight from the last corner breaks.</summary>
    private void Pull(NavigationGrid grid, Vector3 start, Vector3 goal, NavigationPath path)
    {
        path.Add(start);
        var anchor = start;
        var previous = start;
        // Cells 1 .. n-2 are candidates; the goal point replaces the last cell.
        for (int i = 1; i < _cellCount; i++)
        {
            var point = i == _cellCount - 1 ? goal : grid.CellCenter(_cells[i]);
            if (!grid.LineOfSight(anchor, point))
            {
                path.Add(previous);
                anchor = previous;
            }
            previous = point;
        }
        path.Add(goal);
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapNode[i] = _heapNode[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int last = --_heapCount;
        if (last == 0) return top;
        int node = _heapNode[last];
        float key = _heapKey[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= key) break;
            _heapNode[i] = _heapNode[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
        return top;
    }
}
