using System.Globalization;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The restaurant's review board ("CommentBoxUI", group "Default"), opened from the review box's
/// stand-on point: a rating out of five with stars, the share of good reviews, the visitors so
/// far and a list of customer comments drawn from the review table, as many good and bad ones as
/// the customers' mood counters call for, capped by a table constant.
/// </summary>
public sealed class CommentBoxUI : UGuiForm
{
    public const string FormName = ScreenNames.CommentBoxUI;

    public enum CommentType
    {
        bad = 0,
        Good = 1,
    }

    /// <summary>One comment row.</summary>
    public sealed class CommentData
    {
        public SceneObject Entity = null!;
        public Image? Bg;
        public Label? DecText;
        public Image? Icon;
        public Image? CommentIcon;
        public int DecID;
        public string IconName = "";
        public bool IsGood;
    }

    [FieldInfo("The rating.")]
    public Label? ScoreText;

    [FieldInfo("The visitor count line.")]
    public Label? ComeText;

    [FieldInfo("Share of good reviews, 0 to 1.")]
    public Slider? GoodSlider;

    [FieldInfo("The good-review percentage line.")]
    public Label? GoodText;

    [FieldInfo("Comment row template (inactive in the form).")]
    public SceneObject? Item;

    [FieldInfo("Parent of the comment rows.")]
    public Transform? ItemContent;

    [FieldInfo("Parent of the five stars.")]
    public Transform? StarsContent;

    [FieldInfo("Closes the board with the fade.")]
    public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;

    private readonly List<Image> _stars = [];
    private float _score;
    private readonly List<CommentData> _commentDatas = [];
    private readonly Dictionary<CommentType, List<int>> _comments = [];
    private readonly Dictionary<CommentType, List<int>> _commentsGot = [];
    private readonly Dictionary<CommentType, Image?> _commentImage = [];
    private readonly List<int> _candidates = [];
    private int _timerId;
    private float _goods;
    private int commentPersons;
    private string[] _comeWords = [];

    public float Score => _score;
    public float Goods => _goods;
    public IReadOnlyList<CommentData> Rows => _commentDatas;
    public IReadOnlyList<Image> Stars => _stars;

    private Subscription _language = Subscription.None;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        for (int n = 1; n <= 5; n++)
            if (StarsContent?.Find("StartBg" + n.ToString(CultureInfo.InvariantCulture) + "/Image")?.SceneObject.GetComponent<Image>() is { } star) _stars.Add(star);
        _commentImage[CommentType.Good] = Transform.Find("Bg/Good")?.SceneObject.GetComponent<Image>();
        _commentImage[CommentType.bad] = Transform.Find("Bg/Bad")?.SceneObject.GetComponent<Image>();
        _comments[CommentType.Good] = [];
        _comments[CommentType.bad] = [];
        _commentsGot[CommentType.Good] = [];
        _commentsGot[CommentType.bad] = [];
        if (GameEntry.DataTable?.GetDataTable<TBEvaluate>() is { } table)
            foreach (var row in table.Rows)
                if (_comments.TryGetValue((CommentType)row.GoodAndBad, out var list)) list.Add(row.Comments);
        CloseBtn?.OnClick.AddListener(() => Close());
        commentPersons = Game.GetConstInt(ConstId.ReviewRows) ?? 0;
    }

    /// <summary>The rating out of five, one decimal: a good review weighs 5, a bored customer 3, an angry one 1.</summary>
    public static float Rating(int good, int boring, int angry)
    {
        if (good == 0) good = 1;
        float n = boring + angry + good;
        return MathF.Floor((3f * boring + 5f * good + angry) / n * 10f) / 10f;
    }

    public static string RatingText(float score) =>
        score == MathF.Floor(score) ? ((int)score).ToString(CultureInfo.InvariantCulture) + ".0" : score.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fill of star i (0 to 4): whole stars up to the rating, a half star for a half or more.</summary>
    public static float StarFill(float score, int i)
    {
        int f = (int)MathF.Floor(score);
        if (i < f) return 1f;
        if (i == f && f < 5) return score - f >= 0.5f ? 0.5f : 0f;
        return 0f;
    }

    /// <summary>How many good and bad rows to show: as many as the counters, or the cap shared by the good share.</summary>
    public static (int Good, int Bad) RowCounts(int good, int badAndAngry, float goodsPercent, int cap)
    {
        if (good + badAndAngry <= cap) return (good, badAndAngry);
        int g = (int)MathF.Floor(goodsPercent / 100f * cap);
        return (g, cap - g);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var mood = EmotionModule.Instance;
        int b = mood.BoringNum, a = mood.AngryNum, g = mood.GoodComments == 0 ? 1 : mood.GoodComments;
        float n = b + a + g;
        _score = Rating(g, b, a);
        if (ScoreText != null) ScoreText.Text = RatingText(_score);
        for (int i = 0; i < _stars.Count; i++) _stars[i].FillAmount = StarFill(_score, i);
        if (GoodSlider != null) GoodSlider.Value = g / n;
        _goods = MathF.Floor(g / n * 100f);
        RefreshWords();
        _timerId = TimerManager.Instance.AddDeltaTimer(1f, 0, 0f, RefreshCome);
        RefreshCommentList(g, b, a);
        _language.Dispose();
        _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, OnLanguageChange);
        AdManager.Instance?.SendOpenComment(CurrencyModule.Instance.GetCurrency(CurrencyType.Cash), Global.Instance.CurrentSceneId, (int)_goods, _score);
    }

    private void RefreshWords()
    {
        var share = LanguageTool.GetLang(10004).Split('|');
        if (GoodText != null) GoodText.Text = share[0] + ((int)_goods).ToString(CultureInfo.InvariantCulture) + (share.Length > 1 ? share[1] : "");
        _comeWords = LanguageTool.GetLang(10002).Split('|');
    }

    // The lines and the comments follow a language change at once.
    private void OnLanguageChange()
    {
        RefreshWords();
        RefreshCome();
        foreach (var row in _commentDatas) if (row.DecText != null) row.DecText.Text = LanguageTool.GetLang(row.DecID);
    }

    private void RefreshCome()
    {
        if (ComeText != null)
            ComeText.Text = _comeWords[0] + EmotionModule.Instance.TotalCustomers.ToString(CultureInfo.InvariantCulture) + (_comeWords.Length > 1 ? _comeWords[1] : "");
    }

    private void RefreshCommentList(int g, int b, int a)
    {
        var (good, bad) = RowCounts(g, b + a, _goods, commentPersons);
        int rows = good + bad;
        if (Item == null || ItemContent == null) return;
        var npc = GuestKind();
        for (int i = 0; i < rows; i++)
        {
            var go = World.Instantiate(Item, ItemContent);
            go.SetActive(true);
            var data = new CommentData
            {
                Entity = go,
                Bg = go.Transform.Find("Bg")?.SceneObject.GetComponent<Image>(),
                DecText = go.Transform.Find("DecText")?.SceneObject.GetComponent<Label>(),
                Icon = go.Transform.Find("IconBg/Image")?.SceneObject.GetComponent<Image>(),
                CommentIcon = go.Transform.Find("CommentIcon")?.SceneObject.GetComponent<Image>(),
            };
            int r = GameRandom.Range(0, 100);
            bool isGood = _goods > r ? good >= 1 : bad < 1;
            if (isGood) good--; else bad--;
            data.IsGood = isGood;
            var type = isGood ? CommentType.Good : CommentType.bad;
            data.DecID = GetCommentID(type);
            data.IconName = GetRandomHead(npc);
            if (data.DecText != null) data.DecText.Text = LanguageTool.GetLang(data.DecID);
            // A kind without a face keeps the row's own picture.
            if (data.Icon != null && data.IconName.Length > 0) LoadImageTool.LoadImage(data.Icon, "Icon/" + data.IconName, false);
            if (data.CommentIcon != null) LoadImageTool.LoadImage(data.CommentIcon, isGood ? "Common/estimate_grade_exp_iconz" : "Common/estimate_grade_exp_iconc", false);
            if (data.Bg != null && _commentImage[type] is { } bg) { data.Bg.Sprite = bg.Sprite; data.Bg.Color = bg.Color; }
            _commentDatas.Add(data);
        }
    }

    /// <summary>A review text of the type not used yet in this opening, or 0 once all have been used.</summary>
    public int GetCommentID(CommentType type)
    {
        var got = _commentsGot[type];
        _candidates.Clear();
        foreach (var id in _comments[type]) if (!got.Contains(id)) _candidates.Add(id);
        if (_candidates.Count == 0) return 0;
        int pick = _candidates[GameRandom.Range(0, _candidates.Count)];
        got.Add(pick);
        return pick;
    }

    /// <summary>
    /// One of the guest kinds the map sends, drawn at random. Before the map's first point has
    /// opened it sends none yet: then one of the kinds its first point will send, or failing
    /// that any customer kind of the table, so the faces are of guests that exist.
    /// </summary>
    private static TBNpcBase? GuestKind()
    {
        if (GameEntry.DataTable?.GetDataTable<TBNpcBase>() is not { } npcs) return null;
        IReadOnlyList<int> kinds = SpawnerManager.Instance._customerIds;
        if (kinds.Count == 0)
            foreach (var point in LockingData.GetAllValidUnlockedBySceneId(Global.Instance.CurrentSceneId))
                if (point.GuestIDValues.Length > 0) { kinds = point.GuestIDValues; break; }
        var known = new List<TBNpcBase>();
        foreach (var id in kinds) if (npcs.GetDataRow(id) is { } row) known.Add(row);
        if (known.Count == 0)
            foreach (var row in npcs.Rows) if (row.Type == CustomerKind) known.Add(row);
        return known.Count == 0 ? null : known[GameRandom.Range(0, known.Count)];
    }

    /// <summary>The <c>Type</c> of the guest kinds of the NPC table (the others are the special guests).</summary>
    public const string CustomerKind = "Customer";

    private static string GetRandomHead(TBNpcBase? npc)
    {
        if (npc == null) return "";
        var prefabs = npc.PrefabValues;
        if (prefabs.Length == 0) return "";
        var row = GameEntry.DataTable?.GetDataTable<TBCharacterPrefab>()?.GetDataRow(prefabs[GameRandom.Range(0, prefabs.Length)]);
        if (row == null || row.IconValues.Length == 0) return "";
        return row.IconValues[GameRandom.Range(0, row.IconValues.Length)];
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        _language.Dispose();
        foreach (var row in _commentDatas) if (row.Entity.IsAlive()) World.Destroy(row.Entity);
        _commentDatas.Clear();
        foreach (var list in _commentsGot.Values) list.Clear();
        if (_timerId != 0) TimerManager.Instance.CancelTimer(_timerId);
        _timerId = 0;
    }
}
