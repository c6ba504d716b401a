using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;

namespace BrenvoGames;

/// <summary>Points and number lists read from texts.</summary>
public static class Tool
{
    /// <summary>"x|y|z" as a point; any other count of parts logs "wrong coord!!!" and gives zero.</summary>
    public static Vector3 GetPointFromString(string? coord)
    {
        var parts = (coord ?? "").Split('|');
        if (parts.Length != 3)
        {
            Log.Error("wrong coord!!!");
            return Vector3.Zero;
        }
        return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
    }

    /// <summary>A point that a table cell held at load; an empty cell logs "wrong coord!!!" and gives zero, as <see cref="GetPointFromString"/>.</summary>
    public static Vector3 PointOrZero(Vector3? point)
    {
        if (point is { } p) return p;
        Log.Error("wrong coord!!!");
        return Vector3.Zero;
    }

    private static float ParseFloat(string s) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;

    /// <summary>A separated list of numbers; null for null or empty text.</summary>
    public static T[]? GetArray<T>(string? str, char separator) where T : IParsable<T>
    {
        if (string.IsNullOrEmpty(str)) return null;
        var parts = str.Split(separator);
        var result = new T[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = T.TryParse(parts[i].Trim(), CultureInfo.InvariantCulture, out var v) ? v : default!;
        return result;
    }
}
