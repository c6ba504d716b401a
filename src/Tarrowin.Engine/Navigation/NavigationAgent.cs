using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Navigation;

/// <summary>
/// Walks its object over the world's walkable area (see <see cref="NavigationService"/>).
/// Paths are computed inside <see cref="SetDestination"/> unless the frame's search budget is
/// spent: then the request waits in the service's queue with <see cref="PathPending"/> true and
/// the agent standing still, and the path comes at the start of the agents' run of a later
/// frame (a new destination meanwhile replaces the waiting one; stopping the path, warping or
/// disabling withdraws it). The agent walks at <see cref="Speed"/> until the remaining path is within
/// <see cref="StoppingDistance"/>, where it stops with a velocity of exactly zero. While it
/// walks it turns its object toward its velocity; at rest it leaves the rotation alone.
/// Agents do not avoid one another. A disabled agent keeps no path and does not move its
/// object; enabling it off the walkable area puts it on the nearest walkable point.
/// </summary>
public sealed class NavigationAgent : Component, ISlotted
{
    private const float HeightTolerance = 0.01f;

    [FieldInfo("Walking speed in metres per second of game time.")]
    public float Speed = 3.5f;

    [FieldInfo("Turning speed in degrees per second while walking.")]
    public float AngularSpeed = 360f;

    [FieldInfo("The agent stops once the rest of its path is this short.")]
    public float StoppingDistance;

    [FieldInfo("The agent writes its object's world position.")]
    public bool UpdatePosition = true;

    [FieldInfo("The agent turns its object toward its velocity while walking.")]
    public bool UpdateRotation = true;

    internal int Slot = -1;

    int ISlotted.Slot { get => Slot; set => Slot = value; }
    private readonly NavigationPath _path = new();
    private int _next;
    private bool _hasPath;
    private bool _isStopped;
    private Vector3 _velocity;
    private Vector3 _destination;
    private Vector3 _ownPosition;
    private NavigationPathStatus _status = NavigationPathStatus.Complete;
    private bool _pending;
    private Vector3 _pendingTarget;
    internal bool Queued;

    /// <summary>Where the agent is going: the destination's projection onto the walkable area (the end of its path).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>A stopped agent keeps its path but does not move.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) _velocity = Vector3.Zero;
        }
    }

    /// <summary>True while a destination waits for its path (see the class summary).</summary>
    public bool PathPending => _pending;

    public bool HasPath => _hasPath;

    public NavigationPathStatus PathStatus => _status;

    /// <summary>Metres per second; exactly zero at rest, stopped, or without a path.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>
    /// The straight-line distance from the agent to its reported destination (the requested
    /// point while the path is pending); 0 without a path.
    /// </summary>
    public float RemainingDistance => _hasPath || _pending ? Vector3.Distance(Position, _destination) : 0f;

    /// <summary>The agent's position: its object's, or its own when it does not update the object.</summary>
    public Vector3 Position => UpdatePosition ? Transform.Position : _ownPosition;

    /// <summary>True when the agent stands on a walkable cell of the world's area.</summary>
    public bool IsOnNavigationArea
    {
        get
        {
            var grid = World.GetService<NavigationService>().Grid;
            return grid != null && IsOnArea(grid, Position);
        }
    }

    /// <summary>The agent's position followed by the corners still ahead; 0 without a path.</summary>
    public int CornerCount => _hasPath ? 1 + _path.CornerCount - _next : 0;

    /// <summary>Copies the position and the corners still ahead into a buffer; returns how many were copied.</summary>
    public int GetCorners(Vector3[] results)
    {
        int total = CornerCount, n = Math.Min(total, results.Length);
        if (n == 0) return 0;
        results[0] = Position;
        var buffer = _path.Buffer;
        for (int i = 1; i < n; i++) results[i] = buffer[_next + i - 1];
        return n;
    }

    /// <summary>
    /// Computes a path to the point (projected onto the walkable area) and starts walking it
    /// unless stopped; or, when the frame's search budget is spent, queues the request (true,
    /// path pending). False, with no path, on a disabled agent or without a walkable area.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || Slot < 0)
        {
            Log.Debug($"navigation agent on '{Transform.GetPath()}' is disabled; destination ignored");
            return false;
        }
        var service = World.GetService<NavigationService>();
        if (service.Grid != null && !service.CanSearchNow)
        {
            _pending = true;
            _pendingTarget = target;
            _destination = target;
            _hasPath = false;
            _next = 0;
            _velocity = Vector3.Zero;
            if (!Queued)
            {
                Queued = true;
                service.Enqueue(this);
            }
            return true;
        }
        _pending = false;
        return Compute(service, target);
    }

    /// <summary>The service's turn for this agent's queued request; a withdrawn one is dropped.</summary>
    internal void ServeQueued(NavigationService service)
    {
        Queued = false;
        if (!_pending) return;
        _pending = false;
        if (Slot >= 0 && IsActiveAndEnabled) Compute(service, _pendingTarget);
    }

    private bool Compute(NavigationService service, Vector3 target)
    {
        var grid = service.Grid;
        if (grid != null) SnapOntoArea(grid);
        _status = service.CalculatePath(Position, target, _path);
        if (_status == NavigationPathStatus.Invalid)
        {
            _hasPath = false;
            _destination = target;
            _velocity = Vector3.Zero;
            _next = 0;
            return false;
        }
        _hasPath = true;
        _next = 1;
        _destination = _path.End;
        _velocity = Vector3.Zero;
        if (!_isStopped && Remaining(Position) > StoppingDistance)
        {
            var first = _path[1] - _path[0];
            if (first.LengthSquared() > 1e-12f) _velocity = Vector3.Normalize(first) * Speed;
        }
        return true;
    }

    /// <summary>Drops the path, or the request waiting for one; the agent stands still.</summary>
    public void ResetPath()
    {
        _pending = false;
        _hasPath = false;
        _path.Clear();
        _next = 0;
        _velocity = Vector3.Zero;
    }

    /// <summary>
    /// Puts the agent exactly at a point, on the walkable area or not (a seat on a chair), and
    /// drops its path. False, doing nothing, on a disabled agent.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled) return false;
        ResetPath();
        SetPosition(position, exact: true);
        return true;
    }

    protected internal override void OnEnable()
    {
        var service = World.GetService<NavigationService>();
        _ownPosition = Transform.Position;
        service.Register(this);
        if (service.Grid != null) SnapOntoArea(service.Grid);
    }

    protected internal override void OnDisable()
    {
        World.GetService<NavigationService>().Unregister(this);
        ResetPath();
    }

    internal void Tick(float dt, NavigationGrid? grid)
    {
        if (!_hasPath || _isStopped) { _velocity = Vector3.Zero; return; }
        if (dt <= 0) return;
        var start = Position;
        float remaining = Remaining(start);
        if (remaining <= StoppingDistance || !(Speed > 0)) { _velocity = Vector3.Zero; return; }

        // Stop a hair inside the stopping distance, so the distance to the destination is
        // within it however the sums round.
        float stopAt = StoppingDistance > 0 ? StoppingDistance * 0.99f : 0f;
        float step = Speed * dt;
        bool arrives = remaining - stopAt <= step;
        Vector3 pos;
        if (arrives && stopAt == 0f)
        {
            pos = _path.End;
            _next = _path.CornerCount;
        }
        else pos = Walk(start, arrives ? remaining - stopAt : step);
        SetPosition(pos, exact: false);
        if (arrives)
        {
            _velocity = Vector3.Zero;
            return;
        }
        _velocity = (pos - start) / dt;
        if (UpdateRotation) TurnToward(_velocity, dt);
    }

    private Vector3 Walk(Vector3 pos, float distance)
    {
        var corners = _path.Buffer;
        int count = _path.CornerCount;
        while (distance > 0 && _next < count)
        {
            var delta = corners[_next] - pos;
            float d = delta.Length();
            if (d <= distance)
            {
                pos = corners[_next];
                distance -= d;
                _next++;
            }
            else
            {
                pos += delta * (distance / d);
                distance = 0;
            }
        }
        return pos;
    }

    private float Remaining(Vector3 pos)
    {
        int count = _path.CornerCount;
        if (_next >= count) return 0;
        var corners = _path.Buffer;
        float sum = Vector3.Distance(pos, corners[_next]);
        for (int i = _next + 1; i < count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    private void TurnToward(Vector3 velocity, float dt)
    {
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        if (flat.LengthSquared() < 1e-10f) return;
        var t = Transform;
        var target = Rotations.LookRotation(flat);
        var current = t.Rotation;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(current, target)));
        float angle = 2f * MathF.Acos(dot) * Rotations.Rad2Deg;
        float maxTurn = AngularSpeed * dt;
        t.Rotation = angle <= maxTurn || angle < 1e-3f ? target : Quaternion.Slerp(current, target, maxTurn / angle);
    }

    private static bool IsOnArea(NavigationGrid grid, Vector3 p)
    {
        int cell = grid.CellIndexOf(p);
        return cell >= 0 && MathF.Abs(grid.Heights[cell] - p.Y) <= HeightTolerance;
    }

    private void SnapOntoArea(NavigationGrid grid)
    {
        var p = Position;
        if (IsOnArea(grid, p)) return;
        if (grid.SamplePosition(p, out var nearest)) SetPosition(nearest, exact: false);
    }

    private void SetPosition(Vector3 p, bool exact)
    {
        _ownPosition = p;
        if (!UpdatePosition) return;
        var t = Transform;
        t.Position = p;
        if (exact && t.Parent != null) SettleExactly(t, p);
    }

    /// <summary>
    /// Under a parent, world = parent pose × local rounds; nudge the local position by a few
    /// units in the last place until the world position reads back exactly.
    /// </summary>
    private static void SettleExactly(Transform t, Vector3 p)
    {
        for (int round = 0; round < 8; round++)
        {
            var w = t.Position;
            if (w == p) return;
            var local = t.LocalPosition;
            var axisX = t.Parent!.TransformDirection(Vector3.UnitX);
            var axisY = t.Parent.TransformDirection(Vector3.UnitY);
            var axisZ = t.Parent.TransformDirection(Vector3.UnitZ);
            local.X = Nudge(local.X, Vector3.Dot(p - w, axisX));
            local.Y = Nudge(local.Y, Vector3.Dot(p - w, axisY));
            local.Z = Nudge(local.Z, Vector3.Dot(p - w, axisZ));
            t.LocalPosition = local;
        }
    }

    private static float Nudge(float value, float error) =>
        error > 0 ? MathF.BitIncrement(value) : error < 0 ? MathF.BitDecrement(value) : value;
}
