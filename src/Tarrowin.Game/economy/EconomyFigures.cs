using Tarrowin.Engine.Scene;
namespace BrenvoGames;

/// <summary>
/// The economy's counts for the run report: the wallet, the bills paid at checkouts, collected
/// from piles and lying on them, the dishes cooked and served and the goods grown and carried
/// off. They outlive the map, because the report is written after the map has been left.
/// </summary>
public static class EconomyFigures
{
    private static long _paid, _collected, _cooked, _served, _produced, _carried;
    private static readonly List<CashRigster> _registers = [];
    private static int _lastOnPiles;

    static EconomyFigures()
    {
        ResetRegistry.Register(typeof(EconomyFigures), ResetForTests);
        Tarrowin.Engine.Hosting.RunReport.AddFigure("wallet", () => new Dictionary<string, int>
        {
            ["cash"] = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash),
            ["ore"] = CurrencyModule.Instance.GetCurrency(CurrencyType.Ore),
        });
        Tarrowin.Engine.Hosting.RunReport.AddFigure("bills", () => new Dictionary<string, long>
        {
            ["paid"] = _paid, ["collected"] = _collected, ["onPiles"] = OnPiles(),
        });
        Tarrowin.Engine.Hosting.RunReport.AddFigure("dishes", () => new Dictionary<string, long> { ["cooked"] = _cooked, ["served"] = _served });
        Tarrowin.Engine.Hosting.RunReport.AddFigure("goods", () => new Dictionary<string, long> { ["produced"] = _produced, ["carried"] = _carried });
    }

    /// <summary>Runs the static constructor, so the figures are listed from the start of the run.</summary>
    internal static void Touch() { }

    internal static void Register(CashRigster register)
    {
        if (!_registers.Contains(register)) _registers.Add(register);
    }

    internal static void Unregister(CashRigster register)
    {
        _lastOnPiles = OnPiles();
        _registers.Remove(register);
    }

    /// <summary>The money on the piles of the live registers (the last known sum once the map is gone).</summary>
    public static int OnPiles()
    {
        if (_registers.Count == 0) return _lastOnPiles;
        int sum = 0;
        foreach (var r in _registers) if (r.IsAlive()) sum += r.GetTotalCash();
        return _lastOnPiles = sum;
    }

    public static long PaidTotal => _paid;
    public static long CollectedTotal => _collected;
    public static long CookedTotal => _cooked;
    public static long ServedTotal => _served;
    public static long ProducedTotal => _produced;
    public static long CarriedTotal => _carried;

    internal static void Paid(int amount) => _paid += amount;
    internal static void Collected(int amount) => _collected += amount;
    internal static void DishCooked() => _cooked++;
    internal static void DishServed() => _served++;
    internal static void GoodProduced() => _produced++;
    internal static void GoodCarried() => _carried++;

    internal static void ResetForTests()
    {
        _paid = _collected = _cooked = _served = _produced = _carried = 0;
        _registers.Clear();
        _lastOnPiles = 0;
    }
}
