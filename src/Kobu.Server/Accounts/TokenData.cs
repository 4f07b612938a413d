namespace Kobu.Server.Accounts;

/// <summary>A refresh's answer: both tokens are new, the old ones no longer work.</summary>
internal sealed record TokenData(string TokenType, string AccessToken, string RefreshToken);
