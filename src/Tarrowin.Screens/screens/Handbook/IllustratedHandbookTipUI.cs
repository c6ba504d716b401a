using System.Globalization;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The handbook's entry card ("IllustratedHandbookTipUI", group "Default"): one entry's picture,
/// name, description and up to three information lines. The handbook manager opens one card per
/// discovery; closing a card shows the next one, and the first card ever closed makes the
/// handbook button available.
/// </summary>
public sealed class IllustratedHandbookTipUI : UGuiForm
{
    public const string FormName = ScreenNames.IllustratedHandbookTipUI;

    [FieldInfo("The entry's picture.")]
    public Image? Icon;

    [FieldInfo("The entry's name.")]
    public Label? NameText;

    [FieldInfo("The entry's description.")]
    public Label? DecText;

    [FieldInfo("The first information line.")]
    public SceneObject? DecOne;

    [FieldInfo("The second information line.")]
    public SceneObject? DecTwo;

    [FieldInfo("The special (green) information line.")]
    public SceneObject? DecThree;

    [FieldInfo("The first line's text.")]
    public Label? DecOneText;

    [FieldInfo("The second line's text.")]
    public Label? DecTwoText;

    [FieldInfo("The special line's text.")]
    public Label? DecThreeText;

    [FieldInfo("The close button.")]
    public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;

    /// <summary>The entry the card shows, or null before the first.</summary>
    public TBarchives? Shown { get; private set; }

    private Subscription _events = Subscription.None;

    // The card is authored with room for all three lines; an entry with fewer gives back theirs.
    private RectTransform? _lines;
    private float _frameHeight, _frameY, _linesHeight, _spacing;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CloseBtn?.OnClick.AddListener(() =>
        {
            if (!IllustratedHandbookManager.Instance.IsFormManager) Game.OpenForm(IllustratedHandbookUI.FormName, Constant.UIGroupNames.DefaultGroup);
            Close();
        });
        _lines = DecOne?.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        _frameHeight = DialogFrame?.Rect.Height ?? 0;
        _frameY = DialogFrame?.AnchoredPosition.Y ?? 0;
        _linesHeight = _lines?.Rect.Height ?? 0;
        _spacing = _lines?.SceneObject.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0;
    }

    // The frame ends as far below the last line shown as below the third of a full card. Its top,
    // with the title and the close button, stays where every card has it.
    private void FitToLines()
    {
        if (DialogFrame is not { } frame || _lines == null || _frameHeight <= 0) return;
        float used = 0;
        int shown = 0;
        foreach (var line in (ReadOnlySpan<SceneObject?>)[DecOne, DecTwo, DecThree])
        {
            if (line is not { ActiveSelf: true } || line.GetComponent<RectTransform>() is not { } rect) continue;
            used += rect.Rect.Height;
            shown++;
        }
        if (shown > 1) used += _spacing * (shown - 1);
        float unused = MathF.Max(0, _linesHeight - used);
        _lines.SetSizeWithCurrentAnchors(1, _linesHeight - unused);
        frame.SetSizeWithCurrentAnchors(1, _frameHeight - unused);
        frame.AnchoredPosition = new System.Numerics.Vector2(frame.AnchoredPosition.X, _frameY + unused * (1 - frame.Pivot.Y));
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData is TBarchives row) Fill(row);
        _events.Dispose();
        var events = GameEntry.Event;
        _events = Subscription.Of(
            GameEvents.LangugeChange.Subscribe(events, OnLanguageChange),
            // The handbook shows the next queued card in this one's place.
            GameEvents.IllustratedHandbookTipClose.Subscribe(events, () => Close(true)));
    }

    private void OnLanguageChange()
    {
        if (Shown != null) Fill(Shown);
    }

    private void Fill(TBarchives row)
    {
        Shown = row;
        if (Icon != null) LoadImageTool.LoadImage(Icon, "Icon/" + row.PicIId, false);
        if (NameText != null) NameText.Text = LanguageTool.GetLang(row.ItemName);
        if (DecText != null) DecText.Text = LanguageTool.GetLang(row.ItemDescribe);
        var lines = row.IformationValues;
        DecOne?.SetActive(lines.Length > 0);
        DecTwo?.SetActive(lines.Length > 1);
        if (lines.Length > 0 && DecOneText != null) DecOneText.Text = LanguageTool.GetLang(lines[0]);
        if (lines.Length > 1 && DecTwoText != null) DecTwoText.Text = LanguageTool.GetLang(lines[1]);
        DecThree?.SetActive(row.SpecialIformation != 0);
        if (row.SpecialIformation != 0 && DecThreeText != null)
            DecThreeText.Text = "<color='#09FF00'>" + LanguageTool.GetLang(row.SpecialIformation) + "</color>";
        FitToLines();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        _events.Dispose();
        if (!isShutdown) IllustratedHandbookManager.Instance.TipClosed();
    }
}
