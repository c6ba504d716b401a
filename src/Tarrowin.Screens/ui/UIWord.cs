using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// A fixed label of a screen in the game's language: the label on the same object shows word
/// <see cref="WordId"/> from its start and again at every language change. Labels that code
/// writes do not carry it.
/// </summary>
public sealed class UIWord : Behaviour
{
    [FieldInfo("Id of the words-table row the label shows.")]
    public int WordId;

    private Subscription _language = Subscription.None;

    protected override void Start()
    {
        Refresh();
        _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, Refresh);
    }

    public void Refresh()
    {
        if (WordId == 0 || GetComponent<Label>() is not { } label) return;
        string text = LanguageTool.GetLang(WordId);
        if (text.Length > 0) label.Text = text;
    }

    protected override void OnDestroy() => _language.Dispose();
}
