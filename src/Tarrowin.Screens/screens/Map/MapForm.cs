/*
 * Fills a recycling list with one cell per stage row and turns a tap on a cell into travel to that
 * map. The form serves as both the list's cell source and its data source: GetObject and
 * ReturnObject lend and take back cells through a pool, and ProvideData binds a cell to a row and
 * works out its state. OnInit has to connect the list before OnOpen loads the rows and fills it. A
 * MapItem belongs to a cell rather than to a map, so its row changes as the cell is reused.
 */
using System.Globalization;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The map picker ("MapUI", group "Default"): one cell per map of the stage table in a recycling
/// list. A locked map shows its lock, an unlocked one its travel button and its progress, the
/// current one its badge. Travel goes only to an unlocked map other than the current one. The
/// per-map reward and video buttons show their unavailable look: no reward is defined for them.
/// </summary>
public sealed class MapForm : UGuiForm, ICellSource, ICellDataSource
{
    public const string FormName = "MapUI";

    public const int WordLocked = 313105;

    [FieldInfo("Closes the picker with the fade.")]
    public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;

    [FieldInfo("The cell template, kept hidden.")]
    public SceneObject? ItemGO;

    [FieldInfo("The recycling list of the maps.")]
    public RecyclingScrollList? loopSv;

    private readonly Stack<Transform> _pool = new();
    /// <summary>
    /// Keyed by cell, and entries stay when a cell goes back to the pool, so a reused cell keeps
    /// its widget lookups.
    /// </summary>
    private Dictionary<Transform, MapItem>? Trans2ItemDic;
    /// <summary>
    /// A list index is an index into this array, and ProvideData checks it against the array's
    /// length.
    /// </summary>
    private TBStageBase[] _rows = [];
    private LanguageFollow? _languageFollow;
    // Code-written words are written again on a language change.
    private LanguageFollow Words => _languageFollow ??= new LanguageFollow(() => ShowLoopSv(true));

    /// <summary>The cells' records in use (tests).</summary>
    public IEnumerable<MapItem> Items => Trans2ItemDic?.Values ?? Enumerable.Empty<MapItem>();

    /// <summary>The video placement per current map; a map without an entry uses the offline placement, the value both entries hold.</summary>
    public static ADType PlacementFor(int sceneId) => sceneId switch
    {
        1 => ADType.OutLine,
        2 => ADType.OutLine,
        _ => ADType.OutLine,
    };

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CloseBtn?.OnClick.RemoveAllListeners();
        CloseBtn?.OnClick.AddListener(() => Close());
        if (loopSv != null)
        {
            loopSv.CellSource = this;
            loopSv.DataSource = this;
        }
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The rows must be in place before the fill, which takes the list's length from them; with
        // no table the list is empty.
        _rows = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetAllDataRows() ?? [];
        ShowLoopSv(false);
        Words.Start();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Words.Stop();
        base.OnClose(isShutdown, userData);
    }


    /// <summary>
    /// True redraws the cells in place with the count unchanged; false sets the count from the rows
    /// and refills from the first one. A change in the number of rows therefore needs false.
    /// </summary>
    public void ShowLoopSv(bool refresh)
    {
        ItemGO?.SetActive(false);
        Trans2ItemDic ??= [];
        if (loopSv == null) return;
        if (refresh) loopSv.RefreshCells();
        else
        {
            loopSv.TotalCount = _rows.Length;
            loopSv.RefillCells(0);
        }
    }

    /// <summary>
    /// Takes a pooled cell before copying the template. Both kinds go under the template's parent,
    /// so ItemGO must be set and must sit inside the list's content.
    /// </summary>
    public Transform GetObject()
    {
        var content = ItemGO!.Transform.Parent;
        if (_pool.TryPop(out var cell))
        {
            cell.SetParent(content, false);
            cell.SceneObject.SetActive(true);
            return cell;
        }
        var made = World.Instantiate(ItemGO, content);
        made.SetActive(true);
        return made.Transform;
    }

    /// <summary>
    /// The cell is hidden and moved under the form itself, which leaves the list's content without
    /// idle cells; GetObject reverses both steps.
    /// </summary>
    public void ReturnObject(Transform cell)
    {
        cell.SceneObject.SetActive(false);
        cell.SetParent(Transform, false);
        _pool.Push(cell);
    }

    public void ProvideData(Transform cell, int index)
    {
        Trans2ItemDic ??= [];
        if (!Trans2ItemDic.TryGetValue(cell, out var item))
        {
            item = new MapItem();
            item.Init(cell);
            Trans2ItemDic[cell] = item;
        }
        // An index outside the rows leaves the cell with whatever it showed before.
        if (index < 0 || index >= _rows.Length) return;
        var row = _rows[index];
        item.Base = row;
        InitBtnClick(item);
        int id = row.Id;
        bool unlocked = Global.Instance.GetUnlockSceneList().Contains(id);
        // The lock is tested first, so a map missing from the unlocked list reads 0 even if it is
        // the current one.
        item.LockStatus = !unlocked ? 0 : id == Global.Instance.CurrentSceneId ? 2 : 1;
        item.BtnStatus = 0;
        int all = LockingData.GetAllUnlockCount(id);
        // The running game's count wins, even when it is 0; the stored record is read only when
        // there is no running game data, and a map without a record counts 0.
        int done = ProcedureMain.Current?.GetGame()?.CurrentLockingData?.GetUnlockCount(id) ?? LockingData.Stored(id)?.UnlockedList.Count ?? 0;
        if (item.text_name != null) item.text_name.Text = row.Words != 0 ? LanguageTool.GetLang(row.Words) : row.Name;
        if (item.text_pro != null) item.text_pro.Text = unlocked ? string.Create(CultureInfo.InvariantCulture, $"{done}/{all}") : "";
        // With 3 of 12 points done the bar fills to 0.25 beside the text "3/12". A total of 0
        // gives an empty bar instead of a division by zero, and the clamp holds the bar at full if
        // done exceeds the total.
        if (item.image_pro != null) item.image_pro.FillAmount = unlocked && all > 0 ? Math.Clamp(done / (float)all, 0, 1) : 0;
        if (item.text_unlock != null) item.text_unlock.Text = LanguageTool.GetLang(WordLocked);
        if (item.text_money != null) item.text_money.Text = "";
        // Comes last because it reads the LockStatus and BtnStatus set above.
        item.RefreshStatus();
    }

    /// <summary>
    /// Runs on each bind, so the old listeners go first; otherwise a cell bound three times would
    /// answer one tap three times. The handlers capture the item, not the row, and so act on the
    /// row bound at the time of the tap.
    /// </summary>
    private void InitBtnClick(MapItem item)
    {
        item.btn_go?.OnClick.RemoveAllListeners();
        item.btn_go?.OnClick.AddListener(() => OnChangeStageClick(item));
        item.btn_reward?.OnClick.RemoveAllListeners();
        item.btn_reward?.OnClick.AddListener(() => ShowLoopSv(true));
        item.btn_video?.OnClick.RemoveAllListeners();
        item.btn_video?.OnClick.AddListener(() => OnVideoClick(item));
    }

    /// <summary>Travels to the cell's map when it is unlocked and not the current one.</summary>
    public void OnChangeStageClick(MapItem item)
    {
        if (item.Base is not { } row) return;
        // Checked again at the tap, since the cell's buttons show the state of its last bind.
        if (row.Id == Global.Instance.CurrentSceneId || !Global.Instance.GetUnlockSceneList().Contains(row.Id)) return;
        ProcedureMain.Current?.GetGame()?.SwitchScene(row.Id, true);
        Close();
    }

    public void OnVideoClick(MapItem item)
    {
        int scene = Global.Instance.CurrentSceneId;
        AdManager.Instance?.ShowRewardedAd(scene.ToString(CultureInfo.InvariantCulture), PlacementFor(scene), result =>
        {
            // The result arrives through a callback, by which time the form may no longer be
            // available; the list is then left alone and no tip is shown.
            if (!Available) return;
            if (result == RewardedVideoResult.Success) ShowLoopSv(true);
            else if (result == RewardedVideoResult.Fail)
            {
                UIFunc.ShowSpecialTipOfWords(TradeArea.WordVideoFailed);
                VibrateManager.Instance.Vibration(TradeArea.VibrateVideoFailed);
            }
        });
    }
}

/// <summary>One cell of the map picker, bound to the cell's widgets.</summary>
public sealed class MapItem
{
    public Transform? trans;
    public Label? text_name;
    public Image? image_pro;
    public Label? text_pro;
    public SceneObject? btn_cur;
    public GMButton? btn_go;
    public GMButton? btn_lock;
    public Label? text_unlock;
    public GMButton? btn_reward;
    public GMButton? btn_video;
    public SceneObject? btn_unreward;
    public SceneObject? btn_unvideo;
    public Label? text_money;
    /// <summary>
    /// Null until the first bind with a valid index; OnChangeStageClick ignores the tap in that
    /// case.
    /// </summary>
    public TBStageBase? Base;

    /// <summary>0 locked (lock button), 1 unlocked and not current (travel button), 2 the current map (badge).</summary>
    public int LockStatus { get; set; }

    /// <summary>1 reward and video available, 0 their unavailable look, anything else all four hidden.</summary>
    public int BtnStatus { get; set; }

    /// <summary>
    /// Runs once per cell, when ProvideData first meets it. A widget missing from the template
    /// leaves its field null, and the code that uses these fields skips nulls.
    /// </summary>
    public void Init(Transform cell)
    {
        trans = cell;
        text_name = Find(cell, "left_top/name")?.GetComponent<Label>();
        image_pro = Find(cell, "left_top/image_pro")?.GetComponent<Image>();
        text_pro = Find(cell, "left_top/text_pro")?.GetComponent<Label>();
        btn_cur = Find(cell, "right_top/btn_cur");
        btn_go = Find(cell, "right_top/btn_go")?.GetComponent<GMButton>();
        btn_lock = Find(cell, "right_top/btn_lock")?.GetComponent<GMButton>();
        text_unlock = Find(cell, "right_top/btn_lock/name")?.GetComponent<Label>();
        btn_reward = Find(cell, "center_bottom/btn_reward")?.GetComponent<GMButton>();
        btn_video = Find(cell, "center_bottom/btn_video")?.GetComponent<GMButton>();
        btn_unreward = Find(cell, "center_bottom/btn_unreward");
        btn_unvideo = Find(cell, "center_bottom/btn_unvideo");
        text_money = Find(cell, "center_bottom/text_money")?.GetComponent<Label>();
    }

    private static SceneObject? Find(Transform cell, string path) => cell.Find(path)?.SceneObject;

    public void RefreshStatus()
    {
        btn_go?.SceneObject.SetActive(LockStatus == 1);
        btn_cur?.SetActive(LockStatus == 2);
        btn_lock?.SceneObject.SetActive(LockStatus == 0);
        // False for a locked cell, which hides all four reward and video objects whatever
        // BtnStatus holds. With LockStatus 2 and BtnStatus 0, the badge and the two unavailable
        // looks show.
        bool pair = LockStatus is 1 or 2;
        btn_reward?.SceneObject.SetActive(pair && BtnStatus == 1);
        btn_video?.SceneObject.SetActive(pair && BtnStatus == 1);
        btn_unreward?.SetActive(pair && BtnStatus == 0);
        btn_unvideo?.SetActive(pair && BtnStatus == 0);
    }
}
