using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Localization;

namespace BrenvoGames;

/// <summary>
/// The list-style language picker ("LangueUI"): one cell per language, built from the
/// <see cref="Item"/> template under <see cref="Content"/>, each with its flag ("Icon") and the
/// mark of the language in use ("Choose"). Tapping another language's cell moves the mark,
/// switches the language (every screen reads its words again) and closes the picker at once.
/// The settings dialog's flag switch is the way players change the language; this picker is
/// opened by the script word "debug language-list 1".
/// </summary>
public sealed class LangueUI : UGuiForm
{
    public const string FormName = "LangueUI";

    /// <summary>The cells' languages and flags, in list order.</summary>
    public static readonly IReadOnlyList<(Language Language, string Picture)> Languages =
    [
        (Language.ChineseSimplified, "Common/set_Chinese"),
        (Language.English, "Common/set__English"),
    ];

    [FieldInfo("The cell template (children \"Icon\" and \"Choose\", a GMButton); hidden itself.")]
    public SceneObject? Item;

    [FieldInfo("Where the cells go.")]
    public Transform? Content;

    [FieldInfo("Closes the picker with the fade.")]
    public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;

    private readonly List<(Language Language, SceneObject Cell, SceneObject? Choose)> _cells = [];

    /// <summary>The language whose cell carries the mark, or null while none does.</summary>
    public Language? Marked
    {
        get
        {
            foreach (var (language, _, choose) in _cells) if (choose != null && choose.ActiveSelf) return language;
            return null;
        }
    }

    /// <summary>The cell of <paramref name="language"/> (tests and scripts tap it).</summary>
    public GMButton? CellButton(Language language)
    {
        foreach (var (l, cell, _) in _cells) if (l == language) return cell.GetComponent<GMButton>();
        return null;
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CloseBtn?.OnClick.RemoveAllListeners();
        CloseBtn?.OnClick.AddListener(() => Close());
        if (Item == null || Content == null) return;
        Item.SetActive(false);
        foreach (var (language, picture) in Languages)
        {
            var cell = World.Instantiate(Item, Content);
            cell.Name = "Item " + language;
            cell.SetActive(true);
            if (cell.Transform.Find("Icon")?.SceneObject.GetComponent<Image>() is { } icon) LoadImageTool.LoadImage(icon, picture, true);
            var choose = cell.Transform.Find("Choose")?.SceneObject;
            _cells.Add((language, cell, choose));
            var chosen = language;
            cell.GetComponent<GMButton>()?.OnClick.AddListener(() => OnCellClick(chosen));
        }
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        MarkCurrent(LanguageTool.IsChinese ? Language.ChineseSimplified : Language.English);
    }

    private void MarkCurrent(Language language)
    {
        foreach (var (l, _, choose) in _cells) choose?.SetActive(l == language);
    }

    private void OnCellClick(Language language)
    {
        if (Marked == language) return;
        MarkCurrent(language);
        Global.Instance.SetLanguage(language);
        Close(true);
    }
}
