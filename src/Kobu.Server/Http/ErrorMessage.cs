namespace Kobu.Server.Http;

/// <summary>Every failed answer: one sentence a player can read.</summary>
internal sealed record ErrorMessage(string Message);
