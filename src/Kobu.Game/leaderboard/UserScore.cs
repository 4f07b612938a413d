namespace Kobu.Game.Leaderboard;

/// <summary>One entry of the server's scoreboard.</summary>
public sealed class UserScore
{
    public string username = "";
    public int max_score;
}
