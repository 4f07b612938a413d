namespace Kobu.Game.Content;

using Kobu.Game.Gameplay;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;

/// <summary>
/// The catalogue a player sees: the packaged songs, then the player's own songs from the data folder, each
/// with a chart the player recorded in place of its own where one is saved.
/// </summary>
public static class PlayerCatalogue
{
    public static SongData Load(string dataDir)
    {
        var data = SongCatalogue.LoadPackaged();
        if (string.IsNullOrEmpty(dataDir))
        {
            return data;
        }
        foreach (var song in LocalSongLibrary.FillLevels(dataDir, LocalSongLibrary.Load(dataDir)))
        {
            data.songInfos.Add(LocalSongLibrary.InfoOf(song, data.songInfos.Count));
        }
        for (var i = 0; i < data.songInfos.Count; i++)
        {
            if (LocalSongLibrary.LoadChart(dataDir, i, data.songInfos[i]) is { } saved)
            {
                data.songInfos[i].listPosSpawnNote = saved;
            }
        }
        return data;
    }

    /// <summary>The chart a song has without a recording: the packaged one, or the one found when it was added.</summary>
    public static List<float> OwnChart(int index, SongInfo song)
    {
        if (song.local is { } local)
        {
            return local.Notes.ToList();
        }
        var packaged = SongCatalogue.LoadPackaged().songInfos;
        return index >= 0 && index < packaged.Count ? packaged[index].listPosSpawnNote : new List<float>();
    }
}
