namespace Kobu.Engine.Physics;

/// <summary>
/// A set of trigger pairs keyed by the two volume ids packed in a long: open addressing with a
/// hash that mixes all 64 bits (a long's own hash xors its halves, so packed pairs collide).
/// Grows while it is filled; after that adding, testing and clearing allocate nothing.
/// </summary>
internal sealed class PairSet
{
    // Ids start at 1, so no packed pair is ever 0.
    private const long Empty = 0;

    private long[] _slots;
    private int _mask;

    public PairSet(int capacity)
    {
        var size = 16;
        while (size < capacity * 2)
        {
            size <<= 1;
        }
        _slots = new long[size];
        _mask = size - 1;
    }

    public int Count { get; private set; }

    public void Clear()
    {
        if (Count > 0)
        {
            Array.Clear(_slots);
            Count = 0;
        }
    }

    /// <summary>Adds the pair; false when it was there already.</summary>
    public bool Add(long key)
    {
        if ((Count + 1) * 2 > _slots.Length)
        {
            Grow();
        }
        var i = Slot(key);
        while (true)
        {
            var s = _slots[i];
            if (s == Empty)
            {
                _slots[i] = key;
                Count++;
                return true;
            }
            if (s == key)
            {
                return false;
            }
            i = (i + 1) & _mask;
        }
    }

    public bool Contains(long key)
    {
        var i = Slot(key);
        while (true)
        {
            var s = _slots[i];
            if (s == key)
            {
                return true;
            }
            if (s == Empty)
            {
                return false;
            }
            i = (i + 1) & _mask;
        }
    }

    private int Slot(long key)
    {
        // A multiplicative mix: the high bits of the product depend on every bit of the key.
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) & _mask;
    }

    private void Grow()
    {
        var old = _slots;
        _slots = new long[old.Length * 2];
        _mask = _slots.Length - 1;
        Count = 0;
        foreach (var key in old)
        {
            if (key != Empty)
            {
                Add(key);
            }
        }
    }
}
