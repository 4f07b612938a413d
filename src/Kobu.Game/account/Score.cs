namespace Kobu.Game.Account;

/// <summary>The score update's body.</summary>
public sealed class Score
{
    public int score;
}
