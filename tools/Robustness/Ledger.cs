using System.Globalization;
using System.Text.Json;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Robustness;

/// <summary>
/// The money a save holds in all its forms: cash in the wallet, cash paid into offered pay
/// spots, the cash cost of every unlocked point, and the bills on every pile. Moves between
/// them (collecting, paying, unlocking) leave the sum as it is; only earnings and spending change it.
/// </summary>
public sealed class Ledger
{
    private readonly Dictionary<int, int> _cashCost = [];

    /// <summary>Reads the cash cost of each point from the unlock table of the data folder.</summary>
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
            int cash = 0;
            for (int i = 0; i < ways.Length && i < counts.Length; i++)
                if (ways[i].Trim() == "2" && int.TryParse(counts[i].Trim(), CultureInfo.InvariantCulture, out var c)) cash += c;
            _cashCost[point] = cash;
        }
    }

    public readonly record struct Money(long Wallet, long PaidIn, long Unlocked, long Piles)
    {
        public long Total => Wallet + PaidIn + Unlocked + Piles;
        public override string ToString() => $"{Total} (wallet {Wallet}, paid in {PaidIn}, unlocked {Unlocked}, piles {Piles})";
    }

    public Money Read(SettingStore store)
    {
        long wallet = 0, paidIn = 0, unlocked = 0, piles = 0;
        using (var w = JsonDocument.Parse(Or(store.GetString("Player_Golds"), "{}")))
            if (w.RootElement.TryGetProperty("2", out var cash)) wallet = cash.GetInt64();
        foreach (var key in store.GetAllSettingNames())
        {
            if (key.EndsWith("_cash", StringComparison.Ordinal) && key.Count(c => c == '_') == 2 && store.KindOf(key) == SettingKind.Int) piles += store.GetInt(key);
            else if (key.EndsWith("_StagePlayCash", StringComparison.Ordinal) && store.KindOf(key) == SettingKind.Int) piles += store.GetInt(key);
            else if (key.StartsWith("LockingData", StringComparison.Ordinal) && !key.EndsWith(".corrupt", StringComparison.Ordinal))
            {
                using var doc = JsonDocument.Parse(Or(store.GetString(key), "{}"));
                var root = doc.RootElement;
                if (root.TryGetProperty("UnlockedList", out var list) && list.ValueKind == JsonValueKind.Array)
                    foreach (var p in list.EnumerateArray()) unlocked += _cashCost.GetValueOrDefault(p.GetInt32());
                if (root.TryGetProperty("currentLockList", out var offers) && offers.ValueKind == JsonValueKind.Object)
                    foreach (var offer in offers.EnumerateObject())
                        foreach (var row in offer.Value.EnumerateArray())
                            if (row.GetProperty("Way").GetInt32() == 2 && int.TryParse(offer.Name, CultureInfo.InvariantCulture, out var point))
                                paidIn += Math.Max(0, _cashCost.GetValueOrDefault(point) - row.GetProperty("Count").GetInt32());
            }
        }
        return new Money(wallet, paidIn, unlocked, piles);
    }

    private static string Or(string text, string fallback) => text.Length == 0 ? fallback : text;
}
