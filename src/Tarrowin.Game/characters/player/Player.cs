using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Input;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The character the user drives. It walks with a character controller in the stick's
/// direction, carries a stack of goods that it takes from and puts into buildings, mans posts,
/// works the mine with a weapon and its skills, holds attributes and timed buffs, catches the
/// thief with a net and insects during grasshopper waves, wears skins, shows a mood bubble and
/// draws a guide line toward a target.
/// </summary>
public sealed partial class Player : Role
{
    public const int PlayerId = 10001;
    public const int DefaultCloth = 10001;
    public const float CatchAnimationSeconds = 1.33f;

    public Weapon? Weapon;
    public AttributeContainer? attributeContainer;
    public readonly List<Mountain> Targets = new(10);
    private float _atkTimer;
    public Skill? TheSkill;
    public bool InStrengthState;
    private bool _inMountaArea;
    private readonly Dictionary<AttributeType, FloatModifier> _weaponModifierDic = new(4);
    private readonly Dictionary<AttributeType, FloatModifier> _clothModifierDic = new(4);
    public MoveLineRender? lineRender;
    private CharacterController? _characterController;
    private Transform? _modelTransform;
    public bool InTrade;
    public bool SpecialWorkState;
    private Scene? _scene;
    private bool _isCapturing;
    private bool _isDeinsectization;
    private bool _isCaptureAction;
    private SceneObject? _catchGo;
    private SceneObject? _catchLocustGo;
    private bool _isCatching;
    private int _lastTakeBuildingId;
    private float _lastTakeTimer;
    private int _lastPutBuildingId;
    private float _lastPutTimer;
    public Transform? OreIngotTarget;
    private Transform? _movelineParent;
    private readonly BuffManager _buffManager;
    private SceneObject? _emotionGo;
    public Vector3 maxPos;

    public Player(int id) : base(id)
    {
        maxPos = new Vector3(0, 1, 0);
        _scene = _game?.GetScene();
        TypeId = (int)RoleType.Player;
        _inMountaArea = GetPlayerPostionManager.Instance.PlayerInMine();
        InStrengthState = false;
        _buffManager = new BuffManager(this);
    }

    public bool InMountaArea
    {
        get => _inMountaArea;
        internal set
        {
            _inMountaArea = value;
            GetPlayerPostionManager.Instance.SetPlayerPostionType(value);
        }
    }

    public BuffManager BuffManager => _buffManager;
    public Transform? ModelTransform => _modelTransform;
    public bool IsCatching => _isCatching;
    public bool IsCaptureAction => _isCaptureAction;
#pragma warning disable IDE1006 // fixed names: the player's insect and capture flags as the other parts read them
    public bool isDeinsectization => _isDeinsectization;
    public bool isCapturing => _isCapturing;
#pragma warning restore IDE1006
    public bool IsCapturing() => _isCapturing;
    public bool IsDeinsectization() => _isDeinsectization;

    public override void Init(Transform? parent, Transform? camera)
    {
        base.Init(parent, camera);
        Parent = parent;
    }

    public override void InitData()
    {
        base.InitData();
        InitAttr();
        if (Weapon != null)
        {
            AddWeaponAttrs();
            TheSkill = Weapon.RandomSkill();
        }
        AddClothAttrs();
    }

    public override void OnLoadCompleted()
    {
        var root = _gameObject!.Transform;
        root.SetParent(_scene?.GetWorld() ?? Parent, false);
        root.LocalPosition = GetPlayerPostionManager.Instance.GetPlayerEnterGamePos();
        root.LocalRotation = Quaternion.Identity;
        root.LocalScale = Vector3.One;
        _gameObject.Layer = LayerTools.Player;
        TakeModelParts();
        SetActiveAttach(true);
        MakeAnchors();
        HUD = HUDManager.Instance.CreatePlayerHUD(_gameObject, null);
        if (InMountaArea) EnterMountainArea();
        else LeaveMountainArea();
    }

    /// <summary>The controller, "Model", its animator, "ItemAttach" and the camera's follow point of the current model.</summary>
    private void TakeModelParts()
    {
        var root = _gameObject!.Transform;
        _characterController = _gameObject.GetComponent<CharacterController>();
        if (_characterController == null)
        {
            Log.Warning($"the player's model {PrefabName} has no character controller; one is added");
            _characterController = _gameObject.AddComponent<CharacterController>();
            _characterController.Radius = 0.3f;
            _characterController.Height = 1.24f;
            _characterController.Center = new Vector3(0, 0.62f, 0);
        }
        _characterController.EnableOverlapRecovery = true;
        _characterController.Enabled = true;
        // Behind a building or under a parasol the player shows through as a silhouette.
        if (_gameObject.GetComponent<Silhouette>() == null) _gameObject.AddComponent<Silhouette>();
        // A second controller inside the model would be a second body on the player's layer.
        foreach (var inner in _gameObject.GetComponentsInChildren<CharacterController>(true))
            if (inner != _characterController) _gameObject.World.Destroy(inner);

        _modelTransform = TransformUtility.FindChild(root, "Model") ?? root;
        _modelTransform.LocalRotation = Rotations.FromEuler(0, 180, 0);
        _animator = _modelTransform.SceneObject.GetComponent<Animator>() ?? _gameObject.GetComponentInChildren<Animator>();
        _currentAction = "";

        var cam = TransformUtility.FindChild(root, "CamAttach");
        if (cam == null)
        {
            var point = new SceneObject("CamAttach");
            point.Transform.SetParent(root, false);
            point.Transform.LocalPosition = new Vector3(0, 1f, 0);
            cam = point.Transform;
        }
        _camLook = TransformUtility.FindChild(root, "CamLook");
        if (_camLook == null)
        {
            var look = new SceneObject("CamLook");
            look.Transform.SetParent(root, false);
            _camLook = look.Transform;
        }
        // A model that still leads the view (the one the map that was left had, handed back by
        // the pool) starts from its own framing: its look point is the lead, and the follow point
        // stands the same lead off its home.
        cam.LocalPosition -= _camLook.LocalPosition;
        _camLook.LocalPosition = Vector3.Zero;
        if (_cameraLead != Vector3.Zero && _leadCamera.IsAlive()) _leadCamera!.FollowOffset = _cameraOffsetHome;
        _leadCamera = null;
        _camFollow = cam;
        _camFollowHome = cam.LocalPosition;
        _cameraLead = Vector3.Zero;
        CameraManager.Instance.SetNormalTarget(root, cam);
        CameraManager.Instance.NormalCamera?.SnapToTargets();

        _itemAttach = TransformUtility.FindChild(_modelTransform, "ItemAttach");
        if (_itemAttach == null)
        {
            // The stack is carried in front of the chest when the model names no attach point.
            var attach = new SceneObject("ItemAttach");
            attach.Transform.SetParent(_modelTransform, false);
            attach.Transform.LocalPosition = new Vector3(0, 0.75f, 0.38f);
            _itemAttach = attach.Transform;
        }
        _attachRest = _itemAttach.LocalRotation;
    }

    private void MakeAnchors()
    {
        var root = _gameObject!.Transform;
        var ore = new SceneObject("OreIngotTarget");
        ore.Transform.SetParent(root, true);
        ore.Transform.Position = root.Position + new Vector3(0, 1, 0);
        OreIngotTarget = ore.Transform;
        var line = new SceneObject("MoveLineParent");
        line.Transform.SetParent(root, false);
        line.Transform.LocalPosition = new Vector3(1, 1, 1);
        _movelineParent = line.Transform;
    }

    // ---- frame ----

    /// <summary>
    /// In the tutorial's first steps (stored step 0 or none) the view leads from the player
    /// towards where the guide line goes (the first pay spot): it centres on the middle of the way,
    /// up to <see cref="CameraLeadMax"/> metres ahead, and draws back by up to
    /// <see cref="CameraLeadZoom"/> of its distance so both ends fit, so the first view shows the
    /// restaurant and the way; it eases back once the step is done.
    /// </summary>
    public const float CameraLeadShare = 0.5f, CameraLeadMax = 7f, CameraLeadZoom = 0.3f, CameraLeadSeconds = 0.5f;

    private Transform? _camFollow, _camLook;
    private Vector3 _camFollowHome, _cameraLead, _cameraOffsetHome;
    private VirtualCamera? _leadCamera;

    /// <summary>How far the view leads ahead of the player now (metres, level).</summary>
    public Vector3 CameraLead => _cameraLead;

    private void LeadCamera(float elapseSeconds)
    {
        if (!_camFollow.IsAlive() || !_camLook.IsAlive() || GetRoot() is not { } root) return;
        var want = Vector3.Zero;
        if (Global.Instance.GuideStape <= GuideStapes.UnlockFirstTable && lineRender.IsAlive() && lineRender!.IsStarted)
        {
            var d = lineRender.Target - root.Position;
            d.Y = 0;
            want = d * CameraLeadShare;
            if (want.Length() > CameraLeadMax) want = Vector3.Normalize(want) * CameraLeadMax;
        }
        var camera = CameraManager.Instance.NormalCamera;
        if (want == _cameraLead)
        {
            // A camera tour ending meanwhile hands the camera back to the player's own point.
            if (_cameraLead != Vector3.Zero && camera.IsAlive() && camera!.LookAt == root) camera.LookAt = _camLook;
            return;
        }
        if (_cameraLead == Vector3.Zero && camera.IsAlive())
        {
            // Leaving the player's own framing: remember it, to come back to it exactly.
            _leadCamera = camera;
            _cameraOffsetHome = camera!.FollowOffset;
        }
        _cameraLead = elapseSeconds <= 0 ? _cameraLead : Vector3.Lerp(_cameraLead, want, 1f - MathF.Exp(-elapseSeconds / CameraLeadSeconds));
        if (Vector3.DistanceSquared(_cameraLead, want) < 1e-6f) _cameraLead = want;
        _camLook!.LocalPosition = _cameraLead;
        _camFollow!.LocalPosition = _camFollowHome + _cameraLead;
        if (_leadCamera.IsAlive())
        {
            _leadCamera!.FollowOffset = _cameraOffsetHome * (1f + CameraLeadZoom * _cameraLead.Length() / CameraLeadMax);
            // Looking at the player's own position again once the lead is over.
            if (_cameraLead == Vector3.Zero ? _leadCamera.LookAt == _camLook : _leadCamera.LookAt == root)
                _leadCamera.LookAt = _cameraLead == Vector3.Zero ? root : _camLook;
        }
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        PlayerFigures.Track(this);
        LeadCamera(realElapseSeconds);
        _buffManager.Update(elapseSeconds);
        _atkTimer += elapseSeconds;
        SwayStack(elapseSeconds);
        if (TheSkill == null) return;
        if (TheSkill.IsPlaying && (IsMove || Weapon == null || !InMountaArea || !CheckOverlap())) TheSkill.SetBreak();
        var speed = GetAttrNumeric(AttributeType.Attr_AtkSpeed)?.Value ?? Skill.BaseAttackSpeed;
        if (!IsMove && Weapon != null && InMountaArea && !TheSkill.IsPlaying && speed > 0 && _atkTimer >= Skill.BaseAttackSpeed / speed && CheckOverlap())
        {
            var next = Weapon.RandomSkill();
            if (next != null)
            {
                TheSkill = next;
                TheSkill.Play();
                _atkTimer = 0;
            }
        }
        TheSkill.Update(elapseSeconds, realElapseSeconds);
    }

    public bool CheckOverlap()
    {
        Targets.Clear();
        if (Weapon == null || _modelTransform == null) return false;
        var range = GetAttrNumeric(AttributeType.Attr_AtkRange)?.Value ?? 0;
        MountainSystem.Instance.SearchUnit(_modelTransform, Weapon.CheckType, Targets, range, Weapon.Param1, Weapon.Param2);
        foreach (var stone in Targets)
            if (MountainSystem.Instance.CheckInSector(_modelTransform, stone, Weapon.GetAttackDetection(), 80)) return true;
        return false;
    }

    public bool CanAttack() => !IsMove && Weapon != null && InMountaArea && CheckOverlap();

    public void Move(float x, float y)
    {
        if (_isCatching) return;
        if (_gameObject.IsAlive())
        {
            float magnitude = MathF.Min(1f, new Vector2(x, y).Length());
            var dir = new Vector3(x, 0, y);
            if (dir.LengthSquared() > 1e-12f)
            {
                dir = Vector3.Normalize(dir);
                if (_modelTransform != null) _modelTransform.Rotation = Rotations.LookRotation(dir, Rotations.Up);
            }
            var world = _gameObject!.World;
            var gravity = world.GetService<PhysicsWorld>().Gravity;
            var motion = (_gameObject.Transform.TransformDirection(dir) + gravity) * Speed * world.Time.DeltaTime * magnitude;
            if (_characterController.IsAlive()) _characterController!.Move(motion);
        }
        PlayAction("Run", false, 1);
        IsMove = true;
        BreakOffWork();
    }

    public void Move(Vector2 direction) => Move(direction.X, direction.Y);

    public override void StopMove()
    {
        if (SpecialWorkState || _animator == null || !IsMove) return;
        PlayAction("Idle", false, 1);
        IsMove = false;
    }

    public void BreakOffWork()
    {
        if (ChargedManager == null) return;
        ChargedManager.ClearWorkStatus(this, null);
        ChargedManager = null;
        if (_scene is { HasThielfInScene: true } scene && scene.GetThielf() is { IsGotMoney: true })
        {
            _isCapturing = true;
            SetLineState(false);
            // Back in capture mode the player holds the net again: a capture without its
            // catch volume could never catch the thief.
            ArmNet();
        }
    }

    public override bool CanCharged() => !IsMove && ChargedManager == null && !_isCapturing;

    public override void PlayAction(string action, bool focus, float speed)
    {
        if (_animator == null) return;
        _animator.Speed = speed;
        if (_isCapturing)
        {
            if (_isCaptureAction) return;
            var state = action == "Capturing" ? action : Prefixed("Capture", action);
            if (state == _currentAction) return;
            _animator.Play(state, 0, 0);
            _currentAction = state;
            if (state == "Capturing")
            {
                _isCaptureAction = true;
                TimerManager.Instance.AddTimer(CatchAnimationSeconds, 1, CatchAnimationSeconds, () => _isCaptureAction = false);
            }
            return;
        }
        if (_isDeinsectization)
        {
            if (_isCaptureAction) return;
            bool insecticide = _scene?.CurrentGrasshopperWave?.HaveInsecticide == true;
            var state = action is "InsectCatching" or "Disinsection" ? action : Prefixed(insecticide ? "Disinsection" : "InsectCatch", action);
            bool strike = state is "InsectCatching" or "Disinsection";
            // A strike always plays again: its end is what lets the player walk on, and a second
            // insect netted before any other action would otherwise hold the player for good.
            if (state == _currentAction && !strike) return;
            _animator.Play(state, 0, 0);
            _currentAction = state;
            if (strike)
            {
                if (_catchLocustGo.IsAlive()) _catchLocustGo!.SetActive(false);
                _isCaptureAction = true;
                TimerManager.Instance.AddTimer(CatchAnimationSeconds, 1, CatchAnimationSeconds, EndInsectCatchAnimation);
            }
            return;
        }
        base.PlayAction(action, focus, speed);
    }

    private void EndInsectCatchAnimation()
    {
        _isCaptureAction = false;
        _isCatching = false;
        if (_scene?.CurrentGrasshopperWave?.HaveInsecticide == true && _modelTransform != null) BindPointUtil.HideRepelEffect(_modelTransform);
        if (_catchLocustGo.IsAlive()) _catchLocustGo!.SetActive(true);
    }

    public override void SetActiveAttach(bool active)
    {
        if (!_itemAttach.IsAlive() || _isCatching) return;
        _itemAttach!.SceneObject.SetActive(active);
        FireTakeMax(active && IsMax());
    }

    /// <summary>Full at the capacity or above it (a good handed over while full keeps the stack full).</summary>
    public bool IsMax() => _items.Count >= Capacity;

    private void FireTakeMax(bool max)
    {
        GameEvents.TakeMax.RaiseNow(this, max);
    }

    // ---- taking and putting ----

    private static float Now => World.Current.Time.TimeSinceStart;

    public override void Take(Building b)
    {
        if (_isCapturing || _isDeinsectization) return;
        int free = Capacity - _items.Count;
        Item? last = null;
        if (b.OnlyTakeOne)
        {
            if (free < 1) return;
            if (b.BuildingId == _lastTakeBuildingId && Now - _lastTakeTimer <= b.TakeOrPutInterval) return;
            last = b.TakeItem();
            _lastTakeTimer = Now;
            _lastTakeBuildingId = b.BuildingId;
            if (last == null) return;
            AddItem(last);
        }
        else
        {
            if (free < 1) return;
            for (int i = 0; i < free; i++)
            {
                var item = b.TakeItem();
                if (item == null) continue;
                AddItem(item);
                last = item;
            }
            if (last == null) return;
        }
        TakeFeedback(last, guide: true);
    }

    public void Take(Item? item)
    {
        if (_isCapturing || _isDeinsectization || item == null) return;
        AddItem(item);
        TakeFeedback(item, guide: false);
    }

    private void TakeFeedback(Item item, bool guide)
    {
        if (guide && item.ItemId == 1001) GuideManager.Instance.ShowNextInGuide(GuideStapes.TakeFood);
        VibrateManager.Instance.Vibration(1001);
        SoundVolumeModule.Instance.PlaySound(9, SoundVolumeModule.SceneGroup, false, 0);
        IllustratedHandbookManager.Instance.UnlockIllustratedHandbookByUnlockType(2, item.ItemId);
        FireTakeMax(IsMax());
    }

    public override void Put(Building b)
    {
        if (_isCapturing || _isDeinsectization) return;
        bool accepted = false;
        if (b.OnlyTakeOne)
        {
            if (b.BuildingId == _lastPutBuildingId && Now - _lastPutTimer <= b.TakeOrPutInterval) return;
            if (_items.Count == 0) return;
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                if (!b.PutItem(_items[i], null)) continue;
                _items.RemoveAt(i);
                accepted = true;
                break;
            }
            _lastPutTimer = Now;
            _lastPutBuildingId = b.BuildingId;
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                if (!b.PutItem(_items[i], null)) continue;
                _items.RemoveAt(i);
                accepted = true;
            }
        }
        if (!accepted) return;
        BoughtGoods.Reconcile(this, b as Kitchen);
        ReCalcHeight();
        b.PutSound();
        VibrateManager.Instance.Vibration(1002);
        FireTakeMax(IsMax());
    }

    public override void Discard()
    {
        BoughtGoods.Reconcile(this, null);
        ReCalcHeight();
        FireTakeMax(IsMax());
    }

    // ---- placement ----

    public override void SetPosition(Vector3 position)
    {
        var root = GetRoot();
        if (root != null) root.Position = position;
    }

    public override void SetRotation(Quaternion rotation)
    {
        if (_modelTransform != null) _modelTransform.Rotation = rotation;
    }

    public override void SetRotation(Vector3 forward)
    {
        if (_modelTransform != null && forward.LengthSquared() > 1e-12f) _modelTransform.Rotation = Rotations.LookRotation(Vector3.Normalize(forward), Rotations.Up);
    }

    public Vector3 GetMaxPos() => (GetRoot()?.Position ?? Vector3.Zero) + maxPos;

    public bool IsSpecialState() =>
        ChargedManager != null || GamePlayManager.Instance.IsPlaying || _isCapturing || InMountaArea || _isDeinsectization;

    public override void Destroy()
    {
        PlayerFigures.Keep(this);
        if (_linkRole.IsAlive()) _linkRole!.StopAllTasks();
        HUD?.Shut();
        EndDeinsectization();
        if (_catchGo.IsAlive()) EndCatch();
        Weapon?.Hide();
        TheSkill?.SetBreak();
        _buffManager.Cleanup();
        if (_emotionGo.IsAlive()) Recycle(_emotionGo!);
        _emotionGo = null;
        DestroyAnchors();
        TakePropsOff();
        base.Destroy();
        _characterController = null;
        _modelTransform = null;
    }

    // The model goes back to its pool with whatever hangs on its bones: a net or insect prop
    // left there would show on the model's next use, and a bone that holds one takes no other.
    private void TakePropsOff()
    {
        if (GetRoot() is not { } root) return;
        BindPointUtil.HideNet(root);
        BindPointUtil.HideInsect(root);
        BindPointUtil.HideRepel(root);
        BindPointUtil.HideRepelEffect(root);
    }

    private void DestroyAnchors()
    {
        if (lineRender.IsAlive()) Recycle(lineRender!.SceneObject);
        if (OreIngotTarget.IsAlive()) OreIngotTarget!.SceneObject.World.Destroy(OreIngotTarget.SceneObject);
        if (_movelineParent.IsAlive()) _movelineParent!.SceneObject.World.Destroy(_movelineParent.SceneObject);
        OreIngotTarget = _movelineParent = null;
        lineRender = null;
    }

    private static void Recycle(SceneObject go)
    {
        var pool = SimplePool.Instance.GetPool(go.Name);
        if (pool != null) pool.Recycle(go);
        else go.World.Destroy(go);
    }
}
