namespace Kobu.Game.Songs;

using System.Collections.Concurrent;
using Kobu.Engine.Audio;
using NWaves.Filters.Base;
using NWaves.Operations.Tsm;
using NWaves.Signals;

/// <summary>
/// Music played slower or faster with its pitch kept, by NWaves' WSOLA. The song is stretched in
/// blocks on worker threads (so the caller can show how far it got), every block is laid where its
/// music belongs on the stretched clock (a beat at t seconds of the song sounds at t / speed), and
/// neighbouring blocks meet at the quietest moment near their boundary.
/// </summary>
public static class TimeStretch
{
    public const double MinSpeed = 0.5;
    public const double MaxSpeed = 1.5;

    // Short windows keep a beat's attack within a few milliseconds of its place; longer ones smear it.
    // The search must span a period of the tones it joins: a narrower one breaks them, a wider one moves beats.
    private const double WindowSeconds = 0.02;
    private const double SynthesisHopSeconds = 0.005;
    private const double ToleranceSeconds = 0.0025;
    private const double BlockSeconds = 6;
    private const double MarginSeconds = 0.25;
    private const double FadeSeconds = 0.005;
    private const double SeamSearchSeconds = 0.1;

    private static readonly ConcurrentDictionary<(int Rate, double Stretch), int> Lags = new();

    /// <summary>
    /// A copy of <paramref name="clip"/> that plays at <paramref name="speed"/> times the song's pace
    /// (0.5 to 1.5) at the same pitch. <paramref name="progress"/> hears the fraction done, from worker threads.
    /// </summary>
    public static AudioClip Apply(AudioClip clip, double speed, Action<double>? progress = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (double.IsNaN(speed) || speed < MinSpeed || speed > MaxSpeed)
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"{nameof(speed)} must lie from {MinSpeed} to {MaxSpeed}.");
        }
        if (Math.Abs(speed - 1) < 1e-9)
        {
            progress?.Invoke(1);
            return clip;
        }
        var stretch = 1 / speed;
        var rate = clip.SampleRate;
        var channels = Deinterleave(clip);
        var frames = clip.Samples;
        var outFrames = (int)Math.Round(frames * stretch);
        var output = new float[channels.Length][];
        for (var c = 0; c < output.Length; c++)
        {
            output[c] = new float[outFrames];
        }
        var lag = LagOf(rate, stretch);
        var block = Math.Max(1, (int)(BlockSeconds * rate));
        var blocks = (frames + block - 1) / block;
        var total = blocks * channels.Length;
        var pieces = new float[channels.Length][][];
        for (var c = 0; c < pieces.Length; c++)
        {
            pieces[c] = new float[blocks][];
        }
        var done = 0;
        var parallel = new ParallelOptions
        {
            CancellationToken = cancellationToken,
            MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4),
        };
        var margin = (int)(MarginSeconds * rate);
        Parallel.For(0, total, parallel, item =>
        {
            var b = item / channels.Length;
            var c = item % channels.Length;
            var from = Math.Max(0, b * block - margin);
            var to = Math.Min(frames, (b + 1) * block + margin);
            pieces[c][b] = Stretch(channels[c].AsSpan(from, to - from).ToArray(), rate, stretch);
            progress?.Invoke((double)Interlocked.Increment(ref done) / total);
        });
        for (var b = 0; b < blocks; b++)
        {
            var origin = (int)Math.Round(Math.Max(0, b * block - margin) * stretch) - lag;
            var next = b + 1 < blocks ? (int)Math.Round((b + 1) * block * stretch) : outFrames;
            Join(output, pieces, b, origin, b == 0 ? -1 : (int)Math.Round(b * block * stretch), Math.Min(outFrames, next + Reach(rate)), rate);
        }
        return AudioClip.FromSamples(clip.Name, Interleave(output), channels.Length, rate);
    }

    // Blocks join where the music is quietest near their boundary, so the seam's crossfade falls on as little sound as can be.
    private static int Reach(int rate) => (int)((SeamSearchSeconds + FadeSeconds) * rate);

    /// <summary>
    /// Lays block <paramref name="b"/> into the output from its boundary (none for the first block) up to
    /// <paramref name="until"/>: a short crossfade with the block before it at the quietest moment within
    /// reach of the boundary, then the block's own samples.
    /// </summary>
    private static void Join(float[][] output, float[][][] pieces, int b, int origin, int boundary, int until, int rate)
    {
        var fade = Math.Max(1, (int)(FadeSeconds * rate));
        var from = 0;
        if (boundary >= 0)
        {
            var search = (int)(SeamSearchSeconds * rate);
            var first = Math.Max(fade, boundary - search);
            var last = Math.Min(output[0].Length - fade, boundary + search);
            var seam = boundary;
            var quietest = double.MaxValue;
            for (var centre = first; centre <= last; centre += Math.Max(1, fade / 4))
            {
                var energy = 0.0;
                for (var o = centre - fade; o < centre + fade; o += 4)
                {
                    for (var c = 0; c < output.Length; c++)
                    {
                        var mine = Sample(pieces[c][b], o - origin);
                        energy += output[c][o] * output[c][o] + mine * mine;
                    }
                }
                if (energy < quietest)
                {
                    quietest = energy;
                    seam = centre;
                }
            }
            for (var o = seam - fade; o < seam + fade; o++)
            {
                var weight = (o - (seam - fade)) / (2f * fade);
                for (var c = 0; c < output.Length; c++)
                {
                    output[c][o] = output[c][o] * (1 - weight) + Sample(pieces[c][b], o - origin) * weight;
                }
            }
            from = seam + fade;
        }
        for (var c = 0; c < output.Length; c++)
        {
            var piece = pieces[c][b];
            var channel = output[c];
            for (var o = from; o < until; o++)
            {
                channel[o] = Sample(piece, o - origin);
            }
            // The block is laid; its samples are garbage now.
            pieces[c][b] = [];
        }
    }

    private static float Sample(float[] piece, int index) => index >= 0 && index < piece.Length ? piece[index] : 0f;

    /// <summary>How many output samples the stretcher lays a sound later than its place (its window's latency), measured once per rate and stretch.</summary>
    internal static int LagOf(int rate, double stretch) => Lags.GetOrAdd((rate, stretch), static key => MeasureLag(key.Rate, key.Stretch));

    private static float[] Stretch(float[] samples, int rate, double stretch)
    {
        var window = Math.Max(64, (int)(WindowSeconds * rate));
        var hopAnalysis = Math.Max(1, (int)(SynthesisHopSeconds * rate / stretch));
        var tolerance = Math.Max(1, (int)(ToleranceSeconds * rate));
        var wsola = new Wsola(stretch, window, hopAnalysis, tolerance);
        return wsola.ApplyTo(new DiscreteSignal(rate, samples), FilteringMethod.Auto).Samples;
    }

    /// <summary>Stretches a train of clicks and takes the median of how late each comes out.</summary>
    private static int MeasureLag(int rate, double stretch)
    {
        const int clicks = 24;
        var spacing = rate / 8;
        var probe = new float[(clicks + 2) * spacing];
        for (var k = 1; k <= clicks; k++)
        {
            Click(probe, k * spacing, rate);
        }
        var stretched = Stretch(probe, rate, stretch);
        var offsets = new List<int>(clicks);
        var reach = (int)(spacing * stretch / 2);
        for (var k = 1; k <= clicks; k++)
        {
            var place = (int)Math.Round(k * spacing * stretch);
            var loudest = PeakNear(stretched, place, reach);
            var original = PeakNear(probe, k * spacing, spacing / 2);
            // The stretcher keeps a sound's own shape (its pitch), so the tick's peak lies as far into it as before.
            offsets.Add(loudest - place - (original - k * spacing));
        }
        offsets.Sort();
        return offsets[offsets.Count / 2];
    }

    /// <summary>A short decaying 1 kHz burst: what a metronome's tick looks like to the stretcher.</summary>
    internal static void Click(Span<float> samples, int at, int rate, float level = 0.8f)
    {
        var length = Math.Min(samples.Length - at, rate / 100);
        for (var i = 0; i < length; i++)
        {
            samples[at + i] += (float)(level * Math.Sin(2 * Math.PI * 1000 * i / rate) * Math.Exp(-i / (rate / 441.0)));
        }
    }

    /// <summary>Where the loudest sample lies within <paramref name="reach"/> of <paramref name="centre"/>.</summary>
    internal static int PeakNear(ReadOnlySpan<float> samples, int centre, int reach)
    {
        var best = centre;
        var loudest = -1f;
        for (var i = Math.Max(0, centre - reach); i < Math.Min(samples.Length, centre + reach); i++)
        {
            var level = Math.Abs(samples[i]);
            if (level > loudest)
            {
                loudest = level;
                best = i;
            }
        }
        return best;
    }

    private static float[][] Deinterleave(AudioClip clip)
    {
        var data = clip.Data.Span;
        var channels = new float[clip.Channels][];
        for (var c = 0; c < channels.Length; c++)
        {
            var channel = new float[clip.Samples];
            for (var i = 0; i < channel.Length; i++)
            {
                channel[i] = data[i * clip.Channels + c];
            }
            channels[c] = channel;
        }
        return channels;
    }

    private static float[] Interleave(float[][] channels)
    {
        var frames = channels[0].Length;
        var count = channels.Length;
        var data = new float[frames * count];
        for (var c = 0; c < count; c++)
        {
            var channel = channels[c];
            for (var i = 0; i < frames; i++)
            {
                data[i * count + c] = Math.Clamp(channel[i], -1f, 1f);
            }
            // Each channel goes once it is interleaved: a long song stretched is held twice at most.
            channels[c] = [];
        }
        return data;
    }
}
