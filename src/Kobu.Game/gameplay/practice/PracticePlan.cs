namespace Kobu.Game.Gameplay.Practice;

using System.Globalization;
using Kobu.Rules;

/// <summary>
/// What a practice run plays: a song from a moment (after a lead-in of music without notes), at a
/// speed, and either on to the song's end or round a stretch up to a second mark, again and again.
/// Times are seconds of the song as it was recorded, whatever the speed.
/// </summary>
public sealed record PracticePlan
{
    public const double LeadInSeconds = 2;
    public const double MinLoopSeconds = 1;

    /// <summary>A loop is played this long (at least twice, at most <see cref="MaxLoops"/> times) before its card shows.</summary>
    public const double LoopPlaySeconds = 300;
    public const int MaxLoops = 50;

    /// <summary>How near a mark a note counts as on it: chart positions are floats, good to a fraction of a millisecond.</summary>
    private const double MarkSlack = 0.001;

    public PracticePlan(int songId, double fromSeconds, double speed, double? loopToSeconds = null)
    {
        SongId = songId;
        FromSeconds = double.IsNaN(fromSeconds) ? 0 : Math.Max(0, fromSeconds);
        Speed = double.IsNaN(speed) ? 1 : Math.Round(Math.Clamp(speed, Songs.TimeStretch.MinSpeed, Songs.TimeStretch.MaxSpeed), 2);
        LoopToSeconds = loopToSeconds is { } end && !double.IsNaN(end) ? Math.Max(end, FromSeconds + MinLoopSeconds) : null;
    }

    public int SongId { get; }

    /// <summary>The moment picked: the first note played is the first at or after it.</summary>
    public double FromSeconds { get; }

    /// <summary>The song's pace, 0.5 to 1.5: the music, the track and the runner all run at it.</summary>
    public double Speed { get; }

    /// <summary>The loop's second mark, or none for a run to the song's end.</summary>
    public double? LoopToSeconds { get; }

    public bool Loops => LoopToSeconds is not null;

    /// <summary>Where the music starts: the lead-in before the picked moment, or the song's start.</summary>
    public double StartSeconds => Math.Max(0, FromSeconds - LeadInSeconds);

    /// <summary>Seconds of song from the start of one time round the loop to the next.</summary>
    public double LoopPeriod => (LoopToSeconds ?? 0) - StartSeconds;

    public int Repeats => Loops ? Math.Clamp((int)Math.Ceiling(LoopPlaySeconds / LoopPeriod), 2, MaxLoops) : 1;

    /// <summary>
    /// The chart the practice run plays, on its own clock (0 where the music starts): the song's
    /// notes from the picked moment, and, for a loop, those up to the second mark once per time round.
    /// </summary>
    public Chart ChartOf(IReadOnlyList<float> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var picked = new List<double>();
        foreach (var p in positions)
        {
            var time = RunConstants.BeatTimeOf(p);
            // A note on a mark belongs to the stretch that starts there: the loop's clip wraps at its end.
            if (time >= FromSeconds - MarkSlack && (LoopToSeconds is not { } end || time < end - MarkSlack))
            {
                picked.Add(time - StartSeconds);
            }
        }
        var laid = new List<float>(picked.Count * Repeats);
        for (var round = 0; round < Repeats; round++)
        {
            foreach (var time in picked)
            {
                laid.Add(GameTuning.ValueAt(time + round * LoopPeriod));
            }
        }
        return new Chart(laid);
    }

    /// <summary>The moment of the song a time on the practice run's clock stands for.</summary>
    public double SongTimeAt(double runClock) => StartSeconds + (Loops && LoopPeriod > 0 ? runClock % LoopPeriod : runClock);

    /// <summary>What the run was, as its card says it: "Practice · from 1:05 · 75 %", with the loop's end when it looped.</summary>
    public string Label => PracticeTexts.Label(FromSeconds, Speed, LoopToSeconds);

    public static string Clock(double seconds)
    {
        var whole = (int)Math.Floor(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    public static string Percent(double speed) => PracticeTexts.Percent(speed);
}
