/*
 * Mixes one good from each container into a dish whose id is MixedDish, whatever the goods are.
 * CanCook offers the kitchen's first order, while Cook and Comsume both work on its
 * CurrentFoodOrdel. The order's OriginalList links those two steps: Cook fills it with the goods
 * sent to the pot, and Comsume recycles their objects before it serves the dish.
 */
using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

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
        // One empty container holds up the whole mix: with stocks of 2, 1 and 0 no order is taken.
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
        // Emptied so that a later pass over this order cannot recycle the same objects again.
        order.OriginalList.Clear();
        if (Row(MixedDish) == null) return;
        if (order.SitState != null) order.SitState.IsItemFlying = true;
        ServeDish(order, MixedDish, 1f);
        order.FlyEnd = false;
        order.FoodID = MixedDish;
    }
}
