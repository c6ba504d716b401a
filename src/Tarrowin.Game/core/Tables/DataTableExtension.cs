using System.Globalization;

namespace BrenvoGames;

/// <summary>Loader constants and the two list parsers of the table cells.</summary>
public static partial class DataTableExtension
{
    public const string DataRowClassPrefixName = "BrenvoGames.TB";
    public static readonly char[] DataSplitSeparators = ['\t'];
    public static readonly char[] DataTrimSeparators = ['"'];

    /// <summary>"|"-separated whole numbers; empty pieces are dropped, a piece that does not parse is 0.</summary>
    public static int[] ParseInt32Arr(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var pieces = text.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            result[i] = int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return result;
    }

    /// <summary>"|"-separated numbers; empty pieces are dropped, a piece that does not parse (or is not finite) is 0.</summary>
    public static float[] ParseFloatArr(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var pieces = text.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var result = new float[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            result[i] = float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;
        return result;
    }
}
