using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The clone machine keeps a super cleaner and a super carrier standing beside it. A pay spot
/// next to it starts them (free the first time, then for a rewarded video): the machine opens
/// and a second later both go to work for the play's duration. Each walks off when its time is
/// up and the machine puts a fresh clone back at its stand; once both are back the pay spot is
/// offered again.
/// </summary>
public sealed class CloneMachine : Behaviour
{
    public const int PlayId = 11;

    [FieldInfo("Where the pay spot is placed.")]
    public Transform? TradePoint;

    [FieldInfo("Word id of the pay spot's label.")]
    public int WordText;

    [FieldInfo("The staff row cloned as the super cleaner (a cleaner, type 7).")]
    public int StaffId1;

    [FieldInfo("The staff row cloned as the super carrier (a carrier, type 3).")]
    public int StaffId2;

    [FieldInfo("Where the cleaner stands while idle.")]
    public Transform? Stay1;

    [FieldInfo("Where the carrier stands while idle.")]
    public Transform? Stay2;

    [FieldInfo("Passed to the cleaner when it starts work.")]
    public Transform? Reset1;

    [FieldInfo("Passed to the carrier when it starts work.")]
    public Transform? Reset2;

    [FieldInfo("The machine's animator; may be absent.")]
    public Animator? Anim;

    [NotSerialized] private Game? _game;
    [NotSerialized] private float _duration;
    [NotSerialized] public SuperCleaner? TheSuperCleaner;
    [NotSerialized] public SuperCarrier? TheSuperCarrier;
    [NotSerialized] private bool _hasTwo;

    /// <summary>Both clones were placed by <see cref="ShowStaffs"/>.</summary>
    public bool HasTwo => _hasTwo;
    [NotSerialized] private int _num;
    [NotSerialized] private Subscription _clonesBack = Subscription.None;
    [NotSerialized] private TradeArea? _spot;

    public float Duration => _duration;
    public TradeArea? Spot => _spot.IsAlive() ? _spot : null;
    public int Returned => _num;

    protected override void Awake()
    {
        _game = ProcedureMain.Current?.GetGame();
        _hasTwo = false;
        _duration = GameEntry.DataTable?.GetDataTable<TBSpecialPlay>()?.GetDataRow(PlayId)?.Duration ?? 60;
        _clonesBack = GameEvents.ShowSuperStaff.Subscribe(GameEntry.Event, OnShowSuperStaff);
    }

    protected override void OnDestroy() => _clonesBack.Dispose();

    private static SuperCleaner? CloneCleaner(int id, Transform? at) => SpawnerManager.Instance.CloneStaff(id, at) as SuperCleaner;
    private static SuperCarrier? CloneCarrier(int id, Transform? at) => SpawnerManager.Instance.CloneStaff(id, at) as SuperCarrier;

    /// <summary>Places both clones at their stands.</summary>
    public void ShowStaffs()
    {
        TheSuperCleaner = CloneCleaner(StaffId1, Stay1);
        TheSuperCarrier = CloneCarrier(StaffId2, Stay2);
        _hasTwo = true;
    }

    /// <summary>Places the pay spot: free while the machine was never used, a rewarded video afterwards.</summary>
    internal void ShowTradePoint()
    {
        if (TradePoint == null || SimplePool.Instance.GetPool("TradeArea") is not { } pool) return;
        var go = pool.Spawn(true);
        go.Transform.SetParent(TradePoint, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        _spot = go.GetComponent<TradeArea>() ?? go.AddComponent<TradeArea>();
        var way = Global.Instance.FirstUseCloneMachine ? GetItemWay.Free : GetItemWay.Video;
        _spot.Init(WordText, "Icon/CopyMachine", Vector3.One, ADType.Copy, CostType.NONE, [new TradeAreaData { Way = way, Count = 1 }],
            _ => Paid(), false, null, null, true);
    }

    /// <summary>The pay spot succeeded: the machine opens and a second later both clones go to work.</summary>
    internal void Paid()
    {
        Global.Instance.FirstUseCloneMachine = false;
        Anim?.Play("CopyMachine_Open", 0, 0);
        SoundVolumeModule.Instance.PlaySound(53, SoundVolumeModule.SceneGroup, false, 0);
        TimerManager.Instance.AddTimer(0, 1, 1f, () =>
        {
            if (!SceneObject.IsAlive()) return;
            // A slot left empty (a clone of the wrong kind) simply stays out of work.
            TheSuperCleaner?.StartWork(Reset1, true, _duration);
            TheSuperCarrier?.StartWork(Reset2, true, _duration);
            GameEvents.SuperStaffStartWork.Raise(this);
            _num = 0;
            // The clones at work are a run of the machine's play.
            PlayFigures.Ran(_game?.GetScene()?.SceneId ?? Global.Instance.CurrentSceneId, PlayId);
        });
    }

    /// <summary>A clone reached its exit at the end of its work: a fresh one takes its stand; with both back the spot returns.</summary>
    internal void OnShowSuperStaff(Npc? who)
    {
        if (who is SuperCleaner)
        {
            TheSuperCleaner = CloneCleaner(StaffId1, Stay1);
            _num++;
        }
        else if (who is SuperCarrier)
        {
            TheSuperCarrier = CloneCarrier(StaffId2, Stay2);
            _num++;
        }
        if (_num > 1) ShowTradePoint();
    }
}
