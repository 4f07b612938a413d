/*
 * Finds the repository by walking up from the test binaries, then reads the catalogue, the song
 * list and the MP3 files from its source tree. The JSON is read again on each call, while the root
 * and the decoded songs are kept in lazy statics. The first Decode call decodes the whole list in
 * parallel, and later calls only index the result.
 */
namespace Kobu.Game.Tests.Songs;

using System.Text.Json;
using NLayer;

/// <summary>The shipped catalogue and song list read from the repository, with each song decoded once for all tests.</summary>
internal static class ShippedSongFiles
{
    private static readonly Lazy<string> Root = new(FindRoot);
    /// <summary>
    /// Lazy lets one thread decode while others wait for it; if decoding throws, later calls get
    /// the same exception again.
    /// </summary>
    private static readonly Lazy<DecodedSong[]> Decoded = new(DecodeAll);

    public static string RepositoryRoot => Root.Value;

    public static string SongsDirectory => Path.Combine(RepositoryRoot, "src", "Kobu.Server", "Songs");

    public static JsonElement SongData() => Parse(Path.Combine(RepositoryRoot, "src", "Kobu.Game", "content", "SongData.json"));

    public static JsonElement SongList() => Parse(Path.Combine(SongsDirectory, "songs.json"));

    public static int Count => SongData().GetProperty("songInfos").GetArrayLength();

    public static float[] Chart(int index) =>
        SongData().GetProperty("songInfos")[index].GetProperty("listPosSpawnNote").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    public static DecodedSong Decode(int index) => Decoded.Value[index];

    private static DecodedSong[] DecodeAll()
    {
        var files = SongList().EnumerateArray().Select(e => Path.Combine(SongsDirectory, e.GetProperty("file").GetString()!)).ToArray();
        var songs = new DecodedSong[files.Length];
        // Each iteration writes only its own slot, so no lock is needed and the order of the list
        // is kept.
        Parallel.For(0, files.Length, i => songs[i] = DecodeFile(files[i]));
        return songs;
    }

    private static DecodedSong DecodeFile(string path)
    {
        using var file = new MpegFile(path);
        var channels = file.Channels;
        var buffer = new float[4096 * channels];
        var mono = new List<float>(file.SampleRate * 120);
        var peak = 0f;
        int read;
        while ((read = file.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            // Samples are interleaved, so a step covers one frame of all channels. The bound drops
            // an incomplete frame: 7 stereo samples give 3 frames.
            for (var i = 0; i + channels <= read; i += channels)
            {
                var sum = 0f;
                for (var c = 0; c < channels; c++)
                {
                    sum += buffer[i + c];
                    // Measured before mixing, because the average can hide a peak: 1.0 and -1.0
                    // mix to 0.
                    peak = Math.Max(peak, Math.Abs(buffer[i + c]));
                }

                mono.Add(sum / channels);
            }
        }

        return new DecodedSong([.. mono], file.SampleRate, channels, peak);
    }

    private static JsonElement Parse(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        // The clone outlives the document, which is disposed on return; reading the plain root
        // element afterwards would throw.
        return document.RootElement.Clone();
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kobu.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no Kobu.slnx above {AppContext.BaseDirectory}");
    }
}
