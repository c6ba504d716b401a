/*
 * Cooks dish after dish for the one order in SuperOrder, which this class reads but does not
 * assign. CanCook offers that same order each time it is asked, Cook uses no goods from the
 * containers, and Comsume serves a dish chosen by the kind of kitchen. CookEndAction counts the
 * finished dish on the customer and either leaves everything running for the next one or gives the
 * kitchen back to its normal helper. KitChen must be set before Init, which also loads the cooking
 * time.
 */
using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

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
        _cookTime = ConstFloat(ConstId.BigEaterCookSeconds, 3f);
    }

#pragma warning disable IDE1006 // fixed name: the kitchen's CanCook(out _order)
    public override bool CanCook(out FoodOrder? _order)
#pragma warning restore IDE1006
    {
        _order = SuperOrder;
        return _order != null;
    }

    public override bool Cook()
    {
        if (KitChen.CurrentFoodOrdel == null) return false;
        // No raw good flies to the pot here, so the arrival flag that a landing would set is set
        // at once.
        KitChen.CurrentFoodOrdel.FlyEnd = true;
        return true;
    }

    public override float GetCookTimer() => _cookTime;

    public override void CookingAction()
    {
        base.CookingAction();
        if (_fire != null) return;
        ShowCooking();
    }

    // Apart from the per-frame call so its closure is made once, not every frame.
    private void ShowCooking()
    {
        // Init sets _effectPoint only for Drink; in a kitchen that is neither Cook nor Drink the
        // spot is null and the effect stays where it was created.
        var spot = KitChen.CookType == CookType.Cook ? KitChen.FoodPosition : _effectPoint;
        _fire = EntityHelper.ShowSimpleEffect(KitChen.CookType == CookType.Cook ? CookingEffectLarge : CookingEffectLarge2, 3600, go =>
        {
            if (spot != null) go.Transform.Position = spot.Position;
        }, 1);
    }

    public override void CookEndAction()
    {
        var customer = SuperOrder?.SitState?.TheCustomer;
        customer?.AddStomachCompelted();
        // While dishes are left the method stops here, so effect, sound and helper carry on into
        // the next dish. Without a customer it goes on and closes down.
        if (customer != null && !customer.IsStomachCompelted()) return;
        if (_fire.IsAlive()) _fire!.Clear();
        _fire = null;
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
