namespace Flume.Engine;

/// <summary>
/// An update list that tolerates adds and removes while it is being walked: removal clears the slot,
/// and the holes are closed after the walk.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _slot;
    private readonly List<Behaviour?> _items = new();
    private int _holes;

    public BehaviourList(int slot) => _slot = slot;

    public int Count => _items.Count;
    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (b.ListSlots[_slot] >= 0) return;
        b.ListSlots[_slot] = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int i = b.ListSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        b.ListSlots[_slot] = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b == null) continue;
            b.ListSlots[_slot] = write;
            _items[write++] = b;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
