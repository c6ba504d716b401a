using System.Numerics;

namespace BrenvoGames;

/// <summary>Curves and distances of the flights and the walks.</summary>
public static class PathUtility
{
    public static Vector3 Bezier_2(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1 - t;
        return u * (u * p0 + t * p1) + t * (u * p1 + t * p2);
    }

    /// <summary>The horizontal distance from pos1 to pos2 when it is at most dis, else -1.</summary>
    public static float IsDisLonger(Vector3 pos1, Vector3 pos2, float dis, out Vector3 dir)
    {
        dir = pos2 - pos1;
        dir.Y = 0;
        float length = dir.Length();
        return length <= dis ? length : -1;
    }
}
