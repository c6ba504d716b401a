/*
 * Drives a worker's catch as a small state machine. SuccessCharged, handed to the charge manager,
 * sets FS_FISH_START; Update then throws the rod, waits out the worker's fishing time in
 * FS_FISH_ING, calls EndProduct and passes through FS_FISH_END back to waiting. EndProduct books
 * the good in the stock at once and sends its object flying, and CatchLanded parks it on the pile
 * when the flight ends. The basket is read back in Awake and written when the farm is disabled or
 * the application pauses.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Where a fisher is in its catch.</summary>
public enum FisherState
{
    FS_FISH_NONE = 0,
    FS_FISH_START = 1,
    FS_FISH_ING = 2,
    FS_FISH_END = 3,
}

/// <summary>
/// A fishing spot at the water: a worker (the player or a hired fisher) stands on its work point
/// and fishes in a fixed rhythm; each catch flies from the water into a basket of at most
/// <see cref="TakeMax"/> goods, from which the player and carriers take. While the fishing
/// mini-game runs every fishing farm's worker stands still. The basket is saved per map and building.
/// </summary>
public sealed class FishingFarm : Producer, IMannedPost, ITriggerAreaOwner, ISerilizeItem
{
    [FieldInfo("The ItemBase id caught by the fishing rhythm.")]
    public int ProductItemId;

    [FieldInfo("Goods added per catch.")]
    public int ProductNumInOnce = 1;

    [FieldInfo("The basket anchor: caught goods stack on it; also the take area.")]
    public Transform? ProductPoint;

    [FieldInfo("Where the worker stands and the way it faces; also the work area.")]
    public Transform? WorkPonit;

    [FieldInfo("Where a catch comes out of the water.")]
    public Transform? FishStart;

    [FieldInfo("Where carriers walk to take from the basket.")]
    public Transform? BasketPoint;

    [FieldInfo("The view the fishing mini-game blends to; may be absent.")]
    public Tarrowin.Engine.Cameras.VirtualCamera? VirtualCamera;

    /// <summary>The basket's capacity.</summary>
    [NotSerialized] public int TakeMax = 20;

    [NotSerialized] private TBItemBase? _row;
    [NotSerialized] private Action? _splash;
    [NotSerialized] private FisherState _fishState = FisherState.FS_FISH_NONE;
    [NotSerialized] private SceneObject? _fishEffect;
    /// <summary>
    /// Seconds since the rod was thrown or pulled out; it runs on while the basket is full.
    /// </summary>
    [NotSerialized] private float _cycleTimer;
    /// <summary>
    /// Seconds the worker has stood before a full basket; a frame of real fishing sets it back to
    /// 0.
    /// </summary>
    [NotSerialized] private float _sleepTimer;
    /// <summary>
    /// Kept in a field so that Update does not create a new delegate each frame.
    /// </summary>
    [NotSerialized] private Action? _success;
    [NotSerialized] private Animator? _sign;

    public FisherState FishState => _fishState;
    public override int ProductItem => ProductItemId;
    protected override string FigureKind => ProducerFigures.Fishing;

    public string PostName => "pier";

    /// <summary>Nobody waits on a catch: the basket only fills the stock.</summary>
    public int WorkWaiting => 0;

    public bool KeepsWorker => false;

    /// <summary>
    /// Only map and building, for instance 3_12, since one entry holds the whole basket; a
    /// factory's keys add the item id.
    /// </summary>
    private string Key => sceneId.ToString(CultureInfo.InvariantCulture) + "_" + BuildingId.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        base.Awake();
        _sign = Transform.Find("biaoshi")?.SceneObject.GetComponent<Animator>();
        _sign?.Play("biaoshi_Small", 0, 0);
        TriggerArea.OwnOne(ProductPoint?.SceneObject, this);
        TriggerArea.OwnOne(WorkPonit?.SceneObject, this);
        stock.Clear();
        // Appends to the stock, so it must run after the Clear above.
        DeserilizeItem();
        TakeMax = 20;
        ChargedManager.ClearWorkHandle = ClearWorkStatus;
        _fishState = FisherState.FS_FISH_NONE;
        _success = SuccessCharged;
    }


    protected override void OnDisable() => SerilizeItem();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SerilizeItem();
    }

    // A basket restored from a larger save is full too, so it stops growing (at least the capacity).
    public override bool IsFull() => stock.Count >= TakeMax;

    public override Transform? GetWorkTrans() => WorkPonit;
    public override SceneObject GetTakePoint() => BasketPoint != null ? BasketPoint.SceneObject : SceneObject;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        ChargedManager.UpdateCharged(dt, _success);
        var worker = ChargedManager.Worker;
        if (worker == null) return;
        var plays = GamePlayManager.Instance;
        // While the mini-game plays, the rhythm stops here with its state and timers kept, and
        // goes on from the same point afterwards.
        if (plays.FishBuild != null && plays.IsPlaying) return;
        switch (_fishState)
        {
            case FisherState.FS_FISH_START:
                worker.PlayAction("ThrowRod", false, 1);
                _cycleTimer = 0;
                _fishState = FisherState.FS_FISH_ING;
                if (worker is Player) SoundVolumeModule.Instance.PlaySound(14, SoundVolumeModule.SceneGroup, false, 0);
                break;
            case FisherState.FS_FISH_ING:
                _cycleTimer += dt;
                // The cycle timer has already advanced, so time spent full counts: with a fishing
                // time of 3 and a basket full for 10 seconds, the first frame with room again
                // makes a catch.
                if (IsFull())
                {
                    _sleepTimer += dt;
                    worker.HUD?.SetWorkProgress(false, 0);
                    // The limit falls back to 5 seconds when no constants are loaded. Once
                    // reached, the break skips the Fishing action, and the effect stays on until a
                    // frame with room in the basket switches it off.
                    if (_sleepTimer >= (GameEntry.Constant?.ConstantData.DelaySleep ?? 5f))
                    {
                        worker.SetResetEffectState(true);
                        break;
                    }
                    if (_cycleTimer >= 1) worker.PlayAction("Fishing", false, 1);
                    break;
                }
                if (_cycleTimer >= 1) worker.PlayAction("Fishing", false, 1);
                // A worker without a level row has no fishing time and catches nothing.
                if (worker.Base is not { Fish: > 0 } level) break;
                float f = level.Fish;
                worker.HUD?.SetWorkProgress(true, MathF.Min(1, _cycleTimer / f));
                worker.HUD?.SetWorkIcon("fish");
                worker.SetResetEffectState(false);
                _sleepTimer = 0;
                // With a fishing time of 3, the first frame at or past 3 seconds catches;
                // FS_FISH_END then zeroes the timers, so time beyond 3 is not carried over.
                if (_cycleTimer >= f)
                {
                    EndProduct(ProductItemId);
                    _fishState = FisherState.FS_FISH_END;
                }
                break;
            case FisherState.FS_FISH_END:
                worker.PlayAction("OutRod", false, 1);
                _fishState = FisherState.FS_FISH_ING;
                _cycleTimer = _sleepTimer = 0;
                break;
        }
    }

    /// <summary>Adds a catch of <paramref name="itemId"/>: the rhythm's own good, or the mini-game's fish.</summary>
    public void EndProduct(int itemId)
    {
        for (int i = 0; i < ProductNumInOnce; i++)
        {
            // Checked per good, so a catch of 3 with 19 of 20 places taken adds only 1.
            if (IsFull()) return;
            var item = Item.Spawn(itemId);
            if (item?.go == null) return;
            _row = item.Row;
            var from = FishStart != null ? FishStart.Position : Transform.Position;
            item.go.Transform.Position = from;
            item.go.Transform.LocalScale = Vector3.One;
            // Read before Stocked adds this good, so the height is taken over the goods below it,
            // including those still in flight.
            float h = GetItemHeight(stock);
            var fly = FlyManager.Instance.GetFlyParams();
            fly.item = item;
            fly.trans = item.go.Transform;
            fly.startPos = from;
            fly.endPos = (ProductPoint != null ? ProductPoint.Position : Transform.Position) + new Vector3(0, h, 0);
            fly.controllerYDif = 2;
            fly.druation = 1;
            fly.delayDruation = 0.5f;
            fly.startBack = _splash ??= () => PlayFishEffect(true);
            fly.callBack = CatchLanded.For(this, item, h);
            // Counted at take-off, not at landing, so IsFull already includes goods in the air and
            // they cannot overfill the basket.
            Stocked(item);
            FlyManager.Instance.AddFlyParam(fly, item);
        }
        if (Global.Instance.GuideStape == GuideStapes.PutFood) GameEvents.GuideFishing.Raise(this);
    }

    /// <summary>A catch's landing on the farm's pile.</summary>
    private sealed class CatchLanded : FlyLanding<CatchLanded>
    {
        private FishingFarm? _farm;
        private Item? _item;
        private float _height;

        public static Action For(FishingFarm farm, Item item, float height)
        {
            var landing = Take();
            (landing._farm, landing._item, landing._height) = (farm, item, height);
            return landing.Callback;
        }

        protected override void Land() => _farm!.Landed(_item!, _height);

        /// <summary>
        /// Drops the references, so a landing object kept after its flight does not hold on to the
        /// farm or the good; the height is a plain number and may stay.
        /// </summary>
        protected override void Forget() => (_farm, _item) = (null, null);
    }

    private void Landed(Item item, float h)
    {
        // The object may be gone by the end of the flight; then nothing is parked and the guide
        // event is not raised.
        if (!item.go.IsAlive() || ProductPoint == null) return;
        Park(item, ProductPoint, h);
        if (Global.Instance.GuideStape == GuideStapes.Cook && stock.Count > 1) GameEvents.GuideFishingADD.Raise(this);
    }

    /// <summary>Shows (or hides) the splash where the catch leaves the water.</summary>
    public void PlayFishEffect(bool play)
    {
        // The effect is spawned on first use and kept for later catches; with no such pool the
        // method ends below without splash or sound.
        if (_fishEffect == null && SimplePool.Instance.GetPool("FishEffect") is { } pool) _fishEffect = pool.Spawn(true);
        if (!_fishEffect.IsAlive()) return;
        _fishEffect!.SetActive(play);
        if (!play) return;
        var at = FishStart != null ? FishStart.Position : Transform.Position;
        _fishEffect.Transform.Position = new Vector3(at.X, 0.2f, at.Z);
        _fishEffect.GetComponent<ParticleSystem>()?.Play();
        if (ChargedManager.Worker is Player) SoundVolumeModule.Instance.PlaySound(15, SoundVolumeModule.SceneGroup, false, 0);
    }

    public void SuccessCharged()
    {
        // Every worker begins with the throw. Only a player is also moved onto the work point,
        // turned its way, and has this farm set as FishBuild, which Update checks.
        _fishState = FisherState.FS_FISH_START;
        _sleepTimer = 0;
        if (ChargedManager.Worker is not Player player || WorkPonit == null) return;
        player.SetPosition(WorkPonit.Position);
        player.SetRotation(WorkPonit.Forward);
        GameEvents.CE_FishPlay.Raise(this, true);
        GamePlayManager.Instance.FishBuild = this;
    }

    /// <summary>Run whenever any character leaves the post (a map holds one fishing farm, so this is the player's too).</summary>
    public void ClearWorkStatus()
    {
        GameEvents.CE_FishPlay.Raise(this, false);
        // The fishing state is left as it is; the next SuccessCharged sets it back to
        // FS_FISH_START.
        GamePlayManager.Instance.FishBuild = null;
    }

    public void TriggerEnter(Role role, Transform area)
    {
        // Any role takes on entering; only a player goes on taking while it stays, through
        // TriggerStay.
        if (area == ProductPoint) role.Take(this);
        else if (area == WorkPonit) _sign?.Play("biaoshi_Grow", 0, 0);
    }

    public void TriggerStay(Role role, Transform area)
    {
        if (role is not Player player || !role.CanCharged()) return;
        if (area == WorkPonit)
        {
            if (ChargedManager.StartCharged()) ChargedManager.StartCharged(player);
        }
        else if (area == ProductPoint) player.Take(this);
    }

    public void TriggerExit(Role role, Transform area)
    {
        if (area == WorkPonit) _sign?.Play("biaoshi_Narrow", 0, 0);
    }

    /// <summary>Writes the basket's item ids, bottom first, as a JSON array.</summary>
    public void SerilizeItem()
    {
        if (BuildingId == 0) return;
        // Ids rather than a count, because the basket can mix the farm's own good with the
        // mini-game's fish. An empty basket is written as [], which replaces an older, fuller
        // entry.
        var ids = new int[stock.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = stock[i].ItemId;
        Global.Instance.SaveTogether(StoredValue.Text(Key, JsonSerializer.Serialize(ids)));
    }

    /// <summary>Restores the basket, stacked by the goods' heights; a larger save than the basket holds is kept whole.</summary>
    public void DeserilizeItem()
    {
        if (BuildingId == 0) return;
        var text = Global.Instance.GetStringCache(Key, "");
        if (string.IsNullOrEmpty(text)) return;
        int[]? ids;
        try { ids = JsonSerializer.Deserialize<int[]>(text); }
        catch (JsonException)
        {
            Global.KeepCorrupt(Key, text, "a fishing basket");
            return;
        }
        // The JSON text null parses without an exception but gives no array.
        if (ids == null) return;
        // Height of the goods already placed: goods 0.2, 0.3 and 0.2 high sit at 0, 0.2 and 0.5. A
        // good that cannot be spawned is skipped and leaves no gap.
        float h = 0;
        foreach (var id in ids)
        {
            var item = Item.Spawn(id);
            if (item?.go == null) continue;
            if (ProductPoint != null) Park(item, ProductPoint, h);
            stock.Add(item);
            h += item.Row?.Height ?? 0;
        }
    }
}
