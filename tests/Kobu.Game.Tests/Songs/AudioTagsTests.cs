/*
 * Checks that AudioTags.ReadOrNone finds the title and artist in ID3 tags built byte by byte.
 * Frame encodes one text frame, Tag wraps frames in a version 2 header, and V1 builds the older
 * trailer at the end of the data. Files pairs such byte arrays with the expected title and artist,
 * and the theory compares both at once; null stands for a value that must not be found.
 */
namespace Kobu.Game.Tests.Songs;

using System.Text;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Xunit;

public class AudioTagsTests
{
    /// <summary>
    /// The size counts the encoding byte as well as the text. Version 2.2 writes it in three bytes
    /// with no flags, 2.3 in four plain bytes, and 2.4 in four bytes of seven bits: a size of 200
    /// is 0, 0, 0, 200 in 2.3 but 0, 0, 1, 72 in 2.4.
    /// </summary>
    private static byte[] Frame(int version, string id, byte encoding, byte[] text)
    {
        var size = text.Length + 1;
        var header = new List<byte>(Encoding.ASCII.GetBytes(id));
        switch (version)
        {
            case 2:
                header.AddRange([(byte)(size >> 16), (byte)(size >> 8), (byte)size]);
                break;
            case 4:
                header.AddRange([(byte)(size >> 21 & 0x7F), (byte)(size >> 14 & 0x7F), (byte)(size >> 7 & 0x7F), (byte)(size & 0x7F), 0, 0]);
                break;
            default:
                header.AddRange([(byte)(size >> 24), (byte)(size >> 16), (byte)(size >> 8), (byte)size, 0, 0]);
                break;
        }
        header.Add(encoding);
        header.AddRange(text);
        return header.ToArray();
    }

    /// <summary>
    /// The header's size uses seven bits a byte in every version and leaves out the ten header
    /// bytes, but includes the 16 zero bytes of padding after the frames.
    /// </summary>
    private static byte[] Tag(int version, params byte[][] frames)
    {
        var content = frames.SelectMany(f => f).Concat(new byte[16]).ToArray();
        var size = content.Length;
        byte[] header = [(byte)'I', (byte)'D', (byte)'3', (byte)version, 0, 0, (byte)(size >> 21 & 0x7F), (byte)(size >> 14 & 0x7F), (byte)(size >> 7 & 0x7F), (byte)(size & 0x7F)];
        // Some audio-like bytes after the tag.
        return [.. header, .. content, .. Enumerable.Repeat((byte)0xFF, 64)];
    }

    /// <summary>
    /// Title and artist have 30 bytes each, at offsets 3 and 33, and the zeros left over end them;
    /// a longer title would be overwritten by the artist. The tag must be the last 128 bytes.
    /// </summary>
    private static byte[] V1(string title, string artist)
    {
        var tag = new byte[128];
        Encoding.ASCII.GetBytes("TAG").CopyTo(tag, 0);
        Encoding.Latin1.GetBytes(title).CopyTo(tag, 3);
        Encoding.Latin1.GetBytes(artist).CopyTo(tag, 33);
        return [.. Enumerable.Repeat((byte)0xFF, 300), .. tag];
    }

    public static TheoryData<string, byte[], string?, string?> Files() => new()
    {
        { "2.3, UTF-16 with BOM", Tag(3, Frame(3, "TIT2", 1, [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("Café Nights")]), Frame(3, "TPE1", 0, Encoding.Latin1.GetBytes("Zoë"))), "Café Nights", "Zoë" },
        { "2.4, UTF-8", Tag(4, Frame(4, "TPE1", 3, Encoding.UTF8.GetBytes("東京 Band")), Frame(4, "TIT2", 3, Encoding.UTF8.GetBytes("Neon Rain"))), "Neon Rain", "東京 Band" },
        { "2.2, three-letter frames", Tag(2, Frame(2, "TT2", 0, Encoding.Latin1.GetBytes("Old Tune")), Frame(2, "TP1", 0, Encoding.Latin1.GetBytes("Grandpa"))), "Old Tune", "Grandpa" },
        { "version 1 only", V1("Tape Song", "Cassette"), "Tape Song", "Cassette" },
        { "no tags", Enumerable.Repeat((byte)0xFF, 500).ToArray(), null, null },
        { "a frame claiming 2 GB", Tag(3, [.. Encoding.ASCII.GetBytes("TIT2"), 0x7F, 0xFF, 0xFF, 0xFF, 0, 0, 0, 65]), null, null },
        { "blank title falls back to none", Tag(3, Frame(3, "TIT2", 0, Encoding.Latin1.GetBytes("   "))), null, null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TitleAndArtistComeFromTheTagsTheFileCarries(string kind, byte[] data, string? title, string? artist)
    {
        var tags = AudioTags.ReadOrNone(data);
        Assert.True((title, artist) == (tags.Title, tags.Artist), $"{kind}: read {tags}, expected {title} by {artist}");
    }
}
