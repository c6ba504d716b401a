using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

// The map's debug commands (reached from the debug panel only).
public sealed partial class Scene
{
    public void AddRichMan() => SpawnerManager.Instance.SpawnRichMan();
    public void AddThielf() => SpawnerManager.Instance.SpawnThielf();
    public void AddFish() => GamePlayManager.Instance.StartUFOPlay(false);

    /// <summary>Pays every pay spot of the map, as <see cref="GMUnlockById"/> up to its last point.</summary>
    public void GMUnlockAll()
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
    public void GMFillMap(int piles)
    {
        SpawnerManager.Instance.SpawnCustomers = false;
        for (int r = 50001; r <= 50004; r++) Global.Instance.SetIntCache($"{SceneId}_{r}_cash", 240 * piles * 10);
        GMUnlockAll();
    }

    /// <summary>
    /// The second half, once the unlocks have settled: every NPC on the map goes, and
    /// <paramref name="customers"/> customers queueing at the entrance and the <see cref="BusyStaff"/>
    /// come instead, with a play running (the flying visitor, or falling cash on a map it cannot reach).
    /// </summary>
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
        foreach (var building in _buildingDict.Values)
            if (building.IsAlive() && building.ChargedManager is { Worker: null } post) post.WorkerIsOnTheWay = false;
        GMAddCrowd(customers, BusyStaff);
        // A play with flights and effects: the flying visitor where the map has its path, falling cash elsewhere.
        if (World.Current.Find("UFOPoint") != null) AddFish();
        else GamePlayManager.Instance.StartDropCashPlay();
    }

    /// <summary>
    /// A crowd for load runs: the staff of <paramref name="staffIds"/>, and <paramref name="customers"/>
    /// customers. As in a full restaurant, the first take every free seat of the open tables, set
    /// down at them; the rest queue at the first open entrance, set down along the way in, from the
    /// head of the queue back towards where customers come from, so the dining room and the queue
    /// stand full at once rather than after a long walk in from off the map.
    /// </summary>
    public void GMAddCrowd(int customers, IEnumerable<int> staffIds)
    {
        var spawner = SpawnerManager.Instance;
        foreach (var id in staffIds) spawner.AddStaff(id, null);
        var entrance = spawner.WaitAreas.First(a => a.IsUnlock && a.Points.Count > 0);
        var spawnAt = entrance.GetRandomSpawnPoint();
        int queued = 0;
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
            else
            {
                entrance.LineCount++;
                c.PushGoal(spawner.CreateLineupGoal(entrance));
                c.LoadModel();
                c.SetPosition(CrowdPlace(entrance, spawnAt, queued++));
            }
            spawner.AddNpc(c);
        }
    }

    /// <summary>Where the crowd's customer <paramref name="i"/> is set down: a place of the queue, then on along the queue's line and back towards its spawn point.</summary>
    public static Vector3 CrowdPlace(WaitArea entrance, Transform? spawnAt, int i)
    {
        var points = entrance.Points;
        if (i < points.Count) return points[i].Position;
        var last = points[^1].Position;
        var step = points.Count > 1 ? last - points[^2].Position : Vector3.UnitX;
        int k = i - points.Count + 1;
        // A few more places straight on, then the rest in a line towards the spawn point.
        const int StraightOn = 4;
        var bend = last + step * Math.Min(k, StraightOn);
        if (k <= StraightOn || spawnAt == null) return bend;
        var toSpawn = spawnAt.Position - bend;
        toSpawn.Y = 0;
        float gap = step.Length();
        float room = toSpawn.Length();
        if (room < 1e-3f) return bend;
        return bend + toSpawn / room * MathF.Min(room, gap * (k - StraightOn));
    }

    /// <summary>Rebuilds the map's saved progress as if every point from the initial one up to <paramref name="id"/> was paid.</summary>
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
