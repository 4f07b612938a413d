namespace Kobu.Server.Older;

/// <summary>The token endpoint's success answer.</summary>
internal sealed record OlderTokenData(
    string Code, string AccessToken, string TokenType, int ExpiresIn, string RefreshToken, string Scope);
