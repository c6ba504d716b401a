using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The map's maker of NPCs and registry of the live ones. It sends an ordinary customer every
/// 2 s while fewer than the cap (the largest guest count of the unlocked points) are in the
/// restaurant, to the queue area with the fewest customers bound for it; it makes the rich
/// man, the big eater and the thief on their own timers, the hired staff, the clone machine's
/// clones and the stage viewers. The NPCs report their own end through <see cref="RemoveNpc"/>.
/// </summary>
public sealed class SpawnerManager : Singleton<SpawnerManager>
{
    // The NPCs' names for building kinds; the kinds themselves are declared in BuildingKinds.
    public const int DESK_TYPE = BuildingKinds.DiningTable;
    public const int CASH_TYPE = BuildingKinds.Register;
    public const int KITCHEN_TYPE = BuildingKinds.Kitchen;
    public const int FISH_TYPE = BuildingKinds.Fishing;
    public const int BIG_SHIP_TYPE = BuildingKinds.BigShip;
    public static readonly string DisapperStateName = NpcStates.Disapper;

    private float _timer;
    private float _interval = 2;
    private Game? _game;
    private Scene? _scene;
    private readonly List<Npc> _allNpc = [];
    public readonly List<int> _customerIds = [];
    private int _npcLimite;
    private readonly List<Transform> _points = [];
    private readonly List<Transform> _endPoints = new(2);
    private Transform? _thielfEndPoint;
    private readonly List<Transform> _thielfSpawnPoints = [];
    private readonly List<int> _thielfSpawnRates = [];
    private string[] _thielfSpawnPointNames = [];
    private float _thielfTimer, _thielfSpawnInterval;
    private int _thielfId;
    private float _richManSpawnTimer, _richManSpawnInterval;
    private float _stomachTimer, _stomachSpawnerInterval;
    private readonly List<WaitArea> _waitAreaList = [];
    private float _mapTime;
    private int _liveCounted;
    private readonly Comparison<WaitArea> _byLineCount = (a, b) => Key(a).CompareTo(Key(b));

    /// <summary>Set by the register when a checkout begins: its pile is above the theft threshold.</summary>
    public bool IsCashIsEnough;

    /// <summary>Whether customers come on their own (tests switch them off to place their own).</summary>
    public bool SpawnCustomers = true;

    /// <summary>Every hire asked for, in order (the unlock handling and its tests read it).</summary>
    public readonly List<int> StaffAsked = [];

    public IReadOnlyList<Npc> AllNpc => _allNpc;
    public IReadOnlyList<WaitArea> WaitAreas => _waitAreaList;
    public int NpcLimite => _npcLimite;
    public Transform? ThielfEndPoint => _thielfEndPoint;
    public IReadOnlyList<Transform> ThielfSpawnPoints => _thielfSpawnPoints;

    /// <summary>Game seconds until the thief timer lets the next thief come (0 once it does); the pile and the map still decide whether one comes.</summary>
    public float ThiefDueIn => MathF.Max(0f, _thielfSpawnInterval - _thielfTimer);

    /// <summary>Runs the thief timer on (or back) so that it lets the next thief come in this many game seconds.</summary>
    internal void SetThiefDueInForTests(float seconds) => _thielfTimer = _thielfSpawnInterval - seconds;

    private static int Key(WaitArea a) => a.LineCount + (a.IsUnlock ? 0 : 100);

    private static float ConstFloat(int id) => Game.GetConstFloat(id) ?? 0f;

    // ---- life cycle ----

    public void Init()
    {
        _game = ProcedureMain.Current?.GetGame();
        _scene = _game?.GetScene();
        _allNpc.Clear();
        _customerIds.Clear();
        _points.Clear();
        _thielfSpawnPoints.Clear();
        _thielfSpawnRates.Clear();
        _waitAreaList.Clear();
        _endPoints.Clear();
        _thielfEndPoint = null;
        _thielfSpawnPointNames = [];
        _thielfTimer = 0;
        _thielfSpawnInterval = ConstFloat(ConstId.ThiefInterval);
        _richManSpawnTimer = 0;
        _richManSpawnInterval = ConstFloat(ConstId.RichManInterval);
        _timer = 0;
        _interval = 2;
        _stomachTimer = 0;
        _stomachSpawnerInterval = ConstFloat(ConstId.BigEaterInterval);
        _npcLimite = 0;
        _mapTime = 0;
        _liveCounted = 0;
        IsCashIsEnough = false;
        var unlocked = _game?.CurrentLockingData?.UnlockedList;
        if (unlocked == null || unlocked.Count == 0) return;
        foreach (var id in unlocked)
            if (LockingData.Row(id) is { } row && row.GuestNum > _npcLimite) _npcLimite = row.GuestNum;
        if (LockingData.Row(unlocked[^1]) is { } last) ResetCustomerIds(last.GuestIDValues);
    }

    /// <summary>
    /// The map's progress was rebuilt in place (the debug unlock): the cap and the customer ids
    /// follow the new unlocks, queue areas open, and hired staff missing from the map come.
    /// </summary>
    public void ProgressRebuilt()
    {
        var unlocked = _game?.CurrentLockingData?.UnlockedList;
        if (unlocked != null)
        {
            _npcLimite = 0;
            foreach (var id in unlocked)
                if (LockingData.Row(id) is { } row && row.GuestNum > _npcLimite) _npcLimite = row.GuestNum;
            if (unlocked.Count > 0 && LockingData.Row(unlocked[^1]) is { } last) ResetCustomerIds(last.GuestIDValues);
        }
        InitWaitAreaStatus(false);
        HireMissingStaff();
    }

    /// <summary>The customers of a point's GuestID; an empty list leaves the previous ones in force.</summary>
    public void ResetCustomerIds(int[] guestIds)
    {
        if (guestIds.Length == 0) return;
        _customerIds.Clear();
        foreach (var id in guestIds)
            if (!_customerIds.Contains(id)) _customerIds.Add(id);
    }

    public void RefreshNpc(int unlockId)
    {
        var row = LockingData.Row(unlockId);
        if (row == null || row.GuestNum <= _npcLimite) return;
        _npcLimite = row.GuestNum;
        ResetCustomerIds(row.GuestIDValues);
    }

    public void SetThielfSpawnInfo(string[] points, int[] rates, int thielfId)
    {
        _thielfSpawnRates.AddRange(rates);
        _thielfSpawnPointNames = points;
        _thielfId = thielfId;
    }

    public void InitWaitAreaStatus(bool init)
    {
        if (init && World.HasCurrent)
            foreach (var go in World.Current.FindAllWithTag("WaitArea"))
                if (go.GetComponent<WaitArea>() is { } area && !_waitAreaList.Contains(area)) _waitAreaList.Add(area);
        int map = _game?.SceneId ?? 0;
        var locking = _game?.CurrentLockingData;
        foreach (var area in _waitAreaList)
            if (!area.IsUnlock && locking != null && locking.stageID == map && locking.UnlockedList.Contains(area.UnlockId)) area.IsUnlock = true;
    }

    /// <summary>Adds a queue area (maps find theirs by tag; tests hand them in).</summary>
    public void AddWaitArea(WaitArea area)
    {
        if (!_waitAreaList.Contains(area)) _waitAreaList.Add(area);
    }

    public void InitSpawnPoints(SceneObject? root, SceneObject? thielfRoot)
    {
        if (root == null) return;
        for (int i = 0; i < root.Transform.ChildCount; i++) _points.Add(root.Transform.GetChild(i));
        if (_thielfSpawnPointNames.Length == 0 || thielfRoot == null) return;
        foreach (var name in _thielfSpawnPointNames)
        {
            var t = thielfRoot.Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).SceneObject.Name == name) { _thielfSpawnPoints.Add(t.GetChild(i)); break; }
        }
    }

    public void SetEndPoint(Transform? end1, Transform? end2, Transform? thielfEndPoint)
    {
        if (end1 != null) _endPoints.Add(end1);
        if (end2 != null) _endPoints.Add(end2);
        _thielfEndPoint = thielfEndPoint;
    }

    internal void Update(float elapse, float realElapse)
    {
        if (_mapTime == 0) NpcDebugOverlay.EnsureShown();
        _mapTime += elapse;
        if (_liveCounted < 2 && _mapTime >= (_liveCounted == 0 ? 60 : 300) && World.HasCurrent)
            CustomerFigures.LiveObjects(_liveCounted++, World.Current.CountLiveObjects(), BillObjects(), PoolObjects());
        var plays = GamePlayManager.Instance;
        if (plays.IsSpecailPlay3Unlocked && SpawnCustomers)
        {
            _richManSpawnTimer += elapse;
            if (_richManSpawnTimer >= _richManSpawnInterval)
            {
                SpawnRichMan();
                _richManSpawnTimer = 0;
            }
        }
        if (plays.IsBigEaterUnlock && SpawnCustomers)
        {
            _stomachTimer += elapse;
            if (_stomachTimer >= _stomachSpawnerInterval)
            {
                _stomachTimer = 0;
                SpawnStomachNpc();
            }
        }
        _timer += elapse;
        if (_timer >= _interval)
        {
            if (SpawnCustomers && CheckCanSpawn()) Spawn();
            _timer = 0;
        }
        if (plays.IsThielfBuildingUnlock)
        {
            _thielfTimer += elapse;
            if (IsCashIsEnough && _scene is { HasThielfInScene: false } && plays.InvestState == InvestagationState.IS_END
                && _thielfTimer >= _thielfSpawnInterval && _scene.CurrentGrasshopperWave is not { IsPlayingGrasshopper: true })
            {
                SpawnThielf();
                _thielfTimer = 0;
            }
        }
    }

    /// <summary>Every NPC of the map is destroyed wherever it is; a thief on the map goes with them.</summary>
    public void Shut()
    {
        if (World.HasCurrent) CustomerFigures.LiveObjects(2, World.Current.CountLiveObjects(), BillObjects(), PoolObjects());
        CustomerFigures.MapLeft(_allNpc);
        var all = _allNpc.ToArray();
        _allNpc.Clear();
        foreach (var npc in all)
        {
            npc.Destroy();
        }
        if (_scene?.GetThielf() != null) _scene.RemoveThielf();
        _waitAreaList.Clear();
        _endPoints.Clear();
        _points.Clear();
        _thielfSpawnPoints.Clear();
        StaffAsked.Clear();
    }

    /// <summary>The objects of the bills lying on the registers' piles (they grow until the player collects them).</summary>
    public int BillObjects()
    {
        int n = 0;
        if (_scene == null || !_scene.BuildsByType.TryGetValue(CASH_TYPE, out var registers)) return 0;
        foreach (var b in registers)
            if (b is CashRigster r && r.IsAlive())
                foreach (var bill in r.Bills) n += Subtree(bill.Transform);
        return n;
    }

    /// <summary>The idle objects kept by the pools (they grow to the most ever in use at once, then stay).</summary>
    public static int PoolObjects()
    {
        foreach (var pool in SimplePool.Instance.Pools.Values)
            if (pool.Root.IsAlive()) return Subtree(pool.Root) - 1;
        return 0;
    }

    private static int Subtree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Subtree(t.GetChild(i));
        return n;
    }

    // ---- registry ----

    public void AddNpc(Npc npc)
    {
        if (!_allNpc.Contains(npc)) _allNpc.Add(npc);
    }

    public void RemoveNpc(Npc npc) => _allNpc.Remove(npc);

    public List<Npc> GetNpcsByType(int type)
    {
        var list = new List<Npc>();
        foreach (var npc in _allNpc) if (npc.TypeId == type) list.Add(npc);
        return list;
    }

    public Npc? GetNpc(int sid)
    {
        foreach (var npc in _allNpc) if (npc.Sid == sid) return npc;
        return null;
    }

    public void RefreshNpcData()
    {
        foreach (var npc in _allNpc) if (npc is not Customer) npc.InitData();
    }

    public void StrengthenCustomer()
    {
        foreach (var npc in _allNpc) if (npc is Customer c) StrengthenCustomerManager.Instance.AddCustomerEffect(c);
    }

    public float GetCustomerSpeed()
    {
        foreach (var npc in _allNpc) if (npc is Customer c) return c.Speed;
        return 2;
    }

    public Transform? GetEndPoint() => _endPoints.Count == 0 ? null : _endPoints[GameRandom.Range(0, _endPoints.Count)];

    // ---- queue choice ----

    public bool CheckCanSpawn()
    {
        if (IsAllBusy()) return false;
        int count = 0;
        foreach (var npc in _allNpc)
            if (npc is Customer && npc.GetAI() is { } ai && ai.GetStateName() != DisapperStateName) count++;
        return count < _npcLimite;
    }

    public bool IsAllBusy()
    {
        foreach (var area in _waitAreaList)
            if (area.IsUnlock || !area.IsAllBusy()) return false;
        return true;
    }

    public WaitArea? GetMostEasyWaitArea()
    {
        if (_waitAreaList.Count == 0) return null;
        _waitAreaList.Sort(_byLineCount);
        return _waitAreaList[0];
    }

    public Goal CreateLineupGoal(WaitArea area)
    {
        int index = area.GetFreePointIndex();
        var goal = Goal.Take();
        goal.TheWaitArea = area;
        goal.WaitIndex = index;
        goal.destPoint = index >= 0 && index < area.Points.Count ? area.Points[index].Position : area.Transform.Position;
        return goal;
    }

    public Goal CreateCustomGoal(int min, int max, SitPoint seat, DiningTable table)
    {
        var goal = Goal.Take();
        goal.Num = min < max ? GameRandom.Range(min, max) : min;
        goal.destPoint = seat.SitTransform?.Position ?? table.Transform.Position;
        goal.BuildingObj = seat.SitTransform?.SceneObject;
        goal.IsSitGoal = true;
        goal.BuildingId = table.BuildingId;
        goal.Point = seat;
        table.SetLock(seat, true);
        return goal;
    }

    /// <summary>The queue head nearest (horizontally) to the seat; an earlier area wins a tie.</summary>
    public Customer? GetNearCustomerToSitPoint(SitPoint seat)
    {
        var at = seat.SitTransform?.Position ?? Vector3.Zero;
        Customer? best = null;
        float bestDistance = float.MaxValue;
        foreach (var area in _waitAreaList)
        {
            if (!area.IsUnlock || area.Line is not LinkedList<Customer> { First.Value: { } head }) continue;
            var root = head.GetRoot();
            if (root == null) continue;
            float dx = root.Position.X - at.X, dz = root.Position.Z - at.Z;
            float d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = head;
            }
        }
        return best;
    }

    // ---- spawning ----

    internal void Spawn()
    {
        if (_customerIds.Count == 0) return;
        SpawnCustomer(_customerIds[GameRandom.Range(0, _customerIds.Count)], false, false);
    }

    /// <summary>Sends up to <paramref name="count"/> ordinary customers now, past the cap (the debug command); how many came.</summary>
    internal int SpawnExtra(int count)
    {
        int sent = 0;
        for (int i = 0; i < count && _customerIds.Count > 0; i++)
            if (SpawnCustomer(_customerIds[GameRandom.Range(0, _customerIds.Count)], false, false) != null) sent++;
        return sent;
    }

    internal void SpawnRichMan()
    {
        if (SpawnCustomer(Customer.RichManId, true, false) != null) PlayFigures.Came(_scene?.SceneId ?? 0, PlayFigures.RichMen);
    }

    internal void SpawnStomachNpc()
    {
        if (SpawnCustomer(Customer.StomachId, false, true) != null) PlayFigures.Came(_scene?.SceneId ?? 0, PlayFigures.BigEaters);
    }

    private Customer? SpawnCustomer(int id, bool richMan, bool stomach)
    {
        var area = GetMostEasyWaitArea();
        if (area == null || area.IsAllBusy()) return null;
        area.LineCount++;
        var customer = new Customer(id) { TypeId = (int)RoleType.Customer, IsRichMan = richMan, IsStomach = stomach };
        customer.Init(area.GetRandomSpawnPoint(), null);
        customer.PushGoal(CreateLineupGoal(area));
        customer.LoadModel();
        AddNpc(customer);
        CustomerFigures.Spawned(customer);
        return customer;
    }

    internal void SpawnThielf()
    {
        var row = GameEntry.DataTable?.GetDataTable<TBCharacterBase>()?.GetDataRow(_thielfId);
        if (row == null)
        {
            Log.Error("cannot find this row with id = " + _thielfId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        int index = ThiefPointIndex(GameRandom.Range(0, 10), _thielfSpawnRates);
        var scene = _scene;
        if (scene == null || !scene.BuildsByType.TryGetValue(CASH_TYPE, out var registers) || registers.Count == 0) return;
        if (registers[0] is not CashRigster register || !scene.IsUnlockBuilding(register.BuildingId)) return;
        var thief = new Thielf(_thielfId, Thielf.DisguiseId) { TypeId = row.Type };
        // A weight beyond the listed points falls back to the first point, as the remainder does.
        thief.Init(index < _thielfSpawnPoints.Count ? _thielfSpawnPoints[index] : _thielfSpawnPoints.Count > 0 ? _thielfSpawnPoints[0] : _points.FirstOrDefault(), null);
        thief.TargetBuilding = register;
        thief.PushGoal(new Goal
        {
            BuildingId = register.BuildingId, destPoint = (register.ThielfPoint ?? register.Transform).Position, BuildingObj = register.SceneObject,
        });
        thief.LoadModel();
        scene.SetThielf(thief);
        CustomerFigures.ThiefSpawned();
        PlayFigures.Came(scene.SceneId, PlayFigures.Thieves);
    }

    /// <summary>The first index whose running sum of weights exceeds the roll; 0 when none does.</summary>
    public static int ThiefPointIndex(int roll, IReadOnlyList<int> weights)
    {
        int sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (roll < sum) return i;
        }
        return 0;
    }

    /// <summary>Hires every worker of the map's staff list that is not on the map yet (each entry once).</summary>
    public void RefreshStaff() => HireMissingStaff();

    private void HireMissingStaff()
    {
        var present = new List<int>();
        foreach (var npc in _allNpc) if (npc is Staff and not SuperStaff) present.Add(npc.Tid);
        foreach (var id in NpcModule.Instance.GetNpcList().ToArray())
            if (!present.Remove(id)) AddStaff(id, null);
    }

    public void AddStaff(int id, Action<Role>? callback)
    {
        StaffAsked.Add(id);
        var row = GameEntry.DataTable?.GetDataTable<TBCharacterBase>()?.GetDataRow(id);
        if (row == null)
        {
            Log.Error("cannot find this row with id = " + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Staff? staff = row.Type switch
        {
            3 => new Carrier(id),
            4 => new Cooker(id),
            5 => new Cashier(id),
            7 => new Cleanner(id),
            8 => new Fisher(id),
            10 => new RunRobot(id),
            _ => null,
        };
        if (staff == null) return;
        staff.TypeId = row.Type;
        staff.Init(RandomPoint(), null);
        staff.LoadModel();
        AddNpc(staff);
        CustomerFigures.Hired();
        callback?.Invoke(staff);
    }

    private Transform? RandomPoint() => _points.Count == 0 ? null : _points[GameRandom.Range(0, _points.Count)];

    public Npc? CloneStaff(int id, Transform? point)
    {
        var row = GameEntry.DataTable?.GetDataTable<TBCharacterBase>()?.GetDataRow(id);
        if (row == null)
        {
            Log.Error("cannot find this row with id = " + id.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        Staff? clone = row.Type switch
        {
            7 => new SuperCleaner(id),
            3 => new SuperCarrier(id),
            _ => null,
        };
        if (clone == null) return null;
        clone.canLevelUpState = 0;
        clone.TypeId = row.Type;
        clone.Init(point, null);
        clone.LoadModel();
        AddNpc(clone);
        return clone;
    }

    public Viewer AddViewer(Transform? parent, Transform? target)
    {
        var viewer = new Viewer(Viewer.ViewerId) { TypeId = (int)RoleType.Viewer };
        viewer.PushGoal(new Goal { destPoint = target?.Position ?? Vector3.Zero, BuildingObj = target?.SceneObject });
        viewer.Init(parent, null);
        viewer.LoadModel();
        AddNpc(viewer);
        return viewer;
    }
}
