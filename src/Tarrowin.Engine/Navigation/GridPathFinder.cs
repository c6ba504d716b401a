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
    // Weighted A*: an inflated heuristic trades a little path length for far fewer visited
    // cells (on the benchmark map about 2.5% longer, six times fewer cells before string
    // pulling); the pulled path straightens most of the difference.
    private const float HeuristicWeight = 1.5f;

    // One record per cell, so a visit touches one cache line rather than four arrays.
    private struct Node
    {
        public float G;
        public int Parent;
        public int Seen;
        public int Closed;
    }

    private NavigationGrid? _grid;
    private Node[] _nodes = [];
    private int _generation;
    // Sized for long searches on a map-sized grid, so the buffers rarely grow in play.
    private int[] _heapNode = new int[4096];
    private float[] _heapKey = new float[4096];
    private int _heapCount;
    private int[] _cells = new int[1024];
    private int _cellCount;

    public int LastExpanded { get; private set; }

    private void Prepare(NavigationGrid grid)
    {
        if (_grid == grid && _nodes.Length == grid.CellCount) return;
        _grid = grid;
        _nodes = new Node[grid.CellCount];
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
            Array.Clear(_nodes);
            _generation = 1;
        }
        int gen = _generation;
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        var nodes = _nodes;
        var allowed = grid.Steps;
        _heapCount = 0;
        nodes[start] = new Node { G = 0, Parent = -1, Seen = gen };
        Push(start, Heuristic(start % w, start / w, gx, gz));
        int expanded = 0;
        bool found = false;
        while (_heapCount > 0)
        {
            int node = Pop();
            ref var current = ref nodes[node];
            if (current.Closed == gen) continue;
            current.Closed = gen;
            expanded++;
            if (node == goal) { found = true; break; }
            int x = node % w, z = node / w;
            float gNode = current.G;
            int steps = allowed[node];
            for (int d = 0; d < 8; d++)
            {
                if ((steps & (1 << d)) == 0) continue;
                int nx = x + Dx[d], nz = z + Dz[d];
                int ni = nz * w + nx;
                ref var next = ref nodes[ni];
                if (next.Closed == gen) continue;
                float ng = gNode + (d < 4 ? 1f : Diagonal);
                if (next.Seen == gen && ng >= next.G) continue;
                next.Seen = gen;
                next.G = ng;
                next.Parent = node;
                Push(ni, ng + Heuristic(nx, nz, gx, gz));
            }
        }
        LastExpanded = expanded;
        if (!found) return false;
        _cellCount = 0;
        for (int c = goal; c >= 0; c = nodes[c].Parent)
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

    /// <summary>
    /// String pulling over the turns of the cell path: a corner is kept only where the line of
    /// sight from the last corner breaks. The candidates are the start, the start cell's centre,
    /// every cell where the path turns, the goal cell's centre and the goal; each one sees the
    /// next (cell paths never cut a blocked corner), so every kept leg is a checked straight line.
    /// </summary>
    private void Pull(NavigationGrid grid, Vector3 start, Vector3 goal, NavigationPath path)
    {
        path.Add(start);
        var anchor = start;
        var previous = start;
        int last = _cellCount - 1;
        for (int i = 0; i <= last + 1; i++)
        {
            Vector3 point;
            if (i == last + 1) point = goal;
            else if (i == 0 || i == last || Turns(i)) point = grid.CellCenter(_cells[i]);
            else continue;
            if (!grid.LineOfSight(anchor, point))
            {
                path.Add(previous);
                anchor = previous;
            }
            previous = point;
        }
        path.Add(goal);
    }

    private bool Turns(int i) => _cells[i] - _cells[i - 1] != _cells[i + 1] - _cells[i];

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
