/*
 * Holds the ids the insert returned and the caller's opening time.
 */
namespace Kobu.Server.Data.Records;

internal sealed record OpenedGame(long GameId, long TokenId, DateTimeOffset OpenedAt);
