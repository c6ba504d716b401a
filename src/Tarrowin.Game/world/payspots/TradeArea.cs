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
/// The pooled pay spot: a square on the ground with a ring, and an upright label over it that
/// names the purchase and shows its price. While the player stands on it the ring fills for one
/// second; then it takes its cash and ore rows from the wallet a little at
/// every physics step, or plays a rewarded video, or gives the thing for free, and runs its
/// owner's success action. Its parts ("TipsCanvas", "TipsCanvas/Bg/ProgressImage", the row
/// templates under "TipsCanvas/Bg/CurrencyContent" ...) are found by path.
/// </summary>
public partial class TradeArea : Behaviour, IScreenPlaced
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
    // The label's place and pose as the template gives them, for a camera looking along the map's
    // north; the turn it takes for the camera that shows it now (see TurnToCamera).
    private Vector3 _labelAuthoredHome;
    private Quaternion _labelAuthoredTurn;
    private float _labelHeading;
    private Vector2 _labelSize;
    private RectTransform? _decTextRect;
    private Vector2 _decTextSize;
    private RectTransform? _faceRect;
    private SceneObject? _price;
    private readonly SceneObject?[] _priceRows = new SceneObject?[2];
    private readonly Image?[] _priceIcons = new Image?[2];
    private readonly Label?[] _priceValues = new Label?[2];
    private int _priceRowCount;
    private bool _priceShown;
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
    // What a free spot pays the player (a sale), shown in place of "Free"; 0 for none.
    private int _payout;

    public bool IsInit => _isInit;
    public bool IsArmed => _isCanTrade;
    public float Progress => _ring.Fill ?? Math.Min(1f, _timer / _addCd);
    public bool NotEnoughShown => _ring.NotEnoughShown;
    public UnlockData? Unlock => _unlockData;
    public IReadOnlyList<TradeAreaUiData> Rows => _tradeAreaUiDatas;
    public string Label => _decText?.Text ?? "";

    /// <summary>What the spot pays the player when it is taken (a sale), or 0.</summary>
    public int Payout => _payout;

    /// <summary>The picture of what the spot buys, as set up ("" when it has none).</summary>
    public string IconName { get; private set; } = "";

    // The spots set up and not yet recycled, for the guide's pointer to tell what waits at a place.
    private static readonly List<TradeArea> Live = [];

    static TradeArea() => ResetRegistry.Register(typeof(TradeArea), Live.Clear);

    /// <summary>The set-up spot nearest <paramref name="point"/> on the ground within <paramref name="reach"/> metres, or none.</summary>
    public static TradeArea? NearestLive(Vector3 point, float reach)
    {
        TradeArea? best = null;
        float bestSq = reach * reach;
        foreach (var spot in Live)
        {
            if (!spot.IsAlive() || !spot.SceneObject.ActiveInHierarchy) continue;
            var d = spot.Transform.Position - point;
            float sq = d.X * d.X + d.Z * d.Z;
            if (sq <= bestSq) { best = spot; bestSq = sq; }
        }
        return best;
    }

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
            _labelHome = _labelAuthoredHome = _labelRect.AnchoredPosition3D;
            _labelAuthoredTurn = _labelRect.Transform.LocalRotation;
            _labelSize = _labelRect.SizeDelta;
            _labelGroup = _labelRect.SceneObject.GetComponent<CanvasGroup>() ?? _labelRect.SceneObject.AddComponent<CanvasGroup>();
            // It grows by its own rule to read (ScaleToRead), in a wide window too.
            if (_labelRect.SceneObject.GetComponent<Canvas>() is { } canvas) World.GetService<WorldLabelGrowth>().LeaveAlone(canvas);
        }
        _decTextRect = _decText?.SceneObject.GetComponent<RectTransform>();
        _decTextSize = _decTextRect?.SizeDelta ?? Vector2.Zero;
        _faceRect = t.Find("TipsCanvas/Bg")?.SceneObject.GetComponent<RectTransform>();
        _price = t.Find("TipsCanvas/Bg/DecBg/Price")?.SceneObject;
        for (int i = 0; i < _priceRows.Length; i++)
        {
            _priceRows[i] = _price?.Transform.Find("Row" + (i + 1))?.SceneObject;
            _priceIcons[i] = _priceRows[i]?.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
            _priceValues[i] = _priceRows[i]?.Transform.Find("Value")?.SceneObject.GetComponent<Label>();
        }
        // The price is read on the label, upright at the label's size wherever the spot is in
        // view; the ring on the ground only marks where to stand and shows the fill, so it is not
        // read (its flat rows would be a few pixels tall under the widgets). The rows are still
        // built under it: they keep what is owed while paying.
        ScreenReadable.Mark(_faceRect?.SceneObject, ReadableKind.Unread);
        ScreenReadable.Mark(_labelRect?.SceneObject, ReadableKind.Label);
        ScreenReadable.Mark(_price, ReadableKind.Price, _labelRect?.SceneObject);
        _content = t.Find("TipsCanvas/Bg/CurrencyContent");
        _content?.SceneObject.SetActive(false);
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
        _payout = 0;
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

        // A new use starts with its name on one line, wherever the last use found room.
        _wrapForRoom = false;
        ShowNameAndPrice(true);
        _priceShown = false;
        ShowPrice(true);
        _ring.SetFill(0);
        _isInit = true;
        _needDestroy = needDestroy;
        if (_icon != null)
        {
            LoadImageTool.LoadImage(_icon, iconName, false);
            _icon.Transform.LocalScale = iconScale;
        }
        IconName = iconName ?? "";
        if (!Live.Contains(this)) Live.Add(this);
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

    /// <summary>
    /// A free spot that sells something: its pill shows the cash the sale pays ("+N") instead of
    /// "Free", and its label's price row the same by the cash icon.
    /// </summary>
    public void ShowPayout(int cash)
    {
        if (!_hasFree || cash <= 0) return;
        _payout = cash;
        foreach (var ui in _tradeAreaUiDatas)
        {
            if (ui.TradeAreaDatas.Way != GetItemWay.Free) continue;
            ui.CurrencyText = ui.Entity?.Transform.Find("CashText")?.SceneObject.GetComponent<Label>();
            if (ui.CurrencyText != null) ui.CurrencyText.Text = PayoutText;
        }
        RefreshPrice();
        SizeLabel();
    }

    private string PayoutText => "+" + UIFunc.ShiftNum(_payout);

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


    protected override void OnDestroy()
    {
        Live.Remove(this);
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
                UIFunc.ShowSpecialTipOfWords(WordVideoFailed);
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
        RefreshPriceValues();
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
        Live.Remove(this);
        _playerIn = false;
        _isCanShock = false;
        _ring.ShowNotEnough(false);
        ReportPayments();
        ClearRows();
        ShowPrice(false);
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
        RefreshPrice();
        SizeLabel();
        foreach (var ui in _tradeAreaUiDatas)
        {
            if (ui.TradeAreaDatas.Way is not (GetItemWay.Video or GetItemWay.Free) || _payout > 0) continue;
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
