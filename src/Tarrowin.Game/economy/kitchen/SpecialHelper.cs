using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The cutting helper: each order gets one portion of the big good in the first portion
/// container that has one. It also calls the UFO once the kitchen's big fish has been out for a
/// minute, and has the wine vat make wine again once the kitchen's wine is used up.
/// </summary>
public sealed class SpecialHelper : kitchenHeplerBase
{
    public float BigFishTimer;

    /// <summary>Seconds the big-fish stock must stay empty before a UFO is called.</summary>
    public const float UfoDelay = 60f;
    public const int UfoDish = 21009;

    public override void Init()
    {
        WorkAudio = 14;
        ActionName = "Cuting";
        WorkIcon = "cook";
        BigFishTimer = 0;
    }

    public override void Update(float elapseSeconds)
    {
        var plays = GamePlayManager.Instance;
        if (plays.IsSpecailPlay1Unlocked && KitChen.IsBigFishEmpty() && !plays.HasUFO && !plays.IsHoldUFO)
        {
            BigFishTimer += elapseSeconds;
            if (BigFishTimer >= UfoDelay)
            {
                BigFishTimer = 0;
                plays.StartUFOPlay(false);
            }
        }
        // The vat's wine is sold at its own pay spot and never reaches a kitchen: a vat waiting
        // with its wine "on the table" draws its next recipe.
        if (plays.IsSpecailPlay2Unlocked && plays.TheBucket is { } bucket && bucket.IsAlive()
            && bucket.state == WineState.WS_WineOnTable)
            bucket.ReMake();
    }

#pragma warning disable IDE1006 // fixed name: the kitchen's CanCook(out _order)
    public override bool CanCook(out FoodOrder? _order)
#pragma warning restore IDE1006
    {
        _order = null;
        var first = KitChen.Orders.First;
        if (first == null) return false;
        // Indexed: asked every frame, and a foreach over the list's interface would box its enumerator.
        var containers = KitChen.Containers;
        for (int i = 0; i < containers.Count; i++)
        {
            if (containers[i] is not SpecialContainer s || !s.PreConsumeItem(out var item) || item == null) continue;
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
            foreach (var c in KitChen.Containers)
                if (c != container && c is SpecialContainer s && !s.IsEmpty()) donor = s;
            if (donor != null)
            {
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
        if (dish == UfoDish) GuideManager.Instance.ShowUfoGuideStep(GuideStep.None);
    }
}
