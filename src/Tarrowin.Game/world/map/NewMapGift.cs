using System.Globalization;

namespace BrenvoGames;

/// <summary>
/// The gift of cash a map from the second on offers at its first entry (its StageBase row's
/// Reward): due until it is taken, and taken once. Its taken flag goes with the cash: the main
/// screen's burst credits the gift in the save that stores the flag, so a kill in between keeps
/// both or neither.
/// </summary>
public static class NewMapGift
{
    /// <summary>The stored key of a map's gift flag: true until the gift is taken.</summary>
    public static string Key(int map) => map.ToString(CultureInfo.InvariantCulture) + "_NewSceneAward";

    /// <summary>The gift of the map, while it is due (0 once taken, or for a map without one).</summary>
    public static int Due(int map) =>
        map >= 2 && Global.Instance.GetBoolCache(Key(map), true) ? GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(map)?.Reward ?? 0 : 0;

    /// <summary>The player takes the map's gift: it is paid and no longer due. Returns the cash paid (0 when it was not due).</summary>
    public static int Take(int map)
    {
        if (map < 2 || !Global.Instance.GetBoolCache(Key(map), true)) return 0;
        int gift = Due(map);
        var taken = StoredValue.Bool(Key(map), false);
        if (GameEntry.Event != null && gift > 0) GameEvents.GotTax.Raise(null, gift, CostType.GAD_NEWSCENE, CurrencyType.Cash, taken);
        else Global.Instance.SaveTogether(taken);
        return gift;
    }
}
