using System.Numerics;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// A model's triangles in nested boxes, so a line of sight tests only the few triangles in the
/// boxes it passes through instead of every one. Built once per model, on its first test; each
/// box holds its triangles with a little room to spare, so what the boxes leave out could not
/// have been hit.
/// </summary>
internal sealed class TriangleTree
{
    internal struct Node
    {
        public Vector3 Min, Max;
        // A leaf: its triangles are Triangles[First .. First + Count]. Otherwise Count is 0 and
        // its two halves are Nodes[First] and Nodes[First + 1].
        public int First, Count;
    }

    /// <summary>Room on the stack a walk of the tree needs at most.</summary>
    public const int MostDepth = 2 * DeepestSplit + 4;

    private const int LeafSize = 6, DeepestSplit = 40;

    public Node[] Nodes = [];

    /// <summary>Each triangle as the index of its first corner in the model's index list, in the leaves' order.</summary>
    public int[] Triangles = [];

    private int _nodeCount;

    /// <summary>The tree of a model with at least one triangle.</summary>
    public static TriangleTree Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ushort> indices)
    {
        int count = indices.Length / 3;
        if (count == 0) throw new ArgumentException("a model with no triangle has no tree", nameof(indices));
        var tree = new TriangleTree { Triangles = new int[count], Nodes = new Node[Math.Max(1, 2 * count)] };
        var centres = new Vector3[count];
        var lows = new Vector3[count];
        var highs = new Vector3[count];
        for (int k = 0; k < count; k++)
        {
            int i = 3 * k;
            var p0 = positions[indices[i]];
            var p1 = positions[indices[i + 1]];
            var p2 = positions[indices[i + 2]];
            tree.Triangles[k] = i;
            lows[k] = Vector3.Min(p0, Vector3.Min(p1, p2));
            highs[k] = Vector3.Max(p0, Vector3.Max(p1, p2));
            centres[k] = (lows[k] + highs[k]) * 0.5f;
        }
        var order = new int[count];
        for (int k = 0; k < count; k++) order[k] = k;
        tree._nodeCount = 1;
        tree.Split(0, order, 0, count, 0, centres, lows, highs);
        var triangles = new int[count];
        for (int k = 0; k < count; k++) triangles[k] = tree.Triangles[order[k]];
        tree.Triangles = triangles;
        Array.Resize(ref tree.Nodes, tree._nodeCount);
        return tree;
    }

    private void Split(int at, int[] order, int start, int count, int depth, Vector3[] centres, Vector3[] lows, Vector3[] highs)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cMin = new Vector3(float.MaxValue);
        var cMax = new Vector3(float.MinValue);
        for (int k = start; k < start + count; k++)
        {
            int t = order[k];
            min = Vector3.Min(min, lows[t]);
            max = Vector3.Max(max, highs[t]);
            cMin = Vector3.Min(cMin, centres[t]);
            cMax = Vector3.Max(cMax, centres[t]);
        }
        // A little larger than what it holds: a hit found on a triangle lies in its box despite rounding.
        var room = (max - min) * 1e-4f + (Vector3.Abs(min) + Vector3.Abs(max)) * 1e-6f + new Vector3(1e-5f);
        ref var node = ref Nodes[at];
        node.Min = min - room;
        node.Max = max + room;
        var spread = cMax - cMin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        float along = axis == 0 ? spread.X : axis == 1 ? spread.Y : spread.Z;
        if (count <= LeafSize || depth >= DeepestSplit || along <= 0)
        {
            node.First = start;
            node.Count = count;
            return;
        }
        // The halves by the middle triangle along the widest spread of their centres.
        Array.Sort(order, start, count, Comparer<int>.Create((x, y) => Along(centres[x], axis).CompareTo(Along(centres[y], axis))));
        int half = count / 2;
        int left = _nodeCount;
        _nodeCount += 2;
        node.First = left;
        node.Count = 0;
        Split(left, order, start, half, depth + 1, centres, lows, highs);
        Split(left + 1, order, start + half, count - half, depth + 1, centres, lows, highs);
    }

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Whether the segment from <paramref name="a"/> along <paramref name="d"/> (to a + d) meets the box.</summary>
    public static bool Meets(Vector3 a, Vector3 d, Vector3 min, Vector3 max)
    {
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Along(a, axis), v = Along(d, axis), lo = Along(min, axis), hi = Along(max, axis);
            if (MathF.Abs(v) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / v, t1 = (hi - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
