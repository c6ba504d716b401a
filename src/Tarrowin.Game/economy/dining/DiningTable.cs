using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The building that owns a table's seats: one seat state per seat, unlocked by the level of
/// its kitchen. It seats customers and places their orders, hands dirty seats to cleaners, lets
/// the player clean a dirty seat by standing on it, and ticks every seat each frame.
/// </summary>
public class DiningTable : Building, ITriggerAreaOwner
{
    [FieldInfo("The seats: where the customer sits (also its cleaning area), where the dish lies, and the seat's trigger area.")]
    public List<SitPoint> SitPoints = [];

    [FieldInfo("The building id of the kitchen that serves the table; the table takes its level from it.")]
    public int KitchenId;

    /// <summary>The kitchen, looked up once from <see cref="KitchenId"/>.</summary>
    [NotSerialized]
    public Kitchen? Kitchen;

    [NotSerialized]
    public readonly List<SitPointState> SitStates = [];

    private bool _kitchenLooked;

    protected override void Awake()
    {
        base.Awake();
        TriggerArea.Own(SceneObject, this);
        InitSits(SitPoints);
    }

    /// <summary>Makes one seat state per seat point, free and clean, locked out beyond the level's seat count.</summary>
    public void InitSits(IEnumerable<SitPoint> points)
    {
        SitStates.Clear();
        int i = 0;
        foreach (var point in points)
        {
            var seat = new SitPointState
            {
                table = this, Point = point, TheCustomer = null, IsBusy = false, State = CleanState.CS_VERY_CLEAN,
                EatState = EatState.ES_NONE, IsLocked = false, Unlock = true,
            };
            if (Base != null && i >= Base.Boundary) seat.Unlock = false;
            seat.init();
            SitStates.Add(seat);
            i++;
        }
    }

    public Kitchen? GetKitchen()
    {
        if (Kitchen == null && !_kitchenLooked && scene != null)
        {
            _kitchenLooked = true;
            Kitchen = scene.GetBuildingById(KitchenId) as Kitchen;
        }
        return Kitchen;
    }

    public SitPoint? GetEmptyAndCleanSit()
    {
        foreach (var s in SitStates) if (s.IsFree) return s.Point;
        return null;
    }

    public SitPoint? GetDirtySit()
    {
        foreach (var s in SitStates) if (s.Unlock && s.State == CleanState.CS_DIRTY && !s.IsBusy) return s.Point;
        return null;
    }

    public bool IsAllDirty(out List<Vector3> dirties)
    {
        dirties = [];
        bool all = true;
        foreach (var s in SitStates)
        {
            if (!s.Unlock) continue;
            if (s.State != CleanState.CS_DIRTY) { all = false; continue; }
            if (s.Point?.EatTransform != null) dirties.Add(s.Point.EatTransform.Position);
        }
        return all;
    }

    public void SetLock(SitPoint sitPoint, bool isLock)
    {
        var seat = GetSitPointState(GetIndexBySitPoint(sitPoint));
        if (seat != null) seat.IsLocked = isLock;
    }

    public int GetIndexBySitPoint(SitPoint? point)
    {
        for (int i = 0; i < SitStates.Count; i++) if (SitStates[i].Point == point) return i;
        return -1;
    }

    public SitPointState? GetSitPointState(int index) => index >= 0 && index < SitStates.Count ? SitStates[index] : null;

    /// <summary>Seats the customer and, unless it is a big eater, orders for it; the seat's position, -1 for a seat not at this table.</summary>
    public int Sit(SitPoint point, Customer customer)
    {
        int index = GetIndexBySitPoint(point);
        if (index < 0)
        {
            Log.Error("this point is wrong!");
            return -1;
        }
        customer.PlayAction("SitIdle", false, 1);
        if (point.SitTransform != null)
        {
            customer.SetPosition(point.SitTransform.Position);
            if (point.EatTransform != null)
            {
                var to = point.EatTransform.Position - point.SitTransform.Position;
                to.Y = 0;
                customer.SetRotation(to);
            }
        }
        var seat = SitStates[index];
        customer.kitchen = GetKitchen();
        customer.sitPoint = seat;
        seat.SetSit(customer);
        if (!customer.IsStomach) GetKitchen()?.PlaceOrder(seat);
        return index;
    }

    public void CleanUpSit(SitPoint point, Cleanner cleanner)
    {
        var seat = GetSitPointState(GetIndexBySitPoint(point));
        if (seat == null)
        {
            Log.Error("this point is wrong!");
            return;
        }
        cleanner.ChargedManager = seat.chargedManager;
        seat.chargedManager.Worker = cleanner;
        seat.ClearDirty(cleanner);
    }

    public override void InitBuildData(bool needEffect)
    {
        var row = LevelRow(KitchenId, out bool hasLevel);
        if (!hasLevel) return;
        Base = row;
        if (row == null) return;
        for (int i = 0; i < SitStates.Count; i++) SitStates[i].Unlock = i < row.Boundary;
        ChangeModel();
    }

    public override void ChangeModel()
    {
        if (Base != null) SwapModel(Base.ChairPrefabs);
    }

    public void TriggerEnter(Role role, Transform area) { }

    public void TriggerExit(Role role, Transform area) { }

    /// <summary>The player standing on a dirty seat cleans it, at once and without a charge.</summary>
    public void TriggerStay(Role role, Transform area)
    {
        if (role is not Player player || !player.CanCharged()) return;
        foreach (var seat in SitStates)
        {
            if (seat.Point == null || (seat.Point.SitTransform != area && seat.Point.TrrigerArea != area)) continue;
            if (!seat.CanClear()) return;
            player.ChargedManager = seat.chargedManager;
            player.SetActiveAttach(false);
            seat.chargedManager.SuccessCharged(null);
            seat.SuccessCharged();
            seat.chargedManager.Worker = player;
            seat.ClearDirty(player);
            return;
        }
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        foreach (var seat in SitStates) seat.Update(dt);
    }
}
