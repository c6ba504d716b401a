using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>One sector of the lucky-bag wheel: its multiplier and the angle above which it starts.</summary>
public sealed class LuckyBag
{
    public int MultipleCount;
    public float Angle;
}

/// <summary>
/// The lucky bag ("LuckyBagUI", group "Default"), opened by a meteor's money bag or ore chest
/// with the box's currency: the plain amount, or a rewarded video that stops the swinging arrow
/// and pays the amount times the multiplier of the sector under it. The arrow is fastest at the
/// middle and slows towards the ends, where it turns back. Each opening pays once: the plain
/// take, or the first success of its own video; a result that comes after the opening ended
/// (the plain amount taken, the screen closed) grants nothing. The payment is in the wallet and
/// saved at the take; the coins fly a moment later.
/// </summary>
public sealed class LuckyBagUI : UGuiForm
{
    public const string FormName = ScreenNames.LuckyBagUI;
    public const int WheelSound = 49;
    public const int WordNormal = 200190;
    public const int WordTimes = 200192;
    public const float PayDelay = 1.5f;
    public const float StartAngle = 20f;

    /// <summary>The lower bounds of sectors 1 to 5, degrees (sector 5 is everything from -25 down).</summary>
    public static readonly float[] SectorAngles = [25f, 8.5f, -8.5f, -25f, -37f];

    /// <summary>The arrow never passes these; it turns back at -36 going down and at 38 going up.</summary>
    public const float MinAngle = -40f, MaxAngle = 40f, TurnUpAt = -36f, TurnDownAt = 38f;

    [FieldInfo("The title art, by box kind.")]
    public Image? TitleIcon;

    [FieldInfo("The currency icon beside the video amount.")]
    public Image? Icon;

    [FieldInfo("The amount the video would pay.")]
    public Label? CashText;

    [FieldInfo("The pointer; its rotation about the view axis is the arrow angle.")]
    public Transform? Arrow;

    [FieldInfo("Label of the plain take.")]
    public Label? NormalGetText;

    [FieldInfo("The plain amount.")]
    public Label? NormalCashText;

    [FieldInfo("The currency icon of the plain take.")]
    public Image? NoramlGetIcon;

    [FieldInfo("Caption of the video button.")]
    public Label? BtnText;

    [FieldInfo("Watch a video: the arrow stops and the amount is multiplied.")]
    public GMButton? VideoBtn;

    [FieldInfo("Take the plain amount.")]
    public GMButton? CloseBtn;

    [FieldInfo("The five sector labels, sector 1 first.")]
    public List<Label> MultipleText = [];

    [FieldInfo("Lights the wheel: \"LunPan_Light_nomal\" while swinging, \"LunPan_Light_1\" to \"_5\" for the won sector.")]
    public Animator? LightAnimator;

    private readonly List<LuckyBag> _multiple = [];
    private bool _isStop;
    private bool _isRight;
    private float _rotation;
    private int _currentMultiple;
    private int _index;
    private int _normalCount;
    private Game? _game;
    private CurrencyType _currencyType;
    private float _speed;
    private float _parameter1;
    private float _parameter2;
    private int _soundID = -1;
    // Bumped at every opening and closing: a video result of an ended opening grants nothing.
    private int _use;
    private bool _paid;
    private int _shownMultiple = -1;
    private readonly string[] _cashTexts = Enumerable.Repeat("", SectorAngles.Length).ToArray();
    private readonly string[] _btnTexts = Enumerable.Repeat("", SectorAngles.Length).ToArray();

    // Counts for the run report (whole run).
    internal static int Payments, VideoWins;
    internal static long LastPaid;

    static LuckyBagUI() => ResetRegistry.Register(typeof(LuckyBagUI), () => { Payments = VideoWins = 0; LastPaid = 0; });

    public IReadOnlyList<LuckyBag> Multiple => _multiple;
    public float Rotation => _rotation;
    public int Index => _index;
    public int CurrentMultiple => _currentMultiple;
    public int NormalCount => _normalCount;
    public bool IsStop => _isStop;
    public CurrencyType Currency => _currencyType;
    public int SoundId => _soundID;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        BuildSectors(Game.GetConstInts(ConstId.LuckyBagMultipliers));
        _game = ProcedureMain.Current?.GetGame();
        VideoBtn?.OnClick.RemoveAllListeners();
        VideoBtn?.OnClick.AddListener(OnVideoClick);
        CloseBtn?.OnClick.RemoveAllListeners();
        CloseBtn?.OnClick.AddListener(OnNormalClick);
        _parameter2 = Game.GetConstInt(ConstId.LuckyBagPointerSpeed) ?? 0;
        _parameter1 = Game.GetConstInt(ConstId.LuckyBagPointerSlope) ?? 0;
    }

    private void BuildSectors(int[] multiples)
    {
        _multiple.Clear();
        for (int i = 0; i < SectorAngles.Length; i++)
        {
            // The data check holds the constant to five whole numbers; a short list reads 1.
            int count = i < multiples.Length ? multiples[i] : 1;
            _multiple.Add(new LuckyBag { MultipleCount = count, Angle = SectorAngles[i] });
            if (i < MultipleText.Count && MultipleText[i] != null) MultipleText[i].Text = count.ToString(CultureInfo.InvariantCulture) + "x";
        }
    }


    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        LuckyBagOffer.Shown();
        _use++;
        _paid = false;
        SetArrow(StartAngle);
        _currencyType = userData is CurrencyType currency ? currency : CurrencyType.None;
        SetType();
        SetButtons(true);
        LightAnimator?.Play("LunPan_Light_nomal");
        GuideManager.Instance.SendGuideStepEvent(GuideStep.GS_FINISHSTONE, 0);
        _soundID = -1;
        PlayerSound();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (_isStop) return;
        Swing(elapseSeconds);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        _use++;
        StopSound();
        LuckyBagOffer.Closed();
    }

    /// <summary>Box kind: the amounts of the map's last unlocked point and the pictures of the currency.</summary>
    public void SetType()
    {
        _isStop = false;
        _isRight = true;
        SetArrow(0f);
        _shownMultiple = -1;
        var row = _game?.CurrentLockingData?.GetLastUnlockBase();
        switch (_currencyType)
        {
            case CurrencyType.Cash:
                LoadIcon(Icon, "Icon/1", 1f);
                LoadIcon(NoramlGetIcon, "Icon/1", 0.35f);
                if (TitleIcon != null) LoadImageTool.LoadImage(TitleIcon, "ChineseArtFont/pupw_tag_box_xycpd", true);
                _normalCount = row?.CashBox ?? 0;
                break;
            case CurrencyType.Ore:
                LoadIcon(Icon, "Icon/3", 1.5f);
                LoadIcon(NoramlGetIcon, "Icon/3", 0.5f);
                if (TitleIcon != null) LoadImageTool.LoadImage(TitleIcon, "ChineseArtFont/pupw_tag_box_xyksx", true);
                _normalCount = row?.DiamondBox ?? 0;
                break;
        }
        if (NormalCashText != null) NormalCashText.Text = UIFunc.ShiftNum(_normalCount);
        if (NormalGetText != null) NormalGetText.Text = LanguageTool.GetLang(WordNormal);
        MakeSectorTexts();
        UpdateSector();
        RefreshText(_currentMultiple);
    }

    private static void LoadIcon(Image? image, string path, float scale)
    {
        if (image == null) return;
        LoadImageTool.LoadImage(image, path, true);
        image.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>The arrow's speed at an angle: the base less the slope for every degree off the middle.</summary>
    public static float SpeedAt(float rotation, float speedBase, float slope) => speedBase - slope * MathF.Abs(rotation);

    /// <summary>The sector (1 to 5) under an arrow angle.</summary>
    public static int SectorAt(float rotation)
    {
        for (int i = 0; i < SectorAngles.Length - 1; i++)
            if (rotation > SectorAngles[i]) return i + 1;
        return SectorAngles.Length;
    }

    /// <summary>One frame of the swinging arrow.</summary>
    public void Swing(float seconds)
    {
        _speed = SpeedAt(_rotation, _parameter2, _parameter1);
        float step = _speed * seconds;
        SetArrow(_isRight ? MathF.Max(_rotation - step, MinAngle) : MathF.Min(_rotation + step, MaxAngle));
        UpdateSector();
        if (_isRight && _rotation <= TurnUpAt) _isRight = false;
        else if (!_isRight && _rotation >= TurnDownAt) _isRight = true;
        RefreshText(_currentMultiple);
    }

    private void SetArrow(float degrees)
    {
        _rotation = degrees;
        if (Arrow != null) Arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    private void UpdateSector()
    {
        _index = SectorAt(_rotation);
        _currentMultiple = _index - 1 < _multiple.Count ? _multiple[_index - 1].MultipleCount : 1;
    }

    /// <summary>The video's amount and caption for a multiplier (written only when it changes).</summary>
    public void RefreshText(int count)
    {
        if (count == _shownMultiple) return;
        _shownMultiple = count;
        int sector = -1;
        for (int i = 0; i < _multiple.Count && sector < 0; i++)
            if (_multiple[i].MultipleCount == count) sector = i;
        if (sector < 0 || _cashTexts[sector].Length == 0)
        {
            if (CashText != null) CashText.Text = UIFunc.ShiftNum(VideoAmount(count));
            if (BtnText != null) BtnText.Text = Caption(count);
            return;
        }
        if (CashText != null) CashText.Text = _cashTexts[sector];
        if (BtnText != null) BtnText.Text = _btnTexts[sector];
    }

    private static string Caption(int count) => count.ToString(CultureInfo.InvariantCulture) + LanguageTool.GetLang(WordTimes);

    // The texts of the five sectors, made once per opening: the swinging arrow then writes no new strings.
    private void MakeSectorTexts()
    {
        for (int i = 0; i < _cashTexts.Length; i++)
        {
            int count = i < _multiple.Count ? _multiple[i].MultipleCount : 1;
            _cashTexts[i] = UIFunc.ShiftNum(VideoAmount(count));
            _btnTexts[i] = Caption(count);
        }
    }

    private int VideoAmount(int count) => (int)Math.Clamp((long)count * _normalCount, int.MinValue, int.MaxValue);

    public void PlayerSound()
    {
        if (_soundID != -1) return;
        _soundID = SoundVolumeModule.Instance.PlaySound(WheelSound, SoundVolumeModule.SceneGroup, true, 0);
    }

    public void StopSound()
    {
        if (_soundID == -1) return;
        SoundVolumeModule.Instance.StopSound(_soundID);
        _soundID = -1;
    }

    private void SetButtons(bool enabled)
    {
        if (VideoBtn != null) VideoBtn.Interactable = enabled;
        if (CloseBtn != null) CloseBtn.Interactable = enabled;
    }

    private void OnVideoClick()
    {
        if (_paid) return;
        int use = _use;
        var ads = AdManager.Instance;
        if (ads == null)
        {
            GoodsPurchase.VideoFailed();
            return;
        }
        ads.ShowRewardedAd((_game?.GetScene()?.SceneId ?? Global.Instance.CurrentSceneId).ToString(CultureInfo.InvariantCulture), ADType.DropStone, result =>
        {
            // Only this opening's request, and only while nothing has been paid from it.
            if (use != _use || _paid) return;
            if (result == RewardedVideoResult.Success) VideoWon();
            else if (result == RewardedVideoResult.Fail) GoodsPurchase.VideoFailed();
        });
    }

    private void VideoWon()
    {
        _paid = true;
        _isStop = true;
        SetButtons(false);
        LightAnimator?.Play("LunPan_Light_" + _index.ToString(CultureInfo.InvariantCulture));
        StopSound();
        int amount = VideoAmount(_currentMultiple);
        var currency = _currencyType;
        int use = _use;
        Payments++;
        VideoWins++;
        LastPaid = amount;
        Credit(amount, currency);
        // The lit sector shows a moment before the reward flies; the close waits for it too.
        void Show()
        {
            GameEvents.GotTax.Raise(this, amount, CostType.GAD_FALLSTONE, currency, credited: true);
            // Still this opening: a box picked up since then has opened its own.
            if (use == _use && GameEntry.UI?.HasUIForm(AssetUtility.GetUIFormAsset(FormName)) == true) Close(true);
        }
        if (TimerManager.Instance.AddTimer(PayDelay, 1, PayDelay, Show) == 0) Show();
    }

    private void OnNormalClick()
    {
        if (_paid) return;
        _paid = true;
        Payments++;
        LastPaid = _normalCount;
        Credit(_normalCount, _currencyType);
        GameEvents.GotTax.Raise(this, _normalCount, CostType.GAD_FALLSTONE, _currencyType, credited: true);
        StopSound();
        Close(true);
    }

    // The world credits and saves the take; the coins flying into the counter are its picture.
    private static void Credit(int amount, CurrencyType currency) => LuckyBagOffer.Take(amount, currency);
}
