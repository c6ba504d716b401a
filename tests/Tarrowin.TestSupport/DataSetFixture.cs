/*
 * Loads every listed game table from the asset store into typed, id-indexed tables, and gives
 * tests the tools to check their cells. Creating a DataSet does all the reading: its constructor
 * locates the store, then each Load call takes the table name from the row class, reads that text
 * file, parses it and wraps the rows in a DataTable. Cell turns text cells into numbers without
 * throwing on malformed ones, and PointsOf relies on it to pass over rows whose map id is not a
 * whole number. Problems gathers failed checks during a test and fails it only when AssertNone is
 * called, so that call belongs after the last check.
 */
using System.Globalization;
using System.Reflection;
using BrenvoGames;
using Tarrowin.Engine.Assets;

namespace Tarrowin.TestSupport.Data;

/// <summary>The rows of one shipped table, in file order and by id.</summary>
public sealed class DataTable<T> where T : DataRowBase
{
    /// <summary>
    /// Keeps the given list itself, not a copy, and builds the index from it once, so rows added to
    /// the list later are not found by id. When two rows share an id, the later one wins in ById
    /// while Rows still holds both; a duplicate therefore shows as Rows.Count being larger than
    /// ById.Count.
    /// </summary>
    public DataTable(string name, List<T> rows)
    {
        Name = name;
        Rows = rows;
        foreach (var row in rows) ById[row.Id] = row;
    }

    public string Name { get; }
    public List<T> Rows { get; }
    public Dictionary<int, T> ById { get; } = [];

    public bool Has(int id) => ById.ContainsKey(id);
    /// <summary>
    /// Gives null for an unknown id instead of throwing as the ById indexer would.
    /// </summary>
    public T? Get(int id) => ById.GetValueOrDefault(id);
}

/// <summary>Every shipped table, read once with the table reading rules.</summary>
public sealed class DataSet
{
    /// <summary>
    /// Ends in a slash because ReadText joins the table name straight onto it.
    /// </summary>
    public const string Folder = "Assets/GameAssets/Configs/Tables/";

    /// <summary>The tables with their row classes, in the loader's order.</summary>
    public static readonly (string Name, Type RowType)[] Tables = Array.ConvertAll(GameTables.RowTypes, t => (GameTables.NameOf(t), t));

    public DataSet()
    {
        // Must be set before the first Load, which reads through it.
        Store = AssetStore.Locate();
        Items = Load<TBItemBase>();
        Characters = Load<TBCharacterBase>();
        CharacterUpgrades = Load<TBCharacterUpgradeBase>();
        CharacterPrefabs = Load<TBCharacterPrefab>();
        Stages = Load<TBStageBase>();
        Unlocks = Load<TBUnlockBase>();
        Npcs = Load<TBNpcBase>();
        Cloths = Load<TBCloth>();
        Fishing = Load<TBFishing>();
        BuildUpgrades = Load<TBBuildUpgradeBase>();
        Consts = Load<TBConst>();
        Audio = Load<TBAudio>();
        Makewine = Load<TBMakewine>();
        PriceTags = Load<TBPriceTag>();
        Steers = Load<TBSteer>();
        SpecialPlays = Load<TBSpecialPlay>();
        Wonders = Load<TBWonder>();
        SkinSheets = Load<TBSkinSheet>();
        Words = Load<TBWords>();
        Dances = Load<TBDance>();
        Locus = Load<TBLocus>();
        Archives = Load<TBarchives>();
        Entries = Load<TBEntry>();
        Evaluates = Load<TBEvaluate>();
        Mines = Load<TBMine>();
        Weapons = Load<TBWeapon>();
        Smelters = Load<TBSmelter>();
        Buffs = Load<TBBuff>();
        Additions = Load<TBAddition>();
        Attributes = Load<TBCharacterAttributes>();
        MineLevels = Load<TBMineLevel>();
        Skills = Load<TBSkill>();
        Vibrations = Load<TBVibrationBase>();
        EffectPrefabs = Load<TBEffectPrefab>();
    }

    public AssetStore Store { get; }
    public DataTable<TBItemBase> Items { get; }
    public DataTable<TBCharacterBase> Characters { get; }
    public DataTable<TBCharacterUpgradeBase> CharacterUpgrades { get; }
    public DataTable<TBCharacterPrefab> CharacterPrefabs { get; }
    public DataTable<TBStageBase> Stages { get; }
    public DataTable<TBUnlockBase> Unlocks { get; }
    public DataTable<TBNpcBase> Npcs { get; }
    public DataTable<TBCloth> Cloths { get; }
    public DataTable<TBFishing> Fishing { get; }
    public DataTable<TBBuildUpgradeBase> BuildUpgrades { get; }
    public DataTable<TBConst> Consts { get; }
    public DataTable<TBAudio> Audio { get; }
    public DataTable<TBMakewine> Makewine { get; }
    public DataTable<TBPriceTag> PriceTags { get; }
    public DataTable<TBSteer> Steers { get; }
    public DataTable<TBSpecialPlay> SpecialPlays { get; }
    public DataTable<TBWonder> Wonders { get; }
    public DataTable<TBSkinSheet> SkinSheets { get; }
    public DataTable<TBWords> Words { get; }
    public DataTable<TBDance> Dances { get; }
    public DataTable<TBLocus> Locus { get; }
    public DataTable<TBarchives> Archives { get; }
    public DataTable<TBEntry> Entries { get; }
    public DataTable<TBEvaluate> Evaluates { get; }
    public DataTable<TBMine> Mines { get; }
    public DataTable<TBWeapon> Weapons { get; }
    public DataTable<TBSmelter> Smelters { get; }
    public DataTable<TBBuff> Buffs { get; }
    public DataTable<TBAddition> Additions { get; }
    public DataTable<TBCharacterAttributes> Attributes { get; }
    public DataTable<TBMineLevel> MineLevels { get; }
    public DataTable<TBSkill> Skills { get; }
    public DataTable<TBVibrationBase> Vibrations { get; }
    public DataTable<TBEffectPrefab> EffectPrefabs { get; }

    /// <summary>
    /// Takes the bare table name: "StageBase" reads
    /// "Assets/GameAssets/Configs/Tables/StageBase.txt".
    /// </summary>
    public string ReadText(string table) => Store.ReadText(Folder + table + ".txt");

    /// <summary>
    /// The row class alone decides the file name, the parser and the table's label, so the three
    /// cannot disagree.
    /// </summary>
    private DataTable<T> Load<T>() where T : DataRowBase, new() =>
        new(GameTables.NameOf<T>(), TableText.Parse<T>(GameTables.NameOf<T>(), ReadText(GameTables.NameOf<T>())));

    /// <summary>The column names of a row class, in file order after the id.</summary>
    public static string[] ColumnsOf(Type rowType) => Array.ConvertAll(RowColumn.Of(rowType), c => c.Name);

    // ---- the ids and rows the data set's own structure implies

    public IEnumerable<TBUnlockBase> PointsOf(int map) => Unlocks.Rows.Where(u => Cell.TryInt(u.MapID, out var m) && m == map);

    /// <summary>The highest player level any map reaches (type 1 upgrade rows).</summary>
    public int TopPlayerLevel => CharacterUpgrades.Rows.Where(r => r.Type == 1).Select(r => r.Level).DefaultIfEmpty(0).Max();
}

/// <summary>Strict readers for text cells: no empty pieces, invariant numbers.</summary>
public static class Cell
{
    /// <summary>
    /// Accepts surrounding spaces and a leading sign, but no decimal point or thousands separator.
    /// A number outside the int range gives false, not a wrapped value.
    /// </summary>
    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Group separators are not allowed, so "1,5" is refused rather than read as 15; "1.5" and
    /// "1e3" pass on any machine's culture.
    /// </summary>
    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>"a|b|…" of whole numbers; false for an empty cell or any piece that is not one.</summary>
    public static bool TryInts(string text, out int[] values)
    {
        // Set first so that every false return hands back an empty array, never a partly filled
        // one.
        values = [];
        if (string.IsNullOrEmpty(text)) return false;
        // Split keeps empty pieces, so "1||2" becomes "1", "", "2" and fails on the middle one;
        // "7" alone is a list of one.
        var pieces = text.Split('|');
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!TryInt(pieces[i], out result[i])) return false;
        values = result;
        return true;
    }

    /// <summary>An empty cell is an empty list; otherwise as <see cref="TryInts"/>.</summary>
    public static bool TryOptionalInts(string text, out int[] values)
    {
        values = [];
        // The length test runs first, because TryInts counts an empty cell as a failure. Unlike
        // TryInts, this throws on null.
        return text.Length == 0 || TryInts(text, out values);
    }

    /// <summary>
    /// Follows the same all-or-nothing rule as TryInts: "1.5|x" gives false and an empty array.
    /// </summary>
    public static bool TryFloats(string text, out float[] values)
    {
        values = [];
        if (string.IsNullOrEmpty(text)) return false;
        var pieces = text.Split('|');
        var result = new float[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!TryFloat(pieces[i], out result[i])) return false;
        values = result;
        return true;
    }

    /// <summary>
    /// Needs exactly three numbers: "1|2.5|-3" passes, "1|2" does not.
    /// </summary>
    public static bool IsPoint(string text) => TryFloats(text, out var v) && v.Length == 3;

    /// <summary>"a|b" of two whole numbers.</summary>
    public static bool TryPair(string text, out int a, out int b)
    {
        // Both stay 0 on failure, even when the text holds valid numbers but not two of them, as
        // in "3|4|5".
        a = b = 0;
        if (!TryInts(text, out var v) || v.Length != 2) return false;
        (a, b) = (v[0], v[1]);
        return true;
    }
}

/// <summary>Collects rule breaks so one run reports all of them, each naming table, row and rule.</summary>
public sealed class Problems
{
    /// <summary>
    /// Holds messages in the order the checks ran; nothing here empties it, so use a new instance
    /// for each independent run.
    /// </summary>
    private readonly List<string> _found = [];

    public void Add(string table, int id, string rule) => _found.Add($"{table} {id}: {rule}");

    /// <summary>
    /// Returns normally on a broken rule so that later checks still run. The caller's rule text is
    /// built before the call even when the check passes.
    /// </summary>
    public void Check(bool ok, string table, int id, string rule)
    {
        if (!ok) Add(table, id, rule);
    }

    public void AssertNone() => Assert.True(_found.Count == 0, $"{_found.Count} data rule(s) broken:\n" + string.Join("\n", _found));
}
