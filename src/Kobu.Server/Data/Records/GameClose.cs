namespace Kobu.Server.Data.Records;

/// <summary>
/// A request to close one game. <see cref="PetId"/> is checked against the game's pet when given;
/// a win raises the best score when higher and adds <see cref="WinReward"/> claimable diamonds.
/// Only a game opened after <see cref="LiveSince"/> and no later than <see cref="OpenedBy"/> closes.
/// </summary>
internal sealed record GameClose(
    long PlayerId, long GameId, long? PetId, int Score, bool Won, long WinReward, DateTimeOffset At,
    DateTimeOffset OpenedBy, DateTimeOffset LiveSince);
