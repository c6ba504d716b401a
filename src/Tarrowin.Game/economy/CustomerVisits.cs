using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the spawner's customers: while an entrance queue and a dining table are open,
/// it sends a customer to a free clean seat every few seconds and ticks each visit, until the
/// customers' own spawner comes.
/// </summary>
public sealed class CustomerVisits : Singleton<CustomerVisits>
{
    /// <summary>Seconds between two customers.</summary>
    public float Interval = 4f;

    /// <summary>Whether customers come at all (tests switch them off to seat their own).</summary>
    public bool Enabled = true;

    private readonly List<Customer> _visits = [];
    private float _timer;
    private readonly List<WaitArea> _entrances = [];
    private Scene? _entranceScene;

    public IReadOnlyList<Customer> Visits => _visits;

    public void Update(float dt)
    {
        var scene = Scene.Current;
        if (scene is not { IsCompelted: true }) return;
        if (_visits.Count > 0)
        {
            var register = FirstOpen<CashRigster>(scene, 50000);
            var exit = SpawnerManager.Instance.EndPoint?.Position ?? Vector3.Zero;
            for (int i = _visits.Count - 1; i >= 0; i--)
                if (!_visits[i].UpdateVisit(dt, register, exit)) _visits.RemoveAt(i);
        }
        if (!Enabled) return;
        _timer += dt;
        if (_timer < Interval) return;
        _timer = 0;
        TrySpawn(scene);
    }

    /// <summary>Sends one customer to a free seat; null when no entrance is open or no seat is free.</summary>
    public Customer? TrySpawn(Scene scene)
    {
        var entrance = OpenEntrance(scene);
        if (entrance == null) return null;
        if (!scene.BuildsByType.TryGetValue(40000, out var tables)) return null;
        foreach (var b in tables)
        {
            if (b is not DiningTable table || !table.IsAlive() || !table.SceneObject.ActiveInHierarchy || !scene.IsUnlockBuilding(table.BuildingId)) continue;
            var seat = table.GetEmptyAndCleanSit();
            if (seat == null) continue;
            var npc = GameEntry.DataTable?.GetDataTable<TBNpcBase>()?.Rows.FirstOrDefault();
            var customer = new Customer(npc?.Id ?? 1);
            customer.PrefabName = customer.RandomCharacters(npc?.Prefab ?? "");
            if (string.IsNullOrEmpty(customer.PrefabName)) return null;
            customer.Init(scene.GetWorld(), null);
            customer.LoadModel();
            if (customer.GetRoot() == null) return null;
            var at = entrance.GetRandomSpawnPoint()?.Position ?? Vector3.Zero;
            customer.BeginVisit(at, table, seat);
            SpawnerManager.Instance.AddNpc(customer);
            _visits.Add(customer);
            return customer;
        }
        return null;
    }

    private WaitArea? OpenEntrance(Scene scene)
    {
        if (_entranceScene != scene)
        {
            // The entrance queues are looked up once per map.
            _entranceScene = scene;
            _entrances.Clear();
            foreach (var go in World.Current.FindAllWithTag("WaitArea"))
                if (go.GetComponent<WaitArea>() is { } found) _entrances.Add(found);
        }
        var unlocked = ProcedureMain.Current?.GetGame()?.CurrentLockingData?.UnlockedList;
        foreach (var area in _entrances)
            if (area.IsAlive() && (area.IsUnlock || (unlocked != null && unlocked.Contains(area.UnlockId)))) return area;
        return null;
    }

    internal static T? FirstOpen<T>(Scene scene, int type) where T : Building
    {
        if (!scene.BuildsByType.TryGetValue(type, out var list)) return null;
        var unlocked = ProcedureMain.Current?.GetGame()?.CurrentLockingData?.GetBuildings();
        if (unlocked == null) return null;
        foreach (var b in list)
            if (b is T t && t.IsAlive() && t.SceneObject.ActiveInHierarchy && unlocked.Contains(t.BuildingId)) return t;
        return null;
    }

    public void Shut()
    {
        foreach (var c in _visits) c.Destroy();
        _visits.Clear();
        _entrances.Clear();
        _entranceScene = null;
        _timer = 0;
    }
}
