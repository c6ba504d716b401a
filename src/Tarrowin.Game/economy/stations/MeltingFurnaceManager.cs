using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>How the furnace answered an upgrade request.</summary>
public enum FurnaceUpgrade { Upgraded, ShortOfCash, TopLevel }

/// <summary>
/// The smelter of the mine area: the player feeds it the whole ore bag, it turns ore into ingots
/// at the speed of its level, and the ingots pile up in the store beside it, from which the
/// player collects them one share at a time. One manager holds the level, the ore and the ingots
/// for the whole run, for every map.
/// </summary>
public sealed class MeltingFurnaceManager
{
    public const string LevelKey = "MeltingFurnaceLevel";
    public const string OreKey = "MeltingFurnaceOre";
    public const string IngotKey = "MeltingFurnaceOreIngot";

    private static MeltingFurnaceManager? _instance;
    public static MeltingFurnaceManager Instance => _instance ??= new MeltingFurnaceManager();

    static MeltingFurnaceManager() => ResetRegistry.Register(typeof(MeltingFurnaceManager), () => _instance = null);

    private int _level;
    public TBSmelter? Row;
    public int Speed;
    public int Ore;
    public int OreIngot;
    private int _oreLimit;
    public int OreIngotLimit;
    public float ShiftOneTime;
    private float _timer;
    public bool OpenLevelUp;
    public OreIngotStore? Store;
    public MeltingFurnaceTipCavnas? MeltingFurnaceTip;

    public int OreLimit => _oreLimit;

    private MeltingFurnaceManager()
    {
        // Leaving any stand-on point lets the level-up screen open again.
        TriggerPoint.LeftAnyPoint = () => OpenLevelUp = false;
    }

    public int Level
    {
        get => _level;
        internal set
        {
            _level = value;
            Row = GameEntry.DataTable?.GetDataTable<TBSmelter>()?.GetDataRow(value);
            if (Row != null)
            {
                Speed = Row.Speed;
                _oreLimit = Row.OreStorage;
                OreIngotLimit = Row.Capacity;
                ShiftOneTime = Row.SmeltingSpeed;
                CurrencyModule.Instance.OreLimit = Row.BackpackCap;
                CurrencyModule.Instance.AddCurrency(CurrencyType.Ore, 0, CostType.NONE);
                // A new store limit changes what one shown ingot stands for: the pile shows the stock anew.
                if (Store.IsAlive()) Store!.FitToStock();
            }
            Global.Instance.SetIntCache(LevelKey, value);
        }
    }

    /// <summary>
    /// The upgrade dialog asks for the next level: its cash price leaves the wallet and the furnace
    /// takes the level. The price leaves first: the new level is written with a save that carries
    /// the wallet, so the level and its payment reach the disk together. At the top level, or with
    /// too little cash, nothing changes.
    /// </summary>
    public FurnaceUpgrade RequestUpgrade()
    {
        if (GameEntry.DataTable?.GetDataTable<TBSmelter>()?.GetDataRow(_level + 1) is not { } next) return FurnaceUpgrade.TopLevel;
        var wallet = CurrencyModule.Instance;
        if (!wallet.IsEnoughCurrency(GetItemWay.Cash, next.Spent)) return FurnaceUpgrade.ShortOfCash;
        wallet.AddCurrency(CurrencyType.Cash, -next.Spent, CostType.CT_MINESTOVEUP);
        Level = _level + 1;
        return FurnaceUpgrade.Upgraded;
    }

    internal void Init()
    {
        Level = Global.Instance.GetIntCache(LevelKey, 1);
        _timer = 0;
        DeserializeData();
        OpenLevelUp = false;
    }

    /// <summary>Finds the furnace's objects under the map root: the ingot store and the feeding point.</summary>
    internal void LoadScene(Scene scene)
    {
        var root = scene.Root;
        if (root == null) return;
        MeltingFurnaceTip = root.Find("Minebuild/GoldMachine/MeltingFurnaceTipCavnas")?.SceneObject.GetComponent<MeltingFurnaceTipCavnas>();
        Store = root.Find("Minebuild/GoldMachine/GoldenPoint")?.SceneObject.GetComponent<OreIngotStore>();
        Store?.AddOreIngot();
        MeltingFurnaceTip?.Init();
        var target = root.Find("Minebuild/GoldMachine/Inpoint");
        if (root.Find("Minebuild/GoldMachine/trriger")?.SceneObject is not { } feed) return;
        var point = feed.GetComponent<TriggerPoint>() ?? feed.AddComponent<TriggerPoint>();
        point.Action = () =>
        {
            if (CurrencyModule.Instance.GetCurrency(CurrencyType.Ore) >= 1 && scene.GetPlayer() is { } player) AddOre(player, target);
        };
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (Ore <= 0 || OreIngot >= OreIngotLimit) return;
        if (_timer == 0) MeltingFurnaceTip?.ProgressStart();
        _timer += elapseSeconds;
        if (_timer < ShiftOneTime) return;
        OreToOreIngot();
        _timer = 0;
    }

    /// <summary>The map is left: its stock is written, and the map's store and canvas go with it.</summary>
    internal void Shot()
    {
        SerilizeData();
        Store = null;
        MeltingFurnaceTip = null;
    }

    internal void SerilizeData() =>
        Global.Instance.SaveTogether(StoredValue.Int(OreKey, Ore), StoredValue.Int(IngotKey, OreIngot));

    public void DeserializeData()
    {
        Ore = Global.Instance.GetIntCache(OreKey, 0);
        OreIngot = Global.Instance.GetIntCache(IngotKey, 0);
    }

    public void OpenMeltingFurnaceUp()
    {
        if (OpenLevelUp) return;
        OpenLevelUp = true;
        Game.OpenForm(ScreenNames.MeltingFurnaceUpUI, Constant.UIGroupNames.DefaultGroup);
    }

    /// <summary>The player feeds the whole ore bag; ore beyond the furnace's room is lost.</summary>
    internal void AddOre(Player player, Transform? target)
    {
        var wallet = CurrencyModule.Instance;
        int a = wallet.GetCurrency(CurrencyType.Ore);
        wallet.AddCurrency(CurrencyType.Ore, -a, CostType.NONE);
        long beyond = (long)Ore + a - _oreLimit;
        if (beyond > 0) MoneyFlows.Report($"money out: {beyond.ToString(CultureInfo.InvariantCulture)} ore beyond the furnace's room is lost");
        Ore = Math.Min(Ore + a, _oreLimit);
        // Fed ore and the emptied bag are written together.
        SerilizeData();
        MeltingFurnaceTip?.RefreshOreText();
        var from = player.GetRoot();
        TimerManager.Instance.AddDeltaTimer(0.1f, 10, 0, () =>
        {
            SoundVolumeModule.Instance.PlaySound(20, SoundVolumeModule.SceneGroup, false, 0);
            if (SimplePool.Instance.GetPool("Stone_Gold") is not { } pool || from == null || target == null) return;
            var stone = pool.Spawn(true);
            stone.Transform.LocalScale = Vector3.One;
            var fly = FlyManager.Instance.GetFlyParams();
            fly.trans = stone.Transform;
            fly.startPos = from.Position;
            fly.endPos = target.Position;
            fly.druation = 1;
            fly.callBack = () => Building.Recycle(stone, "Stone_Gold");
            FlyManager.Instance.AddFlyParam(fly, null);
        });
    }

    /// <summary>One smelting step: up to <see cref="Speed"/> ore become ingots, as the store has room.</summary>
    public void OreToOreIngot()
    {
        int n = Math.Min(Math.Min(OreIngotLimit - OreIngot, Ore), Speed);
        if (n <= 0) return;
        Ore -= n;
        OreIngot += n;
        ProducerFigures.Produced(ProducerFigures.Smelter, n);
        MeltingFurnaceTip?.ShowTip(n);
        Store?.AddOreIngot();
    }

    /// <summary>Moves up to <paramref name="count"/> ingots from the store into the wallet.</summary>
    internal void ReduceOreIngot(int count)
    {
        if (OreIngot <= 0) return;
        int n = Math.Min(count, OreIngot);
        OreIngot -= n;
        CurrencyModule.Instance.AddCurrency(CurrencyType.OreIngot, n, CostType.NONE);
        SerilizeData();
    }

    public bool IsEnoughOreIngot() => OreIngot >= OreIngotLimit;
    public bool IsEnoughOre() => Ore >= _oreLimit;

    public bool IsEnoughOre(out int count)
    {
        count = _oreLimit - Ore;
        return IsEnoughOre();
    }

    public static int GetMinValue(List<int> values)
    {
        int min = values[0];
        foreach (var v in values) if (v < min) min = v;
        return min;
    }
}

/// <summary>The smelter's ingot pile: it shows as many ingots as the stock fills and hands one share to a player standing on it every tenth of a second.</summary>
public sealed class OreIngotStore : Behaviour
{
    public const float TakeSeconds = 0.1f;

    [NotSerialized] private readonly List<SceneObject> _ingots = [];
    [NotSerialized] private int _shown;
    [NotSerialized] private Transform? _root;
    [NotSerialized] private float _stay;

    public int Shown => _shown;

    protected override void Awake()
    {
        _root = ProcedureMain.Current?.GetGame()?.GetScene()?.Root;
        _ingots.Clear();
        var pool = SimplePool.Instance.GetPool("GoldOre");
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var slot = Transform.GetChild(i);
            var ingot = pool != null ? pool.Spawn(true) : new SceneObject("GoldOre");
            ingot.Transform.SetParent(slot, false);
            ingot.Transform.LocalPosition = Vector3.Zero;
            ingot.Transform.LocalRotation = Quaternion.Identity;
            ingot.Transform.LocalScale = Vector3.One;
            ingot.SetActive(false);
            _ingots.Add(ingot);
        }
        _shown = 0;
    }

    // The stock one shown ingot stands for.
    private static float Share(MeltingFurnaceManager m, int count) => count == 0 ? 0 : (float)m.OreIngotLimit / count;

    // How many ingots the stock fills: one per whole share, and one more for a remainder.
    private int Target(MeltingFurnaceManager m)
    {
        float s = Share(m, _ingots.Count);
        if (s <= 0) return 0;
        int whole = (int)(m.OreIngot / s);
        return whole + (m.OreIngot - whole * s > 1e-4f ? 1 : 0);
    }

    public void AddOreIngot()
    {
        if (_ingots.Count == 0 || _shown >= _ingots.Count) return;
        int target = Target(MeltingFurnaceManager.Instance);
        while (_shown < target && _shown < _ingots.Count) _ingots[_shown++].SetActive(true);
    }

    /// <summary>
    /// The store's limit has changed (a level-up): the shares grow, so ingots beyond what the stock
    /// now fills are hidden; otherwise the last ones would be collected empty.
    /// </summary>
    public void FitToStock()
    {
        int target = Math.Min(Target(MeltingFurnaceManager.Instance), _ingots.Count);
        while (_shown > target) _ingots[--_shown].SetActive(false);
        AddOreIngot();
    }

    /// <summary>Hands one share to the player: the last shown ingot flies to <paramref name="target"/> and its ingots join the wallet.</summary>
    internal void TakeOreIngot(Transform? target)
    {
        if (_shown == 0) return;
        var m = MeltingFurnaceManager.Instance;
        float s = Share(m, _ingots.Count);
        float share = Math.Min(s, m.OreIngot);
        int cost = (int)MathF.Ceiling(share - 1e-4f);
        m.OreIngot -= cost;
        m.MeltingFurnaceTip?.RefreshOreIngot();
        SoundVolumeModule.Instance.PlaySound(39, SoundVolumeModule.SceneGroup, false, 0);
        _root ??= ProcedureMain.Current?.GetGame()?.GetScene()?.Root;
        var last = _ingots[_shown - 1];
        var from = last.Transform.Position;
        last.SetActive(false);
        _shown--;
        // The ingots reach the wallet at once, written with the store's stock; the flight is the look of it.
        CurrencyModule.Instance.AddCurrency(CurrencyType.OreIngot, cost, (CostType)10010);
        m.SerilizeData();
        if (SimplePool.Instance.GetPool("GoldOre") is not { } pool) return;
        var fly = pool.Spawn(true);
        if (_root != null) fly.Transform.SetParent(_root, false);
        fly.Transform.Position = from;
        var f = FlyManager.Instance.GetFlyParams();
        f.trans = fly.Transform;
        f.startPos = from;
        f.end = target;
        f.endPos = target?.Position ?? from;
        f.druation = 0.5f;
        f.callBack = () =>
        {
            fly.Transform.LocalScale = Vector3.One;
            Building.Recycle(fly, "GoldOre");
        };
        FlyManager.Instance.AddFlyParam(f, null);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer == LayerTools.Player) _stay = 0;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Layer != LayerTools.Player || other.SceneObject.GetComponent<LinkRole>()?.Owner is not Player player) return;
        _stay += World.Time.FixedDeltaTime;
        if (_stay + 1e-4f < TakeSeconds) return;
        _stay = 0;
        TakeOreIngot(player.OreIngotTarget);
    }

    protected override void OnDestroy() => MeltingFurnaceManager.Instance.SerilizeData();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) MeltingFurnaceManager.Instance.SerilizeData();
    }
}
