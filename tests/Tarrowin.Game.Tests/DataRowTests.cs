/*
 * Feeds tab-separated text to TBItemBase and piped text to DataTableExtension, and checks the
 * values read or the column and reason of the error thrown.
 */
using BrenvoGames;

namespace Tarrowin.Game.Tests;

public class DataRowTests
{
    /// <summary>
    /// Cells count from 0 and cell 0 is skipped, so Cost is cell 9. Quotes around a whole cell go,
    /// those inside the text stay, blanks around a number are allowed and surplus cells are
    /// ignored.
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
    /// The first line ends at cell 8, so Cost is missing. In the third, cell 9 exists but is empty,
    /// which is an error and not a zero.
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
    /// A bad piece keeps its place as 0, while an empty one shortens the list.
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
