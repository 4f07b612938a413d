namespace Kobu.Game.Songs.Preview;

using Kobu.Engine.Audio;

/// <summary>
/// The stretch of a song the menu plays when its row is chosen: a few seconds cut from its loudest
/// part, where a song is most itself, with the point in the song it starts from.
/// </summary>
public sealed record PreviewExcerpt(AudioClip Clip, double StartSeconds)
{
    /// <summary>How long an excerpt lasts; a shorter song plays whole.</summary>
    public const double Seconds = 15;

    // The excerpt starts within this share of the song: not in the intro's first bars, not in the fade at its end.
    private const double EarliestShare = 0.1;
    private const double LatestShare = 0.7;
    private const double BlockSeconds = 0.5;

    /// <summary>Cuts the excerpt of a decoded song; the song's samples are copied, so the whole song can go.</summary>
    public static PreviewExcerpt Cut(AudioClip song, double seconds = Seconds)
    {
        ArgumentNullException.ThrowIfNull(song);
        var start = PointOf(song, seconds);
        var first = (int)Math.Round(start * song.SampleRate);
        var frames = (int)Math.Min(song.Samples - first, Math.Round(seconds * song.SampleRate));
        var samples = song.Data.Span.Slice(first * song.Channels, frames * song.Channels);
        return new PreviewExcerpt(AudioClip.Create(song.Name, samples, song.Channels, song.SampleRate), (double)first / song.SampleRate);
    }

    /// <summary>
    /// Where the loudest stretch of that length begins, in seconds, searched in half-second steps over the
    /// middle of the song; 0 for a song not much longer than the excerpt.
    /// </summary>
    public static double PointOf(AudioClip song, double seconds = Seconds)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (song.Length <= seconds * 1.5)
        {
            return 0;
        }
        var blockFrames = Math.Max(1, (int)(song.SampleRate * BlockSeconds));
        var blocks = song.Samples / blockFrames;
        var energy = new double[blocks];
        var data = song.Data.Span;
        for (var b = 0; b < blocks; b++)
        {
            var sum = 0.0;
            var slice = data.Slice(b * blockFrames * song.Channels, blockFrames * song.Channels);
            foreach (var s in slice)
            {
                sum += s * s;
            }
            energy[b] = sum;
        }
        var window = Math.Min(blocks, (int)Math.Ceiling(seconds / BlockSeconds));
        var earliest = (int)(blocks * EarliestShare);
        var latest = Math.Min((int)(blocks * LatestShare), blocks - window);
        if (latest <= earliest)
        {
            return song.Length / 3;
        }
        var running = 0.0;
        for (var b = earliest; b < earliest + window; b++)
        {
            running += energy[b];
        }
        var best = running;
        var bestStart = earliest;
        for (var startBlock = earliest + 1; startBlock <= latest; startBlock++)
        {
            running += energy[startBlock + window - 1] - energy[startBlock - 1];
            // Strictly louder: a song of even loudness keeps the earliest start rather than drifting late on rounding.
            if (running > best * (1 + 1e-9))
            {
                best = running;
                bestStart = startBlock;
            }
        }
        return bestStart * BlockSeconds;
    }
}
