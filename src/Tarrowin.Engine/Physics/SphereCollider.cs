using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Physics;

/// <summary>A sphere; its radius is scaled by the largest component of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    [FieldInfo("Radius in the object's local units.")]
    public float Radius = 0.5f;

    private protected override Vector4 ShapeKey => new(Radius, 0, 0, 0);

    private protected override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        return WorldShape.Sphere(t.TransformPoint(Center), Radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
    }
}
