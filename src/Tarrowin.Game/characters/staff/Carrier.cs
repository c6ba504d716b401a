using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Carries goods from producers to the buildings that lack them: the put building with the
/// largest shortage first, from the first producer of the good that it takes from and that has
/// goods. A carrier takes from the producers its row names (TargetPoint) and from every producer
/// that no carrier of the map names: who fetches a good follows from its producer, so a new
/// producer is fetched by the carriers that deliver to what takes its good, with no row changed,
/// while a producer a row names (map 2's lemons for the sorbet maker) keeps to its carriers.
/// </summary>
public class Carrier : Staff
{
    private readonly Comparison<int> _byLackWeight;

    public Carrier(int id) : base(id) => _byLackWeight = (a, b) => LackWeight(b).CompareTo(LackWeight(a));

    public override string[] GetStateNames() => [NpcStates.Rest, NpcStates.Walk, NpcStates.Wait, NpcStates.Discard];

    private int LackWeight(int id) =>
        _scene?.GetBuildingById(id) is { } b && b.IsAlive() && b.SceneObject.ActiveInHierarchy && b.Enabled ? b.GetLackWeight() : 0;

    public override Goal? GetGoal()
    {
        if (_targetBuildings.Count == 0 || _scene == null) return null;
        _targetBuildings.Sort(_byLackWeight);
        foreach (var putId in _targetBuildings)
        {
            var put = _scene.GetBuildingById(putId);
            if (put == null || !put.IsAlive() || !_scene.IsUnlockBuilding(putId)) continue;
            var lacks = put.GetLackItem();
            if (lacks == null) continue;
            foreach (var lack in lacks)
            {
                if (!lack.IsLack || lack.LackNum == 0) continue;
                var producers = GetBuildingByItem(lack.ItemId);
                if (producers == null) continue;
                foreach (var producer in producers)
                {
                    if (!producer.IsAlive() || !_scene.IsUnlockBuilding(producer.BuildingId) || !IsTargetTakeBuilding(producer.BuildingId) || producer.IsEmpty()) continue;
                    var take = producer.GetTakePoint();
                    if (lack.Container != null) lack.Container.IsCarryTarget = true;
                    var goal = Goal.Take();
                    goal.destPoint = take.Transform.Position;
                    goal.BuildingObj = take;
                    goal.PutBuildingId = putId;
                    goal.TakeBuildingId = goal.BuildingId = producer.BuildingId;
                    goal.Num = lack.LackNum;
                    goal.ItemId = lack.ItemId;
                    goal.Lack = lack;
                    return goal;
                }
            }
        }
        return null;
    }

    private HashSet<int>? _namedByTheMap;

    public bool IsTargetTakeBuilding(int id) =>
        TakesFrom(_targetTakeBuildings, id, _namedByTheMap ??= ProducersNamedByCarriers(_scene?.SceneId ?? 0));

    /// <summary>
    /// Whether a carrier takes from a producer: its own take list (TargetPoint) names it, or no
    /// carrier of the map names it (<paramref name="namedByTheMap"/>).
    /// </summary>
    public static bool TakesFrom(IReadOnlyList<int> takeList, int producerId, IReadOnlySet<int> namedByTheMap) =>
        takeList.Contains(producerId) || !namedByTheMap.Contains(producerId);

    /// <summary>The buildings that the take lists (TargetPoint) of the carriers a map hires name.</summary>
    public static HashSet<int> ProducersNamedByCarriers(int mapId)
    {
        var named = new HashSet<int>();
        var unlocks = GameEntry.DataTable?.GetDataTable<TBUnlockBase>();
        var characters = GameEntry.DataTable?.GetDataTable<TBCharacterBase>();
        if (unlocks == null || characters == null) return named;
        foreach (var carrier in CarriersOf(mapId, unlocks.Rows, characters.GetDataRow)) named.UnionWith(carrier.TargetPointValues);
        return named;
    }

    /// <summary>The rows of the carriers a map's unlock points hire, in table order.</summary>
    public static List<TBCharacterBase> CarriersOf(int mapId, IEnumerable<TBUnlockBase> points, Func<int, TBCharacterBase?> character)
    {
        var carriers = new List<TBCharacterBase>();
        foreach (var point in points)
        {
            if (point.MapIDValue != mapId || point.UnlockType != (int)UnlockType.NPC) continue;
            foreach (var staff in point.UnlockPrefabValues)
                if (character(staff) is { Type: (int)RoleType.Carrier } carrier) carriers.Add(carrier);
        }
        return carriers;
    }

    /// <summary>The map's buildings of the type that produces the good, or null.</summary>
    public List<Building>? GetBuildingByItem(int itemId)
    {
        var row = GameEntry.DataTable?.GetDataTable<TBItemBase>()?.GetDataRow(itemId);
        if (row == null || _scene == null) return null;
        if (row.ProductFromBuildingValue is not { } type) return null;
        return _scene.BuildsByType.TryGetValue(type, out var list) ? list : null;
    }

    public override void Take(Building building)
    {
        var goal = CurrentGoal;
        if (goal == null || building.BuildingId != goal.TakeBuildingId) return;
        int attempts = Capacity - _items.Count;
        for (int i = 0; i < attempts; i++)
        {
            if (_items.Count >= goal.Num)
            {
                goal.State = 1;
                goal.BuildingId = goal.PutBuildingId;
                return;
            }
            AddItem(building.TakeItem());
        }
        if (_items.Count == 0) return;
        if (_items.Count >= Capacity)
        {
            goal.State = 1;
            goal.BuildingId = goal.PutBuildingId;
        }
        else goal.State = 0;
    }

    public override void Put(Building building)
    {
        var goal = CurrentGoal;
        if (goal == null || building.BuildingId != goal.PutBuildingId) return;
        if (goal.Lack?.Container is { } container) container.IsCarryTarget = false;
        for (int i = _items.Count - 1; i >= 0; i--)
            if (building.PutItem(_items[i], ReCalcHeightAction)) _items.RemoveAt(i);
        goal.State = _items.Count > 0 ? 3 : 2;
    }

    /// <summary>Called by a trash bin after it took the goods: the goal ends.</summary>
    public override void Discard()
    {
        ReleaseCarryMark();
        if (CurrentGoal is { } goal) goal.State = 0;
        PopGoal();
    }

    /// <summary>A goal that ends without a put lets go of the container it was marked for.</summary>
    public void ReleaseCarryMark()
    {
        if (CurrentGoal?.Lack?.Container is { } container) container.IsCarryTarget = false;
    }

    public override void Destroy()
    {
        ReleaseCarryMark();
        base.Destroy();
    }
}

/// <summary>Cleans the first dirty seat at the tables of its list.</summary>
public class Cleanner : Staff
{
    private List<Building>? _buildings;

    public Cleanner(int id) : base(id) { }

    public override string[] GetStateNames() => [NpcStates.Rest, NpcStates.Walk];

    public override Goal? GetGoal()
    {
        foreach (var b in ProcessBuildings(ref _buildings))
        {
            if (b is not DiningTable table || !Unlocked(b)) continue;
            var seat = table.GetDirtySit();
            if (seat == null) continue;
            var goal = Goal.Take();
            goal.BuildingId = table.BuildingId;
            goal.destPoint = (seat.SitTransform ?? table.Transform).Position;
            goal.BuildingObj = table.SceneObject;
            goal.Point = seat;
            goal.Num = 1;
            return goal;
        }
        return null;
    }

    public override bool CheckGoal()
    {
        var goal = CurrentGoal;
        if (goal == null || goal.IsEnterGoal || !GoalStateIsChanged()) return false;
        PopGoal();
        if (GetGoal() is { } next) PushGoal(next);
        return true;
    }

    public override bool GoalStateIsChanged()
    {
        var goal = CurrentGoal;
        if (goal == null || _scene?.GetBuildingById(goal.BuildingId) is not DiningTable table) return false;
        var seat = table.GetSitPointState(table.GetIndexBySitPoint(goal.Point));
        return seat != null && seat.IsBusy;
    }

    public override bool CurrentGoalFinished() => CurrentGoal is { } goal && goal.CompeleteNum == goal.Num;
}
