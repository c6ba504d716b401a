using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// Meteorites: every 30 s, while at least four of the map's drop points are free, a meteor
/// falls on a random free point and leaves an ore chest or a money bag with its value on a
/// label. Standing on it opens the lucky-bag screen, which pays the reward, and frees the point. The
/// first meteor of the game is shown with a camera flight and reported as a guide step.
/// </summary>
public sealed class FallMeteorite : Behaviour
{
    public const string MeteorPool = "Meteor";
    public const string FirstKey = "FallMeteoriteFirst";
    public const int MinFreePoints = 4;

    [FieldInfo("The drop points; a meteor falls only while more than three of them are free.")]
    public List<SceneObject> DropPoint = [];

    private readonly Dictionary<DropCashItem, bool> _dropPoint = [];
    private readonly List<DropCashItem> _order = [];
    private bool _isCanAdd;
    private float _addTime = 30f;
    private float _addTimer;
    private Scene? _scene;
    private Game? _game;
    private bool _isFirst;
    private bool _isPause;
    private Subscription _unlocks = Subscription.None;
    private readonly PlayTimers _timers = new();

    public bool IsFirst
    {
        get => _isFirst;
        internal set
        {
            _isFirst = value;
            Global.Instance.SetBoolCache(FirstKey, value);
        }
    }

    public bool Paused => _isPause;
    public float AddTimer => _addTimer;
    public IReadOnlyList<DropCashItem> Points => _order;
    /// <summary>Landed chests and bags waiting to be stepped on (a falling meteor is not one yet).</summary>
    public int BoxesLying { get { int n = 0; foreach (var p in _order) if (p.IsCanTake && p.Entity.IsAlive()) n++; return n; } }
    public int FreeCount { get { int n = 0; foreach (var p in _order) if (!_dropPoint[p]) n++; return n; } }

    protected override void Awake()
    {
        _isFirst = Global.Instance.GetBoolCache(FirstKey, true);
        foreach (var point in DropPoint)
        {
            if (point == null) continue;
            var item = new DropCashItem { DropPoint = point.Transform };
            _dropPoint[item] = false;
            _order.Add(item);
        }
        _addTimer = 0;
        _addTime = 30f;
        _isCanAdd = CanAdd();
        _game = ProcedureMain.Current?.GetGame();
        _scene = _game?.GetScene();
        _unlocks = GameEvents.Unlock.Subscribe(GameEntry.Event, (_, _) => OnUnlock());
        _isPause = GetPlayerPostionManager.Instance.PlayerInMine();
    }

    protected override void OnDestroy()
    {
        _unlocks.Dispose();
        _timers.CancelAll();
        foreach (var p in _order)
            if (p.Entity.IsAlive()) p.Entity!.World.Destroy(p.Entity);
    }

    public bool CanAdd() => FreeCount > MinFreePoints - 1;

    public void RefreshCanAdd() => _isCanAdd = CanAdd();

    public void IsPause(bool pause) => _isPause = pause;

    /// <summary>A free point chosen at random, or null while fewer than four are free.</summary>
    public DropCashItem? GetDropPoint()
    {
        if (!CanAdd()) return null;
        var free = new List<DropCashItem>();
        foreach (var p in _order) if (!_dropPoint[p]) free.Add(p);
        return free[GameRandom.Range(0, free.Count)];
    }

    /// <summary>A chest (ore) in 51 draws of 100, else a bag of cash.</summary>
    public CurrencyType GetCurrencyType() => GameRandom.Range(0, 100) <= 50 ? CurrencyType.Ore : CurrencyType.Cash;

    protected override void Update()
    {
        if (_isPause || !_isCanAdd) return;
        _addTimer += World.Time.DeltaTime;
        if (_addTimer < _addTime) return;
        AddBox();
        _addTimer = 0;
    }

    /// <summary>One meteor falls.</summary>
    internal void AddBox()
    {
        var point = GetDropPoint();
        if (point == null || point.DropPoint == null) return;
        point.Currency = GetCurrencyType();
        _dropPoint[point] = true;
        PlayFigures.Ran(_scene?.SceneId ?? 0, GamePlayManager.PlayMeteorite);
        var meteor = SimplePool.Instance.GetPool(MeteorPool)?.Spawn(true);
        if (meteor != null)
        {
            meteor.Transform.SetParent(Transform, true);
            meteor.Transform.Position = point.DropPoint.Position;
            meteor.Transform.LocalRotation = Quaternion.Identity;
            point.Entity = meteor;
            meteor.Transform.Find("Meteor")?.SceneObject.GetComponent<Animator>()?.Play("Meteor");
        }
        SoundVolumeModule.Instance.PlaySound(32, SoundVolumeModule.SceneGroup, false, 0);
        After(2f, () => Land(point, meteor));
        if (!_isFirst) return;
        GuideManager.Instance.SendGuideStepEvent(GuideStep.GS_TRIGGERSTONE, 0);
        var node = meteor?.Transform.Find("Meteor/node") ?? meteor?.Transform;
        if (node != null) _scene?.StartAutoCameraFollowTranform(node.Position, node, null, false, 3f, 0f);
    }

    private void Land(DropCashItem point, SceneObject? meteor)
    {
        if (meteor != null) After(2f, () => SimplePool.Instance.GetPool(MeteorPool)?.Recycle(meteor));
        _isCanAdd = CanAdd();
        var pool = SimplePool.Instance.GetPool(point.Currency == CurrencyType.Ore ? "Chest" : "MoneyBag");
        if (pool == null || point.DropPoint == null) return;
        var box = pool.Spawn(true);
        box.Transform.SetParent(Transform, true);
        box.Transform.Position = point.DropPoint.Position;
        box.Transform.LocalRotation = Quaternion.Identity;
        point.Entity = box;
        point.IsCanTake = true;
        point.RefreshItemText(_game);
        if (IsFirst) IsFirst = false;
        var trigger = box.Transform.Find("Trigger")?.SceneObject ?? box;
        var stand = trigger.GetComponent<TriggerPoint>() ?? trigger.AddComponent<TriggerPoint>();
        stand.Action = () => PickUp(point, box);
    }

    private void PickUp(DropCashItem point, SceneObject box)
    {
        if (point.Entity != box) return;
        // One bag at a time: while the screen is open a second box stays where it lies (the
        // player steps on it again later); taken now, it would replace the open one's reward.
        if (LuckyBagOffer.IsShowing) return;
        Game.OpenForm(ScreenNames.LuckyBagUI, Constant.UIGroupNames.DefaultGroup, point.Currency);
        // The stand-on point was added to the pooled box: it goes with the box, so a reused box starts clean.
        if (box.Transform.Find("Trigger")?.SceneObject.GetComponent<TriggerPoint>() is { } stand) World.Destroy(stand);
        SimplePool.Instance.GetPool(point.Currency == CurrencyType.Ore ? "Chest" : "MoneyBag")?.Recycle(box);
        _dropPoint[point] = false;
        point.IsCanTake = false;
        point.Entity = null;
    }

    private void OnUnlock()
    {
        foreach (var p in _order)
            if (_dropPoint[p] && p.Entity.IsAlive()) p.RefreshItemText(_game);
    }

    private void After(float seconds, Action action) => _timers.After(seconds, action, delta: true);
}

/// <summary>
/// The value sign over a fallen meteor's chest or money bag (on its "FallMeteoriteTipsNode"): it
/// faces the camera over the world's shapes and takes its place among the labels over the world
/// as a pad's sign does (<see cref="PadSign"/>): whole on the screen, off the screen's widgets, the
/// pointers, labels and signs set down before it and the player's figure, or unseen and counted
/// as hidden where it finds no room.
/// </summary>
public sealed class FallenBoxSign : Behaviour, IScreenPlaced
{
    private Canvas? _sign;
    private readonly PadSign _place = new("");

    protected override void Awake() => _sign = Transform.Find("Canvas")?.SceneObject.GetComponent<Canvas>();

    /// <summary>Whether the sign is drawn (not while it finds no room, nor while its box is far off the screen).</summary>
    public bool SignShown => _sign is { Enabled: true };

    public int PlacementOrder => ScreenPlacementPass.PadOrder;

    protected override void OnEnable() => World.GetService<ScreenPlacementPass>().Join(this);

    protected override void OnDisable() => World.GetService<ScreenPlacementPass>().Leave(this);

    public void PlaceOnScreen()
    {
        if (_sign != null && _sign.SceneObject.ActiveInHierarchy) _place.Place(_sign, World);
    }

    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(_sign?.Transform);
        inputs.Add(_sign is { Enabled: true });
        inputs.Add(_place.Measured);
    }
}
