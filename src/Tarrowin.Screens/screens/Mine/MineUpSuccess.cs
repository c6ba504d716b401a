/*
 * Shows the result of a mine upgrade, opened by MineUpUi once its upgrade request has succeeded.
 * It takes nothing from the opener: WriteWords reads the mine's current level from MountainSystem
 * and looks up that level's row for the picture and name. The captions and the stone count come
 * from MineUpUi, so both dialogs word and count them alike.
 */
using System.Globalization;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>The card after a mine upgrade ("MineUpSucces", group "Default"): the new level's stone, name, level and stone count.</summary>
public sealed class MineUpSuccess : WordWritingForm
{
    public const string FormName = ScreenNames.MineUpSucces;

    public const int WordUpgraded = 200181;

    [FieldInfo("The card's heading.")] public Label? BgText;
    [FieldInfo("The new level's stone.")] public Image? Icon;
    [FieldInfo("The stone's glow behind it.")] public Image? EffectIcon;
    [FieldInfo("The caption of the level.")] public Label? DecOneText;
    [FieldInfo("The new level's name.")] public Label? MinName;
    [FieldInfo("The new level.")] public Label? DecOneValueText;
    [FieldInfo("The caption of the stone count.")] public Label? DecTwoText;
    [FieldInfo("The new stone count.")] public Label? DecTwoValueText;
    [FieldInfo("Close.")] public GMButton? EnterBtn;

    public override Button? EscapeButton => EnterBtn;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        EnterBtn?.OnClick.AddListener(() => Close(true));
    }

    protected override void WriteWords()
    {
        int level = MountainSystem.Instance.MountainLevel;
        // Null when the table or the level's row is absent: the pictures then stay as they are and
        // the name is emptied, while the level number is still written.
        var row = GameEntry.DataTable?.GetDataTable<TBMineLevel>()?.GetDataRow(level);
        if (BgText != null) BgText.Text = LanguageTool.GetLang(WordUpgraded);
        if (row != null)
        {
            if (Icon != null) LoadImageTool.LoadImage(Icon, "Icon/" + row.StoneIcon, false);
            if (EffectIcon != null) LoadImageTool.LoadImage(EffectIcon, "Icon/" + row.StoneIcon, false);
        }
        if (DecOneText != null) DecOneText.Text = LanguageTool.GetLang(MineUpUi.WordMineLevel) + ":";
        if (DecOneValueText != null) DecOneValueText.Text = level.ToString(CultureInfo.InvariantCulture);
        if (DecTwoText != null) DecTwoText.Text = LanguageTool.GetLang(MineUpUi.WordStones) + ":";
        if (MinName != null) MinName.Text = row == null ? "" : LanguageTool.GetLang(row.Name);
        // Counts the loaded mine's slots first; the row's StoneNum serves only when there are
        // none, and 0 when the row is null too.
        if (DecTwoValueText != null) DecTwoValueText.Text = UIFunc.ShiftNum(MineUpUi.Stones(row));
    }
}
