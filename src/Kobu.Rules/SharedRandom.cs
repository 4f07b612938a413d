namespace Kobu.Rules;

/// <summary>
/// The game's one shared random generator (xorshift64*), reproduced draw for draw: uniform
/// integers in [min, max). Its state is what a replay keeps as the run's seed.
/// </summary>
public sealed class SharedRandom
{
    public const ulong DefaultState = 0x9E3779B97F4A7C15UL;

    public SharedRandom(ulong state) => State = state == 0 ? DefaultState : state;

    public ulong State { get; private set; }

    /// <summary>The state a whole-number seed gives, as the game seeds its generator.</summary>
    public static ulong StateOfSeed(int seed)
    {
        var state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        return state == 0 ? DefaultState : state;
    }

    /// <summary>A uniform integer from min up to max, max excluded; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (float)((Next() >> 11) * (1.0 / (1UL << 53))) * (max - min);

    private ulong Next()
    {
        var s = State;
        s ^= s >> 12;
        s ^= s << 25;
        s ^= s >> 27;
        State = s;
        return s * 0x2545F4914F6CDD1DUL;
    }
}
