namespace Kobu.Game.Net;

/// <summary>The body that closes a game.</summary>
public sealed class CompleteGameInfo
{
    public string? game_id;
    public string? id;
    public int score;
    public string game_status = "win";

    /// <summary>The run's replay file in base64: the server judges the run from it.</summary>
    public string? replay;
}
