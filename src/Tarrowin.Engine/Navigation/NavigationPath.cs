using System.Numerics;

namespace Tarrowin.Engine.Navigation;

/// <summary>
/// A computed path: its corners from the start to the end point (both included) and its
/// status. The corner buffer is reused by later computations into the same path.
/// </summary>
public sealed class NavigationPath
{
    // Room for long paths from the start, so agents do not grow their buffers while walking.
    private Vector3[] _corners = new Vector3[64];

    public int CornerCount { get; private set; }
    public NavigationPathStatus Status { get; internal set; } = NavigationPathStatus.Invalid;

    /// <summary>The last corner: where the path ends (the destination's projection, or the nearest reachable point).</summary>
    public Vector3 End => CornerCount > 0 ? _corners[CornerCount - 1] : default;

    public Vector3 this[int index] =>
        (uint)index < (uint)CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies the corners into a buffer; returns how many were copied.</summary>
    public int GetCorners(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerCount);
        Array.Copy(_corners, results, n);
        return n;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < CornerCount; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    internal Vector3[] Buffer => _corners;

    internal void Clear()
    {
        CornerCount = 0;
        Status = NavigationPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, CornerCount * 2);
        _corners[CornerCount++] = corner;
    }
}
