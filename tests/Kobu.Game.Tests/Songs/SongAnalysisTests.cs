/*
 * Checks the song analyzer on audio built sample by sample, so the true beat times are known
 * exactly. Grid gives the beat times, and Click, Bass, Chord and Pad add sounds to one mono buffer
 * at those times. Each test then analyzes the buffer once per song and compares the tempo, and in
 * most cases the chart notes, with the grid. The helpers mix by adding, so sounds may overlap and
 * the order of the calls does not matter musically.
 */
namespace Kobu.Game.Tests.Songs;

using Kobu.Game.Songs.Analysis;
using Xunit;

/// <summary>The import analysis on music the test synthesises, each piece showing one way charts went wrong.</summary>
public sealed class SongAnalysisTests
{
    /// <summary>
    /// Samples per second. The helpers turn seconds into buffer positions with it, so the same
    /// value must go to Analyze or every time and tempo would be scaled.
    /// </summary>
    private const int Rate = 44100;

    [Fact]
    public void AClickWithASofterEchoEightyMillisecondsLaterGivesOneOnsetAndOneNotePerClick()
    {
        // Clicks at 1.0, 1.5 and so on up to 29.0 seconds: 57 clicks at 120 beats a minute.
        var clicks = Grid(first: 1.0, period: 0.5, until: 29.5);
        var song = new float[Rate * 30];
        foreach (var t in clicks)
        {
            Click(song, t, 0.6);
            // The echo is half as loud and 80 ms late. Counted as an onset of its own, it would
            // double the 57 expected.
            Click(song, t + 0.08, 0.3);
        }

        var analysis = SongAnalyzer.Analyze(song, Rate);

        Assert.Equal(clicks.Count, analysis.Onsets.Count);
        Assert.InRange(analysis.Bpm!.Value, 119, 121);
        var playable = clicks.Where(t => t >= ChartMaker.EarliestSeconds).ToList();
        // The counts are compared first because Zip stops at the shorter list and would hide
        // missing or extra notes at the end.
        Assert.Equal(playable.Count, analysis.Charts.Normal.Count);
        Assert.All(playable.Zip(analysis.Charts.Normal), p => Assert.InRange(p.Second - p.First, -0.015, 0.015));
    }

    [Fact]
    public void ABassAloneInSixEightAtNinetySixGetsItsNotesOnItsBeats()
    {
        // A jig's bass: a long note on each beat, a short one on the third eighth, every other bar a run of eighths.
        const double beat = 60.0 / 96;
        // A beat lasts 0.625 seconds, so an eighth, a third of it, is about 0.208 seconds.
        var beats = Grid(first: 0.5, period: beat, until: 40);
        var song = new float[Rate * 40];
        // The last two beats of the grid get no sound.
        for (var i = 0; i < beats.Count - 2; i++)
        {
            // The root changes every two beats, which is one bar of six-eight, so the pattern
            // repeats after four beats.
            var root = i % 4 < 2 ? 55.0 : 73.4;
            Bass(song, beats[i], root, 0.5, beat * 0.6);
            Bass(song, beats[i] + 2 * beat / 3, root * 1.5, 0.3, beat / 3);
            // The second beat of every other bar also gets its middle eighth, which completes the
            // run of three.
            if (i % 4 == 3)
            {
                Bass(song, beats[i] + beat / 3, root * 1.25, 0.25, beat / 3);
            }
        }

        var analysis = SongAnalyzer.Analyze(song, Rate);

        // Within four percent, 92.16 to 99.84, which shuts out readings such as 64 or 144 that
        // follow the eighths instead of the beats.
        Assert.InRange(analysis.Bpm!.Value, 96 * 0.96, 96 * 1.04);
        var notes = analysis.Charts.Normal;
        Assert.All(notes, n => Assert.True(Nearest(beats, n) <= 0.05, $"the note at {n:F3} s is {Nearest(beats, n) * 1000:F0} ms from a beat"));
        // The count guards against a chart that passes the check above by having few notes: at
        // least nine in ten of the playable beats need one.
        var playable = beats.Count(b => b >= ChartMaker.EarliestSeconds && b <= 39.5);
        Assert.True(notes.Count >= playable * 0.9, $"{notes.Count} notes for {playable} beats");
    }

    [Fact]
    public void AWaltzIsChartedAtItsTempoNotAtThreeHalvesOfIt()
    {
        // Oom-pah-pah: a bass note on each bar's first beat, a chord on the second and third.
        const double beat = 0.5;
        // Half a second a beat is 120 a minute. The wrong reading, three halves of it, would be
        // 180, far outside the range allowed below.
        var beats = Grid(first: 0.4, period: beat, until: 35);
        var song = new float[Rate * 35];
        for (var i = 0; i < beats.Count - 2; i++)
        {
            // Every third beat opens a bar, and the bass changes between two pitches from one bar
            // to the next.
            if (i % 3 == 0)
            {
                Bass(song, beats[i], i % 6 == 0 ? 65.4 : 49, 0.5, 0.45);
            }
            else
            {
                Chord(song, beats[i], [261.6, 329.6, 392.0], 0.12, 0.3);
            }
        }

        var analysis = SongAnalyzer.Analyze(song, Rate);

        Assert.InRange(analysis.Bpm!.Value, 120 * 0.96, 120 * 1.04);
        Assert.All(analysis.Charts.Normal, n => Assert.True(Nearest(beats, n) <= 0.05, $"the note at {n:F3} s is off the beat"));
    }

    [Fact]
    public void ATresilloBassUnderEvenEighthsIsNotChartedAtTwoThirdsOfItsTempo()
    {
        // A rhumba at 180: bass and a low drum on the 3+3+2 eighths of each bar, a chord on beats one and three, hats on every eighth.
        const double beat = 60.0 / 180;
        var beats = Grid(first: 0.5, period: beat, until: 40);
        var song = new float[Rate * 40];
        // Four beats make a bar. The condition leaves out a bar unless the grid also holds the
        // beat after it, so beats[i + 2] is always in range.
        for (var i = 0; i + 4 < beats.Count; i += 4)
        {
            var root = i % 8 == 0 ? 55.0 : 73.4;
            // An eighth is a sixth of a second, so these bass notes fall at 0, 0.5 and 1.0 seconds
            // of a 1.33 second bar. The half-second steps suggest 120 beats a minute, two thirds
            // of the true 180.
            foreach (var eighths in new[] { 0, 3, 6 })
            {
                Bass(song, beats[i] + eighths * beat / 2, root, 0.5, 0.25);
            }
            Chord(song, beats[i], [261.6, 329.6, 392.0], 0.1, 0.2);
            Chord(song, beats[i + 2], [261.6, 329.6, 392.0], 0.1, 0.2);
            for (var e = 0; e < 8; e++)
            {
                Click(song, beats[i] + e * beat / 2, e % 2 == 0 ? 0.2 : 0.12);
            }
        }

        var bpm = SongAnalyzer.Analyze(song, Rate).Bpm!.Value;

        // Half tempo is accepted too, since its beats still fall on the music's beats. A reading
        // of 120 fails both: 120/180 is 0.67 and 120/90 is 1.33.
        Assert.True(Math.Abs(bpm / 180 - 1) <= 0.04 || Math.Abs(bpm / 90 - 1) <= 0.04, $"charted at {bpm:F1} beats a minute");
    }

    [Fact]
    public void ASyncopatedKickDoesNotPullTheNotesOffTheBeatGrid()
    {
        // Hats and a chord stab on every beat and half-beat, a snare on two and four, and a heavy kick on the last sixteenth of each beat.
        const double beat = 60.0 / 100;
        var beats = Grid(first: 0.5, period: beat, until: 40);
        var song = new float[Rate * 40];
        for (var i = 0; i + 1 < beats.Count; i++)
        {
            Click(song, beats[i], 0.3);
            Click(song, beats[i] + beat / 2, 0.25);
            Chord(song, beats[i], [523.3, 659.3], 0.12, 0.12);
            Chord(song, beats[i] + beat / 2, [523.3, 659.3], 0.08, 0.12);
            if (i % 2 == 1)
            {
                Chord(song, beats[i], [1200, 1800, 2500], 0.15, 0.1);
            }
            // The loudest sound comes 0.45 seconds into a 0.6 second beat. That is 0.15 seconds
            // from the nearest beat or half-beat, so a note placed on it clearly fails the 0.04
            // second limit below.
            Bass(song, beats[i] + 3 * beat / 4, 50, 0.8, 0.12);
        }
        var grid = beats.SelectMany(b => new[] { b, b + beat / 2 }).ToList();

        var analysis = SongAnalyzer.Analyze(song, Rate);

        Assert.InRange(analysis.Bpm!.Value, 96, 104);
        var off = analysis.Charts.Normal.Where(n => Nearest(grid, n) > 0.04).ToList();
        // One note in twenty may stray, rounded down: 100 notes allow 5, and a chart of fewer than
        // 20 allows none.
        Assert.True(off.Count <= analysis.Charts.Normal.Count / 20, $"{off.Count} of {analysis.Charts.Normal.Count} notes off the beats and half-beats, the first at {off.FirstOrDefault():F3} s");
    }

    [Fact]
    public void AnEightSecondQuietPassageInsideTheSongGetsBeatNotes()
    {
        const double beat = 0.6;
        var beats = Grid(first: 0.3, period: beat, until: 31);
        var song = new float[Rate * 32];
        // A soft pad sounds throughout; the drums stop from 12 to 20 s.
        Pad(song, [220, 277.2, 329.6], 0.04);
        // The last drum beat before the gap is at 11.7 seconds and the first after it at 20.1,
        // which leaves 13 silent beats from 12.3 to 19.5.
        foreach (var t in beats.Where(t => t < 12 || t >= 20))
        {
            Bass(song, t, 50, 0.6, 0.15);
            Click(song, t, 0.3);
            Click(song, t + beat / 2, 0.15);
        }

        var analysis = SongAnalyzer.Analyze(song, Rate);

        var quiet = analysis.Charts.Normal.Where(n => n > 12 && n < 20).ToList();
        // Eight notes on those 13 beats are enough, so the chart may skip some but cannot leave
        // the passage nearly empty.
        Assert.True(quiet.Count >= 8, $"{quiet.Count} notes in the quiet passage");
        Assert.All(quiet, n => Assert.True(Nearest(beats, n) <= 0.05, $"the note at {n:F3} s is off the beat"));
        // The window reaches two seconds past each end of the passage, so a hole where the drums
        // stop or return is caught too. Neighbouring notes may be at most 1.25 seconds apart, two
        // beats and a small margin.
        var marks = analysis.Charts.Normal.Where(n => n > 10 && n < 22).ToList();
        Assert.All(marks.Zip(marks.Skip(1)), p => Assert.True(p.Second - p.First <= 2 * beat + 0.05, $"no note from {p.First:F2} to {p.Second:F2} s"));
    }

    [Fact]
    public void EasyNormalAndHardComeFromOneAnalysisAndKeepThePlayableSpacing()
    {
        // Kick on the beat, snare on the off-beat, hats on the eighths: more onsets than a Normal chart takes.
        const double beat = 0.6;
        var beats = Grid(first: 0.2, period: beat, until: 39);
        var song = new float[Rate * 40];
        // Sounds start 0, 0.15 and 0.3 seconds into each 0.6 second beat, so the charts have to
        // choose among them.
        for (var i = 0; i < beats.Count; i++)
        {
            Bass(song, beats[i], 50, 0.6, 0.15);
            Click(song, beats[i] + beat / 2, i % 2 == 0 ? 0.3 : 0.15);
            Click(song, beats[i] + beat / 4, 0.1);
        }

        var charts = SongAnalyzer.Analyze(song, Rate).Charts;

        Assert.True(charts.Easy.Count < charts.Normal.Count, $"Easy {charts.Easy.Count}, Normal {charts.Normal.Count}");
        Assert.True(charts.Hard.Count > charts.Normal.Count, $"Hard {charts.Hard.Count}, Normal {charts.Normal.Count}");
        Assert.All(charts.Easy, n => Assert.True(Nearest(beats, n) <= 0.05, $"the Easy note at {n:F3} s is off the beat"));
        foreach (var chart in new[] { charts.Easy, charts.Normal, charts.Hard })
        {
            Assert.True(chart[0] >= ChartMaker.EarliestSeconds);
            // Pairing the chart with itself shifted by one compares each note with the next. The
            // tiny allowance absorbs rounding when two times are subtracted.
            Assert.All(chart.Zip(chart.Skip(1)), p => Assert.True(p.Second - p.First >= ChartMaker.MinimumGapSeconds - 1e-9, $"notes at {p.First:F3} and {p.Second:F3} s"));
        }
    }

    [Fact]
    public void SilenceAndASteadyHumGiveNoBeatsAndNoNotes()
    {
        var silence = new float[Rate * 25];
        var hum = new float[Rate * 25];
        for (var i = 0; i < hum.Length; i++)
        {
            // The tone starts at zero and keeps one level and pitch, so nothing after its start
            // marks a beat.
            hum[i] = 0.05f * MathF.Sin(2 * MathF.PI * 110f * i / Rate);
        }

        foreach (var song in new[] { silence, hum })
        {
            var analysis = SongAnalyzer.Analyze(song, Rate);
            Assert.Empty(analysis.Charts.Normal);
        }
    }

    /// <summary>
    /// The end is exclusive. Each time is worked out from its index rather than by repeated adding,
    /// so rounding errors do not build up over a long song.
    /// </summary>
    private static List<double> Grid(double first, double period, double until)
    {
        var times = new List<double>();
        for (var k = 0; first + k * period < until; k++)
        {
            times.Add(first + k * period);
        }
        return times;
    }

    /// <summary>
    /// The distance in seconds from t to the closest time. The list must not be empty, or Min
    /// throws.
    /// </summary>
    private static double Nearest(List<double> times, double t) => times.Min(x => Math.Abs(x - t));

    /// <summary>
    /// Adds a burst of two high tones lasting 40 ms, which is 1764 samples. It fades with a time
    /// constant of 6 ms, so it is almost silent when cut off; samples beyond the end of the song
    /// are dropped. The start must not be negative.
    /// </summary>
    private static void Click(float[] song, double at, double amplitude)
    {
        var start = (int)Math.Round(at * Rate);
        for (var n = 0; n < Rate / 25 && start + n < song.Length; n++)
        {
            var t = (double)n / Rate;
            song[start + n] += (float)(amplitude * Math.Exp(-t / 0.006) * (Math.Sin(2 * Math.PI * 3800 * t) + 0.5 * Math.Sin(2 * Math.PI * 5100 * t)));
        }
    }

    /// <summary>A plucked bass note: the fundamental and two overtones, a quick attack and a steady decay.</summary>
    private static void Bass(float[] song, double at, double hz, double amplitude, double seconds)
    {
        var start = (int)Math.Round(at * Rate);
        for (var n = 0; n < seconds * Rate && start + n < song.Length; n++)
        {
            var t = (double)n / Rate;
            // Rises over 4 ms, then fades with a time constant of half the note's length, so the
            // level at the end is about 0.14 of the full one.
            var envelope = Math.Min(1, t / 0.004) * Math.Exp(-t / (seconds * 0.5));
            song[start + n] += (float)(amplitude * envelope * (Math.Sin(2 * Math.PI * hz * t) + 0.5 * Math.Sin(4 * Math.PI * hz * t) + 0.25 * Math.Sin(6 * Math.PI * hz * t)));
        }
    }

    private static void Chord(float[] song, double at, double[] hz, double amplitude, double seconds)
    {
        // Each pitch is added at the full amplitude, so three pitches can peak near three times
        // the given value, a little more with their overtones.
        foreach (var f in hz)
        {
            var start = (int)Math.Round(at * Rate);
            for (var n = 0; n < seconds * Rate && start + n < song.Length; n++)
            {
                var t = (double)n / Rate;
                var envelope = Math.Min(1, t / 0.006) * Math.Exp(-t / (seconds * 0.4));
                song[start + n] += (float)(amplitude * envelope * (Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(4 * Math.PI * f * t)));
            }
        }
    }

    /// <summary>A sustained chord under the whole song, swelling in slowly so it brings no onset of its own.</summary>
    private static void Pad(float[] song, double[] hz, double amplitude)
    {
        for (var i = 0; i < song.Length; i++)
        {
            var t = (double)i / Rate;
            // The level climbs in a straight line over the first two seconds, to a quarter at 0.5
            // seconds, and stays full from then on.
            var swell = Math.Min(1, t / 2);
            var sum = 0.0;
            foreach (var f in hz)
            {
                sum += Math.Sin(2 * Math.PI * f * t);
            }
            song[i] += (float)(amplitude * swell * sum);
        }
    }
}
