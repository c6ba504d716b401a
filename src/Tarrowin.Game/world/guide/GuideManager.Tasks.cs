using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The task hints: once no other guidance runs, a repeating check suggests one useful action
/// at a time (pay an affordable point, go mining, clean a table whose seats are all dirty,
/// stock an empty kitchen) for a limited time.
/// </summary>
public sealed partial class GuideManager
{
    public static readonly int[] TableIds = [40001, 40002, 40003, 40004];
    public static readonly int[] KitchenIds = [30001, 30002, 30003, 30004];

    public int WordID;
    private int _playerLineTimerId = -1;
    private int _taskGuideTimer = -1;
    private int _steerTimerId;
    private float _steerRate;
    private float _steerArrowTime;
    private float _taskGuideExitTime;
    private int _unlockPoint;
    private float _currentTaskTime;
    private float _taskShownAt;
    private int[] _changeIds = [];
    private float[] _changeTime = [];
    private bool _isWork;
    private Subscription _unlocks = Subscription.None;
    public readonly List<Vector3> NeedClean = [];
    public Vector3 TargetPos;

    public TaskGuideType CurrentTaskGuideType { get; private set; } = TaskGuideType.None;

    /// <summary>Seconds between two task-hint checks on this map; 0 or less turns them off.</summary>
    public float SteerRate => _steerRate;

    /// <summary>The point the current unlock-point hint names.</summary>
    public int TaskUnlockPoint => _unlockPoint;

    private static TimerManager Timers => TimerManager.Instance;

    private void TaskInit()
    {
        if (!_unlocks.IsActive) _unlocks = GameEvents.Unlock.Subscribe(GameEntry.Event, OnUnlockHandle);
        _steerRate = ConstFloat(ConstId.TaskHintInterval);
        _steerArrowTime = ConstFloat(ConstId.TaskHintLineSeconds);
        _taskGuideExitTime = ConstFloat(ConstId.TaskHintLifetime);
        _changeIds = Game.GetConstInts(ConstId.TaskHintPoints);
        _changeTime = Game.GetConstFloats(ConstId.TaskHintIntervals);
        var record = _game?.CurrentLockingData;
        for (int i = 0; i < _changeIds.Length && i < _changeTime.Length; i++)
            if (record != null && record.HasUnlockPoint(1, _changeIds[i]))
                _steerRate = _changeTime[i];
        _currentTaskTime = 0;
        CurrentTaskGuideType = TaskGuideType.None;
        TargetPos = Vector3.Zero;
        _playerLineTimerId = -1;
        _taskGuideTimer = -1;
        GuideWorld.Warm();
        SetTaskChackTime();
    }

    /// <summary>
    /// Leaving the map: the hint's line and lifetime timers are cancelled as well, so that a
    /// stale timer can neither end the next map's hint early nor reach a player that is gone.
    /// </summary>
    private void TaskShut()
    {
        _unlocks.Dispose();
        if (_playerLineTimerId != -1) Timers.CancelTimer(_playerLineTimerId);
        if (_taskGuideTimer != -1) Timers.CancelTimer(_taskGuideTimer);
        _playerLineTimerId = -1;
        _taskGuideTimer = -1;
        Timers.CancelTimer(_steerTimerId);
        _steerTimerId = 0;
        _isWork = false;
        CurrentTaskGuideType = TaskGuideType.None;
        TargetPos = Vector3.Zero;
    }

    public void SetTaskChackTime()
    {
        Timers.CancelTimer(_steerTimerId);
        _steerTimerId = 0;
        _isWork = false;
        if (_steerRate <= 0) return;
        _isWork = true;
        _steerTimerId = Timers.AddDeltaTimer(_steerRate, 0, _steerRate, Check);
    }

    public void OnUnlockTaskGuide(int id)
    {
        if (!_isWork) return;
        int i = Array.IndexOf(_changeIds, id);
        if (i < 0 || i >= _changeTime.Length) return;
        _steerRate = _changeTime[i];
        SetTaskChackTime();
    }

    // ---- choosing ----

    public void Check()
    {
        if (CurrentTaskGuideType != TaskGuideType.None) return;
        if (CheckUnlockPoint(out var point, out var oreLacking))
        {
            ChooseUnlockPoint(point);
            ShowTaskGuide();
        }
        else if (oreLacking)
        {
            CurrentTaskGuideType = TaskGuideType.Mining;
            TargetPos = Vector3.Zero;
            WordID = Steer(20)?.SteerDesc ?? 0;
            ShowTaskGuide();
        }
        else if (CheckCleanTable(out var tablePos))
        {
            CurrentTaskGuideType = TaskGuideType.CleanTable;
            TargetPos = tablePos;
            WordID = Steer(21)?.SteerDesc ?? 0;
            ShowTaskGuide();
        }
        else if (CheckTakeFood(out var foodPos))
        {
            CurrentTaskGuideType = TaskGuideType.TakeFood;
            TargetPos = foodPos;
            WordID = Steer(22)?.SteerDesc ?? 0;
            ShowTaskGuide();
        }
    }

    private void ChooseUnlockPoint(int point)
    {
        CurrentTaskGuideType = TaskGuideType.UnlockPoint;
        _unlockPoint = point;
        TargetPos = GuideWorld.PointPosition(point);
        WordID = Steer(18)?.SteerDesc ?? 0;
    }

    /// <summary>
    /// The first offered, not yet unlocked point, when all of its remaining costs are affordable.
    /// Later points are not considered: the hint always names the next point of the chain.
    /// Along the walk, a point whose cash cost is affordable and whose ore cost is not reports
    /// ore lacking.
    /// </summary>
    public bool CheckUnlockPoint(out int point, out bool oreLacking)
    {
        point = 0;
        oreLacking = false;
        // Indexed loops: the check runs on a timer for the whole map and allocates nothing.
        var unlocked = GuideWorld.UnlockedPoints();
        var wallet = CurrencyModule.Instance;
        var offeredPoints = GuideWorld.OfferedPoints();
        bool first = true;
        for (int i = 0; i < offeredPoints.Count; i++)
        {
            var offered = offeredPoints[i];
            if (Contains(unlocked, offered.Id)) continue;
            bool affordable = true;
            for (int c = 0; c < offered.Costs.Count; c++)
            {
                var cost = offered.Costs[c];
                if (cost.Count >= 1 && !wallet.IsEnoughCurrency(cost.Way, cost.Count)) { affordable = false; break; }
            }
            if (first && affordable)
            {
                point = offered.Id;
                return true;
            }
            first = false;
            if (!oreLacking && LacksOreOnly(offered, wallet)) oreLacking = true;
        }
        return false;
    }

    private static bool Contains(IReadOnlyList<int> ids, int id)
    {
        for (int i = 0; i < ids.Count; i++) if (ids[i] == id) return true;
        return false;
    }

    private static bool LacksOreOnly(GuideOfferedPoint offered, CurrencyModule wallet)
    {
        GuideCost? cash = null, ore = null;
        for (int i = 0; i < offered.Costs.Count; i++)
        {
            var cost = offered.Costs[i];
            if (cost.Way == GetItemWay.Cash) cash ??= cost;
            else if (cost.Way == GetItemWay.Ore) ore ??= cost;
        }
        return cash is { } c && ore is { } o && wallet.IsEnoughCurrency(c.Way, c.Count) && !wallet.IsEnoughCurrency(o.Way, o.Count);
    }

    public bool CheckCleanTable(out Vector3 position)
    {
        position = Vector3.Zero;
        NeedClean.Clear();
        foreach (var id in TableIds)
        {
            if (GuideWorld.UnlockedBuilding(id) is not DiningTable table) continue;
            NeedClean.Clear();
            foreach (var seat in table.SitStates)
                if (seat.Unlock && GuideWorld.IsDirty(seat)) NeedClean.Add(GuideWorld.EatPosition(seat));
            if (GuideWorld.IsAllDirty(table))
            {
                position = table.Transform.Position;
                return true;
            }
        }
        return false;
    }

    public bool CheckTakeFood(out Vector3 position)
    {
        position = Vector3.Zero;
        foreach (var id in KitchenIds)
        {
            if (GuideWorld.UnlockedBuilding(id) is not Kitchen kitchen || !kitchen.IsEmpty() || !AnyGoodAtHand(kitchen)) continue;
            // The hint points where the goods go in: the kitchen's first food container.
            position = kitchen.FoodPoints.Count > 0 && kitchen.FoodPoints[0].Point is { } first ? first.Position : kitchen.Transform.Position;
            return true;
        }
        return false;
    }

    // "Go and collect some ingredients" only when one of them can be collected: not while the
    // farms that grow them all stand withered.
    private static bool AnyGoodAtHand(Kitchen kitchen)
    {
        bool any = false;
        foreach (var point in kitchen.FoodPoints)
        {
            if (!point.IsUnlock) continue;
            if (GuideWorld.GoodCanBeHad(point.FoodId)) return true;
            any = true;
        }
        return !any;
    }

    // ---- showing and ending ----

    public void ShowTaskGuide()
    {
        if (IsInitGuide || IsMineGuide || _isHaveSimpleGuide)
        {
            ResetTaskState(false);
            ClosePlayerLineTimer();
            return;
        }
        _currentTaskTime = 0;
        _taskShownAt = _game?.SceneTime ?? 0;
        GameEvents.ShowTaskeGuide.Raise(this, true);
        SetTaskGuideTimer();
        SendGuideStepEvent(CurrentTaskGuideType switch
        {
            TaskGuideType.UnlockPoint => GuideStep.GS_TaskUNLOCKPOINT,
            TaskGuideType.CleanOreBag => GuideStep.GS_TaskCLEANBAG,
            TaskGuideType.Mining => GuideStep.GS_TaskMINING,
            TaskGuideType.CleanTable => GuideStep.GS_TaskNEEDCLEAN,
            TaskGuideType.TakeFood => GuideStep.GS_TaskNEEDTAKEFOOD,
            _ => GuideStep.None,
        }, 0);
    }

    public void ResetTaskState(bool isForce)
    {
        _currentTaskTime = 0;
        CurrentTaskGuideType = TaskGuideType.None;
        TargetPos = Vector3.Zero;
    }

    public void SetPlayerLineTimer()
    {
        if (_playerLineTimerId != -1) return;
        _playerLineTimerId = Timers.AddDeltaTimer(_steerArrowTime, 1, _steerArrowTime, () =>
        {
            _playerLineTimerId = -1;
            EndLineOrEffect();
        });
    }

    public void ClosePlayerLineTimer()
    {
        if (_playerLineTimerId == -1) return;
        Timers.CancelTimer(_playerLineTimerId);
        _playerLineTimerId = -1;
        EndLineOrEffect();
    }

    private void EndLineOrEffect()
    {
        if (CurrentTaskGuideType == TaskGuideType.Mining) GameEvents.ShowTransferEffect.Raise(this, false);
        else _game?.GetScene()?.GetPlayer()?.EndLine(); // a map without a player yet has no line to end
    }

    public void SetTaskGuideTimer()
    {
        if (_taskGuideTimer != -1) Timers.CancelTimer(_taskGuideTimer);
        _taskGuideTimer = Timers.AddDeltaTimer(_taskGuideExitTime, 1, _taskGuideExitTime, OnTaskGuideTimeOver);
    }

    public void CloseTaskGuideTimer()
    {
        if (_taskGuideTimer == -1) return;
        Timers.CancelTimer(_taskGuideTimer);
        _taskGuideTimer = -1;
    }

    private void OnTaskGuideTimeOver()
    {
        _taskGuideTimer = -1;
        if (CurrentTaskGuideType == TaskGuideType.None) return;
        GameEvents.ShowTaskeGuide.Raise(this, false);
        ClosePlayerLineTimer();
        ResetTaskState(false);
    }

    /// <summary>The action a hint of <paramref name="taskGuideType"/> suggests has been done.</summary>
    public void CloseTaskGuide(TaskGuideType taskGuideType, int unlockPoint, DiningTable? diningTable)
    {
        if (taskGuideType == TaskGuideType.None || taskGuideType != CurrentTaskGuideType) return;
        if (taskGuideType == TaskGuideType.CleanTable && (diningTable == null || !diningTable.IsAlive() || diningTable.Transform.Position != TargetPos)) return;
        if (taskGuideType == TaskGuideType.UnlockPoint && unlockPoint != _unlockPoint)
        {
            // Another point was paid: name the next affordable one, or keep the hint as it is.
            if (CheckUnlockPoint(out var next, out _))
            {
                ChooseUnlockPoint(next);
                ShowTaskGuide();
            }
            return;
        }
        // The time sent is the seconds from the hint's showing to its completion.
        _currentTaskTime = (_game?.SceneTime ?? 0) - _taskShownAt;
        ClosePlayerLineTimer();
        CloseTaskGuideTimer();
        GameEvents.ShowTaskeGuide.Raise(this, false);
        SendGuideStepEvent(taskGuideType switch
        {
            TaskGuideType.UnlockPoint => GuideStep.GS_TaskFINISHUNLOCKPOINT,
            TaskGuideType.CleanOreBag => GuideStep.GS_TaskFINISHCLEANBAG,
            TaskGuideType.Mining => GuideStep.GS_TaskFINISHMINING,
            TaskGuideType.CleanTable => GuideStep.GS_TaskFINISHNEEDCLEAN,
            _ => GuideStep.GS_TaskFINISHNEEDTAKEFOOD,
        }, _currentTaskTime);
        ResetTaskState(false);
    }

    public bool IsCurrentType(TaskGuideType type) => CurrentTaskGuideType == type;

    private static float ConstFloat(int id) => Game.GetConstFloat(id) ?? 0f;
}
