using System.Numerics;

namespace Tarrowin.Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane (x, z), hashed into a fixed bucket table and rebuilt at
/// every step. Colliders spanning many cells (floors, large volumes) go to a separate list that
/// every query visits. Buckets may mix cells; the callers' bound tests sort that out.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const int BucketBits = 12;
    private const int BucketMask = (1 << BucketBits) - 1;
    private const int MaxCellsPerEntry = 64;

    // Cells are numbered by whole numbers; beyond this many cells from the origin (some 33,000 km
    // at 2 m) a cell number no longer fits the loops and the hash, so bounds out there (or not a
    // number at all) are not filed in cells but go to the large list, which every query visits.
    private const float MaxCell = 1 << 24;

    private readonly int[] _heads = new int[1 << BucketBits];
    private int[] _next = new int[1024];
    private int[] _items = new int[1024];
    private int[] _buckets = new int[1024];
    private int _entries;
    private bool _headsClear;

    public readonly List<int> Large = [];

    public float CellSize { get; set; } = 2f;

    public void Clear()
    {
        // A grid of few entries (the moving colliders of a quiet map, the listening ones) empties
        // the buckets it filed them in, not the whole table.
        if (!_headsClear || _entries * 4 >= _heads.Length) Array.Fill(_heads, -1);
        else for (int e = 0; e < _entries; e++) _heads[_buckets[e]] = -1;
        _headsClear = true;
        _entries = 0;
        Large.Clear();
    }

    /// <summary>Files an item under every cell its bounds cover; false when it went to the large list.</summary>
    public bool Insert(int item, Vector3 min, Vector3 max)
    {
        if (!CellRange(min, max, out int x0, out int x1, out int z0, out int z1))
        {
            Large.Add(item);
            return false;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (_entries == _next.Length)
                {
                    Array.Resize(ref _next, _entries * 2);
                    Array.Resize(ref _items, _entries * 2);
                    Array.Resize(ref _buckets, _entries * 2);
                }
                int bucket = Bucket(x, z);
                _items[_entries] = item;
                _buckets[_entries] = bucket;
                _next[_entries] = _heads[bucket];
                _heads[bucket] = _entries++;
            }
        return true;
    }

    /// <summary>The cells covered by the bounds; false when they are too many for the grid or lie beyond its numbering.</summary>
    public bool CellRange(Vector3 min, Vector3 max, out int x0, out int x1, out int z0, out int z1)
    {
        float inv = 1f / CellSize;
        float fx0 = MathF.Floor(min.X * inv), fx1 = MathF.Floor(max.X * inv);
        float fz0 = MathF.Floor(min.Z * inv), fz1 = MathF.Floor(max.Z * inv);
        // Written so that a NaN fails every test.
        if (!((fx1 - fx0 + 1) * (fz1 - fz0 + 1) <= MaxCellsPerEntry)
            || !(fx0 >= -MaxCell && fx1 <= MaxCell && fz0 >= -MaxCell && fz1 <= MaxCell))
        {
            x0 = x1 = z0 = z1 = 0;
            return false;
        }
        x0 = (int)fx0; x1 = (int)fx1; z0 = (int)fz0; z1 = (int)fz1;
        return true;
    }

    public int Head(int x, int z) => _heads[Bucket(x, z)];
    public int Next(int entry) => _next[entry];
    public int Item(int entry) => _items[entry];

    private static int Bucket(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & BucketMask;
}
