using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A guest who comes to eat: it queues at a queue area, takes a free clean seat, eats the
/// dishes its table orders, queues at a register, pays and leaves. The rich man (a tip bubble
/// when seated) and the big eater (an offer to eat many portions) are customers too.
/// </summary>
public class Customer : Npc
{
    public const int RichManId = 9999;
    public const int StomachId = 8887;

    private readonly TBNpcBase? _row;
    public bool IsFinishCheckout;
    public bool IsBeginCheckout;
    public bool NeedStepForward;
    public bool IsRichMan;
    public bool IsAngry;
    public bool Leave;
    public bool IsStomach;
    private bool _isChangeStomach;

    /// <summary>Item ids of the dishes eaten, priced by the register.</summary>
    // Room for a visit's dishes from the start: the first dish eaten does not grow the list.
    public readonly List<int> eatFoods = new(4);
    public Kitchen? kitchen;
    public SitPointState? sitPoint;
    private int _completedCount;
    private int _maxStomachCount = 10;
    public float StomachEatTimer = 4;
    private SceneObject? _emotionGo;
    private readonly List<int> _deliciousFoodList = [];
    /// <summary>The dishes that always delight (tests set them).</summary>
    internal List<int> DeliciousFoods => _deliciousFoodList;
    public int CommonProbability;
    private int _eatStomachCount;
    private AutoFollowEffect? _speedUpEffect;
    private static readonly string[] _emotionNames = ["Happy", "Angry", "Agitate", "Delicious"];
    private EmotionState _lastEmotionState = EmotionState.ES_NONE;

    internal Customer(int id) : base(id)
    {
        TypeId = (int)RoleType.Customer;
        _row = GameEntry.DataTable?.GetDataTable<TBNpcBase>()?.GetDataRow(id);
        if (_row != null)
        {
            PrefabName = RandomCharacters(_row.PrefabValues);
            Speed = _row.SpeedBase;
        }
        _maxStomachCount = Game.GetConstInt(ConstId.BigEaterPortions) ?? _maxStomachCount;
        StomachEatTimer = Game.GetConstFloat(ConstId.BigEaterEatSeconds) ?? StomachEatTimer;
        _deliciousFoodList.AddRange(Game.GetConstInts(ConstId.DelightDishes));
        CommonProbability = Game.GetConstInt(ConstId.DelightChance) ?? 0;
        var counts = _row?.ChecklistNumValue ?? new IntPair(1, 1);
        _dishesMin = counts.First;
        _dishesMax = counts.Second;
    }

    /// <summary>The row's dish counts ("min|max"), read once.</summary>
    private readonly int _dishesMin, _dishesMax;

    public TBNpcBase? Row => _row;

    /// <summary>Portions a big eater eats (set from the constant table).</summary>
    public int StomachNeedNum
    {
        get => _maxStomachCount;
        set => _maxStomachCount = value;
    }

    public int EatStomachNum => _eatStomachCount;

    /// <summary>Big-eater portions cooked so far.</summary>
    public int StomachCompeltedNum => _completedCount;

    /// <summary>The mood sign shown, or none.</summary>
    public EmotionState ShownEmotion => _lastEmotionState;

    public bool HasStomachModel => _isChangeStomach;

    /// <summary>The slot of the current goal's queue (the queue moves it up when its head leaves).</summary>
    public int WaitIndex
    {
        get => CurrentGoal?.WaitIndex ?? _waitIndex;
        set
        {
            _waitIndex = value;
            if (CurrentGoal is { } goal) goal.WaitIndex = value;
        }
    }

    private int _waitIndex = -1;

    public override string[] GetStateNames() => [NpcStates.Walk, NpcStates.Sit, NpcStates.LineUp, NpcStates.Disapper];

    public override void InitData() { }

    public override void OnLoadCompleted()
    {
        base.OnLoadCompleted();
        RandomTex();
    }

    public override void PlayAction(string action, bool focus, float speed)
    {
        if (_animator == null) return;
        PlayState(action == "Run" ? "Walk" : action, focus);
    }

    public override void Destroy()
    {
        EmotionModule.Instance.RemoveEmotion(Sid);
        HideEmotion();
        if (_speedUpEffect.IsAlive()) _speedUpEffect!.Clear();
        _speedUpEffect = null;
        base.Destroy();
    }

    public void SetSpeed(float speed)
    {
        Speed = speed;
        if (Mover?.agent is { } agent) agent.Speed = speed;
    }

    public List<int> GetEatFoods() => eatFoods;

    // ---- goals ----

    public override Goal? NewGoal()
    {
        var goal = CurrentGoal;
        if (goal == null) return null;
        if (goal.IsCheckout) return GetCheckOutGoal(false);
        var area = goal.TheWaitArea;
        if (area == null || area.IsAllBusy()) return null;
        var next = SpawnerManager.Instance.CreateLineupGoal(area);
        // Sent back to its queue from a lost seat: it is bound for that area again.
        if (goal.IsSitGoal) area.LineCount++;
        return next;
    }

    public override bool CheckGoal()
    {
        var goal = CurrentGoal;
        if (goal == null || goal.IsEnterGoal) return false;
        if (goal.IsSitGoal)
        {
            if (!GoalStateIsChanged()) return false;
            return Replace();
        }
        if ((goal.IsCheckout || goal.TheWaitArea is { } area && !area.IsAllBusy()) && GoalStateIsChanged()) return Replace();
        return false;
    }

    /// <summary>Replaces the current goal by a new one; without a free slot for it the customer keeps its goal.</summary>
    private bool Replace()
    {
        var next = NewGoal();
        if (next == null) return false;
        PopGoal();
        PushGoal(next);
        return true;
    }

    public override bool GoalStateIsChanged()
    {
        var goal = CurrentGoal;
        if (goal == null) return false;
        if (goal.IsSitGoal)
        {
            if (_scene?.GetBuildingById(goal.BuildingId) is not DiningTable table) return false;
            var seat = table.GetSitPointState(table.GetIndexBySitPoint(goal.Point));
            return seat != null && seat.IsBusy;
        }
        if (goal.InLineup || goal.TheWaitArea == null) return false;
        return goal.TheWaitArea.GetFreePointIndex() != goal.WaitIndex;
    }

    public override bool CurrentGoalFinished() => CurrentGoal is { } goal && goal.CompeleteNum == goal.Num;

    public override bool NextGoal()
    {
        if (Goals.Count == 0) return false;
        PopGoal();
        return true;
    }

    public bool CanCheckout() => Goals.Count == 0;

    /// <summary>A seat for the head of a seat queue: a free clean seat whose nearest queue head is this customer.</summary>
    public Goal? GetDiningTableGoal()
    {
        var seat = CheckHasEmptyChair(out var table, true);
        if (seat == null || table == null) return null;
        if (SpawnerManager.Instance.GetNearCustomerToSitPoint(seat) != this) return null;
        var goal = SeatGoal(seat, table);
        goal.TheWaitArea = CurrentGoal?.TheWaitArea;
        return goal;
    }

    /// <summary>The goal of sitting at <paramref name="seat"/> of <paramref name="table"/> for this customer's dishes; the seat is held for it.</summary>
    public Goal SeatGoal(SitPoint seat, DiningTable table) => SpawnerManager.Instance.CreateCustomGoal(_dishesMin, _dishesMax, seat, table);

    /// <summary>A slot of the first unlocked register's queue; null without one or when that queue is full.</summary>
    public Goal? GetCheckOutGoal(bool newVisit = false)
    {
        var scene = _scene;
        if (scene == null || !scene.BuildsByType.TryGetValue(SpawnerManager.CASH_TYPE, out var registers)) return null;
        CashRigster? register = null;
        foreach (var b in registers)
            if (b is CashRigster r && r.IsAlive() && scene.IsUnlockBuilding(r.BuildingId)) { register = r; break; }
        if (register == null) return null;
        var area = CheckoutQueue(register);
        if (area == null) return null;
        int index = area.GetFreePointIndex();
        if (index < 0 || index >= area.Points.Count) return null;
        IsFinishCheckout = false;
        if (newVisit) area.LineCount++;
        var goal = Goal.Take();
        goal.BuildingId = register.BuildingId;
        goal.TheWaitArea = area;
        goal.WaitIndex = index;
        goal.destPoint = area.Points[index].Position;
        goal.IsCheckout = true;
        return goal;
    }

    private static readonly Dictionary<CashRigster, WaitArea?> _checkoutQueues = [];

    /// <summary>Registers whose queue is known (tests read it).</summary>
    internal static int KnownCheckoutQueues => _checkoutQueues.Count;

    /// <summary>The map is left: its registers are gone with it.</summary>
    internal static void ForgetCheckoutQueues() => _checkoutQueues.Clear();

    /// <summary>The queue among the register's children, looked up once (seated guests ask every frame while it is full).</summary>
    internal static WaitArea? CheckoutQueue(CashRigster register)
    {
        if (_checkoutQueues.TryGetValue(register, out var known) && (known == null || known.IsAlive())) return known;
        return _checkoutQueues[register] = register.SceneObject.GetComponentInChildren<WaitArea>(true);
    }

    /// <summary>The first unlocked table (after an in-place uniform shuffle of the registry when asked) with a free clean seat.</summary>
    public SitPoint? CheckHasEmptyChair(out DiningTable? table, bool needRandom)
    {
        table = null;
        var scene = _scene;
        if (scene == null || !scene.BuildsByType.TryGetValue(SpawnerManager.DESK_TYPE, out var tables)) return null;
        if (needRandom) Shuffle(tables);
        foreach (var b in tables)
        {
            if (b is not DiningTable t || !t.IsAlive() || !scene.IsUnlockBuilding(t.BuildingId)) continue;
            var seat = t.GetEmptyAndCleanSit();
            if (seat == null) continue;
            table = t;
            return seat;
        }
        return null;
    }

    /// <summary>Each position swapped with a random position not after it: every order equally likely, and it never throws.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // ---- seat and dishes ----

    public virtual void Sit(SitPointState seat)
    {
        sitPoint = seat;
        kitchen ??= seat.table?.GetKitchen();
        if (IsRichMan) GameEvents.ShowTaxUI.Raise(this, this);
        if (IsStomach)
        {
            if (kitchen != null && kitchen.CanShowStomach())
            {
                GameEvents.ShowStomachTaxUI.Raise(this, this);
                kitchen.SetHasStomach(true);
            }
            else ResetKitOrder();
        }
        EmotionModule.Instance.AddEmotion(Sid, seat);
    }

    /// <summary>
    /// The rich customer's tip of <paramref name="amount"/> cash, won with a video on its bubble:
    /// credited and written at once, since nothing stored holds it (the coins flying into the
    /// counter only show it). False, and nothing paid, for a customer that is not rich or no amount.
    /// </summary>
    public bool TakeRichManTip(int amount)
    {
        if (!IsRichMan || amount <= 0) return false;
        RewardCredits.CreditNow(CurrencyType.Cash, amount, CostType.GAD_RICHMAN);
        return true;
    }

    /// <summary>The big eater orders normally after all.</summary>
    public void ResetKitOrder()
    {
        if (kitchen == null || _isChangeStomach) return;
        if (sitPoint != null) kitchen.PlaceOrder(sitPoint);
        // The announcement ends even when the customer has left its seat meanwhile: the kitchen
        // would otherwise refuse its post to the player until the map is loaded again.
        kitchen.SetHasStomach(false);
    }

    public virtual void StartEat(int foodId)
    {
        var info = EmotionModule.Instance.GetEmotion(Sid);
        if (info == null) return;
        if (info.Emotion == EmotionState.ES_BORING)
        {
            info.Emotion = EmotionState.ES_NONE;
            info.IsBored = true;
            EmotionModule.Instance.ChangeEmotion(Sid, info);
        }
        if (_deliciousFoodList.Contains(foodId) || GameRandom.Range(0, 100) <= CommonProbability)
        {
            info.Emotion = EmotionState.ES_DELICIOUS;
            EmotionModule.Instance.ChangeEmotion(Sid, info);
        }
    }

    public virtual void EndEat(int foodId)
    {
        eatFoods.Add(foodId);
        var info = EmotionModule.Instance.GetEmotion(Sid);
        if (info == null) return;
        if (info.Emotion == EmotionState.ES_DELICIOUS)
        {
            info.Emotion = EmotionState.ES_NONE;
            EmotionModule.Instance.ChangeEmotion(Sid, info);
        }
        info.LastTime = World.HasCurrent ? World.Current.Time.TimeSinceStart : 0;
    }

    public virtual void StandUp()
    {
        CustomerFigures.Served();
        if (!_isChangeStomach && EmotionModule.Instance.GetEmotion(Sid) is { } info) info.FinishEat = true;
    }

    public void AddEatStomach()
    {
        _eatStomachCount++;
        CashFly();
        if (_eatStomachCount < _maxStomachCount) return;
        Leave = true;
        if (_speedUpEffect.IsAlive()) _speedUpEffect!.Clear();
        _speedUpEffect = null;
    }

    public bool IsEatStomachCompelted() => _eatStomachCount >= _maxStomachCount;

    public void AddStomachCompelted()
    {
        _completedCount++;
        if (_completedCount >= _maxStomachCount) kitchen?.SetHasStomach(false);
    }

    public bool IsStomachCompelted() => _completedCount >= _maxStomachCount;

    /// <summary>The player took the big-eater offer: the customer turns into the glutton model in its seat.</summary>
    public void ChangeStomachModel()
    {
        if (!_gameObject.IsAlive()) return;
        _isChangeStomach = true;
        var root = _gameObject!.Transform;
        var position = root.Position;
        var localRotation = root.LocalRotation;
        var modelRotation = root.Find("Model")?.LocalRotation ?? Quaternion.Identity;
        if (_linkRole.IsAlive()) _gameObject.World.Destroy(_linkRole);
        if (_mover.IsAlive()) _gameObject.World.Destroy(_mover);
        _mover = null;
        if (ResetEffect.IsAlive())
        {
            if (SimplePool.Instance.GetPool(ResetEffect!.Name) is { } effects) effects.Recycle(ResetEffect);
            else ResetEffect.World.Destroy(ResetEffect);
        }
        ResetEffect = null;
        if (SimplePool.Instance.GetPool(PrefabName) is { } old) old.Recycle(_gameObject);
        else _gameObject.World.Destroy(_gameObject);
        PrefabName = "BigMan";
        var pool = SimplePool.Instance.GetPool(PrefabName);
        if (pool == null)
        {
            _gameObject = null;
            return;
        }
        _gameObject = pool.Spawn(true);
        _linkRole = _gameObject.AddComponent<LinkRole>();
        _linkRole.Owner = this;
        _gameObject.Transform.SetParent(_scene?.GetWorld(), false);
        _gameObject.Transform.LocalScale = Vector3.One;
        var model = _gameObject.Transform.Find("Model");
        if (model != null)
        {
            model.LocalRotation = modelRotation;
            _animator = model.SceneObject.GetComponent<Tarrowin.Engine.Animation.Animator>();
            _itemAttach = FindDeep(model, "ItemAttach");
        }
        PlayAction("SitIdle", true, 1);
        Disappear();
        _mover = _gameObject.GetComponent<Mover>() ?? _gameObject.AddComponent<Mover>();
        if (_mover.agent != null) _mover.agent.Speed = Speed;
        _mover.ResetDest();
        SetPosition(position);
        SetRotation(localRotation);
        SetKitStomachModel();
    }

    public void SetKitStomachModel()
    {
        if (kitchen == null || sitPoint == null || !_isChangeStomach) return;
        kitchen.DynamicSwitchHelper(typeof(SuperHelper));
        kitchen.SetStomachOrder(sitPoint);
        sitPoint.SetModel(SitModel.Stomach);
        _speedUpEffect = EntityHelper.ShowAutoFollowEffect(EntityHelper.SpeedUp, 0, GetRoot(), go => { });
        if (_speedUpEffect != null) _speedUpEffect.resident = true;
    }

    // ---- moods ----

    public virtual void ShowEmotion(EmotionInfo info)
    {
        int mood = (int)info.Emotion;
        if (mood < 0 || mood > 3) return;
        if (info.Emotion == EmotionState.ES_ANGRY) Angry(info);
        if (info.Emotion == _lastEmotionState) return;
        HideEmotion();
        _lastEmotionState = info.Emotion;
        var pool = SimplePool.Instance.GetPool(_emotionNames[mood]);
        if (pool == null) return;
        _emotionGo = pool.Spawn(true);
        _emotionGo.Transform.SetParent(EntityHelper.GetEffectRoot().Transform, false);
        _emotionGo.Transform.LocalRotation = Quaternion.Identity;
        _emotionGo.Transform.LocalScale = Vector3.One;
        _emotionGo.GetComponentInChildren<Tarrowin.Engine.Animation.Animator>()?.Play("Biaoqing", 0, 0);
        var follow = _emotionGo.GetComponent<EmotionEntity>() ?? _emotionGo.AddComponent<EmotionEntity>();
        follow.Target = GetRoot();
    }

    public virtual void HideEmotion()
    {
        if (_lastEmotionState == EmotionState.ES_NONE) return;
        if (_emotionGo.IsAlive())
        {
            if (_emotionGo!.GetComponent<EmotionEntity>() is { } follow) follow.Target = null;
            if (SimplePool.Instance.GetPool(_emotionNames[(int)_lastEmotionState]) is { } pool) pool.Recycle(_emotionGo);
            else _emotionGo.World.Destroy(_emotionGo);
        }
        _emotionGo = null;
        _lastEmotionState = EmotionState.ES_NONE;
    }

    /// <summary>An angry customer leaves without paying; its order is withdrawn only while the seat is still its own.</summary>
    public void Angry(EmotionInfo? info)
    {
        if (sitPoint == null || sitPoint.TheCustomer != this) return;
        IsAngry = true;
        sitPoint.RemoveMyOrder();
    }

    // ---- payment ----

    public void Checkout()
    {
        var info = EmotionModule.Instance.GetEmotion(Sid);
        if (info != null && !info.IsBored)
        {
            info.Emotion = EmotionState.ES_HAPPY;
            EmotionModule.Instance.ChangeEmotion(Sid, info);
        }
        eatFoods.Clear();
        Items.Clear();
        CustomerFigures.Paid(this);
    }

    /// <summary>Two bills drop beside the big eater for each portion; they fly to the player from the ground.</summary>
    public void CashFly()
    {
        var root = GetRoot();
        var pool = SimplePool.Instance.GetPool(Scene.CashPool);
        if (root == null || pool == null) return;
        for (int i = 0; i < 2; i++)
        {
            var angle = GameRandom.Range(0, 180) * MathF.PI / 180f;
            var right = root.Right;
            var dir = Vector3.Normalize(new Vector3(right.X * MathF.Cos(angle) + right.Z * MathF.Sin(angle), 0, -right.X * MathF.Sin(angle) + right.Z * MathF.Cos(angle)) + new Vector3(0, 1e-6f, 0));
            float distance = GameRandom.Range(8, 15) * 0.1f;
            var start = new Vector3(root.Position.X, 1, root.Position.Z);
            var end = start + dir * distance;
            end.Y = 0.2f;
            var bill = pool.Spawn(true);
            bill.Transform.Position = start;
            var fly = FlyManager.Instance.GetFlyParams();
            fly.trans = bill.Transform;
            fly.startPos = start;
            fly.endPos = end;
            fly.controllerYDif = 2;
            fly.druation = 0.8f;
            fly.delayDruation = i * 0.1f;
            fly.callBack = BillLanded.For(_scene, bill);
            FlyManager.Instance.AddFlyParam(fly, null);
        }
    }

    /// <summary>A dropped bill's landing on the floor, where the map counts it as cash to pick up.</summary>
    private sealed class BillLanded : FlyLanding<BillLanded>
    {
        private Scene? _scene;
        private SceneObject? _bill;

        public static Action For(Scene? scene, SceneObject bill)
        {
            var landing = Take();
            (landing._scene, landing._bill) = (scene, bill);
            return landing.Callback;
        }

        protected override void Land() => _scene?.AddCash(_bill!);

        protected override void Forget() => (_scene, _bill) = (null, null);
    }
}
