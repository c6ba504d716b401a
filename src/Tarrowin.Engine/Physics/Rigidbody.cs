using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Physics;

/// <summary>
/// A falling, bouncing body: gravity, impulses and forces move its object at every fixed step;
/// the first solid collider on the object collides with the world's ground plane and with the
/// solid colliders that carry no rigid body of their own (bodies do not collide with one
/// another, and character controllers do not hold them up). Rotation is not simulated.
/// Removing the component (destroying it) takes the object out of the simulation at once.
/// </summary>
public sealed class Rigidbody : Component, ISlotted
{
    [FieldInfo("Mass in kilograms; forces and impulses are divided by it.")]
    public float Mass = 1f;

    [FieldInfo("Whether the world's gravity pulls the body.")]
    public bool UseGravity = true;

    [FieldInfo("A kinematic body is not moved by the simulation.")]
    public bool IsKinematic;

    [FieldInfo("Linear damping per second.")]
    public float Drag;

    [FieldInfo("Share of the speed into a surface that bounces back, 0 to 1.")]
    public float Bounciness = 0.25f;

    [FieldInfo("Sliding friction on up-facing surfaces, as a share of gravity.")]
    public float Friction = 0.6f;

    internal int Slot = -1;

    int ISlotted.Slot { get => Slot; set => Slot = value; }
    internal Vector3 PendingAcceleration;
    internal float RestTime;
    private Vector3 _velocity;

    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; WakeUp(); }
    }

    /// <summary>A sleeping body is not simulated until woken (by a force, a velocity or <see cref="WakeUp"/>).</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>True when the last step ended on an up-facing surface or the ground plane.</summary>
    public bool IsGrounded { get; internal set; }

    public void WakeUp() { IsSleeping = false; RestTime = 0; }

    public void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector3.Zero;
        PendingAcceleration = Vector3.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float mass = Mass > 0 ? Mass : 1f;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: _velocity += force / mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    internal void SetVelocityRaw(Vector3 v) => _velocity = v;

    protected internal override void OnEnable() => World.GetService<PhysicsWorld>().Register(this);
    protected internal override void OnDisable() => World.GetService<PhysicsWorld>().Unregister(this);
}
