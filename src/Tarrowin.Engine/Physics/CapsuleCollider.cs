/*
 * Derives a world-space capsule from local dimensions and the transform's scale. ComputeShape only
 * forwards the fields to the static CapsuleShape, which takes every dimension as a parameter and
 * so needs no collider instance.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Physics;

/// <summary>
/// A capsule: a segment along one local axis swept by a radius. The height is the full length
/// end to end (never less than the diameter).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [FieldInfo("Radius in the object's local units.")]
    public float Radius = 0.5f;

    [FieldInfo("Length from end to end, caps included.")]
    public float Height = 2f;

    [FieldInfo("Local axis of the height: X, Y or Z.")]
    public CapsuleDirection Direction = CapsuleDirection.Y;

    private protected override Vector4 ShapeKey => new(Radius, Height, (float)Direction, 0);

    private protected override WorldShape ComputeShape() =>
        CapsuleShape(Transform, Center, Radius, Height, Direction);

    internal static WorldShape CapsuleShape(Transform t, Vector3 center, float radius, float height, CapsuleDirection direction)
    {
        var s = t.LossyScale;
        Vector3 axis;
        float along, across;
        switch (direction)
        {
            // The scale along the axis stretches only the length, while the radius takes a single
            // factor from the other two axes, so the cross-section stays round under uneven scale.
            case CapsuleDirection.X: axis = Vector3.UnitX; along = MathF.Abs(s.X); across = MaxAbs(s.Y, s.Z); break;
            case CapsuleDirection.Z: axis = Vector3.UnitZ; along = MathF.Abs(s.Z); across = MaxAbs(s.X, s.Y); break;
            default: axis = Vector3.UnitY; along = MathF.Abs(s.Y); across = MaxAbs(s.X, s.Z); break;
        }
        float r = radius * across;
        // Half the distance between the cap centres. At unit scale, radius 0.5 and height 2 give
        // 0.5; height 0.6 would give -0.2, so it is clamped to 0 and the shape becomes a sphere.
        float halfSegment = MathF.Max(0, height * along * 0.5f - r);
        var c = t.TransformPoint(center);
        var dir = t.TransformDirection(axis);
        return WorldShape.Capsule(c - dir * halfSegment, c + dir * halfSegment, r);
    }
}
