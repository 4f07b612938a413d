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
}
