using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The pooled pay spot: a square on the ground with a sign. While the player stands on it a
/// ring fills for one second; then it takes its cash and ore rows from the wallet a little at
/// every physics step, or plays a rewarded video, or gives the thing for free, and runs its
/// owner's success action. Its parts ("TipsCanvas", "TipsCanvas/Bg/ProgressImage", the row
/// templates under "TipsCanvas/Bg/CurrencyContent" ...) are found by path.
/// </summary>
public class TradeArea : Behaviour
{
    public const string PoolName = "TradeArea";
    public const float FillSeconds = 1f;
    public const float ArmSeconds = 0.3f;
    public const int FillSound = 5;
    public const int PaySound = 41;
    public const int WordFree = 200071;
    public const int WordVideo = 200086;
    public const int WordVideoFailed = 65;
    public const int VibrateVideoFailed = 1004;
    public const int VibrateNotEnough = 1005;

    private readonly PaySpotRing _ring = new();
    private Image? _icon;
    private Label? _decText;
    private RectTransform? _labelRect;
    private CanvasGroup? _labelGroup;
    private Vector3 _labelHome;
    private Canvas? _tipCanvas;
    private SceneObject? _cashItem;
    private SceneObject? _videoItem;
    private SceneObject? _freeItem;
    private Transform? _content;
    private readonly List<TradeAreaUiData> _tradeAreaUiDatas = [];
    private readonly List<TradeAreaData> _tradeAreaInitData = [];
    private Player? _player;
    private Action<UnlockData?>? _actionScuess;
    private Action? _outTriggerAction;
    private ADType _adType;
    private CostType _costType;
    private Game? _game;
    private bool _isInit;
    private bool _playerIn;
    private bool _isCanShock;
    private bool _isCanTrade;
    private bool _needDestroy;
    private bool _isGet;
    private float _timer;
    private readonly float _addCd = FillSeconds;
    private int _wordID;
    private UnlockData? _unlockData;
    private int _moneySpeed = -1;
    private Subscription _language = Subscription.None;
    private float _canTriggerTimer;
    private bool _partsFound;

    // Counts the uses of this pooled object, so that a video result of an earlier use is dropped.
    private int _use;
    // How the displayed rows are paid: set at set-up from the first video or free row.
    private bool _hasFree, _hasVideo;

    public bool IsInit => _isInit;
    public bool IsArmed => _isCanTrade;
    public float Progress => _ring.Fill ?? Math.Min(1f, _timer / _addCd);
    public bool NotEnoughShown => _ring.NotEnoughShown;
    public UnlockData? Unlock => _unlockData;
    public IReadOnlyList<TradeAreaUiData> Rows => _tradeAreaUiDatas;
    public string Label => _decText?.Text ?? "";

    private void FindParts()
    {
        if (_partsFound) return;
        _partsFound = true;
        var t = Transform;
        _tipCanvas = t.Find("TipsCanvas")?.SceneObject.GetComponent<Canvas>();
        _ring.Bind(t.Find("TipsCanvas/Bg"));
        _icon = t.Find("TipsCanvas/Bg/IconImage")?.SceneObject.GetComponent<Image>();
        _decText = t.Find("TipsCanvas/Bg/DecBg/DecText")?.SceneObject.GetComponent<Label>();
        _labelRect = t.Find("TipsCanvas/Bg/DecBg")?.SceneObject.GetComponent<RectTransform>();
        if (_labelRect != null)
        {
            _labelHome = _labelRect.AnchoredPosition3D;
            _labelGroup = _labelRect.SceneObject.GetComponent<CanvasGroup>() ?? _labelRect.SceneObject.AddComponent<CanvasGroup>();
        }
        _content = t.Find("TipsCanvas/Bg/CurrencyContent");
        _cashItem = _content?.Find("Item")?.SceneObject;
        _videoItem = _content?.Find("VideoItem")?.SceneObject;
        _freeItem = _content?.Find("FreeItem")?.SceneObject;
        if (_content == null || _cashItem == null || _videoItem == null || _freeItem == null || !_ring.HasRing)
            Log.Error($"the pay spot {Transform.GetPath()} lacks parts of its sign (TipsCanvas/Bg/...)");
    }

    public void Init(int wordId, string iconName, Vector3 iconScale, ADType aDType, CostType costType, List<TradeAreaData> data,
        Action<UnlockData?>? actionScuess, bool isGet, Action? quitTriggerAction, UnlockData? unlockData, bool needDestroy)
    {
        FindParts();
        if (_tipCanvas != null && World.Find("Main Camera")?.GetComponent<Camera>() is { } main) _tipCanvas.WorldCamera = main;
        _use++;
        _wordID = wordId;
        _adType = aDType;
        _costType = costType;
        _actionScuess = actionScuess;
        _outTriggerAction = quitTriggerAction;
        _unlockData = unlockData;
        if (_decText != null) _decText.Text = LanguageTool.GetLang(wordId);

        ClearRows();
        _tradeAreaInitData.Clear();
        foreach (var row in data)
            if (row.Way is GetItemWay.Cash or GetItemWay.Ore) _tradeAreaInitData.Add(new TradeAreaData(row.Way, row.Count, row.CostOne));

        _hasFree = _hasVideo = false;
        foreach (var row in data)
        {
            if (row.Way is GetItemWay.Cash or GetItemWay.Ore)
            {
                var ui = new TradeAreaUiData { TradeAreaDatas = row, Entity = CopyOf(_cashItem) };
                ui.Icon = ui.Entity?.Transform.Find("CashImage")?.SceneObject.GetComponent<Image>();
                ui.CurrencyText = ui.Entity?.Transform.Find("CashText")?.SceneObject.GetComponent<Label>();
                ui.InitIcon(row.Way == GetItemWay.Cash ? "Icon/1" : "Icon/3", row.Way);
                ui.RefreshText();
                _tradeAreaUiDatas.Add(ui);
            }
            else if (row.Way is GetItemWay.Video or GetItemWay.Free)
            {
                // The first video or free row is shown and decides; rows after it are ignored.
                bool video = row.Way == GetItemWay.Video;
                var ui = new TradeAreaUiData { TradeAreaDatas = row, Entity = CopyOf(video ? _videoItem : _freeItem) };
                if (ui.Entity?.Transform.Find("CashText")?.SceneObject.GetComponent<Label>() is { } label)
                    label.Text = LanguageTool.GetLang(video ? WordVideo : WordFree);
                _tradeAreaUiDatas.Add(ui);
                _hasVideo = video;
                _hasFree = !video;
                break;
            }
        }

        _ring.SetFill(0);
        _isInit = true;
        _needDestroy = needDestroy;
        if (_icon != null)
        {
            LoadImageTool.LoadImage(_icon, iconName, false);
            _icon.Transform.LocalScale = iconScale;
        }
        _isGet = isGet;
        _game = ProcedureMain.Current?.GetGame();
        _isCanTrade = unlockData == null;
        _canTriggerTimer = 0;
        _ring.StopFillSound();
        _moneySpeed = -1;
        _playerIn = false;
        _timer = 0;
        _ring.ShowNotEnough(false);
        if (!_language.IsActive) _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, ChangeLanguge);
    }

    private SceneObject? CopyOf(SceneObject? template)
    {
        if (template == null || _content == null) return null;
        var copy = World.Instantiate(template, _content);
        copy.Name = template.Name;
        copy.SetActive(true);
        return copy;
    }

    private void ClearRows()
    {
        foreach (var ui in _tradeAreaUiDatas)
            if (ui.Entity.IsAlive()) World.Destroy(ui.Entity!);
        _tradeAreaUiDatas.Clear();
    }

    protected override void Update()
    {
        if (!_isInit || _isCanTrade) return;
        _canTriggerTimer += World.Time.DeltaTime;
        if (_canTriggerTimer > ArmSeconds) _isCanTrade = true;
    }

    /// <summary>How much of the label shows while the player stands where it covers it.</summary>
    public const float LabelAlphaOverPlayer = 0.35f;

    protected override void LateUpdate()
    {
        if (_labelRect == null || !_labelRect.SceneObject.ActiveInHierarchy) return;
        // The label stays whole on screen and off the counters and buttons (see ScreenPlacement).
        _labelRect.AnchoredPosition3D = _labelHome;
        var camera = _tipCanvas?.WorldCamera;
        if (camera == null || !camera.IsAlive()) return;
        var spot = UiCoordinates.WorldToScreenPoint(camera, Transform.Position);
        Rect? player = null;
        if (Scene.Current?.GetPlayer()?.GetRoot() is { } root && ScreenPlacement.CharacterBox(camera, root.Position, out var body)) player = body;
        // The label is drawn over the world, so it yields to the player and to the other spots'
        // labels: it moves off them, and where it cannot (held near its spot) lets the player
        // show through.
        var moved = ScreenPlacement.Keep(_labelRect, spot.Z > 0 ? new Vector2(spot.X, spot.Y) : new Vector2(-1e6f, -1e6f), player, amongOthers: true);
        float alpha = 1f;
        if (float.IsNaN(moved.X)) alpha = 0f; // far off screen: no cut piece at the edge
        else if (player is { } figure)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            _labelRect.GetScreenCorners(corners);
            if (ScreenPlacement.Bounds(corners).Intersect(figure).Width > 0) alpha = LabelAlphaOverPlayer;
        }
        if (_labelGroup != null && _labelGroup.Alpha != alpha) _labelGroup.Alpha = alpha;
    }

    /// <summary>The label's opacity now (1, or <see cref="LabelAlphaOverPlayer"/> over the player).</summary>
    public float LabelAlpha => _labelGroup?.Alpha ?? 1f;

    protected override void OnDestroy()
    {
        _language.Dispose();
        StopSounds();
    }

    // ---- standing on it ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isCanTrade || other.SceneObject.Layer != LayerTools.Player) return;
        _playerIn = true;
        _isCanShock = true;
        _timer = 0;
        _ring.SetFill(0);
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is Player player)
        {
            _player = player;
            player.InTrade = true;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_isCanTrade || other.SceneObject.Layer != LayerTools.Player) return;
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is not { } owner) return;
        if (owner is Player p) _player = p;
        if (!_playerIn) return;
        if (owner is Player capturing && capturing.IsCapturing()) return;
        if (_isGet && owner.IsFull()) return;

        if (_timer <= _addCd)
        {
            // The fill sound runs while the ring fills; it is not restarted at every paying step.
            _ring.PlayFillSound();
            _timer += World.Time.FixedDeltaTime;
            _ring.SetFill(_timer / _addCd);
            if (_timer <= _addCd) return;
        }
        _ring.StopFillSound();

        if (_hasFree)
        {
            Success();
            return;
        }
        if (_hasVideo)
        {
            _playerIn = false;
            AskVideo();
            return;
        }
        PayStep();
    }

    private void AskVideo()
    {
        var ads = AdManager.Instance;
        if (ads == null)
        {
            Log.Error("no rewarded-video service: the pay spot's video cannot play");
            return;
        }
        int use = _use;
        var map = (_game?.SceneId ?? Global.Instance.CurrentSceneId).ToString(CultureInfo.InvariantCulture);
        ads.ShowRewardedAd(map, _adType, result =>
        {
            // The spot may have been recycled or set up for another purchase in between.
            if (use != _use || !_isInit || IsDestroyed) return;
            if (result == RewardedVideoResult.Success) Success();
            else if (result == RewardedVideoResult.Fail)
            {
                UIFunc.ShowSpecialTip(LanguageTool.GetLang(WordVideoFailed));
                VibrateManager.Instance.Vibration(VibrateVideoFailed);
            }
        });
    }

    /// <summary>One physics step of paying: each row takes at most its CostOne, never more than it owes or the wallet holds.</summary>
    private void PayStep()
    {
        var wallet = CurrencyModule.Instance;
        int owing = 0;
        bool canPay = false;
        foreach (var ui in _tradeAreaUiDatas)
        {
            var row = ui.TradeAreaDatas;
            ui.Cost = 0;
            if (row.Way is not (GetItemWay.Cash or GetItemWay.Ore)) continue;
            if (row.Count <= 0)
            {
                if (ui.Entity.IsAlive() && ui.Entity!.ActiveSelf) ui.Entity.SetActive(false);
                continue;
            }
            owing++;
            int held = wallet.GetCurrency((CurrencyType)(int)row.Way);
            ui.Cost = Math.Max(0, Math.Min(row.CostOne, Math.Min(row.Count, held)));
            if (ui.Cost > 0 && wallet.IsEnoughCurrency(row.Way, ui.Cost)) canPay = true;
        }
        if (owing == 0)
        {
            // Nothing is owed (every row was paid before): the purchase is complete.
            if (_tradeAreaUiDatas.Count > 0) Success();
            return;
        }
        if (!canPay)
        {
            StopPaySound();
            _ring.ShowNotEnough(true);
            if (_isCanShock)
            {
                VibrateManager.Instance.Vibration(VibrateNotEnough);
                _isCanShock = false;
            }
            return;
        }
        // The not-enough mark, once shown, stays for the rest of the stay even if cash arrives.
        if (_moneySpeed == -1) _moneySpeed = SoundVolumeModule.Instance.PlaySound(PaySound, SoundVolumeModule.SceneGroup, true, 0);
        bool allPaid = true;
        foreach (var ui in _tradeAreaUiDatas)
        {
            var row = ui.TradeAreaDatas;
            if (row.Way is not (GetItemWay.Cash or GetItemWay.Ore)) continue;
            if (ui.Cost > 0)
            {
                wallet.AddCurrency(row.Way, -ui.Cost, _costType);
                row.Count -= ui.Cost;
                ui.RefreshText();
                ui.RefreshUnlockData(_unlockData);
            }
            if (row.Count > 0) allPaid = false;
        }
        if (!allPaid) return;
        StopPaySound();
        Success();
    }

    private void Success()
    {
        var action = _actionScuess;
        var data = _unlockData;
        int use = _use;
        action?.Invoke(data);
        if (_needDestroy && use == _use && _isInit) Destroy();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_isCanTrade || other.SceneObject.Layer != LayerTools.Player) return;
        _playerIn = false;
        _isCanShock = false;
        _ring.ShowNotEnough(false);
        _ring.SetFill(0);
        _timer = 0;
        _outTriggerAction?.Invoke();
        ReportPayments();
        // Saved only while the record is still the running map's: one left behind is empty.
        if (_unlockData?.LockData is { } record && ReferenceEquals(record, _game?.CurrentLockingData)) record.Save();
        StopSounds();
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is Player player) player.InTrade = false;
    }

    /// <summary>Reports each amount paid since the last report once ("CashChanged"), for the pay spot of an unlock point.</summary>
    private void ReportPayments()
    {
        if (_unlockData == null) return;
        foreach (var init in _tradeAreaInitData)
        {
            TradeAreaData? shown = null;
            foreach (var ui in _tradeAreaUiDatas)
                if (ui.TradeAreaDatas.Way == init.Way) { shown = ui.TradeAreaDatas; break; }
            if (shown == null || init.Count <= shown.Count) continue;
            var wallet = CurrencyModule.Instance;
            AdManager.Instance?.SendCashChangeEvent(Global.Instance.CurrentSceneId, wallet.GetCurrency(CurrencyType.Cash),
                wallet.GetCurrency(CurrencyType.OreIngot), shown.Count - init.Count, (int)_costType, init.Way == GetItemWay.Cash ? 1 : 2);
            init.Count = shown.Count;
        }
    }

    /// <summary>Ends this use and returns the spot to the pool "TradeArea".</summary>
    public void Destroy()
    {
        _isCanTrade = false;
        _isInit = false;
        _playerIn = false;
        _isCanShock = false;
        _ring.ShowNotEnough(false);
        ReportPayments();
        ClearRows();
        if (_player != null) _player.InTrade = false;
        StopSounds();
        _actionScuess = null;
        _outTriggerAction = null;
        _unlockData = null;
        _use++;
        var pool = SimplePool.Instance.GetPool(PoolName);
        if (pool != null) pool.Recycle(SceneObject);
        else World.Destroy(SceneObject);
    }

    public void ChangeLanguge()
    {
        if (!_isInit) return;
        if (_decText != null) _decText.Text = LanguageTool.GetLang(_wordID);
        foreach (var ui in _tradeAreaUiDatas)
        {
            if (ui.TradeAreaDatas.Way is not (GetItemWay.Video or GetItemWay.Free)) continue;
            if (ui.Entity?.Transform.Find("CashText")?.SceneObject.GetComponent<Label>() is { } label)
                label.Text = LanguageTool.GetLang(ui.TradeAreaDatas.Way == GetItemWay.Video ? WordVideo : WordFree);
        }
    }

    // ---- parts ----

    private void StopPaySound()
    {
        if (_moneySpeed == -1) return;
        SoundVolumeModule.Instance.StopSound(_moneySpeed);
        _moneySpeed = -1;
    }

    private void StopSounds()
    {
        _ring.StopFillSound();
        StopPaySound();
    }
}
