using System.Globalization;
using System.Text;

namespace BrenvoGames;

/// <summary>
/// Compact JSON output for the stored records: members in the order the code writes them,
/// integer-keyed dictionaries as objects with decimal member names in insertion order,
/// numbers in the invariant culture, floats in their shortest round-trip form.
/// </summary>
internal static class JsonWrite
{
    public static string IntList(IEnumerable<int> values)
    {
        var sb = new StringBuilder("[");
        bool first = true;
        foreach (var v in values)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(v.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append(']').ToString();
    }

    public static string IntToInt(IEnumerable<KeyValuePair<int, int>> pairs)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (k, v) in pairs)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(k.ToString(CultureInfo.InvariantCulture)).Append("\":").Append(v.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append('}').ToString();
    }

    public static string IntToIntList(IEnumerable<KeyValuePair<int, List<int>>> pairs)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (k, v) in pairs)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(k.ToString(CultureInfo.InvariantCulture)).Append("\":").Append(IntList(v));
        }
        return sb.Append('}').ToString();
    }

    public static string Float(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    public static string Int(int i) => i.ToString(CultureInfo.InvariantCulture);
}
