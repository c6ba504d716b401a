/*
 * Checks how a tab-separated text file becomes a data table, and how success or failure is
 * announced. The constructor subscribes to both events and turns each into a line of _notices,
 * which the tests compare with what they expect. Load takes a text through the whole path: write
 * the file, create the table, request the read, run one frame. Row classes parse their own line,
 * by the shared reader or by their own code, and a failure in any row leaves the table empty.
 */
using System.Globalization;
using Tarrowin.Framework.DataTables;
using Tarrowin.Framework.Events;

namespace Tarrowin.Framework.Tests;

public class DataTableTests : IDisposable
{
    /// <summary>
    /// Inside this class the name Path means this constant and hides System.IO.Path.
    /// </summary>
    private const string Path = "Assets/GameAssets/Configs/Tables/Sample.txt";

    private readonly FrameworkFixture _fx = new();
    private readonly List<string> _notices = [];

    public DataTableTests()
    {
        _fx.Events.Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, e) =>
        {
            var s = (LoadDataTableSuccessEventArgs)e;
            // The frame number is part of the line, so a test can tell in which frame the notice
            // came.
            _notices.Add($"ok {s.DataTableAssetName} {s.UserData}@{_fx.World.FrameCount}");
        });
        _fx.Events.Subscribe(LoadDataTableFailureEventArgs.EventId, (_, e) =>
        {
            var f = (LoadDataTableFailureEventArgs)e;
            _notices.Add($"fail {f.ErrorMessage}");
        });
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>Id, then an int, a float, a text and an int list.</summary>
    public sealed class SampleRow : IDataRow
    {
        public int Id { get; private set; }
        public int Count;
        public float Ratio;
        public string Label = "";
        public int[] Parts = [];

        /// <summary>
        /// The reader is given one line without the header, so cells are taken in call order and
        /// the names serve the error messages. Swapping two reads would swap the columns. Bad cells
        /// surface as exceptions from the reader, which is why the method itself just returns true.
        /// </summary>
        public bool ParseDataRow(string dataRowString, object? userData)
        {
            var row = DataRowReader.FromLine(dataRowString);
            Id = row.ReadId();
            Count = row.ReadInt("Count");
            Ratio = row.ReadFloat("Ratio");
            // Quotes at the ends of a cell are dropped and those inside stay: say "hi" twice comes
            // back unchanged.
            Label = row.ReadText("Label");
            // More lenient than the number columns: empty parts are skipped and an unreadable part
            // becomes 0, so |5| gives 5 and 3|x|4 gives 3,0,4. The cell may be empty but must
            // exist.
            Parts = row.ReadInt32List("Parts");
            return true;
        }

        /// <summary>
        /// Written with the invariant culture because the test runs under a comma culture, where
        /// 0.5 would otherwise print as 0,5.
        /// </summary>
        public override string ToString() =>
            $"{Id}:{Count}:{Ratio.ToString(CultureInfo.InvariantCulture)}:{Label}:{string.Join(",", Parts)}";
    }

    /// <summary>
    /// Returns after the frame that delivers the notice, so the caller finds the table filled, or
    /// empty if the file failed.
    /// </summary>
    private DataTable<SampleRow> Load(string text)
    {
        _fx.WriteAsset(Path, text);
        var table = _fx.Get<DataTableComponent>().CreateDataTable<SampleRow>();
        table.ReadData(Path, 100, "preload");
        _fx.Frames();
        return table;
    }

    public static TheoryData<string, string> Cases => new()
    {
        // text of the file → the rows, or "fail: " and the part of the error that matters
        { "#Id\tCount\tRatio\tLabel\tParts\n#int\tint\tfloat\tstring\tstring\n\t1\t2\t0.5\tA\t1|2\n", "1:2:0.5:A:1,2" },
        { "\uFEFF#header\r\n\t1\t2\t0.5\tA\t\r\n\r\n#remark between rows\r\t2\t3\t-1.5e2\tB\t\n\t3\t4\t1\tC\t", "1:2:0.5:A:|2:3:-150:B:|3:4:1:C:" },
        { "note before the first tab\t7\t1\t2\tx\t3|x|4", "7:1:2:x:3,0,4" },
        { "\t\"12\"\t\"5\"\t2.25\t\"\"word\"\"\t|5|", "12:5:2.25:word:5" },
        { "\t1\t 2 \t3\tsay \"hi\" twice\t1.5", "1:2:3:say \"hi\" twice:0" },
        { "\t1\t2\t3\t\t\textra\tcells", "1:2:3::" },
        { "\t1\t2\t3\tA", "fail: line 1: column 'Parts' (cell 5): missing" },
        { "#h\n\t1\t\t3\tA\t", "fail: line 2: column 'Count' (cell 2): '' is not a whole number" },
        { "\t1\t2\t1,5\tA\t", "fail: line 1: column 'Ratio' (cell 3): '1,5' is not a number" },
        { "\t1\t2\tNaN\tA\t", "fail: column 'Ratio' (cell 3): 'NaN' is not a number" },
        { "\tx\t2\t3\tA\t", "fail: line 1: column 'Id' (cell 1): 'x' is not a whole number" },
        { "\t5\t1\t1\tA\t\n\t6\t1\t1\tB\t\n\t5\t1\t1\tC\t", "fail: line 3: id 5 repeats the row of line 1" },
        { "\t 1\t2\t3\tA\t\n   \n", "fail: line 2: column 'Id' (cell 1): missing: the line has only 1 cells" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheReadingRules(string text, string expected)
    {
        // The culture belongs to the thread, so it is put back in the finally block even when an
        // assertion fails; otherwise later tests on this thread would run under it.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a comma culture must not change the reading
        try
        {
            var table = Load(text);
            if (expected.StartsWith("fail: ", StringComparison.Ordinal))
            {
                // A failed file gives one notice in all, with no success notice beside it.
                var notice = Assert.Single(_notices);
                Assert.StartsWith($"fail {Path}: ", notice);
                Assert.Contains(expected["fail: ".Length..], notice);
                Assert.Equal(0, table.Count); // nothing of a failed file is kept
            }
            else
            {
                Assert.Equal([$"ok {Path} preload@1"], _notices);
                Assert.Equal(expected, string.Join("|", table.GetAllDataRows().Select(r => r.ToString())));
            }
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>A row class with its own reader, as the game's rows have: it throws its own exception or refuses.</summary>
    public sealed class OwnReaderRow : IDataRow
    {
        public int Id { get; private set; }

        public bool ParseDataRow(string dataRowString, object? userData)
        {
            var cells = dataRowString.Split('\t');
            // Index 1, because cell 0 is the text before the first tab.
            Id = int.Parse(cells[1], System.Globalization.CultureInfo.InvariantCulture);
            // Returning false carries no reason, so the table's error names the row class instead.
            // An exception's message is passed on after the line number.
            if (cells[2] == "refuse") return false;
            if (cells[2] == "bad") throw new InvalidDataException("column 'Kind' (cell 2): 'bad' is not a kind");
            return true;
        }
    }

    [Theory]
    [InlineData("\t1\tok\n\t2\tbad", "line 2: column 'Kind' (cell 2): 'bad' is not a kind")]
    [InlineData("\t1\trefuse", "line 1: the row class OwnReaderRow refused the line")]
    public void AnyFailureOfARowClassFailsTheTable(string text, string error)
    {
        _fx.WriteAsset(Path, text);
        var table = _fx.Get<DataTableComponent>().CreateDataTable<OwnReaderRow>();
        table.ReadData(Path);
        _fx.Frames();
        Assert.Equal([$"fail {Path}: {error}"], _notices);
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void QueriesKeepFileOrder()
    {
        // The ids are out of order on purpose: sorting by id would give 2, 5, 9.
        var table = Load("\t5\t1\t0\tfive\t\n\t2\t0\t0\ttwo\t\n\t9\t1\t0\tnine\t\n");
        Assert.Equal([5, 2, 9], table.GetAllDataRows().Select(r => r.Id));
        Assert.Equal([5, 9], table.GetDataRows(r => r.Count == 1).Select(r => r.Id));
        Assert.Equal("two", table.GetDataRow(2)!.Label);
        Assert.Null(table.GetDataRow(3));
        Assert.True(table.HasDataRow(9));
        Assert.Equal(3, table.Count);
        // A table created without a name is found again by its row type alone.
        Assert.Same(table, _fx.Get<DataTableComponent>().GetDataTable<SampleRow>());
    }

    [Fact]
    public void NoticesArriveAtStepFourSixOfALaterFrameNeverInsideTheRequest()
    {
        _fx.WriteAsset(Path, "\t1\t1\t1\tA\t");
        var tables = _fx.Get<DataTableComponent>();
        // Two frames go by first, so the notice has to carry frame 3, the one after the request.
        _fx.Frames(2);
        var named = tables.CreateDataTable<SampleRow>("Named");
        named.ReadData(Path, 100, "first");
        // The same row type without a name makes a second table beside "Named". Its file is
        // missing, so this frame brings one notice of each kind, in request order.
        tables.CreateDataTable<SampleRow>().ReadData("Assets/GameAssets/Configs/Tables/Missing.txt", 100, null);
        Assert.Empty(_notices);
        _fx.Frames();
        Assert.Equal($"ok {Path} first@3", _notices[0]);
        Assert.StartsWith("fail Assets/GameAssets/Configs/Tables/Missing.txt: asset not found", _notices[1]);
        // SampleRow is nested in this class, and .NET writes nested type names with a +. Cutting
        // after the last + leaves the row type and the table's name.
        Assert.Equal("SampleRow.Named", named.FullName[(named.FullName.LastIndexOf('+') + 1)..]);
        // Row type and name together identify a table, so a second one with the same pair is
        // refused.
        Assert.Throws<InvalidOperationException>(() => tables.CreateDataTable<SampleRow>("Named"));
    }
}
