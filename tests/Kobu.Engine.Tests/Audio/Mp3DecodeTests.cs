/*
 * Checks MP3 decoding against sound whose content is known in advance. A committed stereo file
 * and, where the lame encoder is installed, freshly encoded tones are decoded, and ToneProbe
 * measures the pitch of each channel to show that rate, channel order and samples survived. The
 * remaining tests feed in damaged, foreign or shortened data, to separate input that must raise
 * AudioDecodeException from input that still yields a clip.
 */
namespace Kobu.Engine.Tests.Audio;

using System.Diagnostics;
using System.Runtime.InteropServices;
using Kobu.Engine.Audio;
using Xunit;

public class Mp3DecodeTests
{
    /// <summary>
    /// Reads the file anew on each call, so a caller may change the returned bytes without
    /// affecting other tests.
    /// </summary>
    private static byte[] Fixture() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-stereo-44k.mp3"));

    [Fact]
    public async Task TheCommittedMp3DecodesWithItsChannelsRateLengthAndTones()
    {
        var clip = AudioClip.FromMp3(Fixture(), "fixture");

        Assert.Equal("fixture", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        // Samples counts per channel while Data interleaves both channels, hence the factor of
        // two.
        Assert.Equal(clip.Samples * 2, clip.Data.Length);
        // The clip keeps only its samples, not the decoder's last, larger working block.
        Assert.True(MemoryMarshal.TryGetArray(clip.Data, out var held) && held.Array!.Length == clip.Data.Length, $"the clip holds {held.Array?.Length} floats for {clip.Data.Length} samples");
        // Half a second of sound plus at most a couple of frames of encoder delay and padding.
        Assert.InRange(clip.Length, 0.5, 0.58);
        // Zero decimals means the pitch must round to the exact whole number of hertz. The window
        // from 0.1 to 0.4 s keeps clear of the silence and padding at the ends, and the different
        // tone in each channel would expose swapped or mixed channels.
        Assert.Equal(440, ToneProbe.Frequency(clip, channel: 0, 0.1, 0.4), 0);
        Assert.Equal(660, ToneProbe.Frequency(clip, channel: 1, 0.1, 0.4), 0);

        var offThread = await AudioClip.FromMp3Async(Fixture(), "fixture", TestContext.Current.CancellationToken);
        Assert.True(offThread.Data.Span.SequenceEqual(clip.Data.Span));
    }

    /// <summary>
    /// The number of tones sets the number of channels, so the rows cover mono and stereo. Their
    /// sample rates belong to different MPEG versions, 22050 Hz to MPEG-2 and 48000 Hz to MPEG-1.
    /// </summary>
    [Theory]
    [InlineData(22050, 32, 0.8, new double[] { 300 })]
    [InlineData(48000, 192, 1.5, new double[] { 500, 750 })]
    public void AnMp3EncodedByLameNowDecodesToWhatWasEncoded(int rate, int kbps, double seconds, double[] tones)
    {
        var lame = Kobu.Testing.Programs.FindOnPath("lame");
        Assert.SkipWhen(lame is null, "lame is not on PATH, so no MPEG audio can be encoded here; the committed fixture still covers decoding.");

        var dir = Directory.CreateTempSubdirectory("kobu-mp3-");
        try
        {
            var wav = Path.Combine(dir.FullName, "in.wav");
            var mp3 = Path.Combine(dir.FullName, "out.mp3");
            File.WriteAllBytes(wav, ToneProbe.Wav(rate, seconds, tones));
            using (var p = Process.Start(new ProcessStartInfo(lame!, ["--quiet", "-b", kbps.ToString(System.Globalization.CultureInfo.InvariantCulture), wav, mp3]) { RedirectStandardError = true })!)
            {
                // Reading the error stream to its end before waiting matters: if lame filled the
                // pipe while the test only waited, neither would go on.
                var errors = p.StandardError.ReadToEnd();
                p.WaitForExit();
                Assert.True(p.ExitCode == 0, $"lame failed: {errors}");
            }

            var clip = AudioClip.FromMp3(File.ReadAllBytes(mp3), "song");

            Assert.Equal(tones.Length, clip.Channels);
            Assert.Equal(rate, clip.SampleRate);
            // The encoder may add delay and padding but must not lose sound, so the clip may be up
            // to 0.1 s longer and never shorter.
            Assert.InRange(clip.Length, seconds, seconds + 0.1);
            for (var c = 0; c < tones.Length; c++)
            {
                Assert.Equal(tones[c], ToneProbe.Frequency(clip, c, 0.2, seconds - 0.1), 0);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    public static TheoryData<string, byte[]> BrokenData()
    {
        var random = new byte[20_000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(random);
        var damaged = Fixture();
        // Leaves the first 400 bytes whole and then changes bytes 400, 407, 414 and so on. XOR
        // with a nonzero value always alters the byte.
        for (var i = 400; i < damaged.Length; i += 7)
        {
            damaged[i] ^= 0x5A;
        }
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "zeros", new byte[4096] },
            { "random", random },
            { "an error page", "<html><body>404 Not Found</body></html>"u8.ToArray() },
            { "a lone header", Fixture()[..10] },
            { "damaged frames", damaged },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void DataThatIsNotMpegAudioGivesAClearDecodeError(string what, byte[] data)
    {
        // Assert.Throws accepts only this exact exception type, so an index or format error
        // escaping from the decoder fails the test. The message names just the clip; the cause is
        // kept apart in Reason.
        var error = Assert.Throws<AudioDecodeException>(() => AudioClip.FromMp3(data, "song 3"));

        Assert.Equal("The audio \"song 3\" could not be decoded.", error.Message);
        Assert.Equal("song 3", error.ClipName);
        Assert.False(string.IsNullOrWhiteSpace(error.Reason), what);
    }

    [Fact]
    public void ADownloadCutShortDecodesTheAudioThatArrived()
    {
        var whole = Fixture();
        // Half the bytes of a file lasting 0.5 to 0.58 s hold roughly 0.25 to 0.29 s. The wider
        // range allows for the cut frame and the padding. Unlike the broken data above, a cut file
        // is not an error.
        var clip = AudioClip.FromMp3(whole[..(whole.Length / 2)], "half");

        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, 0.15, 0.4);
    }
}
