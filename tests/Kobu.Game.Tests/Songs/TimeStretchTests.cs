/*
 * Checks TimeStretch.Apply on clips generated in memory. The theory stretches a stereo tone, then
 * measures duration, pitch and loudness from the output samples, so it needs no reference
 * recording. The fact covers speeds that give no stretched copy: 1.0 returns the same clip
 * instance, while 0.25 and 2 throw.
 */
namespace Kobu.Game.Tests.Songs;

using Kobu.Engine.Audio;
using Kobu.Game.Songs;
using Xunit;

public class TimeStretchTests
{
    [Theory]
    [InlineData(0.5)]
    [InlineData(0.75)]
    [InlineData(1.5)]
    public void StretchedMusicLastsItsLengthOverTheSpeedAtTheSamePitchAndLoudness(double speed)
    {
        const int rate = 22050;
        // Eight seconds of a 440 Hz tone on the left and 660 Hz on the right: the stretch crosses a block boundary.
        var frames = rate * 8;
        var data = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            data[2 * i] = (float)(0.5 * Math.Sin(2 * Math.PI * 440 * i / rate));
            data[2 * i + 1] = (float)(0.5 * Math.Sin(2 * Math.PI * 660 * i / rate));
        }
        var reported = new List<double>();
        // List<double> does not support concurrent adds, so the lock keeps the reports intact
        // whichever threads call back.
        var stretched = TimeStretch.Apply(AudioClip.Create("tones", data, 2, rate), speed, p => { lock (reported) { reported.Add(p); } }, TestContext.Current.CancellationToken);

        Assert.Equal((2, rate), (stretched.Channels, stretched.SampleRate));
        // Speed 0.5 must give 16 s and 1.5 about 5.33 s, each within 10 ms.
        Assert.InRange(stretched.Length, 8 / speed - 0.01, 8 / speed + 0.01);
        var samples = stretched.Data.Span;
        // Away from the ends, each channel keeps its frequency (a resampled copy would not) and its level.
        for (var c = 0; c < 2; c++)
        {
            // Skipping one second at each end also keeps the i - 1 read below in bounds.
            var from = rate;
            var to = stretched.Samples - rate;
            var crossings = 0;
            var energy = 0.0;
            for (var i = from; i < to; i++)
            {
                var a = samples[2 * (i - 1) + c];
                var b = samples[2 * i + c];
                // A sine rises through zero once per cycle, so rising crossings per second give
                // hertz; 440 Hz merely resampled at speed 0.5 would read about 220.
                crossings += a < 0 && b >= 0 ? 1 : 0;
                energy += b * b;
            }
            var hz = crossings / ((double)(to - from) / rate);
            Assert.InRange(hz, (c == 0 ? 440 : 660) * 0.98, (c == 0 ? 440 : 660) * 1.02);
            // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354, so roughly 0.283 to
            // 0.424 passes.
            Assert.InRange(Math.Sqrt(energy / (to - from)), 0.5 / Math.Sqrt(2) * 0.8, 0.5 / Math.Sqrt(2) * 1.2);
        }
        Assert.NotEmpty(reported);
        // Taking the maximum requires completion to be reported without depending on the order of
        // reports.
        Assert.Equal(1.0, reported.Max(), 6);
    }

    [Fact]
    public void TheSongsOwnSpeedIsTheSongItselfAndASpeedOutsideTheRangeIsRefused()
    {
        var clip = AudioClip.Create("tone", new float[4410], 1, 44100);
        Assert.Same(clip, TimeStretch.Apply(clip, 1.0, cancellationToken: TestContext.Current.CancellationToken));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeStretch.Apply(clip, 0.25, cancellationToken: TestContext.Current.CancellationToken));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeStretch.Apply(clip, 2, cancellationToken: TestContext.Current.CancellationToken));
    }
}
