using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>One flight: what moves, from where to where along a lifted arc, for how long, and what runs on landing.</summary>
public sealed class FlyParams
{
    public int id;
    public Item? item;
    public Transform? trans;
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
    public float delayTimer;
    public float timer;
    public bool success;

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

    internal Vector3 PointAt(float t)
    {
        var s = start.IsAlive() ? start!.Position + (startHeightFollow ? new Vector3(0, height, 0) : Vector3.Zero) : startPos;
        var e = end.IsAlive() ? end!.Position + (endHeightFollow ? new Vector3(0, height, 0) : Vector3.Zero) : endPos;
        var control = new Vector3((s.X + e.X) / 2, MathF.Max(s.Y, e.Y) + controllerYDif, (s.Z + e.Z) / 2);
        return PathUtility.Bezier_2(s, control, e, t);
    }
}
