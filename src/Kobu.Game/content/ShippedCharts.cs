namespace Kobu.Game.Content;

using Kobu.Rules;

/// <summary>The charts the game ships with, by catalogue index: a run of one of them carries no chart in its replay.</summary>
public static class ShippedCharts
{
    private static IReadOnlyList<Chart>? _charts;

    public static IReadOnlyList<Chart> All => _charts ??= SongCatalogue.LoadPackaged().songInfos
        .Select(song => new Chart(song.listPosSpawnNote)).ToArray();

    /// <summary>The shipped chart of a catalogue index, or none for a song of the player's own.</summary>
    public static Chart? Of(int index) => index >= 0 && index < All.Count ? All[index] : null;

    /// <summary>The shipped chart of a catalogue index under that identity (its Easy, Normal or Hard), or none.</summary>
    public static Chart? Of(int index, string identity)
    {
        var songs = Levels;
        if (index < 0 || index >= songs.Count)
        {
            return null;
        }
        return songs[index].FirstOrDefault(c => c.Identity == identity);
    }

    private static IReadOnlyList<IReadOnlyList<Chart>>? _levels;

    private static IReadOnlyList<IReadOnlyList<Chart>> Levels => _levels ??= SongCatalogue.LoadPackaged().songInfos
        .Select(song => (IReadOnlyList<Chart>)Enum.GetValues<Kobu.Game.Gameplay.Difficulty>().Select(level => new Chart(song.ChartOf(level))).ToArray()).ToArray();
}
