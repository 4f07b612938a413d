namespace Kobu.Game.Gameplay;

using Kobu.Engine.Hosting;
using Kobu.Game.Net;
using Kobu.Rules;

/// <summary>
/// A newcomer's first run: a short, sparse stretch of the picked song's Easy chart that cannot be lost, with the dash
/// controls shown until both lanes were dashed to. Whether a player has had runs on this machine is kept in
/// the settings; Settings can ask for the guided run again.
/// </summary>
public static class GuidedRun
{
    public const string PlayedKeyPrefix = "runs_on_record.";

    /// <summary>How much of the song the guided run plays, from its first note.</summary>
    public const double Seconds = 30;

    /// <summary>The guided run's notes come at least this far apart (and never closer than two beats).</summary>
    public const double MinGapSeconds = 1.0;

    /// <summary>Set by Settings' "Play again": the next run set up is the guided run, whoever plays.</summary>
    public static bool Requested { get; set; }

    /// <summary>Whether the signed-in player has no run on record on this machine.</summary>
    public static bool IsNewPlayer() => Platform.Settings.GetInt(KeyOf(Player()), 0) == 0;

    /// <summary>Puts a run on record for the signed-in player: the guided run is not offered by itself again.</summary>
    public static void MarkPlayed()
    {
        var key = KeyOf(Player());
        if (Platform.Settings.GetInt(key, 0) == 0)
        {
            Platform.Settings.SetInt(key, 1);
        }
    }

    /// <summary>
    /// The guided run's chart from a song's chart: its notes of the first <see cref="Seconds"/>, each at least
    /// two beats (and <see cref="MinGapSeconds"/>) after the one kept before it, so they fall on strong beats
    /// with time to think between them. The positions are the song's own, so the notes stay on its music.
    /// </summary>
    public static List<float> ChartOf(IReadOnlyList<float> notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var guided = new List<float>();
        if (notes.Count == 0)
        {
            return guided;
        }
        var gap = Math.Max(2 * ChartBeat.Seconds(notes), MinGapSeconds);
        var byTime = notes.OrderBy(RunConstants.BeatTimeOf).ToArray();
        var first = RunConstants.BeatTimeOf(byTime[0]);
        var last = double.NegativeInfinity;
        foreach (var note in byTime)
        {
            var time = RunConstants.BeatTimeOf(note);
            if (time > first + Seconds)
            {
                break;
            }
            // A hair of slack: a note two beats on can land a float's rounding short of the gap.
            if (time - last >= gap - 0.01)
            {
                guided.Add(note);
                last = time;
            }
        }
        return guided;
    }

    /// <summary>The chart a song's guided run is cut from: its Easy chart (Normal's for a song without one).</summary>
    public static IReadOnlyList<float> SourceOf(SongInfo song)
    {
        ArgumentNullException.ThrowIfNull(song);
        return song.ChartOf(Difficulty.Easy);
    }

    // Per player name, case folded as the server folds sign-in names.
    private static string KeyOf(string player) => PlayedKeyPrefix + player.ToLowerInvariant();

    private static string Player() => GlobalVar.loginInfo?.user?.username ?? "";
}
