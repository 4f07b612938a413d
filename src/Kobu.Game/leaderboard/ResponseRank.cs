namespace Kobu.Game.Leaderboard;

/// <summary>The older service's user list answer.</summary>
public sealed class ResponseRank
{
    public string code = "";
    public bool status;
    public List<RankInfo>? data;
}
