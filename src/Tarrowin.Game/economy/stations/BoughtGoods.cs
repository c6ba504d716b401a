using System.Globalization;
using Tarrowin.Engine.Diagnostics;

namespace BrenvoGames;

/// <summary>
/// Goods the player paid cash for at a stall (the meat stalls) that no station has taken yet.
/// The player's stack is not saved, so their cost is: "Tarrowin.BoughtGoods" holds the cash the
/// bought pieces cost, written in the save that takes the price from the wallet. A piece that
/// leaves the stack into a station, a bin or the vat has been used, and its cost leaves the record
/// with it; pieces that vanish with the stack (the map left, the game quit or killed) are paid
/// back, conservatively, when the next player steps onto a map.
/// </summary>
public static class BoughtGoods
{
    public const string Key = "Tarrowin.BoughtGoods";

    // The bought pieces on the player's stack, each with what it cost.
    private static readonly List<(Item Piece, int Cash)> s_onStack = [];

    static BoughtGoods() => ResetRegistry.Register(typeof(BoughtGoods), () => s_onStack.Clear());

    /// <summary>The cash of bought goods no station has taken yet, as stored.</summary>
    public static int Held => Global.Instance.GetIntCache(Key, 0);

    /// <summary>The record after a purchase of <paramref name="cash"/>: the caller saves it with the wallet's debit.</summary>
    public static StoredValue Bought(int cash) => StoredValue.Int(Key, (int)Math.Min(int.MaxValue, (long)Held + Math.Max(0, cash)));

    /// <summary>A bought piece reached the player's stack.</summary>
    public static void OnStack(Item piece, int cash)
    {
        if (cash > 0) s_onStack.Add((piece, cash));
    }

    /// <summary>
    /// After the player's stack gave goods away: the bought pieces no longer on it were used, and
    /// their cost leaves the record, in one save with what took them: a kitchen has put its stock
    /// into the store as it took them, and the pieces go on in it until they are cooked
    /// (<see cref="Cooked"/>); what a bin or the vat took is spent.
    /// </summary>
    internal static void Reconcile(Role player, Kitchen? into)
    {
        if (s_onStack.Count == 0) return;
        long used = 0;
        for (int i = s_onStack.Count - 1; i >= 0; i--)
        {
            if (player.Items.Contains(s_onStack[i].Piece)) continue;
            used += s_onStack[i].Cash;
            s_onStack.RemoveAt(i);
        }
        if (used == 0) return;
        int left = (int)Math.Max(0, Held - used);
        Global.Instance.SaveTogether(StoredValue.Int(Key, left));
        if (into != null) Log.Info($"bought goods of {used.ToString(CultureInfo.InvariantCulture)} cash went into the stock of kitchen {into.BuildingId.ToString(CultureInfo.InvariantCulture)}");
        else MoneyFlows.Report($"money out: {used.ToString(CultureInfo.InvariantCulture)} cash, the cost of bought goods used");
    }

    /// <summary>
    /// A kitchen took a good out of its stock to cook it: one of a kind sold at a stall (the
    /// stall's play is its producer) is logged, so that a check of the saves can follow the
    /// bought pieces from the record through the kitchen's stock into the dish.
    /// </summary>
    public static void Cooked(int itemId, int kitchen)
    {
        var row = GameEntry.DataTable?.GetDataTable<TBItemBase>()?.GetDataRow(itemId);
        if (row == null || FoodContainer.ProducerOf(row) is not (GamePlayManager.PlayBeef or GamePlayManager.PlayChicken)) return;
        // The piece leaves the books with the kitchen's stock, which the next save carries: told then.
        MoneyFlows.Report($"kitchen {kitchen.ToString(CultureInfo.InvariantCulture)} cooked a piece of goods {itemId.ToString(CultureInfo.InvariantCulture)} bought at a stall");
    }

    /// <summary>
    /// A new player steps onto a map with an empty stack: what bought goods still held in the
    /// record cost goes back to the wallet, in one save with the emptied record.
    /// </summary>
    internal static void PayBackLeftOver()
    {
        s_onStack.Clear();
        int held = Held;
        if (held <= 0) return;
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, held, CostType.NONE);
        Global.Instance.SaveTogether(StoredValue.Int(Key, 0));
        Log.Info($"goods bought with {held.ToString(CultureInfo.InvariantCulture)} cash were lost with the player's stack; the cash is paid back");
    }
}
