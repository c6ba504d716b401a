using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;

namespace BrenvoGames;

/// <summary>
/// What tells of money that came into the game or went out of it, held until the write of the
/// store that carries the change: the log's money lines ("money in: 600 ore, reason
/// GAD_FALLSTONE") and the host's report of each wallet change with a reason. A line therefore
/// never says that the player was given something that a kill at that moment would take back;
/// a kill before the write leaves the old state and no line of it. They follow every write of
/// the store, in the order of the changes (a failed write is logged by the store before them),
/// and come out at once when no store holds the game's values (a test without one).
/// </summary>
public static class MoneyFlows
{
    private readonly record struct Flow(string? Line, bool Report, int Scene, int Cash, int Ingots, int Num, int Reason, int Kind);

    private static readonly List<Flow> s_waiting = [];

    static MoneyFlows() => ResetRegistry.Register(typeof(MoneyFlows), static () => s_waiting.Clear());

    /// <summary>Lines and reports waiting for the next write of the store.</summary>
    public static int Waiting => s_waiting.Count;

    /// <summary>Logs a money line of something other than a wallet change (a payment onto a pile, goods spent) once the next write carries it.</summary>
    public static void Report(string line) => Add(new Flow(line, false, 0, 0, 0, 0, 0, 0));

    /// <summary>A wallet change: its line (if it has one) and the host's report, once the next write carries it.</summary>
    internal static void WalletChanged(string? line, int scene, int cash, int ingots, int num, int reason, int kind) =>
        Add(new Flow(line, true, scene, cash, ingots, num, reason, kind));

    private static void Add(in Flow flow)
    {
        s_waiting.Add(flow);
        if (GameEntry.Setting is not { AfterWrite: not null }) Written();
    }

    /// <summary>The store was written (or had nothing to write): what it carries is told now.</summary>
    internal static void Written()
    {
        if (s_waiting.Count == 0) return;
        var ads = AdManager.Instance;
        int n = s_waiting.Count;
        for (int i = 0; i < n; i++)
        {
            var f = s_waiting[i];
            if (f.Line != null) Log.Info(f.Line);
            if (f.Report) ads?.SendCashChangeEvent(f.Scene, f.Cash, f.Ingots, f.Num, f.Reason, f.Kind);
        }
        s_waiting.RemoveRange(0, n);
    }
}
