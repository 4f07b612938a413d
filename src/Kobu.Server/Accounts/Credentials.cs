namespace Kobu.Server.Accounts;

/// <summary>Body of sign-in and of account creation.</summary>
internal sealed record Credentials(string? Username, string? Password);
