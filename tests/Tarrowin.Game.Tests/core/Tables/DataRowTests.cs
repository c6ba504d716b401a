/*
 * Checks how a tab-separated line of table text becomes a typed row, and how a bad cell is
 * reported. The first class feeds raw lines to ParseDataRow and calls the lenient list parsers
 * directly; the second builds rows through FixtureData from column and text pairs, so a test names
 * just the cells it cares about. Typed values such as CoordinateValue are read from the row after
 * parsing. A cell that breaks its form surfaces as a DataRowException, whose Column, Reason and
 * Cell the tests compare.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.TestSupport;

namespace Tarrowin.Game.Tests;

public class DataRowTests
{
    /// <summary>
    /// The first line wraps Apple in doubled quotes, which are stripped; the second keeps the
    /// quotes inside its text, trims " 3 " to 3, reads 1e-1 as 0.1 and ignores the surplus cells.
    /// </summary>
    [Theory]
    [InlineData("\t1\t0\t\"\"Apple\"\"\t0\tx\ty\t\tIcon/a\t12\t0.25\t1\t\t1\t1\tDirtyItem", 1, "Apple", 12, 0.25f)]
    [InlineData("ignored\t\"7\"\t0\tsay \"hi\" there\t0\t\t\t\t\t 3 \t1e-1\t0\t\t0\t0\t\textra\tcells", 7, "say \"hi\" there", 3, 0.1f)]
    public void RowsReadTheirColumnsAfterTheIgnoredFirstCell(string line, int id, string prefab, int cost, float height)
    {
        var row = new TBItemBase();
        Assert.True(row.ParseDataRow(line, null));
        Assert.Equal((id, prefab, cost, height), (row.Id, row.Prefab, row.Cost, row.Height));
    }

    /// <summary>
    /// Cost is the ninth cell after the ignored one. The first line stops just before it and so
    /// lacks the cell, while the third has it but empty, which counts as a bad number. In the last
    /// line Id is reported although later cells are missing too.
    /// </summary>
    [Theory]
    [InlineData("\t1\t0\tApple\t0\t\t\t\t", "Cost", "missing cell")]
    [InlineData("\t1\t0\tApple\t0\t\t\t\t\tx\t0.5\t1\t\t1\t1\t", "Cost", "not a whole number")]
    [InlineData("\t1\t0\tApple\t0\t\t\t\t\t\t0.5\t1\t\t1\t1\t", "Cost", "not a whole number")]
    [InlineData("\tone\t0", "Id", "not a whole number")]
    public void ACellThatDoesNotFitNamesItsColumn(string line, string column, string reason)
    {
        var e = Assert.Throws<DataRowException>(() => new TBItemBase().ParseDataRow(line, null));
        Assert.Equal(column, e.Column);
        Assert.Contains(reason, e.Reason);
    }

    /// <summary>
    /// A bad piece becomes 0 so that its neighbours keep their places, as in 3|x|4, whereas an
    /// empty piece vanishes and shifts the later ones.
    /// </summary>
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("|", new int[0])]
    [InlineData("1||2", new[] { 1, 2 })]
    [InlineData("3|x|4", new[] { 3, 0, 4 })]
    [InlineData("|5|", new[] { 5 })]
    [InlineData("1.5", new[] { 0 })]
    public void IntListsDropEmptyPiecesAndZeroBadOnes(string text, int[] expected) =>
        Assert.Equal(expected, DataTableExtension.ParseInt32Arr(text));

    [Fact]
    public void FloatListsReadTheInvariantForm() =>
        Assert.Equal([0.5f, 0f, -2f], DataTableExtension.ParseFloatArr("0.5|a|-2"));
}

/// <summary>The text cells that hold lists, pairs and points, read once when a row loads.</summary>
public class TypedCellTests
{
    [Theory]
    [InlineData("1|2|3", 1f, 2f, 3f)]
    [InlineData("-14|0|-11.5", -14f, 0f, -11.5f)]
    [InlineData(" 1 | 2 | 3 ", 1f, 2f, 3f)]
    public void PointCellsReadThreeNumbers(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), FixtureData.Parse<TBSteer>(1, ("Coordinate", text)).CoordinateValue);

    [Fact]
    public void ListsDropEmptyPiecesButPlaceByPlaceListsKeepEveryPlace()
    {
        // Function types pair with type values by place: 2 stands where function type 1 does, so
        // map 2 is opened. Cost types and costs pair the same way, giving 100 Cash and 7 Ore.
        var row = FixtureData.Parse<TBUnlockBase>(1, ("NextID", "301||302|"), ("FunctionType", "0|1"), ("TypeValues", "0|2"),
            ("CostType", " 2 |3"), ("Cost", "100|7"), ("UnlockPrefab", "0"));
        Assert.Equal([301, 302], row.NextIDValues);
        Assert.Equal([2], UnLockManager.MapsOpenedBy(row));
        Assert.Equal([GetItemWay.Cash, GetItemWay.Ore], row.CostTypeValues);
        Assert.Equal([100, 7], row.CostValues);
        Assert.Empty(LockingData.PrefabIds(row)); // "0" names nothing

        // Empty cells are empty lists and no values; which cells must be filled the data checks say.
        var empty = FixtureData.Parse<TBUnlockBase>(2);
        Assert.Equal((0, 0, 0, (Vector3?)null), (empty.NextIDValues.Length, empty.CostTypeValues.Length, empty.GuestIDValues.Length, empty.PositionValue));
        Assert.Null(FixtureData.Parse<TBLocus>(1).RefreshValue);
    }

    [Fact]
    public void AConstantIsReadInTheFormOfItsId()
    {
        Assert.Equal(new IntPair(60, 90), FixtureData.Parse<TBConst>(ConstId.InvestigationSeconds, ("Value", "60|90")).PairValue);
        Assert.Equal(new Vector3(1, 2, 3), FixtureData.Parse<TBConst>(ConstId.CoconutChickenSign, ("Value", "1|2|3")).PointValue);
        Assert.Equal([0.5f, 2f], FixtureData.Parse<TBConst>(ConstId.TaskHintIntervals, ("Value", "0.5|2")).FloatValues);
        Assert.Equal(180, FixtureData.Parse<TBConst>(ConstId.HalfDaySeconds, ("Value", " 180 ")).IntValue);
        Assert.Equal(6.5f, FixtureData.Parse<TBConst>(ConstId.LampsOff, ("Value", "6.5")).FloatValue);
        // A row the code does not name keeps its text and nothing else.
        var unnamed = FixtureData.Parse<TBConst>(795, ("Value", "a|b"));
        Assert.Equal(("a|b", 0, (int?)null), (unnamed.Value, unnamed.IntValues.Length, unnamed.IntValue));
    }

    [Fact]
    public void EveryConstantTheCodeNamesHasATypedForm()
    {
        // GetRawConstantValue works on const fields alone, so a public static readonly field in
        // ConstId would make this throw.
        var text = typeof(ConstId).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => ConstId.FormOf((int)f.GetRawConstantValue()!) == ConstForm.Text).Select(f => f.Name).ToList();
        Assert.True(text.Count == 0, "give these constants their form in ConstId.FormOf: " + string.Join(", ", text));
    }

    /// <summary>
    /// Typed cells are strict: 1.5 throws in NextID, though ParseInt32Arr turns it into 0. Infinity
    /// is refused as a coordinate, and "2|" lacks the second number of its pair.
    /// </summary>
    [Theory]
    [InlineData("Steer", "Coordinate", "1|2", 3)]
    [InlineData("Steer", "Coordinate", "a|b|c", 3)]
    [InlineData("Steer", "Coordinate", "1|2|Infinity", 3)]
    [InlineData("UnlockBase", "NextID", "1.5", 9)]
    [InlineData("UnlockBase", "TypeValues", "", 13)] // FunctionType "1" has no value in its place
    [InlineData("Locus", "Refresh", "2|", 9)]
    [InlineData("Wonder", "CostType", "-1", 10)]
    [InlineData("UnlockBase", "MapID", "one", 4)]
    [InlineData("ItemBase", "ProductFromBuilding", "1 0", 12)]
    public void ACellThatDoesNotHoldItsFormNamesItsColumnAndCell(string table, string column, string text, int cell)
    {
        var type = DataTableExtension.RowClassOf(table)!;
        var cells = new List<(string, string)> { (column, text) };
        // An empty TypeValues cell is accepted while FunctionType is empty too, so a function type
        // is needed to provoke the error.
        if (column == "TypeValues") cells.Add(("FunctionType", "1"));
        var row = (DataRowBase)Activator.CreateInstance(type)!;
        var e = Assert.Throws<DataRowException>(() => row.ParseDataRow(FixtureData.Line(type, 1, [.. cells]), null));
        Assert.Equal((column, cell), (e.Column, e.Cell));
    }
}
