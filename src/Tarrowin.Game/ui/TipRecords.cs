namespace BrenvoGames;

/// <summary>
/// A special tip: one line per text. What <see cref="UIFunc.ShowSpecialTip(string, Action?)"/> returns
/// takes it away early. A tip made of words of the words table keeps their ids (<see cref="WordIds"/>,
/// one per line) and is written again in the new language while it shows; so is a one-line tip
/// written from words with a figure in them, which keeps how it is written (<see cref="Write"/>).
/// </summary>
public sealed class SpecialData
{
    public List<string> Words = [];
    public int[]? WordIds;
    public Func<string>? Write;
    public Action? finishAction;
}

/// <summary>A plain tip.</summary>
public sealed class TipsData
{
    public string content = "";
    public Action? finishAction;
}

public enum DiaLogType
{
    StagePlay = 0,
}

/// <summary>What the common yes/no dialog shows and runs.</summary>
public sealed class CommonDialogData
{
    public DiaLogType type;
    public Action? SuccessHandle;
    public Action? FailHandle;
}
