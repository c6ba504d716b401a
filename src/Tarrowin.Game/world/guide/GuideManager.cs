using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Decides, for the loaded map, what the player is told to do next and reports every milestone
/// of it: the newcomer tutorial (stored steps −1 to 7), the mine guide (10 to 17), the hints of
/// the first UFO delivery, the task hints, and the ids of the icon bubbles and arrows other
/// parts pin to the world. It draws nothing; the guide overlay listens to its events and reads
/// <see cref="WordID"/>, <see cref="TargetPos"/>, <see cref="NeedClean"/> and
/// <see cref="CurrentTaskGuideType"/>.
/// </summary>
public sealed partial class GuideManager : Singleton<GuideManager>
{
    private int _unlockID;
    private Game? _game;
    private bool _isHaveSimpleGuide;
    private int _bubbleGuid;
    private int _arrowGuid;
    private bool _isFirstUfoGuide;
    private Player? _player;
    private float _timer;
    private Subscription _loaded = Subscription.None;
    private bool _tutorialToAnnounce;

    /// <summary>Each stored step this run reached, with the seconds played on the map when it was reached.</summary>
    public readonly List<(int Step, float Seconds)> StepTimes = [];

    public bool IsInitGuide => Global.Instance.GuideStape is >= GuideStapes.NotStarted and < GuideStapes.TutorialDone;

    /// <summary>The mine guide runs while the stored step is from 10 to 14.</summary>
    public bool IsMineGuide => Global.Instance.GuideStape is >= GuideStapes.MineStart and <= GuideStapes.GatherOre;

    public bool IsHaveSimpleGuide => _isHaveSimpleGuide;

    internal void Init()
    {
        _bubbleGuid = 0;
        _arrowGuid = 0;
        _isHaveSimpleGuide = false;
        _isFirstUfoGuide = Global.Instance.FirstUFO;
        _game = ProcedureMain.Current?.GetGame();
        _player = null;
        _timer = 0;
        // A tutorial step that was already running when the map was entered (the player went
        // to another map and came back) is announced again once the map has loaded, as the
        // first pay spot announces step 0 on a fresh start. Its guide points lie on map 1.
        _tutorialToAnnounce = IsInitGuide && Global.Instance.GuideStape != GuideStapes.NotStarted;
        TaskInit();
        if (!_loaded.IsActive) _loaded = GameEvents.LoadedResource.Subscribe(GameEntry.Event, OnLoadedResource);
        _unlockID = Game.GetConstInt(ConstId.MineGuidePoint) ?? 0;
    }

    internal void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (!IsMineGuide || _player == null) return;
        _timer += elapseSeconds;
        if (_timer <= 0.3f) return;
        _timer = 0;
        if (_player.CanAttack()) ShowNextMineGuide(GuideStapes.ReachStone);
    }

    public void Shut()
    {
        TaskShut();
        _loaded.Dispose();
        _player = null;
        MountainSystem.Instance.MountainBrokeHandle = null;
    }

    private void OnLoadedResource()
    {
        var scene = _game?.GetScene();
        _player = scene?.GetPlayer();
        if (_tutorialToAnnounce && IsInitGuide && scene?.SceneId == 1) GameEvents.ShowInGuide.Raise(this);
        _tutorialToAnnounce = false;
        ShowMineGuide();
    }

    private void OnUnlockHandle(object? sender, int? unlockId, int unlockType)
    {
        if (unlockId is not { } id) return;
        // The map's debug rebuild announces its points after setting the guide's step itself.
        if (sender is not Scene) UnlockMineGuide(id);
        OnUnlockTaskGuide(id);
    }

    // ---- the tutorial ----

    /// <summary>The action of tutorial step <paramref name="step"/> has happened; the step moves on only when it is the current one.</summary>
    internal void ShowNextInGuide(int step)
    {
        var global = Global.Instance;
        if (global.GuideStape == GuideStapes.NotStarted) SendGuideStepEvent(GuideStep.GS_InitENTER, 0);
        if (global.GuideStape >= GuideStapes.TutorialDone || global.GuideStape != step) return;
        SetStep(step + 1);
        var report = (step + 1) switch
        {
            GuideStapes.UnlockFirstTable => GuideStep.GS_InitUNLOCKFIRSTTABLE,
            GuideStapes.TakeFood => GuideStep.GS_InitUNLOCKFIRSTFOOD,
            GuideStapes.PutFood => GuideStep.GS_InitPUTFOOD,
            GuideStapes.Cook => GuideStep.GS_InitCOOK,
            GuideStapes.Clean => GuideStep.GS_InitCLEAN,
            GuideStapes.CollectCash => GuideStep.GS_InitCHECK,
            _ => GuideStep.None,
        };
        SendGuideStepEvent(report, 0);
        GameEvents.ShowInGuide.Raise(this);
    }

    private void SetStep(int step)
    {
        Global.Instance.GuideStape = step;
        StepTimes.Add((step, _game?.SceneTime ?? 0));
    }

    /// <summary>The figure "guideTimes" of a run report.</summary>
    public static object StepTimesFigure() =>
        Instance.StepTimes.Select(t => new Dictionary<string, object> { ["step"] = t.Step, ["seconds"] = MathF.Round(t.Seconds, 2) }).ToArray();

    // ---- the mine guide ----

    internal void UnlockMineGuide(int unlockId)
    {
        if (unlockId != _unlockID || _unlockID == 0) return;
        SetStep(GuideStapes.MineStart);
        ShowMineGuide();
    }

    /// <summary>Starts the mine guide at its first step, or announces the running step again.</summary>
    internal void ShowMineGuide()
    {
        int step = Global.Instance.GuideStape;
        if (step == GuideStapes.MineStart) { ShowNextMineGuide(GuideStapes.MineStart); return; }
        if (!IsMineGuide) return;
        GameEvents.ShowMineGuide.Raise(this);
        if (step == GuideStapes.BreakStone) MountainSystem.Instance.MountainBrokeHandle = () => ShowNextMineGuide(GuideStapes.BreakStone);
    }

    /// <summary>The action of mine step <paramref name="step"/> has happened.</summary>
    public void ShowNextMineGuide(int step)
    {
        if (Global.Instance.GuideStape != step) return;
        SetStep(step + 1);
        switch (step + 1)
        {
            case GuideStapes.ClickTransfer:
                GameEvents.ShowTransfer.Raise(this);
                SendGuideStepEvent(GuideStep.GS_ClickTransfer, 0);
                break;
            case GuideStapes.ReachStone: SendGuideStepEvent(GuideStep.GS_MoveMineStone, 0); break;
            case GuideStapes.BreakStone:
                MountainSystem.Instance.MountainBrokeHandle = () => ShowNextMineGuide(GuideStapes.BreakStone);
                SendGuideStepEvent(GuideStep.GS_ArriveStone, 0);
                break;
            case GuideStapes.GatherOre:
                MountainSystem.Instance.MountainBrokeHandle = null;
                SendGuideStepEvent(GuideStep.GS_GetEnoughtStone, 0);
                break;
            case GuideStapes.TransferBack:
                GameEvents.ShowTransfer.Raise(this);
                GameEvents.BigHammerWeaponTry.Raise(this);
                SendGuideStepEvent(GuideStep.GS_MineTips, 0);
                break;
        }
        GameEvents.ShowMineGuide.Raise(this);
    }

    /// <summary>The player pressed the transfer button.</summary>
    public void SendSpecialOnclick()
    {
        if (Global.Instance.GuideStape != GuideStapes.TransferBack) return;
        ShowNextMineGuide(GuideStapes.TransferBack);
        GameEvents.ShowTransfer.Raise(this);
        SendGuideStepEvent(GuideStep.GS_ClickTransferBack, 0);
    }

    // ---- the first-UFO hints ----

    public void ShowUfoGuideStep(GuideStep step)
    {
        if (!_isFirstUfoGuide) return;
        switch (step)
        {
            case GuideStep.GS_TAKEUFO: OpenSteer(7, step); break;
            case GuideStep.GS_PUTUFO: SimepleGuide(false, 0, default, GuideStep.None); OpenSteer(8, step); break;
            case GuideStep.GS_COOKUFO: SimepleGuide(false, 0, default, GuideStep.None); OpenSteer(9, step); break;
            case GuideStep.None:
                SimepleGuide(false, 0, default, GuideStep.None);
                _isFirstUfoGuide = false;
                break;
        }
    }

    private void OpenSteer(int row, GuideStep step)
    {
        var steer = Steer(row);
        if (steer == null)
        {
            Log.Error($"the Steer table has no row {row}; the hint is not shown");
            return;
        }
        SimepleGuide(true, steer.SteerDesc, Tool.PointOrZero(steer.CoordinateValue), step);
    }

    public void SimepleGuide(bool isOpen, int wordID, Vector3 pos, GuideStep guideStep)
    {
        if (isOpen)
        {
            if (IsMineGuide || IsInitGuide) return;
            GameEvents.ShowGuide.Raise(this, true, wordID, pos);
            _isHaveSimpleGuide = true;
            SendGuideStepEvent(guideStep, 0);
        }
        else if (_isHaveSimpleGuide)
        {
            GameEvents.ShowGuide.Raise(this, false);
            _isHaveSimpleGuide = false;
        }
    }

    // ---- bubbles and arrows ----

    public int CreateBubble(Transform target, string iconName, Func<bool>? checkHideCondition, float duration, Func<bool>? checkArrowHide)
    {
        int id = ++_bubbleGuid;
        GameEvents.CreateBubble.RaiseNow(this, id, target, iconName, checkHideCondition, duration, checkArrowHide);
        return id;
    }

    /// <summary>A bubble with a hide test and no arrow-hide test.</summary>
    public int CreateBubble(Transform target, string iconName, float duration, Func<bool>? checkHideCondition) =>
        CreateBubble(target, iconName, checkHideCondition, duration, null);

    public void DestroyBubble(int guid) => GameEvents.RemoveBubble.RaiseNow(this, guid);

    public int CreateArrow(Vector3 targetPos, bool isSimple, Func<bool>? checkHideCondition)
    {
        int id = ++_arrowGuid;
        GameEvents.CreateArrow.RaiseNow(this, id, isSimple, targetPos, checkHideCondition);
        return id;
    }

    public void DestroyArrow(int guid) => GameEvents.RemoveArrow.RaiseNow(this, guid);

    // ---- reports and helpers ----

    public void SendGuideStepEvent(GuideStep step, float diration)
    {
        if (step == GuideStep.None) return;
        AdManager.Instance?.SendNewbieGuide((int)step, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash),
            Global.Instance.CurrentSceneId, _game?.SceneTime ?? ProcedureMain.Current?.GetGame()?.SceneTime ?? 0, diration);
    }

    public void SendGuideStepEvent(int step, float diration) => SendGuideStepEvent((GuideStep)step, diration);

    public static TBSteer? Steer(int id) => GameEntry.DataTable?.GetDataTable<TBSteer>()?.GetDataRow(id);

    /// <summary>The point of a Steer row, or the origin when the row is missing.</summary>
    public static Vector3 GetGuildPoint(int id) => Steer(id) is { } row ? Tool.PointOrZero(row.CoordinateValue) : Vector3.Zero;
}
