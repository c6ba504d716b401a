/*
 * Drops cash piles on a map at timed intervals, and defines the drop point record that the
 * meteorite play also uses. Awake rebuilds the saved piles, then Update counts up to AddCashs,
 * which claims a point and starts the fall. Landing arms the pad, its video leads to
 * VideoSucceeded, and the pile then ends in Collect or Disappear. Two marks per point steer this:
 * _dropPoints says the point is occupied, IsCanTake says its pile is unlocked, and only the second
 * is saved. _canAdd is a cached answer, so it must be refreshed whenever a point is freed or a
 * pile unlocked.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

/// <summary>One drop point of falling cash (or of the meteorites): what lies on it and what it pays.</summary>
public sealed class DropCashItem
{
    /// <summary>
    /// Null when nothing lies on the point. Delayed callbacks compare their own object with it to
    /// see whether they still apply.
    /// </summary>
    public SceneObject? Entity;
    /// <summary>
    /// Stays false while a pile falls or waits for its video, so it is narrower than "occupied".
    /// </summary>
    public bool IsCanTake;
    public Transform? DropPoint;
    /// <summary>
    /// 0 means no timer is pending; whoever cancels or finishes the timer sets it back to 0.
    /// </summary>
    public int TimeID;
    public CurrencyType Currency = CurrencyType.None;
    public int CurrencyCount;

    /// <summary>The label of a meteor's chest or bag: the map's last unlocked point's CashBox for cash, DiamondBox otherwise.</summary>
    public void RefreshItemText(Game? game)
    {
        // Without a living object that has the sign node nothing changes, CurrencyCount included.
        if (!Entity.IsAlive() || Entity!.Transform.Find("FallMeteoriteTipsNode") == null) return;
        var last = game?.CurrentLockingData?.GetLastUnlockBase();
        ScreenReadable.Mark(Entity.Transform.Find("FallMeteoriteTipsNode/Canvas")?.SceneObject, ReadableKind.Sign);
        var label = Entity.Transform.Find("FallMeteoriteTipsNode/Canvas/Content/Text")?.SceneObject.GetComponent<Tarrowin.Engine.UI.Label>();
        // Looked up again at each call, so a later unlock can change both the label and
        // CurrencyCount; with no unlocked point the value is 0.
        int value = Currency == CurrencyType.Cash ? last?.CashBox ?? 0 : last?.DiamondBox ?? 0;
        CurrencyCount = value;
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The falling-cash play: every so often a pile of cash under money balloons floats down onto a
/// free drop point; once landed, a pad beside it offers the pile for a rewarded video; after the
/// video the balloons go and the player collects the pile by walking into it. A pile that is not
/// collected in time disappears. Piles ready to collect survive a reload of the map.
/// </summary>
public sealed class FallCash : Behaviour
{
    public const string PilePool = "CashStack";
    public const string BillPool = "Cash";
    public const int PlayId = 12;
    private const int BillsPerTick = 12;

    [FieldInfo("The drop points, in order.")]
    public List<SceneObject> DropPoint = [];

    [NotSerialized] private Transform? _currentPoint;
    /// <summary>
    /// True from the start of a fall until the pile is collected or disappears. _order holds the
    /// same items in a fixed order, which the saved indexes rely on and a dictionary does not
    /// promise.
    /// </summary>
    [NotSerialized] private readonly Dictionary<DropCashItem, bool> _dropPoints = [];
    [NotSerialized] private readonly List<DropCashItem> _order = [];
    [NotSerialized] private List<int> _saved = [];
    [NotSerialized] private bool _canAdd;
    [NotSerialized] private float _moveTime = 5;
    [NotSerialized] private float _addTime;
    [NotSerialized] private float _addTimer;
    [NotSerialized] private float _disappearTime;
    [NotSerialized] private bool _isFirst;
    [NotSerialized] private Scene? _scene;
    [NotSerialized] private Game? _game;
    /// <summary>
    /// The first-time answer as it stood at Awake. AddCashs clears _isFirst as soon as the first
    /// pile starts to fall, but Disappear still needs to know.
    /// </summary>
    [NotSerialized] private bool _closeFlag;
    [NotSerialized] private int _cashSoundId = -1;
    [NotSerialized] private bool _paused;

    public bool Paused => _paused;
    public IReadOnlyList<DropCashItem> Points => _order;
    public float AddTime => _addTime;
    public float DisappearTime => _disappearTime;

    /// <summary>
    /// Scene 3 stores under "3DropCash". The scene number is read at each use, so a save goes to
    /// the scene that is current at that moment.
    /// </summary>
    private static string Key => Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture) + "DropCash";

    public bool IsFirst
    {
        get => _isFirst;
        internal set
        {
            _isFirst = value;
            Global.Instance.SetBoolCache("FirstFallCash", value);
        }
    }

    protected override void Awake()
    {
        _game = ProcedureMain.Current?.GetGame();
        _scene = _game?.GetScene();
        _cashSoundId = -1;
        // Has to come before the loop, which looks up each index in _saved. _game must be set by
        // then too, because Restore values its pile through it.
        DeserializeData();
        // A missing entry counts as the first time. The field is set directly, since the property
        // would write the value back to the cache.
        _isFirst = _closeFlag = Global.Instance.GetBoolCache("FirstFallCash", true);
        _dropPoints.Clear();
        _order.Clear();
        for (int i = 0; i < DropPoint.Count; i++)
        {
            // A null entry still gets an item, which keeps positions in _order equal to those in
            // DropPoint and so to the saved indexes.
            var d = new DropCashItem { DropPoint = DropPoint[i]?.Transform };
            bool occupied = _saved.Contains(i);
            _dropPoints[d] = occupied;
            _order.Add(d);
            if (occupied) Restore(d);
        }
        _addTimer = 0;
        _moveTime = 5;
        // Without a table row, a pile falls after 90 counted seconds and an unlocked one lasts 30.
        var row = GameEntry.DataTable?.GetDataTable<TBSpecialPlay>()?.GetDataRow(PlayId);
        _addTime = row?.CoolingTime ?? 90;
        _disappearTime = row?.Duration ?? 30;
        _canAdd = CanAdd();
        _paused = GetPlayerPostionManager.Instance.PlayerInMine();
    }

    // A restored pile is valued like a new one (the saved indexes carry no value).
    private void Restore(DropCashItem d)
    {
        d.IsCanTake = true;
        d.CurrencyCount = PileValue();
        var pile = SpawnPile(d);
        if (pile == null) return;
        pile.Transform.Position = d.DropPoint?.Position ?? Vector3.Zero;
        // SpawnPile has just switched the balloons on. This pile was unlocked before it was saved,
        // so balloons and offer pad are hidden again; it also gets no timer and waits until it is
        // collected.
        foreach (var name in Balloons) pile.Transform.Find(name)?.SceneObject.SetActive(false);
        pile.Transform.Find("SimpleTradeArea")?.SceneObject.SetActive(false);
        SetUpCollect(d);
    }

    private static readonly string[] Balloons = ["MoneyBalloon/MoneyBalloon", "MoneyBalloon/MoneyBalloon_01", "MoneyBalloon/MoneyBalloon_02"];

    private SceneObject? SpawnPile(DropCashItem d)
    {
        var pool = SimplePool.Instance.GetPool(PilePool);
        if (pool == null) return null;
        var pile = pool.Spawn(true);
        pile.Transform.SetParent(Transform, true);
        pile.Transform.LocalRotation = Quaternion.Identity;
        foreach (var name in Balloons) pile.Transform.Find(name)?.SceneObject.SetActive(true);
        d.Entity = pile;
        return pile;
    }

    private int PileValue() => _game?.CurrentLockingData?.GetLastUnlockBase()?.Balloon ?? 0;

    public bool CanAdd()
    {
        foreach (var (_, occupied) in _dropPoints) if (!occupied) return true;
        return false;
    }

    /// <summary>A free drop point drawn uniformly, or null when none is free.</summary>
    public DropCashItem? GetDropPoint()
    {
        int free = 0;
        foreach (var d in _order) if (!_dropPoints[d]) free++;
        if (free == 0) return null;
        // Counts down over the free points only. With points 0 to 3, point 1 occupied and a pick
        // of 1, point 0 lowers the pick to 0, point 1 is skipped and point 2 is returned.
        int pick = GameRandom.Range(0, free);
        foreach (var d in _order)
        {
            if (_dropPoints[d]) continue;
            if (pick-- == 0) return d;
        }
        return null;
    }

    public void IsPause(bool pause) => _paused = pause;

    public float GetDisapperTime() => _disappearTime;

    protected override void Update()
    {
        // The count stands still while paused or while _canAdd is false, and later goes on from
        // where it stopped.
        if (_paused || !_canAdd) return;
        _addTimer += World.Time.DeltaTime;
        if (_addTimer < _addTime) return;
        AddCashs();
        _addTimer = 0;
        // Holds back the next drop, even if other points are free, until a video, a collection or
        // a disappearance asks CanAdd again. With a 90 s wait, a pile unlocked at second 200 lets
        // the next one fall at about second 290.
        _canAdd = false;
    }

    /// <summary>A pile falls onto a free point; once landed, its pad offers it for a video.</summary>
    internal void AddCashs()
    {
        var d = GetDropPoint();
        if (d == null) return;
        // Claimed before the fall, not at landing, so the point cannot be drawn again while the
        // pile is in the air.
        _dropPoints[d] = true;
        _currentPoint = d.DropPoint;
        PlayFigures.Ran(Global.Instance.CurrentSceneId, GamePlayManager.PlayFallCash);
        var pile = SpawnPile(d);
        d.CurrencyCount = PileValue();
        if (pile == null) return;
        var at = d.DropPoint?.Position ?? Vector3.Zero;
        pile.Transform.Position = at + new Vector3(0, 5, 0);
        var pad = pile.Transform.Find("SimpleTradeArea")?.SceneObject;
        pad?.SetActive(false);
        pile.Transform.TweenMove(at, _moveTime).OnComplete(() =>
        {
            // The pile may have been destroyed or replaced during the fall; its pad must then not
            // be armed.
            if (!pile.IsAlive() || d.Entity != pile) return;
            pile.Transform.Find("MoneyBalloon/MoneyBalloon")?.SceneObject.SetActive(false);
            if (pad == null) return;
            pad.SetActive(true);
            var trade = pad.GetComponent<SimpleTradeArea>() ?? pad.AddComponent<SimpleTradeArea>();
            trade.Init(200235, d.CurrencyCount, ADType.DropCash, () => VideoSucceeded(d, pad));
        });
        // The setter also stores false, so later drops and later loads of the map skip the camera
        // flight.
        if (IsFirst)
        {
            _scene?.StartAutoCameraFollowTranform(at, pile.Transform, null, false, 2f, 0f);
            GuideManager.Instance.SendGuideStepEvent(GuideStep.GS_FALLCASH, 0);
            IsFirst = false;
        }
    }

    internal void VideoSucceeded(DropCashItem d, SceneObject? pad)
    {
        if (d.Entity == null) return;
        pad?.SetActive(false);
        // Unlocking comes first: it cancels any earlier timer before TimeID is overwritten, and
        // SerilizeData writes only piles with IsCanTake set.
        SetDropPointState(d);
        SetUpCollect(d);
        // The time limit starts at the video, not at the landing, so a pile whose video was not
        // watched does not run out.
        d.TimeID = TimerManager.Instance.AddDeltaTimer(0, 1, _disappearTime, () => Disappear(d));
        SerilizeData();
        // A watched video's pile: on disk before anything else happens, not at the frame's end.
        Global.Instance.SaveNow();
    }

    /// <summary>Unlocks a fallen pile: it may be collected, its balloons go and its timer stops.</summary>
    public void SetDropPointState(DropCashItem d)
    {
        d.IsCanTake = true;
        if (_dropPoints.ContainsKey(d) && d.Entity != null)
        {
            d.Entity.Transform.Find("MoneyBalloon/MoneyBalloon_01")?.SceneObject.SetActive(false);
            d.Entity.Transform.Find("MoneyBalloon/MoneyBalloon_02")?.SceneObject.SetActive(false);
            if (d.TimeID != 0) TimerManager.Instance.CancelTimer(d.TimeID);
            d.TimeID = 0;
        }
        // The unlocked pile still occupies its point, so this is true only if another point is
        // free. With a single point, the next drop waits for Collect or Disappear.
        _canAdd = CanAdd();
    }

    private void SetUpCollect(DropCashItem d)
    {
        var area = d.Entity?.Transform.Find("Trigger")?.SceneObject;
        if (area == null) return;
        var point = area.GetComponent<TriggerPoint>() ?? area.AddComponent<TriggerPoint>();
        // Entering also reports the guide step. Both actions end in Collect, where the IsCanTake
        // check lets only the first call pay.
        point.EnterAction = () =>
        {
            GuideManager.Instance.SendGuideStepEvent(GuideStep.GS_FINISHCASH, 0);
            Collect(d, point.GetPlayer()?.OreIngotTarget ?? point.GetPlayer()?.GetRoot());
        };
        point.Action = () => Collect(d, point.GetPlayer()?.OreIngotTarget ?? point.GetPlayer()?.GetRoot());
    }

    /// <summary>Collects a ready pile for a player whose bills fly to <paramref name="target"/>.</summary>
    internal void Collect(DropCashItem d, Transform? target)
    {
        if (!d.IsCanTake) return;
        var point = d.Entity?.Transform.Find("Trigger")?.SceneObject.GetComponent<TriggerPoint>();
        // Cleared before the payment, so a repeated call stops at the check above. The trigger is
        // fetched earlier because Entity is emptied below.
        d.IsCanTake = false;
        if (d.TimeID != 0) TimerManager.Instance.CancelTimer(d.TimeID);
        d.TimeID = 0;
        _dropPoints[d] = false;
        var pile = d.Entity;
        d.Entity = null;
        if (point.IsAlive()) point!.World.Destroy(point);
        TakeMoney(target, pile, d.CurrencyCount);
        // Collecting frees a point, so a pile may fall again (also with one drop point).
        _canAdd = CanAdd();
        // Runs after the wallet has gained the cash and IsCanTake is false, so the stored list and
        // the stored money agree.
        SerilizeData();
    }

    private void Disappear(DropCashItem d)
    {
        d.TimeID = 0;
        _dropPoints[d] = false;
        d.IsCanTake = false;
        _canAdd = CanAdd();
        // When the first pile runs out uncollected, the guide is still told that the step is
        // finished, at most once per Awake.
        if (_closeFlag)
        {
            _closeFlag = false;
            GuideManager.Instance.SendGuideStepEvent(GuideStep.GS_FINISHCASH, 0);
        }
        if (d.Entity.IsAlive()) d.Entity!.World.Destroy(d.Entity);
        d.Entity = null;
        SerilizeData();
    }

    /// <summary>The pile's bills fly to the player, twelve a tick, and the wallet gains its value at once.</summary>
    internal void TakeMoney(Transform? target, SceneObject? pile, int cashCount)
    {
        if (pile == null) return;
        PlayCashSound();
        var bills = new List<SceneObject>();
        var slots = pile.Transform.Find("CashStack");
        var pool = SimplePool.Instance.GetPool(BillPool);
        if (slots != null && pool != null)
            for (int i = 0; i < slots.ChildCount; i++)
            {
                var bill = pool.Spawn(true);
                bill.Transform.SetParent(Transform, false);
                // The slots belong to the pile, so their positions are read before it is destroyed
                // below.
                bill.Transform.Position = slots.GetChild(i).Position;
                bill.Transform.LocalRotation = Quaternion.Identity;
                bills.Add(bill);
            }
        if (pile.IsAlive()) pile.World.Destroy(pile);
        // Rounds up: 30 bills give (30 + 11) / 12 = 3 ticks of 12, 12 and 6. No bills give 0
        // ticks, and the sound stops at once.
        int ticks = (bills.Count + BillsPerTick - 1) / BillsPerTick;
        if (ticks > 0)
        {
            var to = target;
            // Kept for ticks on which the target no longer exists; with no target from the start,
            // the bills fly to this object's own position.
            var fallback = target?.Position ?? Transform.Position;
            TimerManager.Instance.AddDeltaTimer(World.Time.DeltaTime, ticks, 0, () =>
            {
                for (int k = 0; k < BillsPerTick && bills.Count > 0; k++)
                {
                    var bill = bills[^1];
                    bills.RemoveAt(bills.Count - 1);
                    bill.Transform.TweenMove(to.IsAlive() ? to!.Position : fallback, 0.2f).OnComplete(() => Building.Recycle(bill, BillPool));
                }
                // The last bills are still in flight for 0.2 s, so the sound ends when they
                // arrive.
                if (bills.Count == 0) TimerManager.Instance.AddDeltaTimer(0, 1, 0.2f, StopCashSound);
            });
        }
        else StopCashSound();
        // The amount does not depend on the number of bills, so the full value is paid even when
        // no bill could be spawned.
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, cashCount, CostType.GAD_FALLCASH);
    }

    public void PlayCashSound()
    {
        // An id other than -1 means the sound is already on, so overlapping collections do not
        // start a second one.
        if (_cashSoundId != -1) return;
        _cashSoundId = SoundVolumeModule.Instance.PlaySound(43, SoundVolumeModule.SceneGroup, true, 0);
    }

    public void StopCashSound()
    {
        if (_cashSoundId != -1) SoundVolumeModule.Instance.StopSound(_cashSoundId);
        _cashSoundId = -1;
    }

    /// <summary>Writes the indexes of the piles ready to collect, in drop point order.</summary>
    internal void SerilizeData()
    {
        var ready = new List<int>();
        // With points 0 and 2 ready and point 1 still waiting for its video, the stored text is
        // [0,2]. Point 1 is left out and comes back free after a reload.
        for (int i = 0; i < _order.Count; i++) if (_order[i].IsCanTake) ready.Add(i);
        // Written with the wallet, so a collected pile and its cash reach the disk together.
        Global.Instance.SaveTogether(StoredValue.Text(Key, JsonSerializer.Serialize(ready)));
    }

    internal void DeserializeData()
    {
        _saved = [];
        var key = Key;
        var text = Global.Instance.GetStringCache(key, "");
        if (string.IsNullOrEmpty(text)) return;
        // Unreadable text is handed to KeepCorrupt and the map starts with no saved piles. An
        // index beyond the drop points does no harm, as Awake only asks whether the list contains
        // each of its own.
        try { _saved = JsonSerializer.Deserialize<List<int>>(text) ?? []; }
        catch (JsonException)
        {
            Global.KeepCorrupt(key, text, "a list of drop points");
            _saved = [];
        }
    }

    /// <summary>
    /// Saves on both values of the flag, so leaving and returning are treated alike.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => SerilizeData();

    protected override void OnDestroy()
    {
        SerilizeData();
        StopCashSound();
        foreach (var d in _order)
        {
            // A timer left running would call Disappear on a play that is gone. IsCanTake is not
            // touched here, so unlocked piles stay in the stored list for the next Awake.
            if (d.TimeID != 0) TimerManager.Instance.CancelTimer(d.TimeID);
            d.TimeID = 0;
            if (d.Entity.IsAlive()) d.Entity!.World.Destroy(d.Entity);
            d.Entity = null;
        }
    }
}
