/*
 * Shows the handbook's entries one tab at a time in a grid of reusable cells. OnInit finds the tab
 * buttons and takes the entry lists from the handbook manager; OnOpen then chooses a tab, which
 * fills the grid through RefreshListData. The current tab and its type outlive a closing, so the
 * next opening returns to the same page with its entries read again. Tapping an unlocked entry
 * reports it to the manager, redraws the marks that depend on it and swaps the browser for the
 * entry's card. Closing raises an event that says whether any tab still holds a new entry.
 */
using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The handbook browser ("IllustratedHandbookUI", group "Default"): four tabs (places, crops,
/// dishes, guests), each a scrolling grid of that kind's entries. Locked entries show dark and
/// nameless, new ones carry a mark; tapping a discovered entry opens its card. The browser reads
/// the handbook manager's own lists, so a mark cleared here is cleared for good.
/// </summary>
public sealed class IllustratedHandbookUI : UGuiForm
{
    public const string FormName = ScreenNames.IllustratedHandbookUI;

    /// <summary>One cell of the grid.</summary>
    public sealed class IllustratedHandbookUIData
    {
        /// <summary>
        /// Null until the first Init, which RefreshListData runs on each cell right after the cells
        /// are made.
        /// </summary>
        public IllustratedHandbookData Data = null!;
        public GMButton? EntityBtn;
        public Label? NameText;
        public Image? Icon;
        public SceneObject? SignEntity;
        public SceneObject Root = null!;

        /// <summary>
        /// Binds the cell to an entry and redraws it. It runs again on the same cell when the page
        /// or the language changes, so it sets both the locked and the unlocked look each time.
        /// </summary>
        public void Init(IllustratedHandbookData data, Color unlockColor, Color lockColor)
        {
            Data = data;
            if (Icon != null)
            {
                LoadImageTool.LoadImage(Icon, "Icon/" + data.Row.PicIId, false);
                Icon.Color = data.IsUnlock ? unlockColor : lockColor;
            }
            if (NameText != null) NameText.Text = data.IsUnlock ? LanguageTool.GetLang(data.Row.ItemName) : "???";
            RefreshSign();
        }

        /// <summary>
        /// Needs both flags: a locked entry shows no mark even while its IsShow is true.
        /// </summary>
        public void RefreshSign() => SignEntity?.SetActive(Data.IsUnlock && Data.IsShow);
    }

    /// <summary>
    /// One row per tab: the button's child name under ButtonContent, the kind it lists and the
    /// language id of its label.
    /// </summary>
    private static readonly (string Child, IllustratedHandbookType Type, int Word)[] Tabs =
    [
        ("PointBtn", IllustratedHandbookType.Point, 100),
        ("CropBtn", IllustratedHandbookType.Crop, 101),
        ("DishesBtn", IllustratedHandbookType.Dishes, 102),
        ("ImageBtn", IllustratedHandbookType.Image, 103),
    ];

    [FieldInfo("The grid's scroll bar.")]
    public Scrollbar? ListScrollbar;

    [FieldInfo("Cell template (inactive in the form).")]
    public SceneObject? Item;

    [FieldInfo("Parent of the cells.")]
    public Transform? ItemContent;

    [FieldInfo("Parent of the four tab buttons.")]
    public Transform? ButtonContent;

    [FieldInfo("Closes the browser with the fade.")]
    public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;

    /// <summary>
    /// Holds only the tabs whose button was found, so readers look a type up instead of indexing
    /// it.
    /// </summary>
    private readonly Dictionary<IllustratedHandbookType, GMButton> _chooseBtns = [];
    private Dictionary<IllustratedHandbookType, List<IllustratedHandbookData>> _illustratedHandbookDatas = [];
    private List<IllustratedHandbookUIData> _illustratedHandbookUIDatas = [];
    /// <summary>
    /// The shown page's entries, copied from the manager's list; the entries themselves are shared,
    /// the list is not.
    /// </summary>
    private readonly List<IllustratedHandbookData> _page = [];
    private GMButton? _curBtn;
    private IllustratedHandbookType _illustratedHandbookType = IllustratedHandbookType.Point;
    private Color _unlockColor;
    private Color _lockColor;

    /// <summary>The page shown.</summary>
    public IllustratedHandbookType Page => _illustratedHandbookType;

    /// <summary>The live cells, in display order.</summary>
    public IReadOnlyList<IllustratedHandbookUIData> Cells => _illustratedHandbookUIDatas;

    /// <summary>The highlighted tab, or null before the first tab is chosen.</summary>
    public GMButton? CurrentTab => _curBtn;

    /// <summary>
    /// Null when the form has no button for that type.
    /// </summary>
    public GMButton? TabOf(IllustratedHandbookType type) => _chooseBtns.GetValueOrDefault(type);

    private Subscription _language = Subscription.None;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        InitComponent();
        _illustratedHandbookUIDatas = [];
        _illustratedHandbookDatas = IllustratedHandbookManager.Instance.GetDataFromType();
        _unlockColor = new Color(1f, 1f, 1f, 1f);
        _lockColor = new Color(0f, 0f, 0f, 0.8f);
    }

    private void InitComponent()
    {
        foreach (var (child, type, _) in Tabs)
        {
            // A tab whose child or button component is missing is skipped; the others still work.
            if (ButtonContent?.Find(child)?.SceneObject.GetComponent<GMButton>() is not { } btn) continue;
            _chooseBtns[type] = btn;
            btn.OnClick.AddListener(() => OnclickChoseBtn(btn, type));
        }
        CloseBtn?.OnClick.AddListener(() => Close());
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // A browser opened before comes back to its last tab; the first opening starts at Point.
        if (_curBtn != null) OnclickChoseBtn(_curBtn, _illustratedHandbookType);
        else if (_chooseBtns.TryGetValue(IllustratedHandbookType.Point, out var first)) OnclickChoseBtn(first, IllustratedHandbookType.Point);
        RefreshButton();
        // Ends any earlier subscription first, so one language change never redraws the page
        // twice.
        _language.Dispose();
        _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, OnLanguageChange);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        _language.Dispose();
        // Skipped at shutdown, when the event is not to be raised.
        if (!isShutdown) ResetIllustratedHandbook();
    }

    // The tab labels and the names the page shows follow a language change at once.
    private void OnLanguageChange()
    {
        // Each cell is bound again to the entry it already holds, so the page, its cells and the
        // scroll position stay as they are.
        for (int i = 0; i < _illustratedHandbookUIDatas.Count; i++) _illustratedHandbookUIDatas[i].Init(_illustratedHandbookUIDatas[i].Data, _unlockColor, _lockColor);
        RefreshButton();
    }

    private void ResetIllustratedHandbook()
    {
        bool any = false;
        foreach (var (_, type, _) in Tabs)
            if (GetTitleBtnSignState(type)) { any = true; break; }
        GameEvents.IllustratedHandbookSign.Raise(this, any);
    }

    /// <summary>
    /// Restyles the tabs only when the choice moves to another button, but refills the page every
    /// time; OnOpen relies on this to refresh the grid for the tab already current.
    /// </summary>
    public void OnclickChoseBtn(GMButton btn, IllustratedHandbookType type)
    {
        if (btn != _curBtn)
        {
            if (_curBtn != null) RefreshBtnUi(_curBtn, false);
            RefreshBtnUi(btn, true);
            _curBtn = btn;
        }
        RefreshListData(type);
        _illustratedHandbookType = type;
    }

    /// <summary>
    /// Sets every property for both states, so the tab left behind returns fully to its plain look.
    /// </summary>
    private static void RefreshBtnUi(GMButton btn, bool isChoose)
    {
        if (btn.SceneObject.GetComponent<Image>() is { } picture)
            LoadImageTool.LoadImage(picture, isChoose ? "Common/archive_pagtag_boxon" : "Common/archive_pagtag_box", false);
        var text = btn.Transform.Find("Text")?.SceneObject;
        if (text == null) return;
        if (text.GetComponent<Label>() is { } label)
        {
            label.Color = isChoose ? new Color(0xE0 / 255f, 0x80 / 255f, 0x34 / 255f, 1f) : new Color(1f, 1f, 1f, 1f);
            label.FontSize = isChoose ? 34 : 30;
        }
        if (text.GetComponent<Outline>() is { } outline) outline.Enabled = !isChoose;
        if (text.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = isChoose ? new Vector2(-1.2691f, 4f) : new Vector2(-1.2691f, 0.2299004f);
    }

    private void RefreshListData(IllustratedHandbookType type)
    {
        _page.Clear();
        if (_illustratedHandbookDatas.TryGetValue(type, out var entries)) _page.AddRange(entries);
        RefreshListChildCount(_page.Count);
        // Cells and entries pair by index, which is why the cell count is matched to the page
        // first.
        for (int i = 0; i < _page.Count; i++) _illustratedHandbookUIDatas[i].Init(_page[i], _unlockColor, _lockColor);
        if (ListScrollbar != null) ListScrollbar.Value = 1;
    }

    /// <summary>
    /// Keeps existing cells and changes only the difference: going from 12 entries to 8 destroys
    /// the last four, going back creates four new ones.
    /// </summary>
    private void RefreshListChildCount(int count)
    {
        if (Item == null || ItemContent == null) return;
        while (_illustratedHandbookUIDatas.Count < count)
        {
            var go = World.Instantiate(Item, ItemContent);
            go.SetActive(true);
            var cell = new IllustratedHandbookUIData
            {
                Root = go,
                Icon = go.Transform.Find("Icon")?.SceneObject.GetComponent<Image>(),
                NameText = go.Transform.Find("NameBg/Name")?.SceneObject.GetComponent<Label>(),
                SignEntity = go.Transform.Find("Sign")?.SceneObject,
                EntityBtn = go.GetComponent<GMButton>(),
            };
            // The handler captures the cell, not its entry, so a reused cell opens whatever entry
            // it holds when tapped.
            cell.EntityBtn?.OnClick.AddListener(() => OnclickItemBtn(cell));
            _illustratedHandbookUIDatas.Add(cell);
        }
        while (_illustratedHandbookUIDatas.Count > count)
        {
            var last = _illustratedHandbookUIDatas[^1];
            _illustratedHandbookUIDatas.RemoveAt(_illustratedHandbookUIDatas.Count - 1);
            World.Destroy(last.Root);
        }
    }

    public void OnclickItemBtn(IllustratedHandbookUIData cell)
    {
        if (!cell.Data.IsUnlock)
        {
            UIFunc.ShowSpecialTipOfWords(10003);
            return;
        }
        // Comes before the two refreshes below, because both read the entry's flags again.
        IllustratedHandbookManager.Instance.EntryViewed(cell.Data);
        cell.RefreshSign();
        ResetTitleBtnSign(_illustratedHandbookType);
        // The card receives the row as its user data; its close button opens this browser again
        // unless the manager's IsFormManager is set.
        Game.OpenForm(IllustratedHandbookTipUI.FormName, Constant.UIGroupNames.DefaultGroup, cell.Data.Row);
        Close(true);
    }

    /// <summary>
    /// True when the kind has at least one entry both unlocked and marked new; a kind without a
    /// list counts as having none.
    /// </summary>
    public bool GetTitleBtnSignState(IllustratedHandbookType type)
    {
        if (!_illustratedHandbookDatas.TryGetValue(type, out var entries)) return false;
        foreach (var entry in entries)
            if (entry.IsUnlock && entry.IsShow) return true;
        return false;
    }

    public void ResetTitleBtnSign(IllustratedHandbookType type)
    {
        if (_chooseBtns.TryGetValue(type, out var btn))
            btn.Transform.Find("Image")?.SceneObject.SetActive(GetTitleBtnSignState(type));
    }

    private void RefreshButton()
    {
        foreach (var (_, type, word) in Tabs)
        {
            ResetTitleBtnSign(type);
            if (_chooseBtns.TryGetValue(type, out var btn) && btn.Transform.Find("Text")?.SceneObject.GetComponent<Label>() is { } label)
                label.Text = LanguageTool.GetLang(word);
        }
    }
}
