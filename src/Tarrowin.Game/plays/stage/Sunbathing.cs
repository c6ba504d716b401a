using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

/// <summary>
/// The sun lounger by day: standing on its pad walks the player to the lounger and lays it
/// down, and the whole game then runs at the play's time scale for its duration in real
/// seconds, so the restaurant earns faster while the player rests. The main screen's skip
/// button ends the rest early, with the same getting-up sequence.
/// </summary>
public sealed class Sunbathing : Behaviour
{
    public const int PlayId = 4;
    public const string SleepEffect = "SunBath";

    private Transform? _liePoint;
    private Transform? _bathPoint;
    private Transform? _zzzPoint;
    private bool _isGameStart;
    private float _speedAdd = 1f;
    private float _addSpeed = 1f;
    private float _sleeptime;
    private Player? _player;
    private Game? _game;
    private TrrigerBehaiver? _tradeArea;
    private int _bubbleId = -1;
    private SimpleEffect? _simpleEffect;
    private bool _busy;
    private readonly PlayTimers _timers = new();
    private Tween _walk;
    private Tween _speed;

    /// <summary>Real seconds rested so far (the main screen's progress bar).</summary>
    public float CurrentSleepTimer { get; private set; }

    public float SleepTime => _sleeptime;
    public bool IsResting => _isGameStart;

    /// <summary>The player is taken by the play, from the walk to the lounger until it stands again.</summary>
    public bool IsBusy => _busy;

    public TrrigerBehaiver? Pad => _tradeArea;

    protected override void Start()
    {
        _isGameStart = false;
        CurrentSleepTimer = 0;
        _game = ProcedureMain.Current?.GetGame();
        _player = _game?.GetScene()?.GetPlayer();
        _liePoint = Transform.Find("liePoint");
        _bathPoint = Transform.Find("liedownpoint");
        _zzzPoint = Transform.Find("ZzzPoint");
        var row = GameEntry.DataTable?.GetDataTable<TBSpecialPlay>()?.GetDataRow(PlayId);
        _sleeptime = row?.Duration ?? 0;
        _speedAdd = row?.TimeScale ?? 1;
        _addSpeed = 1;
        _tradeArea = Transform.Find("VideoTrriger")?.SceneObject.GetComponent<TrrigerBehaiver>();
        if (_tradeArea == null)
        {
            Log.Error("the sunbathing play has no pad \"VideoTrriger\"");
            return;
        }
        _tradeArea.TrrigerSuccessAction = EnterGameStart;
        _tradeArea.TrrigerType = TrrigerType.SummerPlay;
        if (_tradeArea.Data.State == TrrigerState.TS_FREE)
            _bubbleId = GuideManager.Instance.CreateBubble(_tradeArea.Transform, "Icon/" + (row?.Icon ?? ""), () => true, 0, () => !_tradeArea.CanPlay());
    }

    protected override void OnDisable()
    {
        if (_bubbleId != -1) GuideManager.Instance.DestroyBubble(_bubbleId);
        _bubbleId = -1;
        _timers.CancelAll();
        if (_walk.IsActive) _walk.Kill();
        if (_speed.IsActive) _speed.Kill();
        // Leaving the map mid-rest: the game runs at its normal speed again and the player is free.
        if (_busy)
        {
            GameEntry.Base?.ResetNormalGameSpeed();
            GamePlayManager.Instance.IsPlaying = false;
            CameraManager.Instance.AutoFollow = false;
            if (_player != null) _player.SpecialWorkState = false;
        }
        if (_simpleEffect.IsAlive()) _simpleEffect!.Clear();
        _simpleEffect = null;
        _isGameStart = _busy = false;
    }

    /// <summary>The pad's success: walk to the lounger and lie down.</summary>
    internal void EnterGameStart()
    {
        GamePlayManager.Instance.IsPlaying = true;
        _tradeArea?.SetRootShow(false);
        _player = _game?.GetScene()?.GetPlayer();
        var root = _player?.GetRoot();
        if (_player == null || root == null || _bathPoint == null)
        {
            GamePlayManager.Instance.IsPlaying = false;
            return;
        }
        _busy = true;
        PlayFigures.Ran(_game?.GetScene()?.SceneId ?? 0, PlayId);
        var player = _player;
        player.SpecialWorkState = true;
        player.SetActiveAttach(false);
        player.SpecialPlayAcion("Run");
        var to = _bathPoint.Position - root.Position;
        player.SetRotation(new Vector3(to.X, 0, to.Z));
        _walk = root.TweenMove(_bathPoint.Position, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            player.SetRotation(Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0));
            if (_liePoint != null && player.GetRoot() is { } r) r.Position = _liePoint.Position;
            player.SpecialPlayAcion("Lying");
            _simpleEffect = EntityHelper.ShowSimpleEffect(SleepEffect, 300f, go =>
            {
                if (_zzzPoint != null) go.Transform.Position = _zzzPoint.Position;
                go.Transform.LocalScale = Vector3.One;
            }, 1f);
            After(1f, () =>
            {
                _isGameStart = true;
                CurrentSleepTimer = 0;
                SceneSpeedUp();
                var cameras = CameraManager.Instance;
                cameras.AutoFollow = true;
                cameras.ActiveCamera(cameras.SunBathCamera, CameraBlendStyle.EaseInOut, () => GameEvents.SunBathing.Raise(null, true), 4f);
            });
        });
    }

    public void SceneSpeedUp() => TweenGameSpeed(_speedAdd, null);

    private void TweenGameSpeed(float to, Action? done)
    {
        if (_speed.IsActive) _speed.Kill();
        var game = GameEntry.Base;
        if (game == null)
        {
            done?.Invoke();
            return;
        }
        _speed = Tween.To(() => game.GameSpeed, v => game.GameSpeed = v, to, _addSpeed).SetUnscaled().OnComplete(done);
    }

    protected override void Update()
    {
        if (!_isGameStart) return;
        CurrentSleepTimer += World.Time.UnscaledDeltaTime;
        if (CurrentSleepTimer >= _sleeptime) EnterGameOver(false);
    }

    /// <summary>Ends the rest; <paramref name="isJump"/> is true for the main screen's skip button.</summary>
    public void EnterGameOver(bool isJump)
    {
        if (!_isGameStart) return;
        _isGameStart = false;
        _tradeArea?.SetState(TrrigerState.TS_COUNTDOWNSHOW);
        var cameras = CameraManager.Instance;
        cameras.AutoFollow = true;
        cameras.ActiveCamera(cameras.NormalCamera, CameraBlendStyle.EaseInOut, null, 2f);
        GameEvents.SunBathing.Raise(null, false);
        TweenGameSpeed(1f, () => After(1f, () =>
        {
            GamePlayManager.Instance.IsPlaying = false;
            if (_simpleEffect.IsAlive()) _simpleEffect!.Clear();
            _simpleEffect = null;
            cameras.AutoFollow = false;
            _busy = false;
            if (_player == null) return;
            _player.SpecialWorkState = false;
            _player.SpecialPlayAcion("Idle");
            if (_bathPoint != null && _player.GetRoot() is { } r) r.Position = _bathPoint.Position;
            _player.SetActiveAttach(true);
        }));
    }

    /// <summary>The sunbathing price of the map's last unlocked point, 100 when there is none.</summary>
    public int GetMoney()
    {
        var last = _game?.CurrentLockingData?.GetLastUnlockBase();
        return last != null && last.SunbathPriceValue is { } v ? v : 100;
    }

    public void PlaySmollEffect(Vector3 position) { }

    private void After(float seconds, Action action) => _timers.After(seconds, action);
}
