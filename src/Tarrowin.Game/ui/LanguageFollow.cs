namespace BrenvoGames;

/// <summary>
/// The language-change subscription of a screen whose code writes words: started when the screen
/// opens, stopped when it closes, at most one subscription at a time.
/// </summary>
public sealed class LanguageFollow(Action onChange)
{
    private Subscription _language = Subscription.None;

    public void Start()
    {
        if (!_language.IsActive) _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, onChange);
    }

    public void Stop() => _language.Dispose();
}
