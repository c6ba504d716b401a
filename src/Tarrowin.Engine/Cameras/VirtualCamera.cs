using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Cameras;

/// <summary>
/// A camera placement the brain can show. While enabled and active it places its own
/// transform every frame (in the late phase, before the brain): at its follow target plus the
/// offset, turned toward its look-at target; without targets it keeps its authored pose.
/// </summary>
public sealed class VirtualCamera : Component
{
    [FieldInfo("The brain shows the live camera with the highest priority; ties go to the one enabled last.")]
    public int Priority = 10;

    [FieldInfo("Transform whose position (plus FollowOffset) the camera takes; none keeps the authored position.")]
    public Transform? Follow;

    [FieldInfo("Transform the camera aims at; none keeps the authored rotation.")]
    public Transform? LookAt;

    [FieldInfo("Offset from the follow target, in world axes.")]
    public Vector3 FollowOffset;

    [FieldInfo("Seconds in which the camera closes about two thirds of a gap to its follow point; 0 follows rigidly.")]
    public float FollowDamping;

    [FieldInfo("Vertical field of view in degrees.")]
    public float FieldOfView = 60f;

    // A camera this near its follow point has arrived: it stands there rather than creeping on
    // by ever smaller steps (into subnormal numbers), moving a little every frame. Seen from its
    // own distance to what it follows, the last step is a ten-thousandth of that distance across
    // the view: under a sixth of a pixel at 1,080 lines. Every step before it moves the view, and
    // with it everything that follows the world on the screen, which is then set down again.
    private const float SettledDistance = 1e-4f, SettledShareOfOffset = 1e-4f;

    internal long ActivationOrder;
    private bool _snap = true;

    /// <summary>The camera's current pose (its transform and field of view).</summary>
    public CameraPose Pose => new(Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>Skips the damping once, for a target that has jumped (a map switch, a warp).</summary>
    public void SnapToTargets() => _snap = true;

    protected internal override void OnEnable()
    {
        _snap = true;
        World.GetService<CameraRig>().Register(this);
    }

    protected internal override void OnDisable() => World.GetService<CameraRig>().Unregister(this);

    internal void Place(float deltaTime)
    {
        var t = Transform;
        if (Follow.IsAlive())
        {
            var goal = Follow!.Position + FollowOffset;
            if (_snap || FollowDamping <= 0) t.Position = goal;
            else if (deltaTime > 0)
            {
                var next = Vector3.Lerp(t.Position, goal, 1f - MathF.Exp(-deltaTime / FollowDamping));
                float settled = MathF.Max(SettledDistance, SettledShareOfOffset * FollowOffset.Length());
                t.Position = Vector3.DistanceSquared(next, goal) < settled * settled ? goal : next;
            }
        }
        if (LookAt.IsAlive())
        {
            var direction = LookAt!.Position - t.Position;
            if (direction.LengthSquared() > 1e-10f) t.Rotation = Rotations.LookRotation(direction, Rotations.Up);
        }
        _snap = false;
    }
}
