namespace Kobu.Game.Content.Models;

/// <summary>
/// A small generator of its own for the look of decor, so that a segment built from a seed looks
/// the same every time and building scenery never moves the game's shared generator.
/// </summary>
internal sealed class DecorRandom
{
    private ulong _state;

    public DecorRandom(int seed)
    {
        _state = ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ 0xD1B54A32D192ED03UL;
        if (_state == 0)
        {
            _state = 0x9E3779B97F4A7C15UL;
        }
        Next();
    }

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (float)((Next() >> 11) * (1.0 / (1UL << 53))) * (max - min);

    /// <summary>Uniform integer in [min, max), max excluded; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : (int)(min + (long)(Next() % (ulong)((long)max - min)));

    public bool Chance(float probability) => Range(0f, 1f) < probability;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];

    private ulong Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }
}
