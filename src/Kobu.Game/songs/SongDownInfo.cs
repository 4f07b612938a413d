namespace Kobu.Game.Songs;

/// <summary>One entry of the downloaded song list.</summary>
public sealed class SongDownInfo
{
    public int id;
    public string singer = "";
    public string url = "";
    public string name = "";
}
