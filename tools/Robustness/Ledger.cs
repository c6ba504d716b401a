using System.Globalization;
using System.Text.Json;
using BrenvoGames;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Robustness;

/// <summary>
/// The money a save holds in all its forms, in cash and in ore. Cash: the wallet, cash paid into
/// offered pay spots, the cash cost of every unlocked point, the bills on every pile, the cost of
/// bought goods on the player's stack, the goods bought at a stall that lie in a kitchen's stock
/// (at the stall's price: they are spent when they are cooked), the stolen cash no detective has
/// taken on yet (the open theft) and the detective's return of a running investigation. Ore (and the
/// ingots smelted from it, one for one): the wallet's ore and ingots, the smelter's ore and
/// ingots, ore paid into offered spots and the ore cost of every unlocked point. Moves between
/// the forms (collecting, paying, unlocking, smelting) leave each sum as it is; only earnings and
/// spending change it.
/// </summary>
public sealed class Ledger
{
    private readonly Dictionary<int, (int Cash, int Ore)> _cost = [];

    /// <summary>The price a piece of each good sold at a stall costs there (the maps' stalls).</summary>
    public Dictionary<int, int> StallPrices { get; } = [];

    /// <summary>Reads the cash and ore cost of each point from the unlock table of the data folder, and the stalls' prices from its maps.</summary>
    public Ledger(string dataRoot)
    {
        foreach (var map in Directory.GetFiles(Path.Combine(dataRoot, "Assets/GameAssets/Scenes"), "Map*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(map));
            FindStalls(doc.RootElement);
        }
        var lines = File.ReadAllLines(Path.Combine(dataRoot, "Assets/GameAssets/Configs/Tables/UnlockBase.txt"));
        var header = lines[0].Split('\t');
        int id = Array.IndexOf(header, "Id"), way = Array.IndexOf(header, "CostType"), cost = Array.IndexOf(header, "Cost");
        foreach (var line in lines.Skip(1))
        {
            if (line.StartsWith('#') || line.Trim().Length == 0) continue;
            var cells = line.Split('\t');
            if (cells.Length <= Math.Max(way, cost) || !int.TryParse(cells[id], CultureInfo.InvariantCulture, out var point)) continue;
            var ways = cells[way].Split('|');
            var counts = cells[cost].Split('|');
            int cash = 0, ore = 0;
            for (int i = 0; i < ways.Length && i < counts.Length; i++)
            {
                if (!int.TryParse(counts[i].Trim(), CultureInfo.InvariantCulture, out var c)) continue;
                if (ways[i].Trim() == "2") cash += c;
                else if (ways[i].Trim() == "3") ore += c;
            }
            _cost[point] = (cash, ore);
        }
    }

    private void FindStalls(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var x in e.EnumerateArray()) FindStalls(x);
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == nameof(MeatShop)
            && e.TryGetProperty(nameof(MeatShop.ItemId), out var item) && e.TryGetProperty(nameof(MeatShop.Price), out var price))
            StallPrices[item.GetInt32()] = price.GetInt32();
        foreach (var p in e.EnumerateObject()) FindStalls(p.Value);
    }

    public readonly record struct Money(long Wallet, long PaidIn, long Unlocked, long Piles, long Held, long Stocked, long Ore)
    {
        public long Total => Wallet + PaidIn + Unlocked + Piles + Held + Stocked;
        public override string ToString() => $"{Total} (wallet {Wallet}, paid in {PaidIn}, unlocked {Unlocked}, piles {Piles}, held {Held}, bought goods in kitchens {Stocked}), ore {Ore}";
    }

    public Money Read(SettingStore store)
    {
        long wallet = 0, paidIn = 0, unlocked = 0, piles = 0, held = 0, stocked = 0, ore = 0;
        using (var w = JsonDocument.Parse(Or(store.GetString("Player_Golds"), "{}")))
        {
            if (w.RootElement.TryGetProperty("2", out var cash)) wallet = cash.GetInt64();
            foreach (var kind in (string[])["3", "4"])
                if (w.RootElement.TryGetProperty(kind, out var o)) ore += o.GetInt64();
        }
        ore += Int(store, MeltingFurnaceManager.OreKey) + Int(store, MeltingFurnaceManager.IngotKey);
        held += Int(store, BoughtGoods.Key);
        held += InvestigationRecord.Return((int)Int(store, InvestigationRecord.CashKey)) + Int(store, InvestigationRecord.TheftKey);
        foreach (var key in store.GetAllSettingNames())
        {
            if (key.EndsWith("_cash", StringComparison.Ordinal) && key.Count(c => c == '_') == 2 && store.KindOf(key) == SettingKind.Int) piles += store.GetInt(key);
            else if (key.EndsWith("_StagePlayCash", StringComparison.Ordinal) && store.KindOf(key) == SettingKind.Int) piles += store.GetInt(key);
            else if (IsKitchenStock(store, key)) stocked += StockedValue(store.GetString(key));
            else if (key.StartsWith("LockingData", StringComparison.Ordinal) && !key.EndsWith(".corrupt", StringComparison.Ordinal))
            {
                using var doc = JsonDocument.Parse(Or(store.GetString(key), "{}"));
                var root = doc.RootElement;
                if (root.TryGetProperty("UnlockedList", out var list) && list.ValueKind == JsonValueKind.Array)
                    foreach (var p in list.EnumerateArray())
                    {
                        var (cash, o) = _cost.GetValueOrDefault(p.GetInt32());
                        unlocked += cash;
                        ore += o;
                    }
                if (root.TryGetProperty("currentLockList", out var offers) && offers.ValueKind == JsonValueKind.Object)
                    foreach (var offer in offers.EnumerateObject())
                    {
                        if (!int.TryParse(offer.Name, CultureInfo.InvariantCulture, out var point)) continue;
                        var (cash, o) = _cost.GetValueOrDefault(point);
                        foreach (var row in offer.Value.EnumerateArray())
                        {
                            int way = row.GetProperty("Way").GetInt32(), left = row.GetProperty("Count").GetInt32();
                            if (way == 2) paidIn += Math.Max(0, cash - left);
                            else if (way == 3) ore += Math.Max(0, o - left);
                        }
                    }
            }
        }
        return new Money(wallet, paidIn, unlocked, piles, held, stocked, ore);
    }

    // A kitchen's stock: map id "_" building id, a text holding an object of slots and the goods in each.
    private static bool IsKitchenStock(SettingStore store, string key)
    {
        int bar = key.IndexOf('_');
        return bar > 0 && store.KindOf(key) == SettingKind.Text && key.AsSpan(0, bar).IndexOfAnyExceptInRange('0', '9') < 0
            && key.Length > bar + 1 && key.AsSpan(bar + 1).IndexOfAnyExceptInRange('0', '9') < 0 && store.GetString(key).StartsWith('{');
    }

    /// <summary>Takes the goods bought at a stall out of every kitchen's stock.</summary>
    public void EmptyStalls(SettingStore store)
    {
        foreach (var key in store.GetAllSettingNames())
        {
            if (!IsKitchenStock(store, key)) continue;
            var stock = JsonSerializer.Deserialize<Dictionary<string, int[]>>(store.GetString(key)) ?? [];
            foreach (var slot in stock.Keys.ToList()) stock[slot] = [.. stock[slot].Where(id => !StallPrices.ContainsKey(id))];
            store.SetString(key, JsonSerializer.Serialize(stock.Where(s => s.Value.Length > 0).ToDictionary()));
        }
    }

    private long StockedValue(string stock)
    {
        long value = 0;
        using var doc = JsonDocument.Parse(stock);
        foreach (var slot in doc.RootElement.EnumerateObject())
        {
            if (slot.Value.ValueKind != JsonValueKind.Array) continue;
            foreach (var id in slot.Value.EnumerateArray())
                if (id.ValueKind == JsonValueKind.Number && StallPrices.TryGetValue(id.GetInt32(), out var price)) value += price;
        }
        return value;
    }

    private static long Int(SettingStore store, string key) => store.KindOf(key) == SettingKind.Int ? Math.Max(0, store.GetInt(key)) : 0;

    private static string Or(string text, string fallback) => text.Length == 0 ? fallback : text;
}
