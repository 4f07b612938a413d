namespace Kobu.Game.Tests.Support;

/// <summary>One request as the game sent it: method, path, every header (body headers too) and the body text.</summary>
public sealed record RecordedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string? Body)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}
