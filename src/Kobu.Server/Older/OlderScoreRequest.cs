namespace Kobu.Server.Older;

/// <summary>A score write's JSON body, as the API document shows it; the handler reads it itself.</summary>
internal sealed record OlderScoreRequest(int Score);
