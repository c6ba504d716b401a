using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A hired worker: it reads its character row (model, rest point, the buildings it takes from,
/// delivers to or works at) and answers <see cref="GetGoal"/> with its kind's rule.
/// </summary>
public class Staff : Npc
{
    protected readonly TBCharacterBase? _row;
    protected readonly List<int> _targetBuildings = [];
    protected readonly List<int> _targetTakeBuildings = [];

    public Staff(int id) : base(id)
    {
        _row = GameEntry.DataTable?.GetDataTable<TBCharacterBase>()?.GetDataRow(id);
        if (_row == null) return;
        TypeId = _row.Type;
        PrefabName = _row.BaseOutFit;
        _targetBuildings.AddRange(_row.PutListValues);
        _targetTakeBuildings.AddRange(_row.TargetPointValues);
    }

    public TBCharacterBase? Row => _row;

    public override void OnLoadCompleted()
    {
        base.OnLoadCompleted();
        if (_itemAttach != null)
            for (int i = _itemAttach.ChildCount - 1; i >= 0; i--)
                _itemAttach.GetChild(i).SceneObject.World.Destroy(_itemAttach.GetChild(i).SceneObject);
        if (_gameObject.IsAlive()) HUDManager.Instance.CreateNpcHUD(_gameObject, hud => HUD = hud);
    }

    public override void SetAnimatorSpeed(float speed)
    {
        base.SetAnimatorSpeed(speed);
        if (_mover.IsAlive() && _mover!.agent != null) _mover.agent.Speed = Speed;
    }

    public virtual Goal? GetGoal() => null;

    public override void Destroy()
    {
        // The figures hold no worker of a map that has gone.
        CustomerFigures.Fired(this);
        base.Destroy();
    }

    public virtual Vector3 GetRestPoint() => _row?.StayPointValue ?? Vector3.Zero;

    /// <summary>The existing buildings of the row's work list, in order, looked up once.</summary>
    protected List<Building> ProcessBuildings(ref List<Building>? cache)
    {
        if (cache != null) return cache;
        cache = [];
        if (_row == null || _scene == null) return cache;
        foreach (var id in _row.ProcessIineValues)
            if (_scene.GetBuildingById(id) is { } b) cache.Add(b);
        return cache;
    }

    /// <summary>A post nobody works, charges at or walks to.</summary>
    protected static bool IsFree(Building b) => b.ChargedManager.Worker == null && !b.ChargedManager.WorkerIsOnTheWay;

    /// <summary>Picks a post: marked so no one else picks it while this worker walks there.</summary>
    protected static Goal PostGoal(Building b, Transform? work)
    {
        b.ChargedManager.WorkerIsOnTheWay = true;
        var goal = Goal.Take();
        goal.BuildingId = b.BuildingId;
        goal.destPoint = (work ?? b.Transform).Position;
        goal.BuildingObj = b.SceneObject;
        return goal;
    }

    protected bool Unlocked(Building b) => b.IsAlive() && _scene != null && _scene.IsUnlockBuilding(b.BuildingId);
}

/// <summary>
/// A worker that mans a post (<see cref="IMannedPost"/>): it walks to the post's work point and
/// works there until it is let go. By default the post is the first free one of its row's work
/// list, whatever building carries it (the cook's kitchens, the runner robot's generator); a kind
/// that finds its post otherwise overrides <see cref="GetGoal"/>.
/// </summary>
public abstract class PostWorker : Staff
{
    private List<Building>? _buildings;

    protected PostWorker(int id) : base(id) { }

    public override string[] GetStateNames() => [NpcStates.Rest, NpcStates.Work];

    public override Goal? GetGoal()
    {
        foreach (var b in ProcessBuildings(ref _buildings))
            if (b is IMannedPost post && Unlocked(b) && IsFree(b)) return PostGoal(b, post.GetWorkTrans());
        return null;
    }
}

/// <summary>Mans the first free kitchen of its list.</summary>
public sealed class Cooker(int id) : PostWorker(id);

/// <summary>Mans the first free generator of its list.</summary>
public sealed class RunRobot(int id) : PostWorker(id);

/// <summary>Mans the first free unlocked cash register; always walks at speed 4.</summary>
public sealed class Cashier(int id) : PostWorker(id)
{
    public override void InitData() => Speed = 4;

    public override Goal? GetGoal()
    {
        if (_scene == null || !_scene.BuildsByType.TryGetValue(BuildingKinds.Register, out var registers)) return null;
        foreach (var b in registers)
            if (b is IMannedPost post && Unlocked(b) && IsFree(b)) return PostGoal(b, post.GetWorkTrans());
        return null;
    }
}

/// <summary>Mans the first free fishing farm among the map's unlocked buildings.</summary>
public sealed class Fisher(int id) : PostWorker(id)
{
    public override Goal? GetGoal()
    {
        if (_scene == null) return null;
        foreach (var id in _scene.GetAllUnlockBuildings())
            if (_scene.GetBuildingById(id) is { BuildingType: BuildingKinds.Fishing } b and IMannedPost post && b.IsAlive() && IsFree(b))
                return PostGoal(b, post.GetWorkTrans());
        return null;
    }
}
