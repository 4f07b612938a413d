/*
 * Synthesises the chime from two decaying sine waves and caches it, so later calls return the same
 * clip.
 */
namespace Kobu.Game.Gameplay;

using Kobu.Engine.Audio;

/// <summary>The collect sound: a short bright two-tone chime, made once.</summary>
internal static class HitSound
{
    private static AudioClip? _clip;

    public static AudioClip Create()
    {
        if (_clip is not null)
        {
            return _clip;
        }
        const int rate = 44100;
        var frames = (int)(rate * 0.16);
        var samples = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)rate;
            // Rises over 2.5 ms (1/400 s) so the sound starts without a click, then decays to
            // about 1% by 0.16 s.
            var envelope = Math.Exp(-t * 28.0) * Math.Min(1.0, t * 400.0);
            // The sum stays within 0.35 * 1.6 = 0.56, so it cannot clip.
            var v = (float)(envelope * 0.35 * (Math.Sin(2 * Math.PI * 1318.5 * t) + 0.6 * Math.Sin(2 * Math.PI * 1975.5 * t)));
            samples[i * 2] = v;
            samples[i * 2 + 1] = v;
        }
        _clip = AudioClip.Create("collect", samples, 2, rate);
        return _clip;
    }
}
