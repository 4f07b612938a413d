namespace Kobu.Engine.Physics;

/// <summary>
/// The trigger pairs seen so far, keyed by the two volume ids packed in a long, each with the step
/// it was last seen in: one probe per overlapping pair tells whether it overlapped a step before.
/// Open addressing with a hash that mixes all 64 bits (a long's own hash xors its halves, so packed
/// pairs collide). Pairs not seen for two steps are dropped when they crowd the table; once the
/// table has its size, marking and dropping allocate nothing.
/// </summary>
internal sealed class PairSet
{
    // Ids start at 1, so no packed pair is ever 0.
    private const long Empty = 0;

    private Entry[] _entries;
    private Entry[] _spare;
    private int _mask;
    private int _used;
    private int _step;

    public PairSet(int capacity)
    {
        var size = 16;
        while (size < capacity * 2)
        {
            size <<= 1;
        }
        _entries = new Entry[size];
        _spare = new Entry[size];
        _mask = size - 1;
    }

    /// <summary>Pairs held, those that no longer overlap included until they are dropped.</summary>
    public int Count => _used;

    public int Capacity => _entries.Length;

    /// <summary>Starts a step: pairs marked from now on belong to it.</summary>
    public void BeginStep() => _step++;

    /// <summary>Marks the pair as overlapping in this step; true when it overlapped in the step before too.</summary>
    public bool Mark(long key)
    {
        var i = Slot(key);
        while (true)
        {
            ref var e = ref _entries[i];
            if (e.Key == key)
            {
                var continued = e.Step == _step - 1;
                e.Step = _step;
                return continued;
            }
            if (e.Key == Empty)
            {
                break;
            }
            i = (i + 1) & _mask;
        }
        if ((_used + 1) * 2 > _entries.Length)
        {
            Rebuild();
            i = Slot(key);
            while (_entries[i].Key != Empty)
            {
                i = (i + 1) & _mask;
            }
        }
        _entries[i] = new Entry { Key = key, Step = _step };
        _used++;
        return false;
    }

    /// <summary>
    /// Keeps only the pairs of this step and the one before (the others can only answer "new"),
    /// and doubles the table when they alone would fill more than a quarter of it, so that a
    /// rebuild comes only after as many new pairs again.
    /// </summary>
    private void Rebuild()
    {
        var kept = 0;
        foreach (ref readonly var e in _entries.AsSpan())
        {
            if (e.Key != Empty && _step - e.Step <= 1)
            {
                kept++;
            }
        }
        var size = _entries.Length;
        while ((kept + 1) * 4 > size)
        {
            size <<= 1;
        }
        var old = _entries;
        if (size == _spare.Length)
        {
            Array.Clear(_spare);
            _entries = _spare;
        }
        else
        {
            _entries = new Entry[size];
        }
        _spare = size == old.Length ? old : new Entry[size];
        _mask = size - 1;
        _used = 0;
        foreach (ref readonly var e in old.AsSpan())
        {
            if (e.Key != Empty && _step - e.Step <= 1)
            {
                var i = Slot(e.Key);
                while (_entries[i].Key != Empty)
                {
                    i = (i + 1) & _mask;
                }
                _entries[i] = e;
                _used++;
            }
        }
    }

    private int Slot(long key)
    {
        // A multiplicative mix: the high bits of the product depend on every bit of the key.
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) & _mask;
    }

    private struct Entry
    {
        public long Key;
        public int Step;
    }
}
