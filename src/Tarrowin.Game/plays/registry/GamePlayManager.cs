using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

/// <summary>One special play a map lists: the unlock point that opens it and whether it is open.</summary>
public sealed class GamePlayData
{
    public int NeedUnlockID;
    public bool IsUnLock;
}

/// <summary>Phase of the thief investigation.</summary>
public enum InvestagationState
{
    IS_START = 0,
    IS_ANIM_PLAY = 1,
    IS_INVEST_ING = 2,
    IS_END = 3,
}

/// <summary>
/// The special plays of the loaded map. It reads which plays the map lists from its stage row
/// and which of them are open from the map's record, finds each play's object once the map has
/// loaded, starts the open ones, and opens a play the moment the point that opens it is paid.
/// It also holds the flags many parts read: the player lock <see cref="IsPlaying"/>, the
/// investigation phase, and whether the thief, grasshopper and big-eater points are unlocked.
/// <see cref="Scene"/> alone drives it: Init, LoadSceneSucced, CheckPlayUnlock, Update, Shut.
/// </summary>
public sealed partial class GamePlayManager : Singleton<GamePlayManager>
{
    public const int PlayUfo = 1, PlayWine = 2, PlayRichMan = 3, PlaySunBath = 4, PlayFirework = 5, PlayStage = 6, PlayWonder = 7,
        PlayDayAndNight = 8, PlayBeef = 9, PlayChicken = 10, PlayCloneMachine = 11, PlayFallCash = 12, PlayMeteorite = 13,
        PlayBoostCustomer = 14, PlayBoostPlayer = 15;

    private bool _isPlaying;
    private Scene? _scene;
    private int _thielfBuildingId;
    private int _grasshopperBuildingId = -1000;
    private int _bigEaterBuildingId;
    private Dictionary<int, GamePlayData> _gamePlayState = [];
    private readonly List<int> _playOrder = [];
    private readonly List<KeyValuePair<Vector3, Action?>> _moveList = [];
    private readonly PlayTimers _timers = new();

    public int BigFishGuideBubbleId = -1;
    public int BigFishKitchGuideArrowId = -1;

    /// <summary>The player is held by a play and may not be steered.</summary>
    public bool IsPlaying { get => _isPlaying; internal set => _isPlaying = value; }

    /// <summary>
    /// A play's cut-scene holds the player and the camera (the wonder's, the fireworks'): from its
    /// start until the camera is back behind the player. The main screen's navigation waits it out.
    /// </summary>
    public bool InCutScene { get; private set; }

    /// <summary>Starts (true) or ends (false) a cut-scene: the player is held for as long.</summary>
    internal void HoldForCutScene(bool on)
    {
        IsPlaying = on;
        InCutScene = on;
    }

    public Transform? UFORoot { get; internal set; }
    public bool HasUFO { get; internal set; }
    public bool IsHoldUFO { get; internal set; }
    public InvestagationState InvestState { get; internal set; } = InvestagationState.IS_END;

    // ---- the investigation's steps: hired, investigating (after the cut-scene, or resumed), ended ----

    /// <summary>
    /// A thief got away with the open theft (or a map loaded with one, <see cref="OfferOpenTheft"/>):
    /// the investigation starts over and the detective is offered for all of it.
    /// </summary>
    public void GotAway()
    {
        Global.Instance.ThielfStealMoney = InvestigationRecord.OpenTheft;
        InvestState = InvestagationState.IS_START;
        GameEvents.StealSucced.Raise(this);
    }

    /// <summary>
    /// A map has loaded with stolen cash that no investigation holds (the game ended, or the map
    /// was left, between a theft and the detective's hire): the detective is offered for it again,
    /// as at a getaway. False when there is none.
    /// </summary>
    public bool OfferOpenTheft()
    {
        if (InvestigationRecord.OpenTheft <= 0) return false;
        GotAway();
        return true;
    }

    /// <summary>The detective was hired: the investigation is stored at once, then his cut-scene plays (the player stands meanwhile).</summary>
    public void HireDetective()
    {
        InvestigationCountdown.Hire();
        InvestState = InvestagationState.IS_ANIM_PLAY;
        GameEvents.DetectiveComing.Raise(this);
    }

    /// <summary>The detective offer was let go (its time ran out): the stolen cash is gone.</summary>
    public void DetectiveOfferLapsed()
    {
        InvestState = InvestagationState.IS_END;
        InvestigationRecord.Dropped();
    }

    /// <summary>The detective offer's video failed: the phase ends, and the offer stays open for another try.</summary>
    public void DetectiveVideoFailed() => InvestState = InvestagationState.IS_END;

    /// <summary>The detective investigates: after his cut-scene, or again for a stored investigation when a map loads.</summary>
    internal void Investigate() => InvestState = InvestagationState.IS_INVEST_ING;

    /// <summary>
    /// The investigation's result was taken: it is over, and the cash it recovered reaches the
    /// wallet in the save that clears its record (the main screen's coins only show it).
    /// </summary>
    public void EndInvestigation(int recovered)
    {
        RewardCredits.CreditNow(CurrencyType.Cash, recovered, CostType.GAD_DETECTIVE, InvestigationRecord.Ended);
        InvestState = InvestagationState.IS_END;
        InvestigationCountdown.Stop();
        if (Global.Instance.InvestigationGuideStep > 0)
        {
            GuideManager.Instance.SendGuideStepEvent(GuideStep.GS_INVESTAGTION_6, 0);
            Global.Instance.InvestigationGuideStep = 0;
        }
        GameEvents.EndInvestigation.Raise(this, recovered);
    }

    // ---- the player boost and the fishing play's hints, as stored ----

    /// <summary>The player boost is given (the first one free): its buffs go on the player, and the play counts as run.</summary>
    public void BoostPlayer(Player? player, TBSpecialPlay? row)
    {
        Global.Instance.FirstStrengthPlayer = false;
        PlayFigures.Ran(Global.Instance.CurrentSceneId, PlayBoostPlayer);
        if (player != null && row != null)
            foreach (var id in row.BuffId) player.AddBuff(id, true);
    }

    /// <summary>The fishing guide's hand has shown (or is no longer wanted): it does not show again.</summary>
    public void FishGuideDone() => Global.Instance.FishGuide = false;

    /// <summary>Takes one of the fishing button's remaining hints: true when one was left.</summary>
    public bool TakeFishTip()
    {
        var global = Global.Instance;
        if (global.FishTipsCount <= 0) return false;
        global.FishTipsCount--;
        return true;
    }
    public bool IsSpecailPlay1Unlocked { get; internal set; }
    public bool IsSpecailPlay2Unlocked { get; internal set; }

    /// <summary>The rich man's play is open on this map.</summary>
    public bool IsSpecailPlay3Unlocked { get; internal set; }

    /// <summary>The building the thief comes for is open on this map.</summary>
    public bool IsThielfBuildingUnlock { get; internal set; }

    public bool IsGrasshopperBuildingUnlock { get; internal set; }
    public bool IsBigEaterUnlock { get; internal set; }
    public WineBucket? TheBucket { get; internal set; }
    public Sunbathing? TheSunBath { get; internal set; }
    public Wonders? TheWonder { get; internal set; }
    public StagePlay? TheStage { get; internal set; }
    public Fireworks? TheFireworks { get; internal set; }
    public FallCash? TheFallCash { get; internal set; }
    public FallMeteorite? TheFallMeteorite { get; internal set; }
    public bool IsDayAndNightEnable { get; internal set; }
    public bool IsStrengthPlayerUnlock { get; internal set; }
    public FishingFarm? FishBuild { get; internal set; }

    /// <summary>The plays the map lists, in the stage row's order (the run report reads them).</summary>
    public IReadOnlyList<int> ListedPlays => _playOrder;

    /// <summary>The stops of the last camera tour built by <see cref="CheckPlayUnlock"/> (tests read them).</summary>
    public IReadOnlyList<KeyValuePair<Vector3, Action?>> MoveList => _moveList;

    public Scene? CurrentScene => _scene;

    // ---- life cycle ----

    public void Init() { }

    internal void Init(Scene scene)
    {
        _scene = scene;
        _isPlaying = false;
        InCutScene = false;
        HasUFO = false;
        // Nothing of a delivery is saved, so a fish held on the map that was left is gone with it.
        IsHoldUFO = false;
        BigFishGuideBubbleId = BigFishKitchGuideArrowId = -1;
        InvestState = InvestagationState.IS_END;
        // The flags and references of the map before are cleared: each map sets its own below and at load.
        IsSpecailPlay1Unlocked = IsSpecailPlay2Unlocked = IsSpecailPlay3Unlocked = IsStrengthPlayerUnlock = false;
        TheBucket = null;
        TheSunBath = null;
        TheWonder = null;
        TheStage = null;
        TheFireworks = null;
        TheFallCash = null;
        TheFallMeteorite = null;
        UFORoot = null;
        FishBuild = null;
        _gamePlayState = [];
        _playOrder.Clear();
        _moveList.Clear();
        SetPlayFlag();
        PlayFigures.Listed(scene.SceneId, this);
    }

    private TBStageBase? StageRow() => _scene == null ? null : GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(_scene.SceneId);

    private static TBSpecialPlay? PlayRow(int id) => GameEntry.DataTable?.GetDataTable<TBSpecialPlay>()?.GetDataRow(id);

    private void SetPlayFlag()
    {
        var row = StageRow();
        IsDayAndNightEnable = false;
        if (row == null)
        {
            Log.Error($"map {_scene?.SceneId} has no StageBase row: it has no special plays");
            return;
        }
        foreach (var id in row.SpecialPlayValues)
        {
            var play = PlayRow(id);
            if (play == null)
            {
                Log.Error($"map {row.Id} lists special play {id}, which has no SpecialPlay row");
                continue;
            }
            if (_gamePlayState.ContainsKey(id)) continue;
            _gamePlayState[id] = new GamePlayData { NeedUnlockID = play.SpecialPlay, IsUnLock = false };
            _playOrder.Add(id);
            if (id == PlayDayAndNight)
            {
                IsDayAndNightEnable = true;
                DayAndNightController.Instance.Init();
            }
        }
        _thielfBuildingId = row.Thief;
        _bigEaterBuildingId = row.BigEater;
        _grasshopperBuildingId = -1000;
        var locus = GameEntry.DataTable?.GetDataTable<TBLocus>();
        if (locus != null)
            foreach (var l in locus.GetAllDataRows())
                if (l.Strage == row.Id) { _grasshopperBuildingId = l.StartupID; break; }
        SpawnerManager.Instance.SetThielfSpawnInfo(row.ThiefFlushedValues, row.ThiefProbabilityValues, row.ThiefType);
        ReadUnlocked();
    }

    /// <summary>Sets the point flags and the plays' open state from the map's unlocked points.</summary>
    private void ReadUnlocked()
    {
        IsThielfBuildingUnlock = IsGrasshopperBuildingUnlock = IsBigEaterUnlock = false;
        var unlocked = ProcedureMain.Current?.GetGame()?.CurrentLockingData?.UnlockedList;
        if (unlocked == null) return;
        foreach (var id in unlocked)
        {
            if (id == _grasshopperBuildingId) IsGrasshopperBuildingUnlock = true;
            if (id == _thielfBuildingId) IsThielfBuildingUnlock = true;
            if (id == _bigEaterBuildingId) IsBigEaterUnlock = true;
            foreach (var play in _playOrder)
                if (_gamePlayState[play].NeedUnlockID == id) _gamePlayState[play].IsUnLock = true;
        }
    }

    public bool IsPlayUnlock(int playId) => _gamePlayState.TryGetValue(playId, out var data) && data.IsUnLock;

    /// <summary>Finds and starts the plays once the map's scene is loaded.</summary>
    internal void LoadSceneSucced(Transform? root)
    {
        if (IsDayAndNightEnable) DayAndNightController.Instance.SceneLoaded();
        if (World.HasCurrent && World.Current.Find("UFOPoint") is { } ufo) UFORoot = ufo.Transform;
        foreach (var id in _playOrder)
        {
            bool open = _gamePlayState[id].IsUnLock;
            switch (id)
            {
                case PlayUfo: IsSpecailPlay1Unlocked = open; break;
                case PlayWine:
                    if (Find(root, "Bucket") is not { } bucket) break;
                    TheBucket = bucket.SceneObject.GetComponent<WineBucket>();
                    IsSpecailPlay2Unlocked = open;
                    if (open) StartWinemakingPlay(false);
                    break;
                case PlayRichMan: IsSpecailPlay3Unlocked = open; break;
                case PlaySunBath:
                    if (Find(root, "SunBath") is not { } sun) break;
                    TheSunBath = sun.SceneObject.GetComponent<Sunbathing>();
                    if (open) StartSunBathPlay(false);
                    break;
                case PlayFirework:
                    if (Find(root, "Firework") is not { } fire) break;
                    TheFireworks = fire.SceneObject.GetComponent<Fireworks>();
                    if (open) StartFireworkPlay(true);
                    break;
                case PlayStage:
                    if (Find(root, "Stage") is not { } stage) break;
                    TheStage = stage.SceneObject.GetComponent<StagePlay>();
                    stage.SceneObject.SetActive(open);
                    break;
                case PlayWonder:
                    if (Find(root, "wonders") is not { } wonder) break;
                    TheWonder = wonder.SceneObject.GetComponent<Wonders>();
                    if (open) StartWonderPlay();
                    break;
                case PlayBeef:
                    if (open && Find(root, "MeatShop") is { } beef) ShowStall(beef, "BeefShop");
                    break;
                case PlayChicken:
                    if (open && Find(root, "ChickenShop") is { } chicken) ShowStall(chicken, "ChickenMeatShop");
                    break;
                case PlayCloneMachine:
                    if (open && Find(root, "CopyMachine") is { } machine) ShowCloneMachine(machine);
                    break;
                case PlayFallCash:
                    if (Find(root, "CashStack") is not { } cash) break;
                    TheFallCash = cash.SceneObject.GetComponent<FallCash>();
                    if (open) StartDropCashPlay();
                    break;
                case PlayMeteorite:
                    if (Find(root, "MeteorLanding") is not { } meteor) break;
                    TheFallMeteorite = meteor.SceneObject.GetComponent<FallMeteorite>();
                    if (open) StartFallMeteoritePlay();
                    break;
                case PlayBoostCustomer:
                    if (open) StrengthenCustomerManager.Instance.Init();
                    break;
                case PlayBoostPlayer:
                    if (open) IsStrengthPlayerUnlock = true;
                    break;
            }
        }
    }

    private Transform? Find(Transform? root, string path)
    {
        var found = root?.Find(path);
        if (found == null && root != null) Log.Warning($"map {_scene?.SceneId} lists a play whose object \"{path}\" it does not hold");
        return found;
    }

    /// <summary>Opens the plays of a paid point, in list order, and tours the camera over their stops.</summary>
    internal void CheckPlayUnlock(int unlockId)
    {
        if (StageRow() == null) return;
        if (!IsThielfBuildingUnlock && unlockId == _thielfBuildingId) IsThielfBuildingUnlock = true;
        if (!IsGrasshopperBuildingUnlock && unlockId == _grasshopperBuildingId) IsGrasshopperBuildingUnlock = true;
        if (!IsBigEaterUnlock && unlockId == _bigEaterBuildingId) IsBigEaterUnlock = true;
        _moveList.Clear();
        foreach (var id in _playOrder)
        {
            var data = _gamePlayState[id];
            if (data.IsUnLock || data.NeedUnlockID != unlockId) continue;
            data.IsUnLock = true;
            DoCheck(id);
        }
        if (_moveList.Count > 0) _scene?.StartAutoCameraFollowList(_moveList);
    }

    /// <summary>
    /// The map's progress was rebuilt at once (the debug unlock): the flags follow the record,
    /// and every play that the rebuilt record opens starts as its unlock would start it.
    /// </summary>
    internal void ProgressRebuilt()
    {
        var wasOpen = new HashSet<int>();
        foreach (var id in _playOrder) if (_gamePlayState[id].IsUnLock) wasOpen.Add(id);
        ReadUnlocked();
        _moveList.Clear();
        foreach (var id in _playOrder)
            if (_gamePlayState[id].IsUnLock && !wasOpen.Contains(id)) DoCheck(id, rebuilt: true);
        // No tour over a rebuild, but what a stop would start on arrival starts now (the clone machine shows).
        foreach (var (_, action) in _moveList) action?.Invoke();
        _moveList.Clear();
    }

    /// <summary>The opening step of one play; after a rebuild the wine vat shows as a load shows it, without its camera.</summary>
    private void DoCheck(int id, bool rebuilt = false)
    {
        var root = _scene?.Root;
        Transform? payload = null;
        switch (id)
        {
            case PlayUfo:
                IsSpecailPlay1Unlocked = true;
                StartUFOPlay(true);
                payload = UFORoot;
                break;
            case PlayWine:
                IsSpecailPlay2Unlocked = true;
                StartWinemakingPlay(!rebuilt);
                payload = TheBucket?.Transform;
                break;
            case PlayRichMan: IsSpecailPlay3Unlocked = true; break;
            case PlaySunBath:
                StartSunBathPlay(true);
                payload = TheSunBath?.Transform;
                break;
            case PlayFirework:
                StartFireworkPlay(true);
                payload = TheFireworks?.Transform;
                break;
            case PlayStage:
                if (TheStage.IsAlive())
                {
                    TheStage!.SceneObject.SetActive(true);
                    _moveList.Add(new(TheStage.Transform.Position, null));
                    payload = TheStage.Transform;
                }
                break;
            case PlayWonder:
                StartWonderPlay();
                if (TheWonder?.Transform.Find("WonderUnlockPoint") is { } point)
                {
                    _moveList.Add(new(point.Position, null));
                    payload = point;
                }
                break;
            case PlayBeef:
                if (root?.Find("MeatShop") is { } beef) { StartShowMeatShop(beef); payload = beef; }
                break;
            case PlayChicken:
                if (root?.Find("ChickenShop") is { } chicken) { StartShowChickenShop(chicken); payload = chicken; }
                break;
            case PlayCloneMachine:
                if (root?.Find("CopyMachine") is { } machine)
                {
                    _moveList.Add(new(machine.Position, () => StartCloneMachine(machine)));
                    payload = machine;
                }
                break;
            case PlayFallCash:
                StartDropCashPlay();
                payload = TheFallCash?.Transform;
                break;
            case PlayMeteorite:
                StartFallMeteoritePlay();
                payload = TheFallMeteorite?.Transform;
                break;
            case PlayBoostCustomer: StrengthenCustomerManager.Instance.Init(); break;
            case PlayBoostPlayer: IsStrengthPlayerUnlock = true; break;
        }
        GameEvents.SpecailPlayUnlock.Raise(this, payload);
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (!IsDayAndNightEnable) return;
        var cycle = DayAndNightController.Instance;
        bool wasDay = cycle.IsDay;
        cycle.Update(elapseSeconds, realElapseSeconds);
        // Each turn from day to night or back counts as a run of the cycle.
        if (cycle.IsDay != wasDay) PlayFigures.Ran(_scene?.SceneId ?? 0, PlayDayAndNight);
    }

    internal void Shut()
    {
        PlayFigures.Listed(_scene?.SceneId ?? 0, this);
        PlaysDebugCommands.Keep();
        StopUfo();
        _timers.CancelAll();
        _gamePlayState = [];
        _playOrder.Clear();
        _moveList.Clear();
        StrengthenCustomerManager.Instance.Shut();
        if (IsDayAndNightEnable) DayAndNightController.Instance.Shut();
        _isPlaying = false;
        InCutScene = false;
        InvestState = InvestagationState.IS_END;
        IsThielfBuildingUnlock = IsGrasshopperBuildingUnlock = IsBigEaterUnlock = false;
    }

    /// <summary>A one-shot game timer that the registry cancels when the map is left.</summary>
    private void After(float seconds, Action action, bool delta = false) => _timers.After(seconds, action, delta);

    // ---- the starters ----

    internal void StartWinemakingPlay(bool isOpCamera)
    {
        var bucket = TheBucket;
        if (!isOpCamera)
        {
            if (bucket.IsAlive())
            {
                bucket!.SceneObject.SetActive(true);
                bucket.PlayAction("Fat_Opened");
            }
            return;
        }
        var cameras = CameraManager.Instance;
        IllustratedHandbookManager.Instance.RefreshShowTime(5f, false);
        // The reveal takes its turn with the other camera moves of the payment.
        void Reveal(Action done) => cameras.ActiveCamera(cameras.BacketCamera, CameraBlendStyle.Linear, () =>
        {
            if (bucket.IsAlive())
            {
                bucket!.SceneObject.SetActive(true);
                bucket.PlayAction("Fat_Open");
            }
            After(1f, () => cameras.ActiveCamera(cameras.NormalCamera, CameraBlendStyle.Linear, done, 2f));
        }, 2f);
        if (_scene != null) _scene.StartCameraShow(Reveal, 2f + 1f + 2f + 1f);
        else Reveal(() => { });
    }

    internal void StartSunBathPlay(bool isOpCamera)
    {
        IllustratedHandbookManager.Instance.RefreshShowTime(7.5f, false);
        if (TheSunBath.IsAlive()) TheSunBath!.SceneObject.SetActive(true);
    }

    internal void StartFireworkPlay(bool isOpCamera)
    {
        if (TheFireworks.IsAlive()) TheFireworks!.SceneObject.SetActive(true);
    }

    internal void StartWonderPlay()
    {
        if (TheWonder.IsAlive()) TheWonder!.SceneObject.SetActive(true);
    }

    internal void StartDropCashPlay()
    {
        if (TheFallCash.IsAlive()) TheFallCash!.SceneObject.SetActive(true);
    }

    internal void StartFallMeteoritePlay()
    {
        if (TheFallMeteorite.IsAlive()) TheFallMeteorite!.SceneObject.SetActive(true);
    }

    internal void StartShowMeatShop(Transform shop) => StartShowStall(shop, "BeefShop", () => Global.Instance.IsFirstShowMeatShop, () => Global.Instance.IsFirstShowMeatShop = false);

    internal void StartShowChickenShop(Transform shop) => StartShowStall(shop, "ChickenMeatShop", () => Global.Instance.IsFirstShowChikenShop, () => Global.Instance.IsFirstShowChikenShop = false);

    private void StartShowStall(Transform shop, string child, Func<bool> first, Action seen)
    {
        if (!first())
        {
            ShowStall(shop, null);
            return;
        }
        shop.SceneObject.SetActive(true);
        var stall = shop.Find(child);
        _scene?.StartAutoCameraFollowTranform(shop.Position, null, () =>
        {
            if (stall == null || !stall.IsAlive()) return;
            stall.TweenLocalMove(Vector3.Zero, 1f).OnComplete(() => shop.SceneObject.GetComponent<MeatShop>()?.ShowTradePoint());
        }, false, 2f, 0f);
        seen();
        IllustratedHandbookManager.Instance.RefreshShowTime(3.6f, false);
    }

    /// <summary>Shows a stall at its final place with its pay spot offered (no camera flight).</summary>
    private static void ShowStall(Transform shop, string? child)
    {
        if (child != null && shop.Find(child) is { } stall) stall.LocalPosition = Vector3.Zero;
        shop.SceneObject.SetActive(true);
        shop.SceneObject.GetComponent<MeatShop>()?.ShowTradePoint();
    }

    internal void StartCloneMachine(Transform machine)
    {
        SoundVolumeModule.Instance.PlaySound(52, SoundVolumeModule.SceneGroup, false, 0);
        ShowCloneMachine(machine);
    }

    private static void ShowCloneMachine(Transform machine)
    {
        machine.SceneObject.SetActive(true);
        var clone = machine.SceneObject.GetComponent<CloneMachine>();
        clone?.ShowStaffs();
        clone?.ShowTradePoint();
    }

    // ---- the fishing camera, the dance and the wonder ----

    /// <summary>The fishing play starts (the fishing camera, the main screen's content hidden) or ends.</summary>
    public void StartFishPlay(bool play)
    {
        IsPlaying = play;
        var cameras = CameraManager.Instance;
        GameEvents.ShowMainContent.RaiseNow(this, !play);
        if (play)
        {
            _scene?.GetPlayer()?.HUD?.SetWorkProgress(false, 0);
            cameras.ActiveCamera(FishBuild?.VirtualCamera, CameraBlendStyle.Linear, null, 2f);
        }
        else
        {
            cameras.ActiveCamera(cameras.NormalCamera, CameraBlendStyle.Cut, null, 0f);
        }
    }

    /// <summary>The stage's dance screen opened: the player is held and the main screen's content hides.</summary>
    public void BeginDancePlay()
    {
        IsPlaying = true;
        GameEvents.ShowMainContent.RaiseNow(this, false);
    }

    /// <summary>Ends the stage dance: the player is put back where it stood, the camera returns and the main screen's content shows.</summary>
    public void EndDancePlay()
    {
        IsPlaying = false;
        GameEvents.ShowMainContent.RaiseNow(this, true);
        var player = _scene?.GetPlayer();
        if (player != null)
        {
            player.SetLineState(true);
            player.SwitchPos(player.oriPos, true);
            player.SetRotation(player.oriRotation);
            player.SpecialWorkState = false;
            player.SetActiveAttach(true);
        }
        var cameras = CameraManager.Instance;
        cameras.ActiveCamera(cameras.NormalCamera, CameraBlendStyle.Cut, null, 0f);
    }

    /// <summary>
    /// The wonder's cut-scene: the camera goes to the wonder, the purchase is applied, and 5 s later
    /// the camera returns; the player is let go once it is back. Each step runs when the camera
    /// has done its part or when the scene's own time for it is up, whichever comes first, so a
    /// scene that breaks in over the camera (the detective's) cannot hold the player for good.
    /// </summary>
    internal void UnlockWonder()
    {
        HoldForCutScene(true);
        int scene = ++_wonderScene;
        bool shown = false, back = false, over = false;
        var cameras = CameraManager.Instance;
        void Show()
        {
            if (shown || scene != _wonderScene) return;
            shown = true;
            TheWonder?.UnlockWonder();
            After(WonderStay, Back);
        }
        void Back()
        {
            if (back || scene != _wonderScene) return;
            back = true;
            cameras.ActiveCamera(cameras.NormalCamera, CameraBlendStyle.Linear, Over, WonderBlend);
            After(WonderBlend + HoldSlack, Over);
        }
        void Over()
        {
            if (over || scene != _wonderScene) return;
            over = true;
            HoldForCutScene(false);
        }
        cameras.ActiveCamera(cameras.ShowWonderPointCamera, CameraBlendStyle.Linear, Show, WonderBlend);
        After(WonderBlend + HoldSlack, Show);
    }

    private const float WonderBlend = 1f, WonderStay = 5f;

    /// <summary>How long past a camera blend's own time a cut-scene waits for it before it goes on by itself.</summary>
    public const float HoldSlack = 0.5f;

    private int _wonderScene;

    /// <summary>The wonders' strip opened: it holds the player while it shows.</summary>
    public void WonderStripOpened() => IsPlaying = true;

    /// <summary>The wonders' strip closed: the player may move again, unless a cut-scene still holds them (it lets go at its end).</summary>
    public void WonderStripClosed()
    {
        if (!InCutScene) IsPlaying = false;
    }

    public void FinishCurrentBigFishGuideStep() { }

    public void ShowBigFishArrow(Func<bool>? hideCondition) { }
}
