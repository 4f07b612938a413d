namespace Kobu.Server.Data.Records;

/// <summary>
/// A request to open a game with a pet. It is refused while the player holds
/// <see cref="MaxOpenGames"/> open games opened after <see cref="LiveSince"/> (older ones have expired).
/// </summary>
internal sealed record GameOpening(long PlayerId, long PetId, DateTimeOffset At, int MaxOpenGames, DateTimeOffset LiveSince);
