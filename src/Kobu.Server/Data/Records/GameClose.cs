namespace Kobu.Server.Data.Records;

/// <summary>
/// A request to close one game. <see cref="PetId"/> is checked against the game's pet when given;
/// a win that <see cref="Counts"/> raises the best score when higher (on the shipped charts' board
/// only) and adds <see cref="WinReward"/> claimable diamonds. Only a game opened after
/// <see cref="LiveSince"/> and no later than <see cref="OpenedBy"/> closes. A judged close keeps its
/// chart and its replay's fingerprint, and a replay closes one game only.
/// </summary>
internal sealed record GameClose(
    long PlayerId, long GameId, long? PetId, int Score, bool Won, long WinReward, DateTimeOffset At,
    DateTimeOffset OpenedBy, DateTimeOffset LiveSince, RunJudgement? Judgement = null, bool Counts = true)
{
    /// <summary>The diamonds this close adds.</summary>
    public long Reward => Won && Counts ? WinReward : 0;

    /// <summary>Whether this close may raise the player's best score on the shipped charts' board.</summary>
    public bool RaisesBest => Won && Counts && Judgement is not { Shipped: false };
}
