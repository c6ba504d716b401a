using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

/// <summary>
/// The fireworks at night: standing on the pad runs the launch cut-scene (the player runs to
/// the launch spot, lights the fuse, rockets go up under the fireworks camera), then a timed
/// income buff raises the food and offline factors for the play's duration. The buff's time
/// left is saved per map and resumes at the play's next start.
/// </summary>
public sealed class Fireworks : Behaviour
{
    public const int PlayId = 5;
    public const string TimeKey = "Player.Firwork.Time";
    public const string GainsKey = "Player.Firwork.GainsBonus";

    private Player? _player;
    private Game? _game;
    private TrrigerBehaiver? _tradeArea;
    private Transform? _playFireworkPoint;
    private Transform? _targetPoint;
    private Transform? _effects;
    private Animator? _fireAnimator;
    private int _buffTime;
    private float _timer;
    private bool _buffStart;
    private int _bubbleId = -1;
    private int _sceneID;
    private int _soundId = -1;
    private float _gainsBonus;
    private bool _started;
    private bool _launching;
    private readonly PlayTimers _timers = new();
    private Tween _run;

    /// <summary>Seconds of buff left; 0 when no buff runs.</summary>
    public int CurrentTime { get; private set; }

    public float CookBuffScale { get; private set; }
    public float OutBuffScale { get; private set; }
    public float GainsBonus => _gainsBonus;
    public bool IsLaunching => _launching;
    public bool RocketsShown => _effects != null && _effects.SceneObject.ActiveSelf;
    public TrrigerBehaiver? Pad => _tradeArea;

    protected override void Start()
    {
        _started = true;
        _game = ProcedureMain.Current?.GetGame();
        _sceneID = _game?.GetScene()?.SceneId ?? Global.Instance.CurrentSceneId;
        _tradeArea = Transform.Find("VideoTrriger")?.SceneObject.GetComponent<TrrigerBehaiver>();
        if (_tradeArea != null) _tradeArea.TrrigerSuccessAction = GameStart;
        else Log.Error("the fireworks have no pad \"VideoTrriger\"");
        var row = GameEntry.DataTable?.GetDataTable<TBSpecialPlay>()?.GetDataRow(PlayId);
        CookBuffScale = row?.CookBuffScale ?? 0;
        OutBuffScale = row?.BuffScale ?? 0;
        _buffTime = (int)(row?.Duration ?? 0);
        _playFireworkPoint = Transform.Find("Firework");
        _targetPoint = Transform.Find("TargetPoint");
        _effects = Transform.Find("FireworkEffect_Group");
        _fireAnimator = Transform.Find("Firework_Effect")?.SceneObject.GetComponent<Animator>();
        _effects?.SceneObject.SetActive(false);
        DeserilizeItem();
        if (_tradeArea != null && _tradeArea.Data.State == TrrigerState.TS_FREE)
            _bubbleId = GuideManager.Instance.CreateBubble(_tradeArea.Transform, "Icon/" + (row?.Icon ?? ""), () => true, 0, () => !_tradeArea.CanPlay());
    }

    protected override void OnDisable()
    {
        if (_bubbleId != -1) GuideManager.Instance.DestroyBubble(_bubbleId);
        _bubbleId = -1;
        _timers.CancelAll();
        if (_run.IsActive) _run.Kill();
        // A launch cut short (a quit, a map switch) keeps the buff it was owed: stored whole, it
        // runs at the play's next start.
        if (_started) SerilizeItem(endBuff: true);
        if (_launching) EndLaunch(false);
    }

    /// <summary>
    /// The values are stored on a pause, but the buff runs on: it resumes with the game. Only
    /// leaving the map or quitting (the component disabled) ends it.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && _started) SerilizeItem(endBuff: false);
    }

    // ---- the launch ----

    internal void GameStart()
    {
        _tradeArea?.SetRootShow(false);
        _player = _game?.GetScene()?.GetPlayer();
        var root = _player?.GetRoot();
        if (_player == null || root == null || _targetPoint == null)
        {
            EnterBuff(_buffTime, 0, true);
            return;
        }
        GamePlayManager.Instance.HoldForCutScene(true);
        _launching = true;
        PlayFigures.Ran(_sceneID, PlayId);
        var player = _player;
        var target = _targetPoint.Position;
        player.SetRotation(Flat(target - root.Position));
        player.SpecialWorkState = true;
        var cameras = CameraManager.Instance;
        cameras.AutoFollow = true;
        player.SetActiveAttach(false);
        player.SpecialPlayAcion("Run");
        _run = root.TweenMove(target, 2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (_playFireworkPoint != null && player.GetRoot() is { } r) player.SetRotation(Flat(_playFireworkPoint.Position - r.Position));
            player.SpecialPlayAcion("LightFirework");
            After(2f, () =>
            {
                player.SpecialPlayAcion("Idle");
                _fireAnimator?.Play("Firework_Effect");
                _effects?.SceneObject.SetActive(true);
                SoundVolumeModule.Instance.PlaySound(32, SoundVolumeModule.SceneGroup, false, 0);
            });
            After(4f, () => After(6.5f, () =>
            {
                // The camera's way back ends the launch, or its own time does when a scene that
                // broke in over the camera (the detective's) keeps it away.
                cameras.ActiveCamera(cameras.NormalCamera, CameraBlendStyle.EaseInOut, () => EndLaunch(true), 2f);
                After(2f + GamePlayManager.HoldSlack, () => EndLaunch(true));
            }));
        });
        cameras.ActiveCamera(cameras.FireworksCamera, CameraBlendStyle.EaseInOut, () => GameEvents.FireWorkProgress.Raise(null, true), 2f);
        // The buff is owed from here on: stored with the pad's use, so a kill during the launch keeps it.
        SerilizeItem(endBuff: false);
    }

    private void EndLaunch(bool buff)
    {
        if (!_launching) return;
        _launching = false;
        var cameras = CameraManager.Instance;
        _player?.SpecialPlayAcion("Idle");
        _fireAnimator?.Play("Firework_Effect_Nomal");
        cameras.AutoFollow = false;
        GamePlayManager.Instance.HoldForCutScene(false);
        if (_player != null)
        {
            _player.SpecialWorkState = false;
            _player.SetActiveAttach(true);
        }
        if (buff) EnterBuff(_buffTime, 0, true);
        GameEvents.FireWorkProgress.Raise(null, false);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private void After(float seconds, Action action) => _timers.After(seconds, action);

    // ---- the buff ----

    public void EnterBuff(int time, float gainsBonusStart, bool isShowWonder)
    {
        // A buff already running hands its share back first: the new one replaces it.
        RemoveShares();
        _tradeArea?.SetState(TrrigerState.TS_COUNTDOWNSHOW);
        CurrentTime = time;
        _gainsBonus = gainsBonusStart;
        _timer = 0;
        _buffStart = true;
        GameEvents.FireWork.Raise(null, true, isShowWonder);
        RevenuePlusModule.Instance.TemporaryFoodAdditive(CookBuffScale);
        RevenuePlusModule.Instance.TemporaryOutlineAdditive(OutBuffScale);
        _sharesIn = true;
        UIFunc.ShowSpecialTipOfWords(97);
        if (_soundId == -1) _soundId = SoundVolumeModule.Instance.PlaySound(41, SoundVolumeModule.SceneGroup, true, 0);
    }

    protected override void Update()
    {
        if (!_buffStart) return;
        _timer += World.Time.DeltaTime;
        while (_timer >= 1f && _buffStart)
        {
            _timer -= 1f;
            CurrentTime--;
            if (CurrentTime <= 0)
            {
                _buffStart = false;
                ExitBuff();
            }
        }
    }

    public void ExitBuff()
    {
        _buffStart = false;
        CurrentTime = 0;
        _timer = 0;
        GameEvents.FireWork.Raise(null, false);
        // Only this buff's share leaves the live factors: a customer boost running meanwhile keeps its own.
        RemoveShares();
        if (_soundId != -1) SoundVolumeModule.Instance.StopSound(_soundId);
        _soundId = -1;
        _effects?.SceneObject.SetActive(false);
    }

    private bool _sharesIn;

    private void RemoveShares()
    {
        if (!_sharesIn) return;
        _sharesIn = false;
        RevenuePlusModule.Instance.RemoveTemporaryFoodAdditive(CookBuffScale);
        RevenuePlusModule.Instance.RemoveTemporaryOutlineAdditive(OutBuffScale);
    }

    /// <summary>The cash register's checkout under the buff: its extra share is counted.</summary>
    public void RefreshGainsBonus(int cash) => _gainsBonus += CookBuffScale * cash;

    // ---- storage ----

    private string Suffix => _sceneID.ToString(CultureInfo.InvariantCulture);

    internal void SerilizeItem() => SerilizeItem(endBuff: true);

    private void SerilizeItem(bool endBuff)
    {
        // The time left and the bonus earned under it go in one save, so a kill never keeps one
        // without the other; during a launch that is the whole buff it will start.
        int time = _launching ? _buffTime : CurrentTime;
        float gains = _launching ? 0 : _gainsBonus;
        Global.Instance.SaveTogether(StoredValue.Int(TimeKey + Suffix, time), StoredValue.Float(GainsKey + Suffix, gains));
        if (endBuff && CurrentTime > 0) ExitBuff();
    }

    public void DeserilizeItem()
    {
        var global = Global.Instance;
        int time = global.GetIntCache(TimeKey + Suffix, 0);
        float bonus = global.GetFloatCache(GainsKey + Suffix, 0);
        if (time > 0) EnterBuff(time, bonus, false);
    }
}
