namespace Kobu.Engine.Diagnostics;

/// <summary>
/// The one shared random generator (xorshift64*): uniform integers in [min, max), seedable,
/// identical on every platform so seeded runs repeat exactly.
/// </summary>
public static class Rng
{
    private static ulong _state = 0x9E3779B97F4A7C15UL;

    public static void Seed(int seed)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (_state == 0)
        {
            _state = 0x9E3779B97F4A7C15UL;
        }
    }

    /// <summary>The generator's whole state: a run keeps it as the seed its track was drawn from.</summary>
    public static ulong State
    {
        get => _state;
        set => _state = value == 0 ? 0x9E3779B97F4A7C15UL : value;
    }

    /// <summary>A uniform integer from min up to max, max excluded; min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A uniform float in [min, max).</summary>
    public static float Range(float min, float max) => min + (float)((Next() >> 11) * (1.0 / (1UL << 53))) * (max - min);

    private static ulong Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }
}
