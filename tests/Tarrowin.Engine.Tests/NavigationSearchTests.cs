/*
 * Compares the path finder with answers worked out by brute force on small drawn maps. Draw turns
 * a named picture into a grid with its regions computed, and WalkableCells lists the cells that
 * starts and goals are drawn from. Dijkstra gives the reference costs for cell paths, a full scan
 * gives the reference for the nearest cell, and line of sight is asked of the grid itself. Random
 * draws are seeded, so a failing pair of cells comes back on the next run.
 */
using System.Numerics;
using Tarrowin.Engine.Navigation;

namespace Tarrowin.Engine.Tests;

/// <summary>
/// The grid search against a plain Dijkstra search on a table of drawn grids: every found path
/// is a chain of allowed steps exactly as short as the shortest one, unreachable goals give no
/// path, and the nearest cell of a region is the nearest one a full scan finds.
/// </summary>
public class NavigationSearchTests
{
    /// <summary>
    /// The square root of 2 as a float. Dijkstra and the walked sum both use it, so their totals
    /// differ by rounding alone.
    /// </summary>
    private const float Diagonal = 1.41421356f;

    /// <summary>Grids by name: '#' blocked, '.' walkable; random ones are drawn from a seed.</summary>
    public static TheoryData<string> Grids => ["open", "sparse", "dense", "comb", "rooms", "corners", "pockets"];

    private static NavigationGrid Draw(string name)
    {
        // A row is one z and a character in it one x. In "comb", z = 3 is blocked for x below 40
        // and z = 9 for x above 4, so the gaps are five cells wide at opposite ends. In "pockets",
        // each 5 x 5 ring encloses 3 x 3 walkable cells.
        string[] rows = name switch
        {
            "open" => Fill(40, 30, (_, _) => false),
            "sparse" => Random(60, 60, 0.12, 1),
            "dense" => Random(50, 50, 0.33, 2),
            // Long walls from alternate sides: the path zigzags through every gap.
            "comb" => Fill(45, 41, (x, z) => z % 6 == 3 && (z % 12 == 3 ? x < 40 : x > 4)),
            // Four rooms joined by one-cell doors.
            "rooms" => Fill(41, 41, (x, z) => (x == 20 && z != 10 && z != 31) || (z == 20 && x != 5 && x != 27)),
            // Blocks that touch only at their corners: no step may cut between them.
            "corners" => Fill(30, 30, (x, z) => (x / 3 + z / 3) % 2 == 0 && (x % 3 != 1 || z % 3 != 1) && x > 2 && z > 2 && x < 27 && z < 27),
            // Walled pockets that nothing outside reaches.
            "pockets" => Fill(40, 40, (x, z) => (x % 10 is 2 or 6 && z % 10 is >= 2 and <= 6) || (z % 10 is 2 or 6 && x % 10 is >= 2 and <= 6)),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
        // With origin 0 and cell size 1, cell (x, z) covers x to x + 1 and z to z + 1. DistanceSq
        // relies on this.
        var grid = new NavigationGrid(0, 0, 1, rows[0].Length, rows.Length);
        for (int z = 0; z < rows.Length; z++)
            for (int x = 0; x < rows[z].Length; x++)
                if (rows[z][x] == '.') grid.SetWalkable(x, z, 0);
        // Regions come after the marking of cells, because the tests read Regions and RegionCount
        // from the finished map.
        grid.ComputeRegions();
        return grid;
    }

    /// <summary>
    /// ToArray runs the predicate once per cell, row by row. Random's predicate draws a number at
    /// each call, so this order is part of what a seed means.
    /// </summary>
    private static string[] Fill(int width, int depth, Func<int, int, bool> blocked) =>
        Enumerable.Range(0, depth).Select(z => new string(Enumerable.Range(0, width).Select(x => blocked(x, z) ? '#' : '.').ToArray())).ToArray();

    private static string[] Random(int width, int depth, double share, int seed)
    {
        var r = new Random(seed);
        return Fill(width, depth, (_, _) => r.NextDouble() < share);
    }

    /// <summary>Shortest walk lengths from a cell to every cell (infinity where none leads).</summary>
    private static float[] Dijkstra(NavigationGrid grid, int from)
    {
        // Cells are numbered row by row, as z * width + x: at width 40, cell (3, 2) is 83.
        int w = grid.Width;
        var dist = new float[w * grid.Depth];
        Array.Fill(dist, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        dist[from] = 0;
        open.Enqueue(from, 0);
        while (open.TryDequeue(out int c, out float d))
        {
            // A cell whose distance improves is queued again instead of being updated, so an older
            // entry can still surface. Its d is then larger than the recorded distance, and it is
            // skipped.
            if (d > dist[c]) continue;
            int x = c % w, z = c / w;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    // CanStep must refuse cells off the grid. Past the right edge, n would
                    // otherwise name the first cell of the next row.
                    if ((dx == 0 && dz == 0) || !grid.CanStep(x, z, x + dx, z + dz)) continue;
                    int n = (z + dz) * w + x + dx;
                    float nd = d + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    // Ties are dropped, so a cell goes back into the queue only when its distance
                    // really falls.
                    if (nd >= dist[n]) continue;
                    dist[n] = nd;
                    open.Enqueue(n, nd);
                }
        }
        return dist;
    }

    private static List<int> WalkableCells(NavigationGrid grid)
    {
        var cells = new List<int>();
        for (int z = 0; z < grid.Depth; z++)
            for (int x = 0; x < grid.Width; x++)
                if (grid.IsWalkableCell(x, z)) cells.Add(z * grid.Width + x);
        return cells;
    }

    [Theory]
    [MemberData(nameof(Grids))]
    public void FoundPathsAreChainsOfAllowedStepsAsShortAsTheShortest(string name)
    {
        var grid = Draw(name);
        var finder = new GridPathFinder();
        var cells = WalkableCells(grid);
        var random = new Random(name.Length);
        int w = grid.Width, found = 0, refused = 0;
        // 12 starts with 25 goals each make 300 searches a grid, while the costly reference search
        // runs once per start.
        for (int trial = 0; trial < 12; trial++)
        {
            int start = cells[random.Next(cells.Count)];
            var shortest = Dijkstra(grid, start);
            for (int k = 0; k < 25; k++)
            {
                int goal = cells[random.Next(cells.Count)];
                bool ok = finder.Search(grid, start, goal);
                // Infinity means that no chain of steps leads to the goal, so the finder has to
                // refuse it.
                if (float.IsPositiveInfinity(shortest[goal]))
                {
                    Assert.False(ok, $"{name}: a path between regions from {start} to {goal}");
                    refused++;
                    continue;
                }
                Assert.True(ok, $"{name}: no path from {start} to {goal}");
                found++;
                // LastCells belongs to the latest search, so it is checked before the finder is
                // used again.
                var path = finder.LastCells;
                Assert.Equal(start, path[0]);
                Assert.Equal(goal, path[^1]);
                float walked = 0;
                for (int i = 1; i < path.Length; i++)
                {
                    int ax = path[i - 1] % w, az = path[i - 1] / w, bx = path[i] % w, bz = path[i] / w;
                    Assert.True(Math.Abs(ax - bx) <= 1 && Math.Abs(az - bz) <= 1 && grid.CanStep(ax, az, bx, bz),
                        $"{name}: step {i} from ({ax}, {az}) to ({bx}, {bz}) is not allowed");
                    walked += ax != bx && az != bz ? Diagonal : 1f;
                }
                // The length added up from the steps and the cost the finder reports are checked
                // apart, so neither can hide an error in the other.
                Assert.Equal(shortest[goal], walked, 1e-3f);
                Assert.Equal(shortest[goal], finder.LastCellPathCost, 1e-3f);
            }
        }
        // Without these counts the test could pass on a map where a branch was not reached.
        Assert.True(found > 0);
        if (name == "pockets") Assert.True(refused > 0);
    }

    [Theory]
    [MemberData(nameof(Grids))]
    public void PulledCornersSeeEachOtherAndAreNoLongerThanTheCellPath(string name)
    {
        var grid = Draw(name);
        var finder = new GridPathFinder();
        var path = new NavigationPath();
        var cells = WalkableCells(grid);
        var random = new Random(7);
        for (int k = 0; k < 200; k++)
        {
            int s = cells[random.Next(cells.Count)], t = cells[random.Next(cells.Count)];
            // Cells in different regions have no path between them and are left out here.
            if (grid.Regions[s] != grid.Regions[t]) continue;
            // Both offsets stay under half a cell, so the points are off centre but still in cells
            // s and t. The corners must start and end on these points, not on the centres.
            var a = grid.CellCenter(s) + new Vector3(0.3f, 0, -0.2f);
            var b = grid.CellCenter(t) + new Vector3(-0.1f, 0, 0.4f);
            Assert.True(finder.FindCorners(grid, a, b, path, out bool searched));
            Assert.Equal(a, path[0]);
            Assert.Equal(b, path.End);
            for (int i = 1; i < path.CornerCount; i++) Assert.True(grid.LineOfSight(path[i - 1], path[i]), $"{name}: leg {i} is blocked");
            // The cell path runs centre to centre; the ends add at most one cell's diagonal each.
            if (searched) Assert.True(path.Length <= finder.LastCellPathCost + 2 * Diagonal + 1e-3f, $"{name}: {path.Length} > {finder.LastCellPathCost}");
        }
    }

    [Theory]
    [InlineData("pockets")]
    [InlineData("dense")]
    public void TheNearestCellOfARegionIsTheNearestAFullScanFinds(string name)
    {
        var grid = Draw(name);
        var random = new Random(3);
        for (int k = 0; k < 300; k++)
        {
            // Points reach 5 units beyond each side of the grid, so positions outside it are tried
            // too.
            var p = new Vector3(random.NextSingle() * (grid.Width + 10) - 5, 0, random.NextSingle() * (grid.Depth + 10) - 5);
            int region = random.Next(grid.RegionCount);
            int cell = grid.NearestCell(p, region);
            Assert.True(cell >= 0);
            Assert.Equal(region, grid.Regions[cell]);
            float best = float.MaxValue;
            for (int c = 0; c < grid.Width * grid.Depth; c++)
                if (grid.Regions[c] == region) best = MathF.Min(best, DistanceSq(grid, c, p));
            // Distances are compared, not cell numbers, because several cells can be equally near.
            Assert.Equal(best, DistanceSq(grid, cell, p), 1e-4f);
        }
        // Regions are numbered from 0, so RegionCount is one past the last and matches no cell.
        Assert.Equal(-1, grid.NearestCell(Vector3.Zero, grid.RegionCount));
    }

    private static float DistanceSq(NavigationGrid grid, int cell, Vector3 p)
    {
        // Measures to the cell's square, not its centre, ignoring height. For cell x = 3 and p.X =
        // 5.5, the larger of 3 - 5.5 and 5.5 - 4 gives 1.5; inside the square both are negative
        // and the outer Max gives 0.
        float minX = cell % grid.Width, minZ = cell / grid.Width;
        float dx = MathF.Max(0, MathF.Max(minX - p.X, p.X - (minX + 1)));
        float dz = MathF.Max(0, MathF.Max(minZ - p.Z, p.Z - (minZ + 1)));
        return dx * dx + dz * dz;
    }
}
