using System.Collections;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tasks;

namespace BrenvoGames;

/// <summary>The meat stall screen's opening parameter: the meat, its price per piece and where bought goods fly from.</summary>
public sealed class MeatParam
{
    public int ItemId;
    public int Price;
    public System.Numerics.Vector3 FlyPoint;
}

/// <summary>
/// A meat stall selling one kind of raw meat to the player. A stand-on point at its trade point
/// opens the meat stall screen with the stall's offer; the stall answers the purchases the screen
/// reports: for its own meat it takes the price from the wallet (or tells the player the cash is
/// short), makes that many goods at its counter and hands them to the player one every tenth of
/// a second. What they cost is kept in <see cref="BoughtGoods"/> until they are used.
/// </summary>
public sealed class MeatShop : Behaviour
{
    public const float HandOverSeconds = 0.1f;

    /// <summary>Cash paid at the stalls this run and pieces handed to the player (the run report).</summary>
    public static int CashPaid, PiecesHanded;

    static MeatShop() => ResetRegistry.Register(typeof(MeatShop), static () => CashPaid = PiecesHanded = 0);

    [FieldInfo("The ItemBase id of the meat sold (2018 is the chicken).")]
    public int ItemId;

    [FieldInfo("Where the stall's pay spot stands.")]
    public Transform? TradePoint;

    [FieldInfo("Cash per piece.")]
    public int Price;

    [FieldInfo("Seconds of one purchase; not read.")]
    public float BuyTime;

    [FieldInfo("Where bought goods appear.")]
    public Transform? MeatPoint;

    [NotSerialized] private Game? _game;
    [NotSerialized] private Player? _player;
    [NotSerialized] private Subscription _sales = Subscription.None;
    [NotSerialized] private UIFormTrigger? _tradeTrigger;

    /// <summary>The stand-on point that opens the screen, once the stall has been shown.</summary>
    public UIFormTrigger? TradeTrigger => _tradeTrigger;

    protected override void Awake()
    {
        _game = ProcedureMain.Current?.GetGame();
        _sales = GameEvents.BuyMeat.Subscribe(GameEntry.Event, OnBuyMeat);
    }

    protected override void OnDestroy() => _sales.Dispose();

    /// <summary>Shown by the registry: the stall's stand-on point at its trade point opens the meat stall screen with its offer.</summary>
    public void ShowTradePoint()
    {
        if (_tradeTrigger.IsAlive() || SimplePool.Instance.GetPool("UIFormTrigger") is not { } triggers) return;
        var go = triggers.Spawn(true);
        go.Transform.SetParent(TradePoint ?? Transform, false);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        _tradeTrigger = go.GetComponent<UIFormTrigger>() ?? go.AddComponent<UIFormTrigger>();
        _tradeTrigger.Init(ItemId == ChickenId ? WordChickenStall : WordBeefStall, () => Game.OpenForm(ScreenNames.MeatShopUI, Constant.UIGroupNames.DefaultGroup, GetMeatParam()));
    }

    public const int WordBeefStall = 340009, WordChickenStall = 340010;

    /// <summary>The chicken's item id: the chicken stall sells it, the beef stall the other meat.</summary>
    public const int ChickenId = 2018;

    /// <summary>The screen's parameter for this stall.</summary>
    public MeatParam GetMeatParam() => new() { ItemId = ItemId, Price = Price, FlyPoint = MeatPoint?.Position ?? Transform.Position };

    internal void OnBuyMeat(int itemId, int count)
    {
        if (itemId != ItemId) return;
        // The stall sells to the current map's player.
        _player ??= _game?.GetScene()?.GetPlayer();
        if (_player == null || count <= 0) return;
        int cost = (int)Math.Min(int.MaxValue, (long)Price * count);
        // The dialog has closed since the tap: cash spent in between leaves too little, and the
        // player is told so (a buzz and the no-money tip), as at every other purchase.
        if (!GoodsPurchase.TryPay(GetItemWay.Cash, cost, CostType.CT_BUYMEAT)) return;
        // The purchase is paid before anything is handed over; its cost is kept with the debit
        // until the pieces are used, since the stack they ride on is not saved.
        Global.Instance.SaveTogether(BoughtGoods.Bought(cost));
        CashPaid += cost;
        // A purchase is the player's part in the stall's play (the chicken stall's or the beef stall's).
        PlayFigures.Ran(_game?.GetScene()?.SceneId ?? 0, SceneObject.Name == "ChickenShop" ? GamePlayManager.PlayChicken : GamePlayManager.PlayBeef);
        StartTask(GetMeat(count));
    }

    /// <summary>Makes the goods at the counter, one a tenth of a second, each taken by the player a tenth of a second later.</summary>
    internal IEnumerator GetMeat(int num)
    {
        for (int i = 0; i < num; i++)
        {
            var item = Item.Spawn(ItemId);
            if (item?.go != null) item.go.Transform.Position = MeatPoint?.Position ?? Transform.Position;
            yield return new WaitForSeconds(HandOverSeconds);
            if (item == null || _player == null) continue;
            _player.Take(item);
            if (_player.Items.Contains(item)) BoughtGoods.OnStack(item, Price);
            PiecesHanded++;
        }
    }
}
