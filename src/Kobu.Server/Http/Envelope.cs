namespace Kobu.Server.Http;

/// <summary>Every successful answer carries its record under "data".</summary>
internal sealed record Envelope<T>(T Data);
