using System.Globalization;
using System.Text.Json;
using BrenvoGames;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Robustness;

/// <summary>
/// The money a save holds in all its forms, in cash and in ore. Cash: the wallet, cash paid into
/// offered pay spots, the cash cost of every unlocked point, the bills on every pile, the cost of
/// bought goods not used yet and the detective's return of a running investigation. Ore (and the
/// ingots smelted from it, one for one): the wallet's ore and ingots, the smelter's ore and
/// ingots, ore paid into offered spots and the ore cost of every unlocked point. Moves between
/// the forms (collecting, paying, unlocking, smelting) leave each sum as it is; only earnings and
/// spending change it.
/// </summary>
public sealed class Ledger
{
    private readonly Dictionary<int, (int Cash, int Ore)> _cost = [];

    /// <summary>Reads the cash and ore cost of each point from the unlock table of the data folder.</summary>
    public Ledger(string dataRoot)
    {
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

    public readonly record struct Money(long Wallet, long PaidIn, long Unlocked, long Piles, long Held, long Ore)
    {
        public long Total => Wallet + PaidIn + Unlocked + Piles + Held;
        public override string ToString() => $"{Total} (wallet {Wallet}, paid in {PaidIn}, unlocked {Unlocked}, piles {Piles}, held {Held}), ore {Ore}";
    }

    public Money Read(SettingStore store)
    {
        long wallet = 0, paidIn = 0, unlocked = 0, piles = 0, held = 0, ore = 0;
        using (var w = JsonDocument.Parse(Or(store.GetString("Player_Golds"), "{}")))
        {
            if (w.RootElement.TryGetProperty("2", out var cash)) wallet = cash.GetInt64();
            foreach (var kind in (string[])["3", "4"])
                if (w.RootElement.TryGetProperty(kind, out var o)) ore += o.GetInt64();
        }
        ore += Int(store, MeltingFurnaceManager.OreKey) + Int(store, MeltingFurnaceManager.IngotKey);
        held += Int(store, BoughtGoods.Key);
        held += InvestigationRecord.Return((int)Int(store, InvestigationRecord.CashKey));
        foreach (var key in store.GetAllSettingNames())
        {
            if (key.EndsWith("_cash", StringComparison.Ordinal) && key.Count(c => c == '_') == 2 && store.KindOf(key) == SettingKind.Int) piles += store.GetInt(key);
            else if (key.EndsWith("_StagePlayCash", StringComparison.Ordinal) && store.KindOf(key) == SettingKind.Int) piles += store.GetInt(key);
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
        return new Money(wallet, paidIn, unlocked, piles, held, ore);
    }

    private static long Int(SettingStore store, string key) => store.KindOf(key) == SettingKind.Int ? Math.Max(0, store.GetInt(key)) : 0;

    private static string Or(string text, string fallback) => text.Length == 0 ? fallback : text;
}
