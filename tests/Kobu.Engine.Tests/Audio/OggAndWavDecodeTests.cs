/*
 * Checks AudioClip's format detection and decoding on WAV files assembled byte by byte here and on
 * an Ogg Vorbis file that the external oggenc program encodes from a WAV. Stereo files carry a
 * different sine tone in each channel, so ToneProbe, which measures pitch from zero crossings,
 * exposes swapped or mixed channels as well as a wrong rate. Data that cannot be decoded has to
 * surface as an AudioDecodeException carrying the clip name given to Decode. The Ogg test is
 * skipped when oggenc is not on PATH.
 */
namespace Kobu.Engine.Tests.Audio;

using System.Buffers.Binary;
using System.Diagnostics;
using Kobu.Engine.Audio;
using Kobu.Testing;
using Xunit;

public class OggAndWavDecodeTests
{
    /// <summary>A WAV file of one tone per channel, in the given sample format (1 PCM, 3 float, 0xFFFE extensible PCM).</summary>
    private static byte[] Wav(int rate, int channels, int bits, ushort format, double seconds, double[] tones)
    {
        var frames = (int)(rate * seconds);
        var width = bits / 8;
        var data = new byte[frames * channels * width];
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                // Half amplitude keeps the peaks well inside the range of every sample format
                // below.
                var v = 0.5 * Math.Sin(2 * Math.PI * tones[c] * f / rate);
                var at = data.AsSpan((f * channels + c) * width, width);
                // Format 3 is tested before the bit depth and needs 32 bits, because the float
                // write fills four bytes of the span.
                if (format == 3)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(at, (float)v);
                }
                else if (bits == 8)
                {
                    // 8-bit WAV samples are unsigned with silence at 128, so these run from about
                    // 64 to 192.
                    at[0] = (byte)Math.Round(128 + v * 127);
                }
                else if (bits == 16)
                {
                    BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Round(v * 32767));
                }
                else
                {
                    // 24-bit samples are the low three bytes of the int, lowest first; two's
                    // complement keeps the sign. For example, v = -0.5 rounds to -4194304 and is
                    // stored as 00 00 C0.
                    var s = (int)Math.Round(v * 8388607);
                    at[0] = (byte)s;
                    at[1] = (byte)(s >> 8);
                    at[2] = (byte)(s >> 16);
                }
            }
        }
        var extensible = format == 0xFFFE;
        var fmtSize = extensible ? 40 : 16;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size counts all that follows this field: "WAVE", the fmt header and body, the
        // LIST header with its 3 bytes and pad, and the data header and samples. Half a second of
        // 48000 Hz mono 24-bit gives 48 + 72000 = 72048. A change to the chunks below must change
        // this sum too.
        w.Write(4 + 8 + fmtSize + 8 + 4 + 8 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write(format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * width);
        w.Write((short)(channels * width));
        w.Write((short)bits);
        // The extension's 22 bytes are the valid bits (2), the speaker mask (4: front left and
        // right for stereo, front centre for mono) and the sub-format (16), whose first two bytes
        // hold the real format, 1 for PCM.
        if (extensible)
        {
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(channels == 2 ? 3 : 4);
            w.Write((short)1);
            w.Write(new byte[14]);
        }
        // A chunk the reader must step over, odd-sized so its pad byte counts too.
        w.Write("LIST"u8);
        w.Write(3);
        w.Write("abc\0"u8);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return stream.ToArray();
    }

    [Theory]
    [InlineData(44100, 2, 16, (ushort)1, new double[] { 440, 660 })]
    [InlineData(22050, 1, 8, (ushort)1, new double[] { 300 })]
    [InlineData(48000, 1, 24, (ushort)1, new double[] { 500 })]
    [InlineData(44100, 2, 32, (ushort)3, new double[] { 350, 700 })]
    [InlineData(32000, 2, 16, (ushort)0xFFFE, new double[] { 400, 600 })]
    public void AWavFileOfEachPlainFormatDecodesToItsChannelsRateLengthAndTones(int rate, int channels, int bits, ushort format, double[] tones)
    {
        var file = Wav(rate, channels, bits, format, 0.5, tones);

        Assert.Equal(AudioFormat.Wav, AudioClip.FormatOf(file));
        var clip = AudioClip.Decode(file, "tone");

        Assert.Equal((channels, rate), (clip.Channels, clip.SampleRate));
        Assert.Equal(0.5, clip.Length, 3);
        for (var c = 0; c < channels; c++)
        {
            // The window stays clear of both ends of the half-second clip. Precision 0 compares
            // whole hertz after rounding, so 440.4 would pass for 440 and 440.6 would not.
            Assert.Equal(tones[c], ToneProbe.Frequency(clip, c, 0.05, 0.45), 0);
        }
    }

    /// <summary>
    /// The cases fail at different depths: a RIFF header with no chunks, a fmt chunk whose format
    /// tag is 2 rather than one of those Wav writes, and an Ogg signature followed by a fixed byte
    /// pattern that is the same on every run.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "no audio chunk", "RIFF\u0004\0\0\0WAVE"u8.ToArray() },
        { "compressed WAV", [.. "RIFF\u0024\0\0\0WAVEfmt \u0010\0\0\0\u0002\0\u0001\0\u0044\u00ac\0\0\u0044\u00ac\0\0\u0002\0\u0004\0data\0\0\0\0"u8] },
        { "damaged Ogg", [.. "OggS"u8, .. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37))] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void DataThatIsNoPlayableWavOrOggIsADecodeError(string kind, byte[] data)
    {
        // Throws accepts this exact exception type only. The case label doubles as the clip name,
        // which shows that the name reaches the error.
        var error = Assert.Throws<AudioDecodeException>(() => AudioClip.Decode(data, kind));
        Assert.Equal(kind, error.ClipName);
        Assert.False(string.IsNullOrWhiteSpace(error.Reason));
    }

    [Fact]
    public void AnOggVorbisFileEncodedByOggencDecodesToWhatWasEncoded()
    {
        var oggenc = Programs.FindOnPath("oggenc");
        Assert.SkipWhen(oggenc is null, "oggenc is not on PATH, so no Ogg Vorbis audio can be encoded here (.ci/run installs vorbis-tools).");
        var dir = Directory.CreateTempSubdirectory("kobu-ogg-");
        try
        {
            var wav = Path.Combine(dir.FullName, "tone.wav");
            var ogg = Path.Combine(dir.FullName, "tone.ogg");
            // Interleaved stereo: 132300 samples are 66150 frames, or 1.5 seconds.
            var pcm = new short[44100 * 3];
            for (var f = 0; f < pcm.Length / 2; f++)
            {
                pcm[2 * f] = (short)(16000 * Math.Sin(2 * Math.PI * 440 * f / 44100));
                pcm[2 * f + 1] = (short)(16000 * Math.Sin(2 * Math.PI * 660 * f / 44100));
            }
            File.WriteAllBytes(wav, WavFile.Pcm16(44100, 2, pcm));
            using (var p = Process.Start(new ProcessStartInfo(oggenc!, ["--quiet", "-q", "4", "-o", ogg, wav]) { RedirectStandardError = true })!)
            {
                // Standard error is drained before waiting, since a child blocked on a full pipe
                // would never exit.
                var errors = p.StandardError.ReadToEnd();
                p.WaitForExit();
                Assert.True(p.ExitCode == 0, $"oggenc failed: {errors}");
            }
            var data = File.ReadAllBytes(ogg);

            Assert.Equal(AudioFormat.OggVorbis, AudioClip.FormatOf(data));
            var clip = AudioClip.Decode(data, "tone");

            Assert.Equal((2, 44100), (clip.Channels, clip.SampleRate));
            Assert.Equal(1.5, clip.Length, 2);
            Assert.Equal(440, ToneProbe.Frequency(clip, 0, 0.2, 1.3), 0);
            Assert.Equal(660, ToneProbe.Frequency(clip, 1, 0.2, 1.3), 0);
            // Lossy coding may overshoot the input, but the tones peak near 0.49, so samples
            // outside the unit range would mean wrong scaling.
            Assert.All(clip.Data.ToArray(), s => Assert.InRange(s, -1f, 1f));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
