namespace BrenvoGames;

/// <summary>
/// A screen whose code writes its words: they are written when it opens and again at every
/// language change while it is open.
/// </summary>
public abstract class WordWritingForm : UGuiForm
{
    private LanguageFollow? _languageFollow;

    /// <summary>Writes every word and picture the screen's code sets.</summary>
    protected abstract void WriteWords();

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        WriteWords();
        (_languageFollow ??= new LanguageFollow(WriteWords)).Start();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        _languageFollow?.Stop();
        base.OnClose(isShutdown, userData);
    }
}
