using BrenvoSdk;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The cash machine: once its unlock point is paid it offers a cash bonus at a fixed interval on a
/// pad beside it, which the player takes by standing on it and watching a rewarded video. The
/// bonus follows the map's progress; the payout goes to the main screen as a tax. Nothing of it
/// is saved: its interval starts over on every visit.
/// </summary>
public sealed class ATM : Behaviour
{
    [NotSerialized] public int AwardNum;
    [NotSerialized] public int AwardMinute = 60;
    [NotSerialized] public int AwardCd;
    [NotSerialized] public bool IsCanTakeAward;
    [NotSerialized] public float StayTime;
    [NotSerialized] public float progressCd = 2;
    [NotSerialized] private BankTriggerArea? _area;
    [NotSerialized] private SceneObject? _padObject;
    [NotSerialized] private int _unlockId;
    [NotSerialized] private int _mapId;
    [NotSerialized] private bool _unlocked;
    [NotSerialized] private Game? _game;
    [NotSerialized] private SimpleTradeArea? _pad;
    [NotSerialized] private float _timer;
    [NotSerialized] private Subscription _unlocks = Subscription.None;
    [NotSerialized] private Action? _take;

    public bool Unlocked => _unlocked;
    public SimpleTradeArea? Pad => _pad;

    protected override void Awake()
    {
        _game = ProcedureMain.Current?.GetGame();
        _area = Transform.Find("OpenUiFromTrriger")?.SceneObject.GetComponent<BankTriggerArea>();
        _padObject = Transform.Find("SimpleTradeArea")?.SceneObject;
        if (_padObject != null)
        {
            _padObject.SetActive(false);
            _pad = _padObject.GetComponent<SimpleTradeArea>() ?? _padObject.AddComponent<SimpleTradeArea>();
            if (_area != null) _area.BankObj = _pad;
        }
        if (_area != null)
        {
            var point = _area.SceneObject.GetComponent<TriggerPoint>() ?? _area.SceneObject.AddComponent<TriggerPoint>();
            point.Action = null;
            point.TrrigerAni = _area.Transform.Find("biaoshi")?.SceneObject.GetComponent<WorkTrrigerAni>();
        }
        ReadStage();
        AwardCd = Game.GetConstInt(ConstId.CashMachineCoolDown) ?? 300;
        _take = TakeAward;
        _unlocks = GameEvents.Unlock.Subscribe(GameEntry.Event, (_, _) => OnUnlockBuilding());
        _unlocked = false;
    }

    protected override void OnEnable() => OnUnlockBuilding();

    // The map's objects wake while the map loads, before the game names the map; read it once it does.
    private bool ReadStage()
    {
        if (_mapId != 0) return true;
        _game ??= ProcedureMain.Current?.GetGame();
        if (_game is not { SceneId: > 0 } game || game.GetScene() is not { } scene || scene.SceneId != game.SceneId) return false;
        _mapId = game.SceneId;
        _unlockId = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(_mapId)?.Atm ?? 0;
        return true;
    }

    protected override void OnDestroy() => _unlocks.Dispose();

    /// <summary>Opens the machine once its point is paid; any later unlock refreshes the offer at once.</summary>
    public void OnUnlockBuilding()
    {
        if (!ReadStage()) return;
        var list = _game?.CurrentLockingData?.UnlockedList;
        int found = list != null && list.Contains(_unlockId) ? _unlockId : 0;
        if (found != _unlockId) return;
        _unlocked = true;
        ShowAward();
    }

    public float GetATMReward() => _game?.CurrentLockingData?.GetLastUnlockBase()?.ATM ?? 0;

    public void ShowAward()
    {
        AwardNum = (int)GetATMReward();
        if (AwardNum > 0 && _padObject != null && _pad != null)
        {
            _padObject.SetActive(true);
            _pad.Init(200234, AwardNum, ADType.ATM, _take);
        }
        IsCanTakeAward = true;
    }

    protected override void Update()
    {
        if (!_unlocked)
        {
            // A map whose machine needs no point opens it as soon as the map is known.
            if (_mapId == 0 && ReadStage()) OnUnlockBuilding();
            return;
        }
        _timer += World.Time.DeltaTime;
        if (_timer >= AwardCd && !IsCanTakeAward) ShowAward();
    }

    /// <summary>
    /// The pad's video came back successful: the bonus is credited and written at once (nothing
    /// stored holds it), its coins fly on the main screen, and the wait starts.
    /// </summary>
    internal void TakeAward()
    {
        if (!IsCanTakeAward) return;
        RewardCredits.CreditNow(CurrencyType.Cash, AwardNum, CostType.GAD_ATM);
        GameEvents.GotTax.Raise(this, AwardNum, CostType.GAD_ATM, CurrencyType.Cash, credited: true);
        // A bonus paid out counts as the machine's product in the run report.
        ProducerFigures.Produced(ProducerFigures.CashMachine);
        AwardNum = 0;
        _padObject?.SetActive(false);
        IsCanTakeAward = false;
        var image = _padObject?.Transform.Find("TipsCanvas/Normal/ProgressImage")?.SceneObject.GetComponent<Image>();
        if (image != null) image.FillAmount = 0;
        _timer = 0;
    }
}

/// <summary>Passes its own trigger volume's callbacks to the cash machine's pad, so the pad answers the player standing here.</summary>
public sealed class BankTriggerArea : Behaviour
{
    [NotSerialized] public SimpleTradeArea? BankObj;

    protected override void OnTriggerEnter(Collider other) => BankObj?.TriggerEnter(other);
    protected override void OnTriggerStay(Collider other) => BankObj?.TriggerStay(other);
    protected override void OnTriggerExit(Collider other) => BankObj?.TriggerExit(other);
}
