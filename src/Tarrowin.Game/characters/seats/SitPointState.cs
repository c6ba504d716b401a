/*
 * Drives a seat as a state machine whose single timer serves eating, cleaning and big-eater
 * feeding. SetSit seats a customer, PutItem delivers a dish, and each Update advances the steps
 * whose conditions hold. A finished meal ends in SetUp, which leaves the seat dirty and open to a
 * cleaner; cleaning ends in EndDirty, which makes it available again. ForceLeave skips the dirty
 * stage. Call init before the first Update, because it connects the charge manager to the methods
 * that take on and release a cleaner.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The runtime state of one seat: who sits there, the dish being eaten and its timer, whether
/// the seat is dirty and who cleans it. Free → reserved → occupied → eating → dirty → being
/// cleaned → free; the owning table ticks it every frame.
/// </summary>
public sealed class SitPointState
{
    public const string CleanEffect = "Cleam_Effect";
    public const string CleanIcon = "cleanner";

    public bool Unlock;
    public DiningTable? table;
    public SitPoint? Point;
    public bool IsLocked;
    public bool IsBusy;
    public Customer? TheCustomer;
    public Role? TheCleanner;
    public CleanState State = CleanState.CS_VERY_CLEAN;
    public Item? Item;
    public SceneObject? DirtyGO;
    /// <summary>
    /// Remembers which pool DirtyGO came from, so EndDirty can return it there.
    /// </summary>
    public string DirtyGOPoolName = "";
    /// <summary>
    /// Shared by three activities, so whatever starts or ends one resets it to zero; leftover time
    /// would shorten the next.
    /// </summary>
    private float _interval;
    public EatState EatState = EatState.ES_NONE;
    public SitModel SitModel;
    public ChargedManager chargedManager = new();
    /// <summary>
    /// Held in a field so Update passes the same delegate every frame instead of allocating one.
    /// </summary>
    private Action? _chargedSucced;
    /// <summary>
    /// Dishes waiting for a big eater, oldest first: PutItem appends and FeedBigEater takes index
    /// 0. The 10 is only initial capacity, not a limit.
    /// </summary>
    private readonly List<Item> _stomachList = new(10);
    private SimpleEffect? _eatEffect;
    public bool IsItemFlying;

    /// <summary>The running timer of eating, cleaning or big-eater feeding (read by tests).</summary>
    public float Interval => _interval;

    public IReadOnlyList<Item> StomachList => _stomachList;

#pragma warning disable IDE1006 // fixed name: the seat state's init, as the table calls it
    /// <summary>
    /// A fresh charge manager drops any worker held by the previous one. Occupancy, dirt and Unlock
    /// are left untouched.
    /// </summary>
    public void init()
#pragma warning restore IDE1006
    {
        chargedManager = new ChargedManager();
        _chargedSucced = SuccessCharged;
        chargedManager.ClearWorkHandle = LeaveCharged;
        SitModel = SitModel.Normal;
        _stomachList.Clear();
        _eatEffect = null;
        IsItemFlying = false;
    }

    /// <summary>Whether a new customer may be given this seat.</summary>
    public bool IsFree => Unlock && !IsLocked && !IsBusy && State == CleanState.CS_VERY_CLEAN;

    /// <summary>
    /// TheCustomer is assigned before Sit runs, so the customer already finds itself on the seat.
    /// Item, IsBusy and State are written afterwards and override anything Sit does to them.
    /// </summary>
    public void SetSit(Customer customer)
    {
        TheCustomer = customer;
        customer.Sit(this);
        Item = null;
        IsBusy = true;
        State = CleanState.CS_VERY_CLEAN;
    }

    /// <summary>
    /// In the Stomach model a dish only joins the queue and EatState stays unchanged, so SetModel
    /// has to come before the first dish; otherwise that dish is eaten as a normal meal.
    /// </summary>
    public void PutItem(Item item)
    {
        IsItemFlying = false;
        if (SitModel == SitModel.Stomach)
        {
            _stomachList.Add(item);
            return;
        }
        Item = item;
        _interval = 0;
        EatState = EatState.ES_EAT;
        TheCustomer?.StartEat(item.ItemId);
    }

    public void SetModel(SitModel model) => SitModel = model;

    /// <summary>
    /// Starts cleaning without a charge. Nothing is checked here, so test CanClear first; setting
    /// IsBusy then makes CanClear false for everyone else.
    /// </summary>
    public void ClearDirty(Role cleaner)
    {
        TheCleanner = cleaner;
        IsBusy = true;
        _interval = 0;
    }

    /// <summary>
    /// Success callback of the charge: whoever completed it becomes the cleaner, and Clean starts
    /// counting from zero.
    /// </summary>
    public void SuccessCharged()
    {
        TheCleanner = chargedManager.Worker;
        IsBusy = true;
        _interval = 0;
    }

    /// <summary>
    /// Abandoned cleaning keeps no progress: State stays dirty, CanClear becomes true again, and
    /// the next cleaner starts from zero.
    /// </summary>
    public void LeaveCharged()
    {
        TheCleanner = null;
        IsBusy = false;
        _interval = 0;
    }

    public bool CanClear() => !IsBusy && State == CleanState.CS_DIRTY;

    /// <summary>
    /// Compares by reference; a missing table, kitchen or current order gives null, which never
    /// equals this seat, so the result is false.
    /// </summary>
    public bool CheckCookingIsMine() => table?.GetKitchen()?.CurrentFoodOrdel?.SitState == this;

    public void RemoveMyOrder() => table?.GetKitchen()?.RemoveOrder(this);

    /// <summary>
    /// Empties the seat without calling SetUp, so no garbage is spawned and an unlocked seat is
    /// free at once.
    /// </summary>
    public void ForceLeave()
    {
        TheCustomer = null;
        IsLocked = false;
        IsBusy = false;
        State = CleanState.CS_VERY_CLEAN;
        ClearMeal();
    }

    // A big eater that leaves angry between two dishes must not hand its queue and its
    // big-eater model to the next customer, who would then wait for ever on dishes that
    // are not its own.
    private void ClearMeal()
    {
        if (Item != null) Recycle(Item.go, Item.Prefab);
        Item = null;
        EatState = EatState.ES_NONE;
        foreach (var dish in _stomachList) Recycle(dish.go, dish.Prefab);
        _stomachList.Clear();
        SitModel = SitModel.Normal;
        if (_eatEffect.IsAlive()) _eatEffect!.Clear();
        _eatEffect = null;
        _interval = 0;
    }

    internal void Update(float deltaTime)
    {
        // Charging runs first, so a charge that succeeds in this frame lets Clean begin in the
        // same frame.
        chargedManager.UpdateCharged(deltaTime, _chargedSucced);
        if (EatState == EatState.ES_EAT && TheCustomer != null) Eat(deltaTime);
        if (State == CleanState.CS_DIRTY && TheCleanner != null) Clean(deltaTime);
        if (SitModel == SitModel.Stomach && TheCustomer != null && _stomachList.Count > 0) FeedBigEater(deltaTime);
    }

    private void Eat(float dt)
    {
        var customer = TheCustomer!;
        _interval += dt;
        customer.PlayAction("Eating", false, 1);
        // Without loaded constants a normal customer eats for 2 seconds: with frames of 0.5, the
        // fourth brings the timer to 2.0 and ends the dish.
        float eatTime = customer.IsStomach ? customer.StomachEatTimer : GameEntry.Constant?.ConstantData.EatSpeed ?? 2f;
        if (_interval < eatTime) return;
        _interval = 0;
        if (Item == null) return;
        // Read before Item is cleared, because EndEat and SetUp still need the id.
        int foodId = Item.ItemId;
        EatState = EatState.ES_NONE;
        customer.EndEat(foodId);
        Recycle(Item.go, Item.Prefab);
        Item = null;
        customer.PlayAction("SitIdle", false, 1);
        // Counted before the check below, so the dish just eaten can be the one that completes the
        // goal. If it does not, the customer stays seated and a new order is placed.
        customer.AddGoalCompeleteNum();
        if (customer.CurrentGoalFinished()) SetUp(foodId);
        else table?.GetKitchen()?.PlaceOrder(this);
    }

    private void Clean(float dt)
    {
        var cleaner = TheCleanner!;
        _interval += dt;
        cleaner.PlayAction("Clean", false, 1);
        var root = cleaner.GetRoot();
        if (root != null && DirtyGO.IsAlive())
        {
            var to = DirtyGO!.Transform.Position - root.Position;
            // Dropping the height keeps the cleaner upright while it turns towards the garbage.
            to.Y = 0;
            // Closer than 0.0001 units there is no usable direction, so the current rotation
            // stays.
            if (to.LengthSquared() > 1e-8f) cleaner.SetRotation(to);
        }
        float cleanTime = cleaner.Base?.CleanSpeed ?? 0;
        // Progress is a fraction: 0.5 of 2 seconds shows 0.25. A zero clean time shows a full bar
        // instead of dividing by zero, and cleaning then ends in this same frame.
        cleaner.HUD?.SetWorkProgress(true, cleanTime > 0 ? _interval / cleanTime : 1);
        cleaner.HUD?.SetWorkIcon(CleanIcon);
        if (cleaner is Player) chargedManager.PlayWorkAudio(15);
        if (_interval < cleanTime) return;
        EndDirty();
        GuideManager.Instance.CloseTaskGuide(TaskGuideType.CleanTable, 0, table);
    }

    private void FeedBigEater(float dt)
    {
        var customer = TheCustomer!;
        // Created with the first dish and kept across the following ones, until the meal ends or
        // ClearMeal removes it.
        if (_eatEffect == null && Point?.EatTransform is { } eat)
        {
            _eatEffect = EntityHelper.ShowSimpleEffect(EntityHelper.EatingEffect, 30, go => go.Transform.Position = eat.Position, 1);
        }
        _interval += dt;
        customer.PlayAction("Eating02", false, 1);
        if (_interval < customer.StomachEatTimer) return;
        _interval = 0;
        // The dish stays in the queue while it is eaten and leaves only when its time is up.
        var dish = _stomachList[0];
        _stomachList.RemoveAt(0);
        Recycle(dish.go, dish.Prefab);
        customer.AddEatStomach();
        if (!customer.IsEatStomachCompelted()) return;
        SitModel = SitModel.Normal;
        // The last dish eaten decides which garbage is left.
        SetUp(dish.ItemId);
        if (_eatEffect.IsAlive()) _eatEffect!.Clear();
        _eatEffect = null;
    }

    internal void SetUp(int foodId)
    {
        TheCustomer?.StandUp();
        State = CleanState.CS_DIRTY;
        var row = GameEntry.DataTable?.GetDataTable<TBItemBase>()?.GetDataRow(foodId);
        // An item without a garbage prefab or pool spawns nothing, yet the seat is still dirty and
        // needs cleaning.
        if (row != null && !string.IsNullOrEmpty(row.GarbagePrefab) && SimplePool.Instance.GetPool(row.GarbagePrefab) is { } pool && Point?.EatTransform != null)
        {
            DirtyGO = pool.Spawn(true);
            DirtyGO.Transform.SetParent(Point.EatTransform, false);
            DirtyGO.Transform.LocalPosition = Vector3.Zero;
            DirtyGO.Transform.LocalScale = Vector3.One;
            DirtyGOPoolName = row.GarbagePrefab;
        }
        // Released only after StandUp. With IsBusy off the seat can be cleaned, while the dirty
        // State still keeps new customers away.
        TheCustomer = null;
        IsLocked = false;
        IsBusy = false;
        GuideManager.Instance.ShowNextInGuide(GuideStapes.Eat);
    }

    internal void EndDirty()
    {
        var cleaner = TheCleanner;
        IsBusy = false;
        State = CleanState.CS_VERY_CLEAN;
        cleaner?.HUD?.SetWorkProgress(false, 0);
        cleaner?.PlayAction("Idle", false, 1);
        // A hired cleaner gets the job counted towards its goal; anyone else, even no cleaner at
        // all, takes the sound and effect branch.
        if (cleaner is Cleanner npc)
        {
            npc.AddGoalCompeleteNum();
            // The seat lets its cleaner go: a cleaner still named as this seat's worker would be
            // unlinked from the seat it cleans next when someone cleans this one again.
            if (chargedManager.Worker == npc) chargedManager.Worker = null;
            if (npc.ChargedManager == chargedManager) npc.ChargedManager = null;
        }
        else
        {
            SoundVolumeModule.Instance.PlaySound(16, SoundVolumeModule.SceneGroup, false, 0);
            if (DirtyGO.IsAlive())
            {
                // Copied now because the garbage is recycled below, and the callback must not
                // depend on it.
                var at = DirtyGO!.Transform.Position;
                EntityHelper.ShowSimpleEffect(CleanEffect, 0, go =>
                {
                    go.Transform.Position = at;
                    go.Transform.LocalScale = Vector3.One;
                }, 1);
            }
            if (chargedManager.Worker != null) chargedManager.ClearWorkStatus(chargedManager.Worker, null);
        }
        Recycle(DirtyGO, DirtyGOPoolName);
        DirtyGO = null;
        DirtyGOPoolName = "";
        GuideManager.Instance.ShowNextInGuide(GuideStapes.Clean);
        TheCleanner = null;
    }

    /// <summary>
    /// Ignores a null or dead object. An object whose pool name is empty or unknown is destroyed
    /// instead of pooled.
    /// </summary>
    private static void Recycle(SceneObject? go, string pool)
    {
        if (!go.IsAlive()) return;
        var p = string.IsNullOrEmpty(pool) ? null : SimplePool.Instance.GetPool(pool);
        if (p != null) p.Recycle(go);
        else go!.World.Destroy(go);
    }
}
