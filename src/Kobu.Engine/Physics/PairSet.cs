namespace Kobu.Engine.Physics;

using System.Numerics;

/// <summary>
/// The trigger pairs seen so far, keyed by the two volume ids packed in a long, with a bit for
/// each that says whether it overlapped in this step and one for the step before: one probe per
/// overlapping pair tells whether it is new. Open addressing with a hash that mixes all 64 bits (a
/// long's own hash xors its halves, so packed pairs collide). The bits lie apart from the keys, so
/// the table a probe lands in holds only keys: eight bytes a pair. Pairs seen in neither step are
/// dropped when the table fills; once it has its size, marking and dropping allocate nothing.
/// </summary>
internal sealed class PairSet
{
    // Ids start at 1, so no packed pair is ever 0.
    private const long Empty = 0;

    private long[] _keys;
    private ulong[] _now;
    private ulong[] _before;
    private long[] _spareKeys;
    private ulong[] _spareNow;
    private ulong[] _spareBefore;
    private int _mask;
    private int _used;

    public PairSet(int capacity)
    {
        var size = 64;
        while (size < capacity * 2)
        {
            size <<= 1;
        }
        _keys = new long[size];
        _now = new ulong[size / 64];
        _before = new ulong[size / 64];
        _spareKeys = new long[size];
        _spareNow = new ulong[size / 64];
        _spareBefore = new ulong[size / 64];
        _mask = size - 1;
    }

    /// <summary>Pairs held, those that no longer overlap included until they are dropped.</summary>
    public int Count => _used;

    public int Capacity => _keys.Length;

    /// <summary>Starts a step: what was marked becomes the step before.</summary>
    public void BeginStep()
    {
        (_now, _before) = (_before, _now);
        Array.Clear(_now);
    }

    /// <summary>Marks the pair as overlapping in this step; true when it overlapped in the step before too.</summary>
    public bool Mark(long key)
    {
        var i = Slot(key);
        while (true)
        {
            var k = _keys[i];
            if (k == key)
            {
                _now[i >> 6] |= 1UL << i;
                return (_before[i >> 6] & (1UL << i)) != 0;
            }
            if (k == Empty)
            {
                break;
            }
            i = (i + 1) & _mask;
        }
        // Filled to three quarters at most: probes stay short, and mostly within a cache line.
        if ((_used + 1) * 4 > _keys.Length * 3)
        {
            Rebuild();
            i = Slot(key);
            while (_keys[i] != Empty)
            {
                i = (i + 1) & _mask;
            }
        }
        _keys[i] = key;
        _now[i >> 6] |= 1UL << i;
        _used++;
        return false;
    }

    /// <summary>
    /// Keeps only the pairs of this step and the one before (the others can only answer "new"),
    /// in a table twice as large when they alone would fill more than three eighths of it, so
    /// that a rebuild comes only after as many new pairs again as it moved.
    /// </summary>
    private void Rebuild()
    {
        var kept = 0;
        for (var w = 0; w < _now.Length; w++)
        {
            kept += BitOperations.PopCount(_now[w] | _before[w]);
        }
        var size = _keys.Length;
        while ((kept + 1) * 8 > size * 3)
        {
            size <<= 1;
        }
        if (size != _spareKeys.Length)
        {
            _spareKeys = new long[size];
            _spareNow = new ulong[size / 64];
            _spareBefore = new ulong[size / 64];
        }
        else
        {
            Array.Clear(_spareKeys);
            Array.Clear(_spareNow);
            Array.Clear(_spareBefore);
        }
        var oldKeys = _keys;
        var oldNow = _now;
        var oldBefore = _before;
        _keys = _spareKeys;
        _now = _spareNow;
        _before = _spareBefore;
        _mask = size - 1;
        _used = 0;
        for (var j = 0; j < oldKeys.Length; j++)
        {
            var bit = 1UL << j;
            var isNow = (oldNow[j >> 6] & bit) != 0;
            var wasBefore = (oldBefore[j >> 6] & bit) != 0;
            if (!isNow && !wasBefore)
            {
                continue;
            }
            var key = oldKeys[j];
            var i = Slot(key);
            while (_keys[i] != Empty)
            {
                i = (i + 1) & _mask;
            }
            _keys[i] = key;
            if (isNow)
            {
                _now[i >> 6] |= 1UL << i;
            }
            if (wasBefore)
            {
                _before[i >> 6] |= 1UL << i;
            }
            _used++;
        }
        if (oldKeys.Length == size)
        {
            // Same size: the old arrays serve as the next rebuild's spares.
            _spareKeys = oldKeys;
            _spareNow = oldNow;
            _spareBefore = oldBefore;
        }
        else
        {
            _spareKeys = new long[size];
            _spareNow = new ulong[size / 64];
            _spareBefore = new ulong[size / 64];
        }
    }

    private int Slot(long key)
    {
        // A multiplicative mix: the high bits of the product depend on every bit of the key.
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) & _mask;
    }
}
