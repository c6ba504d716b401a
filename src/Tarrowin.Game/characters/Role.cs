using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The base of every character of a map. A plain object that owns a pooled model, its
/// animator, the carried stack of goods, a sleep effect and the manning status it has while it
/// works a post. Buildings, pay spots and pads find it through the <see cref="LinkRole"/> on
/// its model and call its interaction operations; characters never look for buildings.
/// </summary>
public class Role
{
    public const float AnimationBaseSpeed = 2.8f;
    public const string WorkIcon = "comm_chongnengqp_expbox_iconsd";
    public const string RestEffectPool = "RestEffect";

    protected SceneObject? _gameObject;
    protected Transform? _itemAttach;
    protected float _height;
    protected float _speed;
    public HUD? HUD;
    public SceneObject? ResetEffect;
    public TBCharacterUpgradeBase? Base;
    public int Level;
    public int Capacity;
    public int Sid;
    public string PrefabName = "";
    public Transform? Parent;
    public int Tid;
    public int TypeId;
    public ChargedStatus chargedStatus = ChargedStatus.CS_NONE;
    protected Game? _game;
    protected Animator? _animator;
    protected Mover? _mover;
    protected readonly List<Item> _items = [];
    protected LinkRole? _linkRole;
    protected string _currentAction = "";
    public bool IsMove;
    public ChargedManager? ChargedManager;
    public Vector3 oriPos;
    public Quaternion oriRotation = Quaternion.Identity;

    /// <summary>The restack as a delegate, made once: goods land on a stack many times a minute.</summary>
    private Action? _reCalcHeight;
    protected Action ReCalcHeightAction => _reCalcHeight ??= ReCalcHeight;

    public Role(int id)
    {
        Tid = id;
        Sid = Global.Instance.MakeSId();
        _game = ProcedureMain.Current?.GetGame();
    }

    /// <summary>The carried stack, bottom first.</summary>
    public List<Item> Items => _items;

    /// <summary>The current height of the carried stack.</summary>
    public float StackHeight => _height;

    /// <summary>The animation state last played.</summary>
    public string CurrentAction => _currentAction;

    public Animator? Animator => _animator;
    public Transform? ItemAttach => _itemAttach;

    public float Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            SetAnimatorSpeed(value / AnimationBaseSpeed);
        }
    }

    public Transform? Transform => _gameObject.IsAlive() ? _gameObject!.Transform : null;

    public Transform? GetRoot() => _gameObject.IsAlive() ? _gameObject!.Transform : null;

    // ---- virtual operations, in slot order ----

    public virtual void PlayAction(string action, bool focus, float speed)
    {
        if (_animator == null) return;
        string state = action;
        if ((action == "Idle" || action == "Run" || action == "Walk") && _items.Count > 0 && _itemAttach.IsAlive() && _itemAttach!.SceneObject.ActiveSelf)
            state = Prefixed("Hug", action);
        PlayState(state, focus);
    }

    private static readonly Dictionary<(string, string), string> _prefixed = [];

    /// <summary>A mode's state name for an action ("Hug" + "Run"), made once so steady walking allocates nothing.</summary>
    protected static string Prefixed(string prefix, string action)
    {
        if (!_prefixed.TryGetValue((prefix, action), out var name)) _prefixed[(prefix, action)] = name = prefix + action;
        return name;
    }

    /// <summary>Plays a state from its start unless it is the current action (focus restarts it).</summary>
    protected void PlayState(string state, bool focus)
    {
        if (state == _currentAction && !focus) return;
        _animator!.Play(state, 0, 0);
        _currentAction = state;
    }

    public virtual void Init(Transform? parent, Transform? camera)
    {
        Parent = parent;
        InitData();
    }

    public virtual void InitData()
    {
        Level = NpcModule.Instance.GetNpcLv(TypeId);
        Base = NpcModule.Instance.GetNpcData(TypeId, Level);
        if (Base == null) return;
        Capacity = Base.Carry;
        _speed = Base.Speed;
        SetAnimatorSpeed(Base.Speed / AnimationBaseSpeed);
    }

    public virtual void AddItem(Item? item)
    {
        if (item == null) return;
        _items.Add(item);
        _height += item.Row?.Height ?? 0;
        if (item.go.IsAlive() && _itemAttach.IsAlive())
        {
            var fly = FlyManager.Instance.GetFlyParams();
            fly.trans = item.go!.Transform;
            fly.startPos = item.go.Transform.Position;
            fly.end = _itemAttach;
            fly.endHeightFollow = true;
            fly.druation = 0.5f;
            fly.height = _height;
            fly.callBack = _reCalcHeight ??= ReCalcHeight;
            FlyManager.Instance.AddFlyParam(fly, item);
        }
        else ReCalcHeight();
        PlayAction(_currentAction, false, 1);
    }

    public virtual void DestroyItem(Item? item)
    {
        if (item == null || !item.go.IsAlive()) return;
        var prefab = item.Row?.Prefab;
        var pool = string.IsNullOrEmpty(prefab) ? null : SimplePool.Instance.GetPool(prefab);
        if (pool != null) pool.Recycle(item.go);
        else item.go!.World.Destroy(item.go);
    }

    public virtual void Discard() { }

    public virtual void OnLoadCompleted() { }

    public virtual void Take(Building building) { }

    public virtual void Put(Building building) { }

    public virtual void StopMove()
    {
        if (_animator == null) return;
        PlayAction("Idle", false, 1);
        IsMove = false;
    }

    public virtual void SetAnimatorSpeed(float speed)
    {
        if (_animator != null) _animator.Speed = speed;
    }

    public virtual void Disappear()
    {
        var root = GetRoot();
        if (root == null) return;
        // Placed after the call rather than from a callback, which would capture the place anew each time.
        if (EntityHelper.ShowSimpleEffect(EntityHelper.DisapperEffect, 1, null, 1) is not { } effect) return;
        effect.Transform.Position = root.Position + new Vector3(0, 1, 0);
        effect.Transform.LocalScale = Vector3.One;
    }

    public virtual void Destroy()
    {
        foreach (var item in _items) DestroyItem(item);
        if (ResetEffect.IsAlive())
        {
            var pool = SimplePool.Instance.GetPool(ResetEffect!.Name);
            if (pool != null) pool.Recycle(ResetEffect);
            else ResetEffect.World.Destroy(ResetEffect);
        }
        ResetEffect = null;
        _items.Clear();
        _height = 0;
        StrengthenCustomerManager.Instance.RemoveCustomerEffect(this);
        if (_gameObject.IsAlive())
        {
            var pool = SimplePool.Instance.GetPool(PrefabName);
            if (_linkRole.IsAlive()) _gameObject!.World.Destroy(_linkRole);
            if (pool != null) pool.Recycle(_gameObject);
            else _gameObject!.World.Destroy(_gameObject);
        }
        _gameObject = null;
        _linkRole = null;
        _animator = null;
        _itemAttach = null;
        HUDManager.Instance.RemoveHUD(HUD, true);
        HUD = null;
    }

    public virtual void SetPosition(Vector3 position) { }

    public virtual void SetRotation(Quaternion rotation) { }

    public virtual void SetRotation(Vector3 forward) { }

    /// <summary>Whether a trigger volume may start manning a post with this character.</summary>
    public virtual bool CanCharged() => false;

    public virtual void SetActiveAttach(bool active)
    {
        if (_itemAttach.IsAlive()) _itemAttach!.SceneObject.SetActive(active);
    }

    // ---- model ----

    public void LoadModel()
    {
        if (this is Player)
        {
            var cloth = GameEntry.DataTable?.GetDataTable<TBCloth>()?.GetDataRow(Global.Instance.EquipedSkin);
            if (cloth != null && !string.IsNullOrEmpty(cloth.Prefab)) PrefabName = cloth.Prefab;
        }
        var pool = SimplePool.Instance.GetPool(PrefabName);
        if (pool == null)
        {
            Log.Error($"character {Tid} has no model pool \"{PrefabName}\"");
            return;
        }
        _gameObject = pool.Spawn(true);
        var t = _gameObject.Transform;
        // A character loaded without a parent stands in the map's world, not loose in the scene.
        t.SetParent(Parent ?? _game?.GetScene()?.GetWorld(), false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        _animator = _gameObject.GetComponentInChildren<Animator>();
        _linkRole = _gameObject.AddComponent<LinkRole>();
        _linkRole.Owner = this;
        OnLoadCompleted();
        Disappear();
        LoadResetEffect();
        StrengthenCustomerManager.Instance.AddCustomerEffect(this);
    }

    public void LoadResetEffect()
    {
        if (ResetEffect != null || !_gameObject.IsAlive()) return;
        var pool = SimplePool.Instance.GetPool(RestEffectPool);
        if (pool == null) return;
        ResetEffect = pool.Spawn(false);
        ResetEffect.Transform.SetParent(_gameObject!.Transform, false);
        ResetEffect.Transform.LocalScale = Vector3.One;
        ResetEffect.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
    }

    public void SetResetEffectState(bool active)
    {
        if (active) PlayAction("Rest", false, 1);
        if (ResetEffect.IsAlive() && ResetEffect!.ActiveSelf != active) ResetEffect.SetActive(active);
    }

    /// <summary>Lays the stack out again: each good at the sum of the heights below it, unrotated.</summary>
    public void ReCalcHeight()
    {
        _height = 0;
        foreach (var item in _items)
        {
            if (item.go.IsAlive() && _itemAttach.IsAlive())
            {
                var t = item.go!.Transform;
                t.SetParent(_itemAttach, false);
                t.LocalPosition = new Vector3(0, _height, 0);
                t.LocalRotation = Quaternion.Identity;
            }
            _height += item.Row?.Height ?? 0;
        }
    }

    /// <summary>Full at the capacity or above it: a good handed over while full must not make the stack read "not full" for ever.</summary>
    public bool IsFull() => _items.Count >= Capacity;

    public void SpecialPlayAcion(string action)
    {
        if (_animator == null) return;
        _animator.Play(action, 0, 0);
        _currentAction = action;
    }

    public void SavePos(Vector3 pos)
    {
        var root = GetRoot();
        if (root == null) return;
        oriPos = pos == Vector3.Zero ? root.Position : pos;
        oriRotation = root.LocalRotation;
    }

    public void SwitchPos(Vector3 end, bool needEffect)
    {
        if (!_gameObject.IsAlive()) return;
        _gameObject!.SetActive(false);
        SetPosition(end);
        if (needEffect) Disappear();
        _gameObject.SetActive(true);
    }

    /// <summary>One of the look ids (a customer row's models) at random, reported to the handbook; its model pool name ("" when none is valid).</summary>
    internal string RandomCharacters(int[] ids)
    {
        if (ids.Length == 0) return "";
        int id = ids[GameRandom.Range(0, ids.Length)];
        IllustratedHandbookManager.Instance.UnlockIllustratedHandbookByUnlockType(3, id);
        return GameEntry.DataTable?.GetDataTable<TBCharacterPrefab>()?.GetDataRow(id)?.Prefab ?? "";
    }

    // ---- manning ----

    public void StartCharged()
    {
        chargedStatus = ChargedStatus.CS_START;
        HUD?.SetWorkProgress(true, 0);
        HUD?.SetWorkIcon(WorkIcon);
    }

    /// <summary>Shows the progress of standing <paramref name="t"/> seconds on a post; true once the post is taken (after 1 s).</summary>
    public bool StayCharged(float t)
    {
        chargedStatus = ChargedStatus.CS_ING;
        HUD?.SetWorkProgress(true, t);
        if (t < 1.0f) return false;
        StopCharged();
        SetActiveAttach(false);
        return true;
    }

    public void StopCharged()
    {
        chargedStatus = ChargedStatus.CS_NONE;
        HUD?.SetWorkProgress(false, 0);
        SetActiveAttach(true);
    }
}
