using System.Text.RegularExpressions;

namespace BrenvoGames;

/// <summary>
/// Every key the game stores, with its kind, default and range: the one list the start-up's
/// check of damaged records reads, and the damaged-record
/// generator in tools/ walks. A new stored key is one more line here. In a pattern, {M} stands
/// for a map id, {B} for a building id and {I} for an item id (decimal, no separator).
/// </summary>
public static class StoredKeys
{
    public enum Kind
    {
        Bool,
        Int,
        Float,
        /// <summary>A text holding whole seconds since 1970.</summary>
        Epoch,
        /// <summary>A text holding a JSON array of whole numbers.</summary>
        IntList,
        /// <summary>A text holding a JSON object (a record or a dictionary).</summary>
        JsonObject,
        /// <summary>A text holding a JSON array of records or numbers.</summary>
        JsonArray,
        /// <summary>A text holding a JSON object or array.</summary>
        Json,
    }

    /// <param name="Pattern">The key, with {M}, {B} or {I} for the ids it is made of.</param>
    /// <param name="Min">For numbers: the smallest valid value; for JSON texts: the smallest number inside.</param>
    /// <param name="Max">For numbers: the largest valid value; for JSON texts: the largest number inside.</param>
    public sealed record Entry(string Pattern, Kind Kind, string Default, double Min = int.MinValue, double Max = int.MaxValue)
    {
        private Regex? _regex;

        internal Regex Regex => _regex ??= new Regex("^" + Regex.Escape(Pattern)
            .Replace(@"\{M}", @"(?<M>[0-9]+)").Replace(@"\{B}", @"(?<B>[0-9]+)").Replace(@"\{I}", @"(?<I>[0-9]+)") + "$",
            RegexOptions.CultureInvariant);

        /// <summary>The key for map 1, building 50001 and item 21001 (the generator's sample ids).</summary>
        public string Sample => Pattern.Replace("{M}", "1").Replace("{B}", "50001").Replace("{I}", "21001");

        public bool IsJson => Kind is Kind.IntList or Kind.JsonObject or Kind.JsonArray or Kind.Json;
        public bool IsText => IsJson || Kind == Kind.Epoch;
    }

    private const double Big = int.MaxValue;

    public static readonly Entry[] All =
    [
        new("Orrilane.GuideStape", Kind.Int, "-1", -1, 100),
        new("Tarrowin.CurrentSceneId", Kind.Int, "1", 1, 999),
        new("Tarrowin.UnlockScene", Kind.IntList, "[]", 1, 999),
        new("Tarrowin.Version", Kind.Int, "none", 0),
        new("Tarrowin.InvestigationGuideStep", Kind.Int, "1", 0, 100),
        new("Tarrowin.FishTipsCount", Kind.Int, "3", 0, 100),
        new("Tarrowin.FirstShowMeatShop", Kind.Bool, "true"),
        new("Tarrowin.FirstShowChikenShop", Kind.Bool, "true"),
        new("Tarrowin.NeedShowCoconutChicken", Kind.Bool, "true"),
        new("Tarrowin.FirstStrengthPlayer", Kind.Bool, "true"),
        new("FirstUseCloneMachine", Kind.Bool, "true"),
        new("FirstBigFish", Kind.Bool, "true"),
        new("TryBigHammer", Kind.Bool, "false"),
        new("TryGuanDao", Kind.Bool, "false"),
        new("HavedShowBigHammerBtn", Kind.Bool, "false"),
        new("HavedShowGuanDaoBtn", Kind.Bool, "false"),
        new("FishGuide", Kind.Bool, "true"),
        new("SkinGuide", Kind.Bool, "false"),
        new("PlayerWonders", Kind.JsonObject, "{}", 0),
        new("Skins", Kind.IntList, "[10001]", 1),
        new("EquipedSkin", Kind.Int, "10001", 1),
        new("SkinVideos", Kind.JsonObject, "{}", 0),
        new("Weapons", Kind.IntList, "[1]", 1),
        new("EquipedWeapon", Kind.Int, "1", 1),
        new("Player.Languge", Kind.Int, "the package language", 0, 100),
        new("Player_Golds", Kind.JsonObject, "starting cash", 0),
        new("{M}_BuildingData", Kind.JsonObject, "empty levels", -1),
        new("NpcData{M}", Kind.JsonObject, "empty", -1),
        new("PlayerAdd{M}", Kind.Float, "none", 0, 1000),
        new("SoundVolumeData", Kind.JsonObject, "0.7, 0.7", 0, 1),
        new("Player.Vibrate", Kind.Bool, "true"),
        new("LockingData{M}", Kind.JsonObject, "the map's first point offered", 0),
        new("{M}_SceneSwitch", Kind.Bool, "false"),
        new("SceneTrriger", Kind.Bool, "false"),
        new("OrrilanePlayerIsRestaurant", Kind.Bool, "false"),
        new("{M}_Tarrowin.Trriger_SingerPlay", Kind.JsonObject, "a free pad", 0),
        new("{M}_Tarrowin.Trriger_SummerPlay", Kind.JsonObject, "a free pad", 0),
        new("{M}_Tarrowin.Trriger_FirePlay", Kind.JsonObject, "a free pad", 0),
        new("{M}OfflineTime", Kind.Epoch, "0"),
        new("DayAndNight{M}", Kind.Bool, "true"),
        new("DayAndNightTime", Kind.Int, "0", 0),
        new("Tarrowin.TotalCustomers{M}", Kind.Int, "0", 0),
        new("Tarrowin.AngryNum{M}", Kind.Int, "0", 0),
        new("Tarrowin.BoringNum{M}", Kind.Int, "0", 0),
        new("Tarrowin.GoodComments{M}", Kind.Int, "0", 0),
        new("{M}_{B}_cash", Kind.Int, "0", 0),
        new("{M}_{B}_cut", Kind.JsonObject, "empty", 0),
        new("{M}_{B}_{I}", Kind.Int, "0", 0),
        // A kitchen's stock is an object, a fishing farm's basket an array: both are JSON.
        new("{M}_{B}", Kind.Json, "empty", 0),
        new("Tarrowin.WineBucket.State.{M}", Kind.Int, "1", 0, 100),
        new("Tarrowin.WineBucket.LeftTime.{M}", Kind.Int, "1800", 0),
        new("Tarrowin.WineBucket.NeedRes.{M}", Kind.JsonArray, "none", 0, Big),
        new("Tarrowin.WineBucket.Price.{M}", Kind.Int, "0", 0),
        new("MeltingFurnaceLevel", Kind.Int, "1", 1, 1000),
        new("MeltingFurnaceOre", Kind.Int, "0", 0),
        new("MeltingFurnaceOreIngot", Kind.Int, "0", 0),
        new("{M}DropCash", Kind.IntList, "none", 0, Big),
        new("FirstFallCash", Kind.Bool, "true"),
        new("{M}_NewSceneAward", Kind.Bool, "true"),
        new("{M}_HasGrasshopperInScene", Kind.Bool, "false"),
        new("{M}HasWarningInScene", Kind.Bool, "false"),
        new("{M}WarningLeftTime", Kind.Float, "60", 0, 100000),
        new("{M}grasshoppersNum", Kind.Int, "-1", -1),
        new("{M}fristTimePlay", Kind.Bool, "true"),
        new("{M}CurrentAreaIndex", Kind.Int, "0", 0, 1000),
        new("fristTimeSonicWave", Kind.Bool, "true"),
        new("fristTimeInsecticide", Kind.Bool, "true"),
        new("{M}_MountainLevel", Kind.Int, "1", 1, 1000),
        new("{M}_MountainOffline", Kind.Epoch, "now"),
        new("{M}_Mountains", Kind.JsonObject, "none", 0, Big),
        new("FallMeteoriteFirst", Kind.Bool, "true"),
        new("Player.Firwork.Time{M}", Kind.Int, "0", 0),
        new("Player.Firwork.GainsBonus{M}", Kind.Float, "0", 0, Big),
        new("{M}_StagePlayCash", Kind.Int, "0", 0),
        new("{M}StrengthenCustomer", Kind.Bool, "true"),
        new("Player.IllustratedHandbook", Kind.JsonObject, "none", 0, Big),
        new("Player.UnlockIllustratedHandbook", Kind.Bool, "false"),
        new(BoughtGoods.Key, Kind.Int, "0", 0),
        new(InvestigationRecord.CashKey, Kind.Int, "0", 0),
        new(InvestigationRecord.LeftKey, Kind.Int, "0", 0),
        new(InvestigationRecord.TheftKey, Kind.Int, "0", 0),
    ];

    /// <summary>The declaration a stored key falls under, or null for a key the game does not declare.</summary>
    public static Entry? Find(string key)
    {
        // The most specific pattern first: "1_50001_cash" is a pile, not a stock of item "cash".
        Entry? found = null;
        foreach (var e in All)
            if (e.Regex.IsMatch(key) && (found == null || Specificity(e) > Specificity(found))) found = e;
        return found;
    }

    private static int Specificity(Entry e) => e.Pattern.Replace("{M}", "").Replace("{B}", "").Replace("{I}", "").Length;
}
