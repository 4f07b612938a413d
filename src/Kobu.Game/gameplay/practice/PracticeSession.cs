namespace Kobu.Game.Gameplay.Practice;

using Kobu.Engine.Hosting;
using Kobu.Rules;

/// <summary>
/// What practice carries across the game scene's reloads: the plan of the practice run about to be
/// set up, and, per song chart, where the player's last run was lost (kept in the settings, so
/// "where you lost" survives a restart of the game).
/// </summary>
public static class PracticeSession
{
    private const string LostKeyPrefix = "practice.lost_ms.";

    /// <summary>A practice run to set up once the game scene has reloaded; taken by the run's controller.</summary>
    public static PracticePlan? Pending { get; set; }

    /// <summary>Where the last run of a chart was lost, in seconds of the song; none when no run of it was lost.</summary>
    public static double? LostAt(SongInfo song)
    {
        ArgumentNullException.ThrowIfNull(song);
        var ms = Platform.Settings.GetInt(LostKey(song), -1);
        return ms >= 0 ? ms / 1000.0 : null;
    }

    public static void RememberLoss(SongInfo song, double seconds)
    {
        ArgumentNullException.ThrowIfNull(song);
        Platform.Settings.SetInt(LostKey(song), (int)Math.Clamp(Math.Round(seconds * 1000), 0, int.MaxValue));
    }

    /// <summary>Tests start as a fresh process would.</summary>
    public static void Reset() => Pending = null;

    // Keyed on the chart, not the menu's row: rows move when songs of the player's own come and go.
    private static string LostKey(SongInfo song) => LostKeyPrefix + (song.shippedChart ?? Chart.IdentityOf(song.listPosSpawnNote));
}
