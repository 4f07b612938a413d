namespace Kobu.Server.Accounts;

/// <summary>Body of a refresh: the refresh token given at sign-in (or by the last refresh).</summary>
internal sealed record RefreshRequest(string? RefreshToken);
