namespace BrenvoGames;

/// <summary>
/// The investigation's countdown: drawn from the constant when the detective is hired and
/// stored then with what comes back (<see cref="InvestigationRecord"/>), so that a quit, a kill
/// or a map switch during his cut-scene leaves the investigation running; it starts counting
/// when the cut-scene ends, lowers the time left once a second, stores each second, and at 0
/// opens the result. A map that loads with a stored investigation resumes it from the time it
/// had left. The main screen shows the time left.
/// </summary>
public static class InvestigationCountdown
{
    private static int _timer = -1;

    static InvestigationCountdown() => ResetRegistry.Register(typeof(InvestigationCountdown), static () => { _timer = -1; ResultShowing = false; });

    /// <summary>Whether the countdown runs (its result has not shown yet).</summary>
    public static bool Running => _timer != -1;

    /// <summary>The result is being read: its screen said it opened and has not said it closed. A map loaded meanwhile does not count again.</summary>
    public static bool ResultShowing { get; private set; }

    public static void ResultOpened() => ResultShowing = true;

    public static void ResultClosed() => ResultShowing = false;

    /// <summary>A whole number from a (included) to b (excluded) of the constant "a|b"; 0 when it is empty or b is not above a.</summary>
    internal static int DrawTime(IntPair? range) =>
        range is (var a, var b) && b > a ? GameRandom.Range(a, b) : 0;

    /// <summary>
    /// The detective is hired: the time is drawn and the investigation stored with its return,
    /// before his cut-scene plays. The time the main screen shows is set when the countdown starts.
    /// </summary>
    internal static void Hire()
    {
        var global = Global.Instance;
        global.ThielfStealMoney = InvestigationRecord.Start(global.ThielfStealMoney, DrawTime(Game.GetConstPair(ConstId.InvestigationSeconds)));
    }

    /// <summary>The detective's cut-scene is over: the countdown of the stored investigation runs (one not stored yet is stored now, as at a hire).</summary>
    internal static void Start()
    {
        var global = Global.Instance;
        if (!InvestigationRecord.Pending) Hire();
        global.InvestgationLeftTime = InvestigationRecord.LeftTime;
        if (global.InvestigationGuideStep > 0) GuideManager.Instance.SendGuideStepEvent(GuideStep.GS_INVESTAGTION_4, 0);
        Run(0f);
    }

    /// <summary>
    /// A map has loaded: a stored investigation investigates again and goes on counting from the
    /// time it had left, or waits for its result when that shows. False when none is stored.
    /// </summary>
    public static bool Resume()
    {
        if (!InvestigationRecord.Pending) return false;
        var global = Global.Instance;
        global.ThielfStealMoney = InvestigationRecord.StolenCash;
        GamePlayManager.Instance.Investigate();
        if (Running || ResultShowing) return true;
        global.InvestgationLeftTime = InvestigationRecord.LeftTime;
        Run(1f);
        return true;
    }

    /// <summary>The investigation is over: the countdown stops.</summary>
    public static void Stop() => _timer = Countdown.Cancel(_timer);

    // One tick a second lowers the time left, the first after firstTick seconds; at 0 the result shows.
    private static void Run(float firstTick)
    {
        var global = Global.Instance;
        _timer = Countdown.Cancel(_timer);
        _timer = Countdown.Start(1f, global.InvestgationLeftTime, firstTick, _ =>
        {
            global.InvestgationLeftTime--;
            InvestigationRecord.Tick(global.InvestgationLeftTime);
        }, () =>
        {
            _timer = -1;
            if (Global.Instance.InvestigationGuideStep > 0) GuideManager.Instance.SendGuideStepEvent(GuideStep.GS_INVESTAGTION_5, 0);
            Game.OpenForm(ScreenNames.ReconnoiterResultUI, Constant.UIGroupNames.TipGroup);
        });
    }
}
