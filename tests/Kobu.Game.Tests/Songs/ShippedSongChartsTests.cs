/*
 * Compares the shipped charts with the shipped audio. SecondsOf turns each chart value into the
 * time its note reaches the runner, and BandFluxOnsetDetector finds the onsets in the decoded
 * song. The match is tested both ways: each note needs an onset close by, and each strong onset
 * needs a note. Onset strength is measured against the song's own typical accent, so loud and
 * quiet songs share the same thresholds. The movement constants must agree with the game, or all
 * computed arrival times shift.
 */
namespace Kobu.Game.Tests.Songs;

using System.Collections.Concurrent;
using System.Globalization;
using Xunit;

/// <summary>The shipped songs and their charts agree: each note arrives on an audible accent of its own song.</summary>
public sealed class ShippedSongChartsTests
{
    // The game moves the track by speedMap / 2 once when play starts and then once per physics step, and builds the
    // note of value p at depth 0.5 - p; so that note reaches the runner at t = (0.5 - speedMap / 2 - p) / speed.
    private const double PhysicsStep = 0.02;
    /// <summary>
    /// From this follow 0.4 / 2 = 0.2 units per step and 0.2 / 0.02 = 10 units per second.
    /// </summary>
    private const double SpeedMap = 0.4;
    private const double UnitsPerStep = SpeedMap / 2;
    private const double UnitsPerSecond = UnitsPerStep / PhysicsStep;

    /// <summary>
    /// Half a physics step, or 0.1 units of track at 10 units per second.
    /// </summary>
    private const double MatchSeconds = 0.010;
    /// <summary>
    /// At 10 units per second this leaves 0.3 s between neighbouring notes.
    /// </summary>
    private const double DashGapUnits = 3.0;

    // Flux relative to a typical accent: every note must show at least a faint onset, and nothing this strong may lack a note.
    private const double FaintOnset = 0.1;
    /// <summary>
    /// Onsets between the two thresholds are free: a note may sit on them, but none has to. With a
    /// typical accent of 2.0, that is the range from 0.2 up to 0.7.
    /// </summary>
    private const double StrongOnset = 0.35;

    /// <summary>
    /// Shared by the two onset theories. GetOrAdd may build a spare Lazy when calls race, but only
    /// the stored one is evaluated, so each song is analysed once.
    /// </summary>
    private static readonly ConcurrentDictionary<int, Lazy<List<(double Seconds, double Flux)>>> Onsets = new();

    public static TheoryData<int> Songs => new(Enumerable.Range(0, ShippedSongFiles.Count));

    [Fact]
    public void CatalogueAndSongListNameTheSameSongsInTheSameOrder()
    {
        var infos = ShippedSongFiles.SongData().GetProperty("songInfos").EnumerateArray().ToList();
        var list = ShippedSongFiles.SongList().EnumerateArray().ToList();

        Assert.True(infos.Count >= 5, $"only {infos.Count} songs are shipped");
        Assert.Equal(infos.Count, list.Count);
        for (var i = 0; i < infos.Count; i++)
        {
            // Chart(i) reads the catalogue and Decode(i) follows the song list, so the other tests
            // pair a chart with its own audio only while both keep this order.
            Assert.Equal(i, infos[i].GetProperty("id").GetInt32());
            Assert.Equal(infos[i].GetProperty("songName").GetString(), list[i].GetProperty("name").GetString());
            Assert.Equal(infos[i].GetProperty("author").GetString(), list[i].GetProperty("singer").GetString());
            Assert.Equal($"song{i}.mp3", list[i].GetProperty("file").GetString());
            Assert.True(File.Exists(Path.Combine(ShippedSongFiles.SongsDirectory, $"song{i}.mp3")), $"song{i}.mp3 is missing");
        }
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void SongDecodesToOneToTwoMinutesOfUnclippedStereo(int song)
    {
        var decoded = ShippedSongFiles.Decode(song);

        Assert.Equal(44100, decoded.SampleRate);
        Assert.Equal(2, decoded.Channels);
        Assert.InRange(decoded.Seconds, 60.0, 120.0);
        Assert.True(decoded.Peak < 1.0f, $"song {song} clips when decoded (peak {decoded.Peak})");
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void ChartRunsForwardInGapsADashCanFollow(int song)
    {
        var chart = ShippedSongFiles.Chart(song);

        Assert.NotEmpty(chart);
        Assert.True(SecondsOf(chart[0]) >= 2.0, $"the first note of song {song} arrives at {SecondsOf(chart[0]):F3} s");
        for (var i = 1; i < chart.Length; i++)
        {
            // Later notes have smaller values, so the previous minus the next must be positive:
            // -20 then -23 gives 3 and passes, -20 then -22 gives 2 and fails. A duplicate gives 0
            // and a reversed pair a negative gap, so both fail too.
            Assert.True(chart[i - 1] - chart[i] >= DashGapUnits,
                $"song {song}: notes {i - 1} and {i} ({chart[i - 1]}, {chart[i]}) are less than {DashGapUnits} units apart or out of order");
        }
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void EveryNoteArrivesOnAnAccentOnsetOfItsSong(int song)
    {
        var onsets = DetectedOnsets(song);
        var reference = TypicalAccentFlux(onsets, ShippedSongFiles.Chart(song).Length);
        var candidates = onsets.Where(o => o.Flux >= FaintOnset * reference).Select(o => o.Seconds).ToList();

        // With no candidates the error is infinite, so each note is reported as a miss instead of
        // Min throwing on an empty list.
        var misses = ShippedSongFiles.Chart(song)
            .Select(SecondsOf)
            .Select(t => (Note: t, Error: candidates.Count == 0 ? double.PositiveInfinity : candidates.Min(c => Math.Abs(c - t))))
            .Where(m => m.Error > MatchSeconds)
            .ToList();

        Assert.True(misses.Count == 0, $"song {song}: {misses.Count} notes have no onset within {MatchSeconds * 1000} ms, e.g. " +
            string.Join(", ", misses.Take(5).Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Note:F3} s (nearest {m.Error * 1000:F1} ms)"))));
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void EveryStrongAccentOnsetCarriesANote(int song)
    {
        var chart = ShippedSongFiles.Chart(song).Select(SecondsOf).ToList();
        var onsets = DetectedOnsets(song);
        var reference = TypicalAccentFlux(onsets, chart.Count);

        // Min needs at least one note here; ChartRunsForwardInGapsADashCanFollow is the test that
        // demands a chart that is not empty.
        var strays = onsets
            .Where(o => o.Flux >= StrongOnset * reference)
            .Where(o => chart.Min(t => Math.Abs(t - o.Seconds)) > MatchSeconds)
            .ToList();

        Assert.True(strays.Count == 0, $"song {song}: {strays.Count} strong accent onsets carry no note, e.g. " +
            string.Join(", ", strays.Take(5).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Seconds:F3} s ({s.Flux / reference:F2})"))));
    }

    /// <summary>
    /// With the constants above this is (0.3 - value) / 10, so a note at -19.7 arrives at 20 / 10 =
    /// 2.0 s.
    /// </summary>
    private static double SecondsOf(float value) => (0.5 - UnitsPerStep - value) / UnitsPerSecond;

    private static List<(double Seconds, double Flux)> DetectedOnsets(int song) =>
        Onsets.GetOrAdd(song, s => new Lazy<List<(double, double)>>(() =>
        {
            var decoded = ShippedSongFiles.Decode(s);
            return BandFluxOnsetDetector.Detect(decoded.Mono, decoded.SampleRate, radiusSeconds: 0.04);
        })).Value;

    /// <summary>The median flux of the strongest onsets, as many as the song has notes.</summary>
    private static double TypicalAccentFlux(List<(double Seconds, double Flux)> onsets, int notes)
    {
        // Limiting the list to the number of notes keeps the many weak onsets from dragging the
        // median down. At least one is taken, even for an empty chart.
        var strongest = onsets.Select(o => o.Flux).OrderByDescending(f => f).Take(Math.Max(1, notes)).ToList();
        // For an even count this is the lower of the two middle values: 8, 6, 4, 2 gives 4.
        // Without onsets the result is 0.
        return strongest.Count == 0 ? 0 : strongest[strongest.Count / 2];
    }
}
