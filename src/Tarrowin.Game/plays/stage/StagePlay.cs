/*
 * Two parts share one component: a timed show and a pile of cash. The pad's success action enters
 * GamePlayStart; Update then runs the clocks that add spectators, pick tippers at half-time and
 * reach EndPlay, after which it empties ViewerList and calls GamePlayOver. PushMoney adds a
 * tipper's notes to the pile, and the pile's own trigger callbacks lead to TakeMoney, which moves
 * it to the wallet. _totalNum is the pile's real value, while _cashList and the slot fields follow
 * from it for display. Awake finds the scene objects, and Start loads the stored pile before any
 * save may write it.
 */
using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

/// <summary>
/// The stage show: the pad starts a band, the player dances in the dance screen, spectators
/// arrive one by one and from half-time two of them walk up and throw notes onto the pile
/// beside the stage. After the music the spectators leave, the band stops and the pad cools
/// down. The pile is saved per map and moves into the wallet while the player stands on it.
/// </summary>
public class StagePlay : Behaviour, ITriggerAreaOwner
{
    public const int PlayId = 6;
    /// <summary>
    /// These sizes hang together: a layer is ROW * COL = 12 notes, and 20 layers of 12 make the 240
    /// notes shown. Changing one means changing the others, since the slot arithmetic uses them
    /// separately.
    /// </summary>
    public const int ROW = 3, COL = 4, LAYER = 12, MAX_LAYER = 20, MAX_SHOW = 240;
    public const string CashPool = "Cash";
    public const string SaveSuffix = "_StagePlayCash";

    [FieldInfo("Where spectators stand, in the order they are filled.")]
    public List<Transform> ViewerPoints = [];

    [FieldInfo("Parent under which spectators are created.")]
    public Transform? StartPoint;

    [FieldInfo("Where tippers walk to throw their notes.")]
    public Transform? PushPoint;

    [FieldInfo("Where the player dances.")]
    public Transform? DancePoint;

    [FieldInfo("Where the player is put back after dancing.")]
    public Transform? StepDown;

    [FieldInfo("Parent of the pile of notes.")]
    public Transform? CashRoot;

    [FieldInfo("Seconds between arriving spectators.")]
    public float NpcFreshInterval = 1.5f;

    [FieldInfo("Seconds between tippers setting off.")]
    public float NpcLeaveInterval = 1.5f;

    [FieldInfo("The dance camera (may be empty).")]
    public VirtualCamera? DanceCamera;

    private TrrigerBehaiver? behaiver;
    private Game? _game;
    private Scene? _scene;
    private SceneObject? Performer;
    private Animator? PerformerAni;
    private Animator? MusicAni;
    private bool _start;
    private float _stayInterval;
    /// <summary>
    /// Shared clock: during the show it times arrivals, after the music it times departures.
    /// EndPlay sets it to 0 between the two. The dance spot has its own, _elapseSeconds.
    /// </summary>
    private float elapseSeconds;
    private float _startTimer;
    private int _currentHeight, _cashRow, _cashCol;
    /// <summary>
    /// Cash value of one note. DeserilizeItem reads it from the constants, and the divisions
    /// elsewhere guard it with Math.Max(1, ...).
    /// </summary>
    [NotSerialized] public int MoneyParValue = 1;
    /// <summary>
    /// True while thrown notes are still flying; TakeMoney waits for it, because a note in the air
    /// is already on _cashList and must not be popped before it lands.
    /// </summary>
    private bool _isPutMoney;
    private bool _isTakeMoney;
    private readonly int _singleTakeNum = 12;
    /// <summary>
    /// The notes drawn in the pile, lowest slot first, so a Pop takes the topmost. It holds at most
    /// MAX_SHOW notes, even when _totalNum is worth more.
    /// </summary>
    private readonly Stack<SceneObject> _cashList = new();
    private int _totalNum;
    /// <summary>
    /// Spectators still watching. Those chosen to tip are moved to _needGo, so this count alone
    /// decides when the show is over.
    /// </summary>
    public readonly List<Viewer> ViewerList = [];
    private int _cashBgId = -1;
    private float _timerSound;
    /// <summary>
    /// The wallet's cash when the player stepped onto the pile; the exit compares against it to
    /// learn what was gained.
    /// </summary>
    private int _enterGold;
    private TBSpecialPlay? _row;
    private TriggerArea? danceTrriger;
    private int _sceneId;
    private int _bubbleId = -1;
    /// <summary>
    /// Set once half-time has been handled, so the choice of tippers happens once per show; it also
    /// lets _needGo be worked off.
    /// </summary>
    private bool _startDropCash;
    private readonly List<Viewer> _needGo = [];
    private float _dropCashElapseSeconds;
    /// <summary>
    /// Index of the next viewer point to fill. It goes up only, so a tipper leaving its place does
    /// not free that point for a newcomer.
    /// </summary>
    private int refreshViewerIndex;
    private float _elapseSeconds;
    /// <summary>
    /// Guards the saves: a disable or pause before Start would otherwise write a pile of 0 over the
    /// stored one.
    /// </summary>
    private bool _started;
    /// <summary>
    /// Counts notes of all throws together, so with two tippers overlapping the pile opens for
    /// pickup when the last note lands.
    /// </summary>
    private int _notesInAir;

    public bool IsShowRunning => _start;
    public int TotalNum => _totalNum;
    public int NotesShown => _cashList.Count;
    public (int Layer, int Row, int Col) NextSlot => (_currentHeight, _cashRow, _cashCol);
    public TrrigerBehaiver? Pad => behaiver;
    public int TippersWaiting => _needGo.Count;
    public bool IsTakingMoney => _isTakeMoney;

    /// <summary>
    /// One key per map: map 2 stores its pile under "2_StagePlayCash".
    /// </summary>
    private string SaveKey => _sceneId.ToString(CultureInfo.InvariantCulture) + SaveSuffix;

    protected override void Awake()
    {
        _game = ProcedureMain.Current?.GetGame();
        _scene = _game?.GetScene();
        _sceneId = _scene?.SceneId ?? Global.Instance.CurrentSceneId;
        behaiver = SceneObject.GetComponentInChildren<TrrigerBehaiver>(true);
        danceTrriger = SceneObject.GetComponentInChildren<TriggerArea>(true);
        // TriggerArea reports to its owner, which is how the TriggerEnter, TriggerStay and
        // TriggerExit methods below are reached; the On... versions belong to the pile's collider.
        if (danceTrriger != null) danceTrriger.Owner = this;
        Performer = Transform.Find("Performer")?.SceneObject;
        PerformerAni = Performer?.GetComponent<Animator>();
        Performer?.SetActive(false);
        MusicAni = Transform.Find("Music_Anima")?.SceneObject.GetComponent<Animator>();
        danceTrriger?.SceneObject.SetActive(false);
        // Without a pad there is nothing to start a show, so the table row is not looked up; the
        // pile still loads in Start.
        if (behaiver == null) return;
        behaiver.TrrigerSuccessAction = GamePlayStart;
        _start = false;
        _cashBgId = -1;
        _row = GameEntry.DataTable?.GetDataTable<TBSpecialPlay>()?.GetDataRow(PlayId);
    }

    protected override void Start()
    {
        _started = true;
        DeserilizeItem();
        if (behaiver != null && behaiver.Data.State == TrrigerState.TS_FREE)
            _bubbleId = GuideManager.Instance.CreateBubble(behaiver.Transform, "Icon/main_stage_icon", () => true, 0, () => !behaiver.CanPlay());
    }

    protected override void OnDisable()
    {
        if (_bubbleId != -1) GuideManager.Instance.DestroyBubble(_bubbleId);
        _bubbleId = -1;
        StopCashSound();
        if (_started) SerilizeItem();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && _started) SerilizeItem();
    }

    // ---- the show ----

    internal void GamePlayStart()
    {
        _start = true;
        _startDropCash = false;
        elapseSeconds = _startTimer = _dropCashElapseSeconds = 0;
        refreshViewerIndex = 0;
        // Without a table row the duration is 0, and the next Update passes half-time with no
        // spectators and ends the show at once.
        _stayInterval = _row?.Duration ?? 0;
        PlayFigures.Ran(_sceneId, PlayId);
        SoundVolumeModule.Instance.PlaySound(GameRandom.Range(22, 27), SoundVolumeModule.BgmGroup, true, 0);
        behaiver?.SetState(TrrigerState.TS_Work);
        behaiver?.SetRootShow(false);
        Performer?.SetActive(true);
        PlayOn(Performer?.Transform.Find("Singer"), "Sing");
        PlayOn(Performer?.Transform.Find("Guitarist"), "PlayGuitar");
        PlayOn(Performer?.Transform.Find("Drummer"), "BeatDrum");
        PerformerAni?.Play("Performer_Start");
        MusicAni?.Play("Music_Anima_Start");
        ViewerList.Clear();
        danceTrriger?.SceneObject.SetActive(true);
        ShowDialog();
    }

    private static void PlayOn(Transform? t, string state) => t?.SceneObject.GetComponentInChildren<Animator>(true)?.Play(state);

    /// <summary>
    /// Puts the player on stage. GamePlayStart calls it at once, and TriggerStay calls it again for
    /// a player who was refused or has left the dance and stands on the dance spot while the show
    /// runs.
    /// </summary>
    internal void ShowDialog()
    {
        if (!_start) return;
        var player = _scene?.GetPlayer();
        if (player == null) return;
        // A player busy capturing gets a tip instead. The show goes on without a dancer, and the
        // dance spot can still bring the player in later.
        if (player.IsCapturing())
        {
            UIFunc.ShowSpecialTipOfWords(66);
            return;
        }
        GamePlayManager.Instance.IsPlaying = true;
        // The way back is stored before the player is moved onto the stage.
        player.SavePos(StepDown?.Position ?? Vector3.Zero);
        if (DancePoint != null)
        {
            player.SwitchPos(DancePoint.Position, true);
            player.SetRotation(DancePoint.Rotation);
        }
        // Besides marking the player as busy, this keeps TriggerStay from opening the dance screen
        // a second time.
        player.SpecialWorkState = true;
        player.SetActiveAttach(false);
        Game.OpenForm(ScreenNames.StagePlayUI, Constant.UIGroupNames.DefaultGroup);
        if (DanceCamera.IsAlive()) CameraManager.Instance.ActiveCamera(DanceCamera, CameraBlendStyle.Cut, null, 2f);
        player.SetLineState(false);
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (_start)
        {
            elapseSeconds += dt;
            _startTimer += dt;
            if (elapseSeconds >= NpcFreshInterval)
            {
                elapseSeconds = 0;
                if (CanRefreshViewer()) AddViewer();
            }
            // With a duration of 60 seconds this fires once, in the first frame at or after 30.
            if (_startTimer >= _stayInterval * 0.5f && !_startDropCash)
            {
                _needGo.Clear();
                // Shuffles the watchers, so the tippers taken from the front are a random pick and
                // not the first two to arrive. With one watcher or none the loop does nothing, and
                // fewer than two tippers are chosen.
                for (int i = ViewerList.Count - 1; i > 0; i--)
                {
                    int j = GameRandom.Range(0, i + 1);
                    (ViewerList[i], ViewerList[j]) = (ViewerList[j], ViewerList[i]);
                }
                while (_needGo.Count < 2 && ViewerList.Count > 0)
                {
                    var v = ViewerList[0];
                    ViewerList.RemoveAt(0);
                    v.NeedPushMoney = true;
                    _needGo.Add(v);
                }
                _startDropCash = true;
                _dropCashElapseSeconds = 0;
            }
            if (_startTimer >= _stayInterval) EndPlay();
        }
        else if (ViewerList.Count > 0)
        {
            elapseSeconds += dt;
            if (elapseSeconds >= 0.2f)
            {
                elapseSeconds = 0;
                ViewerList[0].State = 2;
                ViewerList.RemoveAt(0);
                if (ViewerList.Count == 0) GamePlayOver();
            }
        }
        // Kept outside the branches above, so tippers still set off after the music, until
        // GamePlayOver clears the flag.
        if (_startDropCash && _needGo.Count > 0)
        {
            _dropCashElapseSeconds += dt;
            if (_dropCashElapseSeconds >= NpcLeaveInterval)
            {
                _dropCashElapseSeconds = 0;
                var v = _needGo[0];
                _needGo.RemoveAt(0);
                // Checked again at departure: a viewer whose wish to tip has been cleared
                // meanwhile leaves straight away.
                if (v.NeedPushMoney)
                {
                    v.State = 1;
                    if (v.CurrentGoal is { } goal && PushPoint != null) goal.destPoint = PushPoint.Position;
                }
                else v.State = 2;
            }
        }
    }

    public bool CanRefreshViewer() => refreshViewerIndex < ViewerPoints.Count;

    /// <summary>
    /// Call it only after CanRefreshViewer has returned true; past the last point the list access
    /// throws.
    /// </summary>
    public void AddViewer()
    {
        var viewer = SpawnerManager.Instance.AddViewer(StartPoint, ViewerPoints[refreshViewerIndex++]);
        viewer.Stage = this;
        ViewerList.Add(viewer);
    }

    /// <summary>The music ends. With nobody left watching (every spectator became a tipper), the show ends at once.</summary>
    internal void EndPlay()
    {
        _start = false;
        elapseSeconds = 0;
        danceTrriger?.SceneObject.SetActive(false);
        if (ViewerList.Count == 0) GamePlayOver();
    }

    internal void GamePlayOver()
    {
        _startDropCash = false;
        PerformerAni?.Play("Performer_Stop");
        MusicAni?.Play("Music_Anima_Stop");
        var band = Performer;
        // The band stays visible for 3 seconds so that the stop animation can be seen. The check
        // on _start keeps a show begun within that time from losing its band.
        TimerManager.Instance.AddTimer(3f, 1, 3f, () =>
        {
            if (band.IsAlive() && !_start) band!.SetActive(false);
        });
        behaiver?.SetRootShow(true);
        behaiver?.SetState(TrrigerState.TS_COUNTDOWN);
        SoundVolumeModule.Instance.PlaySceneSound(_sceneId);
        danceTrriger?.SceneObject.SetActive(false);
        // The dance screen closes itself on the show's end, which lets the player go; without the
        // screen (or once it is gone) nothing else would end the dance: the player is let go here.
        GameEvents.StagePlayOver.RaiseNow(this);
        if (_scene?.GetPlayer() is { SpecialWorkState: true } && GamePlayManager.Instance.IsPlaying) GamePlayManager.Instance.EndDancePlay();
    }

    public void UnlockStagePlay() => SceneObject.SetActive(true);

    // ---- the dance spot ----

    public void TriggerEnter(Role role, Transform area)
    {
        // Entering restarts the wait, so the player must stay half a second in one go, and passing
        // through does not open the dance.
        if (role is Player) _elapseSeconds = 0;
    }

    public void TriggerStay(Role role, Transform area)
    {
        if (!_start || role is not Player player || player.SpecialWorkState) return;
        _elapseSeconds += World.Time.FixedDeltaTime;
        if (_elapseSeconds >= 0.5f) ShowDialog();
    }

    /// <summary>
    /// Nothing to undo here, because the next TriggerEnter resets the wait.
    /// </summary>
    public void TriggerExit(Role role, Transform area) { }

    // ---- the pile ----

    /// <summary>The next free slot of a pile of <paramref name="n"/> notes; layer 20 once it shows 240.</summary>
    public static (int Layer, int Row, int Col) SlotAfter(int n)
    {
        if (n >= MAX_SHOW) return (MAX_LAYER, ROW - 1, COL - 1);
        // For n = 30: layer 30 / 12 = 2, and the 6 notes left over give row 6 / 4 = 1 and column 6
        // % 4 = 2.
        return (n / LAYER, n % LAYER / COL, n % LAYER % COL);
    }

    /// <summary>
    /// Derives the next slot from the total each time, so it cannot drift from the money after a
    /// throw or a pickup.
    /// </summary>
    public void RecalcHeight() => (_currentHeight, _cashRow, _cashCol) = SlotAfter(_totalNum / Math.Max(1, MoneyParValue));

    /// <summary>A tipper throws its notes: half of the point's tip, in whole notes.</summary>
    internal void PushMoney(Viewer role)
    {
        int before = _totalNum;
        _isPutMoney = true;
        role.PlayAction("Idle", false, 1);
        var last = _game?.CurrentLockingData?.GetLastUnlockBase();
        int tips = last?.CustomerTipsValue ?? 0;
        // Whole-number division twice: a tip of 50 with notes of 10 gives 5 / 2 = 2 notes, worth
        // 20. A tip of one note gives 0, and nothing is thrown.
        int k = tips / Math.Max(1, MoneyParValue) / 2;
        var pool = SimplePool.Instance.GetPool(CashPool);
        var from = (role.GetRoot()?.Position ?? Transform.Position) + new Vector3(0, 0, 0.2f);
        // With no note thrown no landing would clear the flag, and the pile would stay closed to
        // pickup.
        if (k <= 0) _isPutMoney = false;
        for (int i = 0; i < k; i++)
        {
            int n = _totalNum / Math.Max(1, MoneyParValue);
            // On a full pile the extra notes are spread over the top. As 3 and 4 share no factor,
            // i % ROW with i % COL reaches all 12 places before repeating: 0,0 then 1,1 then 2,2
            // then 0,3.
            var (layer, row, col) = n >= MAX_SHOW ? (MAX_LAYER, i % ROW, i % COL) : SlotAfter(n);
            (_currentHeight, _cashRow, _cashCol) = (layer, row, col);
            // The money counts before the note is drawn, so a missing pool or pile parent costs
            // the picture and not the cash.
            _totalNum += MoneyParValue;
            if (pool == null || CashRoot == null) { _isPutMoney = false; continue; }
            var note = pool.Spawn(true);
            var local = CashRigster.PlaceOf(layer, row, col);
            bool over = n >= MAX_SHOW;
            if (!over) _cashList.Push(note);
            var fly = FlyManager.Instance.GetFlyParams();
            fly.trans = note.Transform;
            fly.startPos = from;
            // The note flies without the pile as its parent, so the target is turned into world
            // space; on landing it is parented and takes the local place instead.
            fly.endPos = Vector3.Transform(local, CashRoot.LocalToWorldMatrix);
            fly.height = layer * 0.15f * 1.5f;
            fly.controllerYDif = 2f;
            fly.druation = 1f;
            _notesInAir++;
            fly.callBack = () =>
            {
                _notesInAir--;
                _isPutMoney = _notesInAir > 0;
                // A note beyond the 240 shown, or one whose pile has gone, returns to the pool on
                // landing. The former was never pushed on _cashList, so the stack still matches
                // what lies there.
                if (over || !CashRoot.IsAlive()) pool.Recycle(note);
                else
                {
                    note.Transform.SetParent(CashRoot, false);
                    note.Transform.LocalPosition = local;
                    note.Transform.LocalRotation = Quaternion.Identity;
                    note.Transform.LocalScale = Vector3.One;
                }
            };
            FlyManager.Instance.AddFlyParam(fly, null);
        }
        RecalcHeight();
        Keep();
        // Money coming into the game onto the pile, told once a save carries it; taking it up is a move.
        if (_totalNum > before) MoneyFlows.Report($"money in: {(_totalNum - before).ToString(CultureInfo.InvariantCulture)} cash thrown onto the stage's pile");
    }

    /// <summary>One pickup step while the player stands on the pile.</summary>
    internal void TakeMoney(Player? player)
    {
        if (player == null || _totalNum <= 0)
        {
            _isTakeMoney = false;
            return;
        }
        // Called again on the following physics steps, so waiting here merely delays the pickup
        // until the notes have landed.
        if (_isPutMoney) return;
        PlayCashSound();
        _isTakeMoney = true;
        int par = Math.Max(1, MoneyParValue);
        int n = _totalNum / par;
        int amount = CashRigster.CollectAmount(_totalNum, par);
        // How many notes fly in this step. With 250 notes it is the 10 above the 240 shown; with
        // 30 the 6 of the unfinished layer; with 24 a full layer of 12; with less than one note's
        // worth, 1.
        int c = n > MAX_SHOW ? Math.Min(_singleTakeNum, n - MAX_SHOW) : n >= 1 ? (n % LAYER == 0 ? LAYER : n % LAYER) : 1;
        CurrencyModule.Instance.MoveIntoWallet(CurrencyType.Cash, amount, CostType.GAD_STAGE);
        _totalNum -= amount;
        // A remainder below one note pays one whole note; what is left is never below nothing.
        if (_totalNum < 0) _totalNum = 0;
        Keep();
        var to = (player.GetRoot()?.Position ?? Transform.Position) + new Vector3(0, 0.5f, 0.2f);
        var pool = SimplePool.Instance.GetPool(CashPool);
        for (int i = 0; i < c; i++)
        {
            SceneObject? note = null;
            // Notes above the shown 240 have no object in the pile, so one is spawned at the top
            // note's place just to fly to the player.
            if (n - i > MAX_SHOW)
            {
                note = pool?.Spawn(true);
                if (note != null && _cashList.Count > 0) note.Transform.Position = _cashList.Peek().Transform.Position;
            }
            else if (_cashList.Count > 0) note = _cashList.Pop();
            if (note != null)
            {
                var flown = note;
                // Detached with its world position kept, so that it flies from where it lay and no
                // longer depends on the pile.
                flown.Transform.SetParent(null, true);
                flown.Transform.TweenMove(to, 0.2f).OnComplete(() => pool?.Recycle(flown));
            }
            RecalcHeight();
        }
        if (_totalNum > 0) return;
        _isTakeMoney = false;
        // Lets the sound last at least 0.4 seconds: a small pile emptied after 0.1 seconds stops
        // it 0.3 seconds later.
        if (_timerSound >= 0.4f) StopCashSound();
        else TimerManager.Instance.AddTimer(0.4f - _timerSound, 1, 0.4f - _timerSound, StopCashSound);
    }

    public void PlayCashSound()
    {
        // The id doubles as a "playing" flag, so the call in each pickup step starts one sound and
        // not many.
        if (_cashBgId == -1) _cashBgId = SoundVolumeModule.Instance.PlaySound(43, SoundVolumeModule.SceneGroup, true, 0);
    }

    public void StopCashSound()
    {
        if (_cashBgId != -1) SoundVolumeModule.Instance.StopSound(_cashBgId);
        _cashBgId = -1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != LayerTools.Player) return;
        _timerSound = 0;
        _enterGold = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
    }

    protected override void OnTriggerStay(Collider other)
    {
        _timerSound += World.Time.FixedDeltaTime;
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is Player player) TakeMoney(player);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Layer != LayerTools.Player) return;
        _isTakeMoney = false;
        StopCashSound();
        int now = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        // What was taken and what is left are saved together.
        if (now != _enterGold) SerilizeItem();
        // Reports a gain only. If the wallet fell while the player stood here, the save above
        // still happens but no event is sent.
        if (now > _enterGold) AdManager.Instance?.SendCashTakeEvent(now, _sceneId, now - _enterGold);
    }

    // ---- storage ----

    internal void SerilizeItem() => Global.Instance.SaveTogether(StoredValue.Int(SaveKey, _totalNum));

    /// <summary>
    /// Puts the pile into the store without saving it: every save of the store carries the wallet
    /// as it stands, so the next one writes the pile and the wallet from the same moment.
    /// </summary>
    private void Keep() => GameEntry.Setting?.SetInt(SaveKey, _totalNum);

    /// <summary>
    /// Rebuilds the pile from the stored total. The note value must be read before the count, since
    /// the drawn notes and the next slot both depend on it.
    /// </summary>
    public void DeserilizeItem()
    {
        _totalNum = Math.Max(0, Global.Instance.GetIntCache(SaveKey, 0));
        // A missing, zero or negative constant falls back to 1, which keeps the division below
        // valid.
        MoneyParValue = Game.GetConstInt(ConstId.StageNoteValue) is > 0 and var par ? par : 1;
        int n = _totalNum / MoneyParValue;
        int layers = Math.Min(n / LAYER, MAX_LAYER);
        _currentHeight = layers;
        var pool = SimplePool.Instance.GetPool(CashPool);
        for (int h = 0; h < layers; h++)
            for (int r = 0; r < ROW; r++)
                for (int c = 0; c < COL; c++)
                    Lay(pool, h, r, c);
        if (n >= MAX_SHOW)
        {
            (_cashRow, _cashCol) = (ROW - 1, COL - 1);
            return;
        }
        // Notes on the unfinished layer: 30 notes are 2 full layers and p = 6, laid in row 0 and
        // the first two places of row 1. The next slot is row 1, column 2, the same as
        // SlotAfter(30) gives.
        int p = n - LAYER * layers;
        for (int i = 0; i < p; i++) Lay(pool, layers, i / COL, i % COL);
        (_cashRow, _cashCol) = (p / COL, p % COL);
    }

    /// <summary>
    /// Places one note without a flight. Callers go from the bottom up, because the push order
    /// decides which note is picked up first.
    /// </summary>
    private void Lay(SPool? pool, int layer, int row, int col)
    {
        if (pool == null || CashRoot == null) return;
        var note = pool.Spawn(true);
        note.Transform.SetParent(CashRoot, false);
        note.Transform.LocalPosition = CashRigster.PlaceOf(layer, row, col);
        note.Transform.LocalRotation = Quaternion.Identity;
        note.Transform.LocalScale = Vector3.One;
        _cashList.Push(note);
    }
}
