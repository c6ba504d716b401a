using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The kind-specific part of a kitchen's cooking: how an order and its goods are chosen, how
/// the goods reach the cooking spot, how long cooking takes, which dish is served and what the
/// worker shows meanwhile. The kitchen runs the cycle and calls these steps.
/// </summary>
#pragma warning disable IDE1006 // fixed name: the kitchen helpers' base, spelt as the game names it
public abstract class kitchenHeplerBase
#pragma warning restore IDE1006
{
    public const string CookingEffect = EntityHelper.CookingEffect;
    public const string CookingEffectLarge = EntityHelper.CookingEffect_Large;
    public const string CookingEffectLarge2 = "CookingEffect_Large2";

    public Kitchen KitChen = null!;
    public string WorkIcon = "cook";
    public string ActionName = "Cooking";
    public int WorkAudio = 12;

    protected Role? Worker => KitChen.ChargedManager.Worker;

    public abstract void Init();

    /// <summary>Chooses the next order and its good.</summary>
#pragma warning disable IDE1006 // fixed name: the kitchen's CanCook(out _order)
    public abstract bool CanCook(out FoodOrder? _order);
#pragma warning restore IDE1006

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
        fly.callBack = GoodsArrived.For(order);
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
            if (seat != null) seat.IsItemFlying = false;
            return;
        }
        var t = dish.go!.Transform;
        t.SetParent(eat, false);
        t.Position = KitChen.FoodPosition?.Position ?? eat.Position;
        t.LocalRotation = Quaternion.Identity;
        var fly = FlyManager.Instance.GetFlyParams();
        fly.trans = t;
        fly.startPos = t.Position;
        fly.endPos = eat.Position;
        fly.druation = duration;
        fly.UserData = seat;
        fly.callBack = DishLanded.For(seat, dish);
        FlyManager.Instance.AddFlyParam(fly, dish);
    }

    /// <summary>A raw good's landing in the pot: the order's goods have arrived.</summary>
    private sealed class GoodsArrived : FlyLanding<GoodsArrived>
    {
        private FoodOrder? _order;

        public static Action For(FoodOrder order)
        {
            var landing = Take();
            landing._order = order;
            return landing.Callback;
        }

        protected override void Land() => _order!.FlyEnd = true;

        protected override void Forget() => _order = null;
    }

    /// <summary>A dish's landing at its seat, which receives it.</summary>
    private sealed class DishLanded : FlyLanding<DishLanded>
    {
        private SitPointState? _seat;
        private Item? _dish;

        public static Action For(SitPointState seat, Item dish)
        {
            var landing = Take();
            landing._seat = seat;
            landing._dish = dish;
            return landing.Callback;
        }

        protected override void Land()
        {
            _seat!.PutItem(_dish!);
            EconomyFigures.DishServed();
        }

        protected override void Forget() => (_seat, _dish) = (null, null);
    }

    protected TBItemBase? Row(int itemId) => GameEntry.DataTable?.GetDataTable<TBItemBase>()?.GetDataRow(itemId);

    protected static float ConstFloat(int id, float fallback) => Game.GetConstFloat(id) ?? fallback;
}
