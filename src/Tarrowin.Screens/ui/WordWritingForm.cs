namespace BrenvoGames;

/// <summary>
/// A screen whose code writes its words: they are written when it opens and again at every
/// language change while it is open. The tips it shows about itself go when it closes.
/// </summary>
public abstract class WordWritingForm : UGuiForm
{
    private LanguageFollow? _languageFollow;
    private readonly List<SpecialData> _tips = [];

    /// <summary>A special tip about this screen (why a press did nothing), taken away when the screen closes.</summary>
    protected void Tip(string text) => _tips.Add(UIFunc.ShowSpecialTip(text));

    /// <summary>The same with a word of the words table; it follows a language change while it shows.</summary>
    protected void Tip(int wordId) => _tips.Add(UIFunc.ShowSpecialTipOfWords(wordId));

    /// <summary>The same with words and a figure: <paramref name="write"/> writes the line again at a language change.</summary>
    protected void Tip(Func<string> write) => _tips.Add(UIFunc.ShowSpecialTipOfWords(write));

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
        foreach (var tip in _tips) UIFunc.RemoveSpecialTip(tip);
        _tips.Clear();
        base.OnClose(isShutdown, userData);
    }
}
