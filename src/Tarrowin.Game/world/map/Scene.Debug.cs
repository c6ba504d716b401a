using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

// The map's debug commands (reached from the debug panel only).
public sealed partial class Scene
{
    [DebugWords]
    public void AddRichMan() => SpawnerManager.Instance.SpawnRichMan();
    [DebugWords]
    public void AddStomach() => SpawnerManager.Instance.SpawnStomachNpc();
    [DebugWords]
    public void AddThielf() => SpawnerManager.Instance.SpawnThielf();
    [DebugWords]
    public void AddFish() => GamePlayManager.Instance.StartUFOPlay(false);

    /// <summary>Pays every pay spot of the map, as <see cref="GMUnlockById"/> up to its last point.</summary>
    internal void GMUnlockAll()
    {
        int last = 0;
        for (int id = SceneId * 10000 + 1; LockingData.IsValid(id); id++) last = id;
        if (last != 0) GMUnlockById(last);
    }

    /// <summary>The staff of a busy map for load runs: a cashier, three carriers, three cleaners, two cooks and a fisher.</summary>
    public static readonly int[] BusyStaff = [3001, 3002, 3002, 3002, 3004, 3004, 3004, 3003, 3003, 3005];

    /// <summary>
    /// The first half of a busy map for load runs: no more customers come by themselves, the
    /// register piles are rebuilt from <paramref name="piles"/> × 240 bills' worth (the map's
    /// one register shows at most 240 of them) and every pay spot is paid.
    /// </summary>
    [DebugWords]
    public void GMFillMap(int piles)
    {
        SpawnerManager.Instance.SpawnCustomers = false;
        for (int r = 50001; r <= 50004; r++) Global.Instance.SetIntCache($"{SceneId}_{r}_cash", 240 * piles * 10);
        GMUnlockAll();
    }

    /// <summary>
    /// The second half, once the unlocks have settled: every NPC on the map goes, and
    /// <paramref name="customers"/> customers (<see cref="GMAddCrowd"/>) and the <see cref="BusyStaff"/>
    /// come instead, with a play running (the flying visitor, or falling cash on a map it cannot reach).
    /// </summary>
    [DebugWords]
    public void GMBusyCrowd(int customers)
    {
        var spawner = SpawnerManager.Instance;
        foreach (var npc in spawner.AllNpc.ToArray())
        {
            // A worker that goes gives its post up, or the new staff would find it taken.
            npc.ChargedManager?.ClearWorkStatus(npc, null);
            npc.Destroy();
            spawner.RemoveNpc(npc);
        }
        // Nobody is bound for a queue now, nor stands in one.
        foreach (var area in spawner.WaitAreas) area.ClearLine();
        foreach (var building in _buildingDict.Values)
        {
            if (building.IsAlive() && building.ChargedManager is { Worker: null } post) post.WorkerIsOnTheWay = false;
            if (building is CashRigster register && register.IsAlive()) Customer.CheckoutQueue(register)?.ClearLine();
        }
        GMAddCrowd(customers, BusyStaff);
        // A play with flights and effects: the flying visitor where the map has its path, falling cash elsewhere.
        if (World.Current.Find("UFOPoint") != null) AddFish();
        else GamePlayManager.Instance.StartDropCashPlay();
    }

    /// <summary>
    /// A crowd for load runs: the staff of <paramref name="staffIds"/>, and <paramref name="customers"/>
    /// customers. As in a full restaurant, the first take every free seat of the open tables, set
    /// down at them; the next have eaten and stand in the register's line to pay; the rest queue at
    /// the first open entrance, each set down at its own place of the line, which folds back and
    /// forth beside the entrance's slots for as many as come (<see cref="CrowdPlace"/>), so the
    /// dining room, the till and the queue stand full at once rather than after a long walk in.
    /// </summary>
    [DebugWords]
    public void GMAddCrowd(int customers, IEnumerable<int> staffIds)
    {
        var spawner = SpawnerManager.Instance;
        foreach (var id in staffIds) spawner.AddStaff(id, null);
        var entrance = spawner.WaitAreas.First(a => a.IsUnlock && a.Points.Count > 0);
        var spawnAt = entrance.GetRandomSpawnPoint();
        var till = CrowdTill(out int dish);
        int queued = entrance.Line.Count;
        for (int i = 0; i < customers; i++)
        {
            var c = new Customer(1 + i % 6);
            c.Init(spawnAt, null);
            var seat = c.CheckHasEmptyChair(out var table, false);
            if (seat != null && table != null)
            {
                c.PushGoal(c.SeatGoal(seat, table));
                c.LoadModel();
                c.SetPosition(seat.SitTransform?.Position ?? table.Transform.Position);
            }
            else if (till != null && till.LineCount < till.Points.Count && c.GetCheckOutGoal(true) is { } pay)
            {
                c.eatFoods.Add(dish);
                CrowdSlot(c, pay, till.LineCount - 1);
            }
            else
            {
                if (queued == entrance.Points.Count)
                {
                    var (at, facing) = CrowdPlace(entrance, queued);
                    entrance.AddPlace(at, facing);
                }
                entrance.LineCount++;
                CrowdSlot(c, spawner.CreateLineupGoal(entrance), queued++);
            }
            spawner.AddNpc(c);
        }
    }

    /// <summary>The customer is set down at slot <paramref name="index"/> of its goal's line, bound for it.</summary>
    private static void CrowdSlot(Customer c, Goal goal, int index)
    {
        goal.WaitIndex = index;
        goal.destPoint = goal.TheWaitArea!.Points[index].Position;
        c.PushGoal(goal);
        c.LoadModel();
        c.SetPosition(goal.destPoint);
    }

    /// <summary>The line of the map's open register and a dish its crowd has eaten; null without either.</summary>
    private WaitArea? CrowdTill(out int dish)
    {
        dish = 0;
        foreach (var building in _buildingDict.Values)
            if (building is Kitchen { Containers: [{ Point.FoodId: var food and > 0 }, ..] } kitchen && kitchen.IsAlive() && IsUnlockBuilding(kitchen.BuildingId))
            {
                dish = food;
                break;
            }
        if (dish == 0 || !BuildsByType.TryGetValue(SpawnerManager.CASH_TYPE, out var registers)) return null;
        foreach (var b in registers)
            if (b is CashRigster r && r.IsAlive() && IsUnlockBuilding(r.BuildingId)) return Customer.CheckoutQueue(r);
        return null;
    }

    /// <summary>
    /// Place <paramref name="i"/> of a crowd's line at <paramref name="entrance"/> and its facing: the
    /// entrance's own slots, then rows as long as they, each a slot's gap further towards the middle
    /// of the map and running back the other way, as a queue folds between ropes; past three such
    /// rows, the rows behind the slots.
    /// </summary>
    public static (Vector3 At, Vector3 Facing) CrowdPlace(WaitArea entrance, int i)
    {
        var points = entrance.Points;
        int n = entrance.MapSlots;
        int row = i / n, along = i % n;
        var head = points[0].Position;
        var tail = points[n - 1].Position;
        var step = n > 1 ? (tail - head) / (n - 1) : Vector3.UnitX;
        float gap = step.Length();
        var side = Vector3.Normalize(new Vector3(-step.Z, 0, step.X));
        // Towards the middle of the map, where the dining room is.
        if (Vector3.Dot(side, -head) < 0) side = -side;
        // Even rows run as the entrance's slots do, odd rows back from their tail end.
        int k = row % 2 == 0 ? along : n - 1 - along;
        // The floor before the slots holds a few rows; a larger crowd goes on behind them, along the way in.
        float offset = row < RowsBeforeTheSlots ? row : RowsBeforeTheSlots - 1 - row;
        var at = head + step * k + side * gap * offset;
        var facing = row % 2 == 0 ? -step : step;
        return (at, facing / gap);
    }

    private const int RowsBeforeTheSlots = 4;

    /// <summary>Rebuilds the map's saved progress as if every point from the initial one up to <paramref name="id"/> was paid.</summary>
    [DebugWords]
    public void GMUnlockById(int id)
    {
        if (!LockingData.IsValid(id))
        {
            UIFunc.ShowSpecialTip("请输入有效解锁点");
            return;
        }
        var record = _game?.CurrentLockingData;
        if (record == null) return;
        NpcModule.Instance.ResetNpcLevel();
        BuildingModule.Instance.ResetBuildLv();
        record.ClearProgress();
        var stage = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(SceneId);
        int first = stage?.InitialPointValue ?? id;
        var replayed = new List<TBUnlockBase>();
        for (int p = first; p <= id; p++)
        {
            var row = LockingData.Row(p);
            if (row == null) break;
            if (row.UnlockPrefab.Length == 0 || row.UnlockPrefab == "0") continue;
            record.AddUnlock(p);
            record.RemoveCurrentLock(p);
            Game.ApplyUnlockRow(row, SceneId);
            record.OfferNextOf(row);
            replayed.Add(row);
        }
        Global.Instance.GuideStape = GuideStapes.MineStart;
        record.Save();
        NpcModule.Instance.Save();
        BuildingModule.Instance.Sava();
        // The map shows the buildings of the replayed progress at once, as a new load would.
        var unlocked = GetAllUnlockBuildings();
        foreach (var (buildingId, building) in _buildingDict)
        {
            if (!building.IsAlive()) continue;
            bool show = unlocked.Contains(buildingId);
            // A building shown already takes the levels of the replay; one shown now reads them when it wakes.
            if (show && building.SceneObject.ActiveSelf) building.InitBuildData(false);
            else if (building.SceneObject.ActiveSelf != show) building.SceneObject.SetActive(show);
            // Their lamps and brighter parts join the day and night, as after a new load.
            if (show && DayAndNightController.Instance.IsRunning) DayAndNightController.Instance.DoLighting(building.Transform);
        }
        // The pay spots follow the replayed offers: those of the old ones go, the new ones are laid out.
        UnLockManager.Instance.RefreshLockPoints();
        // The player and the staff take the replayed levels (carry, speed), as each level-up payment gives them.
        _player?.LevelUpChange();
        SpawnerManager.Instance.RefreshNpcData();
        SpawnerManager.Instance.ProgressRebuilt();
        GamePlayManager.Instance.ProgressRebuilt();
        GameEvents.CheckPointUnlock.Raise(this);
        // Every replayed point is announced as a payment announces it, so whatever opens on the
        // unlock event (the cash machine) opens; the map itself, which did its part above, lets them pass.
        foreach (var row in replayed) GameEvents.Unlock.Raise(this, row.Id, row.UnlockType);
    }
}
