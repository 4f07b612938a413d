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

    /// <summary>The Easy and Hard charts beside Normal's <see cref="listPosSpawnNote"/>, each with its own identity and board.</summary>
    public List<float> listPosEasy = new();
    public List<float> listPosHard = new();

    /// <summary>How long the song's audio lasts, in seconds; 0 when not known.</summary>
    public double seconds;

    /// <summary>The identity of the chart the game ships for this song; none for a song of the player's own.</summary>
    public string? shippedChart;

    /// <summary>The identities of every chart the game ships for this song (Easy, Normal and Hard); none for a song of the player's own.</summary>
    public HashSet<string> shippedCharts = new(StringComparer.Ordinal);

    /// <summary>Set for a song of the player's own: it plays from the data folder and is never reported to the server.</summary>
    public Songs.Local.LocalSong? local;

    /// <summary>The chart a level plays; a song without its own Easy or Hard chart plays Normal's.</summary>
    public List<float> ChartOf(Difficulty level) => level switch
    {
        Difficulty.Easy when listPosEasy.Count > 0 => listPosEasy,
        Difficulty.Hard when listPosHard.Count > 0 => listPosHard,
        _ => listPosSpawnNote,
    };

    /// <summary>The level whose chart has this identity, or none.</summary>
    public Difficulty? LevelOf(string identity)
    {
        foreach (var level in Enum.GetValues<Difficulty>())
        {
            if (new Kobu.Rules.Chart(ChartOf(level)).Identity == identity)
            {
                return level;
            }
        }
        return null;
    }

    /// <summary>How long the song plays: its audio's length where known, else until its last note arrives.</summary>
    public double LengthSeconds => seconds > 0 ? seconds : new Kobu.Rules.Chart(listPosSpawnNote).LengthSeconds;
}
