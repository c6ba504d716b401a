using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The mine of the current map: its stone slots (the children of the object tagged "Mountain"),
/// the mine level that decides which ordinary stone grows, the gem stones that grow one kind at
/// a time, and the saved record of every slot. Broken stones grow back after their kind's
/// refresh time, and one of them per 300 s the player was away.
/// </summary>
public sealed class MountainSystem : Singleton<MountainSystem>, ISerilizeItem, ITriggerAreaOwner
{
    /// <summary>Seconds of absence that bring one broken stone back.</summary>
    public const int OfflineSecondsPerStone = 300;

    /// <summary>Seconds between two saves of the mine while its map runs.</summary>
    public const float SaveInterval = 60f;

    public int MountainLevel = 1;
    public StoneType CurStoneType = StoneType.Simple;

    /// <summary>Every stone kind's row, in table order.</summary>
    public readonly Dictionary<StoneType, TBMine> Rows = [];

    /// <summary>The gem kinds (table order) and the stone that currently is that gem, or null.</summary>
    private readonly Dictionary<StoneType, Mountain?> _GemMountainDic = [];
    private readonly List<StoneType> _gemOrder = [];
    public TBMine? CurGemStone;
    private float _elaspedSeconds;
    private readonly List<StoneType> _tmps = [];
    private readonly List<Mountain> _broken = [];

    private readonly List<Mountain> _mountainList = [];
    public SceneObject? MountainRoot;
    public bool isLoadAll;
    private int _saveTimer;

    /// <summary>Run whenever a stone breaks (the mine guide waits for one).</summary>
    public Action? MountainBrokeHandle;

    /// <summary>Stones broken on this run (the run report's "stonesBroken").</summary>
    public int BrokenCount;

    public IReadOnlyList<Mountain> Mountains => _mountainList;

    /// <summary>Slots with a stone standing in them.</summary>
    public int StandingCount()
    {
        int n = 0;
        foreach (var m in _mountainList)
            if (m.State == MountainState.MS_Build) n++;
        return n;
    }

    public MountainSystem() => LoadRows();

    private void LoadRows()
    {
        if (Rows.Count > 0) return;
        var table = GameEntry.DataTable?.GetDataTable<TBMine>();
        if (table == null) return;
        foreach (var row in table.Rows)
        {
            var kind = (StoneType)row.StoneType;
            if (!Rows.TryAdd(kind, row))
            {
                Log.Warning($"the mine table has a second row ({row.Id}) for stone kind {row.StoneType}; the first is used");
                continue;
            }
            if (row.IsGem == 1)
            {
                _GemMountainDic[kind] = null;
                _gemOrder.Add(kind);
            }
        }
    }

    private static string Key(string suffix) => Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture) + suffix;

    // ---- life cycle ----

    internal void Init()
    {
        LoadRows();
        _elaspedSeconds = 0;
        if (_saveTimer != 0) TimerManager.Instance.CancelTimer(_saveTimer);
        _saveTimer = TimerManager.Instance.AddDeltaTimer(SaveInterval, 0, SaveInterval, SerilizeItem);
    }

    internal void LoadAllMountains()
    {
        LoadRows();
        MountainRoot = World.Current.FindWithTag("Mountain");
        if (!MountainRoot.IsAlive())
        {
            MountainRoot = null;
            return;
        }
        MountainLevel = Global.Instance.GetIntCache(Key("_MountainLevel"), 1);
        TriggerArea.Own(MountainRoot!, this);
        RefreshStoneType();
        _mountainList.Clear();
        var root = MountainRoot!.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var slot = new Mountain { Pos = root.GetChild(i) };
            slot.Info.ID = 1000 + i;
            slot.Info.StoneType = CurStoneType;
            slot.ResetRow();
            _mountainList.Add(slot);
        }
        DeserilizeItem();
        isLoadAll = true;
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (!isLoadAll) return;
        for (int i = 0; i < _mountainList.Count; i++) _mountainList[i].Update(elapseSeconds, realElapseSeconds);
        if (CurGemStone == null)
        {
            CanRefreshGem();
            return;
        }
        _elaspedSeconds += elapseSeconds;
        if (_elaspedSeconds < CurGemStone.StoneRefresh) return;
        _elaspedSeconds = 0;
        RefreshGem((StoneType)CurGemStone.StoneType);
    }

    /// <summary>Saves, then drops the slots and empties the gem holders, so the next mine grows its gems afresh.</summary>
    internal void Shut()
    {
        if (_saveTimer != 0) TimerManager.Instance.CancelTimer(_saveTimer);
        _saveTimer = 0;
        if (isLoadAll) SerilizeItem();
        foreach (var slot in _mountainList) slot.Shut();
        _mountainList.Clear();
        foreach (var kind in _gemOrder) _GemMountainDic[kind] = null;
        CurGemStone = null;
        _elaspedSeconds = 0;
        MountainRoot = null;
        isLoadAll = false;
    }

    // ---- kinds and level ----

    private void RefreshStoneType()
    {
        foreach (var row in Rows.Values)
            if (row.IsGem != 1 && row.MineLevel == MountainLevel) CurStoneType = (StoneType)row.StoneType;
    }

    public TBMine? GetRow(StoneType type) => Rows.TryGetValue(type, out var row) ? row : null;

    public int GetMounLevel() => MountainLevel;

    public void LoadSingleMountain() { }

    /// <summary>
    /// The mine's upgrade to the level of <paramref name="next"/>: its price leaves the wallet
    /// first (raising the level saves the store, and every save carries the wallet, so the level
    /// and its payment reach the disk together), then the level rises. False, and nothing
    /// changes, when the wallet is short of the price.
    /// </summary>
    public bool RequestUpgrade(TBMineLevel next)
    {
        var way = (GetItemWay)next.CostType;
        var wallet = CurrencyModule.Instance;
        if (!wallet.IsEnoughCurrency(way, next.Cost)) return false;
        wallet.AddCurrency(way, -next.Cost, CostType.CT_MINEUP);
        AddMounLevel();
        GameEvents.ResetMineTip.Raise(this);
        return true;
    }

    internal void AddMounLevel()
    {
        MountainLevel++;
        RefreshStoneType();
        foreach (var slot in _mountainList)
        {
            if (slot.State != MountainState.MS_None) continue;
            slot.Info.StoneType = CurStoneType;
            slot.ResetRow();
        }
        Global.Instance.SetIntCache(Key("_MountainLevel"), MountainLevel);
    }

    // ---- gems ----

    public void TrySetGem(Mountain mountain)
    {
        if (mountain.Row is not { IsGem: 1 }) return;
        if (_GemMountainDic.TryGetValue(mountain.Info.StoneType, out var holder) && holder == null)
            _GemMountainDic[mountain.Info.StoneType] = mountain;
    }

    public void RemoveGem(StoneType type)
    {
        if (_GemMountainDic.ContainsKey(type)) _GemMountainDic[type] = null;
    }

    /// <summary>The stone that currently is the gem of <paramref name="type"/>, or null.</summary>
    public Mountain? GemHolder(StoneType type) => _GemMountainDic.TryGetValue(type, out var m) ? m : null;

    private void CanRefreshGem()
    {
        _tmps.Clear();
        foreach (var kind in _gemOrder)
            if (_GemMountainDic[kind] == null) _tmps.Add(kind);
        CurGemStone = null;
        if (_tmps.Count == 0) return;
        var onGround = GoldMountainSystem.Instance;
        foreach (var kind in _tmps)
        {
            if (onGround.HasGemOnGround(kind)) continue;
            CurGemStone = Rows[kind];
            return;
        }
    }

    private void RefreshGem(StoneType type)
    {
        if (_mountainList.Count == 0)
        {
            CurGemStone = null;
            return;
        }
        _broken.Clear();
        foreach (var slot in _mountainList)
            if (slot.State == MountainState.MS_None) _broken.Add(slot);
        Mountain picked;
        if (_broken.Count > 0) picked = _broken[GameRandom.Range(0, _broken.Count)];
        else
        {
            picked = _mountainList[GameRandom.Range(0, _mountainList.Count)];
            picked.Shut();
        }
        picked.Info.StoneType = type;
        picked.ResetRow();
        picked.Init();
        CurGemStone = null;
    }

    // ---- searches ----

    public void SearchUnit(Transform owner, AttackCheckType checkType, List<Mountain> targets, float range, string param1, string param2)
    {
        if (checkType == AttackCheckType.Cricle)
        {
            foreach (var m in _mountainList)
                if (m.State == MountainState.MS_Build && CheckInCircle(owner, m, range)) targets.Add(m);
            return;
        }
        if (checkType != AttackCheckType.Sector) return;
        if (!int.TryParse(param1, NumberStyles.Integer, CultureInfo.InvariantCulture, out var angle)) return;
        foreach (var m in _mountainList)
            if (m.State == MountainState.MS_Build && CheckInSector(owner, m, range, angle)) targets.Add(m);
    }

    public bool CheckInCircle(Transform owner, Mountain target, float radius) =>
        Flat(target.Position - owner.Position).LengthSquared() <= radius * radius;

    public bool CheckInSector(Transform owner, Mountain target, float radius, float angle)
    {
        var to = Flat(target.Position - owner.Position);
        if (to.LengthSquared() > radius * radius) return false;
        if (to.LengthSquared() < 1e-12f) return true;
        var forward = Flat(owner.Forward);
        if (forward.LengthSquared() < 1e-12f) return false;
        float cos = Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(to));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI <= angle + 1e-3f;
    }

    /// <summary>The standing stone whose slot is nearest to <paramref name="pos"/> on the ground plane, or null.</summary>
    public Mountain? GetNearMountain(Vector3 pos)
    {
        Mountain? best = null;
        float bestDistance = 100000f;
        foreach (var m in _mountainList)
        {
            if (m.State != MountainState.MS_Build || !m.Pos.IsAlive()) continue;
            float d = Flat(m.Pos!.Position - pos).LengthSquared();
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = m;
            }
        }
        return best;
    }

    public void SetAllMountainColiderAndAni(bool active)
    {
        foreach (var m in _mountainList) m.SetColliderAndAnimator(active);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // ---- the stored record ----

    public void SerilizeItem()
    {
        var level = StoredValue.Int(Key("_MountainLevel"), MountainLevel);
        var stamp = StoredValue.Text(Key("_MountainOffline"), TimeUtils.GetCurTime().ToString(CultureInfo.InvariantCulture));
        if (_mountainList.Count == 0)
        {
            Global.Instance.SaveTogether(level, stamp);
            return;
        }
        var sb = new StringBuilder("{");
        for (int i = 0; i < _mountainList.Count; i++)
        {
            var slot = _mountainList[i];
            slot.Info.State = slot.State;
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"\"{slot.Info.ID}\":{{\"ID\":{slot.Info.ID},\"StoneType\":{(int)slot.Info.StoneType},\"State\":{(int)slot.Info.State}}}");
        }
        sb.Append('}');
        Global.Instance.SaveTogether(level, stamp, StoredValue.Text(Key("_Mountains"), sb.ToString()));
    }

    public void DeserilizeItem()
    {
        var global = Global.Instance;
        MountainLevel = global.GetIntCache(Key("_MountainLevel"), 1);
        RefreshStoneType();
        string key = Key("_Mountains");
        string text = global.GetStringCache(key, "");
        var stored = string.IsNullOrEmpty(text) ? null : ReadRecord(key, text);
        if (stored == null)
        {
            foreach (var slot in _mountainList)
            {
                slot.Info.StoneType = CurStoneType;
                slot.ResetRow();
                slot.Init();
            }
            return;
        }
        long now = TimeUtils.GetCurTime();
        long stamp = long.TryParse(global.GetStringCache(Key("_MountainOffline"), ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : now;
        long away = Math.Max(0, now - stamp);
        int n = (int)Math.Clamp(away / OfflineSecondsPerStone, 0, _mountainList.Count);
        foreach (var slot in _mountainList)
        {
            if (stored.TryGetValue(slot.Info.ID, out var info))
            {
                slot.Info = info;
                slot.State = info.State;
                slot.ResetRow();
                if (slot.Row == null)
                {
                    Log.Info($"mine slot {info.ID} names stone kind {(int)info.StoneType}, which the mine table no longer has; it takes kind {(int)CurStoneType}");
                    slot.Info.StoneType = CurStoneType;
                    slot.ResetRow();
                }
            }
            else slot.State = MountainState.MS_None;
            if (slot.State == MountainState.MS_Build)
            {
                slot.Init();
                continue;
            }
            slot.Info.StoneType = slot.Row is { IsGem: 1 } ? CurStoneType : slot.Info.StoneType;
            slot.ResetRow();
            if (n > 0)
            {
                slot.Info.StoneType = CurStoneType;
                slot.ResetRow();
                slot.Init();
            }
            n--;
        }
    }

    /// <summary>The stored slots by id; a record that does not parse is kept aside and read as none.</summary>
    private static Dictionary<int, MountainSerilizeInfo>? ReadRecord(string key, string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var result = new Dictionary<int, MountainSerilizeInfo>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var v = member.Value;
                if (v.ValueKind != JsonValueKind.Object) continue;
                var info = new MountainSerilizeInfo
                {
                    ID = JsonRead.Int(v, "ID"),
                    StoneType = (StoneType)JsonRead.Int(v, "StoneType", (int)StoneType.Simple),
                    State = JsonRead.Int(v, "State") == 1 ? MountainState.MS_Build : MountainState.MS_None,
                };
                result[info.ID] = info;
            }
            return result;
        }
        catch (JsonException)
        {
            Global.KeepCorrupt(key, text, "a JSON object of mine slots");
            return null;
        }
    }

    // ---- the mine's trigger area: the player's own volumes decide the mine mode ----

    // The mine's area: the player standing in it is in the mine, however it came (the transfer
    // enters or leaves the mine itself before it carries the player, so it finds nothing to do
    // here; a player set down on the island or taken off it does).
    public void TriggerEnter(Role role, Transform area)
    {
        if (role is Player { InMountaArea: false } player) player.EnterMountainArea();
    }

    public void TriggerStay(Role role, Transform area) { }

    public void TriggerExit(Role role, Transform area)
    {
        if (role is Player { InMountaArea: true } player) player.LeaveMountainArea();
    }
}
