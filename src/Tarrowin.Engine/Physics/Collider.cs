using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Physics;

/// <summary>
/// Base of the colliders. An enabled collider on an object active in the hierarchy is known to
/// its world's <see cref="PhysicsWorld"/>, which reads its pose from the transform at every
/// fixed step and delivers trigger callbacks to the behaviours of both objects of a contact.
/// The object's layer is the collider's layer (raycast masks use it).
/// </summary>
public abstract class Collider : Component, ISlotted
{
    [FieldInfo("A trigger reports overlaps and blocks nothing.")]
    public bool IsTrigger;

    [FieldInfo("Centre of the volume in the object's local space.")]
    public Vector3 Center;

    // Owned by the physics world.
    internal int Slot = -1;
    int ISlotted.Slot { get => Slot; set => Slot = value; }
    internal int Id;
    internal bool Participating;
    internal int QueryStamp;
    internal bool Large;
    // Change tracking between steps: pairs of colliders that did not change keep their status.
    internal int ShapeStamp;
    internal int SeenShapeStamp = -1;
    internal bool SeenParticipating;
    internal bool SeenTrigger;
    internal bool Moved;
    internal int StillSteps;
    internal bool InStaticGrid;
    internal int ReceiverVersion = -1;     // the object's component version HasReceivers was read at
    internal bool HasReceivers;            // the object carries a behaviour with a trigger callback
    internal readonly List<Behaviour> Receivers = []; // those behaviours, in the object's order, as of ReceiverListVersion
    internal int ReceiverListVersion = -1;

    private WorldShape _shape;
    private int _shapeVersion = int.MinValue;
    private Vector3 _shapeCenter;
    private Vector4 _shapeKey;

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body on the collider's object, if any.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponent<Rigidbody>();

    /// <summary>The world-space box around the volume, as of its current transform.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get { ref readonly var s = ref Shape; return (s.Min, s.Max); }
    }

    /// <summary>True when the world point lies inside the volume.</summary>
    public bool ContainsPoint(Vector3 point) => ShapeGeometry.Contains(Shape, point);

    protected internal sealed override void OnEnable()
    {
        if (!SceneObject.IsHiddenByAncestor) World.GetService<PhysicsWorld>().Register(this);
    }

    protected internal sealed override void OnDisable() => World.GetService<PhysicsWorld>().Unregister(this);

    // Hidden colliders leave the physics world: their contacts drop without an exit, and a
    // collider shown again while overlapping gets a fresh enter at the next step.
    internal sealed override void OnHiddenChanged(bool hidden)
    {
        var physics = World.GetService<PhysicsWorld>();
        if (hidden) physics.Unregister(this);
        else physics.Register(this);
    }

    /// <summary>The world shape, recomputed when the transform or the size fields changed.</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            var key = ShapeKey;
            if (_shapeVersion != Transform.Version || _shapeCenter != Center || _shapeKey != key)
            {
                _shape = ComputeShape();
                _shapeVersion = Transform.Version;
                ShapeStamp++;
                _shapeCenter = Center;
                _shapeKey = key;
            }
            return ref _shape;
        }
    }

    internal void RefreshShape() => _ = Shape.Radius;

    /// <summary>The size fields packed into one value, so a change of any is noticed.</summary>
    /// <summary>Whether the physics world treats this collider as a trigger volume.</summary>
    internal virtual bool IsTriggerVolume => IsTrigger;

    private protected abstract Vector4 ShapeKey { get; }

    private protected abstract WorldShape ComputeShape();

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
