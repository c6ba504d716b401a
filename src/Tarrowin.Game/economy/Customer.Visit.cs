using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for a customer's visit as the economy meets it, until the customers' own states
/// come: it walks to the seat it was given, sits (the table places its order), eats what the
/// kitchen sends, walks to the first unlocked register's line, pays when it is the head and the
/// till is manned, and walks off the map.
/// </summary>
public partial class Customer
{
    public enum VisitStep { ToSeat, Seated, ToLine, InLine, Leaving, Gone }

    /// <summary>Paying has begun at the register.</summary>
    public bool IsBeginCheckout;

    /// <summary>The checkout is done: the customer may leave the register's line.</summary>
    public bool IsFinishCheckout;

    /// <summary>The slot of its line the customer walks to.</summary>
    public int waitIndex;

    /// <summary>The line moved forward: walk to the slot of <see cref="waitIndex"/>.</summary>
    public bool NeedStepForward;

    /// <summary>Dishes the big eater has been served by the big-eater helper.</summary>
    public int StomachCompeltedNum;

    public VisitStep Step { get; private set; } = VisitStep.ToSeat;

    private DiningTable? _table;
    private SitPoint? _seat;
    private CashRigster? _register;
    private WaitArea? _line;
    private Vector3 _goal;
    private float _walked;

    public void AddStomachCompelted()
    {
        StomachCompeltedNum++;
        if (StomachCompeltedNum >= StomachNeedNum) kitchen?.SetHasStomach(false);
    }

    public bool IsStomachCompelted() => StomachCompeltedNum >= StomachNeedNum;

    public override void SetPosition(Vector3 position)
    {
        if (_mover.IsAlive()) _mover!.WarpPoint(position);
        var root = GetRoot();
        if (root != null) root.Position = position;
    }

    public override void SetRotation(Vector3 forward)
    {
        var root = GetRoot();
        forward.Y = 0;
        if (root != null && forward.LengthSquared() > 1e-8f) root.Rotation = Rotations.LookRotation(Vector3.Normalize(forward), Rotations.Up);
    }

    /// <summary>Places the loaded model at <paramref name="at"/> and sends it to the seat it was given.</summary>
    internal void BeginVisit(Vector3 at, DiningTable table, SitPoint seat)
    {
        var root = GetRoot();
        if (root == null) return;
        _mover = root.SceneObject.GetComponent<Mover>() ?? root.SceneObject.AddComponent<Mover>();
        SetPosition(at);
        _table = table;
        _seat = seat;
        table.SetLock(seat, true);
        WalkTo(seat.SitTransform?.Position ?? at);
        Step = VisitStep.ToSeat;
    }

    private void WalkTo(Vector3 goal)
    {
        _goal = goal;
        _walked = 0;
        _mover?.MovePoint(goal, 0.1f);
        PlayAction("Walk", false, 1);
    }

    /// <summary>Arrived: close enough, or walked long enough that a blocked path gives way to a warp.</summary>
    private bool Arrived(float dt)
    {
        var root = GetRoot();
        if (root == null) return true;
        _walked += dt;
        var d = root.Position - _goal;
        d.Y = 0;
        if (d.LengthSquared() < 0.35f * 0.35f || _walked > 20f)
        {
            _mover?.StopMove();
            if (_walked > 20f) SetPosition(_goal);
            return true;
        }
        return false;
    }

    /// <summary>One frame of the visit; false once the customer has left the map.</summary>
    internal bool UpdateVisit(float dt, CashRigster? register, Vector3 exit)
    {
        switch (Step)
        {
            case VisitStep.ToSeat:
                if (!Arrived(dt)) return true;
                if (_table == null || _seat == null || _table.Sit(_seat, this) < 0) { Leave(exit); return true; }
                Step = VisitStep.Seated;
                return true;
            case VisitStep.Seated:
                if (sitPoint != null && sitPoint.TheCustomer == this) return true;
                Step = VisitStep.ToLine;
                _line = null;
                return true;
            case VisitStep.ToLine:
                if (_line == null)
                {
                    _register = register;
                    _line = register?.SceneObject.GetComponentInChildren<WaitArea>();
                    if (_line == null || _register == null) { _line = null; return true; }
                    int slot = _line.GetFreePointIndex();
                    if (slot < 0) { _line = null; return true; }
                    waitIndex = slot;
                    _line.LineCount++;
                    WalkTo(_line.Points[slot].Position);
                    return true;
                }
                if (!Arrived(dt)) return true;
                _line.Occupy(waitIndex, this);
                FaceSlot();
                NeedStepForward = false;
                Step = VisitStep.InLine;
                return true;
            case VisitStep.InLine:
                if (_line == null || _register == null) { Leave(exit); return true; }
                if (NeedStepForward)
                {
                    if (_goal != _line.Points[waitIndex].Position) WalkTo(_line.Points[waitIndex].Position);
                    if (!Arrived(dt)) return true;
                    NeedStepForward = false;
                    FaceSlot();
                    PlayAction("Idle", false, 1);
                }
                if (!_line.IsLineHead(this)) return true;
                if (IsFinishCheckout)
                {
                    _line.Leave();
                    Leave(exit);
                    return true;
                }
                if (!IsBeginCheckout && _register.CanCheckout(this)) _register.EnterCheckout(this);
                return true;
            case VisitStep.Leaving:
                if (!Arrived(dt)) return true;
                Step = VisitStep.Gone;
                Destroy();
                return false;
            default:
                return false;
        }
    }

    private void FaceSlot()
    {
        if (_line != null && waitIndex >= 0 && waitIndex < _line.Points.Count) SetRotation(_line.Points[waitIndex].Forward);
        PlayAction("Idle", false, 1);
    }

    private void Leave(Vector3 exit)
    {
        Step = VisitStep.Leaving;
        WalkTo(exit);
    }
}
