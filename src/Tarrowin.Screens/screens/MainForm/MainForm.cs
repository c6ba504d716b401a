using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Events;

namespace BrenvoGames;

/// <summary>
/// The main screen ("MainUI", group "Default"), open while a map is played: the cash and ore
/// counters that count up and catch the reward bursts, the navigation buttons, the day/night
/// clock and the buttons of the side plays, the mine and the thief (the other parts of this
/// class). It reacts to game events only and owns no game state beyond what it shows.
/// </summary>
public sealed partial class MainForm : UGuiForm
{
    public const string FormName = ScreenNames.MainUI;

    // It stands beside play: Escape goes on to the screens below.
    public override bool TakesEscape => false;

    public const float CountUpSeconds = 0.5f;
    public const int GotMoneySound = 4;

    [FieldInfo("Parent of everything the screen shows; other code hides and shows the whole screen through it.")]
    public SceneObject? Content;

    [FieldInfo("Cash counter; the target of the cash bursts.")]
    public Label? Cash;

    [FieldInfo("Ore counter; the target of the ore bursts.")]
    public Label? OreIngot;

    [FieldInfo("Map picker button.")]
    public GMButton? Map;

    [FieldInfo("Skins button (child \"new\": the new-skin mark).")]
    public GMButton? Cloth;

    [FieldInfo("Settings button.")]
    public GMButton? Setting;

    [FieldInfo("Handbook button (child \"Sign\": the new-entry mark).")]
    public GMButton? IllustratedHandbookBtn;

    [FieldInfo("Day/night panel, shown on map 2.")]
    public SceneObject? DayNight;

    [FieldInfo("The sun or moon icon of the day/night panel.")]
    public Image? DayNightIcon;

    [FieldInfo("The clock of the day/night panel.")]
    public Label? DayNightClock;

    [FieldInfo("The ore bag panel; hidden at open and when the player leaves the mine.")]
    public SceneObject? OreBagGo;

    private SceneObject? GMBtn;
    private Game? _game;
    private readonly List<SceneObject?> TransActiveList = [];
    private int _currentCash;
    private int _currentoreIngot;
    private Tween _cashTweener;
    private Tween _oreIngotTweener;
    private readonly Dictionary<bool, Color> _dayAndNightColor = [];
    private int _clockTimerId = -1;
    private Subscription _events = Subscription.None;
    private readonly List<RectTransform> _keepOuts = [];

    /// <summary>The value each counter shows or counts towards (tests and reports).</summary>
    public int ShownCash => _currentCash;

    // ---- life cycle ----

    // Each widget of the screen is read on its own (a counter lying over a button counts), and so
    // is each button of a column: the holders between them draw nothing of their own.
    private void MarkWidgets()
    {
        foreach (var holder in Transform.Children)
            foreach (var widget in holder.Children)
            {
                if (widget.SceneObject.GetComponent<LayoutGroup>() == null) ScreenReadable.Mark(widget.SceneObject, ReadableKind.Button);
                else
                    foreach (var button in widget.Children) ScreenReadable.Mark(button.SceneObject, ReadableKind.Button);
            }
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        ScreenReadable.Mark(SceneObject, ReadableKind.Button);
        MarkWidgets();
        Map?.OnClick.AddListener(OnMapClick);
        Cloth?.OnClick.AddListener(OnClothClick);
        Setting?.OnClick.AddListener(() => OpenForm(SettingForm.FormName, Constant.UIGroupNames.DefaultGroup));
        IllustratedHandbookBtn?.OnClick.AddListener(() => OpenForm(IllustratedHandbookUI.FormName, Constant.UIGroupNames.DefaultGroup));
        GMBtn = Transform.FindDeep("GMBtn")?.SceneObject;
        if (GMBtn != null)
        {
            GMBtn.SetActive(AdManager.Instance?.IsEnableGMTool() == true);
            GMBtn.GetComponent<GMButton>()?.OnClick.AddListener(() => OpenForm(GMTool.FormName, Constant.UIGroupNames.TopGroup));
        }
        TransActiveList.Clear();
        TransActiveList.AddRange([FishPlay?.SceneObject, Detective?.SceneObject, Investigation?.SceneObject, JumpSunBathBtn?.SceneObject, SunBathProgress, FishTips]);
        InitSidePlays();
        InitMine();
        InitThief();
        foreach (var button in SceneObject.GetComponentsInChildren<GMButton>(includeInactive: true))
        {
            string name = button.Name;
            button.OnClick.AddListener(() => MainScreenDebugCommands.Clicked(name));
        }
        // World labels and bubbles keep clear of the counters and of every button (hidden ones
        // are skipped while hidden).
        foreach (var name in (string[])["CashPill", "OrePill", "OreBagGo", "DayNight", "SunBathProgress", "WarmingObj", "FishTips", "Firework", "FireworkBuff", "AtkBuff", "AtkSpeedBuff", "AtkAreaBuff"])
            if (Transform.FindDeep(name)?.SceneObject.GetComponent<RectTransform>() is { } pill) _keepOuts.Add(pill);
        // The grasshopper warning's pop-up hangs below its pill.
        if (Transform.Find("Content/WarmingObj/Popup")?.SceneObject.GetComponent<RectTransform>() is { } popup) _keepOuts.Add(popup);
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                _keepOuts.Add(rect);
                // A button's glow reaches past its own rectangle.
                if (rect.Transform.Find("Animator")?.SceneObject.GetComponent<RectTransform>() is { } glow) _keepOuts.Add(glow);
            }
        _game = ProcedureMain.Current?.GetGame();
        _dayAndNightColor[true] = ColorOf("#F9F48A");
        _dayAndNightColor[false] = ColorOf("#598CFF");
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        MainScreenState.Opened();
        _game = ProcedureMain.Current?.GetGame() ?? _game;
        OpenMine();
        OreBagGo?.SetActive(false);
        StrengthPlayerBtn?.SceneObject.SetActive(false);
        SuperStaffBtn?.SceneObject.SetActive(false);
        ShiftLanguage();
        ResetTransActive();
        MineBuffUIRefresh();
        _events.Dispose();
        _events = Listen(GameEntry.Event);
        foreach (var rect in _keepOuts) ScreenPlacement.AddKeepOut(rect);
        RefreshCash(CostType.NONE, CurrencyType.Cash, true);
        GameEvents.OpenMainUI.RaiseNow(this, RectOf(Map), RectOf(Cloth), RectOf(Setting), RectOf(Detective), RectOf(Investigation));
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        MainScreenState.Closed();
        base.OnClose(isShutdown, userData);
        _events.Dispose();
        foreach (var rect in _keepOuts) ScreenPlacement.RemoveKeepOut(rect);
        _clockTimerId = Countdown.Cancel(_clockTimerId);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (_game == null || _game.IsStop) return;
        FollowCutScene();
        FireworkCountdownStep(elapseSeconds);
        SunBathProgressStep();
        DetectiveTimeoutStep(elapseSeconds);
        ShowInvestigationTime();
        StrengthCooldownStep(elapseSeconds);
    }

    private static RectTransform? RectOf(Component? c) => c?.SceneObject.GetComponent<RectTransform>();

    private static Color ColorOf(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : Color.White;

    // The screen listens while it is open.
    private Subscription Listen(EventComponent? events) => Subscription.Of(
        GameEvents.RefreshCash.Subscribe(events, OnRefreshCash),
        GameEvents.CE_FishPlay.Subscribe(events, OnFishPlay),
        GameEvents.FreeUnlockSkin.Subscribe(events, OnFreeUnlockSkin),
        GameEvents.SceneSwitchTrri.Subscribe(events, OnSceneSwitchTrri),
        GameEvents.StealSucced.Subscribe(events, OnStealSucced),
        GameEvents.DetectiveComing.Subscribe(events, OnDetectiveComing),
        GameEvents.StartInvestigation.Subscribe(events, OnStartInvestigation),
        GameEvents.EndInvestigation.Subscribe(events, OnEndInvestigation),
        GameEvents.SunBathing.Subscribe(events, OnSunBathing),
        // The fourth item is the reward's claim: crediting it saves the record that pairs with
        // the reward (a gift's taken flag) with the wallet, so a kill never keeps the one without
        // the other; a reward already in the wallet has nothing left to claim and is only shown.
        GameEvents.GotTax.Subscribe(events, GotMoney),
        GameEvents.GotStayTax.Subscribe(events, GotSmallMoney),
        GameEvents.LoadedResource.Subscribe(events, OnLoadedResource),
        GameEvents.GuideCashing.Subscribe(events, OnGuideCashing),
        GameEvents.FireWork.Subscribe(events, OnFireWork),
        GameEvents.DayAndNightIsInit.Subscribe(events, OnDayAndNightIsInit),
        GameEvents.DayAndNightSwitch.Subscribe(events, _ => RefreshDayNight()),
        GameEvents.LangugeChange.Subscribe(events, ShiftLanguage),
        GameEvents.GrasshopperWarming.Subscribe(events, OnGrasshopperWarming),
        GameEvents.UnlockIllustratedHandbook.Subscribe(events, show => IllustratedHandbookBtn?.SceneObject.SetActive(show)),
        GameEvents.IllustratedHandbookSign.Subscribe(events, show => IllustratedHandbookBtn?.Transform.Find("Sign")?.SceneObject.SetActive(show)),
        GameEvents.ShowMineBuff.Subscribe(events, OnShowMineBuff),
        GameEvents.SuperStaffStartWork.Subscribe(events, OnSuperStaffStartWork),
        GameEvents.EnterMountainArea.Subscribe(events, OnEnterMountainArea),
        GameEvents.LeaveMountainArea.Subscribe(events, OnLeaveMountainArea),
        GameEvents.StrengerCustomer.Subscribe(events, ApplyStrengerCustomerState),
        GameEvents.BigHammerWeaponTry.Subscribe(events, OnBigHammerWeaponTry),
        GameEvents.WeaponRefush.Subscribe(events, OnWeaponRefush),
        GameEvents.ShowTransfer.Subscribe(events, ApplyTransferRule),
        GameEvents.ShowTransferEffect.Subscribe(events, show => Transfer?.Transform.Find("Guide_Effect")?.SceneObject.SetActive(show)),
        // A play's camera (fishing, the stage dance, the grasshoppers' tour) takes the whole screen while it runs.
        GameEvents.ShowMainContent.Subscribe(events, show =>
        {
            _playHidesContent = !show;
            ShowContent();
        }));


    // ---- navigation ----

    private static void OpenForm(string name, string group) => Game.OpenForm(name, group);

    private static void Tip(int wordId) => UIFunc.ShowSpecialTipOfWords(wordId);

    private Player? ThePlayer => _game?.GetScene()?.GetPlayer();

    private void OnMapClick()
    {
        var player = ThePlayer;
        if (player != null && player.IsCapturing()) { Tip(66); return; }
        if (GamePlayManager.Instance.IsPlaying || (player != null && player.ChargedManager != null)) { Tip(67); return; }
        OpenForm(MapForm.FormName, Constant.UIGroupNames.DefaultGroup);
    }

    private void OnClothClick()
    {
        if (ThePlayer is { } player && player.IsSpecialState()) { Tip(67); return; }
        OpenForm(ClothForm.FormName, Constant.UIGroupNames.DefaultGroup);
    }

    /// <summary>An action a template may bind: the upgrade screen.</summary>
    public void OnUpgradeClick() => OpenForm(ScreenNames.UpgradeUI, Constant.UIGroupNames.DefaultGroup);

    /// <summary>An action a template may bind: puts the player back at the map's transport point.</summary>
    public void OnRestMinePostion()
    {
        var player = ThePlayer;
        var point = _game?.GetScene()?.GetWorld()?.FindDeep("TransportPoint");
        if (player == null || point == null) return;
        player.BreakOffWork();
        player.StopMove();
        player.SetPosition(point.Position);
    }

    // ---- texts ----

    private void ShiftLanguage()
    {
        ButtonTextChange(Map, 200065);
        ButtonTextChange(Cloth, 200063);
        ButtonTextChange(IllustratedHandbookBtn, 200064);
        ButtonTextChange(Setting, 200062);
        ButtonTextChange(Detective, 200198);
        ButtonTextChange(StrengerCustomerBtn, _strengerWordId);
        ButtonTextChange(StrengthPlayerBtn, _strengthPlayerWord);
        SetTransferText();
        WriteFishTips();
        if (WarmingObj is { ActiveSelf: true }) WriteWarning(_warningSeconds);
    }

    private static void ButtonTextChange(GMButton? button, int wordId)
    {
        if (button == null || wordId == 0) return;
        if (button.Transform.Find("Text")?.SceneObject.GetComponent<Label>() is { } text) text.Text = LanguageTool.GetLang(wordId);
    }

    // ---- visibility ----

    // Two things hide the content: a play's screen or camera (ShowMainContent) and the detective's
    // cut-scene, each on its own; it shows again when neither does, so the end of the one does
    // not bring it back over the other.
    private bool _playHidesContent, _detectiveHidesContent;

    private void ShowContent() => Content?.SetActive(!_playHidesContent && !_detectiveHidesContent);

    private void ResetTransActive()
    {
        ShowContent();
        foreach (var o in TransActiveList) o?.SetActive(false);
        DayNight?.SetActive(Global.Instance.CurrentSceneId == 2);
        // The buttons follow their rules from here; a cut-scene still running hides them again.
        Array.Clear(_navigationToShow);
        _navigationHeld = false;
        Cloth?.SceneObject.SetActive(!Global.Instance.IsInGuideStape);
        Map?.SceneObject.SetActive(MoreThanOneMap && Global.Instance.GetBoolCache("SceneTrriger", false));
        IllustratedHandbookBtn?.SceneObject.SetActive(IllustratedHandbookManager.Instance.IsUnlockIllustratedHandbook);
        ApplyTransferRule();
    }

    // A play's cut-scene holds the player and the camera: the navigation buttons stay hidden
    // until it is over, then those that showed come back (also one an event showed meanwhile).
    private bool _navigationHeld;
    private readonly bool[] _navigationToShow = new bool[4];

    private void FollowCutScene()
    {
        bool held = GamePlayManager.Instance.InCutScene;
        if (!held && !_navigationHeld) return;
        for (int i = 0; i < _navigationToShow.Length; i++)
        {
            var button = NavigationButton(i);
            if (button == null) continue;
            if (held)
            {
                if (!button.SceneObject.ActiveSelf) continue;
                _navigationToShow[i] = true;
                button.SceneObject.SetActive(false);
            }
            else if (_navigationToShow[i])
            {
                _navigationToShow[i] = false;
                button.SceneObject.SetActive(true);
            }
        }
        _navigationHeld = held;
    }

    private GMButton? NavigationButton(int i) => i switch { 0 => Map, 1 => Cloth, 2 => IllustratedHandbookBtn, _ => Transfer };

    private static bool MoreThanOneMap => Global.Instance.GetUnlockSceneList().Count > 1;

    private void OnLoadedResource()
    {
        // What hid the content stayed with the map left.
        _playHidesContent = _detectiveHidesContent = false;
        ResetTransActive();
        // Left the day/night map: its clock stops with it.
        if (Global.Instance.CurrentSceneId != 2) _clockTimerId = Countdown.Cancel(_clockTimerId);
        // The detective's offer of the map left (hidden with the buttons above) is made again on
        // this one, its time counted anew, while its stolen cash is stored (ResumeInvestigation).
        StopDetectiveTimeout();
        if (WarmingObj != null && WarmingObj.ActiveSelf) WarmingObj.SetActive(false);
        ResumeInvestigation();
    }

    private void OnSceneSwitchTrri()
    {
        if (MoreThanOneMap) Map?.SceneObject.SetActive(true);
    }

    private void OnGuideCashing()
    {
        if (!Global.Instance.IsInGuideStape) Cloth?.SceneObject.SetActive(true);
    }

    private void OnFreeUnlockSkin()
    {
        if (Global.Instance.IsInGuideStape) return;
        Cloth?.SceneObject.SetActive(true);
        Cloth?.Transform.Find("new")?.SceneObject.SetActive(Global.Instance.SkinGuide);
    }

    // ---- counters ----

    private void OnRefreshCash(CostType cost, CurrencyType? currency)
    {
        if (currency is { } shown) RefreshCash(cost, shown, false);
    }

    /// <summary>
    /// On open both counters show the wallet at once; afterwards a change of one currency counts
    /// its counter up (or down) from the value it last showed to the wallet's over 0.5 s. A
    /// newer change replaces a running count, which then starts from the older target.
    /// </summary>
#pragma warning disable IDE1006 // fixed name: the counters' RefreshCash(costType, currencyType, IsOpen)
    public void RefreshCash(CostType costType, CurrencyType currencyType, bool IsOpen)
#pragma warning restore IDE1006
    {
        var wallet = CurrencyModule.Instance;
        if (IsOpen)
        {
            _currentCash = wallet.GetCurrency(CurrencyType.Cash);
            _currentoreIngot = wallet.GetCurrency(CurrencyType.Ore);
            _cashTweener.Kill();
            _oreIngotTweener.Kill();
            if (Cash != null) Cash.Text = UIFunc.ShiftNum(_currentCash);
            if (OreIngot != null) OreIngot.Text = UIFunc.ShiftNum(_currentoreIngot);
            return;
        }
        if (currencyType == CurrencyType.Cash)
        {
            int target = wallet.GetCurrency(CurrencyType.Cash);
            _cashTweener = CountUp(Cash, _cashTweener, _currentCash, target);
            _currentCash = target;
        }
        else if (currencyType == CurrencyType.Ore)
        {
            int target = wallet.GetCurrency(CurrencyType.Ore);
            _oreIngotTweener = CountUp(OreIngot, _oreIngotTweener, _currentoreIngot, target);
            _currentoreIngot = target;
        }
    }

    private static Tween CountUp(Label? text, Tween running, int from, int to)
    {
        running.Kill();
        if (text == null) return default;
        float value = from;
        text.Text = UIFunc.ShiftNum(from);
        return Tween.To(() => value, v =>
        {
            value = v;
            text.Text = UIFunc.ShiftNum((int)v);
        }, to, CountUpSeconds).SetEase(Ease.OutQuad).SetTarget(text);
    }

    // ---- reward bursts ----


    /// <summary>
    /// A reward that flies into its counter: coins for cash, ore for ore. Its claim is credited
    /// when the flight's delay has passed if a record pairs with the reward (it holds the reward
    /// meanwhile), else at once; without a burst to show (no pool, no effect, another currency) it
    /// is credited at once, so a reward never depends on its picture. A reward credited where it
    /// was won (no claim pending) only flies.
    /// </summary>
    public void GotMoney(int money, CostType costType, CurrencyType currencyType, RewardClaim? claim)
    {
        SoundVolumeModule.Instance.PlaySound(GotMoneySound, SoundVolumeModule.SceneGroup, false, 0);
        string? pool = currencyType switch
        {
            CurrencyType.Cash => "GotMoney",
            CurrencyType.Ore => "GotMineral",
            _ => null,
        };
        Burst(pool, money, currencyType, null, claim);
    }

    /// <summary>The small cash burst of a rich customer's tip: from its place in the world into the cash counter.</summary>
    public void GotSmallMoney(int money, CostType costType, Vector3 startPos, RewardClaim? claim) =>
        Burst("GotMoney_Dance", money, CurrencyType.Cash, startPos, claim);

    private void Burst(string? poolName, int money, CurrencyType currency, Vector3? worldStart, RewardClaim? claim)
    {
        var target = currency == CurrencyType.Ore ? OreIngot : Cash;
        var pool = poolName == null ? null : SimplePool.Instance.GetPool(poolName);
        if (pool == null || target == null)
        {
            if (poolName != null) Log.Warning($"no burst effect '{poolName}' to show{(claim is { Pending: true } ? $"; {money} credited at once" : "")}");
            claim?.CreditNow();
            return;
        }
        var effect = pool.Spawn(true);
        var flight = effect.GetComponent<ParticleEmmitEffect>();
        if (flight == null)
        {
            pool.Recycle(effect);
            claim?.CreditNow();
            return;
        }
        effect.Transform.SetParent(Transform, false);
        if (effect.Transform.ChildCount > 0) effect.Transform.GetChild(0).SceneObject.SetActive(true);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.LocalRotation = Quaternion.Identity;
        effect.Transform.LocalScale = Vector3.One;
        if (worldStart is { } start) effect.Transform.LocalPosition = WorldToFormPoint(start);
        flight.FlyTo(target.Transform, () => pool.Recycle(effect));
        claim?.CreditAfter(flight.Delay);
    }

    // A point of the 3D world as a point of this screen: through the map camera onto the screen,
    // then into the form's rectangle.
    private Vector3 WorldToFormPoint(Vector3 world)
    {
        var camera = Camera.Main(World);
        var rect = SceneObject.GetComponent<RectTransform>();
        if (camera == null || rect == null) return Vector3.Zero;
        var screen = UiCoordinates.WorldToScreenPoint(camera, world);
        return UiCoordinates.ScreenPointToLocalPointInRectangle(rect, new Vector2(screen.X, screen.Y), out var local)
            ? new Vector3(local, 0)
            : Vector3.Zero;
    }

    // ---- day and night ----

    private void OnDayAndNightIsInit()
    {
        DayNight?.SetActive(true);
        RefreshDayNight();
        // One clock timer for the screen: a new map entry replaces the one before.
        _clockTimerId = Countdown.Cancel(_clockTimerId);
        _clockTimerId = TimerManager.Instance.AddTimer(0.2f, 0, 0f, () =>
        {
            if (DayNightClock != null) DayNightClock.Text = DayAndNightController.Instance.GetStringTime();
        });
    }

    private void RefreshDayNight()
    {
        bool day = DayAndNightController.Instance.IsDay;
        if (DayNightIcon != null) LoadImageTool.LoadImage(DayNightIcon, day ? "UIMain/tarrowin_dayicon" : "UIMain/tarrowin_nighticon", true);
        if (DayNightClock != null)
        {
            DayNightClock.Color = _dayAndNightColor[day];
            DayNightClock.Text = DayAndNightController.Instance.GetStringTime();
        }
    }

    /// <summary>Applies the visibility rules again, as after a map load (debug commands that change the rules' inputs).</summary>
    internal void RefreshButtons() => ResetTransActive();

    /// <summary>Shows every button and panel of the screen at once (a debug view for layout and pointer checks).</summary>
    internal void ShowEveryButton()
    {
        Content?.SetActive(true);
        foreach (var button in SceneObject.GetComponentsInChildren<GMButton>(includeInactive: true)) button.SceneObject.SetActive(true);
        foreach (var o in new[] { DayNight, Firework, FireworkBuff, SunBathProgress, WarmingObj })
            o?.SetActive(true);
    }

    /// <summary>The clock timer running for this screen (-1 when none).</summary>
    internal int ClockTimerId => _clockTimerId;
}
