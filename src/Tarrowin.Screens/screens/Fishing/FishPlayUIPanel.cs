/*
 * Runs a fishing cast as a small state machine: RefreshFishState enters a state, sets its views
 * and uses After to schedule what follows, so a cast goes from Start to Fishing, then Win or Lost,
 * and back to Start. StartTapPhase begins the tapping 2 s into a cast; from then on OnUpdate
 * drives both the countdown and the taps, and whichever reaches its limit first decides the
 * result. The pending step is held in _stepTimer, which OnClose cancels. Ending the play on a full
 * basket is shared with FishRewardUI.
 */
using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>The states of one cast of the fishing mini-game.</summary>
public enum FishState
{
    Start = 0,
    /// <summary>
    /// Covers both the throw, when taps are ignored, and the tap phase after it; IsCanClick tells
    /// the two apart.
    /// </summary>
    Fishing = 1,
    Win = 2,
    Lost = 3,
}

/// <summary>One row's weight interval in the draw of a fish.</summary>
public sealed class FishRandomData
{
    /// <summary>
    /// Null marks a spare entry of the reused list, which Pick skips.
    /// </summary>
    public TBFishing? TBFishingData;
    /// <summary>
    /// The interval is half open: a draw equal to Start belongs to this row, one equal to over does
    /// not.
    /// </summary>
    public float Start;
    public float over;
}

/// <summary>
/// The fishing mini-game ("FishPlayUIPanel", group "Default"): a cast draws a fish by weight from
/// the farm's rows, then taps fill the bar before the countdown runs out. A won cast puts the fish
/// into the farm's basket and opens the reward card. Closing the panel cancels a cast in progress
/// (counted as lost), shows at once the card of a win it had not shown yet, and ends the fishing
/// play unless a reward card still has to settle a full basket.
/// </summary>
public sealed class FishPlayUIPanel : UGuiForm
{
    public const string FormName = ScreenNames.FishPlayUIPanel;
    private const float FlashSeconds = 0.3f;
    private const float TapEffectSeconds = 0.35f;

    [FieldInfo("The start view, with the start button.")]
    public SceneObject? StateOne;

    [FieldInfo("The fishing view: bar and countdown.")]
    public SceneObject? StateTwo;

    [FieldInfo("Shown when a cast is lost.")]
    public SceneObject? LostSign;

    [FieldInfo("The tutorial hand.")]
    public SceneObject? Hand;

    [FieldInfo("Closes the panel (fading).")]
    public GMButton? Closebtn;

    public override Button? EscapeButton => Closebtn;

    [FieldInfo("Starts a cast.")]
    public GMButton? StartBtn;

    [FieldInfo("The tap area; enabled only while taps count.")]
    public GMButton? FishClickBtn;

    [FieldInfo("The bar, 0 to 100.")]
    public Slider? ProgressSlider;

    [FieldInfo("The countdown.")]
    public Label? TimeText;

    [FieldInfo("The ring shown where the pointer tapped.")]
    public Image? ButtonAnimator;

    [FieldInfo("Seconds of the bar's tween.")]
    public float AddTimer = 0.5f;

    private RectTransform? _rectTransform;
    private RectTransform? _buttonAnimatorRect;
    private Animator? _buttonAnimator;
    /// <summary>
    /// Seconds since the ring appeared; negative while no ring is running.
    /// </summary>
    private float _tapEffectTime = -1f;
    private float _timerRed;
    /// <summary>
    /// The part of a second gathered so far towards the next countdown tick.
    /// </summary>
    private float _timerCd;
    /// <summary>
    /// The colour the countdown takes at the next swap, not the one it shows now.
    /// </summary>
    private Color _color = Color.White;
    private float _currentTime;
    private int _fishTime;
    private bool _isFlashing;
    private bool _isStartTime;
    private bool _isCanClick;
    /// <summary>
    /// What one tap adds to the bar, taken from the drawn row's FishUpSpeed.
    /// </summary>
    private float _randomStart;
    /// <summary>
    /// The sum of the taps, which decides the win. It may pass 100; only the bar's target is
    /// capped.
    /// </summary>
    private float _sliderValue;
    private FishState _fishState = FishState.Start;
    /// <summary>
    /// Stays set after the cast until the next draw, so OnClose can still find the fish of a win.
    /// </summary>
    private TBFishing? _curRow;
    private Player? _player;
    private int _sceneId;
    private Tween? _tweener;
    private SimpleEffect? _simpleEffectFishing;
    /// <summary>
    /// The id of the one pending step, 0 when there is none.
    /// </summary>
    private int _stepTimer;
    private readonly List<FishRandomData> _draw = [];
    private readonly List<TBFishing> _rows = [];

    // Counts for the run report (whole run).
    internal static int CastsStarted, CastsWon, CastsLost, Taps;

    /// <summary>
    /// The counts are static and outlive the panel, so their reset is registered once for the type.
    /// </summary>
    static FishPlayUIPanel() => ResetRegistry.Register(typeof(FishPlayUIPanel), () => CastsStarted = CastsWon = CastsLost = Taps = 0);

    public FishState State => _fishState;
    public TBFishing? CurrentRow => _curRow;
    public float SliderValue => _sliderValue;
    public float CurrentTime => _currentTime;
    public bool IsCanClick => _isCanClick;
    public bool HasPendingStep => _stepTimer != 0 && TimerManager.Instance.HasTimer(_stepTimer);
    public bool HasFishEffect => _simpleEffectFishing != null;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Closebtn?.OnClick.AddListener(Close);
        StartBtn?.OnClick.AddListener(() =>
        {
            // Only the Start state may begin a cast; a press during another state would draw a new
            // fish and replace the pending step.
            if (_fishState == FishState.Start) RefreshFishState(FishState.Fishing);
        });
        // Does nothing, because UpdateClick reads taps from the pointer input.
        FishClickBtn?.OnClick.AddListener(() => { });
        _rectTransform = SceneObject.GetComponent<RectTransform>();
        _buttonAnimatorRect = ButtonAnimator?.SceneObject.GetComponent<RectTransform>();
        _buttonAnimator = ButtonAnimator?.SceneObject.GetComponent<Animator>();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _isFlashing = false;
        _isStartTime = false;
        _isCanClick = false;
        _fishState = FishState.Start;
        // Read once per opening; it selects the rod action and the fish effect for the casts that
        // follow.
        _sceneId = Global.Instance.CurrentSceneId;
        _player = ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer();
        StateOne?.SetActive(false);
        StateTwo?.SetActive(false);
        LostSign?.SetActive(false);
        Hand?.SetActive(false);
        ButtonAnimator?.SceneObject.SetActive(false);
        SetTapArea(false);
        // All views stay hidden for the first 2 s, then the start view appears.
        After(2f, () => RefreshFishState(FishState.Start));
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // RedTime runs before TimeCoolDown, so flashing switched on by a tick begins in the next
        // frame. TimeCoolDown runs before UpdateClick, so a tap in the frame where time runs out
        // no longer counts.
        RedTime(elapseSeconds);
        TimeCoolDown(elapseSeconds);
        UpdateClick();
        UpdateTapEffect(elapseSeconds);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        // A won cast's card is owed even when the panel goes in the second before it comes.
        var owed = _fishState == FishState.Win && HasPendingStep ? _curRow : null;
        // A cast still running ends here: its pending step would act on a closed panel.
        CancelStep();
        // A Lost state was already counted when it was entered, so only a cast still in Fishing is
        // added here.
        if (_fishState is FishState.Fishing) CastsLost++;
        CloseFishEffect();
        _tweener?.Kill();
        _tweener = null;
        _isCanClick = _isStartTime = _isFlashing = false;
        _fishState = FishState.Start;
        if (isShutdown) return;
        // Asked for before the IsOpen check below, so that this card can take part in that
        // decision.
        if (owed != null) Game.OpenForm(FishRewardUI.FormName, Constant.UIGroupNames.DefaultGroup, owed);
        // The reward card settles a full basket itself (its tip, then the end of the play).
        var farm = GamePlayManager.Instance.FishBuild;
        bool cardSettles = farm != null && farm.IsFull() && FishRewardUI.IsOpen();
        // When the card settles a full basket, it closes this panel if it is open and otherwise
        // ends the play itself, so ending it here as well would come before the card has gone.
        if (!cardSettles && GamePlayManager.Instance.IsPlaying) GamePlayManager.Instance.StartFishPlay(false);
    }

    /// <summary>
    /// Enters a state whatever the current one is; callers check that the change is allowed. Win,
    /// Lost and a successful Fishing each schedule a later step, which replaces any step still
    /// pending.
    /// </summary>
    public void RefreshFishState(FishState fishState)
    {
        _fishState = fishState;
        switch (fishState)
        {
            case FishState.Start:
                StateOne?.SetActive(true);
                StateTwo?.SetActive(false);
                LostSign?.SetActive(false);
                SetTapArea(false);
                _isCanClick = false;
                if (Global.Instance.FishGuide)
                {
                    Hand?.SetActive(true);
                    // The guide is reported done as soon as the hand is shown, without waiting for
                    // a press.
                    GamePlayManager.Instance.FishGuideDone();
                }
                else Hand?.SetActive(false);
                break;
            case FishState.Fishing:
                StateOne?.SetActive(false);
                // The bar and countdown stay hidden during the throw; StartTapPhase shows them.
                StateTwo?.SetActive(false);
                LostSign?.SetActive(false);
                Hand?.SetActive(false);
                _player?.PlayAction("Idle", false, 1);
                _player?.PlayAction("ThrowRod", false, 1);
                SetFishEffect();
                GetRandomFish();
                if (_curRow == null)
                {
                    // No row for this farm: nothing can bite (the tables promise one).
                    Log.Error($"fishing: no fish rows for the farm of type {GamePlayManager.Instance.FishBuild?.BuildingType}");
                    CloseFishEffect();
                    // The nested call has already put the views back and set the state, so return
                    // leaves before the cast is counted.
                    RefreshFishState(FishState.Start);
                    return;
                }
                CastsStarted++;
                // Time and step size are copied from the row here, and StartTapPhase and Tap work
                // from the copies.
                _fishTime = _curRow.Time;
                _randomStart = _curRow.FishUpSpeed;
                After(2f, StartTapPhase);
                break;
            case FishState.Win:
                EndCast();
                CastsWon++;
                // Held in a local so that the delayed step shows this cast's fish.
                var row = _curRow;
                // The product is handed to the farm at once, a second before the card, so closing
                // the panel in between affects only the card.
                if (row != null) GamePlayManager.Instance.FishBuild?.EndProduct(row.OutId);
                After(1f, () =>
                {
                    // The state leaves Win before the card opens, so a later close does not take
                    // the card as still owed.
                    RefreshFishState(FishState.Start);
                    Game.OpenForm(FishRewardUI.FormName, Constant.UIGroupNames.DefaultGroup, row);
                });
                break;
            case FishState.Lost:
                CloseFishEffect();
                StateOne?.SetActive(false);
                StateTwo?.SetActive(false);
                LostSign?.SetActive(true);
                EndCast();
                CastsLost++;
                After(3f, () =>
                {
                    LostSign?.SetActive(false);
                    RefreshFishState(FishState.Start);
                });
                break;
        }
    }

    /// <summary>
    /// Shared end of a won and a lost cast. Clearing _isStartTime stops the countdown, and clearing
    /// _isCanClick stops taps, so one cast cannot be both won and lost.
    /// </summary>
    private void EndCast()
    {
        SetTapArea(false);
        _isCanClick = _isFlashing = _isStartTime = false;
        Hand?.SetActive(false);
        _player?.PlayAction("OutRod", false, 1);
        CloseFishEffect();
    }

    private void StartTapPhase()
    {
        PlayFishingAction();
        StateTwo?.SetActive(true);
        Hand?.SetActive(true);
        _sliderValue = 0;
        // A tween left from the previous cast would go on moving the bar after the reset to 0, so
        // it is killed first.
        _tweener?.Kill();
        _tweener = null;
        ProgressSlider?.SetValueWithoutNotify(0);
        _isStartTime = true;
        _timerCd = 0;
        // The countdown starts at the row's whole seconds and loses 1 per tick, so a Time of 10 is
        // lost on the tenth tick.
        _currentTime = _fishTime;
        if (TimeText != null)
        {
            TimeText.Text = _fishTime.ToString(CultureInfo.InvariantCulture);
            TimeText.Color = Color.White;
        }
        _color = Color.White;
        SetTapArea(true);
        // Set last, once the bar, the countdown and the sum are reset; UpdateClick and Tap both
        // return early until then.
        _isCanClick = true;
    }

    /// <summary>Draws the cast's fish from the farm's rows (none when the farm has none).</summary>
    public void GetRandomFish()
    {
        _rows.Clear();
        // Type 0 is used when there is no farm; a cast is then possible only if some row has group
        // 0.
        int type = GamePlayManager.Instance.FishBuild?.BuildingType ?? 0;
        if (GameEntry.DataTable?.GetDataTable<TBFishing>() is { } table)
            foreach (var row in table.GetAllDataRows())
                if (row.OutputsGrouped == type) _rows.Add(row);
        _curRow = RandomFish(_rows);
    }

    /// <summary>A row drawn by weight: each row holds [weights before it, that plus its own).</summary>
    public TBFishing? RandomFish(IReadOnlyList<TBFishing> rows)
    {
        // Example: weights 30, 50 and 20 give [0, 30), [30, 80) and [80, 100) with a total of 100,
        // so a draw of 30 picks the second row.
        float total = FillIntervals(rows);
        return Pick(GameRandom.Range(0, (int)total));
    }

    /// <summary>The row whose interval holds <paramref name="draw"/> (the draw itself made elsewhere).</summary>
    internal TBFishing? RandomFish(IReadOnlyList<TBFishing> rows, int draw)
    {
        FillIntervals(rows);
        return Pick(draw);
    }

    /// <summary>
    /// Lays the rows' weights end to end from 0 and returns their sum. A row of weight 0 gets an
    /// empty interval and cannot be drawn.
    /// </summary>
    private float FillIntervals(IReadOnlyList<TBFishing> rows)
    {
        while (_draw.Count < rows.Count) _draw.Add(new FishRandomData());
        float sum = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            var d = _draw[i];
            d.TBFishingData = rows[i];
            d.Start = sum;
            sum += rows[i].Weight;
            d.over = sum;
        }
        // Entries beyond the present rows keep old bounds from a longer list; clearing their row
        // stops Pick from returning it.
        for (int i = rows.Count; i < _draw.Count; i++) _draw[i].TBFishingData = null;
        return sum;
    }

    private TBFishing? Pick(int draw)
    {
        foreach (var d in _draw)
            if (d.TBFishingData != null && draw >= d.Start && draw < d.over) return d.TBFishingData;
        // Reached with no rows, or with a draw outside the intervals.
        return null;
    }

    /// <summary>
    /// Swaps the countdown's colour every FlashSeconds while flashing. The stored colour is applied
    /// first and then flipped for the next swap.
    /// </summary>
    private void RedTime(float seconds)
    {
        if (!_isFlashing)
        {
            _timerRed = 0;
            return;
        }
        _timerRed += seconds;
        if (_timerRed < FlashSeconds) return;
        _timerRed = 0;
        if (TimeText != null) TimeText.Color = _color;
        _color = _color == Color.White ? Color.Red : Color.White;
    }

    private void TimeCoolDown(float seconds)
    {
        if (!_isStartTime) return;
        _timerCd += seconds;
        if (_timerCd < 1f) return;
        // Subtracting keeps the remainder: at 1.02 s the next second starts from 0.02. Only one
        // tick is taken per frame, so a 2.5 s frame leaves 1.5 for the frames after it.
        _timerCd -= 1f;
        _currentTime -= 1f;
        if (TimeText != null) TimeText.Text = ((int)_currentTime).ToString(CultureInfo.InvariantCulture) + "s";
        if (_currentTime <= 0) RefreshFishState(FishState.Lost);
        else if (_currentTime <= 3)
        {
            _isFlashing = true;
            // A full timer makes the next RedTime swap at once, which also restarts the flash
            // rhythm on each of the last ticks.
            _timerRed = FlashSeconds;
        }
    }

    private void UpdateClick()
    {
        if (!_isCanClick) return;
        var input = World.Input;
        if (!input.PointerPressedThisFrame) return;
        Tap(input.PointerPressPosition);
    }

    /// <summary>One tap of the tap phase at a screen point.</summary>
    internal void Tap(Vector2 screen)
    {
        if (!_isCanClick) return;
        Taps++;
        // If the point cannot be converted, only the ring is left out; the tap still counts.
        if (_buttonAnimatorRect != null && _rectTransform != null
            && UiCoordinates.ScreenPointToLocalPointInRectangle(_rectTransform, screen, out var local))
        {
            _buttonAnimatorRect.AnchoredPosition = local;
            ButtonAnimator!.SceneObject.SetActive(true);
            _buttonAnimator?.Play("Button_Effect", 0, 0f);
            _tapEffectTime = 0f;
        }
        _sliderValue += _randomStart;
        Log.Info("Slider:" + _sliderValue.ToString(CultureInfo.InvariantCulture));
        RefreshSlider();
        // Decided by the sum and not by the bar, which may still be moving. With a step of 12,
        // eight taps give 96 and the ninth gives 108 and wins, while the bar's target stays 100.
        if (_sliderValue >= 100) RefreshFishState(FishState.Win);
        Hand?.SetActive(false);
    }

    public void RefreshSlider()
    {
        if (ProgressSlider == null) return;
        // Each tap replaces the running tween, so the bar heads for the latest sum only.
        _tweener?.Kill();
        _tweener = ProgressSlider.TweenValue(MathF.Min(_sliderValue, 100f), AddTimer).SetEase(Ease.Linear);
    }

    // The ring grows and fades where the pointer went down.
    private void UpdateTapEffect(float seconds)
    {
        if (_tapEffectTime < 0 || ButtonAnimator == null) return;
        _tapEffectTime += seconds;
        float t = MathF.Min(1f, _tapEffectTime / TapEffectSeconds);
        // The scale goes from 0.6 to 1.4 as the alpha goes from 1 to 0; halfway, at 0.175 s, they
        // are 1.0 and 0.5.
        float s = 0.6f + 0.8f * t;
        ButtonAnimator.SceneObject.Transform.LocalScale = new Vector3(s, s, 1);
        var c = ButtonAnimator.Color;
        ButtonAnimator.Color = new Color(c.R, c.G, c.B, 1f - t);
        if (t < 1f) return;
        _tapEffectTime = -1f;
        ButtonAnimator.SceneObject.SetActive(false);
    }

    public void PlayFishingAction()
    {
        string? action = _sceneId switch { 1 => "FishingIn02", 2 => "FishingIn", _ => null };
        if (action != null) _player?.PlayAction(action, false, 1);
    }

    public void SetFishEffect()
    {
        string? name = _sceneId switch { 1 => "Fish_Effect", 2 => "Fish_Effect02", _ => null };
        // Without a name for the scene or a player root there is no effect, and the cast goes on
        // without one.
        if (name == null || _player?.GetRoot() is not { } root) return;
        CloseFishEffect();
        // Falls back to the player's root when the rod point is not found.
        var point = root.FindDeep("FishingRodPoint") ?? root;
        _simpleEffectFishing = EntityHelper.ShowSimpleEffect(name, 100f, go =>
        {
            go.Transform.SetParent(point, false);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
            go.Transform.LocalScale = Vector3.One;
            go.Transform.Find("yu")?.SceneObject.GetComponent<Animator>()?.Play("yu", 0, 0f);
        }, 1f);
    }

    public void CloseFishEffect()
    {
        _simpleEffectFishing?.Clear();
        // Dropping the reference makes repeated calls harmless and turns HasFishEffect false.
        _simpleEffectFishing = null;
    }

    private void SetTapArea(bool on)
    {
        if (FishClickBtn != null) FishClickBtn.Interactable = on;
    }

    /// <summary>
    /// Schedules the single next step of the panel and cancels the one before it, so two steps are
    /// never pending together.
    /// </summary>
    private void After(float seconds, TimerCallBack step)
    {
        CancelStep();
        int id = 0;
        id = TimerManager.Instance.AddTimer(seconds, 1, seconds, () =>
        {
            // Cleared before the step runs, because the step may call After itself and store a new
            // id. The comparison keeps an older callback from wiping a newer step's id.
            if (_stepTimer == id) _stepTimer = 0;
            step();
        });
        _stepTimer = id;
    }

    private void CancelStep()
    {
        if (_stepTimer != 0) TimerManager.Instance.CancelTimer(_stepTimer);
        _stepTimer = 0;
    }
}
