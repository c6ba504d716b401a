using System.Globalization;
using System.Text;
using Tarrowin.Engine.Diagnostics;

namespace BrenvoGames;

/// <summary>
/// The player's wallet: one amount per currency, shared by every map, kept in memory and
/// written under "Player_Golds" every 5 s of game time, and also at once when the application
/// pauses, loses focus or quits (a change just before closing the window is never lost).
/// </summary>
public sealed class CurrencyModule
{
    private static CurrencyModule? _instance;

    private readonly Dictionary<int, int> _playerGold = [];
    public const string Key = "Player_Golds";
    private readonly string _Key = Key;
    public int OreLimit;

    // Set once the wallet is read from the store; a wallet never read must never be written over it.
    private bool _loaded;

    public static CurrencyModule Instance => _instance ??= new CurrencyModule();

    /// <summary>The wallet when it has been read from the store this run; a wallet never read must never be written.</summary>
    internal static CurrencyModule? LoadedInstance => _instance is { _loaded: true } w ? w : null;

    static CurrencyModule() => ResetRegistry.Register(typeof(CurrencyModule), ResetForTests);

    internal static void ResetForTests()
    {
        _instance = null;
        SaveAlongside = null;
    }

    /// <summary>Writes the wallet when it has been read this run (the pause, focus and quit saves).</summary>
    internal static void SaveIfLoaded()
    {
        if (_instance is { _loaded: true }) _instance.SerilizeItem();
    }

    internal void Init()
    {
        DeserilizeItem();
        SaveDataByTime();
    }

    internal void DeserilizeItem()
    {
        _playerGold.Clear();
        _changes++;
        var text = Global.Instance.GetStringCache(_Key, "");
        bool read = false;
        if (!string.IsNullOrEmpty(text))
        {
            if (JsonRead.TryParse(text, out var doc) && doc!.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object)
            {
                using (doc)
                    JsonRead.IntKeyed(doc.RootElement, (k, v) => _playerGold[k] = Math.Max(0, JsonRead.Int(v)));
                read = true;
            }
            else Global.KeepCorrupt(_Key, text, "a wallet");
        }
        if (!read)
        {
            var stage = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(1);
            if (stage == null) Log.Error("the table StageBase has no row 1: the starting cash is 0");
            _playerGold[(int)CurrencyType.Cash] = Math.Max(0, stage?.Reward ?? 0);
        }
        _loaded = true;
    }

    internal void SaveDataByTime() => TimerManager.Instance.AddDeltaTimer(5, 0, 0, SerilizeItem);

    internal void SerilizeItem()
    {
        var store = GameEntry.Setting;
        if (store == null) return;
        store.SetString(_Key, ToJson());
        // Every write of the store takes the wallet and the current map's unsaved payments
        // along (Global.WriteLiveRecords), so the two always reach the disk together.
        store.Save();
    }

    /// <summary>Set by the running game: the current map record's key and text while it has unsaved changes.</summary>
    internal static Func<(string Key, string Text)?>? SaveAlongside;


    // The text of the last ToJson and the change count it was made at: an unchanged wallet is
    // written again without building its text anew.
    private int _changes;
    private int _jsonAt = -1;
    private string _json = "";

    internal string ToJson()
    {
        if (_jsonAt == _changes) return _json;
        _jsonAt = _changes;
        return _json = BuildJson();
    }

    private string BuildJson()
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (k, v) in _playerGold)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(k.ToString(CultureInfo.InvariantCulture)).Append("\":").Append(v.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append('}').ToString();
    }

    private int Held(CurrencyType currencyType) => _playerGold.TryGetValue((int)currencyType, out var amount) ? amount : 0;

    public int GetCurrency(CurrencyType currencyType)
    {
        int key = (int)currencyType;
        if (_playerGold.TryGetValue(key, out var amount)) return amount;
        _playerGold[key] = 0;
        _changes++;
        return 0;
    }

    internal void AddCurrency(CurrencyType currencyType, int num, CostType type) => Change(currencyType, num, type, moved: false);

    /// <summary>
    /// The same for money the game already counted where it lay and whose coming in was told
    /// there (the stage's pile, onto which the viewers threw it): reported to the host under its
    /// reason, with no money line.
    /// </summary>
    internal void MoveIntoWallet(CurrencyType currencyType, int num, CostType type) => Change(currencyType, num, type, moved: true);

    private void Change(CurrencyType currencyType, int num, CostType type, bool moved)
    {
        int held = GetCurrency(currencyType);
        long sum = (long)held + num;
        int next = num > 0 && sum > int.MaxValue ? int.MaxValue : (int)Math.Clamp(sum, 0, int.MaxValue);
        _playerGold[(int)currencyType] = next;
        _changes++;
        GameEvents.RefreshCash.Raise(this, type, currencyType);
        if (type == CostType.NONE || ((int)type >= 20001 && (int)type <= 20004)) return;
        // Rewards bring money into the game, purchases take it out; moves between the wallet,
        // the piles and the pay spots (the reasons above) are neither.
        string? line = next != held && !moved && !ChangesFormOnly(currencyType, type) && Unit(currencyType) is { } unit
            ? $"money {(next > held ? "in" : "out")}: {Math.Abs((long)next - held).ToString(CultureInfo.InvariantCulture)} {unit}, reason {type}"
            : null;
        int kind = currencyType == CurrencyType.Cash ? 1 : currencyType == CurrencyType.Ore ? 2 : 0;
        // The line and the host's report wait for the save that carries the change (the
        // caller's, in the same call). Read without making entries: a report must not add
        // currencies to the stored wallet.
        MoneyFlows.WalletChanged(line, Global.Instance.CurrentSceneId, Held(CurrencyType.Cash), Held(CurrencyType.OreIngot), num, (int)type, kind);
    }

    // Ore and the ingots smelted from it, one for one, are counted together.
    private static string? Unit(CurrencyType currency) => currency switch
    {
        CurrencyType.Cash => "cash",
        CurrencyType.Ore or CurrencyType.OreIngot => "ore",
        _ => null,
    };

    // Changes that keep the money in the game in another form, reported where it changed form:
    // meat bought is held as goods until a station takes it (BoughtGoods), the cash a caught
    // thief gives back and the detective's return were stored as the open theft and the
    // investigation (InvestigationRecord), and ingots come from the smelter's store.
    private static bool ChangesFormOnly(CurrencyType currency, CostType type) =>
        type is CostType.CT_BUYMEAT or CostType.GAD_DETECTIVE or CostType.GAD_THIEF
        || (currency == CurrencyType.OreIngot && type == CostType.GAD_MINESTOVE);

    /// <summary>The same for the currency numbered like the way; a zero amount does nothing at all.</summary>
    internal void AddCurrency(GetItemWay getItemWay, int num, CostType costType)
    {
        if (num == 0) return;
        AddCurrency((CurrencyType)(int)getItemWay, num, costType);
    }

    public bool IsEnoughCurrency(CurrencyType currencyType, int needCount) => (long)GetCurrency(currencyType) - needCount >= 0;

    public bool IsEnoughCurrency(GetItemWay getItemWay, int needCount) => IsEnoughCurrency((CurrencyType)(int)getItemWay, needCount);

    public int GetOreLimit() => OreLimit;

    public bool IsEnoughtOre() => GetCurrency(CurrencyType.Ore) < OreLimit;
}
