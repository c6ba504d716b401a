using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the map's NPC spawner: it keeps the spawn, thief and end points the map hands
/// it, a registry of NPCs by serial id, and answers staff requests with no worker.
/// </summary>
public sealed class SpawnerManager : Singleton<SpawnerManager>
{
    public SceneObject? SpawnPoints;
    public SceneObject? ThiefPoints;
    public Transform? EndPoint;
    public Transform? EndPoint1;
    public Transform? ThielfEnd;

    /// <summary>Set by the register: the pile holds more than the theft threshold, so a thief may come.</summary>
    public bool IsCashIsEnough;

    private readonly Dictionary<int, Npc> _npcs = [];

    public void Init() => _npcs.Clear();

    public void AddNpc(Npc npc) => _npcs[npc.Sid] = npc;

    public void RemoveNpc(Npc npc) => _npcs.Remove(npc.Sid);

    public Npc? GetNpc(int sid) => _npcs.TryGetValue(sid, out var npc) ? npc : null;
    public void Update(float elapseSeconds, float realElapseSeconds) => CustomerVisits.Instance.Update(elapseSeconds);

    public void Shut()
    {
        CustomerVisits.Instance.Shut();
        _npcs.Clear();
        SpawnPoints = ThiefPoints = null;
        StaffAsked.Clear();
        EndPoint = EndPoint1 = ThielfEnd = null;
    }

    public void InitWaitAreaStatus(bool isInit) { }

    public void InitSpawnPoints(SceneObject? spawnPoints, SceneObject? thiefPoints)
    {
        SpawnPoints = spawnPoints;
        ThiefPoints = thiefPoints;
    }

    public void SetEndPoint(Transform? endPoint, Transform? endPoint1, Transform? thielfEnd)
    {
        EndPoint = endPoint;
        EndPoint1 = endPoint1;
        ThielfEnd = thielfEnd;
    }

    public void RefreshStaff() { }

    /// <summary>Re-reads the staff levels of the live NPCs; the stand-in's NPCs read them when they act.</summary>
    public void RefreshNpcData() { }

    /// <summary>The live NPCs of a character type, in registration order.</summary>
    public List<Npc> GetNpcsByType(int type)
    {
        var list = new List<Npc>();
        foreach (var npc in _npcs.Values)
            if (npc.TypeId == type) list.Add(npc);
        return list;
    }
    public void RefreshNpc(int unlockId) { }

    /// <summary>Hires a worker; the stand-in has none to give, so the callback is not called.</summary>
    public void AddStaff(int characterId, Action<Role>? callBack) => StaffAsked.Add(characterId);

    /// <summary>The stand-in's record of the hires asked for, in order (read by tests).</summary>
    public readonly List<int> StaffAsked = [];

    public void SpawnRichMan() { }
    public void SpawnThielf() { }
}
