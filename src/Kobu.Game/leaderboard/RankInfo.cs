namespace Kobu.Game.Leaderboard;

/// <summary>One user of the older service's list.</summary>
public sealed class RankInfo
{
    public int id;
    public string username = "";
    public int score;
    public string createdAt = "";
    public string updateAt = "";
}
