/*
 * Runs a timing game as a small state machine driven by frame updates and timers. OnInit measures
 * the track and zone once, and OnOpen draws a table row and waits in SP_NONE. The start button
 * begins a countdown whose end sets SP_START, which lets OnUpdate sweep the cursor. A press
 * freezes the cursor in SP_COMPELETED and is rated, and one second later ResetStatus draws a new
 * row for the next sweep. Positions are percentages of the track until they are written to a
 * RectTransform. OnClose cancels the pending timers and the subscription, since their callbacks
 * change this form.
 */
using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>The dance's phases.</summary>
public enum StagePlayStatus
{
    /// <summary>
    /// Held from opening until the countdown ends, so the cursor rests at 0 and presses are not
    /// rated.
    /// </summary>
    SP_NONE = 0,
    SP_START = 1,
    /// <summary>
    /// A tap has been taken: the cursor stands where it was hit until the next-round timer fires.
    /// </summary>
    SP_COMPELETED = 2,
    SP_END = 3,
}

/// <summary>The rating of a dance tap.</summary>
public enum ClickStatus
{
    /// <summary>
    /// The member names are part of the art path built in OnDownFunc, so renaming one changes which
    /// picture is loaded.
    /// </summary>
    perfect = 0,
    good = 1,
    fault = 2,
}

/// <summary>
/// The stage dance ("StagePlayUI", group "Default"): a cursor sweeps along the track and a tap
/// is rated by how near it is to the target zone, whose perfect and good sizes come from the
/// widths of the zone's children. A perfect tap pays a tip of 100 that flies from the stage.
/// The stage play opens the screen and closes it when the show ends; closing lets the player go.
/// </summary>
public sealed class StagePlayForm : UGuiForm
{
    public const string FormName = ScreenNames.StagePlayUI;
    public const int PerfectTip = 100;
    public const int VibrateFault = 1008;

    [FieldInfo("The track; its width is 100 percent.")]
    public RectTransform? View;

    [FieldInfo("The sweeping cursor.")]
    public RectTransform? Cursor;

    [FieldInfo("The target zone, with the children \"perfect\" and \"good\".")]
    public RectTransform? Check;

    [FieldInfo("Leaves the stage.")]
    public GMButton? Btn_Close;

    public override Button? EscapeButton => Btn_Close;

    [FieldInfo("The tap (taken when pressed).")]
    public GMButton? Btn_Dance;

    [FieldInfo("Starts the dance.")]
    public GMButton? Btn_Start;

    [FieldInfo("The rating art.")]
    public Image? FloatText;

    [FieldInfo("The rating art's glow.")]
    public Image? FloatLight;

    [FieldInfo("The 3-2-1 countdown digit.")]
    public Image? Num;

    [FieldInfo("The rating's pop (scaled in code when it has no animator).")]
    public SceneObject? FloatAni;

    [FieldInfo("The dance button's pulse.")]
    public SceneObject? BtnAnimator;

    [FieldInfo("Where the tip's coins start.")]
    public Transform? CashStartPos;

    private bool _start;
    private StagePlayStatus _status;
    /// <summary>
    /// Percent of the track, kept within 0 to 100; PlaceCursor turns it into a position.
    /// </summary>
    private float _cursorValue;
    private float _width;
    private float perfectWidth;
    private float goodWidth;
    /// <summary>
    /// The row drawn for this round, giving zone centre, cursor speed and player actions. It is
    /// null when the table is missing or empty, and then neither the sweep nor a tap does anything.
    /// </summary>
    private TBDance? _row;
    private string _playerAction = "";
    private string _floatAction = "";
    private string _effectAction = "";
    private AutoFollowEffect? _effect;
    private Subscription _showOver = Subscription.None;
    /// <summary>
    /// Seconds since the pop began; a negative value means it is idle, and setting 0 starts it.
    /// _pulseTime works the same way.
    /// </summary>
    private float _floatTime = -1f;
    private float _pulseTime = -1f;
    /// <summary>
    /// Timer ids, where 0 means nothing to cancel.
    /// </summary>
    private int _countTimer, _goTimer, _nextTimer;

    // Counts for the run report (whole run).
    internal static int Perfect, Good, Fault;
    /// <summary>
    /// Static like the counts, so the report can read it while no dance screen is open; null until
    /// the first rated tap.
    /// </summary>
    internal static ClickStatus? LastRating;

    static StagePlayForm() => ResetRegistry.Register(typeof(StagePlayForm), () => { Perfect = Good = Fault = 0; LastRating = null; });

    public StagePlayStatus Status => _status;
    public bool Started => _start;
    public float CursorValue => _cursorValue;
    public float PerfectWidth => perfectWidth;
    public float GoodWidth => goodWidth;
    public TBDance? Row => _row;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _width = View?.Rect.Width ?? 0;
        // Guards the divisions below: without a track width both zone widths stay 0.
        if (_width > 0 && Check != null)
        {
            // A zone part 90 wide on a track 600 wide gives 15 percent.
            perfectWidth = (Check.Transform.Find("perfect")?.SceneObject.GetComponent<RectTransform>()?.Rect.Width ?? 0) / _width * 100f;
            goodWidth = (Check.Transform.Find("good")?.SceneObject.GetComponent<RectTransform>()?.Rect.Width ?? 0) / _width * 100f;
        }
        Btn_Close?.OnClick.AddListener(Leave);
        if (Btn_Dance != null) Btn_Dance.OnDown = OnDownFunc;
        Btn_Start?.OnClick.RemoveAllListeners();
        Btn_Start?.OnClick.AddListener(OnStartGameClick);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        GamePlayManager.Instance.BeginDancePlay();
        // The show's end closes the dance screen.
        _showOver.Dispose();
        // The handle is kept so that reopening or closing can drop it; a form that is opened again
        // therefore holds one subscription, not two.
        _showOver = GameEvents.StagePlayOver.Subscribe(GameEntry.Event, () => Close(true));
        Num?.SceneObject.SetActive(false);
        _start = false;
        // Already draws a row and places its zone, so the player sees the first target before
        // pressing start.
        ResetStatus(StagePlayStatus.SP_NONE);
        Btn_Start?.SceneObject.SetActive(true);
        Btn_Dance?.SceneObject.SetActive(false);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        UpdateStagePlayState(elapseSeconds, realElapseSeconds);
        Animate(elapseSeconds);
    }

    public void UpdateStagePlayState(float elapseSeconds, float realElapseSeconds)
    {
        if (_start && _status != StagePlayStatus.SP_NONE) UpdateCursor(elapseSeconds);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        _showOver.Dispose();
        // Without this, a countdown or next-round callback could still set the status and show
        // objects after the screen has closed.
        CancelTimers();
        _start = false;
        // Pairs with BeginDancePlay in OnOpen; it is skipped on shutdown.
        if (!isShutdown) GamePlayManager.Instance.EndDancePlay();
        if (_effect != null && _effect.IsAlive()) _effect.Clear();
        _effect = null;
    }

    /// <summary>
    /// Sends the player back to oriPos before closing. The show's end closes the form without this
    /// move.
    /// </summary>
    private void Leave()
    {
        var player = ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer();
        player?.SwitchPos(player.oriPos, true);
        Close(true);
    }

    private void ResetStatus(StagePlayStatus status)
    {
        var rows = GameEntry.DataTable?.GetDataTable<TBDance>();
        int count = rows?.Count ?? 0;
        // The draw starts at 0 and the added 1 shifts it to row ids that start at 1, so the
        // table's ids need to run from 1 without gaps.
        _row = count > 0 ? rows!.GetDataRow(GameRandom.Range(0, count) + 1) : null;
        FloatAni?.SetActive(false);
        _cursorValue = 0;
        _status = status;
        PlaceCursor();
        if (Check != null)
        {
            Check.SceneObject.SetActive(false);
            // A trigger point of 30 on a track 600 wide puts the zone at 180; without a row it
            // goes to the middle, 50 percent.
            Check.AnchoredPosition = new Vector2((_row?.TriggerPoint ?? 50) / 100f * _width, Check.AnchoredPosition.Y);
            Check.SceneObject.SetActive(true);
        }
    }

    private void PlaceCursor()
    {
        if (Cursor != null) Cursor.AnchoredPosition = new Vector2(_cursorValue / 100f * _width, Cursor.AnchoredPosition.Y);
    }

    private void OnStartGameClick()
    {
        // _start stays true until the form closes or opens again, so a second press cannot start a
        // second countdown.
        if (_start) return;
        _start = true;
        Btn_Start?.SceneObject.SetActive(false);
        Btn_Dance?.SceneObject.SetActive(true);
        int digit = 3;
        CancelTimers();
        // The callback counts its own captured digit down, so its three runs show 3, 2 and 1. The
        // go timer is separate, and the dance starts even when Num is missing.
        _countTimer = TimerManager.Instance.AddTimer(1f, 3, 0f, () =>
        {
            if (Num == null) return;
            Num.SceneObject.SetActive(true);
            LoadImageTool.LoadImage(Num, "StagePlay/tarrowin_dance_" + digit.ToString(CultureInfo.InvariantCulture), true);
            digit--;
        });
        _goTimer = TimerManager.Instance.AddTimer(3f, 1, 3f, () =>
        {
            // The timer has fired, so its id is cleared and CancelTimers will skip it.
            _goTimer = 0;
            _status = StagePlayStatus.SP_START;
            Num?.SceneObject.SetActive(false);
        });
    }

    private void UpdateCursor(float seconds)
    {
        if (_status != StagePlayStatus.SP_START || _row == null) return;
        // The speed is in percent per second. From 98 at speed 60, a frame of 0.05 s would reach
        // 101; the clamp makes it 100, and the check below starts a new round in the same frame. A
        // sweep that ends without a tap is not counted as a fault.
        _cursorValue = Math.Clamp(_cursorValue + _row.CursorSpeed * seconds, 0f, 100f);
        PlaceCursor();
        if (_cursorValue >= 100f) ResetStatus(StagePlayStatus.SP_START);
    }

    /// <summary>The rating of a tap at <paramref name="cursor"/> percent for a zone centred on <paramref name="trigger"/>.</summary>
    public static ClickStatus CheckClickStatus(float cursor, float trigger, float perfectWidth, float goodWidth)
    {
        // The cast comes before the division, so both steps drop fractions: a width of 15.8
        // becomes 15, then 7. With the trigger at 50, perfect runs from 43 to 57, both ends
        // included. A width below 2 leaves only the exact centre.
        int p = (int)perfectWidth / 2;
        if (trigger - p <= cursor && cursor <= trigger + p) return ClickStatus.perfect;
        // Reached only when the tap was not perfect, so the good range needs no hole in its
        // middle. A width of 31 gives 15, or 35 to 65 around 50.
        int g = (int)goodWidth / 2;
        if (trigger - g <= cursor && cursor <= trigger + g) return ClickStatus.good;
        return ClickStatus.fault;
    }

    /// <summary>The tap: it counts only while the cursor runs.</summary>
    public void OnDownFunc()
    {
        if (!_start || _status != StagePlayStatus.SP_START || _row == null) return;
        // Set before anything else, so a second press in the same round returns at the guard above
        // and UpdateCursor stops moving the cursor.
        _status = StagePlayStatus.SP_COMPELETED;
        FloatAni?.SetActive(true);
        var rating = CheckClickStatus(_cursorValue, _row.TriggerPoint, perfectWidth, goodWidth);
        LastRating = rating;
        int sound;
        switch (rating)
        {
            case ClickStatus.perfect:
                Perfect++;
                _playerAction = _row.Perfect; _floatAction = "Float_Perfect"; _effectAction = "Dancing_Effect_perfect"; sound = 44;
                break;
            case ClickStatus.good:
                Good++;
                _playerAction = _row.Ordinary; _floatAction = "Float_Good"; _effectAction = "Dancing_Effect_good"; sound = 45;
                break;
            default:
                Fault++;
                _playerAction = _row.Fault; _floatAction = "Float_Fault"; _effectAction = "Dancing_Effect_fault"; sound = 46;
                VibrateManager.Instance.Vibration(VibrateFault);
                break;
        }
        // An Animator is restarted from its first frame; without one, 0 hands the pop to Animate.
        if (FloatAni?.GetComponent<Animator>() is { } floatAnimator) floatAnimator.Play(_floatAction, 0, 0f);
        else _floatTime = 0f;
        var player = ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer();
        player?.SpecialPlayAcion(_playerAction);
        // One effect is reused from tap to tap and created again only when it is missing or no
        // longer alive.
        if (_effect == null || !_effect.IsAlive())
        {
            _effect = EntityHelper.ShowAutoFollowEffect("Dancing_Effect", 0f, player?.GetRoot(), null);
            _effect?.Keep();
        }
        _effect?.SceneObject.GetComponentInChildren<Animator>()?.Play(_effectAction, 0, 0f);
        string art = "ChineseArtFont/tarrowin_dance_" + rating.ToString();
        if (FloatText != null) LoadImageTool.LoadImage(FloatText, art, false);
        if (FloatLight != null) LoadImageTool.LoadImage(FloatLight, art, false);
        // The form adds no money itself: it raises the event with the amount and the start point,
        // which falls back to zero when CashStartPos is missing.
        if (rating == ClickStatus.perfect)
            GameEvents.GotStayTax.Raise(this, PerfectTip, CostType.GAD_STAGE, CashStartPos?.Position ?? Vector3.Zero);
        SoundVolumeModule.Instance.PlaySound(sound, SoundVolumeModule.SceneGroup, false, 0);
        // The result stays visible for a second before the zone and cursor are reset; closing
        // sooner cancels this.
        _nextTimer = TimerManager.Instance.AddTimer(1f, 1, 1f, () =>
        {
            _nextTimer = 0;
            ResetStatus(StagePlayStatus.SP_START);
        });
        _pulseTime = 0f;
    }

    // The rating pops in and the dance button pulses, when their templates carry no animator.
    private void Animate(float seconds)
    {
        if (_floatTime >= 0 && FloatAni != null)
        {
            _floatTime += seconds;
            float t = MathF.Min(1f, _floatTime / 0.25f);
            // An ease-out from 0.4 to 1 plus a sine bump: the scale is 0.4 at t = 0, 1.0 at t =
            // 0.5, about 1.07 near t = 0.75, and settles at 1 at t = 1.
            float s = 0.4f + 0.6f * (1f - (1f - t) * (1f - t)) + 0.15f * MathF.Sin(t * MathF.PI);
            FloatAni.Transform.LocalScale = new Vector3(s, s, 1);
            if (t >= 1f) _floatTime = -1f;
        }
        if (_pulseTime >= 0 && BtnAnimator != null)
        {
            _pulseTime += seconds;
            float t = MathF.Min(1f, _pulseTime / 0.3f);
            // Dips to 0.88 halfway through and returns to 1 at the end.
            float s = 1f - 0.12f * MathF.Sin(t * MathF.PI);
            BtnAnimator.Transform.LocalScale = new Vector3(s, s, 1);
            if (t >= 1f) _pulseTime = -1f;
        }
    }

    private void CancelTimers()
    {
        var timers = TimerManager.Instance;
        if (_countTimer != 0) timers.CancelTimer(_countTimer);
        if (_goTimer != 0) timers.CancelTimer(_goTimer);
        if (_nextTimer != 0) timers.CancelTimer(_nextTimer);
        // Zeroing the ids makes a repeated call do nothing, as when a start press is followed by a
        // close.
        _countTimer = _goTimer = _nextTimer = 0;
    }
}
