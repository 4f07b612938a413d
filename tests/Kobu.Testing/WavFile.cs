namespace Kobu.Testing;

/// <summary>16-bit PCM WAV files that tests make as sources for audio they encode or decode.</summary>
public static class WavFile
{
    /// <summary>The file of interleaved samples, <paramref name="channels"/> to a frame.</summary>
    public static byte[] Pcm16(int rate, int channels, ReadOnlySpan<short> samples)
    {
        var dataBytes = samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples));
        w.Flush();
        return stream.ToArray();
    }
}
