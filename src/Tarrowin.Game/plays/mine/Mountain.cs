using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>What a weapon skill strikes.</summary>
public interface IBattle
{
    void OnHit(Role caster, int damage);
}

/// <summary>
/// One stone slot of the mine. A standing stone shows the pooled model of its kind and broken
/// stage ("Stone_{kind}_{stage}"), loses hit points to every hit and breaks at 0, dropping ore
/// chunks or its gem; a broken slot grows a stone of the mine's current ordinary kind again
/// once that kind's refresh time has passed.
/// </summary>
public sealed class Mountain : IBattle
{
    /// <summary>Seconds the growing animation plays before its animator is switched off.</summary>
    public const float RefreshAnimationSeconds = 1.5f;

    public MountainSerilizeInfo Info = new();
    public MountainState State = MountainState.MS_None;
    public TBMine? Row;
    public Transform? Pos;

    public int curHP;

    /// <summary>The broken stage shown, from 1.</summary>
    public int brokeState;

    public SceneObject? GO;
    public string AssetName = "";
    private float _rotation;
    private static readonly Vector3 _scale = Vector3.One;
    private float _elaspedSeconds;
    private float _refreshLeft;
    private Animator? _refreshAni;
    private Animator? _shakeAni;
    public CapsuleCollider? colider;

    public StoneType Kind => Info.StoneType;

    public bool IsBuild() => State == MountainState.MS_Build;

    /// <summary>Where the stone stands: its model, or the slot while it has none.</summary>
    public Vector3 Position => GO.IsAlive() ? GO!.Transform.Position : Pos.IsAlive() ? Pos!.Position : Vector3.Zero;

    /// <summary>Seconds the broken slot has been counting towards its regrowth.</summary>
    public float RegrowthSeconds => _elaspedSeconds;

    /// <summary>A stone grows in the slot: full hit points, stage 1, a fresh yaw and the growing animation.</summary>
    public void Init()
    {
        State = MountainState.MS_Build;
        brokeState = 1;
        curHP = Row?.HP ?? 0;
        _rotation = GameRandom.Range(0, 360);
        SpawnGO(true);
        MountainSystem.Instance.TrySetGem(this);
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (_refreshLeft > 0)
        {
            _refreshLeft -= elapseSeconds;
            if (_refreshLeft <= 0 && _refreshAni.IsAlive()) _refreshAni!.Enabled = false;
        }
        if (State != MountainState.MS_None || Row == null) return;
        _elaspedSeconds += elapseSeconds;
        if (_elaspedSeconds < Row.StoneRefresh) return;
        _elaspedSeconds = 0;
        Init();
    }

    /// <summary>The slot is emptied: no model, a fresh regrowth timer, and it takes the mine's current ordinary kind.</summary>
    public void Shut()
    {
        State = MountainState.MS_None;
        ReleaseModel();
        _elaspedSeconds = 0;
        var system = MountainSystem.Instance;
        if (Row is { IsGem: 1 }) system.RemoveGem(Info.StoneType);
        Info.StoneType = system.CurStoneType;
        ResetRow();
    }

    public void OnHit(Role caster, int damage)
    {
        if (State != MountainState.MS_Build || Row == null) return;
        curHP -= damage;
        var system = MountainSystem.Instance;
        if (curHP <= 0)
        {
            system.MountainBrokeHandle?.Invoke();
            ShowEffect(Row.HitChangeStateEffect);
            var here = Pos.IsAlive() ? Pos!.Position : Position;
            if (Row.IsGem != 0)
            {
                var gem = GoldMountainSystem.Instance.CreateGem(here, Row.Drop);
                gem.Init();
                gem.StoneType = Info.StoneType;
            }
            else
            {
                var (low, high) = Row.ResultCostValue ?? default;
                for (int i = 0; i < Row.ResultCount; i++)
                    GoldMountainSystem.Instance.CreateGold(here + new Vector3(0, 1.5f, 0) + InsideUnitSphere(), GameRandom.Range(low, high));
            }
            system.BrokenCount++;
            Shut();
            return;
        }
        int stage = StageFor(Row.HP, Row.State, curHP);
        if (stage == brokeState) ShowEffect(Row.HitEffect);
        else
        {
            ReleaseModel();
            brokeState = stage;
            SpawnGO(false);
            ShowEffect(Row.HitChangeStateEffect);
        }
        if (_shakeAni.IsAlive())
        {
            _shakeAni!.Enabled = true;
            if (Row.IsGem == 0) _shakeAni.Play("Stone_shake");
        }
    }

    /// <summary>The broken stage of a stone with <paramref name="hp"/> hit points and <paramref name="states"/> stages at <paramref name="left"/> points left.</summary>
    public static int StageFor(int hp, int states, int left)
    {
        int step = states > 0 ? hp / states : 0;
        return step == 0 ? 1 : (hp - left) / step + 1;
    }

    public void ResetRow() => Row = MountainSystem.Instance.GetRow(Info.StoneType);

    public void SetColliderAndAnimator(bool active)
    {
        if (colider.IsAlive()) colider!.Enabled = active;
        if (_shakeAni.IsAlive()) _shakeAni!.Enabled = false;
    }

    private void SpawnGO(bool init)
    {
        AssetName = string.Format(CultureInfo.InvariantCulture, "Stone_{0}_{1}", (int)Info.StoneType, brokeState);
        var pool = SimplePool.Instance.GetPool(AssetName);
        if (pool == null || !Pos.IsAlive())
        {
            GO = null;
            return;
        }
        GO = pool.Spawn(true);
        var t = GO.Transform;
        t.SetParent(Pos!, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Rotations.FromEuler(0, _rotation, 0);
        t.LocalScale = _scale;
        _shakeAni = t.ChildCount > 0 ? t.GetChild(0).SceneObject.GetComponent<Animator>() : null;
        if (_shakeAni.IsAlive()) _shakeAni!.Enabled = false;
        colider = GO.GetComponent<CapsuleCollider>();
        if (colider.IsAlive()) colider!.Enabled = true;
        _refreshAni = null;
        _refreshLeft = 0;
        if (!init) return;
        _refreshAni = GO.GetComponent<Animator>();
        if (!_refreshAni.IsAlive()) return;
        _refreshAni!.Enabled = true;
        _refreshAni.Play("Refresh");
        _refreshLeft = RefreshAnimationSeconds;
    }

    private void ReleaseModel()
    {
        if (_refreshAni.IsAlive()) _refreshAni!.Enabled = false;
        if (_shakeAni.IsAlive()) _shakeAni!.Enabled = false;
        _refreshAni = _shakeAni = null;
        colider = null;
        _refreshLeft = 0;
        if (GO.IsAlive())
        {
            var pool = SimplePool.Instance.GetPool(AssetName);
            if (pool != null) pool.Recycle(GO);
            else GO!.World.Destroy(GO);
        }
        GO = null;
    }

    private void ShowEffect(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var at = (Pos.IsAlive() ? Pos!.Position : Position) + Vector3.UnitY;
        EntityHelper.ShowSimpleEffect(name, 1f, go =>
        {
            go.Transform.Position = at;
            go.Transform.Rotation = Quaternion.Identity;
        }, 1f);
    }

    private static Vector3 InsideUnitSphere()
    {
        var r = GameRandom.Source;
        while (true)
        {
            var v = new Vector3(r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
