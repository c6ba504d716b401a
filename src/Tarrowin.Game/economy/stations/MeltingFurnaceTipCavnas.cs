using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The world-space canvas over the smelter: the ore inside and the ingots waiting, a bar with an
/// arrow for the running smelt cycle, short floats of the amount when ore turns into ingots
/// (minus over the ore, plus over the ingots), and a note while the ingot store is full. The
/// smelter's manager calls it.
/// </summary>
public sealed class MeltingFurnaceTipCavnas : Behaviour
{
    public const int WordFull = 200183;
    public const float FloatSeconds = 0.5f;
    public const float FloatHigh = 80, FloatLow = 40;

    [FieldInfo("The world-space canvas; it draws with the map's main camera.")] public Canvas? TipCanvas;
    [FieldInfo("The note shown while the ingot store is full.")] public SceneObject? SpecialDec;
    [FieldInfo("The note's text.")] public Label? SpecialDecText;
    [FieldInfo("The ore inside the furnace.")] public Label? OreText;
    [FieldInfo("The ingots waiting in the store.")] public Label? OreIngotText;
    [FieldInfo("The running smelt cycle, 0 to 1.")] public Slider? Progress;
    [FieldInfo("The float over the ore (minus the amount smelted).")] public Label? LeftTipText;
    [FieldInfo("The float over the ingots (plus the amount made).")] public Label? RightTipText;
    [FieldInfo("The arrow between ore and ingots; states Jiantou_anima (smelting) and Jiantou_nomal.")] public Animator? ArrowAtr;

    [NotSerialized] private LanguageFollow? _languageFollow;
    [NotSerialized] private Action? _cycleDone, _hideLeft, _hideRight;

    protected override void Awake()
    {
        TipCanvas ??= GetComponent<Canvas>();
        // The ore and ingot counts are read like a station's capacity label.
        ScreenReadable.Mark(TipCanvas?.SceneObject ?? SceneObject, ReadableKind.Label);
        _cycleDone = () =>
        {
            if (Progress != null) Progress.Value = 0;
            ArrowAtr?.Play("Jiantou_nomal");
        };
        _hideLeft = () => LeftTipText?.SceneObject.SetActive(false);
        _hideRight = () => RightTipText?.SceneObject.SetActive(false);
        SpecialDec?.SetActive(false);
        LeftTipText?.SceneObject.SetActive(false);
        RightTipText?.SceneObject.SetActive(false);
        if (Progress != null) Progress.Value = 0;
        WriteWords();
        // The note is an in-world sign: it follows a language change for as long as the furnace stands.
        (_languageFollow ??= new LanguageFollow(WriteWords)).Start();
    }

    protected override void OnDestroy() => _languageFollow?.Stop();

    private void WriteWords()
    {
        if (SpecialDecText != null) SpecialDecText.Text = LanguageTool.GetLang(WordFull);
    }

    private static MeltingFurnaceManager Furnace => MeltingFurnaceManager.Instance;

    /// <summary>The map has been loaded: both counts (and the full note of a store left full), and the canvas draws with the map's camera.</summary>
    public void Init()
    {
        RefreshAll();
        if (TipCanvas != null && CameraManager.Instance.MainCamera is { } camera) TipCanvas.WorldCamera = camera;
    }

    /// <summary>A smelt cycle starts: the arrow runs and the bar fills over the cycle's time.</summary>
    public void ProgressStart()
    {
        ArrowAtr?.Play("Jiantou_anima");
        RefreshAll();
        if (Progress == null) return;
        Progress.TweenValue(1, Furnace.ShiftOneTime).OnComplete(_cycleDone);
    }

    /// <summary><paramref name="n"/> ore have just become n ingots.</summary>
    public void ShowTip(int n)
    {
        Float(LeftTipText, "-" + UIFunc.ShiftNum(n), FloatHigh, FloatLow, _hideLeft);
        Float(RightTipText, "+" + UIFunc.ShiftNum(n), FloatLow, FloatHigh, _hideRight);
        RefreshAll();
    }

    private static void Float(Label? text, string value, float from, float to, Action? hide)
    {
        if (text == null) return;
        text.Text = value;
        var t = text.SceneObject.Transform;
        text.SceneObject.SetActive(true);
        Tween.KillAll(t);
        t.LocalPosition = new Vector3(0, from, 0);
        t.TweenLocalMoveY(to, FloatSeconds).OnComplete(hide);
    }

    private void RefreshAll()
    {
        RefreshOreText();
        RefreshOreIngot();
        SpecialDec?.SetActive(Furnace.OreIngot >= Furnace.OreIngotLimit);
    }

    public void RefreshOreText()
    {
        if (OreText != null) OreText.Text = UIFunc.ShiftNum(Furnace.Ore);
    }

    /// <summary>Ingots were taken: the count, and the full note goes as soon as there is room again.</summary>
    public void RefreshOreIngot()
    {
        if (OreIngotText != null) OreIngotText.Text = UIFunc.ShiftNum(Furnace.OreIngot);
        if (Furnace.OreIngot < Furnace.OreIngotLimit) SpecialDec?.SetActive(false);
    }
}
