/*
 * Cuts a portion from a big good for the kitchen's first order and serves it as the dish named by
 * the good's item row. The order carries the state between the steps: CanCook notes the good and
 * its container on it, Cook takes the portion and keeps the good as Original, and Comsume reads
 * Original and clears it. The cooking actions only add the knife to the base class's behaviour.
 */
using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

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
        // List order decides: containers of another class, or without a portion to give, are
        // passed over.
        foreach (var c in KitChen.Containers)
        {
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
        order.FlyEnd = true;
        return true;
    }

    public override void CookingAction()
    {
        var c = KitChen.CurrentFoodOrdel?.Continer;
        // With nothing left in the container even the base action is skipped, and ItemList[0]
        // below can be read.
        if (c == null || c.ItemList.Count == 0) return;
        base.CookingAction();
        if (c.ItemList[0].ItemId == SpecialContainer.BigFish && Worker?.GetRoot() is { } root) BindPointUtil.ShowKnift(root);
    }

    public override void CookEndAction()
    {
        base.CookEndAction();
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
        if (container.Num <= 0)
        {
            SpecialContainer? donor = null;
            // The search does not stop at a match, so the last other container that still holds
            // something becomes the donor.
            foreach (var c in KitChen.Containers)
                if (c != container && c is SpecialContainer s && !s.IsEmpty()) donor = s;
            if (donor != null)
            {
                // Read before TakeItem and written back after PutItem, so the count moves with the
                // good: a donor at 3 leaves this container at 3.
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
