using System.Numerics;

namespace Tarrowin.Engine.Navigation;

/// <summary>
/// Jump-point search over a navigation grid: A* with the octile distance, where a node's
/// successors are found by scanning straight and diagonal lines past every cell that cannot
/// start a shorter path, so only the cells where the way bends (beside an obstacle corner)
/// enter the open list. The grid keeps where each scan ends, so a scan is one lookup. The paths
/// are as short as plain A* finds on the same eight-neighbour grid (no cutting past a blocked
/// corner). Scratch arrays are reused, so nothing is allocated
/// per query once they fit the grid. The cell path is then cut down by string pulling to the
/// corners where the straight line of sight breaks.
/// </summary>
internal sealed class GridPathFinder
{
    internal static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    internal static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];
    private const float Diagonal = 1.41421356f;

    // Step bits of NavigationGrid.Steps, by the direction numbering above.
    private const int StepXPlus = 1 << 0, StepXMinus = 1 << 1, StepZPlus = 1 << 2, StepZMinus = 1 << 3;

    // One record per cell, so a visit touches one cache line rather than four arrays.
    private struct Node
    {
        public float G;
        public int Parent;
        public int Seen;
        public int Closed;
        public int Direction; // of the step that reached it; -1 at the start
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

    // The query in progress.
    private byte[] _steps = [];
    private int[] _jumps = [];
    private int _width;
    private int _goal, _goalX, _goalZ;

    /// <summary>Nodes taken off the open list by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// The work of the last <see cref="FindCorners"/>: nodes taken off the open list, line scans,
    /// and cells crossed by line-of-sight tests. A measure of its cost that does not depend on the
    /// machine, for spreading queries over frames.
    /// </summary>
    public long LastWork { get; private set; }

    private long _work;

    /// <summary>Length of the last search's cell path in cells (a diagonal step counts the square root of 2).</summary>
    public float LastCellPathCost { get; private set; }

    /// <summary>The last search's cell path, start first (valid until the next query).</summary>
    internal ReadOnlySpan<int> LastCells => _cells.AsSpan(0, _cellCount);

    private void Prepare(NavigationGrid grid)
    {
        if (_grid == grid && _nodes.Length == grid.CellCount) return;
        _grid = grid;
        _nodes = new Node[grid.CellCount];
        _generation = 0;
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="goal"/> (both inside walkable
    /// cells of one region) and writes its corners, start and goal included. <paramref name="searched"/>
    /// tells whether it took a grid search (false when the goal was in plain sight).
    /// </summary>
    public bool FindCorners(NavigationGrid grid, Vector3 start, Vector3 goal, NavigationPath path, out bool searched)
    {
        path.Clear();
        searched = false;
        _work = 0;
        int s = grid.CellIndexOf(start), t = grid.CellIndexOf(goal);
        bool found = false;
        if (s >= 0 && t >= 0 && grid.Regions[s] == grid.Regions[t])
        {
            if (s == t || LineOfSight(grid, start, goal))
            {
                path.Add(start);
                path.Add(goal);
                found = true;
            }
            else
            {
                searched = true;
                found = Search(grid, s, t);
                if (found) Pull(grid, start, goal, path);
            }
        }
        LastWork = _work;
        return found;
    }

    private bool LineOfSight(NavigationGrid grid, Vector3 a, Vector3 b)
    {
        _work += 1 + (long)((MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z)) / grid.CellSize);
        return grid.LineOfSight(a, b);
    }

    /// <summary>Finds the cell path between two walkable cells; false when none joins them.</summary>
    internal bool Search(NavigationGrid grid, int start, int goal)
    {
        Prepare(grid);
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_nodes);
            _generation = 1;
        }
        int gen = _generation;
        int w = grid.Width;
        _steps = grid.Steps;
        _jumps = grid.Jumps;
        _width = w;
        _goal = goal;
        int gx = goal % w, gz = goal / w;
        _goalX = gx;
        _goalZ = gz;
        var nodes = _nodes;
        _heapCount = 0;
        _cellCount = 0;
        LastCellPathCost = 0;
        nodes[start] = new Node { G = 0, Parent = -1, Seen = gen, Direction = -1 };
        Push(start, Octile(start % w, start / w, gx, gz));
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
            // Coordinates come from the node once; the jumps work in steps, not divisions.
            int x = node % w, z = node / w;
            float gNode = current.G;
            int directions = Successors(node, current.Direction);
            for (int d = 0; d < 8; d++)
            {
                if ((directions & (1 << d)) == 0) continue;
                int k = Jump(x, z, node, d);
                if (k == 0) continue;
                int jx = x + k * Dx[d], jz = z + k * Dz[d];
                int jump = jz * w + jx;
                ref var next = ref nodes[jump];
                if (next.Closed == gen) continue;
                float ng = gNode + (Dz[d] == 0 || Dx[d] == 0 ? k : k * Diagonal);
                if (next.Seen == gen && ng >= next.G) continue;
                next.Seen = gen;
                next.G = ng;
                next.Parent = node;
                next.Direction = d;
                Push(jump, ng + Octile(jx, jz, gx, gz));
            }
        }
        LastExpanded = expanded;
        _work += expanded;
        if (!found) return false;
        LastCellPathCost = nodes[goal].G;
        // Jump points are joined by straight or diagonal runs of cells: fill them in, goal first.
        for (int c = goal; c >= 0; c = nodes[c].Parent)
        {
            int parent = nodes[c].Parent;
            if (parent < 0) { AddCell(c); break; }
            int step = Math.Sign(parent % w - c % w) + Math.Sign(parent / w - c / w) * w;
            for (int run = c; run != parent; run += step) AddCell(run);
        }
        Array.Reverse(_cells, 0, _cellCount);
        return true;
    }

    private void AddCell(int cell)
    {
        if (_cellCount == _cells.Length) Array.Resize(ref _cells, _cellCount * 2);
        _cells[_cellCount++] = cell;
    }

    /// <summary>
    /// The directions worth scanning from a node, given the step that reached it. From the start:
    /// every allowed step. After a diagonal step: its two straight parts and the diagonal. After a
    /// straight step: onward, plus, on a side whose neighbour was blocked beside the cell before
    /// (so no shorter path could reach this side's cells), the side and the forward diagonal.
    /// </summary>
    private int Successors(int node, int direction)
    {
        int steps = _steps[node];
        if (direction < 0) return steps;
        int dx = Dx[direction], dz = Dz[direction];
        int mask;
        if (dx != 0 && dz != 0) mask = Bit(dx, 0) | Bit(0, dz) | Bit(dx, dz);
        else if (dx != 0)
        {
            int before = _steps[node - dx];
            mask = Bit(dx, 0);
            if ((steps & ~before & StepZPlus) != 0) mask |= Bit(0, 1) | Bit(dx, 1);
            if ((steps & ~before & StepZMinus) != 0) mask |= Bit(0, -1) | Bit(dx, -1);
        }
        else
        {
            int before = _steps[node - dz * _width];
            mask = Bit(0, dz);
            if ((steps & ~before & StepXPlus) != 0) mask |= Bit(1, 0) | Bit(1, dz);
            if ((steps & ~before & StepXMinus) != 0) mask |= Bit(-1, 0) | Bit(-1, dz);
        }
        return mask & steps;
    }

    /// <summary>The step bit of a direction (each part -1, 0 or 1, not both 0).</summary>
    private static int Bit(int dx, int dz) => dz == 0 ? (dx > 0 ? 1 << 0 : 1 << 1)
        : dx == 0 ? (dz > 0 ? 1 << 2 : 1 << 3)
        : dx > 0 ? (dz > 0 ? 1 << 4 : 1 << 5) : (dz > 0 ? 1 << 6 : 1 << 7);

    /// <summary>
    /// The scan from a cell in a direction, as a number of steps to the jump point it finds; 0
    /// when it finds none. The grid keeps each scan's end (<see cref="NavigationGrid.Jumps"/>), so
    /// a scan is one lookup plus the goal: a straight line stops at the goal when the goal lies on
    /// it before the end; a diagonal stops, sooner, at the cell in the goal's row or column when
    /// the goal lies ahead of that cell (at the goal itself when it is on the diagonal).
    /// </summary>
    private int Jump(int x, int z, int cell, int d)
    {
        _work++;
        int jump = _jumps[cell * 8 + d];
        int reach = jump > 0 ? jump : -jump - 1; // steps that can be taken
        int dx = Dx[d], dz = Dz[d];
        int toColumn = (_goalX - x) * dx, toRow = (_goalZ - z) * dz;
        int towardGoal = int.MaxValue;
        if (dz == 0) { if (_goalZ == z && toColumn > 0) towardGoal = toColumn; }
        else if (dx == 0) { if (_goalX == x && toRow > 0) towardGoal = toRow; }
        else
        {
            if (toColumn > 0 && toRow >= toColumn) towardGoal = toColumn;
            if (toRow > 0 && toColumn >= toRow) towardGoal = Math.Min(towardGoal, toRow);
        }
        if (towardGoal <= reach) return towardGoal;
        return jump > 0 ? jump : 0;
    }

    /// <summary>The length of the shortest eight-neighbour walk between two cells on an open grid.</summary>
    private static float Octile(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + lo * Diagonal;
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
            if (!LineOfSight(grid, anchor, point))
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
