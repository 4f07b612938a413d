namespace Kobu.Engine.Tests.Audio;

using Kobu.Engine.Audio;
using Kobu.Testing;

/// <summary>Reads back what a decoded clip sounds like, enough to tell tones and channels apart.</summary>
internal static class ToneProbe
{
    /// <summary>The pitch of one channel between two times, from its upward zero crossings.</summary>
    public static double Frequency(AudioClip clip, int channel, double from, double to)
    {
        var data = clip.Data.Span;
        var first = (int)(from * clip.SampleRate);
        var last = Math.Min(clip.Samples - 1, (int)(to * clip.SampleRate));
        var crossings = 0;
        double firstCrossing = -1, lastCrossing = -1;
        for (var i = first; i < last; i++)
        {
            var a = data[i * clip.Channels + channel];
            var b = data[(i + 1) * clip.Channels + channel];
            if (a < 0 && b >= 0)
            {
                var at = i + a / (a - b);
                if (firstCrossing < 0)
                {
                    firstCrossing = at;
                }
                lastCrossing = at;
                crossings++;
            }
        }
        return crossings < 2 ? 0 : (crossings - 1) * clip.SampleRate / (lastCrossing - firstCrossing);
    }

    /// <summary>A 16-bit PCM WAV file of sine tones, one frequency per channel.</summary>
    public static byte[] Wav(int rate, double seconds, params double[] frequencies)
    {
        var channels = frequencies.Length;
        var frames = (int)(rate * seconds);
        var samples = new short[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                samples[i * channels + c] = (short)(12000 * Math.Sin(2 * Math.PI * frequencies[c] * i / rate));
            }
        }
        return WavFile.Pcm16(rate, channels, samples);
    }
}
