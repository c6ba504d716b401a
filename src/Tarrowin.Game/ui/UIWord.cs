using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Events;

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

    private bool _subscribed;

    protected override void Start()
    {
        Refresh();
        if (GameEntry.Event is { } events)
        {
            EventExtension.Subscribe(events, CustomEventType.LangugeChange, OnLanguageChange);
            _subscribed = true;
        }
    }

    private void OnLanguageChange(object? sender, GameEventArgs e) => Refresh();

    public void Refresh()
    {
        if (WordId == 0 || GetComponent<Label>() is not { } label) return;
        string text = LanguageTool.GetLang(WordId);
        if (text.Length > 0) label.Text = text;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && GameEntry.Event is { } events) EventExtension.Unsubscribe(events, CustomEventType.LangugeChange, OnLanguageChange);
    }
}
