using Tarrowin.Engine.Scene;
namespace BrenvoGames;

/// <summary>
/// The economy's counts for the run report: the wallet, the bills paid at checkouts, collected
/// from piles and lying on them, taken by thieves and got back from them, what collecting paid
/// on top of a pile's last part bill (<c>roundedUp</c>) and what is unaccounted for, the dishes cooked and served and the goods grown and carried
/// off. They outlive the map, because the report is written after the map has been left.
/// </summary>
public static class EconomyFigures
{
    private static long _paid, _collected, _cooked, _served, _produced, _carried, _stolen, _recovered, _roundedUp;
    // The live registers and the map each stands on.
    private static readonly Dictionary<CashRigster, int> _registers = [];
    // The piles of registers whose map has been left, by map and register, as they were then.
    private static readonly Dictionary<(int Map, int Register), int> _leftPiles = [];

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
            ["stolen"] = _stolen, ["recovered"] = _recovered, ["roundedUp"] = _roundedUp, ["unaccounted"] = Unaccounted(),
        });
        Tarrowin.Engine.Hosting.RunReport.AddFigure("dishes", () => new Dictionary<string, long> { ["cooked"] = _cooked, ["served"] = _served });
        Tarrowin.Engine.Hosting.RunReport.AddFigure("goods", () => new Dictionary<string, long> { ["produced"] = _produced, ["carried"] = _carried });
    }

    /// <summary>Runs the static constructor, so the figures are listed from the start of the run.</summary>
    internal static void Touch() { }

    internal static void Register(CashRigster register)
    {
        int map = register.MapId;
        _registers[register] = map;
        // Back on its map: the live pile counts again (it was read from the save this map wrote).
        _leftPiles.Remove((map, register.BuildingId));
    }

    internal static void Unregister(CashRigster register)
    {
        if (!_registers.Remove(register, out int map)) return;
        // A register that replaces this one on the same map (a rebuilt building) already counts the pile.
        foreach (var (other, otherMap) in _registers)
            if (otherMap == map && other.BuildingId == register.BuildingId) return;
        _leftPiles[(map, register.BuildingId)] = register.GetTotalCash();
    }

    /// <summary>The money on every pile: the live registers' and those of the maps left, as they were left.</summary>
    public static int OnPiles()
    {
        int sum = 0;
        foreach (var (r, _) in _registers) if (r.IsAlive()) sum += r.GetTotalCash();
        foreach (var (_, total) in _leftPiles) sum += total;
        return sum;
    }

    /// <summary>
    /// Bills paid at checkouts that are neither collected, nor on a pile, nor in a thief's arms
    /// (taken and not caught: what a caught thief drops goes to the wallet, counted as recovered):
    /// paid − (collected + recovered) − on piles − (stolen − recovered). It is 0 when no bill is lost.
    /// </summary>
    public static long Unaccounted() => _paid - _collected - OnPiles() - _stolen;

    public static long PaidTotal => _paid;
    public static long CollectedTotal => _collected;
    public static long CookedTotal => _cooked;
    public static long ServedTotal => _served;
    public static long ProducedTotal => _produced;
    public static long CarriedTotal => _carried;

    internal static void Paid(int amount) => _paid += amount;
    /// <summary>Bills taken off a pile, and what the wallet got on top (a whole bill paid for less than a bill left).</summary>
    internal static void Collected(int fromPile, int roundedUp)
    {
        _collected += fromPile;
        _roundedUp += roundedUp;
    }
    internal static void Stolen(int amount) => _stolen += amount;
    internal static void Recovered(int amount) => _recovered += amount;
    internal static void DishCooked() => _cooked++;
    internal static void DishServed() => _served++;
    internal static void GoodProduced() => _produced++;
    internal static void GoodCarried() => _carried++;

    internal static void ResetForTests()
    {
        _paid = _collected = _cooked = _served = _produced = _carried = _stolen = _recovered = _roundedUp = 0;
        _registers.Clear();
        _leftPiles.Clear();
    }
}
