using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Turns the current map's record into play: every offered unlock point becomes a pay spot
/// under the map root; a paid spot applies its point (a building shows, staff is hired, a
/// level rises, a map opens), records it, fires <see cref="CustomEventType.Unlock"/> and
/// offers the next points of the chain.
/// </summary>
public sealed class UnLockManager
{
    private static UnLockManager? _instance;
    private Game? _game;
    public CostType CostType;
    private Transform? _root;
    private Dictionary<int, Transform> _currentUnlockPoints = [];

    public const int SoundBuilding = 50;
    public const int SoundHire = 40;
    public const int SoundLevel = 7;
    public const int SoundBuildingLevel = 6;

    public static UnLockManager Instance => _instance ??= new UnLockManager();

    static UnLockManager() => ResetRegistry.Register(typeof(UnLockManager), ResetForTests);

    /// <summary>The map root the spots stand under (null before the first map load).</summary>
    public Transform? Root => _root;

    /// <summary>The pay spots laid out since the last map load, by point id.</summary>
    public IReadOnlyDictionary<int, Transform> CurrentUnlockPoints => _currentUnlockPoints;

    internal void Init(Transform? root)
    {
        _root = root;
        _game = ProcedureMain.Current?.GetGame();
        _currentUnlockPoints = [];
        ShowLockPoint();
    }

    /// <summary>Recycles every pay spot laid out on the map and lays out the record's offers again (after the debug rebuild).</summary>
    internal void RefreshLockPoints()
    {
        var record = _game?.CurrentLockingData;
        foreach (var (id, t) in _currentUnlockPoints.ToList())
        {
            record?.RemoveCurrentLockBubble(id);
            if (t.IsAlive() && t.SceneObject.GetComponent<TradeArea>() is { IsInit: true } spot) spot.Destroy();
        }
        _currentUnlockPoints.Clear();
        if (_root.IsAlive()) ShowLockPoint();
    }

    internal void ShowLockPoint()
    {
        var record = _game?.CurrentLockingData;
        if (record == null) return;
        // A snapshot: laying out never changes the offers, but a spot's callbacks could.
        foreach (var (key, rows) in record.currentLockList.ToList())
            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) LayOut(record, id, rows);
    }

    internal void ShowLockPointById(int id)
    {
        var record = _game?.CurrentLockingData;
        var rows = record?.OfferedRows(id);
        if (record != null && rows != null) LayOut(record, id, rows);
    }

    private void LayOut(LockingData record, int id, List<TradeAreaData> rows)
    {
        var row = LockingData.Row(id);
        if (row == null)
        {
            Log.Error($"offered unlock point {id} has no UnlockBase row; it is not laid out");
            return;
        }
        InitUnLockPoint(record, row, rows, Tool.PointOrZero(row.PositionValue));
    }

    internal TradeArea? InitUnLockPoint(LockingData record, TBUnlockBase row, List<TradeAreaData> costs, Vector3 position)
    {
        var unlockData = new UnlockData { LockData = record, UnlockBase = row, TypeUnlock = (UnlockType)row.UnlockType };
        switch (unlockData.TypeUnlock)
        {
            case UnlockType.Building: CostType = CostType.CT_UNLOCKBUILDING; break;
            case UnlockType.NPC: CostType = CostType.CT_UNLOCKWORKER; break;
            case UnlockType.RoleLvUp:
                int type = FirstId(row);
                unlockData.RowBase = NpcModule.Instance.GetNpcData(type, NpcModule.Instance.GetNpcLv(type));
                CostType = CostType.CT_WORKERLEVELUP;
                break;
            case UnlockType.BuildLvUp:
                int building = FirstId(row);
                unlockData.RowBase = BuildingModule.Instance.GetBuildBaseData(building, BuildingModule.Instance.GetBuildingLv(building));
                CostType = CostType.CT_BUILDINGLEVELUP;
                break;
        }
        // Without a current level row the spot is laid out all the same; paying it raises nothing
        // (the data check keeps the shipped tables from coming here).
        if (unlockData.TypeUnlock is UnlockType.RoleLvUp or UnlockType.BuildLvUp && unlockData.RowBase == null)
            Log.Warning($"unlock {row.Id}: what it raises has no current level row; paying it raises no level");

        var pool = SimplePool.Instance.GetPool(TradeArea.PoolName);
        if (pool == null)
        {
            Log.Error($"there is no pool \"{TradeArea.PoolName}\": unlock point {row.Id} cannot be laid out");
            return null;
        }
        var go = pool.Spawn(true);
        _currentUnlockPoints.TryAdd(row.Id, go.Transform);
        go.Transform.SetParent(_root, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Quaternion.Identity;
        var spot = go.GetComponent<TradeArea>() ?? go.AddComponent<TradeArea>();

        if (costs.Count == 0) FillCosts(row, costs);
        spot.Init(row.Words, "Icon/" + row.Icon, Vector3.One, ADType.None, CostType, costs, UnLock, false, null, unlockData, true);
        if (row.Id != 10001 && row.Id != 10002) record.AddCurrentLockGuide(row.Id, go.Transform, row.Icon.Length > 0 ? "Icon/" + row.Icon : null);
        GuideManager.Instance.ShowNextInGuide(GuideStapes.NotStarted);
        return spot;
    }

    /// <summary>The cost rows of a point from its table cells; at most a twentieth of each cost (rounded up) is paid per step.</summary>
    public static void FillCosts(TBUnlockBase row, List<TradeAreaData> costs) => TradeAreaData.AddCosts(row.CostTypeValues, row.CostValues, costs);

    /// <summary>The maps a point opens: the values of its FunctionType code 1, place by place.</summary>
    public static IEnumerable<int> MapsOpenedBy(TBUnlockBase row)
    {
        for (int i = 0; i < row.FunctionTypeValues.Length; i++)
            if (row.FunctionTypeValues[i] == 1) yield return row.TypeValuesList[i];
    }

    private static int FirstId(TBUnlockBase row)
    {
        var ids = LockingData.PrefabIds(row);
        return ids.Count > 0 ? ids[0] : 0;
    }

    public Vector3 GetPointV3ById(int id) =>
        _currentUnlockPoints.TryGetValue(id, out var t) && t.IsAlive() ? t.Position : Vector3.Zero;

    public void RemoveUnlockPoint(int id) => _currentUnlockPoints.Remove(id);

    /// <summary>True when every precondition of the point is unlocked (also for a point without a row or preconditions).</summary>
    public bool IsCondition(int unlockId)
    {
        var row = LockingData.Row(unlockId);
        if (row == null || row.Precondition.Length == 0) return true;
        var unlocked = _game?.CurrentLockingData?.UnlockedList;
        if (unlocked == null) return false;
        foreach (var pre in row.Precondition)
            if (!unlocked.Contains(pre)) return false;
        return true;
    }

    // ---- the unlock ----

    /// <summary>The pay spot's success action: applies the point, records it and offers the next points.</summary>
    internal void UnLock(UnlockData? unlockData)
    {
        if (unlockData?.UnlockBase is not { } row || unlockData.LockData is not { } record) return;
        int id = row.Id;
        GuideManager.Instance.ShowNextInGuide(GuideStapes.UnlockFirstTable);
        RemoveUnlockPoint(id);
        GuideManager.Instance.CloseTaskGuide(TaskGuideType.UnlockPoint, id, null);
        record.RemoveCurrentLock(id);
        record.RemoveCurrentLockBubble(id);
        record.AddUnlock(id);
        UnlockPoint(unlockData);
        UnlockFuncType(unlockData);
        ShowNewPoint(unlockData);
        UnlockedThisRun.Add(id);
        AdManager.Instance?.SendUnlockProgressEvent(CurrencyModule.Instance.GetCurrency(CurrencyType.Cash), Global.Instance.CurrentSceneId, id, _game?.SceneTime ?? 0);
    }

    /// <summary>
    /// The debug unlock of a point offered on the loaded map: its pay spot succeeds as if paid
    /// (nothing is taken from the wallet). False when the point has no pay spot laid out.
    /// </summary>
    internal bool UnlockOfferedNow(int id)
    {
        if (!_currentUnlockPoints.TryGetValue(id, out var t) || !t.IsAlive()) return false;
        if (t.SceneObject.GetComponent<TradeArea>() is not { IsInit: true, Unlock: { } data } spot) return false;
        UnLock(data);
        spot.Destroy();
        return true;
    }

    /// <summary>The points paid in this run, in order (the run report's figure).</summary>
    public static readonly List<int> UnlockedThisRun = [];

    private void UnlockPoint(UnlockData unlockData)
    {
        var row = unlockData.UnlockBase!;
        if (row.UnlockPrefab.Length == 0) return;
        var sound = SoundVolumeModule.Instance;
        var scene = _game?.GetScene();
        foreach (var part in LockingData.PrefabIds(row))
        {
            switch (unlockData.TypeUnlock)
            {
                case UnlockType.Building:
                    // The building shows, with its own appearance, when the map handles the Unlock event.
                    sound.PlaySound(SoundBuilding, SoundVolumeModule.SceneGroup, false, 0);
                    break;
                case UnlockType.NPC:
                    NpcModule.Instance.AddNewNpc(part);
                    sound.PlaySound(SoundHire, SoundVolumeModule.SceneGroup, false, 0);
                    break;
                case UnlockType.RoleLvUp:
                    RoleLevelUp(unlockData, scene);
                    break;
                case UnlockType.BuildLvUp:
                    BuildLevelUp(unlockData, scene);
                    break;
            }
        }
        GameEvents.Unlock.Raise(this, row.Id, row.UnlockType);
    }

    private static float RoleEffectSeconds => GameEntry.Constant?.ConstantData.RoleLvUpEffectDuration ?? 2f;

    private static void RoleLevelUp(UnlockData unlockData, Scene? scene)
    {
        if (unlockData.RowBase is not TBCharacterUpgradeBase level) return;
        NpcModule.Instance.NpcLevelUpTo(level.Type, -1);
        var sound = SoundVolumeModule.Instance;
        if (level.Type == 1)
        {
            var player = scene?.GetPlayer();
            player?.LevelUpChange();
            GameEvents.ResetMineTip.Raise(null);
            ShowLevelEffect(player?.GetRoot(), level.EffectsValues, unlockData.TypeUnlock);
            sound.PlaySound(SoundLevel, SoundVolumeModule.SceneGroup, false, 0);
            return;
        }
        var spawner = SpawnerManager.Instance;
        spawner.RefreshNpcData();
        Npc? target = null;
        foreach (var npc in spawner.GetNpcsByType(level.Type))
        {
            if (!npc.CanLevelUp()) continue;
            if (target == null) target = npc;
            else ShowLevelEffect(npc.GetRoot(), level.EffectsValues, unlockData.TypeUnlock);
        }
        if (target == null || scene == null) return;
        scene.StartAutoCameraFollowRole(Vector3.Zero, target, () =>
        {
            sound.PlaySound(SoundLevel, SoundVolumeModule.SceneGroup, false, 0);
            ShowLevelEffect(target.GetRoot(), level.EffectsValues, unlockData.TypeUnlock);
        }, false, 3f, 0.3f);
    }

    private static void BuildLevelUp(UnlockData unlockData, Scene? scene)
    {
        if (unlockData.RowBase is not TBBuildUpgradeBase level) return;
        var buildings = BuildingModule.Instance;
        buildings.SetBuildLv(level.CookingID, -1);
        var building = scene?.GetBuildingById(level.CookingID);
        var at = building.IsAlive() ? building!.Transform.Position : Vector3.Zero;
        void Refresh()
        {
            SoundVolumeModule.Instance.PlaySound(SoundBuildingLevel, SoundVolumeModule.SceneGroup, false, 0);
            buildings.RefreshBuildDataById(level.CookingID);
            buildings.RefreshBuildDataById(level.ChasirID);
        }
        if (scene == null) Refresh();
        else scene.StartAutoCameraFollowTranform(at, null, Refresh, false, 3f, 0.3f);
    }

    private static void ShowLevelEffect(Transform? target, string[] effects, UnlockType type)
    {
        if (target.IsAlive())
            EntityHelper.ShowAutoFollowEffect(EntityHelper.RoleLevelUpEffect, RoleEffectSeconds, target, go => EntityHelper.ReloadEffectAttr(go, effects, type));
    }

    private void UnlockFuncType(UnlockData unlockData)
    {
        foreach (var map in MapsOpenedBy(unlockData.UnlockBase!))
        {
            Global.Instance.AddUnlockScene(map);
            var scene = _game?.GetScene();
            if (scene?.SceneSwitch.IsAlive() == true && scene.SceneSwitch!.GetComponent<SceneSwitch>() is { } exit)
            {
                exit.SetSwitch(true);
                scene.StartAutoCameraFollowTranform(exit.Transform.Position, null, null, false, 2f, 0f);
            }
        }
    }

    /// <summary>Offers the next points whose preconditions are met and saves the record (also when nothing was added).</summary>
    internal void ShowNewPoint(UnlockData unlockData)
    {
        var row = unlockData.UnlockBase!;
        var record = unlockData.LockData!;
        foreach (var next in row.NextIDValues)
        {
            if (LockingData.Row(next) == null || !IsCondition(next)) continue;
            if (record.OfferedRows(next) != null) continue;
            record.AddCurrentLock(next);
            ShowLockPointById(next);
        }
        record.Save();
    }

    internal static void ResetForTests()
    {
        _instance = null;
        UnlockedThisRun.Clear();
    }
}
