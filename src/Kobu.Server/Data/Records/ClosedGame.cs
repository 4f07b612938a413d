/*
 * Carries a closed game's details, with the claimable amount alongside.
 */
namespace Kobu.Server.Data.Records;

internal sealed record ClosedGame(
    long GameId, long TokenId, int Score, string Status, DateTimeOffset OpenedAt, DateTimeOffset ClosedAt, long Claimable);
