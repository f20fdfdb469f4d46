using System.Runtime.CompilerServices;

namespace Flume.Engine.Physics;

/// <summary>
/// Pair key → index into the pair list: open addressing with linear probing and backward-shift removal, so that
/// the steady churn of pairs coming and going never allocates. Key 0 marks an empty slot (pair keys never are 0).
/// </summary>
internal sealed class PairTable
{
    private ulong[] _keys;
    private int[] _values;
    private int _mask;
    private int _shift;

    public PairTable(int capacity = 256)
    {
        int size = 16;
        while (size < capacity * 2) size <<= 1;
        _keys = new ulong[size];
        _values = new int[size];
        _mask = size - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
    }

    public int Count { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

    /// <summary>The value stored under <paramref name="key"/>, added as 0 when missing.</summary>
    public ref int GetOrAdd(ulong key, out bool exists)
    {
        if ((Count + 1) * 2 > _keys.Length) Grow();
        int i = Slot(key);
        while (true)
        {
            ulong k = _keys[i];
            if (k == key)
            {
                exists = true;
                return ref _values[i];
            }
            if (k == 0)
            {
                _keys[i] = key;
                _values[i] = 0;
                Count++;
                exists = false;
                return ref _values[i];
            }
            i = (i + 1) & _mask;
        }
    }

    /// <summary>The value stored under <paramref name="key"/>, if any.</summary>
    public bool TryGet(ulong key, out int value)
    {
        int i = Slot(key);
        while (true)
        {
            ulong k = _keys[i];
            if (k == key)
            {
                value = _values[i];
                return true;
            }
            if (k == 0)
            {
                value = 0;
                return false;
            }
            i = (i + 1) & _mask;
        }
    }

    /// <summary>Stores <paramref name="value"/> under an existing key.</summary>
    public void Set(ulong key, int value)
    {
        int i = Slot(key);
        while (_keys[i] != key) i = (i + 1) & _mask;
        _values[i] = value;
    }

    public void Remove(ulong key)
    {
        int i = Slot(key);
        while (true)
        {
            ulong k = _keys[i];
            if (k == 0) return;
            if (k == key) break;
            i = (i + 1) & _mask;
        }
        // Shift later members of the probe run back into the hole, so lookups never need tombstones.
        int hole = i;
        int j = i;
        while (true)
        {
            j = (j + 1) & _mask;
            ulong k = _keys[j];
            if (k == 0) break;
            int home = Slot(k);
            // Move k into the hole unless its home lies cyclically in (hole, j].
            bool stays = hole <= j ? home > hole && home <= j : home > hole || home <= j;
            if (stays) continue;
            _keys[hole] = k;
            _values[hole] = _values[j];
            hole = j;
        }
        _keys[hole] = 0;
        Count--;
    }

    /// <summary>Grows the table now, so that <paramref name="count"/> keys fit without growing it later.</summary>
    public void Reserve(int count)
    {
        while ((count + 1) * 2 > _keys.Length) Grow();
    }

    private void Grow()
    {
        ulong[] oldKeys = _keys;
        int[] oldValues = _values;
        int size = oldKeys.Length * 2;
        _keys = new ulong[size];
        _values = new int[size];
        _mask = size - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
        Count = 0;
        for (int i = 0; i < oldKeys.Length; i++)
        {
            if (oldKeys[i] == 0) continue;
            GetOrAdd(oldKeys[i], out _) = oldValues[i];
        }
    }
}
