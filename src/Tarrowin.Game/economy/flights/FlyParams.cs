using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>How a flight moves in time; only linear motion exists.</summary>
public enum FlyEase { Linear = 0 }

/// <summary>One flight, a pooled record: what moves, from where to where along a lifted arc, for how long, and what runs on take-off and on landing.</summary>
public sealed class FlyParams
{
    public int id;
    public Item? item;
    public Transform? trans;
    /// <summary>How often <see cref="trans"/>'s object had gone back to a pool when the flight began.</summary>
    internal int recycles;
    public Transform? start;
    public Vector3 startPos;
    public Transform? end;
    public Vector3 endPos;
    public float controllerYDif = 2f;
    public Action? callBack;
    public Action? startBack;
    public float druation;
    public float height;
    public bool startHeightFollow;
    public bool endHeightFollow;
    public float delayDruation;
    public object? UserData;
    public FlyEase Ease = FlyEase.Linear;
    public float delayTimer;
    public float timer;
    public bool success;

    /// <summary>Elapsed flight time over the flight time, at most 1.</summary>
    public float Progress => druation <= 0 ? 1f : MathF.Min(1f, timer / druation);

    /// <summary>Clears the record for its next use; the fixed points and the height keep what they held.</summary>
    internal void Clear()
    {
        item = null;
        trans = start = end = null;
        controllerYDif = 2f;
        callBack = startBack = null;
        UserData = null;
        startHeightFollow = endHeightFollow = false;
        delayDruation = 0;
        druation = 0;
        success = false;
        delayTimer = timer = 0;
    }

    /// <summary>
    /// The point of the arc at progress <paramref name="t"/>. An anchor is read every frame and its
    /// place remembered, so a flight whose anchor goes away on the way ends where it last was.
    /// </summary>
    internal Vector3 PointAt(float t)
    {
        if (start.IsAlive()) startPos = start!.Position;
        if (end.IsAlive()) endPos = end!.Position;
        var s = start != null && startHeightFollow ? startPos + new Vector3(0, height, 0) : startPos;
        var e = end != null && endHeightFollow ? endPos + new Vector3(0, height, 0) : endPos;
        var control = new Vector3((s.X + e.X) / 2, MathF.Max(s.Y, e.Y) + controllerYDif, (s.Z + e.Z) / 2);
        return PathUtility.Bezier_2(s, control, e, t);
    }
}
