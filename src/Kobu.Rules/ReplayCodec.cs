/*
 * Turns a Replay into one JSON object and back, exactly enough for ReplayJudge to play the same
 * run again. Write streams the members in a fixed order and leaves out the optional ones that are
 * null. Read settles the format number before it touches any other member, then rebuilds the
 * record, with ReadNotes and ReadInputs copying the arrays.
 */
namespace Kobu.Rules;

using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// The replay file: UTF-8 JSON with its format number first. Times are written so they read back
/// to the same bits; a file of a newer format is refused, never guessed at.
/// </summary>
public static class ReplayCodec
{
    public const string Extension = ".kreplay";

    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it; buffer.ToArray() before that
        // would miss bytes still pending.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", replay.Format);
            w.WriteString("game", replay.GameVersion);
            w.WriteNumber("song", replay.SongId);
            w.WriteString("chart", replay.ChartIdentity);
            // Null leaves the member out, and Read turns its absence back into null, so
            // ReplayJudge.ChartOf uses the shipped chart. An empty chart is still written, as [],
            // and counts as carried.
            if (replay.Chart is { } chart)
            {
                w.WriteStartArray("notes");
                foreach (var p in chart)
                {
                    // Chart.Identity hashes the bits of these floats, so a rounded value would
                    // make ReplayJudge.Judge refuse the chart.
                    w.WriteNumberValue(p);
                }
                w.WriteEndArray();
            }
            // Sixteen hex digits in a string, since many JSON readers hold numbers as doubles and
            // would round a large 64-bit seed; 255 becomes "00000000000000ff".
            w.WriteString("seed", replay.Seed.ToString("x16", CultureInfo.InvariantCulture));
            w.WriteNumber("offset_ms", replay.AudioOffsetMs);
            if (replay.GameId is { } game)
            {
                w.WriteString("game_id", game);
            }
            w.WriteStartArray("inputs");
            foreach (var input in replay.Inputs)
            {
                // Each dash is a [time, lane] pair with 1 for left: a left dash at 1.25 s is
                // [1.25,1].
                w.WriteStartArray();
                w.WriteNumberValue(input.Time);
                w.WriteNumberValue(input.Left ? 1 : 0);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray());
        }
        catch (JsonException ex)
        {
            throw new ReplayFormatException("The replay is damaged or cut short: it is not complete JSON.", ex);
        }
        // The document is disposed on leaving, so everything returned must be copied out of it
        // first, as the strings and filled arrays are.
        using (document)
        {
            var root = document.RootElement;
            // The kind test comes first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var version))
            {
                throw new ReplayFormatException("This is not a replay: it has no format number.");
            }
            // Decided before other members are read, so a newer layout is reported as newer, not
            // as damaged.
            if (version > Replay.CurrentFormat)
            {
                throw new ReplayFormatException(string.Create(CultureInfo.InvariantCulture,
                    $"The replay was made by a newer version of the game (format {version}); this version reads format {Replay.CurrentFormat} and older."));
            }
            if (version < 1)
            {
                throw new ReplayFormatException(string.Create(CultureInfo.InvariantCulture, $"The replay's format {version} is not one the game ever wrote."));
            }
            try
            {
                return new Replay
                {
                    Format = version,
                    GameVersion = root.GetProperty("game").GetString() ?? "",
                    SongId = root.GetProperty("song").GetInt32(),
                    ChartIdentity = root.GetProperty("chart").GetString() ?? "",
                    Chart = root.TryGetProperty("notes", out var notes) ? ReadNotes(notes) : null,
                    Seed = ulong.Parse(root.GetProperty("seed").GetString() ?? "", NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
                    AudioOffsetMs = root.GetProperty("offset_ms").GetInt32(),
                    GameId = root.TryGetProperty("game_id", out var game) ? game.GetString() : null,
                    Inputs = ReadInputs(root.GetProperty("inputs")),
                };
            }
            catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
            {
                throw new ReplayFormatException("The replay is damaged: a member is missing or of the wrong kind.", ex);
            }
        }
    }

    public static string Describe(Replay replay) => Encoding.UTF8.GetString(Write(replay));

    private static float[] ReadNotes(JsonElement notes)
    {
        var result = new float[notes.GetArrayLength()];
        var i = 0;
        foreach (var p in notes.EnumerateArray())
        {
            result[i++] = p.GetSingle();
        }
        return result;
    }

    private static RunInput[] ReadInputs(JsonElement inputs)
    {
        var result = new RunInput[inputs.GetArrayLength()];
        var i = 0;
        var last = 0.0;
        foreach (var pair in inputs.EnumerateArray())
        {
            if (pair.GetArrayLength() != 2)
            {
                throw new ReplayFormatException("The replay is damaged: a dash is not a time and a lane.");
            }
            var time = pair[0].GetDouble();
            var lane = pair[1].GetInt32();
            // Equal times pass, earlier ones do not: after 1.5 and 1.5, a 1.2 is refused as dash
            // 3. RunJudge.Press would instead move it up to 1.5 and judge a different run. As last
            // starts at 0, a negative first time is refused too.
            if (!double.IsFinite(time) || time < last || lane is not (0 or 1))
            {
                throw new ReplayFormatException(string.Create(CultureInfo.InvariantCulture,
                    $"The replay is damaged: dash {i + 1} has a time before the one ahead of it or no lane."));
            }
            last = time;
            result[i++] = new RunInput(time, lane == 1);
        }
        return result;
    }
}
