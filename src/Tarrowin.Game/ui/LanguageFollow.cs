using Tarrowin.Framework.Events;

namespace BrenvoGames;

/// <summary>
/// The language-change subscription of a screen whose code writes words: started when the screen
/// opens, stopped when it closes, at most one subscription at a time.
/// </summary>
public sealed class LanguageFollow(Action onChange)
{
    private bool _subscribed;

    public void Start()
    {
        if (_subscribed || GameEntry.Event is not { } events) return;
        _subscribed = true;
        EventExtension.Subscribe(events, CustomEventType.LangugeChange, OnChange);
    }

    public void Stop()
    {
        if (_subscribed && GameEntry.Event is { } events) EventExtension.Unsubscribe(events, CustomEventType.LangugeChange, OnChange);
        _subscribed = false;
    }

    private void OnChange(object? sender, GameEventArgs e) => onChange();
}
