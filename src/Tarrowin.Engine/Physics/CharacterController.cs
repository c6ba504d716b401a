using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: the motion slides along solid colliders and
/// never passes through them, and the downward part is absorbed by the ground (solid colliders
/// and the world's ground plane). Trigger volumes are not obstacles but do see the controller
/// as a collider. Characters are detection-only for one another: other controllers and the
/// colliders of objects walked by a navigation agent never block a controller. The controller is never a trigger, whatever <see cref="Collider.IsTrigger"/> says.
/// </summary>
public sealed class CharacterController : Collider
{
    // Beyond this (kilometres in one call) sub-steps grow longer; no game motion comes near it.
    private const int MaxSubSteps = 16384;
    private const int ResolveIterations = 4;
    private const float Separation = 1e-4f;
    private const float GroundProbe = 0.02f;
    private const float GroundNormalY = 0.6f;

    [FieldInfo("Radius of the capsule in the object's local units.")]
    public float Radius = 0.5f;

    [FieldInfo("Length of the capsule from end to end.")]
    public float Height = 2f;

    [FieldInfo("When set, a move first pushes the capsule out of colliders it starts inside; otherwise those are ignored for that move.")]
    public bool EnableOverlapRecovery = true;

    /// <summary>True when the last <see cref="Move"/> ended standing on a surface.</summary>
    public bool IsGrounded { get; private set; }

    internal override bool IsTriggerVolume => false;

    private protected override Vector4 ShapeKey => new(Radius, Height, 0, 0);

    private protected override WorldShape ComputeShape() =>
        CapsuleCollider.CapsuleShape(Transform, Center, Radius, Height, CapsuleDirection.Y);

    /// <summary>Moves by a world-space displacement, sliding along whatever blocks it.</summary>
    public void Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled) return;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return;
        var physics = World.GetService<PhysicsWorld>();
        var start = Transform.Position;
        var shape = Shape;
        float len = motion.Length();
        // Sub-steps of at most half the radius: the centre can never reach the far half of an
        // obstacle, so every push-out points back the way the capsule came.
        float stepLength = MathF.Max(shape.Radius * 0.5f, 1e-3f);
        int steps = len <= 0 ? 1 : (int)Math.Clamp(MathF.Ceiling(len / stepLength), 1, MaxSubSteps);
        var sub = motion / steps;

        var candidates = physics.CollectControllerObstacles(this, shape, motion, GroundProbe, !EnableOverlapRecovery);
        var offset = Vector3.Zero;
        bool grounded = false;
        if (EnableOverlapRecovery) Resolve(physics, candidates, shape, ref offset, ref grounded);
        for (int s = 0; s < steps; s++)
        {
            offset += sub;
            Resolve(physics, candidates, shape, ref offset, ref grounded);
        }
        if (!grounded) grounded = Touches(physics, candidates, shape.Translated(offset - new Vector3(0, GroundProbe, 0)));
        physics.EndControllerMove();
        Transform.Position = start + offset;
        IsGrounded = grounded;
    }

    private static void Resolve(PhysicsWorld physics, List<Collider> candidates, in WorldShape baseShape, ref Vector3 offset, ref bool grounded)
    {
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            bool pushed = false;
            var shape = baseShape.Translated(offset);
            if (physics.GroundPlaneEnabled && shape.Bottom < physics.GroundHeight)
            {
                offset.Y += physics.GroundHeight - shape.Bottom;
                grounded = true;
                shape = baseShape.Translated(offset);
            }
            for (int i = 0; i < candidates.Count; i++)
            {
                ref readonly var other = ref candidates[i].Shape;
                if (!shape.BoundsOverlap(other)) continue;
                if (!ShapeGeometry.Penetration(shape, other, out var normal, out float depth)) continue;
                offset += normal * (depth + Separation);
                if (normal.Y > GroundNormalY) grounded = true;
                shape = baseShape.Translated(offset);
                pushed = true;
            }
            if (!pushed) return;
        }
    }

    private static bool Touches(PhysicsWorld physics, List<Collider> candidates, in WorldShape probe)
    {
        if (physics.GroundPlaneEnabled && probe.Bottom < physics.GroundHeight) return true;
        for (int i = 0; i < candidates.Count; i++)
        {
            ref readonly var other = ref candidates[i].Shape;
            if (probe.BoundsOverlap(other) && ShapeGeometry.Penetration(probe, other, out var n, out _) && n.Y > GroundNormalY) return true;
        }
        return false;
    }
}
