using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

/// <summary>
/// The treadmill generator: while a worker (the player or the hired robot) runs on it, it turns
/// out one good every few seconds (the worker level's run speed), which slides from the outlet
/// onto the next free slot of its shelf. It stops with a full shelf, where its worker falls
/// asleep. Its shelf is not kept: it is empty after every load of the map.
/// </summary>
public sealed class Alternator : Producer, IMannedPost, ITriggerAreaOwner, ISerilizeItem
{
    [FieldInfo("The treadmill's entry point; a trigger area.")]
    public Transform? WorkTrriger;

    [FieldInfo("The shelf; a trigger area whose children are the output slots.")]
    public Transform? TakeTrriger;

    [FieldInfo("Where the worker runs.")]
    public Transform? RunTrans;

    [FieldInfo("Where a leaving worker is put down.")]
    public Transform? ResetTrans;

    [FieldInfo("The outlet where a good comes out.")]
    public Transform? ProcuctTrans;

    [FieldInfo("The ItemBase id of the output.")]
    public int ProductId;

    [NotSerialized] public List<Transform> Products = [];
    [NotSerialized] public int TakeMax;
    [NotSerialized] private WorkTrrigerAni? _sign;
    [NotSerialized] private Action? _success;
    [NotSerialized] private float _elapsed;
    [NotSerialized] private Animator? _runAnimator;
    [NotSerialized] private Animator? _productAnimator;
    [NotSerialized] private int _runState = -1;

    public int RunState => _runState;
    public override int ProductItem => ProductId;
    protected override string FigureKind => ProducerFigures.Generator;

    public string PostName => "treadmill";

    /// <summary>Nobody waits on the treadmill: the shelf only fills the stock.</summary>
    public int WorkWaiting => 0;

    public bool KeepsWorker => false;

    protected override void Awake()
    {
        base.Awake();
        Products.Clear();
        if (TakeTrriger != null)
            for (int i = 0; i < TakeTrriger.ChildCount; i++) Products.Add(TakeTrriger.GetChild(i));
        TakeMax = Products.Count;
        _sign = SceneObject.GetComponentInChildren<WorkTrrigerAni>(true);
        TriggerArea.OwnOne(WorkTrriger?.SceneObject, this);
        TriggerArea.OwnOne(TakeTrriger?.SceneObject, this);
        stock.Clear();
        ChargedManager.ClearWorkHandle = ClearWorkStatus;
        ChargedManager.AIWorkBreakHandle = AIBreakWork;
        _success = SuccessCharged;
        _runAnimator = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<Animator>() : null;
        _productAnimator = Transform.Find("MachineRun/MachineRun01a")?.SceneObject.GetComponent<Animator>();
        PlayRunAni(0);
    }


    // Full from the capacity on, so a shelf can never be asked for a slot past its last.
    public override bool IsFull() => stock.Count >= TakeMax;

    public override Transform? GetWorkTrans() => WorkTrriger;
    public override SceneObject GetTakePoint() => TakeTrriger != null ? TakeTrriger.SceneObject : SceneObject;

    public void PlayRunAni(int state)
    {
        if (state == _runState) return;
        _runState = state;
        _runAnimator?.Play(state != 0 ? "MachineRun" : "MachineRun_nomal", 0, 0);
    }

    public void PlayProductAnim(bool isProduct)
    {
        if (_productAnimator == null) return;
        if (isProduct)
        {
            float r = ChargedManager.Worker?.Base?.RunSpeed ?? 1;
            _productAnimator.Play("Product", 0, 0);
            _productAnimator.Speed = r > 0 ? 10 / r : 1;
        }
        else
        {
            _productAnimator.Play("Normal", 0, 0);
            _productAnimator.Speed = 1;
        }
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        ChargedManager.UpdateCharged(dt, _success);
        var worker = ChargedManager.Worker;
        if (worker == null) return;
        if (IsFull())
        {
            worker.SetResetEffectState(true);
            PlayRunAni(0);
            return;
        }
        PlayRunAni(1);
        worker.SetResetEffectState(false);
        worker.PlayAction("Run", false, 1);
        _elapsed += dt;
        float r = worker.Base?.RunSpeed ?? 2;
        if (_elapsed < r) return;
        _elapsed = 0;
        Product();
    }

    /// <summary>Starts one good: 0.6 s later it leaves the outlet and slides to the next slot.</summary>
    public void Product()
    {
        PlayProductAnim(true);
        TimerManager.Instance.AddTimer(0, 1, 0.6f, () =>
        {
            if (!SceneObject.IsAlive() || IsFull()) return;
            var item = Item.Spawn(ProductId);
            if (item == null) return;
            var slot = Products[stock.Count];
            Stocked(item);
            if (!item.go.IsAlive()) return;
            var t = item.go!.Transform;
            t.Position = ProcuctTrans != null ? ProcuctTrans.Position : Transform.Position;
            t.LocalScale = Vector3.One;
            t.TweenMove(slot.Position, 0.5f).OnComplete(() => PlayProductAnim(false));
        });
    }

    public void SuccessCharged()
    {
        var worker = ChargedManager.Worker;
        if (worker == null) return;
        _elapsed = 0;
        worker.SavePos(Vector3.Zero);
        if (RunTrans != null)
        {
            worker.SwitchPos(RunTrans.Position, true);
            worker.SetRotation(RunTrans.Rotation);
        }
        worker.SetActiveAttach(false);
    }

    private void PutDown(Role worker)
    {
        worker.StopMove();
        if (ResetTrans != null)
        {
            worker.SwitchPos(ResetTrans.Position, true);
            worker.SetRotation(ResetTrans.Rotation);
        }
        worker.SetActiveAttach(true);
    }

    /// <summary>Run whenever a character leaves the post: the player is put down beside the treadmill.</summary>
    public void ClearWorkStatus()
    {
        if (ChargedManager.Worker is not Player player) return;
        PutDown(player);
        PlayRunAni(0);
    }

    /// <summary>Run when a new worker displaces the current one, whoever it is.</summary>
    public void AIBreakWork()
    {
        if (ChargedManager.Worker is { } worker) PutDown(worker);
    }

    public void TriggerEnter(Role role, Transform area)
    {
        if (role is not Player player) return;
        if (area == WorkTrriger) _sign?.PlayEnterAni();
        else if (area == TakeTrriger) player.Take(this);
    }

    public void TriggerExit(Role role, Transform area)
    {
        if (role is Player && area == WorkTrriger) _sign?.PlayExitAni();
    }

    public void TriggerStay(Role role, Transform area)
    {
        if (role is not Player player) return;
        if (area == WorkTrriger)
        {
            if (player.CanCharged() && ChargedManager.chargedStatus == ChargedStatus.CS_NONE && ChargedManager.StayCharged == null)
                ChargedManager.StartCharged(player);
        }
        else if (area == TakeTrriger) player.Take(this);
    }

    /// <summary>The shelf is not kept.</summary>
    public void SerilizeItem() => throw new NotImplementedException("the generator's shelf is not kept");

    /// <summary>The shelf is not kept.</summary>
    public void DeserilizeItem() => throw new NotImplementedException("the generator's shelf is not kept");
}
