/*
 * Hands back the new player's id and the name given.
 */
namespace Kobu.Server.Data.Records;

internal sealed record CreatedPlayer(long PlayerId, string Username);
