namespace Kobu.Server.Older;

/// <summary>The token sign-in's JSON body, as the API document shows it; the handler reads it member by member.</summary>
internal sealed record OlderTokenRequest(string GrantType, string Username, string Password);
