/*
 * Shows what the next mine level brings and costs, and carries out the upgrade. Opening first
 * fixes whether the player's level allows it, then WriteWords calls Refresh, which reads the
 * current and next level rows, fills either the "now and after" or the top-level labels, and ends
 * with ResetButton. A click relies on those stored rows and that stored decision. Only the click
 * finds out whether the money suffices, through MountainSystem.RequestUpgrade; success opens
 * MineUpSuccess and closes this dialog.
 */
using System.Globalization;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The mine's upgrade dialog ("MineUpUi", group "Default"), opened by the mine's upgrade sign: the
/// mine level and stone count now and after the upgrade, and its price in cash or ore. It upgrades
/// the mine, or says why not (player level too low, too little money).
/// </summary>
public sealed class MineUpUi : WordWritingForm
{
    public const string FormName = ScreenNames.MineUpUi;

    public const int WordMineLevel = 200174, WordStones = 200175, WordDescribe = 200180, WordNeedLevel = 200185, WordShort = 200091;
    public const int VibrateShort = 1005;

    [FieldInfo("The stone of the next level (of this one at the top).")] public Image? Icon;
    [FieldInfo("Line one while a next level exists.")] public SceneObject? DecOneEntity;
    [FieldInfo("Line one at the top level.")] public SceneObject? DecOneMaxEntity;
    [FieldInfo("Line two while a next level exists.")] public SceneObject? DecTwoEntity;
    [FieldInfo("Line two at the top level.")] public SceneObject? DecTwoMaxEntity;
    [FieldInfo("The mine level now.")] public Label? DecOneText;
    [FieldInfo("The mine level after the upgrade.")] public Label? DecOneUpText;
    [FieldInfo("The mine level at the top.")] public Label? DecOneMaxText;
    [FieldInfo("The stone count now.")] public Label? DecTwoText;
    [FieldInfo("The stone count after the upgrade.")] public Label? DecTwoUpText;
    [FieldInfo("The stone count at the top.")] public Label? DecTwoMaxText;
    [FieldInfo("The price.")] public Label? CurrencyText;
    [FieldInfo("The level's name.")] public Label? NameText;
    [FieldInfo("The dialog's description.")] public Label? BgText;
    [FieldInfo("Cash or ore.")] public Image? CurrencyIcon;
    [FieldInfo("Close.")] public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;
    [FieldInfo("Upgrade; its children State1 (caption) and State2 (the level needed, in Text).")] public GMButton? UpBtn;

    private int _level;
    private TBMineLevel? _row;
    /// <summary>
    /// Null means there is no next level to buy; Refresh, ResetButton and OnclickBtn all treat that
    /// as the top level.
    /// </summary>
    private TBMineLevel? _nextRow;
    /// <summary>
    /// Set only in OnOpen, while Refresh reads the rows again at each call. A player level gained
    /// while the dialog is open therefore counts from the next opening.
    /// </summary>
    private bool _canLevelUp;

    /// <summary>Whether this opening allows the upgrade.</summary>
    public bool CanUpgrade => _canLevelUp;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CloseBtn?.OnClick.AddListener(() => Close(true));
        UpBtn?.OnClick.AddListener(OnclickBtn);
    }

    protected override void OnOpen(object? userData)
    {
        // Decided once per opening, before the words are written.
        _canLevelUp = CanLevelUp();
        base.OnOpen(userData);
    }

    protected override void WriteWords()
    {
        Refresh();
        if (BgText != null) BgText.Text = LanguageTool.GetLang(WordDescribe);
    }

    /// <summary>
    /// The stones the mine has: one in each of its slots, at every level (the level decides only
    /// their kind); the level row's count where no mine is loaded.
    /// </summary>
    public static int Stones(TBMineLevel? row) => MountainSystem.Instance.Mountains.Count is > 0 and var slots ? slots : row?.StoneNum ?? 0;

    /// <summary>
    /// Null when the table is not loaded or has no row for the level; callers use that to recognise
    /// the top level.
    /// </summary>
    private static TBMineLevel? Row(int level) => GameEntry.DataTable?.GetDataTable<TBMineLevel>()?.GetDataRow(level);

    /// <summary>
    /// Checks level only, not money. With the mine at level 3 it reads row 4; if that row's
    /// PlayerLvel is 10, a player at level 10 passes and one at 9 does not. No next row or no
    /// player gives false.
    /// </summary>
    private static bool CanLevelUp()
    {
        var next = Row(MountainSystem.Instance.MountainLevel + 1);
        var player = ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer();
        return next != null && player != null && player.Level >= next.PlayerLvel;
    }

    public static string GetCurrencIcon(GetItemWay way) => way switch
    {
        GetItemWay.Ore => "Icon/3",
        GetItemWay.Cash => "Icon/1",
        _ => "",
    };

    private void Refresh()
    {
        _level = MountainSystem.Instance.MountainLevel;
        _row = Row(_level);
        _nextRow = Row(_level + 1);
        if (NameText != null) NameText.Text = _row == null ? "" : LanguageTool.GetLang(_row.Name);
        // Without a row for the current level, the number held by MountainSystem is shown instead.
        string one = LanguageTool.GetLang(WordMineLevel) + ":      " + UIFunc.ShiftNum(_row?.Minelevel ?? _level);
        string two = LanguageTool.GetLang(WordStones) + ":    " + UIFunc.ShiftNum(Stones(_row));
        bool next = _nextRow != null;
        DecOneEntity?.SetActive(next);
        DecTwoEntity?.SetActive(next);
        DecOneMaxEntity?.SetActive(!next);
        DecTwoMaxEntity?.SetActive(!next);
        // Switches the price label's parent, so whatever else sits under it disappears with the
        // price at the top level.
        CurrencyText?.SceneObject.Transform.Parent?.SceneObject.SetActive(next);
        if (_nextRow != null)
        {
            if (DecOneText != null) DecOneText.Text = one;
            if (DecOneUpText != null) DecOneUpText.Text = UIFunc.ShiftNum(_nextRow.Minelevel);
            if (DecTwoText != null) DecTwoText.Text = two;
            // While a mine is loaded this equals the count now, since Stones ignores the row when
            // there are slots: 6 slots show 6 on both sides. The rows' own counts appear only with
            // no slots.
            if (DecTwoUpText != null) DecTwoUpText.Text = UIFunc.ShiftNum(Stones(_nextRow));
            if (CurrencyIcon != null) LoadImageTool.LoadImage(CurrencyIcon, GetCurrencIcon((GetItemWay)_nextRow.CostType), false);
            if (CurrencyText != null) CurrencyText.Text = UIFunc.ShiftNum(_nextRow.Cost);
            if (Icon != null) LoadImageTool.LoadImage(Icon, "Icon/" + _nextRow.StoneIcon, false);
        }
        else
        {
            if (DecOneMaxText != null) DecOneMaxText.Text = one;
            if (DecTwoMaxText != null) DecTwoMaxText.Text = two;
            if (Icon != null && _row != null) LoadImageTool.LoadImage(Icon, "Icon/" + _row.StoneIcon, false);
        }
        // Must come after the rows are read, because the button's look depends on _nextRow.
        ResetButton();
    }

    private void ResetButton()
    {
        if (UpBtn == null) return;
        var state1 = UpBtn.Transform.Find("State1")?.SceneObject;
        var state2 = UpBtn.Transform.Find("State2")?.SceneObject;
        var picture = UpBtn.SceneObject.GetComponent<Image>();
        // Stays clickable when the player's level is too low, so that OnclickBtn can answer with
        // the level needed; only the top level disables it.
        UpBtn.Interactable = _nextRow != null;
        // State1 and State2 are never active together: State2 appears only when a next level
        // exists but the player's level is too low, and State1 covers the other cases, including
        // the top level.
        state1?.SetActive(_canLevelUp || _nextRow == null);
        state2?.SetActive(!_canLevelUp && _nextRow != null);
        var state1Picture = state1?.GetComponent<Image>();
        if (_canLevelUp)
        {
            if (picture != null) LoadImageTool.LoadImage(picture, "Common/comm_btn_h", false);
            if (state1Picture != null) LoadImageTool.LoadImage(state1Picture, "ChineseArtFont/comm_btn_h_matsj", true);
        }
        else if (_nextRow != null)
        {
            if (picture != null) LoadImageTool.LoadImage(picture, "Common/comm_btn_hs", false);
            if (UpBtn.Transform.Find("State2/Text")?.SceneObject.GetComponent<Label>() is { } need)
                need.Text = _nextRow.PlayerLvel.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            if (picture != null) LoadImageTool.LoadImage(picture, "Common/comm_btn_hs", false);
            if (state1Picture != null) LoadImageTool.LoadImage(state1Picture, "ChineseArtFont/comm_btn_hs_matdjym", true);
        }
    }

    // The player level the upgrade needs, inside the words around it.
    private static string NeedLevel(int level)
    {
        // The text holds its number's place as '|': "Reach level |!" with 7 gives "Reach level
        // 7!". Without a '|' the number goes at the end.
        var pieces = LanguageTool.GetLang(WordNeedLevel).Split('|');
        return pieces[0] + level.ToString(CultureInfo.InvariantCulture) + (pieces.Length > 1 ? pieces[1] : "");
    }

    private void OnclickBtn()
    {
        if (_nextRow == null) return;
        if (!_canLevelUp)
        {
            // Copied to a local so that the tip's function keeps this number even if a later
            // Refresh replaces _nextRow or sets it to null.
            int level = _nextRow.PlayerLvel;
            Tip(() => NeedLevel(level));
            return;
        }
        // A refusal leaves the dialog open, with a vibration and the "too little" tip, so the
        // player can try again.
        if (!MountainSystem.Instance.RequestUpgrade(_nextRow))
        {
            VibrateManager.Instance.Vibration(VibrateShort);
            Tip(WordShort);
            return;
        }
        Game.OpenForm(MineUpSuccess.FormName, Constant.UIGroupNames.DefaultGroup);
        Close(true);
    }
}
