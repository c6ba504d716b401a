namespace BrenvoGames;

/// <summary>
/// The investigation's countdown: drawn from the constant when the detective's cut-scene ends
/// and stored with what comes back (<see cref="InvestigationRecord"/>), it lowers the time left
/// once a second, stores each second, and at 0 opens the result. A map that loads with a stored
/// investigation resumes it from the time it had left. The main screen shows the time left.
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

    /// <summary>The detective starts: the time is drawn, the investigation stored with its return, and the countdown runs.</summary>
    internal static void Start()
    {
        var global = Global.Instance;
        global.InvestgationLeftTime = DrawTime(Game.GetConstPair(ConstId.InvestigationSeconds));
        // Stored from now on, with what comes back: a quit or a kill during the countdown resumes it.
        global.ThielfStealMoney = InvestigationRecord.Start(global.ThielfStealMoney, global.InvestgationLeftTime);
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
