/*
 * Supplies the steps that turn a kitchen's order into a dish at a seat, as a shared base and four
 * variants: one good per dish, portions of a big good, a mix from all containers, and a run of
 * dishes for one customer. CanCook picks the order, Cook takes its goods, CookingAction and
 * CookEndAction start and end the show, and Comsume sends the dish off through ServeDish. The
 * steps pass results to each other through the kitchen's current order: Original or OriginalList
 * holds the goods taken, FlyEnd tells that they have arrived, and FoodID names the dish. KitChen
 * must be set before Init or any other step runs.
 */
using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The kind-specific part of a kitchen's cooking: how an order and its goods are chosen, how
/// the goods reach the cooking spot, how long cooking takes, which dish is served and what the
/// worker shows meanwhile. The kitchen runs the cycle and calls these steps.
/// </summary>
public abstract class kitchenHeplerBase
{
    public const string CookingEffect = "CookingEffect";
    public const string CookingEffectLarge = "CookingEffect_Large";
    public const string CookingEffectLarge2 = "CookingEffect_Large2";

    public Kitchen KitChen = null!;
    public string WorkIcon = "cook";
    public string ActionName = "Cooking";
    public int WorkAudio = 12;

    /// <summary>
    /// Looked up on each access, so a change of worker shows at once. It can be null, which is why
    /// the steps copy it to a local and test that.
    /// </summary>
    protected Role? Worker => KitChen.ChargedManager.Worker;

    public abstract void Init();

    /// <summary>Chooses the next order and its good.</summary>
    public abstract bool CanCook(out FoodOrder? _order);

    /// <summary>Takes the good(s) for the current order.</summary>
    public abstract bool Cook();

    /// <summary>Finishes the dish and sends it to the seat.</summary>
    public abstract void Comsume();

    public virtual void Update(float elapseSeconds) { }

    public virtual void CanCookAction() => Worker?.PlayAction("CutIdle", false, 1);

    public virtual void CookStartAction() { }

    public virtual void CookingAction()
    {
        var worker = Worker;
        if (worker == null) return;
        KitChen.ChargedManager.PlayWorkAudio(WorkAudio);
        worker.PlayAction(ActionName, false, 1);
        worker.HUD?.SetWorkIcon(WorkIcon);
    }

    public virtual void CookEndAction()
    {
        // Stopped before the worker is tested, so the sound ends even when nobody is at the post
        // any more.
        KitChen.ChargedManager.StopWorkAudio();
        var worker = Worker;
        if (worker == null) return;
        worker.PlayAction("CutIdle", false, 1);
        worker.HUD?.SetWorkProgress(false, 0);
    }

    public virtual void BreakOffWork() => KitChen.ChargedManager.StopWorkAudio();

    public virtual float GetCookSpeed() => 1f;

    /// <summary>Seconds per dish: the worker's cooking speed from its level row.</summary>
    public virtual float GetCookTimer() => Worker?.Base?.CookingSpeed ?? 0f;

    // ---- shared steps ----

    /// <summary>Flies a raw good 1 s to the cooking spot; its landing marks the order's goods as arrived.</summary>
    protected void FlyToPot(Item item, FoodOrder order)
    {
        var spot = KitChen.FoodPosition;
        if (!item.go.IsAlive() || spot == null)
        {
            // With no live model or no cooking spot there is nothing to fly, and no landing would
            // ever set the flag, so the goods count as arrived now.
            order.FlyEnd = true;
            return;
        }
        var t = item.go!.Transform;
        t.SetParent(spot, true);
        var fly = FlyManager.Instance.GetFlyParams();
        fly.trans = t;
        fly.startPos = t.Position;
        fly.endPos = spot.Position;
        fly.druation = 1f;
        // The callback holds this order itself, so the landing marks the right one even if the
        // kitchen's current order has changed meanwhile.
        fly.callBack = () => order.FlyEnd = true;
        FlyManager.Instance.AddFlyParam(fly, item);
    }

    /// <summary>Spawns the dish at the cooking spot and flies it to the seat's eating point, where the seat receives it.</summary>
    protected void ServeDish(FoodOrder order, int dishId, float duration)
    {
        var seat = order.SitState;
        var eat = seat?.Point?.EatTransform;
        var dish = Item.Spawn(dishId);
        if (seat == null || eat == null || dish == null)
        {
            Log.Error($"kitchen {KitChen.BuildingId}: dish {dishId} cannot be served (no seat, eating point or model)");
            // Takes back the flag that some callers set just before this call; no landing will
            // follow, so the seat must not go on waiting for a dish.
            if (seat != null) seat.IsItemFlying = false;
            return;
        }
        var t = dish.go!.Transform;
        t.SetParent(eat, false);
        // Without a cooking spot the dish starts at the eating point, and the flight covers no
        // distance but still ends in the landing callback.
        t.Position = KitChen.FoodPosition?.Position ?? eat.Position;
        t.LocalRotation = Quaternion.Identity;
        var fly = FlyManager.Instance.GetFlyParams();
        fly.trans = t;
        fly.startPos = t.Position;
        fly.endPos = eat.Position;
        fly.druation = duration;
        fly.UserData = seat;
        // The seat gets the dish and the served figure goes up only on landing, not when the dish
        // is sent off.
        fly.callBack = () =>
        {
            seat.PutItem(dish);
            EconomyFigures.DishServed();
        };
        FlyManager.Instance.AddFlyParam(fly, dish);
    }

    protected TBItemBase? Row(int itemId) => GameEntry.DataTable?.GetDataTable<TBItemBase>()?.GetDataRow(itemId);

    /// <summary>
    /// Parses with the invariant culture, so "2.5" reads as 2.5 on a system that writes decimals
    /// with a comma. Missing or unreadable text gives the fallback.
    /// </summary>
    protected static float ConstFloat(int id, float fallback) =>
        float.TryParse(Game.GetConstValue(id), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}

/// <summary>The helper of simple kitchens and drink bars: one good of the next container in turn becomes one dish.</summary>
public sealed class SimpleHelper : kitchenHeplerBase
{
    private SimpleEffect? _fire;
    /// <summary>
    /// Index of the container that last supplied a good; -1 makes the first search begin at
    /// container 0.
    /// </summary>
    private int _lastIndex = -1;
    /// <summary>
    /// Scratch list refilled by each CanCook call, kept as a field so that no new list is needed
    /// each time.
    /// </summary>
    private readonly List<int> _indexes = [];

    public int LastIndex => _lastIndex;

    public override void Init()
    {
        if (KitChen.CookType == CookType.Drink)
        {
            ActionName = "Shake";
            WorkIcon = "drink";
            WorkAudio = 13;
        }
        else
        {
            ActionName = "Cooking";
            WorkIcon = "cook";
            WorkAudio = 12;
        }
    }

    public override bool CanCook(out FoodOrder? _order)
    {
        _order = null;
        var first = KitChen.Orders.First;
        if (first == null) return false;
        var containers = KitChen.Containers;
        int n = containers.Count;
        _indexes.Clear();
        // Lists every container once, starting after the last one used and ending with it. With n
        // = 3 and _lastIndex = 0 the order is 1, 2, 0; with _lastIndex = -1 it is 0, 1, 2. With no
        // containers the loop does not run, so there is no division by zero.
        for (int k = 1; k <= n; k++) _indexes.Add((_lastIndex + k + n) % n);
        foreach (var i in _indexes)
        {
            if (!containers[i].PreConsumeItem(out var item) || item == null) continue;
            _order = first.Value;
            _order.Item = item;
            _order.Continer = containers[i];
            // Moves on only when a good was found, so a failed search does not cost a container
            // its turn.
            _lastIndex = i;
            return true;
        }
        return false;
    }

    public override bool Cook()
    {
        var order = KitChen.CurrentFoodOrdel;
        var c = order?.Continer;
        if (order == null || c == null) return false;
        if (!c.PreConsumeItem(out var top) || top == null) return false;
        // The container's top good may have changed since CanCook chose one, so the order follows
        // what is on top now.
        if (top != order.Item) order.Item = top;
        if (!c.ConsumeItem(top)) return false;
        // From here on Original stands for the good being cooked: the cookware steps move it and
        // Comsume turns it into the dish.
        order.Original = top;
        FlyToPot(top, order);
        KitChen.ResetContainerHUD(c);
        return true;
    }

    public override void CookingAction()
    {
        base.CookingAction();
        // _fire also serves as the mark that the show is already set up, so repeated calls bring
        // out cookware and effect once, until PutAwayCookware clears it. Drink bars get only the
        // base's sound, action and icon.
        if (KitChen.CookType != CookType.Cook || _fire != null) return;
        var root = Worker?.GetRoot();
        var order = KitChen.CurrentFoodOrdel;
        if (root != null)
            BindPointUtil.ShowCookware(root, pot =>
            {
                // Original is read when the callback runs, not when it is made, so a good that has
                // been used up or destroyed by then is left alone.
                if (order?.Original?.go is not { } go || !go.IsAlive()) return;
                go.Transform.SetParent(pot.Transform, false);
                go.Transform.LocalPosition = new Vector3(0, -0.486f, 0.089f);
            });
        var spot = KitChen.FoodPosition;
        _fire = EntityHelper.ShowSimpleEffect(CookingEffect, 3600, go =>
        {
            if (spot != null) go.Transform.Position = spot.Position;
        }, 1);
    }

    public override void CookEndAction()
    {
        base.CookEndAction();
        PutAwayCookware();
    }

    public override void BreakOffWork()
    {
        base.BreakOffWork();
        PutAwayCookware();
    }

    /// <summary>
    /// Shared by the normal end and by broken-off work, so that neither leaves cookware or effect
    /// behind. It copes with a missing worker, good or effect, and may be called twice.
    /// </summary>
    private void PutAwayCookware()
    {
        var root = Worker?.GetRoot();
        if (root != null) BindPointUtil.HideCookware(root);
        // Brings the good back from under the pot to the cooking spot. This works only while
        // Original is set, so it has to come before Comsume, which clears it.
        if (KitChen.CurrentFoodOrdel?.Original?.go is { } go && go.IsAlive() && KitChen.FoodPosition != null)
        {
            go.Transform.SetParent(KitChen.FoodPosition, false);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
        }
        if (_fire.IsAlive()) _fire!.Clear();
        _fire = null;
    }

    public override void Comsume()
    {
        var order = KitChen.CurrentFoodOrdel;
        var raw = order?.Original;
        if (order == null || raw == null) return;
        var row = Row(raw.ItemId);
        int dish = row?.Output ?? 0;
        // The raw good takes the prefab name from its row before the container's AfterComsume
        // receives it, so that call sees the row's value.
        if (row != null) raw.Prefab = row.Prefab;
        order.Continer?.AfterComsume(raw);
        // Makes a second call for the same good return early instead of serving another dish.
        order.Original = null;
        // Must come before ServeDish, which clears the flag again when the dish cannot be served.
        if (order.SitState != null) order.SitState.IsItemFlying = true;
        ServeDish(order, dish, 1f);
        order.FlyEnd = false;
        order.FoodID = dish;
    }
}

/// <summary>The cutting helper: each order gets one portion of the big good in the first portion container that has one.</summary>
public sealed class SpecialHelper : kitchenHeplerBase
{
    public float BigFishTimer;

    public override void Init()
    {
        WorkAudio = 14;
        ActionName = "Cuting";
        WorkIcon = "cook";
        BigFishTimer = 0;
    }

    public override bool CanCook(out FoodOrder? _order)
    {
        _order = null;
        var first = KitChen.Orders.First;
        if (first == null) return false;
        foreach (var c in KitChen.Containers)
        {
            // There is no turn-taking here: the search starts at the front each time, so the first
            // portion container with something to give is used until it has nothing left.
            if (c is not SpecialContainer s || !s.PreConsumeItem(out var item) || item == null) continue;
            _order = first.Value;
            _order.Item = item;
            _order.Continer = s;
            return true;
        }
        return false;
    }

    public override bool Cook()
    {
        var order = KitChen.CurrentFoodOrdel;
        if (order?.Continer == null || order.Item == null || !order.Continer.ConsumeItem(order.Item)) return false;
        order.Original = order.Item;
        // The big good is cut where it lies and no flight is started, so it counts as arrived at
        // once.
        order.FlyEnd = true;
        return true;
    }

    public override void CookingAction()
    {
        var c = KitChen.CurrentFoodOrdel?.Continer;
        // An empty container skips the base call too, so there is no sound, action or icon without
        // something to cut.
        if (c == null || c.ItemList.Count == 0) return;
        base.CookingAction();
        if (c.ItemList[0].ItemId == SpecialContainer.BigFish && Worker?.GetRoot() is { } root) BindPointUtil.ShowKnift(root);
    }

    public override void CookEndAction()
    {
        base.CookEndAction();
        // Hides the knife whatever was cut, since the container's first item may no longer be the
        // one it was shown for.
        if (Worker?.GetRoot() is { } root) BindPointUtil.HideKnift(root);
    }

    public override void Comsume()
    {
        var order = KitChen.CurrentFoodOrdel;
        var big = order?.Original;
        if (order == null || big == null || order.Continer is not SpecialContainer container) return;
        int dish = Row(big.ItemId)?.Output ?? 0;
        container.AfterComsume(big);
        order.Original = null;
        // When the last portion is gone, the container is refilled from another portion container
        // that still has a good. The loop has no break, so the last match in the list becomes the
        // donor.
        if (container.Num <= 0)
        {
            SpecialContainer? donor = null;
            foreach (var c in KitChen.Containers)
                if (c != container && c is SpecialContainer s && !s.IsEmpty()) donor = s;
            if (donor != null)
            {
                // The count is read before the good is taken and written after it is put down, so
                // it travels with the good whatever those calls do to Num. A donor with 4 portions
                // left gives this container its good and Num = 4.
                int left = donor.Num;
                var moved = donor.TakeItem();
                if (moved != null)
                {
                    container.PutItem(moved, null);
                    container.Num = left;
                }
            }
        }
        ServeDish(order, dish, 1f);
        order.FlyEnd = false;
        order.FoodID = dish;
    }
}

/// <summary>The mixing helper: one good of every container flies to the pot and becomes one dish.</summary>
public sealed class FactoryHelper : kitchenHeplerBase
{
    public const int MixedDish = 22018;

    public override void Init()
    {
        foreach (var p in KitChen.FoodPoints) p.IsUnlock = true;
        ActionName = "Shake";
        WorkIcon = "cook";
        WorkAudio = 31;
    }

    public override bool CanCook(out FoodOrder? _order)
    {
        _order = null;
        var first = KitChen.Orders.First;
        if (first == null) return false;
        // A mix needs a good from every container, so a single empty one holds the order back.
        foreach (var c in KitChen.Containers) if (c.IsEmpty()) return false;
        _order = first.Value;
        return true;
    }

    public override bool Cook()
    {
        var order = KitChen.CurrentFoodOrdel;
        if (order == null) return false;
        foreach (var c in KitChen.Containers)
        {
            var top = c.GetLastItem();
            if (top == null) return false;
            c.ConsumeItem(top);
            // Keeps hold of the goods until Comsume, because they have left their containers and
            // nothing else here could find them to recycle.
            order.OriginalList.Add(top);
            FlyToPot(top, order);
        }
        return true;
    }

    public override void Comsume()
    {
        var order = KitChen.CurrentFoodOrdel;
        if (order == null) return;
        foreach (var good in order.OriginalList)
            if (good.go.IsAlive()) Building.Recycle(good.go, good.go!.Name);
        // The goods go back before the dish row is looked up, and the emptied list keeps a
        // repeated call from recycling them twice.
        order.OriginalList.Clear();
        if (Row(MixedDish) == null) return;
        if (order.SitState != null) order.SitState.IsItemFlying = true;
        ServeDish(order, MixedDish, 1f);
        order.FlyEnd = false;
        order.FoodID = MixedDish;
    }
}

/// <summary>The big eater's helper: it cooks the big eater's dishes one after the other, each in the constant cooking time, then hands the kitchen back.</summary>
public sealed class SuperHelper : kitchenHeplerBase
{
    private SimpleEffect? _fire;
    public FoodOrder? SuperOrder;
    private float _cookTime = 3f;
    private Transform? _effectPoint;

    public override void Init()
    {
        if (KitChen.CookType == CookType.Drink)
        {
            ActionName = "Shake";
            WorkIcon = "drink";
            WorkAudio = 13;
            _effectPoint = KitChen.FoodPosition;
        }
        else
        {
            ActionName = "Cooking";
            WorkIcon = "cook";
            WorkAudio = 12;
        }
        // Read once here, so the constant must be available when Init runs; otherwise each dish
        // takes 3 seconds.
        _cookTime = ConstFloat(34, 3f);
    }

    public override bool CanCook(out FoodOrder? _order)
    {
        // The order is not taken from the kitchen's queue, and the same one is offered again until
        // SuperOrder changes.
        _order = SuperOrder;
        return _order != null;
    }

    public override bool Cook()
    {
        if (KitChen.CurrentFoodOrdel == null) return false;
        KitChen.CurrentFoodOrdel.FlyEnd = true;
        return true;
    }

    /// <summary>
    /// Replaces the base's worker-dependent time, so the worker's level does not speed up these
    /// dishes.
    /// </summary>
    public override float GetCookTimer() => _cookTime;

    public override void CookingAction()
    {
        base.CookingAction();
        // The effect outlasts a single dish, so later dishes find it set and do not start a second
        // one.
        if (_fire != null) return;
        var spot = KitChen.CookType == CookType.Cook ? KitChen.FoodPosition : _effectPoint;
        _fire = EntityHelper.ShowSimpleEffect(KitChen.CookType == CookType.Cook ? CookingEffectLarge : CookingEffectLarge2, 3600, go =>
        {
            if (spot != null) go.Transform.Position = spot.Position;
        }, 1);
    }

    public override void CookEndAction()
    {
        var customer = SuperOrder?.SitState?.TheCustomer;
        // Counts the dish just cooked before asking whether the customer is done, so the last dish
        // is included in the answer.
        customer?.AddStomachCompelted();
        if (customer != null && !customer.IsStomachCompelted()) return;
        if (_fire.IsAlive()) _fire!.Clear();
        _fire = null;
        // Reached when the customer is done or there is none. The base call after it needs only
        // KitChen and its worker, so it still ends sound and progress display once the normal
        // helper is back.
        KitChen.ResetNormalHelper();
        base.CookEndAction();
    }

    public override void Comsume()
    {
        var order = KitChen.CurrentFoodOrdel;
        if (order == null) return;
        int dish = KitChen.CookType == CookType.Cook ? 21005 : 21001;
        ServeDish(order, dish, 0.6f);
        order.FoodID = dish;
    }
}
