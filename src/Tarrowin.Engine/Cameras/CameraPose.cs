using System.Numerics;
using Tarrowin.Engine.Mathematics;

namespace Tarrowin.Engine.Cameras;

/// <summary>Where a camera is, where it looks and how wide it sees.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>
    /// The pose a fraction <paramref name="t"/> of the way from <paramref name="from"/> to
    /// <paramref name="to"/>. The view turns by its heading, its tilt and its roll each on its own,
    /// so a blend between two level cameras stays level all the way (the shortest turn between two
    /// rotations of different headings and tilts rolls the view on the way).
    /// </summary>
    public static CameraPose Blend(in CameraPose from, in CameraPose to, float t) => new(
        Vector3.Lerp(from.Position, to.Position, t),
        Turn(from.Rotation, to.Rotation, t),
        from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);

    private static Quaternion Turn(Quaternion from, Quaternion to, float t)
    {
        var a = Rotations.ToEuler(from);
        var b = Rotations.ToEuler(to);
        return Rotations.FromEuler(a + new Vector3(Shortest(a.X, b.X), Shortest(a.Y, b.Y), Shortest(a.Z, b.Z)) * t);
    }

    // The shortest way in degrees from one angle to another, from -180 to 180.
    private static float Shortest(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
