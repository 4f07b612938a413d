namespace Kobu.Server.Older;

/// <summary>The older service's failure answer: a short code, a sentence for the player, and the address asked.</summary>
internal sealed record OlderError(string Name, string Message, string Url);
