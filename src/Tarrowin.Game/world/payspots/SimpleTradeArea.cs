using System.Globalization;
using BrenvoSdk;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The video pad of the falling-cash piles and the cash machine: it shows a name and an amount;
/// after one second of standing it plays a rewarded video and runs its owner's action on
/// success. It offers one video per set-up. Its texts and images are found by path under
/// "TipsCanvas/Normal", a sign standing over the pad that the placement rule sets down like the
/// activity pads' (<see cref="PadSign"/>); an owner may feed it another volume's trigger callbacks.
/// </summary>
public class SimpleTradeArea : Behaviour, IScreenPlaced
{
    private Label? _nameText;
    private Label? _cashText;
    private Label? _videoText;
    private readonly PaySpotRing _ring = new();
    private Canvas? _sign;
    private readonly PadSign _signPlace = new();
    private int _nameID;
    private readonly int _videoID = TradeArea.WordVideo;
    private int _currencyCount;
    private float _timer;
    private readonly float _addCd = TradeArea.FillSeconds;
    private bool _playerIn;
    private bool _isInit;
    private bool _isCanShock;
    private Action? _successAction;
    private ADType _aDType;
    private Subscription _language = Subscription.None;

    public bool IsCanTakeAward { get; set; }
    public float Progress => _ring.Fill ?? 0;
    public bool NotEnoughShown => _ring.NotEnoughShown;

    private static readonly List<SimpleTradeArea> Live = [];
    private static Rect[] s_signBoxes = new Rect[4];
    private static int s_signBoxCount;

    static SimpleTradeArea() => ResetRegistry.Register(typeof(SimpleTradeArea), Live.Clear);

    /// <summary>The screen boxes of the pads' signs shown now (what is drawn of each).</summary>
    public static ReadOnlySpan<Rect> SignBoxes(World world)
    {
        s_signBoxCount = 0;
        foreach (var pad in Live)
        {
            if (!pad.IsAlive() || pad.World != world || pad._sign is not { Enabled: true } sign || !sign.IsAlive()
                || sign.SceneObject.GetComponent<RectTransform>() is not { } face || !ScreenOverlaps.DrawnBounds(face, out var box)) continue;
            if (s_signBoxCount == s_signBoxes.Length) Array.Resize(ref s_signBoxes, s_signBoxes.Length * 2);
            s_signBoxes[s_signBoxCount++] = box;
        }
        return s_signBoxes.AsSpan(0, s_signBoxCount);
    }

    protected override void Awake()
    {
        var t = Transform;
        Live.Add(this);
        _nameText = t.Find("TipsCanvas/Normal/NameBg/Name")?.SceneObject.GetComponent<Label>();
        _cashText = t.Find("TipsCanvas/Normal/MoneyCach")?.SceneObject.GetComponent<Label>();
        _videoText = t.Find("TipsCanvas/Normal/Video/txt")?.SceneObject.GetComponent<Label>();
        _ring.Bind(t.Find("TipsCanvas/Normal"));
        _sign = t.Find("TipsCanvas")?.SceneObject.GetComponent<Canvas>();
        ScreenReadable.Mark(_sign?.SceneObject, ReadableKind.Sign);
        _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, ChangeLanguge);
    }

    public int PlacementOrder => ScreenPlacementPass.PadOrder;

    protected override void OnEnable() => World.GetService<ScreenPlacementPass>().Join(this);

    protected override void OnDisable() => World.GetService<ScreenPlacementPass>().Leave(this);

    /// <summary>Whether the sign is drawn (not while the pad is too far off screen for it to show whole).</summary>
    public bool SignShown => _sign is { Enabled: true };

    public void PlaceOnScreen()
    {
        if (_sign != null && _sign.SceneObject.ActiveInHierarchy) _signPlace.Place(_sign, World);
    }

    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(_sign?.Transform);
        inputs.Add(_sign is { Enabled: true });
        inputs.Add(_signPlace.Measured);
    }

    protected override void OnDestroy()
    {
        Live.Remove(this);
        _language.Dispose();
        _ring.StopFillSound();
    }

    public void Init(int nameId, int currency, ADType aDType, Action? action)
    {
        if (nameId != 0)
        {
            _nameID = nameId;
            if (_nameText != null) _nameText.Text = LanguageTool.GetLang(nameId);
        }
        if (_videoText != null) _videoText.Text = LanguageTool.GetLang(_videoID);
        _currencyCount = currency;
        if (_cashText != null) _cashText.Text = "+" + UIFunc.ShiftNum(currency);
        _successAction = action;
        _aDType = aDType;
        _isInit = true;
        IsCanTakeAward = true;
    }

    public void ChangeLanguge()
    {
        if (_nameID != 0 && _nameText != null) _nameText.Text = LanguageTool.GetLang(_nameID);
        if (_videoText != null) _videoText.Text = LanguageTool.GetLang(_videoID);
    }

    public void TriggerEnter(Collider other)
    {
        if (!_isInit || other.SceneObject.Layer != LayerTools.Player) return;
        _isCanShock = true;
        _playerIn = true;
        _timer = 0;
        _ring.SetFill(0);
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is Player player) player.InTrade = true;
    }

    public void TriggerStay(Collider other)
    {
        if (!_isInit || !IsCanTakeAward || !_playerIn || other.SceneObject.Layer != LayerTools.Player) return;
        if (other.SceneObject.GetComponent<LinkRole>() == null) return;
        _ring.PlayFillSound();
        _timer += World.Time.FixedDeltaTime;
        _ring.SetFill(_timer / _addCd);
        if (_timer <= _addCd) return;
        _ring.StopFillSound();
        _playerIn = false;
        if (AdManager.Instance is not { } ads) return;
        var map = Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture);
        ads.ShowRewardedAd(map, _aDType, OnVideo);
    }

    internal void OnVideo(string result)
    {
        if (IsDestroyed) return;
        if (result == RewardedVideoResult.Success) _successAction?.Invoke();
        else if (result == RewardedVideoResult.Fail)
        {
            UIFunc.ShowSpecialTipOfWords(TradeArea.WordVideoFailed);
            VibrateManager.Instance.Vibration(TradeArea.VibrateVideoFailed);
            _ring.ShowNotEnough(true);
            if (_isCanShock)
            {
                VibrateManager.Instance.Vibration(TradeArea.VibrateNotEnough);
                _isCanShock = false;
            }
        }
        // Whatever the answer (a report that the video shows included), this set-up offers no other.
        IsCanTakeAward = false;
    }

    public void TriggerExit(Collider other)
    {
        if (!_isInit || other.SceneObject.Layer != LayerTools.Player) return;
        _playerIn = false;
        _isCanShock = false;
        _ring.ShowNotEnough(false);
        _ring.SetFill(0);
        _ring.StopFillSound();
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is Player player) player.InTrade = false;
    }

    // The engine's callbacks of its own volume; an owner may call the public ones for another volume.
    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);
    protected override void OnTriggerStay(Collider other) => TriggerStay(other);
    protected override void OnTriggerExit(Collider other) => TriggerExit(other);

}
