using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace BrenvoGames;

/// <summary>Two whole numbers of a "a|b" cell, in their written order (a range's bounds, a min and a max).</summary>
public readonly record struct IntPair(int First, int Second);

/// <summary>
/// Reads the text columns of a row that hold lists, pairs, points and single numbers, once,
/// when the row is loaded; a cell that does not hold its form fails the row with its column, as
/// a number column does, so the table does not load and the start-up stops naming the file,
/// line and column.
/// An empty cell is an empty list or no value: which cells must be filled the data checks say
/// (or the row class itself, as the menu board's buildings). The column is the argument's own
/// name: <c>cells.Ints(NextID)</c>.
/// </summary>
public readonly struct TextCells(Type rowType)
{
    /// <summary>"|"-separated whole numbers; pieces are trimmed and empty ones dropped ("1||2" is 1, 2).</summary>
    public int[] Ints(string text, [CallerArgumentExpression(nameof(text))] string column = "") => IntPieces(text, column, keepPlaces: false);

    /// <summary>
    /// Whole numbers read place by place with another column (a cost's way and its amount): an
    /// empty piece would shift the places after it, so every piece must hold a number.
    /// </summary>
    public int[] PlacedInts(string text, [CallerArgumentExpression(nameof(text))] string column = "") => IntPieces(text, column, keepPlaces: true);

    /// <summary>"|"-separated finite numbers, place by place as <see cref="PlacedInts"/>.</summary>
    public float[] PlacedFloats(string text, [CallerArgumentExpression(nameof(text))] string column = "")
    {
        if (text.Length == 0) return [];
        var pieces = text.Split('|');
        var values = new float[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!TryFloat(pieces[i], out values[i])) throw Error(column, $"'{pieces[i]}' is not a finite number in '{text}'");
        return values;
    }

    /// <summary>One whole number (a map id, a price, a building kind held in a text column); null for an empty cell.</summary>
    public int? Number(string text, [CallerArgumentExpression(nameof(text))] string column = "")
    {
        var piece = text.Trim();
        if (piece.Length == 0) return null;
        if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw Error(column, $"'{text}' is not a whole number");
        return value;
    }

    /// <summary>One finite number (a constant of seconds or hours); null for an empty cell.</summary>
    public float? Float(string text, [CallerArgumentExpression(nameof(text))] string column = "")
    {
        var piece = text.Trim();
        if (piece.Length == 0) return null;
        if (!TryFloat(piece, out var value)) throw Error(column, $"'{text}' is not a finite number");
        return value;
    }

    /// <summary>"|"-separated names; pieces are trimmed and empty ones dropped. Never fails.</summary>
    public static string[] Names(string text) =>
        text.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>"x|y|z": three finite numbers; null for an empty cell.</summary>
    public Vector3? Point(string text, [CallerArgumentExpression(nameof(text))] string column = "")
    {
        if (text.Length == 0) return null;
        var pieces = text.Split('|');
        if (pieces.Length != 3) throw Error(column, $"'{text}' is not a point \"x|y|z\"");
        Span<float> v = stackalloc float[3];
        for (int i = 0; i < 3; i++)
            if (!TryFloat(pieces[i], out v[i])) throw Error(column, $"'{pieces[i]}' is not a finite number in the point '{text}'");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>"a|b": exactly two whole numbers; null for an empty cell.</summary>
    public IntPair? Pair(string text, [CallerArgumentExpression(nameof(text))] string column = "")
    {
        if (text.Length == 0) return null;
        var values = PlacedInts(text, column);
        if (values.Length != 2) throw Error(column, $"'{text}' is not a pair \"a|b\" of whole numbers");
        return new IntPair(values[0], values[1]);
    }

    /// <summary>
    /// The costs of a pay spot: the ways (<see cref="GetItemWay"/> values) and, place by place,
    /// their amounts; the two cells hold as many places.
    /// </summary>
    public (GetItemWay[] Ways, int[] Amounts) Costs(string ways, string amounts,
        [CallerArgumentExpression(nameof(ways))] string waysColumn = "", [CallerArgumentExpression(nameof(amounts))] string amountsColumn = "")
    {
        var codes = PlacedInts(ways, waysColumn);
        var values = PlacedInts(amounts, amountsColumn);
        var result = new GetItemWay[codes.Length];
        for (int i = 0; i < codes.Length; i++)
        {
            if (!Enum.IsDefined((GetItemWay)codes[i])) throw Error(waysColumn, $"{codes[i]} is not a way of paying (0 to 4) in '{ways}'");
            result[i] = (GetItemWay)codes[i];
        }
        if (values.Length != codes.Length)
            throw Error(amountsColumn, $"'{amounts}' holds {values.Length} amounts for the {codes.Length} ways of {waysColumn} '{ways}'");
        return (result, values);
    }

    /// <summary>The art of a level-up effect: at most two sprite names.</summary>
    public string[] LevelUpArt(string text, [CallerArgumentExpression(nameof(text))] string column = "")
    {
        var names = Names(text);
        if (names.Length > 2) throw Error(column, $"'{text}' names {names.Length} sprites; the level-up art shows at most two");
        return names;
    }

    /// <summary>A value of a form of the column's own (a skill's track list): its reader's <see cref="FormatException"/> fails the row.</summary>
    public T Parsed<T>(string text, Func<string, T> read, [CallerArgumentExpression(nameof(text))] string column = "")
    {
        try { return read(text); }
        catch (FormatException e) { throw Error(column, e.Message); }
    }

    /// <summary>The error of a cell of the column (a row class's own check of a value it read).</summary>
    public DataRowException Error(string column, string reason) => new(column, CellOf(column), reason);

    /// <summary>
    /// A cell of a loaded row that names what is not there (an entry of a map, a template), in the
    /// form the table loader names a cell that does not read:
    /// "FILE: line N: column 'C' (cell K): reason".
    /// </summary>
    public static string Problem<T>(Tarrowin.Framework.DataTables.DataTable<T> table, T row, string column, string reason)
        where T : DataRowBase, new() =>
        string.Create(CultureInfo.InvariantCulture,
            $"{AssetUtility.GetDataTableAsset(GameTables.NameOf<T>(), false)}: line {table.LineOf(row.Id)}: {new TextCells(typeof(T)).Error(column, reason).Message}");

    private int[] IntPieces(string text, string column, bool keepPlaces)
    {
        if (text.Length == 0) return [];
        var pieces = text.Split('|', keepPlaces ? StringSplitOptions.TrimEntries : StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var values = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
                throw Error(column, $"'{pieces[i]}' is not a whole number in '{text}'");
        return values;
    }

    private static bool TryFloat(string piece, out float value) =>
        float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // The cell of a column: the id is cell 1, the columns follow it.
    private int CellOf(string column)
    {
        var columns = RowColumn.Of(rowType);
        for (int i = 0; i < columns.Length; i++)
            if (columns[i].Name == column) return i + 2;
        throw new InvalidOperationException($"{rowType.Name} has no column '{column}'");
    }
}
