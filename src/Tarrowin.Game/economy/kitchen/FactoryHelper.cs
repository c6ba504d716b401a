/*
 * Drives the mixing kitchen's part of the cooking cycle, which Kitchen steps through frame by
 * frame. Init runs once the containers exist; CanCook then offers the oldest order, Cook empties
 * one good from each container into that order, and Comsume swaps those goods for the dish.
 * CookEndAction follows Comsume and starts the sign's removal. The order's OriginalList carries
 * the goods from Cook to Comsume.
 */
using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The mixing helper: one good of every container flies to the pot and becomes one dish. At
/// the coconut-chicken kitchen it shows a sign over the kitchen until the dish has been cooked,
/// then takes it away two minutes later for good.
/// </summary>
public sealed class FactoryHelper : kitchenHeplerBase
{
    public const int MixedDish = 22018;
    public const int SignKitchen = 3022018;
    public const string SignPool = "CoconutChickenCanvas";
    public const float SignLinger = 120f;

    private SceneObject? _sign;
    private bool _signShown;

    public SceneObject? Sign => _sign;
    public bool SignShown => _signShown;

    public override void Init()
    {
        // Overrides the producer-based unlock state the containers have just set; Kitchen's
        // checkpoint handler skips Factory kitchens, so it is not recomputed there.
        foreach (var p in KitChen.FoodPoints) p.IsUnlock = true;
        ActionName = "Shake";
        WorkIcon = "cook";
        WorkAudio = 31;
        ShowSign();
    }

    private void ShowSign()
    {
        if (KitChen.BuildingId != SignKitchen || !Global.Instance.NeedShowCoconutChicken || _signShown) return;
        var pool = SimplePool.Instance.GetPool(SignPool);
        if (pool == null) return;
        var sign = pool.Spawn(true);
        sign.Transform.SetParent(HUDManager.GetHUDRoot().Transform, true);
        ScreenReadable.Mark(sign, ReadableKind.Sign);
        sign.Transform.Position = Game.GetConstPoint(ConstId.CoconutChickenSign);
        sign.GetComponentInChildren<Tarrowin.Engine.Animation.Animator>(true)?.Play("CoconutChickenCanvas");
        _sign = sign;
        _signShown = true;
    }

    public override void CookEndAction()
    {
        base.CookEndAction();
        if (!_signShown) return;
        // Lowered before the timer starts, so the next dish does not start a second one; _sign
        // keeps the object until the timer fires.
        _signShown = false;
        var sign = _sign;
        TimerManager.Instance.AddTimer(SignLinger, 1, SignLinger, () =>
        {
            // The sign may be gone after the 120 seconds; then the global flag stays as it was.
            if (!sign.IsAlive()) return;
            Global.Instance.NeedShowCoconutChicken = false;
            SimplePool.Instance.GetPool(SignPool)?.Recycle(sign);
            if (_sign == sign) _sign = null;
        });
    }

#pragma warning disable IDE1006 // fixed name: the kitchen's CanCook(out _order)
    /// <summary>
    /// Only peeks at the queue; Kitchen removes the order once it accepts it. Containers holding 4,
    /// 0 and 2 goods give false, since the mix needs one of each.
    /// </summary>
    public override bool CanCook(out FoodOrder? _order)
#pragma warning restore IDE1006
    {
        _order = null;
        var first = KitChen.Orders.First;
        if (first == null) return false;
        var containers = KitChen.Containers; // indexed: asked every frame, a foreach would box its enumerator
        for (int i = 0; i < containers.Count; i++) if (containers[i].IsEmpty()) return false;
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
            // The stock drops here, before the good lands; Kitchen stores the lowered stock once
            // Cook returns true.
            c.ConsumeItem(top);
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
        order.OriginalList.Clear();
        if (Row(MixedDish) == null) return;
        if (order.SitState != null) order.SitState.IsItemFlying = true;
        ServeDish(order, MixedDish, 1f);
        order.FlyEnd = false;
        order.FoodID = MixedDish;
    }
}
