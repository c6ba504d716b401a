using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

/// <summary>
/// The thief: disguised as a customer it walks to the register, takes the whole pile while the
/// camera watches, swaps to its true look and runs for its escape point. Caught on the way, it
/// gives the money back to the player; escaped, the investigation begins.
/// </summary>
public sealed class Thielf : Npc
{
    public const int DisguiseId = 8888;
    public const int BillCount = 15;
    public const float BillStep = 0.15f;

    public int Money;
    public CashRigster? TargetBuilding;
    public bool IsBeCatched;
    public bool IsGotMoney;
    public float CameraFollowTime;
    public bool IsStealing;
    private bool _isHug;
    private readonly TBCharacterBase? _row;
    private readonly List<SceneObject> _moneys = [];
    private readonly string _realPrefab = "";
    private readonly List<int> _timers = [];
    private Tween _turn;

    internal Thielf(int id, int disguiseId = DisguiseId) : base(id)
    {
        TypeId = (int)RoleType.Thielf;
        _row = GameEntry.DataTable?.GetDataTable<TBCharacterBase>()?.GetDataRow(id);
        _realPrefab = _row?.BaseOutFit ?? "";
        CameraFollowTime = Game.GetConstFloat(ConstId.ThiefCameraSeconds) ?? 0f;
        var disguise = GameEntry.DataTable?.GetDataTable<TBNpcBase>()?.GetDataRow(disguiseId);
        PrefabName = disguise != null ? RandomCharacters(disguise.PrefabValues) : _realPrefab;
    }

    public IReadOnlyList<SceneObject> Moneys => _moneys;
    public bool IsHug => _isHug;

    public override string[] GetStateNames() => [NpcStates.Walk, NpcStates.Steal, NpcStates.Disapper];

    public override void PlayAction(string action, bool focus, float speed)
    {
        if (_animator == null) return;
        PlayState(_isHug && action is "Idle" or "Run" or "Walk" ? Prefixed("Hug", action) : action, focus);
    }

    public bool CheckStealChance()
    {
        if (TargetBuilding == null || !TargetBuilding.IsAlive() || TargetBuilding.GetTotalCash() <= 0 || GamePlayManager.Instance.IsPlaying) return false;
        var player = _scene?.GetPlayer();
        return player == null || (!player.InTrade && !player.InMountaArea);
    }

    private void After(float seconds, TimerCallBack action)
    {
        int id = TimerManager.Instance.AddTimer(seconds, 1, seconds, () =>
        {
            if (!IsDestroyed) action();
        });
        if (id != 0) _timers.Add(id);
    }

    /// <summary>The camera has reached the thief: a puff, then the disguise comes off and the pile flies over.</summary>
    internal void OnCameraReached()
    {
        if (IsDestroyed) return;
        ReadyToSteal();
        PlayAction("Checkout", false, 1);
    }

    internal void ReadyToSteal()
    {
        var root = GetRoot();
        if (root != null)
        {
            var at = root.Position + new Vector3(0, 1, 0);
            EntityHelper.ShowSimpleEffect("ThielfSwithMode", 1, go =>
            {
                go.Transform.Position = at;
                go.Transform.LocalScale = Vector3.One;
            }, 1);
        }
        After(0.5f, () =>
        {
            SwitchMode();
            SetActiveAttach(true);
            if (TargetBuilding.IsAlive()) TargetBuilding!.StealMoney(this);
            SoundVolumeModule.Instance.PlaySound(42, SoundVolumeModule.SceneGroup, false, 0);
        });
    }

    /// <summary>The disguise comes off: the true model takes its place, with the carried goods and the mover.</summary>
    public void SwitchMode()
    {
        if (!_gameObject.IsAlive()) return;
        Mover?.StopMove();
        var root = _gameObject!.Transform;
        var position = root.Position;
        var localRotation = root.LocalRotation;
        var modelRotation = root.Find("Model")?.LocalRotation ?? Quaternion.Identity;
        var parent = root.Parent;
        // The carried goods wait on the parent while the model is swapped.
        foreach (var item in _items)
            if (item.go.IsAlive()) item.go!.Transform.SetParent(parent, true);
        if (ResetEffect.IsAlive())
        {
            if (SimplePool.Instance.GetPool(ResetEffect!.Name) is { } effects) effects.Recycle(ResetEffect);
            else ResetEffect.World.Destroy(ResetEffect);
        }
        ResetEffect = null;
        if (_linkRole.IsAlive()) _gameObject.World.Destroy(_linkRole);
        if (_mover.IsAlive()) _gameObject.World.Destroy(_mover);
        _mover = null;
        if (SimplePool.Instance.GetPool(PrefabName) is { } old) old.Recycle(_gameObject);
        else _gameObject.World.Destroy(_gameObject);
        _gameObject = null;
        PrefabName = _realPrefab;
        var pool = SimplePool.Instance.GetPool(PrefabName);
        if (pool == null) return;
        _gameObject = pool.Spawn(true);
        _linkRole = _gameObject.AddComponent<LinkRole>();
        _linkRole.Owner = this;
        var t = _gameObject.Transform;
        t.SetParent(_scene?.GetWorld() ?? parent, false);
        t.Position = position;
        t.LocalRotation = localRotation;
        t.LocalScale = Vector3.One;
        var model = t.Find("Model");
        _itemAttach = null;
        if (model != null)
        {
            model.LocalRotation = modelRotation;
            _itemAttach = FindDeep(model, "ItemAttach");
            _animator = model.SceneObject.GetComponent<Tarrowin.Engine.Animation.Animator>();
        }
        foreach (var item in _items)
        {
            if (!item.go.IsAlive() || _itemAttach == null) continue;
            var local = item.go!.Transform.LocalPosition;
            item.go.Transform.SetParent(_itemAttach, false);
            item.go.Transform.LocalPosition = local;
            item.go.Transform.LocalRotation = Quaternion.Identity;
        }
        var action = _currentAction;
        _currentAction = "";
        if (action.Length > 0) PlayAction(action, true, 1);
        _mover = _gameObject.GetComponent<Mover>() ?? _gameObject.AddComponent<Mover>();
        if (_mover.agent != null) _mover.agent.Speed = Speed;
    }

    /// <summary>The stolen bills stack up in the thief's arms.</summary>
    public void ShowMoney()
    {
        var pool = SimplePool.Instance.GetPool(Scene.CashPool);
        if (pool != null && _itemAttach != null)
        {
            for (int i = 0; i < BillCount; i++)
            {
                var bill = pool.Spawn(true);
                bill.Transform.SetParent(_itemAttach, false);
                bill.Transform.LocalPosition = new Vector3(0, i * BillStep, 0);
                bill.Transform.LocalRotation = Quaternion.Identity;
                _moneys.Add(bill);
            }
            _height = BillCount * BillStep;
        }
        _isHug = true;
        SetChased(true);
    }

    /// <summary>While it runs off with the money the player chases it: it stays in sight behind buildings.</summary>
    private void SetChased(bool chased)
    {
        if (!_gameObject.IsAlive()) return;
        var s = _gameObject!.GetComponent<Tarrowin.Engine.Rendering.Silhouette>();
        if (chased && s == null) _gameObject.AddComponent<Tarrowin.Engine.Rendering.Silhouette>().Color = new Tarrowin.Engine.Rendering.Color(0.9f, 0.2f, 0.2f, 0.62f);
        else if (!chased && s != null) _gameObject.World.Destroy(s);
    }

    /// <summary>The player's net touched it: it stops, spins, drops the bills for the player and vanishes; the player gets the money back.</summary>
    internal void BeCatch()
    {
        if (IsBeCatched) return;
        IsBeCatched = true;
        SetChased(false);
        Mover?.StopMove();
        PlayAction("Idle", false, 1);
        SoundVolumeModule.Instance.PlaySound(47, SoundVolumeModule.SceneGroup, false, 0);
        var scene = _scene;
        After(0.5f, () =>
        {
            SetActiveAttach(false);
            if (GetRoot() is { } root) _turn = root.TweenRotateAround(Vector3.UnitY, 360, 0.3f);
        });
        After(0.8f, () =>
        {
            for (int i = 0; i < _moneys.Count; i++)
            {
                _moneys[i].Transform.SetParent(Parent, true);
                CashFly(_moneys[i], i);
            }
            _moneys.Clear();
            Disappear();
            int money = Money;
            // Out of the open theft, in the save that credits it.
            InvestigationRecord.Recovered(money);
            EconomyFigures.Recovered(money);
            CustomerFigures.ThiefCaught();
            scene?.RemoveThielf();
        });
        // The catching ends 3 s after the catch, whether or not the thief is gone by then; a
        // player of another map (the map was left meanwhile) is not touched.
        var catcher = scene?.GetPlayer();
        TimerManager.Instance.AddTimer(3, 1, 3, () =>
        {
            if (scene?.GetPlayer() is { } player && player == catcher)
            {
                player.EndCatch();
                player.EndCapture();
            }
            _isHug = false;
        });
    }

    /// <summary>A bill flies from the thief to a random spot beside it, then onto the player.</summary>
    public void CashFly(SceneObject bill, int index)
    {
        var root = GetRoot();
        var player = _scene?.GetPlayer()?.GetRoot();
        if (root == null)
        {
            SimplePool.Instance.GetPool(Scene.CashPool)?.Recycle(bill);
            return;
        }
        float angle = GameRandom.Range(0, 360) * MathF.PI / 180f;
        var f = root.Forward;
        var dir = new Vector3(f.X * MathF.Cos(angle) + f.Z * MathF.Sin(angle), 0, -f.X * MathF.Sin(angle) + f.Z * MathF.Cos(angle));
        var end = root.Position + dir * GameRandom.Range(1, 3);
        end.Y = 0.5f;
        // Up to a point 2 m over the middle of the way and down to the end, in straight legs.
        var start = bill.Transform.Position;
        var mid = (start + end) / 2 + new Vector3(0, 2, 0);
        bill.Transform.TweenPath([start, mid, end], 0.3f).OnComplete(() =>
        {
            if (!bill.IsAlive()) return;
            if (player == null || !player.IsAlive())
            {
                SimplePool.Instance.GetPool(Scene.CashPool)?.Recycle(bill);
                return;
            }
            var follow = bill.GetComponent<FollowTarget>() ?? bill.AddComponent<FollowTarget>();
            follow.Target = player;
            follow.Duration = 0.2f + 0.02f * index;
            follow.Begin();
        });
    }

    /// <summary>The thief got away with the money (stored since the theft as the open theft): the investigation starts over.</summary>
    public void FinishSteal()
    {
        if (IsBeCatched) return;
        ReturnBills();
        _isHug = false;
        if (_scene?.GetPlayer() is { } player)
        {
            player.EndCatch();
            player.EndCapture();
        }
        CustomerFigures.ThiefEscaped();
        GamePlayManager.Instance.GotAway();
    }

    private void ReturnBills()
    {
        var pool = SimplePool.Instance.GetPool(Scene.CashPool);
        foreach (var bill in _moneys)
        {
            if (!bill.IsAlive()) continue;
            if (pool != null) pool.Recycle(bill);
            else bill.World.Destroy(bill);
        }
        _moneys.Clear();
    }

    /// <summary>Gone, whether caught, escaped or left behind by a map switch: its bills return and its timers are cancelled.</summary>
    public override void Destroy()
    {
        SetChased(false);
        foreach (var id in _timers) TimerManager.Instance.CancelTimer(id);
        _timers.Clear();
        if (_turn.IsActive) _turn.Kill();
        ReturnBills();
        base.Destroy();
    }
}
