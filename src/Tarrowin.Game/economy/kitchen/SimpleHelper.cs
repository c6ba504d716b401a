/*
 * Turns one good from a kitchen's containers into one dish. CanCook pairs the first waiting order
 * with a good and its container, Cook takes that good out and records it as the order's Original,
 * and Comsume serves the dish and clears Original. In between, CookingAction shows cookware and a
 * fire, which CookEndAction and BreakOffWork both put away. The steps after CanCook work on the
 * kitchen's current order and depend on what the earlier ones stored in it.
 */
using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The helper of simple kitchens and drink bars: one good of the next container in turn becomes one dish.</summary>
public sealed class SimpleHelper : kitchenHeplerBase
{
    /// <summary>
    /// Doubles as the "already shown" mark: while it is set, CookingAction shows nothing more, and
    /// PutAwayCookware resets it for the next dish.
    /// </summary>
    private SimpleEffect? _fire;
    /// <summary>
    /// Starting at -1 makes the first search begin at container 0.
    /// </summary>
    private int _lastIndex = -1;
    private readonly List<int> _indexes = [];
    private Action<SceneObject>? _inPot, _atSpot;

    public int LastIndex => _lastIndex;

    public override void Init()
    {
        // Any type other than Drink gets the cooking labels, while the fire and cookware need
        // exactly Cook.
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

#pragma warning disable IDE1006 // fixed name: the kitchen's CanCook(out _order)
    public override bool CanCook(out FoodOrder? _order)
#pragma warning restore IDE1006
    {
        _order = null;
        var first = KitChen.Orders.First;
        if (first == null) return false;
        var containers = KitChen.Containers;
        int n = containers.Count;
        _indexes.Clear();
        // Starts just after the container used last and wraps round: with 3 containers and last
        // index 1 the order is 2, 0, 1. The last one used is still tried, at the end.
        for (int k = 1; k <= n; k++) _indexes.Add((_lastIndex + k + n) % n);
        foreach (var i in _indexes)
        {
            if (!containers[i].PreConsumeItem(out var item) || item == null) continue;
            _order = first.Value;
            _order.Item = item;
            _order.Continer = containers[i];
            // The turn moves on at the choice, so a Cook that then fails does not bring the search
            // back to this container first.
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
        // The container may offer another good than the one CanCook saw; the order follows what is
        // really taken.
        if (top != order.Item) order.Item = top;
        if (!c.ConsumeItem(top)) return false;
        order.Original = top;
        FlyToPot(top, order);
        KitChen.ResetContainerHUD(c);
        return true;
    }

    public override void CookingAction()
    {
        base.CookingAction();
        // Called every frame while the kitchen cooks: the effect and cookware are shown once a
        // dish, with callbacks made once (both run before the call returns).
        if (KitChen.CookType != CookType.Cook || _fire != null) return;
        ShowCooking();
    }

    private void ShowCooking()
    {
        var root = Worker?.GetRoot();
        if (root != null) BindPointUtil.ShowCookware(root, _inPot ??= PutInPot);
        _fire = EntityHelper.ShowSimpleEffect(CookingEffect, 3600, _atSpot ??= PlaceAtSpot, 1);
    }

    // The good being cooked goes into the worker's pot.
    private void PutInPot(SceneObject pot)
    {
        if (KitChen.CurrentFoodOrdel?.Original?.go is not { } go || !go.IsAlive()) return;
        go.Transform.SetParent(pot.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, -0.486f, 0.089f);
    }

    // The fire stands at the cooking spot.
    private void PlaceAtSpot(SceneObject fire)
    {
        if (KitChen.FoodPosition is { } spot) fire.Transform.Position = spot.Position;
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

    private void PutAwayCookware()
    {
        var root = Worker?.GetRoot();
        if (root != null) BindPointUtil.HideCookware(root);
        // Once Comsume has cleared Original there is no good to move back, and only the props are
        // put away.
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
        // A good without a row keeps its prefab and is served as dish 0.
        int dish = row?.Output ?? 0;
        if (row != null) raw.Prefab = row.Prefab;
        order.Continer?.AfterComsume(raw);
        order.Original = null;
        if (order.SitState != null) order.SitState.IsItemFlying = true;
        ServeDish(order, dish, 1f);
        order.FlyEnd = false;
        order.FoodID = dish;
    }
}
