namespace Kobu.Server.Security;

/// <summary>Endpoint metadata: the call counts against the player's write limit, so it may answer 429.</summary>
internal sealed record PlayerWriteLimited;
