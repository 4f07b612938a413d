namespace Kobu.Game.Leaderboard;

/// <summary>One row's content in the older ranking.</summary>
public sealed class Rank
{
    public string name = "";
    public int point;
}
