using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tweens;

/// <summary>
/// Tweens of a transform: position (world or local, to a point, by an offset, or one axis),
/// scale, rotation and paths. Their target is the transform.
/// </summary>
public static class TransformTweens
{
    private static Tween Make(Transform transform, TweenKind kind, Vector4 to, float duration, byte channels = TweenCore.AllChannels, bool relative = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = TweenService.For(transform).Create(kind, transform, duration);
        core.To = to;
        core.Channels = channels;
        core.Relative = relative;
        return new Tween(core);
    }

    private static Vector4 V(Vector3 v) => TweenCore.V4(v);
    private static Vector4 Axis(int axis, float value) => axis switch { 0 => new(value, 0, 0, 0), 1 => new(0, value, 0, 0), _ => new(0, 0, value, 0) };

    /// <summary>Moves the world position to a point.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration) => Make(transform, TweenKind.Position, V(to), duration);

    /// <summary>Moves the world position by an offset from where it is when the tween begins.</summary>
    public static Tween TweenMoveBy(this Transform transform, Vector3 offset, float duration) => Make(transform, TweenKind.Position, V(offset), duration, relative: true);

    public static Tween TweenMoveX(this Transform transform, float x, float duration) => Make(transform, TweenKind.Position, Axis(0, x), duration, 0b001);
    public static Tween TweenMoveY(this Transform transform, float y, float duration) => Make(transform, TweenKind.Position, Axis(1, y), duration, 0b010);
    public static Tween TweenMoveZ(this Transform transform, float z, float duration) => Make(transform, TweenKind.Position, Axis(2, z), duration, 0b100);

    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float duration) => Make(transform, TweenKind.LocalPosition, V(to), duration);
    public static Tween TweenLocalMoveBy(this Transform transform, Vector3 offset, float duration) => Make(transform, TweenKind.LocalPosition, V(offset), duration, relative: true);
    public static Tween TweenLocalMoveX(this Transform transform, float x, float duration) => Make(transform, TweenKind.LocalPosition, Axis(0, x), duration, 0b001);
    public static Tween TweenLocalMoveY(this Transform transform, float y, float duration) => Make(transform, TweenKind.LocalPosition, Axis(1, y), duration, 0b010);
    public static Tween TweenLocalMoveZ(this Transform transform, float z, float duration) => Make(transform, TweenKind.LocalPosition, Axis(2, z), duration, 0b100);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) => Make(transform, TweenKind.Scale, V(to), duration);

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float uniform, float duration) => Make(transform, TweenKind.Scale, V(new Vector3(uniform)), duration);

    /// <summary>Turns the world rotation to Euler angles (degrees) the short way round.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Make(transform, TweenKind.Rotation, TweenCore.V4(Rotations.FromEuler(eulerDegrees)), duration);

    /// <summary>Turns the local rotation to Euler angles (degrees) the short way round.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Make(transform, TweenKind.LocalRotation, TweenCore.V4(Rotations.FromEuler(eulerDegrees)), duration);

    /// <summary>
    /// Turns by <paramref name="degrees"/> about a world axis, added to the rotation the tween
    /// begins with; whole turns (360° and more) are kept, not taken the short way.
    /// </summary>
    public static Tween TweenRotateAround(this Transform transform, Vector3 worldAxis, float degrees, float duration)
    {
        if (worldAxis.LengthSquared() < 1e-12f) throw new ArgumentException("the axis of a rotation must not be zero", nameof(worldAxis));
        var axis = Vector3.Normalize(worldAxis);
        return Make(transform, TweenKind.RotateAround, new Vector4(axis, degrees), duration);
    }

    /// <summary>
    /// Moves the world position along a path: from where the transform is when the tween
    /// begins through every point in turn, at an even speed. A curved path passes through the
    /// points and is sampled <paramref name="resolution"/> times per segment.
    /// </summary>
    public static Tween TweenPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        MakePath(transform, TweenKind.Path, points, duration, type, resolution);

    /// <summary>The same as <see cref="TweenPath"/> in the parent's space.</summary>
    public static Tween TweenLocalPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        MakePath(transform, TweenKind.LocalPath, points, duration, type, resolution);

    private static Tween MakePath(Transform transform, TweenKind kind, ReadOnlySpan<Vector3> points, float duration, PathType type, int resolution)
    {
        if (points.Length == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "a path's resolution is 1 or more");
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "unknown path type");
        var tween = Make(transform, kind, default, duration);
        tween.Core!.SetPath(points, type, resolution);
        return tween;
    }
}
