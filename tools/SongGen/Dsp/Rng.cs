namespace Kobu.Tools.SongGen.Dsp;

/// <summary>SplitMix64: a tiny generator whose sequence never changes between runtimes, so songs rebuild identically.</summary>
internal sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public ulong NextU64()
    {
        _state += 0x9E3779B97F4A7C15UL;
        var z = _state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform integer in [0, n).</summary>
    public int Next(int n) => (int)(NextDouble() * n);

    /// <summary>White noise in [-1, 1).</summary>
    public double Noise() => NextDouble() * 2.0 - 1.0;

    public bool Chance(double probability) => NextDouble() < probability;
}
