/*
 * Chooses a parser from the detected audio format and reduces whatever it finds to a title and an
 * artist, either of which may be null. For anything but Ogg Vorbis, Read runs both ID3 readers,
 * passes their fields through Clean and merges them. ReadV2 walks the frames from the front of the
 * data, while ReadV1 looks at a fixed block at the end. Read lets parsing exceptions through;
 * ReadOrNone turns the expected ones into an empty result.
 */
namespace Kobu.Game.Songs.Local;

using System.Text;
using Kobu.Engine.Audio;

/// <summary>
/// The title and artist an audio file carries: an Ogg Vorbis file's comments, or an MPEG (or WAV) file's ID3
/// tags (version 2 first, then version 1).
/// </summary>
public sealed record AudioTags(string? Title, string? Artist)
{
    public static AudioTags Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (AudioClip.FormatOf(data) == AudioFormat.OggVorbis)
        {
            var (title, artist) = AudioClip.OggComments(data);
            return new AudioTags(Clean(title), Clean(artist));
        }
        var v2 = ReadV2(data);
        var v1 = ReadV1(data);
        // Each field falls back on its own: a version 2 title can be paired with a version 1
        // artist. This relies on Clean returning null for blank text.
        return new AudioTags(Clean(v2.Title) ?? Clean(v1.Title), Clean(v2.Artist) ?? Clean(v1.Artist));
    }

    /// <summary>The tags, or none when they are damaged: a song is still a song without its title.</summary>
    public static AudioTags ReadOrNone(byte[] data)
    {
        try
        {
            return Read(data);
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or DecoderFallbackException)
        {
            // ArgumentNullException is an ArgumentException, so null data ends here too.
            return new AudioTags(null, null);
        }
    }

    private static string? Clean(string? text)
    {
        var t = text?.Replace("\0", "", StringComparison.Ordinal).Trim();
        return string.IsNullOrEmpty(t) ? null : t;
    }

    private static AudioTags ReadV1(byte[] data)
    {
        if (data.Length < 128 || data[^128] != 'T' || data[^127] != 'A' || data[^126] != 'G')
        {
            return new AudioTags(null, null);
        }
        var start = data.Length - 128;
        return new AudioTags(Encoding.Latin1.GetString(data, start + 3, 30), Encoding.Latin1.GetString(data, start + 33, 30));
    }

    private static AudioTags ReadV2(byte[] data)
    {
        if (data.Length < 10 || data[0] != 'I' || data[1] != 'D' || data[2] != '3')
        {
            return new AudioTags(null, null);
        }
        var version = data[3];
        var flags = data[5];
        // The stored size leaves out the 10-byte header. Capping it at the data length keeps the
        // walk inside a truncated file.
        var end = Math.Min(data.Length, 10 + Syncsafe(data, 6));
        if ((flags & 0x80) != 0)
        {
            // Unsynchronised tags are rare and need the whole tag rewritten first; the file name serves instead.
            return new AudioTags(null, null);
        }
        var pos = 10;
        if ((flags & 0x40) != 0 && version >= 3 && pos + 4 <= end)
        {
            // Version 4 counts the size field's own four bytes in a syncsafe number; version 3
            // stores a plain number without them, hence the + 4.
            pos += version == 4 ? Syncsafe(data, pos) : BigEndian(data, pos) + 4;
        }
        string? title = null;
        string? artist = null;
        var idLength = version == 2 ? 3 : 4;
        var headerLength = version == 2 ? 6 : 10;
        while (pos + headerLength <= end && data[pos] != 0)
        {
            var id = Encoding.ASCII.GetString(data, pos, idLength);
            var size = version switch
            {
                2 => data[pos + 3] << 16 | data[pos + 4] << 8 | data[pos + 5],
                4 => Syncsafe(data, pos + 4),
                _ => BigEndian(data, pos + 4),
            };
            var body = pos + headerLength;
            // BigEndian goes negative when the top bit is set, and the long sum cannot overflow. A
            // bad size ends the walk but keeps the fields already found.
            if (size <= 0 || (long)body + size > end)
            {
                break;
            }
            if (id is "TIT2" or "TT2")
            {
                title = Text(data, body, size);
            }
            else if (id is "TPE1" or "TP1")
            {
                artist = Text(data, body, size);
            }
            pos = body + size;
        }
        return new AudioTags(title, artist);
    }

    private static string Text(byte[] data, int start, int size)
    {
        // The first byte of the body names the encoding; the caller's size check guarantees that
        // it exists.
        var encoding = data[start] switch
        {
            1 => Encoding.Unicode,
            2 => Encoding.BigEndianUnicode,
            3 => Encoding.UTF8,
            _ => Encoding.Latin1,
        };
        var from = start + 1;
        var length = size - 1;
        if (data[start] == 1 && length >= 2)
        {
            // The byte order mark decides; little-endian is the usual.
            encoding = data[from] == 0xFE && data[from + 1] == 0xFF ? Encoding.BigEndianUnicode : Encoding.Unicode;
            from += 2;
            length -= 2;
        }
        // Only the text before the first NUL is kept, which drops terminators and further values.
        return length <= 0 ? "" : encoding.GetString(data, from, length).Split('\0')[0];
    }

    /// <summary>
    /// Seven bits count in each byte: 00 00 02 01 gives 2 * 128 + 1 = 257.
    /// </summary>
    private static int Syncsafe(byte[] d, int i) => (d[i] & 0x7F) << 21 | (d[i + 1] & 0x7F) << 14 | (d[i + 2] & 0x7F) << 7 | (d[i + 3] & 0x7F);

    private static int BigEndian(byte[] d, int i) => d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3];
}
