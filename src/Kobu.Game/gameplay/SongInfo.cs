namespace Kobu.Game.Gameplay;

using Kobu.Engine.Audio;
using Kobu.Engine.Ui;

/// <summary>One song of the catalogue; its index in the catalogue is its identity everywhere.</summary>
public sealed class SongInfo
{
    public int id;
    public string songName = "";
    public string author = "";
    public AudioClip? audioClip;
    public Sprite? songImage;
    public List<float> listPosSpawnNote = new();

    /// <summary>The identity of the chart the game ships for this song; none for a song of the player's own.</summary>
    public string? shippedChart;

    /// <summary>Set for a song of the player's own: it plays from the data folder and is never reported to the server.</summary>
    public Songs.Local.LocalSong? local;
}
