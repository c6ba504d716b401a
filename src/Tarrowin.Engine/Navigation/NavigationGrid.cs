using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Navigation;

/// <summary>
/// The walkable area of a map: a grid of square cells over the ground plane (x, z), each
/// either blocked or walkable at a ground height. Walkable cells are grouped into regions
/// that are connected by walking (eight neighbours, no cutting past a blocked corner).
/// </summary>
public sealed class NavigationGrid
{
    internal readonly float[] Heights;
    internal readonly int[] Regions;     // -1: blocked
    internal readonly byte[] Steps;      // bit d: the step in direction d of the path finder is allowed
    // Per region: the smallest and largest x, then z, of its cells (nearest-cell searches in a
    // region look inside this box only).
    private int[] _regionBounds = [];

    // For each direction d of the path finder and walkable cell c, Jumps[c * 8 + d] (a cell's
    // eight in one cache line) is how far its scan from c goes: +k when the cell k steps on is
    // the first jump point, -k
    // when the step to the cell k steps on is the first one not allowed (blocked, off the grid,
    // or a diagonal past a blocked corner). On a straight line a jump point has a forced
    // neighbour (a side open there but blocked at the cell before it); on a diagonal it is a
    // cell from which one of the diagonal's straight parts reaches a jump point.
    internal int[] Jumps = [];

    public NavigationGrid(float originX, float originZ, float cellSize, int width, int depth)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cell size must be positive");
        if (width < 0 || depth < 0) throw new ArgumentOutOfRangeException(nameof(width), "grid dimensions must not be negative");
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Heights = new float[width * depth];
        Regions = new int[width * depth];
        Steps = new byte[width * depth];
        Array.Fill(Regions, -1);
    }

    /// <summary>Builds the walkable area from the colliders under a root (see <see cref="NavigationGridBuilder"/>).</summary>
    public static NavigationGrid Build(Transform root, NavigationBuildSettings? settings = null) =>
        NavigationGridBuilder.Build(root, settings ?? new NavigationBuildSettings());

    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public int WalkableCellCount { get; private set; }
    public int RegionCount { get; private set; }

    internal int CellCount => Heights.Length;

    /// <summary>Marks a cell walkable at a height (used by the builder and by tests that draw a grid by hand).</summary>
    public void SetWalkable(int x, int z, float height)
    {
        Heights[z * Width + x] = height;
        Regions[z * Width + x] = 0;
    }

    public void SetBlocked(int x, int z) => Regions[z * Width + x] = -1;

    public bool IsWalkableCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && Regions[z * Width + x] >= 0;

    /// <summary>True when the point's cell is walkable (height not considered).</summary>
    public bool IsWalkable(Vector3 point)
    {
        CellCoords(point, out int x, out int z);
        return IsWalkableCell(x, z);
    }

    /// <summary>The nearest point of the walkable area to a point, at ground height; false when there is none.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 nearest)
    {
        int cell = NearestCell(point, -1);
        nearest = cell < 0 ? point : ProjectInto(cell, point);
        return cell >= 0;
    }

    /// <summary>
    /// Groups walkable cells into connected regions and records the allowed steps and the path
    /// finder's scan table; call after changing cells by hand.
    /// </summary>
    public void ComputeRegions()
    {
        int n = CellCount;
        for (int i = 0; i < n; i++) if (Regions[i] >= 0) Regions[i] = int.MaxValue;
        var queue = new int[Math.Max(1, n)];
        int region = 0, walkable = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (Regions[seed] != int.MaxValue) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            Regions[seed] = region;
            while (head < tail)
            {
                int c = queue[head++];
                walkable++;
                int cx = c % Width, cz = c / Width;
                for (int d = 0; d < 8; d++)
                {
                    int nx = cx + GridPathFinder.Dx[d], nz = cz + GridPathFinder.Dz[d];
                    if (!CanStep(cx, cz, nx, nz)) continue;
                    int ni = nz * Width + nx;
                    if (Regions[ni] != int.MaxValue) continue;
                    Regions[ni] = region;
                    queue[tail++] = ni;
                }
            }
            region++;
        }
        RegionCount = region;
        WalkableCellCount = walkable;
        _regionBounds = new int[region * 4];
        for (int r = 0; r < region; r++)
        {
            _regionBounds[r * 4] = _regionBounds[r * 4 + 2] = int.MaxValue;
            _regionBounds[r * 4 + 1] = _regionBounds[r * 4 + 3] = int.MinValue;
        }
        for (int c = 0; c < n; c++)
        {
            int r = Regions[c];
            if (r < 0) continue;
            int cx = c % Width, cz = c / Width, b = r * 4;
            _regionBounds[b] = Math.Min(_regionBounds[b], cx);
            _regionBounds[b + 1] = Math.Max(_regionBounds[b + 1], cx);
            _regionBounds[b + 2] = Math.Min(_regionBounds[b + 2], cz);
            _regionBounds[b + 3] = Math.Max(_regionBounds[b + 3], cz);
        }
        for (int c = 0; c < n; c++)
        {
            int cx = c % Width, cz = c / Width;
            byte mask = 0;
            if (Regions[c] >= 0)
                for (int d = 0; d < 8; d++)
                    if (CanStep(cx, cz, cx + GridPathFinder.Dx[d], cz + GridPathFinder.Dz[d])) mask |= (byte)(1 << d);
            Steps[c] = mask;
        }
        ComputeJumps();
    }

    private void ComputeJumps()
    {
        int n = CellCount;
        Jumps = new int[8 * n];
        for (int d = 0; d < 4; d++)
        {
            int dx = GridPathFinder.Dx[d], dz = GridPathFinder.Dz[d];
            int bit = 1 << d, step = dx + dz * Width;
            int sides = dx != 0 ? (1 << 2) | (1 << 3) : (1 << 0) | (1 << 1);
            var jumps = Jumps;
            // Cells ahead first, so each cell builds on the one it steps to.
            bool ascending = dx < 0 || dz < 0;
            for (int i = 0; i < n; i++)
            {
                int c = ascending ? i : n - 1 - i;
                int here = Steps[c];
                if (Regions[c] < 0) continue;
                if ((here & bit) == 0) { jumps[c * 8 + d] = -1; continue; }
                int next = c + step;
                if ((Steps[next] & ~here & sides) != 0) { jumps[c * 8 + d] = 1; continue; }
                int after = jumps[next * 8 + d];
                jumps[c * 8 + d] = after > 0 ? after + 1 : after - 1;
            }
        }
        for (int d = 4; d < 8; d++)
        {
            int dx = GridPathFinder.Dx[d], dz = GridPathFinder.Dz[d];
            int bit = 1 << d, step = dx + dz * Width;
            int alongX = dx > 0 ? 0 : 1, alongZ = dz > 0 ? 2 : 3;
            var jumps = Jumps;
            // Rows ahead first: the cell a diagonal step reaches is in the next row.
            bool ascending = dz < 0;
            for (int i = 0; i < n; i++)
            {
                int c = ascending ? i : n - 1 - i;
                if (Regions[c] < 0) continue;
                if ((Steps[c] & bit) == 0) { jumps[c * 8 + d] = -1; continue; }
                int next = c + step;
                if (jumps[next * 8 + alongX] > 0 || jumps[next * 8 + alongZ] > 0) { jumps[c * 8 + d] = 1; continue; }
                int after = jumps[next * 8 + d];
                jumps[c * 8 + d] = after > 0 ? after + 1 : after - 1;
            }
        }
    }

    /// <summary>A step to a neighbour: the target is walkable and a diagonal does not cut a blocked corner.</summary>
    internal bool CanStep(int x, int z, int nx, int nz)
    {
        if (!IsWalkableCell(nx, nz)) return false;
        if (nx != x && nz != z) return IsWalkableCell(nx, z) && IsWalkableCell(x, nz);
        return true;
    }

    internal void CellCoords(Vector3 p, out int x, out int z)
    {
        float fx = MathF.Floor((p.X - OriginX) / CellSize), fz = MathF.Floor((p.Z - OriginZ) / CellSize);
        x = fx < int.MinValue / 2 ? int.MinValue / 2 : fx > int.MaxValue / 2 ? int.MaxValue / 2 : (int)fx;
        z = fz < int.MinValue / 2 ? int.MinValue / 2 : fz > int.MaxValue / 2 ? int.MaxValue / 2 : (int)fz;
    }

    internal int CellIndexOf(Vector3 p)
    {
        CellCoords(p, out int x, out int z);
        return IsWalkableCell(x, z) ? z * Width + x : -1;
    }

    internal Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, Heights[cell], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>The point of the cell nearest to <paramref name="p"/>, at the cell's ground height.</summary>
    internal Vector3 ProjectInto(int cell, Vector3 p)
    {
        int x = cell % Width, z = cell / Width;
        CellCoords(p, out int px, out int pz);
        if (px == x && pz == z) return new Vector3(p.X, Heights[cell], p.Z);
        float inset = CellSize * 1e-3f;
        float minX = OriginX + x * CellSize, minZ = OriginZ + z * CellSize;
        return new Vector3(
            Math.Clamp(p.X, minX + inset, minX + CellSize - inset),
            Heights[cell],
            Math.Clamp(p.Z, minZ + inset, minZ + CellSize - inset));
    }

    /// <summary>
    /// The walkable cell nearest to a point in the ground plane, within a region (or any with -1);
    /// -1 when there is none. Searches rings of cells outward from the point, within the region's
    /// bounding box when a region is given.
    /// </summary>
    internal int NearestCell(Vector3 p, int region)
    {
        if (CellCount == 0) return -1;
        CellCoords(p, out int px, out int pz);
        if (IsWalkableCell(px, pz) && (region < 0 || Regions[pz * Width + px] == region)) return pz * Width + px;
        int minX = 0, maxX = Width - 1, minZ = 0, maxZ = Depth - 1;
        if (region >= 0)
        {
            if (region >= RegionCount || _regionBounds.Length < RegionCount * 4) return -1;
            minX = _regionBounds[region * 4];
            maxX = _regionBounds[region * 4 + 1];
            minZ = _regionBounds[region * 4 + 2];
            maxZ = _regionBounds[region * 4 + 3];
            if (minX > maxX) return -1;
        }
        int best = -1;
        float bestDistSq = float.MaxValue;
        // Rings from the first that touches the box to the last that does.
        long reach = Math.Max(Math.Max((long)px - minX, (long)maxX - px), Math.Max((long)pz - minZ, (long)maxZ - pz));
        int first = (int)Math.Max(1, Math.Max(Math.Max(minX - (long)px, px - (long)maxX), Math.Max(minZ - (long)pz, pz - (long)maxZ)));
        for (long r = first; r <= reach; r++)
        {
            float ringDistance = (r - 1) * CellSize;
            if (best >= 0 && ringDistance * ringDistance > bestDistSq) break;
            int x0 = (int)Math.Max(minX, px - r), x1 = (int)Math.Min(maxX, px + r);
            int z0 = (int)Math.Max(minZ, pz - r), z1 = (int)Math.Min(maxZ, pz + r);
            // Top and bottom rows of the ring, then the left and right columns between them.
            if (pz - r >= minZ) for (int x = x0; x <= x1; x++) Consider(x, (int)(pz - r), p, region, ref best, ref bestDistSq);
            if (pz + r <= maxZ) for (int x = x0; x <= x1; x++) Consider(x, (int)(pz + r), p, region, ref best, ref bestDistSq);
            int zs = (int)Math.Max(z0, pz - r + 1), ze = (int)Math.Min(z1, pz + r - 1);
            if (px - r >= minX) for (int z = zs; z <= ze; z++) Consider((int)(px - r), z, p, region, ref best, ref bestDistSq);
            if (px + r <= maxX) for (int z = zs; z <= ze; z++) Consider((int)(px + r), z, p, region, ref best, ref bestDistSq);
        }
        return best;
    }

    private void Consider(int x, int z, Vector3 p, int region, ref int best, ref float bestDistSq)
    {
        int i = z * Width + x;
        int r = Regions[i];
        if (r < 0 || (region >= 0 && r != region)) return;
        float minX = OriginX + x * CellSize, minZ = OriginZ + z * CellSize;
        float dx = MathF.Max(0, MathF.Max(minX - p.X, p.X - (minX + CellSize)));
        float dz = MathF.Max(0, MathF.Max(minZ - p.Z, p.Z - (minZ + CellSize)));
        float d = dx * dx + dz * dz;
        if (d < bestDistSq) { bestDistSq = d; best = i; }
    }

    /// <summary>
    /// True when the straight segment between two points in the ground plane crosses only
    /// walkable cells (through a corner, both cells beside it must be walkable).
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float x0 = (a.X - OriginX) / CellSize, z0 = (a.Z - OriginZ) / CellSize;
        float x1 = (b.X - OriginX) / CellSize, z1 = (b.Z - OriginZ) / CellSize;
        int ix = (int)MathF.Floor(x0), iz = (int)MathF.Floor(z0);
        int ex = (int)MathF.Floor(x1), ez = (int)MathF.Floor(z1);
        if (!IsWalkableCell(ix, iz) || !IsWalkableCell(ex, ez)) return false;
        float dx = x1 - x0, dz = z1 - z0;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float adx = MathF.Abs(dx), adz = MathF.Abs(dz);
        float tDeltaX = adx > 1e-12f ? 1f / adx : float.PositiveInfinity;
        float tDeltaZ = adz > 1e-12f ? 1f / adz : float.PositiveInfinity;
        float tMaxX = adx > 1e-12f ? (sx > 0 ? ix + 1 - x0 : x0 - ix) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = adz > 1e-12f ? (sz > 0 ? iz + 1 - z0 : z0 - iz) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!IsWalkableCell(ix + sx, iz) || !IsWalkableCell(ix, iz + sz)) return false;
                ix += sx; iz += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { ix += sx; tMaxX += tDeltaX; }
            else { iz += sz; tMaxZ += tDeltaZ; }
            if (!IsWalkableCell(ix, iz)) return false;
        }
        return true;
    }
}
