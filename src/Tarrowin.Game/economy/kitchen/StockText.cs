using System.Globalization;

namespace BrenvoGames;

/// <summary>
/// The stored form of a kitchen's stock: <c>{"slot":[item id,...],...}</c> for the goods and
/// <c>{"slot":portions,...}</c> for a cutting kitchen's portions, the empty slots left out and
/// the slots in the ordinal order of their names (the text the JSON serializer writes for the
/// sorted dictionaries it was once made from). Written into a reused buffer; a text seen before
/// is handed back as the string made then, so a stock that goes back and forth between its
/// states (a good put in, a good taken to cook) allocates nothing once each state was seen.
/// </summary>
internal sealed class StockText
{
    // Texts kept for reuse; past this many (a stock of many kinds) they start afresh.
    private const int MostKept = 256;

    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private char[] _buffer = new char[128];
    private int _length;
    private int[] _order = [];

    /// <summary>The goods of every slot.</summary>
    public string Goods(IReadOnlyList<FoodContainer> containers) => Write(containers, portions: false);

    /// <summary>The portions left in every cutting slot that holds a good.</summary>
    public string Portions(IReadOnlyList<FoodContainer> containers) => Write(containers, portions: true);

    private string Write(IReadOnlyList<FoodContainer> containers, bool portions)
    {
        _length = 0;
        Put('{');
        bool first = true;
        foreach (int i in SlotOrder(containers.Count))
        {
            var c = containers[i];
            if (c.ItemList.Count == 0 || portions && c is not SpecialContainer) continue;
            if (!first) Put(',');
            first = false;
            Put('"');
            Put(i);
            Put('"');
            Put(':');
            if (portions)
            {
                Put(((SpecialContainer)c).Num);
                continue;
            }
            Put('[');
            for (int k = 0; k < c.ItemList.Count; k++)
            {
                if (k > 0) Put(',');
                Put(c.ItemList[k].ItemId);
            }
            Put(']');
        }
        Put('}');
        var text = _buffer.AsSpan(0, _length);
        if (_seen.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var known)) return known;
        if (_seen.Count >= MostKept) _seen.Clear();
        var made = new string(text);
        _seen.Add(made);
        return made;
    }

    // The slots by the ordinal order of their names ("10" before "2"), as the sorted dictionary had them.
    private int[] SlotOrder(int count)
    {
        if (_order.Length == count) return _order;
        _order = new int[count];
        for (int i = 0; i < count; i++) _order[i] = i;
        Array.Sort(_order, static (a, b) => string.CompareOrdinal(a.ToString(CultureInfo.InvariantCulture), b.ToString(CultureInfo.InvariantCulture)));
        return _order;
    }

    private void Put(char c)
    {
        Room(1);
        _buffer[_length++] = c;
    }

    private void Put(int n)
    {
        Room(11);
        n.TryFormat(_buffer.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    private void Room(int more)
    {
        if (_length + more > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
    }
}
