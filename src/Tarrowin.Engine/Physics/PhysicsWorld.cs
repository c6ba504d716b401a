using System.Numerics;
using System.Reflection;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Physics;

/// <summary>
/// The physics of one world: the registered colliders and rigid bodies, one step per fixed
/// step of game time, trigger contacts and raycasts.
///
/// A step integrates the rigid bodies, reads every collider's pose from its transform (so a
/// collider moved, re-parented, spawned or warped since the last step is seen at its new
/// place), finds the overlaps of trigger volumes with every other collider, and then delivers
/// exit, enter and stay callbacks, in that order. Overlaps are found through two uniform
/// grids: colliders that have kept still for a while sit in a static grid that is rebuilt only
/// when its membership changes, the others in a grid rebuilt every step. Only colliders that
/// changed in a step (moved, resized, switched on, shown, turned into or out of a trigger) are
/// tested again; a pair of unchanged colliders keeps its contact or its absence of one. Enter comes in the
/// step an overlap begins, stay once per step from the next step on, exit in the step it ends.
/// A contact whose collider was disabled, deactivated, destroyed or put under an object that
/// hides its subtree is dropped without an exit; if it comes back still overlapping, it gets a
/// fresh enter. Callbacks go to the enabled, started behaviours of both objects, over a
/// snapshot: a callback may move, deactivate, re-parent, recycle or destroy either object, and
/// later callbacks of the step that involve a collider no longer taking part are skipped.
/// Colliders on the same object do not report each other.
/// </summary>
public sealed class PhysicsWorld : IWorldService, IFrameSystem
{
    private enum ContactPhase : byte { Enter, Stay, Exit }

    private struct Contact
    {
        public Collider First, Second;
        public long Key;
        public int SeenStep;
    }

    private readonly struct ContactEvent(Collider first, Collider second)
    {
        public readonly Collider First = first, Second = second;
    }

    private World _world = null!;
    private readonly SlotRegistry<Collider> _colliderSlots = new(256);
    private int _nextColliderId;
    private readonly SlotRegistry<Rigidbody> _bodies = new(16);

    // Steps a collider must keep still before it moves to the static grid.
    private const int StillStepsForStatic = 25;

    private readonly BroadPhaseGrid _staticGrid = new(), _movingGrid = new();
    // The colliders with something to call back, again: a changed collider without listeners of
    // its own can only touch one of these (a guest in a packed queue need not look at the others).
    private readonly BroadPhaseGrid _staticListening = new(), _movingListening = new();
    private bool _staticGridDirty = true;
    private int _queryStamp;

    // Sized for a busy map from the start: growing these in play would allocate in a step.
    private Contact[] _contacts = new Contact[2048];
    private int _contactCount;
    private readonly Dictionary<long, int> _contactIndex = new(2048);
    private int _step;

    private ContactEvent[] _exits = new ContactEvent[256], _enters = new ContactEvent[256], _stays = new ContactEvent[2048];
    private int _exitCount, _enterCount, _stayCount;

    private Behaviour[] _receivers = new Behaviour[16];
    private int _receiverCount;
    private readonly Dictionary<Type, bool> _handlesTriggers = [];
    private readonly List<Collider> _moveCandidates = [];

    /// <summary>Gravity for rigid bodies, in metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>An endless floor under everything, for rigid bodies and character controllers.</summary>
    public bool GroundPlaneEnabled { get; set; } = true;

    /// <summary>The height of the ground plane.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Cell edge of the broad-phase grid, in metres; about the size of a typical volume.</summary>
    public float BroadPhaseCellSize
    {
        get => _movingGrid.CellSize;
        set
        {
            _movingGrid.CellSize = _staticGrid.CellSize = _movingListening.CellSize = _staticListening.CellSize = value > 0.05f ? value : 0.05f;
            _staticGridDirty = true;
        }
    }

    /// <summary>Colliders taking part: enabled, active, and not under a hidden subtree.</summary>
    public int ColliderCount => _colliderSlots.Count;
    public int RigidbodyCount => _bodies.Count;

    // The colliders by slot (valid below the count): the broad-phase grids and the pair order go by slot.
    private Collider[] Colliders => _colliderSlots.Buffer;

    /// <summary>Steps run so far.</summary>
    public int StepCount => _step;

    /// <summary>Trigger contacts alive after the last step.</summary>
    public int ContactCount => _contactCount;

    void IWorldService.Attach(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.FixedStep, 0, this);
    }

    void IFrameSystem.Run(World world) => Step(world.Time.FixedDeltaTime);

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (!_colliderSlots.Add(c)) return;
        c.Id = ++_nextColliderId;
        c.Participating = false;
        c.SeenShapeStamp = -1;
        c.InStaticGrid = false;
        c.StillSteps = 0;
    }

    internal void Unregister(Collider c)
    {
        if (!_colliderSlots.Remove(c)) return;
        c.Participating = false;
        // The static grid holds slots; any removal or slot change rebuilds it.
        _staticGridDirty = true;
        c.InStaticGrid = false;
        for (int i = _contactCount - 1; i >= 0; i--)
        {
            ref var contact = ref _contacts[i];
            if (contact.First == c || contact.Second == c) RemoveContactAt(i);
        }
    }

    internal void Register(Rigidbody b) => _bodies.Add(b);

    internal void Unregister(Rigidbody b) => _bodies.Remove(b);

    // ---- the step ----

    /// <summary>One physics step of <paramref name="dt"/> seconds (the frame loop calls it once per fixed step).</summary>
    public void Step(float dt)
    {
        _step++;
        long t = FrameProfiler.Begin();
        IntegrateBodies(dt);
        t = Lap("bodies", t);
        BuildGrid();
        t = Lap("grid", t);
        FindContacts();
        t = Lap("contacts", t);
        Deliver();
        Lap("callbacks", t);
    }

    private static long Lap(string stage, long start)
    {
        if (!FrameProfiler.Enabled) return 0;
        FrameProfiler.End("physics", stage, start);
        return FrameProfiler.Begin();
    }

    private void BuildGrid()
    {
        for (int i = 0; i < _colliderSlots.Count; i++)
        {
            var c = Colliders[i];
            c.Participating = !c.SceneObject.IsHiddenByAncestor;
            if (c.Participating) c.RefreshShape();
            int stamp = c.ShapeStamp;
            bool listened = c.HasReceivers, listens = Receives(c);
            c.Moved = stamp != c.SeenShapeStamp || c.Participating != c.SeenParticipating || c.IsTriggerVolume != c.SeenTrigger
                || listens != listened;
            c.SeenShapeStamp = stamp;
            c.SeenParticipating = c.Participating;
            c.SeenTrigger = c.IsTriggerVolume;
            if (c.Moved)
            {
                c.StillSteps = 0;
                if (c.InStaticGrid) { c.InStaticGrid = false; _staticGridDirty = true; }
            }
            else if (!c.InStaticGrid && c.Participating && ++c.StillSteps >= StillStepsForStatic)
            {
                c.InStaticGrid = true;
                _staticGridDirty = true;
            }
        }
        if (_staticGridDirty)
        {
            _staticGridDirty = false;
            _staticGrid.Clear();
            _staticListening.Clear();
            for (int i = 0; i < _colliderSlots.Count; i++)
            {
                var c = Colliders[i];
                if (!c.InStaticGrid) continue;
                ref readonly var s = ref c.Shape;
                c.Large = !_staticGrid.Insert(i, s.Min, s.Max);
                if (c.HasReceivers) _staticListening.Insert(i, s.Min, s.Max);
            }
        }
        _movingGrid.Clear();
        _movingListening.Clear();
        for (int i = 0; i < _colliderSlots.Count; i++)
        {
            var c = Colliders[i];
            if (c.InStaticGrid || !c.Participating) continue;
            ref readonly var s = ref c.Shape;
            c.Large = !_movingGrid.Insert(i, s.Min, s.Max);
            if (c.HasReceivers) _movingListening.Insert(i, s.Min, s.Max);
        }
    }

    private void FindContacts()
    {
        _exitCount = _enterCount = _stayCount = 0;
        // Pairs of unchanged colliders keep their contact.
        for (int i = 0; i < _contactCount; i++)
        {
            ref var contact = ref _contacts[i];
            var a = contact.First;
            var b = contact.Second;
            if (a.Moved || b.Moved || !a.Participating || !b.Participating) continue;
            contact.SeenStep = _step;
            Push(ref _stays, ref _stayCount, new ContactEvent(a, b));
        }
        // Changed colliders look for triggers around them (a changed trigger for any collider).
        for (int i = 0; i < _colliderSlots.Count; i++)
        {
            var mover = Colliders[i];
            if (!mover.Moved || !mover.Participating) continue;
            int stamp = ++_queryStamp;
            mover.QueryStamp = stamp;
            ref readonly var shape = ref mover.Shape;
            if (mover.Large)
            {
                for (int j = 0; j < _colliderSlots.Count; j++) Consider(mover, shape, Colliders[j], stamp);
                continue;
            }
            // A pair where neither side listens is not tracked (see Receives): without listeners,
            // only the listening colliders are looked at.
            bool listens = mover.HasReceivers;
            Query(listens ? _staticGrid : _staticListening, mover, shape, stamp);
            Query(listens ? _movingGrid : _movingListening, mover, shape, stamp);
        }
        // Contacts not seen in this step ended; those of colliders no longer taking part are dropped silently.
        for (int i = _contactCount - 1; i >= 0; i--)
        {
            ref var contact = ref _contacts[i];
            if (contact.SeenStep == _step) continue;
            if (contact.First.Participating && contact.Second.Participating)
                Push(ref _exits, ref _exitCount, new ContactEvent(contact.First, contact.Second));
            RemoveContactAt(i);
        }
    }

    private void Query(BroadPhaseGrid grid, Collider mover, in WorldShape shape, int stamp)
    {
        grid.CellRange(shape.Min, shape.Max, out int x0, out int x1, out int z0, out int z1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                for (int e = grid.Head(x, z); e >= 0; e = grid.Next(e))
                    Consider(mover, shape, Colliders[grid.Item(e)], stamp);
        var large = grid.Large;
        for (int k = 0; k < large.Count; k++) Consider(mover, shape, Colliders[large[k]], stamp);
    }

    private void Consider(Collider mover, in WorldShape shape, Collider other, int stamp)
    {
        if (other.QueryStamp == stamp) return;
        other.QueryStamp = stamp;
        if (!other.Participating) return;
        if (!mover.IsTriggerVolume && !other.IsTriggerVolume) return;
        // Two changed colliders would find each other twice: the one in the lower slot tests.
        if (other.Moved && other.Slot < mover.Slot) return;
        if (other.SceneObject == mover.SceneObject) return;
        if (!mover.HasReceivers && !other.HasReceivers) return;
        ref readonly var os = ref other.Shape;
        if (!shape.BoundsOverlap(os) || !ShapeGeometry.Penetration(shape, os, out _, out _)) return;

        // The trigger comes first in a contact (the lower slot for two triggers).
        var (first, second) = !mover.IsTriggerVolume || (other.IsTriggerVolume && other.Slot < mover.Slot) ? (other, mover) : (mover, other);
        long key = PairKey(first.Id, second.Id);
        if (_contactIndex.TryGetValue(key, out int index))
        {
            ref var contact = ref _contacts[index];
            if (contact.SeenStep == _step) return;
            contact.SeenStep = _step;
            Push(ref _stays, ref _stayCount, new ContactEvent(contact.First, contact.Second));
            return;
        }
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contactCount * 2);
        _contacts[_contactCount] = new Contact { First = first, Second = second, Key = key, SeenStep = _step };
        _contactIndex[key] = _contactCount++;
        Push(ref _enters, ref _enterCount, new ContactEvent(first, second));
    }

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void Push(ref ContactEvent[] list, ref int count, ContactEvent e)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = e;
    }

    private void RemoveContactAt(int i)
    {
        int last = --_contactCount;
        _contactIndex.Remove(_contacts[i].Key);
        if (i != last)
        {
            _contacts[i] = _contacts[last];
            _contactIndex[_contacts[i].Key] = i;
        }
        _contacts[last] = default;
    }

    // ---- delivery ----

    private void Deliver()
    {
        DeliverAll(_exits, _exitCount, ContactPhase.Exit);
        DeliverAll(_enters, _enterCount, ContactPhase.Enter);
        DeliverAll(_stays, _stayCount, ContactPhase.Stay);
        Array.Clear(_exits, 0, _exitCount);
        Array.Clear(_enters, 0, _enterCount);
        Array.Clear(_stays, 0, _stayCount);
        _exitCount = _enterCount = _stayCount = 0;
    }

    private void DeliverAll(ContactEvent[] events, int count, ContactPhase phase)
    {
        for (int i = 0; i < count; i++)
        {
            var e = events[i];
            if (!TakesPart(e.First) || !TakesPart(e.Second)) continue;
            SendTo(e.First, e.Second, phase);
            if (!TakesPart(e.First) || !TakesPart(e.Second)) continue;
            SendTo(e.Second, e.First, phase);
        }
    }

    private static string TriggerGroup(ContactPhase phase) => phase switch
    {
        ContactPhase.Enter => "trigger enter",
        ContactPhase.Stay => "trigger stay",
        _ => "trigger exit",
    };

    private static bool TakesPart(Collider c) =>
        c.Slot >= 0 && !c.Destroyed && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsHiddenByAncestor;

    private void SendTo(Collider target, Collider other, ContactPhase phase)
    {
        // The receivers as they stand now (an earlier callback may have added or removed some),
        // copied first, so callbacks that change the object's components do not disturb the round.
        var receivers = ReceiversOf(target);
        int start = _receiverCount;
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.Destroyed) continue;
            if (_receiverCount == _receivers.Length) Array.Resize(ref _receivers, _receiverCount * 2);
            _receivers[_receiverCount++] = b;
        }
        int end = _receiverCount;
        for (int i = start; i < end; i++)
        {
            var b = _receivers[i];
            if (b.Destroyed || !b.Started || !b.EnabledFlag || !b.SceneObject.ActiveInHierarchy) continue;
            if (!TakesPart(other)) break;
            long t = FrameProfiler.Begin();
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: b.OnTriggerEnter(other); break;
                    case ContactPhase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { World.ReportCallbackError(b, "OnTrigger" + phase, ex); }
            if (FrameProfiler.Enabled) FrameProfiler.End(TriggerGroup(phase), b.GetType(), t);
        }
        Array.Clear(_receivers, start, end - start);
        _receiverCount = start;
    }

    /// <summary>
    /// The behaviours of the collider's object with a trigger callback, in the object's order,
    /// gathered again only when its components change. Kept apart from <see cref="Receives"/>,
    /// whose reading once a step is what tells the step that the listeners changed.
    /// </summary>
    private List<Behaviour> ReceiversOf(Collider c)
    {
        var obj = c.SceneObject;
        var receivers = c.Receivers;
        if (c.ReceiverListVersion == obj.ComponentVersion) return receivers;
        receivers.Clear();
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && HandlesTriggers(b.GetType())) receivers.Add(b);
        c.ReceiverListVersion = obj.ComponentVersion;
        return receivers;
    }

    /// <summary>
    /// Whether the collider's object has anything to call back (read again when its components
    /// change). A crowd of characters whose volumes overlap one another would keep thousands of
    /// contacts that nobody listens to: a pair where neither side listens is not tracked, and a
    /// collider that gains or loses its listeners counts as changed in that step, so its overlaps
    /// are tested again (a listener added to an object already inside a volume gets its enter).
    /// </summary>
    private bool Receives(Collider c)
    {
        var obj = c.SceneObject;
        if (c.ReceiverVersion == obj.ComponentVersion) return c.HasReceivers;
        bool any = ReceiversOf(c).Count > 0;
        c.HasReceivers = any;
        c.ReceiverVersion = obj.ComponentVersion;
        return any;
    }

    private bool HandlesTriggers(Type type)
    {
        if (_handlesTriggers.TryGetValue(type, out bool handles)) return handles;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        Type[] args = [typeof(Collider)];
        handles = false;
        foreach (var name in (ReadOnlySpan<string>)["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"])
        {
            var m = type.GetMethod(name, flags, args);
            if (m != null && m.DeclaringType != typeof(Behaviour)) handles = true;
        }
        _handlesTriggers[type] = handles;
        return handles;
    }

    // ---- rigid bodies ----

    private void IntegrateBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsKinematic || body.IsSleeping || body.SceneObject.IsHiddenByAncestor) continue;
            var v = body.Velocity;
            if (body.UseGravity) v += Gravity * dt;
            v += body.PendingAcceleration * dt;
            body.PendingAcceleration = Vector3.Zero;
            if (body.Drag > 0) v *= 1f / (1f + body.Drag * dt);
            var t = body.Transform;
            t.Position += v * dt;
            bool grounded = CollideBody(body, ref v, dt);
            body.SetVelocityRaw(v);
            body.IsGrounded = grounded;
            if (grounded && v.LengthSquared() < 0.05f * 0.05f)
            {
                body.RestTime += dt;
                if (body.RestTime > 0.3f) body.Sleep();
            }
            else body.RestTime = 0;
        }
    }

    private bool CollideBody(Rigidbody body, ref Vector3 v, float dt)
    {
        var own = BodyCollider(body);
        var t = body.Transform;
        bool grounded = false;
        if (own == null)
        {
            if (GroundPlaneEnabled && t.Position.Y < GroundHeight)
            {
                t.Position = new Vector3(t.Position.X, GroundHeight, t.Position.Z);
                Respond(body, ref v, Vector3.UnitY, dt);
                grounded = true;
            }
            return grounded;
        }
        for (int iteration = 0; iteration < 3; iteration++)
        {
            bool pushed = false;
            var shape = own.Shape;
            if (GroundPlaneEnabled && shape.Bottom < GroundHeight)
            {
                t.Position += new Vector3(0, GroundHeight - shape.Bottom, 0);
                Respond(body, ref v, Vector3.UnitY, dt);
                grounded = pushed = true;
                shape = own.Shape;
            }
            for (int i = 0; i < _colliderSlots.Count; i++)
            {
                var c = Colliders[i];
                if (c == own || c.IsTriggerVolume || c is CharacterController || c.SceneObject == body.SceneObject) continue;
                ref readonly var other = ref c.Shape;
                if (!shape.BoundsOverlap(other)) continue;
                if (c.AttachedRigidbody != null || c.SceneObject.IsHiddenByAncestor) continue;
                if (!ShapeGeometry.Penetration(shape, other, out var normal, out float depth)) continue;
                t.Position += normal * depth;
                Respond(body, ref v, normal, dt);
                if (normal.Y > 0.6f) grounded = true;
                pushed = true;
                shape = own.Shape;
            }
            if (!pushed) break;
        }
        return grounded;
    }

    private static Collider? BodyCollider(Rigidbody body)
    {
        var components = body.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { Slot: >= 0 } c && !c.IsTriggerVolume) return c;
        return null;
    }

    private void Respond(Rigidbody body, ref Vector3 v, Vector3 normal, float dt)
    {
        float into = Vector3.Dot(v, normal);
        if (into < 0)
        {
            v -= normal * into;
            // Slow contacts (resting under gravity) do not bounce, so bodies come to rest.
            if (-into > 1f) v -= normal * (into * Math.Clamp(body.Bounciness, 0, 1));
        }
        if (normal.Y > 0.6f && body.Friction > 0)
        {
            var tangent = v - normal * Vector3.Dot(v, normal);
            float speed = tangent.Length();
            if (speed > 1e-6f)
            {
                float drop = body.Friction * Gravity.Length() * dt;
                v -= tangent * MathF.Min(1f, drop / speed);
            }
        }
    }

    // ---- character controller support ----

    internal List<Collider> CollectControllerObstacles(CharacterController controller, in WorldShape shape, Vector3 motion, float margin, bool skipInitialOverlaps)
    {
        var list = _moveCandidates;
        list.Clear();
        var pad = new Vector3(margin + 0.01f);
        var min = Vector3.Min(shape.Min, shape.Min + motion) - pad;
        var max = Vector3.Max(shape.Max, shape.Max + motion) + pad;
        for (int i = 0; i < _colliderSlots.Count; i++)
        {
            var c = Colliders[i];
            if (c == controller || c.IsTriggerVolume || c is CharacterController || c.SceneObject == controller.SceneObject) continue;
            ref readonly var s = ref c.Shape;
            if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z) continue;
            if (c.SceneObject.IsHiddenByAncestor || IsCharacter(c.Transform)) continue;
            if (skipInitialOverlaps && ShapeGeometry.Overlaps(shape, s)) continue;
            list.Add(c);
        }
        return list;
    }

    internal void EndControllerMove() => _moveCandidates.Clear();

    // Colliders of characters walked by navigation agents (on the agent's object or below it)
    // never block a controller: characters are detection-only for one another.
    private static bool IsCharacter(Transform t)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at.SceneObject.GetComponent<Navigation.NavigationAgent>() != null) return true;
        return false;
    }

    // ---- queries ----

    /// <summary>
    /// The nearest collider a ray hits within <paramref name="maxDistance"/> whose object's layer
    /// is in <paramref name="layerMask"/>. Trigger volumes are skipped unless asked for; a ray
    /// that starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, bool hitTriggers = false)
    {
        hit = default;
        float lengthSq = direction.LengthSquared();
        if (!(lengthSq > 1e-12f) || !(maxDistance >= 0)) return false;
        var dir = direction / MathF.Sqrt(lengthSq);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliderSlots.Count; i++)
        {
            var c = Colliders[i];
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            if (!hitTriggers && c.IsTriggerVolume) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeGeometry.Raycast(s, origin, dir, best, out float distance, out var normal)) continue;
            if (c.SceneObject.IsHiddenByAncestor) continue;
            if (found && distance >= best) continue;
            best = distance;
            hit = new RaycastHit(c, origin + dir * distance, normal, distance);
            found = true;
        }
        return found;
    }
}
