/*
 * Takes payment from a player who stands in a trigger volume and then runs a callback. Init comes
 * first; OnTriggerEnter then arms the pad, and OnTriggerStay fills a waiting time before it
 * charges in one of three ways: a rewarded video, nothing at all, or cash in instalments. All
 * three end in Success, which invokes the callback and either hands the object to a pool or
 * readies the pad for another round. The fields _isInit, _playerIn and _isTraded gate the
 * charging, and _currentMoney keeps what has been paid so far, even when the player steps off.
 */
using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// A stand-alone pay pad for the grasshopper defence with its own bubble. The waves use the
/// general pay pad for both of theirs, and nothing initialises this one, so a pad placed in a map
/// stays inert: every trigger callback returns while it has not been set up.
/// </summary>
public sealed class GrasshopperDefenseArea : Behaviour
{
    public int NeedMoney { get; private set; }
    public int ItemId { get; set; }

    private Canvas? _tipsCanvas;
    private Transform? _bubbleTrans;
    private SceneObject? _cashImage;
    private Label? _cashText;
    private Image? _progressImage;
    private SceneObject? _notEnoughImage;
    private Image? _iconImage;
    private SceneObject? _videoImage;
    private SceneObject? _freeIcon;
    private Label? _nameText;

    private bool _isInit;
    private bool _playerIn;
    private float _timer;
    private float _cd = 1f;
    private int _currentMoney;
    private int _costOnce;
    private bool _isTraded;
    /// <summary>
    /// Lets the pad vibrate once per entry when the cash runs out, not at every physics step.
    /// </summary>
    private bool _isCanShock;
    private bool _isNeedVideo;
    private bool _needDestroy;
    private Action? _processAction;
    private int _nameId;
    private ADType _aDType;
    private int _addSoundId = -1;
    private Player? _player;
    private Subscription _language = Subscription.None;

    public bool IsInit => _isInit;

    protected override void Awake()
    {
        var t = Transform;
        _tipsCanvas = t.Find("TipsCanvas")?.SceneObject.GetComponent<Canvas>();
        _bubbleTrans = t.Find("TipsCanvas/Bg");
        var b = _bubbleTrans;
        _cashImage = b?.Find("CashImage")?.SceneObject;
        _cashText = b?.Find("CashImage/CashText")?.SceneObject.GetComponent<Label>();
        _progressImage = b?.Find("ProgressImage")?.SceneObject.GetComponent<Image>();
        _notEnoughImage = b?.Find("NotEnoughImage")?.SceneObject;
        _iconImage = b?.Find("IconImage")?.SceneObject.GetComponent<Image>();
        _videoImage = b?.Find("IconImage/VideoIcon")?.SceneObject;
        _freeIcon = b?.Find("IconImage/FreeIcon")?.SceneObject;
        _nameText = t.Find("TipsCanvas/NameText")?.SceneObject.GetComponent<Label>();
        _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, OnLanguageChange);
    }

    protected override void OnDestroy()
    {
        _language.Dispose();
        StopSound();
    }

    private void OnLanguageChange()
    {
        if (_nameText != null) _nameText.Text = LanguageTool.GetLang(_nameId);
    }

    public void Init(int needMoney, int nameID, Action? action, bool isNeedVideo, string iconName, ADType aDType, bool needDestory, float cd)
    {
        NeedMoney = needMoney;
        _nameId = nameID;
        _processAction = action;
        _isNeedVideo = isNeedVideo;
        _aDType = aDType;
        _needDestroy = needDestory;
        // The waiting time divides the timer in OnTriggerStay, so zero or a negative value falls
        // back to one second.
        _cd = cd > 0 ? cd : 1f;
        // An instalment is a twentieth of the price, rounded up: a price of 50 gives 3, so sixteen
        // steps pay 48 and the seventeenth pays the last 2.
        _costOnce = (int)MathF.Ceiling(needMoney / 20f);
        _currentMoney = 0;
        _isTraded = false;
        _cashImage?.SetActive(needMoney > 0);
        _iconImage?.SceneObject.SetActive(needMoney <= 0);
        if (needMoney <= 0 && _iconImage != null && iconName.Length > 0) LoadImageTool.LoadImage(_iconImage, iconName, false);
        if (_cashText != null) _cashText.Text = UIFunc.ShiftNum(needMoney);
        _videoImage?.SetActive(isNeedVideo);
        _freeIcon?.SetActive(!isNeedVideo);
        _notEnoughImage?.SetActive(false);
        SetProgress(0);
        OnLanguageChange();
        if (_tipsCanvas != null && CameraManager.Instance.MainCamera is { } camera) _tipsCanvas.WorldCamera = camera;
        _isInit = true;
    }

    private static Player? PlayerOf(Collider other) =>
        other.SceneObject.Layer == LayerTools.Player ? other.SceneObject.GetComponent<LinkRole>()?.Owner as Player : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isInit || PlayerOf(other) is not { } player || player.IsCapturing()) return;
        _player = player;
        _playerIn = true;
        // Only the wait starts over on entry; money already paid stays counted in _currentMoney.
        _timer = 0;
        _isCanShock = true;
        _addSoundId = SoundVolumeModule.Instance.PlaySound(5, SoundVolumeModule.SceneGroup, false, 0);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_isInit || !_playerIn || _isTraded || PlayerOf(other) == null) return;
        // The timer is not reset between instalments, so once the wait is over each further call
        // takes one.
        if (_timer < _cd)
        {
            _timer += World.Time.FixedDeltaTime;
            SetProgress(_timer / _cd);
            return;
        }
        // This test comes before those on NeedMoney, so a video pad charges no cash whatever its
        // price.
        if (_isNeedVideo)
        {
            // Set before the ad is requested, since the player still stands on the pad and the
            // next physics step would request another.
            _isTraded = true;
            StopSound();
            AdManager.Instance?.ShowRewardedAd(Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture), _aDType, OnVideo);
            return;
        }
        if (NeedMoney <= 0)
        {
            Success();
            return;
        }
        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        // With 48 of 50 paid and 100 in the wallet, the smallest of 3, 100 and 2 is taken, so the
        // price is never exceeded. Instalment and remainder are positive here, so a result of 0
        // means there is no cash.
        int take = Math.Min(Math.Min(_costOnce, cash), NeedMoney - _currentMoney);
        if (take <= 0)
        {
            if (_bubbleTrans != null) _bubbleTrans.LocalScale = new Vector3(0.8f);
            SetProgress(0);
            _notEnoughImage?.SetActive(true);
            if (_isCanShock) VibrateManager.Instance.Vibration(TradeArea.VibrateNotEnough);
            _isCanShock = false;
            return;
        }
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, -take, CostType.NONE);
        _currentMoney += take;
        if (_cashText != null) _cashText.Text = UIFunc.ShiftNum(NeedMoney - _currentMoney);
        if (_currentMoney >= NeedMoney) Success();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_isInit || PlayerOf(other) == null) return;
        _playerIn = false;
        _player = null;
        SetProgress(0);
        StopSound();
    }

    private void OnVideo(string result)
    {
        // The ad reports back later, when the pad may already be gone.
        if (IsDestroyed) return;
        if (result == RewardedVideoResult.Success) Success();
        else if (result == RewardedVideoResult.Fail)
        {
            _isTraded = false;
            // The wait starts over, so a player who stayed on the pad is not sent straight into
            // another ad.
            _timer = 0;
            UIFunc.ShowSpecialTipOfWords(TradeArea.WordVideoFailed);
            VibrateManager.Instance.Vibration(TradeArea.VibrateVideoFailed);
        }
    }

    private void Success()
    {
        // Blocks further charging while the callback runs; a pad that is kept clears it again
        // below.
        _isTraded = true;
        StopSound();
        _processAction?.Invoke();
        if (_needDestroy)
        {
            // Only this component is destroyed; its object goes back to the pool that TradeArea
            // names, so the reference is taken before the component goes.
            _isInit = false;
            var go = SceneObject;
            var pool = SimplePool.Instance.GetPool(TradeArea.PoolName);
            World.Destroy(this);
            if (pool != null) pool.Recycle(go);
            return;
        }
        _isTraded = false;
        _currentMoney = 0;
        // A player still on the pad must wait the full time again before the next round.
        _timer = 0;
        SetProgress(0);
        if (_bubbleTrans != null) _bubbleTrans.LocalScale = new Vector3(0.8f);
    }

    private void SetProgress(float fill)
    {
        // The last step of the wait can carry the timer past its end, which gives a ratio above 1.
        if (_progressImage != null) _progressImage.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    private void StopSound()
    {
        // A negative id means no sound is held, so exit, success and destruction can all call this
        // without stopping one twice.
        if (_addSoundId < 0) return;
        SoundVolumeModule.Instance.StopSound(_addSoundId);
        _addSoundId = -1;
    }
}
