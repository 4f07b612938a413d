namespace Kobu.ApiProbe;

/// <summary>
/// One generated request: what it tries, and the call itself. <paramref name="Direct"/> ones skip the
/// proxy (which never answers a body that is not JSON at all); their status is checked against the document here.
/// </summary>
internal sealed record ProbeRequest(
    string Operation, string Label, string Method, string Path, string? ContentType, string? Body,
    IReadOnlyDictionary<string, string> Headers, bool Direct = false);
