/*
 * Takes one song plan from synthesis to a checked MP3 and its chart. The mix is written as a WAV
 * in the work directory, encoded into the songs directory and decoded again, and the peak check,
 * the onset detection and the comparison with the mix all use that decoded audio. A failed check
 * throws after both files are written, so they stay on disk.
 */
namespace Kobu.Tools.SongGen.Pipeline;

using Kobu.Tools.SongGen.Audio;
using Kobu.Tools.SongGen.Charts;
using Kobu.Tools.SongGen.Dsp;
using Kobu.Tools.SongGen.Music;

/// <summary>Synthesises one song, encodes it, decodes it back and charts it from the accents found in the decoded audio.</summary>
internal static class SongBuilder
{
    /// <summary>Coding noise stays far below this; a larger difference is a click the player would hear.</summary>
    private const double MaxDecodeError = 0.4;

    public static SongReport Build(SongPlan plan, int index, string lame, string workDirectory, string songsDirectory)
    {
        var rendered = Arranger.Render(plan);
        var wavPath = Path.Combine(workDirectory, $"song{index}.wav");
        WavFile.Write(wavPath, rendered.Mix);

        var fileName = $"song{index}.mp3";
        var mp3Path = Path.Combine(songsDirectory, fileName);
        LameEncoder.Encode(lame, wavPath, mp3Path, plan.Title, plan.Performer);

        var decoded = Mp3Reader.Read(mp3Path);
        if (decoded.Peak >= 0.999)
        {
            throw new InvalidOperationException($"{plan.Title}: the decoded audio clips (peak {decoded.Peak:F3})");
        }

        var intended = rendered.AccentStarts.Select(s => (double)s / Synth.SampleRate).ToList();
        var onsets = AccentOnsetDetector.Detect(decoded.Mono, decoded.SampleRate, intended.Count, 0.1);
        var chart = ChartBuilder.Build(plan.Title, intended, onsets);
        // The median offset serves as the delay for the comparison, so a few stray onsets barely
        // move it; of four sorted offsets this picks the third, and an empty list makes ElementAt
        // throw.
        var delay = chart.OffsetsSeconds.Order().ElementAt(chart.OffsetsSeconds.Count / 2);
        var (worstError, worstAt, lag) = DecodeCheck.Compare(rendered.Mix, decoded.Mono, delay);
        if (worstError > MaxDecodeError)
        {
            throw new InvalidOperationException($"{plan.Title}: the decoded audio departs from the source by {worstError:F3} at {worstAt:F3} s (a decoder glitch?)");
        }

        return new SongReport(plan, fileName, decoded.Seconds, decoded.Peak, new FileInfo(mp3Path).Length, chart, worstError, lag);
    }
}
