namespace Kobu.Tools.SongGen.Audio;

using NLayer;

/// <summary>Decodes MPEG audio with the same managed decoder the game uses, so chart times match what the game hears.</summary>
internal static class Mp3Reader
{
    public static DecodedAudio Read(string path)
    {
        using var file = new MpegFile(path);
        var channels = file.Channels;
        var buffer = new float[4096 * channels];
        var mono = new List<float>(file.SampleRate * 120);
        double peak = 0;
        int read;
        while ((read = file.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i + channels <= read; i += channels)
            {
                var sum = 0f;
                for (var c = 0; c < channels; c++)
                {
                    sum += buffer[i + c];
                    peak = Math.Max(peak, Math.Abs(buffer[i + c]));
                }

                mono.Add(sum / channels);
            }
        }

        return new DecodedAudio([.. mono], file.SampleRate, channels, peak);
    }
}
