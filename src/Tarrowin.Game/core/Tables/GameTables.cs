namespace BrenvoGames;

/// <summary>
/// The game's data tables, declared once, in load order: each by its row class, whose name is
/// "TB" and the table's name (the file "Configs/Tables/NAME.txt"). The loader, the test data and
/// the checks take the list from here.
/// </summary>
public static class GameTables
{
    public static readonly Type[] RowTypes =
    [
        typeof(TBItemBase), typeof(TBCharacterBase), typeof(TBCharacterUpgradeBase), typeof(TBCharacterPrefab), typeof(TBStageBase),
        typeof(TBUnlockBase), typeof(TBNpcBase), typeof(TBCloth), typeof(TBFishing), typeof(TBBuildUpgradeBase),
        typeof(TBConst), typeof(TBAudio), typeof(TBMakewine), typeof(TBPriceTag), typeof(TBSteer),
        typeof(TBSpecialPlay), typeof(TBWonder), typeof(TBSkinSheet), typeof(TBWords), typeof(TBDance),
        typeof(TBLocus), typeof(TBarchives), typeof(TBEntry), typeof(TBEvaluate), typeof(TBMine),
        typeof(TBWeapon), typeof(TBSmelter), typeof(TBBuff), typeof(TBAddition), typeof(TBCharacterAttributes),
        typeof(TBMineLevel), typeof(TBSkill), typeof(TBVibrationBase), typeof(TBEffectPrefab),
    ];

    /// <summary>The table a row class reads.</summary>
    public static string NameOf(Type rowType) =>
        rowType.FullName is { } full && full.StartsWith(DataTableExtension.DataRowClassPrefixName, StringComparison.Ordinal)
            ? full[DataTableExtension.DataRowClassPrefixName.Length..]
            : throw new ArgumentException($"{rowType.Name} is not a row class of the game's tables", nameof(rowType));

    public static string NameOf<TRow>() where TRow : DataRowBase => NameOf(typeof(TRow));

    /// <summary>The tables' names, in load order.</summary>
    public static readonly string[] Names = Array.ConvertAll(RowTypes, NameOf);
}
