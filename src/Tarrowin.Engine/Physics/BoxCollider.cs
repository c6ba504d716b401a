using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Physics;

/// <summary>An oriented box; its size is scaled by the object's world scale.</summary>
public sealed class BoxCollider : Collider
{
    [FieldInfo("Edge lengths of the box in the object's local space.")]
    public Vector3 Size = Vector3.One;

    private protected override Vector4 ShapeKey => new(Size, 0);

    private protected override WorldShape ComputeShape()
    {
        var t = Transform;
        var half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, half);
    }
}
