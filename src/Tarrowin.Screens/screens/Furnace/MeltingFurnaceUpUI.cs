/*
 * Shows the furnace's level beside the next one and passes upgrade requests to
 * MeltingFurnaceManager, which supplies the level and the current row. Refresh reads them again
 * together with the next TBSmelter row, and a missing next row is what marks the top level.
 * WriteWords fills the dialog through Refresh, and OnclickBtn calls it again after an upgrade, so
 * the open dialog moves on to the following step.
 */
using System.Globalization;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The smelter's upgrade dialog ("MeltingFurnaceUpUI", group "Default"), opened by the furnace's
/// upgrade sign: the level, the smelting speed and the capacity now and after the upgrade, and the
/// cash price. An upgrade keeps the dialog open on the next step; the top level shows its own lines.
/// </summary>
public sealed class MeltingFurnaceUpUI : WordWritingForm
{
    public const string FormName = ScreenNames.MeltingFurnaceUpUI;

    public const int WordSpeed = 200060, WordCapacity = 200061, WordDescribe = 200170, WordName = 200171, WordUnit = 200172, WordShort = 200091;
    public const int VibrateShort = 1005;
    public const string LevelUpState = "MeltingFurnaceUpUI_anima";

    [FieldInfo("Line one (speed) while a next level exists.")] public SceneObject? DecOneEntity;
    [FieldInfo("Line one at the top level.")] public SceneObject? DecOneMaxEntity;
    [FieldInfo("Line two (capacity) while a next level exists.")] public SceneObject? DecTwoEntity;
    [FieldInfo("Line two at the top level.")] public SceneObject? DecTwoMaxEntity;
    [FieldInfo("The speed now.")] public Label? DecOneText;
    [FieldInfo("The speed after the upgrade.")] public Label? DecOneUpText;
    [FieldInfo("The unit after the next speed.")] public Label? UnitText;
    [FieldInfo("The speed at the top.")] public Label? DecOneMaxText;
    [FieldInfo("The capacity now.")] public Label? DecTwoText;
    [FieldInfo("The capacity after the upgrade.")] public Label? DecTwoUpText;
    [FieldInfo("The capacity at the top.")] public Label? DecTwoMaxText;
    [FieldInfo("The price; its parent is the price group.")] public Label? CurrencyText;
    [FieldInfo("The dialog's title.")] public Label? NameText;
    [FieldInfo("The furnace level.")] public Label? LevelText;
    [FieldInfo("The dialog's description.")] public Label? BgText;
    [FieldInfo("Close.")] public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;
    [FieldInfo("Upgrade; its child Image carries the lettered caption.")] public GMButton? UpBtn;
    [FieldInfo("Plays the level-up pulse.")] public Animator? LvUpAnimator;

    /// <summary>
    /// Copies taken by Refresh; they do not follow the manager until it runs again.
    /// </summary>
    private int _level;
    private TBSmelter? _row;
    /// <summary>
    /// Null at the top level, which also turns a press of the upgrade button into a no-op.
    /// </summary>
    private TBSmelter? _nextRow;

    /// <summary>The level the dialog shows (tests).</summary>
    public int ShownLevel => _level;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CloseBtn?.OnClick.AddListener(() => Close(true));
        UpBtn?.OnClick.AddListener(OnclickBtn);
    }

    protected override void WriteWords()
    {
        // The lines built in Refresh contain translated words too, so they are rewritten along
        // with the title and description.
        Refresh();
        if (NameText != null) NameText.Text = LanguageTool.GetLang(WordName);
        if (BgText != null) BgText.Text = LanguageTool.GetLang(WordDescribe);
    }

    /// <summary>
    /// The table is keyed by level; a missing table or level gives null.
    /// </summary>
    private static TBSmelter? Row(int level) => GameEntry.DataTable?.GetDataTable<TBSmelter>()?.GetDataRow(level);

    private void Refresh()
    {
        var furnace = MeltingFurnaceManager.Instance;
        _level = furnace.Level;
        _row = furnace.Row;
        // With rows for levels 1 to 5, level 4 finds row 5 and offers an upgrade, while level 5
        // looks for row 6, gets null and shows the top lines.
        _nextRow = Row(_level + 1);
        if (LevelText != null) LevelText.Text = "Lv." + _level.ToString(CultureInfo.InvariantCulture);
        string unit = LanguageTool.GetLang(WordUnit);
        // Without a current row, speed and capacity are shown from 0 instead of failing.
        int speed = _row?.Speed ?? 0, capacity = _row?.CapacityNum ?? 0;
        bool next = _nextRow != null;
        if (UpBtn != null) UpBtn.Interactable = next;
        // The two sets of lines are switched in opposition, so each line shows either its upgrade
        // form or its top form.
        DecOneEntity?.SetActive(next);
        DecTwoEntity?.SetActive(next);
        DecOneMaxEntity?.SetActive(!next);
        DecTwoMaxEntity?.SetActive(!next);
        // Hides the whole price group through the label's parent, not just the number.
        CurrencyText?.SceneObject.Transform.Parent?.SceneObject.SetActive(next);
        var picture = UpBtn?.SceneObject.GetComponent<Image>();
        // Found by its name in the button's hierarchy, so renaming that child leaves the caption
        // picture unchanged.
        var caption = UpBtn?.Transform.Find("Image")?.SceneObject.GetComponent<Image>();
        if (_nextRow != null)
        {
            if (DecOneText != null) DecOneText.Text = LanguageTool.GetLang(WordSpeed) + ":   " + UIFunc.ShiftNum(speed) + unit;
            if (DecOneUpText != null) DecOneUpText.Text = UIFunc.ShiftNum(_nextRow.Speed);
            // The next speed has its unit in a separate label, while the current speed carries it
            // inside its own text.
            if (UnitText != null) UnitText.Text = unit;
            if (DecTwoText != null) DecTwoText.Text = LanguageTool.GetLang(WordCapacity) + ":   " + UIFunc.ShiftNum(capacity);
            if (DecTwoUpText != null) DecTwoUpText.Text = UIFunc.ShiftNum(_nextRow.CapacityNum);
            // The price comes from the next level's row, so Spent is the cost of reaching that
            // level.
            if (CurrencyText != null) CurrencyText.Text = UIFunc.ShiftNum(_nextRow.Spent);
            // The caption is lettered art, so it is loaded for the language in use.
            if (picture != null) LoadImageTool.LoadImage(picture, "Common/comm_btn_h", false);
            if (caption != null) LoadImageTool.LoadImage(caption, "ChineseArtFont/comm_btn_h_matsj", true);
        }
        else
        {
            if (DecOneMaxText != null) DecOneMaxText.Text = LanguageTool.GetLang(WordSpeed) + ":" + UIFunc.ShiftNum(speed) + unit;
            if (DecTwoMaxText != null) DecTwoMaxText.Text = LanguageTool.GetLang(WordCapacity) + ":" + UIFunc.ShiftNum(capacity);
            // The top level swaps both the button's picture and its caption; the other branch sets
            // both as well, so neither keeps a picture from an earlier state.
            if (picture != null) LoadImageTool.LoadImage(picture, "Common/comm_btn_hs", false);
            if (caption != null) LoadImageTool.LoadImage(caption, "ChineseArtFont/comm_btn_hs_matdjym", true);
        }
    }

    private void OnclickBtn()
    {
        if (_nextRow == null) return;
        // The manager decides whether the upgrade happens; this method only reacts to its answer.
        // A result other than the two below leaves the dialog as it is.
        switch (MeltingFurnaceManager.Instance.RequestUpgrade())
        {
            case FurnaceUpgrade.ShortOfCash:
                VibrateManager.Instance.Vibration(VibrateShort);
                Tip(WordShort);
                break;
            case FurnaceUpgrade.Upgraded:
                LvUpAnimator?.Play(LevelUpState, 0, 0f);
                // Needed because level, rows and price on show are still those from before the
                // upgrade; it also disables the button if the top was just reached.
                Refresh();
                break;
        }
    }
}
