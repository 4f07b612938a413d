namespace Kobu.Server.Older;

/// <summary>A user-session sign-in's answer: the session token and its lifetime in seconds.</summary>
internal sealed record OlderSessionData(string Token, string Username, int ExpiresIn);
