namespace Flume.Engine;

/// <summary>
/// An unordered list whose items keep their own place in it (the field <typeparamref name="TSlot"/> names, -1 when
/// not listed), so that adding, finding and removing are O(1): a removal moves the last item into the hole. For the
/// engine's registries that things join and leave often (renderers, labels, particle systems, colliders, bodies).
/// The place accessor is a struct type argument, so the JIT inlines it.
/// </summary>
internal sealed class SlotList<T, TSlot> where T : class where TSlot : struct, ISlotIndex<T>
{
    private readonly List<T> _items = new();

    /// <summary>Number of items.</summary>
    public int Count => _items.Count;

    /// <summary>The item at <paramref name="index"/>.</summary>
    public T this[int index] => _items[index];

    /// <summary>The items, in no particular order.</summary>
    public IReadOnlyList<T> Items => _items;

    /// <summary>Adds <paramref name="item"/> at the end; false (and nothing done) when it is listed already.</summary>
    public bool Add(T item)
    {
        ref int slot = ref TSlot.Of(item);
        if (slot >= 0) return false;
        slot = _items.Count;
        _items.Add(item);
        return true;
    }

    /// <summary>Removes <paramref name="item"/>; false when it was not listed.</summary>
    public bool Remove(T item) => Remove(item, out _, out _);

    /// <summary>
    /// Removes <paramref name="item"/> from <paramref name="slot"/>, moving the item at <paramref name="last"/> into
    /// it (the two are equal when the item was the last), so the caller can move data kept beside the list alike.
    /// False when it was not listed.
    /// </summary>
    public bool Remove(T item, out int slot, out int last)
    {
        slot = TSlot.Of(item);
        last = _items.Count - 1;
        if (slot < 0) return false;
        if (slot != last)
        {
            T moved = _items[last];
            _items[slot] = moved;
            TSlot.Of(moved) = slot;
        }
        _items.RemoveAt(last);
        TSlot.Of(item) = -1;
        return true;
    }
}
