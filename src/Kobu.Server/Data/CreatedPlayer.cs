namespace Kobu.Server.Data;

internal sealed record CreatedPlayer(long PlayerId, string Username);
