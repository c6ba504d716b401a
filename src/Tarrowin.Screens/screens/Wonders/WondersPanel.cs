using System.Globalization;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The wonders screen ("WondersPanel", group "Default"), opened from the stand-on point beside a
/// bought wonder: one card per wonder of the Wonder table, paged with two arrows, each with its
/// picture, name and its food and offline income bonuses. The wonders the current map owns are in
/// colour, the others dark with a lock. The player cannot walk while it is open.
/// </summary>
public sealed class WondersPanel : UGuiForm
{
    public const string FormName = ScreenNames.WondersPanel;

    public const int WordFood = 84, WordOffline = 85;
    public const float PageSeconds = 0.5f;

    /// <summary>One card.</summary>
    public sealed class WondersData
    {
        public const string BlackBgName = "comm_tagbox_big_g";
        public const string BgName = "comm_tagbox_big";
        public static readonly Color colorName1 = Color.FromHex("#FF823E");
        public static readonly Color colorName2 = Color.FromHex("#7D23E1");
        public static readonly Color colorBlack1 = Color.FromHex("#CD2C07");
        public static readonly Color colorBlack2 = Color.FromHex("#7D23E1");
        public static readonly Color colorBlack3 = Color.FromHex("#D87500");

        public SceneObject Entity = null!;
        public TBWonder Wonder = null!;
        public Image? Icon;
        public Label? NameText;
        public Image? NameBg;
        public SceneObject? Lock;
        public Label? FoodText, OutLineText;
        public Label? FoodAddText, OutLineAddText;

        /// <summary>Whether the card was last styled as owned.</summary>
        public bool Owned { get; private set; }

        public void Init(SceneObject entity, TBWonder wonder)
        {
            Entity = entity;
            Wonder = wonder;
            var t = entity.Transform;
            Icon = t.Find("Icon")?.SceneObject.GetComponent<Image>();
            NameText = t.Find("Title/Text")?.SceneObject.GetComponent<Label>();
            NameBg = t.Find("Title")?.SceneObject.GetComponent<Image>();
            Lock = t.Find("Lock")?.SceneObject;
            FoodText = t.Find("Food/Value")?.SceneObject.GetComponent<Label>();
            OutLineText = t.Find("Out/Value")?.SceneObject.GetComponent<Label>();
            FoodAddText = t.Find("Food/FoodText")?.SceneObject.GetComponent<Label>();
            OutLineAddText = t.Find("Out/OutText")?.SceneObject.GetComponent<Label>();
            if (FoodText != null) FoodText.Text = Percent(wonder.BuffScale1);
            if (OutLineText != null) OutLineText.Text = Percent(wonder.BuffScale2);
            ShowWords();
        }

        public void ShowWords()
        {
            if (NameText != null) NameText.Text = LanguageTool.GetLang(Wonder.Words);
            if (FoodAddText != null) FoodAddText.Text = LanguageTool.GetLang(WordFood);
            if (OutLineAddText != null) OutLineAddText.Text = LanguageTool.GetLang(WordOffline);
        }

        public void ShowUnLock()
        {
            Owned = true;
            if (NameBg != null) LoadImageTool.LoadImage(NameBg, "Common/" + BgName, false);
            if (Icon != null) LoadImageTool.LoadImage(Icon, "Icon/" + Wonder.ShowIcon, false);
            Paint(FoodText, colorName1, colorBlack1);
            Paint(OutLineText, colorName2, colorBlack2);
            SetOutline(NameText, colorBlack3);
            Lock?.SetActive(false);
        }

        public void Showlock()
        {
            Owned = false;
            if (NameBg != null) LoadImageTool.LoadImage(NameBg, "Common/" + BlackBgName, true);
            if (Icon != null) LoadImageTool.LoadImage(Icon, "Icon/black" + Wonder.ShowIcon, true);
            Paint(FoodText, Color.Black, Color.Black);
            Paint(OutLineText, Color.Black, Color.Black);
            SetOutline(NameText, Color.Black);
            Lock?.SetActive(true);
        }

        private static void Paint(Label? label, Color text, Color outline)
        {
            if (label == null) return;
            label.Color = text;
            SetOutline(label, outline);
        }

        private static void SetOutline(Label? label, Color colour)
        {
            if (label?.SceneObject.GetComponent<Outline>() is { } outline) outline.EffectColor = colour;
        }
    }

    /// <summary>
    /// A bonus fraction as a percentage: 0.2 shows as "20%". Seven significant digits, so a
    /// fraction that has no exact binary form (0.15) does not show its rounding noise.
    /// </summary>
    public static string Percent(float fraction) => (fraction * 100f).ToString("G7", CultureInfo.InvariantCulture) + "%";

    [FieldInfo("Pages one card to the left.")] public GMButton? LeftBtn;
    [FieldInfo("Pages one card to the right.")] public GMButton? RightBtn;
    [FieldInfo("Closes the screen with the fade.")] public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;
    [FieldInfo("Card template (inactive in the form).")] public SceneObject? Item;
    [FieldInfo("Parent of the cards.")] public Transform? Content;
    [FieldInfo("The strip's position: 0 on the first card, 1 on the last.")] public Scrollbar? MoveSlider;

    /// <summary>Openings and page turns this run, on any instance.</summary>
    public static int Openings, Turns;

    static WondersPanel() => ResetRegistry.Register(typeof(WondersPanel), static () => Openings = Turns = 0);

    private readonly List<WondersData> _wondersDatas = [];
    private Game? _game;
    private int id;
    private int allCount;
    private Tween _tweener;
    private LanguageFollow? _languageFollow;

    /// <summary>The cards, in table order.</summary>
    public IReadOnlyList<WondersData> Cards => _wondersDatas;

    /// <summary>The index of the card in view.</summary>
    public int Page => id;

    /// <summary>The running page tween (inactive once it has ended).</summary>
    public Tween PageTween => _tweener;

    private LanguageFollow Words => _languageFollow ??= new LanguageFollow(() =>
    {
        foreach (var card in _wondersDatas) card.ShowWords();
    });

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _game = ProcedureMain.Current?.GetGame();
        if (Item != null && Content != null && GameEntry.DataTable?.GetDataTable<TBWonder>() is { } table)
            foreach (var row in table.Rows)
            {
                var go = World.Instantiate(Item, Content);
                go.Name = "Wonder" + row.Id.ToString(CultureInfo.InvariantCulture);
                var card = new WondersData();
                card.Init(go, row);
                go.SetActive(true);
                _wondersDatas.Add(card);
            }
        allCount = _wondersDatas.Count;
        CloseBtn?.OnClick.AddListener(() => Close());
        LeftBtn?.OnClick.AddListener(() => Turn(-1));
        RightBtn?.OnClick.AddListener(() => Turn(1));
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        GamePlayManager.Instance.WonderStripOpened();
        Openings++;
        int sceneId = (_game ??= ProcedureMain.Current?.GetGame())?.GetScene()?.SceneId ?? Global.Instance.CurrentSceneId;
        var owned = Global.Instance.GetSceneWonders(sceneId);
        foreach (var card in _wondersDatas)
        {
            if (owned.Contains(card.Wonder.Id)) card.ShowUnLock();
            else card.Showlock();
        }
        // A reopened strip still shows the card it showed last; the arrows follow that card, so
        // the right arrow can never page past the last one.
        ShowArrows();
        Words.Start();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        Words.Stop();
        GamePlayManager.Instance.WonderStripClosed();
    }

    private void ShowArrows()
    {
        LeftBtn?.SceneObject.SetActive(id > 0);
        RightBtn?.SceneObject.SetActive(id + 1 < allCount);
    }

    private void Turn(int step)
    {
        int next = id + step;
        if (next < 0 || next >= allCount) return;
        id = next;
        Turns++;
        ShowArrows();
        _tweener.Kill();
        if (MoveSlider != null) _tweener = MoveSlider.TweenValue(allCount > 1 ? id / (float)(allCount - 1) : 0f, PageSeconds);
    }
}
