using System.Collections;

namespace Tarrowin.Engine.Scene;

/// <summary>An item that knows its index in the one <see cref="SlotRegistry{T}"/> it can be in (-1 when out).</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// The items a per-frame system walks: added and removed in constant time, without allocating
/// once the array has grown to the largest count. An item stores its own index, and removal
/// moves the last item into the freed place, so the order is not kept; walks go by index over
/// <see cref="Count"/>.
/// </summary>
internal sealed class SlotRegistry<T>(int capacity = 64) : IReadOnlyList<T> where T : class, ISlotted
{
    private T[] _items = new T[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public T this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<T> Items => _items.AsSpan(0, Count);

    /// <summary>The backing array, valid below <see cref="Count"/>; replaced when the registry grows.</summary>
    public T[] Buffer => _items;

    /// <summary>Adds the item; false when it is already in.</summary>
    public bool Add(T item)
    {
        if (item.Slot >= 0) return false;
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        item.Slot = Count;
        _items[Count++] = item;
        return true;
    }

    /// <summary>Removes the item; false when it was not in.</summary>
    public bool Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0) return false;
        int last = --Count;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            moved.Slot = slot;
        }
        _items[last] = null!;
        item.Slot = -1;
        return true;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return _items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
